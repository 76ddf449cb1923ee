using System.Numerics;

namespace Mirovel.Engine.Tests;

/// <summary>
/// The physics world measures a collider's bounds only when told it may have moved. These tests make sure it is
/// always told, whatever moves, and that what does not move the bounds (a sphere turning about its centre) costs
/// no measuring.
/// </summary>
public class PhysicsBoundsTests
{
    private sealed class Spin : Component
    {
        protected internal override void OnPhysicsStep() => Node.Rotate(new Vector3(0f, 7f, 0f));
    }

    [Fact]
    public void Kept_bounds_follow_every_kind_of_change_of_a_tree()
    {
        var host = Kit.NewHost();
        var random = new Random(1234);
        var nodes = new List<Node>();
        var colliders = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            var parent = i < 4 ? null : nodes[random.Next(nodes.Count)];
            var node = host.NewNode("n" + i, parent);
            node.LocalPosition = new Vector3(random.Next(-5, 6), random.Next(-2, 3), random.Next(0, 40));
            nodes.Add(node);
            if (random.Next(3) > 0)
            {
                colliders.Add(random.Next(2) == 0
                    ? node.AddComponent<Collider>(new SphereCollider { Radius = 0.5f, Center = random.Next(2) == 0 ? Vector3.Zero : new Vector3(0.5f, 0f, 0f) })
                    : node.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 3f) }));
            }
        }

        var bus = host.NewNode("bus");
        bus.AddComponent<Rigidbody>();
        bus.AddComponent(new BoxCollider());

        for (var step = 0; step < 400; step++)
        {
            // A few changes of every kind between two steps, then the kept bounds must be those of now.
            for (var k = 0; k < 3; k++)
            {
                var node = nodes[random.Next(nodes.Count)];
                switch (random.Next(9))
                {
                    case 0:
                        node.LocalPosition += new Vector3(0f, 0f, random.Next(-3, 4));
                        break;
                    case 1:
                        node.Rotate(new Vector3(0f, random.Next(5, 90), 0f));
                        break;
                    case 2:
                        node.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(4), random.Next(4), 0f);
                        break;
                    case 3:
                        node.LocalScale = random.Next(2) == 0 ? new Vector3(random.Next(1, 4)) : new Vector3(1f, random.Next(1, 4), 2f);
                        break;
                    case 4:
                        var parent = nodes[random.Next(nodes.Count)];
                        if (parent != node && !parent.IsDescendantOf(node))
                        {
                            node.SetParent(parent, keepWorld: random.Next(2) == 0);
                        }

                        break;
                    case 5:
                        node.SetActive(!node.ActiveSelf);
                        break;
                    case 6:
                        node.Position = new Vector3(random.Next(-5, 6), 0f, random.Next(0, 40));
                        break;
                    case 7:
                        var c = colliders[random.Next(colliders.Count)];
                        if (c is SphereCollider sphere)
                        {
                            sphere.Radius = random.Next(1, 4) * 0.5f;
                        }
                        else
                        {
                            ((BoxCollider)c).Size = new Vector3(random.Next(1, 4));
                        }

                        break;
                    default:
                        colliders[random.Next(colliders.Count)].Center = random.Next(2) == 0 ? Vector3.Zero : Vector3.UnitY;
                        break;
                }

                // Some world matrices read between changes, as a renderer or the game would.
                if (random.Next(4) == 0)
                {
                    _ = nodes[random.Next(nodes.Count)].Position;
                }
            }

            bus.Position = new Vector3(0f, 0f, step * 0.1f);
            host.Step();

            // Checking reads every world matrix, which would hide a change left untold; so now and then.
            if (step % 20 == 19)
            {
                Assert.Null(host.Runtime.Physics.IndexFault(1e-4f));
            }
        }
    }

    public static TheoryData<string, Vector3, Vector3, bool> Turners => new()
    {
        // collider, its centre, the parent's scale, whether each turn has it measured again
        { "sphere", Vector3.Zero, Vector3.One, false },
        { "sphere", Vector3.Zero, new Vector3(2f), false },
        { "sphere", new Vector3(0f, 0f, 0.3f), Vector3.One, true },
        { "sphere", Vector3.Zero, new Vector3(1f, 3f, 1f), true },
        { "box", Vector3.Zero, Vector3.One, true },
    };

    [Theory]
    [MemberData(nameof(Turners))]
    public void Only_turns_that_move_the_bounds_have_them_measured(string kind, Vector3 center, Vector3 parentScale, bool measured)
    {
        var host = Kit.NewHost();
        var parent = host.NewNode("layout");
        parent.LocalScale = parentScale;
        parent.Rotate(new Vector3(10f, 0f, 0f)); // so that an uneven scale leans the turned axes
        var coins = new List<Node>();
        for (var i = 0; i < 20; i++)
        {
            var coin = host.NewNode("coin", parent);
            coin.LocalPosition = new Vector3(0f, 1f, i * 2f);
            coin.AddComponent<Collider>(kind == "sphere" ? new SphereCollider { Radius = 0.45f, Center = center, IsTrigger = true } : new BoxCollider { Center = center, IsTrigger = true });
            coin.AddComponent<Spin>();
            coins.Add(coin);
        }

        host.Step(5);
        var before = host.Runtime.Physics.BoundsMeasured;
        host.Step(50);

        Assert.Equal(measured ? 20 * 50 : 0, host.Runtime.Physics.BoundsMeasured - before);

        // Moving the layout moves them all, turned or not (checked before anything reads their world matrices).
        parent.LocalPosition += new Vector3(0f, 0f, 5f);
        before = host.Runtime.Physics.BoundsMeasured;
        host.Step();
        Assert.Equal(20, host.Runtime.Physics.BoundsMeasured - before);
        Assert.Null(host.Runtime.Physics.IndexFault(1e-4f));
    }
}
