/*
 * Checks the transform and hierarchy of nodes: how rotations combine, local and world poses,
 * version numbers, parenting and component lookup. Each test makes its own host through Kit,
 * builds a small tree and changes it, then compares what the nodes report with a second route to
 * the same answer or with values worked by hand. Near compares vectors by distance, since
 * rotations and matrices bring rounding. An unrotated node faces +z with +x to its right, and a
 * yaw of 90 degrees turns it to face +x.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class NodeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 90f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, 45f, 0f)]
    [InlineData(10f, 20f, 30f, -40f, 50f, 60f)]
    public void World_rotation_applies_the_local_rotation_then_the_parents(float px, float py, float pz, float cx, float cy, float cz)
    {
        var host = Kit.NewHost();
        var parent = host.NewNode("parent");
        parent.LocalEulerAngles = new Vector3(px, py, pz);
        parent.LocalPosition = new Vector3(5, 0, 0);
        var child = host.NewNode("child", parent);
        child.LocalEulerAngles = new Vector3(cx, cy, cz);
        child.LocalPosition = new Vector3(0, 1, 0);

        // The matrix path is the reference: a direction carried through the world matrix.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Subtracting the position leaves the turned axis alone; no node here is scaled, so it
            // must equal the axis turned by the quaternion.
            Near(child.TransformPoint(axis) - child.Position, Vector3.Transform(axis, child.Rotation));
        }

        var target = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        child.Rotation = target;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; near 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, child.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Rotate_turns_about_the_nodes_own_axes_or_the_worlds()
    {
        var host = Kit.NewHost();
        var self = host.NewNode("self");
        var world = host.NewNode("world");
        self.EulerAngles = world.EulerAngles = new Vector3(0, 90, 0); // facing +x

        self.Rotate(new Vector3(90, 0, 0), Space.Self); // about its own right axis (world -z)
        world.Rotate(new Vector3(90, 0, 0), Space.World); // about world x, which it faces along

        Near(new Vector3(0, -1, 0), self.Forward);
        Near(new Vector3(1, 0, 0), world.Forward);
        Near(new Vector3(0, 0, -1), self.Right);

        var turned = host.NewNode("turned");
        turned.Rotate(Vector3.UnitY, 90f);
        Near(new Vector3(1, 0, 0), turned.Forward);
    }

    [Fact]
    public void The_transform_version_changes_whenever_the_world_transform_may_have()
    {
        var host = Kit.NewHost();
        var a = host.NewNode("a");
        var b = host.NewNode("b");
        var mid = host.NewNode("mid", a);
        var leaf = host.NewNode("leaf", mid);
        _ = leaf.WorldMatrix;
        var seen = new HashSet<int> { leaf.TransformVersion };

        void Changed()
        {
            // Add returns false for a version seen at any earlier point, which is stricter than
            // differing from the last one: a cache keyed on the version would take a returning
            // number for no change.
            Assert.True(seen.Add(leaf.TransformVersion), "the version came back to an earlier value");
        }

        a.LocalPosition = new Vector3(1, 0, 0);
        Changed();
        a.LocalPosition = new Vector3(2, 0, 0); // a second move before anything read the world
        Changed();
        _ = leaf.WorldMatrix;
        mid.Rotate(new Vector3(0, 10, 0));
        Changed();

        // Parents whose versions sum as the old chain did still give a new version.
        b.LocalPosition = Vector3.One;
        mid.SetParent(b);
        Changed();
        mid.SetParent(a);
        Changed();
        // Going back to a with the local pose kept puts leaf at a's (2, 0, 0) again, though under
        // a new version.
        Near(new Vector3(2, 0, 0), leaf.Position);

        // A move of the root reaches a leaf whose parent's world was read in between.
        _ = mid.WorldMatrix;
        a.LocalPosition = new Vector3(3, 0, 0);
        Changed();
        Near(new Vector3(3, 0, 0), leaf.Position);
    }

    [Fact]
    public void Turns_asked_for_one_after_another_each_give_their_own_rotation()
    {
        var host = Kit.NewHost();
        // The list repeats a turn, passes from minus zero to zero, and changes x alone before
        // coming back, so a result left over from the previous call would show. Each turn goes to
        // a new node, which starts unrotated, so its local rotation is the turn itself.
        var turns = new[] { new Vector3(0, 5, 0), new Vector3(0, 5, 0), new Vector3(0, -0f, 0), new Vector3(0, 0f, 0), new Vector3(1, 5, 0), new Vector3(0, 5, 0) };
        foreach (var turn in turns)
        {
            var byEuler = host.NewNode("euler");
            byEuler.Rotate(turn);
            Assert.Equal(Quaternion.Normalize(MathUtil.FromEulerDegrees(turn)), byEuler.LocalRotation);

            var byAxis = host.NewNode("axis");
            // The axis is not of unit length: for (1, 5, 0) it is (1, 6, 0), which must be
            // normalized before the angle of 5 degrees applies.
            byAxis.Rotate(Vector3.UnitY + turn, turn.Y);
            Assert.Equal(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.UnitY + turn), turn.Y * MathUtil.Deg2Rad)), byAxis.LocalRotation);
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(80f, 300f, 60f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var host = Kit.NewHost();
        var node = host.NewNode("n");

        node.LocalEulerAngles = new Vector3(x, y, z);
        var back = node.LocalEulerAngles;

        // Angles read back between 0 and 360, so -45 is expected as (-45 + 360) % 360 = 315. The
        // rows stay clear of 0, where 359.99 and 0 would look far apart to Near.
        static float Wrap(float d) => ((d % 360f) + 360f) % 360f;
        Near(new Vector3(Wrap(x), Wrap(y), Wrap(z)), back, 1e-2f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var host = Kit.NewHost();
        var parent = host.NewNode("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var a = host.NewNode("a");
        a.LocalPosition = new Vector3(1, 2, 3);
        a.LocalEulerAngles = new Vector3(0, 30, 0);
        var b = host.NewNode("b");
        b.LocalPosition = new Vector3(1, 2, 3);

        a.SetParent(parent, keepWorld: true);
        b.SetParent(parent);

        Near(new Vector3(1, 2, 3), a.Position);
        Near(new Vector3(0, 30, 0), a.EulerAngles, 1e-2f);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        // The parent scales the point to (2, 4, 6), turns it to (6, 4, -2) and shifts it to (16,
        // 4, -2).
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), b.Position);

        b.Position = new Vector3(4, 5, 6);
        Near(new Vector3(4, 5, 6), b.Position);

        parent.LocalPosition += new Vector3(0, 1, 0);
        // The world position set above is held relative to the parent, so b follows the parent's
        // later move.
        Near(new Vector3(4, 6, 6), b.Position);
        // b is already a child of parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void Moving_a_node_under_an_inactive_parent_switches_its_components_off()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var off = host.NewNode("off", active: false);
        var node = host.NewNode("n");
        node.Add<Recorder>(journal, "n");
        journal.Clear();

        node.SetParent(off);
        Assert.Equal(["n.Disabled"], journal.Lines);
        node.SetParent(null);
        Assert.Equal(["n.Disabled", "n.Enabled"], journal.Lines);
        Assert.Contains(node, host.Runtime.Scenes.ActiveScene.Roots);
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Component_lookups_follow_the_hierarchy_and_skip_inactive_nodes_unless_asked()
    {
        var host = Kit.NewHost();
        var root = host.NewNode("root");
        var hidden = host.NewNode("hidden", root, active: false);
        var deep = host.NewNode("deep", hidden);
        var marker = deep.AddComponent<Marker>();

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        // A path lookup passes through inactive nodes without being asked to, unlike the component
        // lookups above.
        Assert.Same(deep, root.Find("hidden/deep"));
        Assert.Null(root.Find("hidden/nothing"));

        var top = root.AddComponent<Marker>();
        // The upward search starts at the node itself: deep finds its own marker, while hidden has
        // none and gets root's. Being inactive stops neither.
        Assert.Same(marker, deep.GetComponentInParent<Marker>());
        Assert.Same(top, hidden.GetComponentInParent<Marker>());
        Assert.True(deep.IsDescendantOf(root));
    }
}
