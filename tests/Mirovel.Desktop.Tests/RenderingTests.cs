/*
 * Tests the camera mathematics and the grouping of renderers into batches, both without a window.
 * ViewMathTests projects single points through View and Perspective and checks where they land,
 * then checks the frustum built from the same matrix. RenderBatcherTests puts nodes into a
 * headless runtime, calls Prepare with a view from the origin along +z, and reads the batches
 * back. Prepare has to run again after a change before the batch lists can show it, which is why
 * several tests call it more than once.
 */
using System.Numerics;
using Mirovel.Desktop.Rendering;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class ViewMathTests
{
    /// <summary>
    /// Vectors are rows here, so the view matrix stands left of the projection. The divide by w
    /// loses the difference between before and behind the camera, so w is handed out as well: it is
    /// positive in front and negative behind.
    /// </summary>
    private static Vector3 ToNdc(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, out float w)
    {
        var viewProj = ViewMath.View(cameraPosition, cameraRotation) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 100f);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        w = clip.W;
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    // The engine's world is left-handed: with a camera looking along +z, +x must appear on the right and +y up.
    [Theory]
    [InlineData(2f, 0f, 10f, 1, 0)]
    [InlineData(-2f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, 1)]
    [InlineData(0f, -2f, 10f, 0, -1)]
    public void Right_and_up_of_the_world_show_right_and_up(float x, float y, float z, int screenX, int screenY)
    {
        var ndc = ToNdc(new Vector3(x, y, z), Vector3.Zero, Quaternion.Identity, out var w);

        Assert.True(w > 0f);
        // Rounding first turns a tiny float error into 0, which Math.Sign would otherwise report
        // as 1 or -1.
        Assert.Equal(screenX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(screenY, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void A_turned_camera_sees_along_its_own_forward()
    {
        // Turned 90 degrees to the right the camera looks along +x, and its right is −z.
        var rotation = MathUtil.FromEulerDegrees(new Vector3(0f, 90f, 0f));
        var ahead = ToNdc(new Vector3(10f, 0f, 0f), Vector3.Zero, rotation, out var wAhead);
        var right = ToNdc(new Vector3(10f, 0f, -3f), Vector3.Zero, rotation, out _);

        Assert.True(wAhead > 0f);
        Assert.Equal(0f, ahead.X, 4);
        Assert.True(right.X > 0f, "−z is on the right of a camera looking along +x in a left-handed world");
    }

    [Fact]
    public void Depth_grows_from_the_near_plane_to_the_far_plane_and_behind_is_cut()
    {
        var near = ToNdc(new Vector3(0f, 0f, 0.1f), Vector3.Zero, Quaternion.Identity, out _);
        var mid = ToNdc(new Vector3(0f, 0f, 10f), Vector3.Zero, Quaternion.Identity, out _);
        var far = ToNdc(new Vector3(0f, 0f, 100f), Vector3.Zero, Quaternion.Identity, out _);
        // Only w matters for this point, since its divided coordinates mean nothing behind the
        // camera.
        ToNdc(new Vector3(0f, 0f, -5f), Vector3.Zero, Quaternion.Identity, out var wBehind);

        // Depth runs from -1 to 1, the OpenGL range, with the near plane at 0.1 and the far plane
        // at 100.
        Assert.Equal(-1f, near.Z, 3);
        Assert.InRange(mid.Z, near.Z, far.Z);
        Assert.Equal(1f, far.Z, 3);
        Assert.True(wBehind < 0f);
    }

    /// <summary>
    /// The radius decides the close cases: a sphere at z -0.5 reaches forward to 0.5, past the near
    /// plane, and one at 100.5 reaches back to 99.5. The one at x 60, z 20 lies about 72 degrees
    /// off the view axis, well outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]
    [InlineData(0f, 0f, -20f, 1f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    [InlineData(60f, 0f, 20f, 1f, false)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    [InlineData(0f, 0f, 100.5f, 1f, true)]
    public void The_frustum_keeps_spheres_that_reach_into_the_view(float x, float y, float z, float radius, bool visible)
    {
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 100f);
        var frustum = Frustum.FromViewProjection(viewProj);

        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}

public class RenderBatcherTests
{
    private readonly HeadlessHost m_host = new();
    private readonly RenderBatcher m_batcher = new();
    private readonly Mesh m_box = Box();
    /// <summary>
    /// Equal in content to m_box but another object, so it shows that batches go by the mesh object
    /// and not by its vertices.
    /// </summary>
    private readonly Mesh m_other = Box();

    private Runtime Runtime => m_host.Runtime;

    private static Mesh Box()
    {
        var mesh = new Mesh("box") { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)], Triangles = [0, 1, 2] };
        mesh.MarkChanged();
        return mesh;
    }

    private MeshRenderer Add(Mesh mesh, Material material, Vector3 position)
    {
        var node = new Node(Runtime, "n");
        node.Position = position;
        return node.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>
    /// The far plane stays at 1000 whatever maxDistance is, so a test with a shorter distance
    /// checks that limit and not the frustum.
    /// </summary>
    private static ViewInfo View(float maxDistance = 1000f)
    {
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 1000f);
        return new ViewInfo(Vector3.Zero, Frustum.FromViewProjection(viewProj), maxDistance);
    }

    [Fact]
    public void Renderers_sharing_a_mesh_and_a_material_are_one_batch()
    {
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        for (var i = 0; i < 10; i++)
        {
            Add(m_box, red, new Vector3(i, 0, 10));
            Add(m_box, blue, new Vector3(i, 1, 10));
            Add(m_other, red, new Vector3(i, 2, 10));
        }

        m_batcher.Prepare(Runtime.Rendering, View());

        // Thirty renderers share three different pairs of mesh and material, ten each.
        Assert.Equal(3, m_batcher.BatchCount);
        Assert.Equal(3, m_batcher.Opaque.Count);
        Assert.All(m_batcher.Opaque, b => Assert.Equal(10, b.Count));
        Assert.Equal(30, m_batcher.VisibleInstances);
    }

    [Fact]
    public void Instances_carry_their_world_matrix_transposed_for_gl()
    {
        var renderer = Add(m_box, new Material(Color.White), new Vector3(3, 4, 20));
        renderer.Node.LocalScale = new Vector3(2, 1, 1);

        m_batcher.Prepare(Runtime.Rendering, View());

        var gl = m_batcher.Opaque[0].Transforms[0];
        // System.Numerics keeps the translation in the fourth row, M41 to M43; transposed, it sits
        // in the fourth column. The scale is on the diagonal and stays where it was.
        Assert.Equal(new Vector4(3, 4, 20, 1), new Vector4(gl.M14, gl.M24, gl.M34, gl.M44));
        Assert.Equal(2f, gl.M11);
    }

    [Fact]
    public void Switching_a_renderers_material_regroups_it_even_without_other_changes()
    {
        var red = new Material(Color.Red);
        var blue = new Material(Color.Blue);
        var a = Add(m_box, red, new Vector3(0, 0, 10));
        Add(m_box, red, new Vector3(1, 0, 10));
        m_batcher.Prepare(Runtime.Rendering, View());
        Assert.Equal(1, m_batcher.BatchCount);

        a.SharedMaterial = blue;
        m_batcher.Prepare(Runtime.Rendering, View());
        // Reading Material gives this renderer a copy of blue, and SharedMaterial returns that
        // copy afterwards. The batches left are red with one renderer and the copy with one; blue
        // has no user, so its batch must be gone.
        a.Material.Color = Color.Green; // its own copy from now on
        m_batcher.Prepare(Runtime.Rendering, View());

        Assert.Equal(2, m_batcher.BatchCount);
        Assert.Contains(m_batcher.Opaque, b => b.Material == a.SharedMaterial && b.Count == 1);
        Assert.DoesNotContain(m_batcher.Opaque, b => b.Material == blue);
    }

    [Fact]
    public void Disabled_renderers_and_removed_nodes_leave_their_batch()
    {
        var material = new Material(Color.White);
        var kept = Add(m_box, material, new Vector3(0, 0, 10));
        var hidden = Add(m_box, material, new Vector3(1, 0, 10));
        var gone = Add(m_other, material, new Vector3(2, 0, 10));
        m_batcher.Prepare(Runtime.Rendering, View());

        hidden.Node.SetActive(false);
        Runtime.Destroy(gone.Node);
        m_host.Step();
        m_batcher.Prepare(Runtime.Rendering, View());

        // The destroyed node was the only user of m_other, so its batch must vanish and not stay
        // behind empty.
        Assert.Equal(1, m_batcher.BatchCount);
        Assert.Equal(1, m_batcher.VisibleInstances);
        Assert.Same(kept.Mesh, m_batcher.Opaque[0].Mesh);
    }

    [Fact]
    public void What_lies_behind_the_camera_or_past_the_fog_is_not_drawn()
    {
        var material = new Material(Color.White);
        // Only the first box passes. The second is behind the camera, the third is inside the far
        // plane but beyond 110, and the fourth is both far to the side and beyond 110.
        Add(m_box, material, new Vector3(0, 0, 30));
        Add(m_box, material, new Vector3(0, 0, -30));
        Add(m_box, material, new Vector3(0, 0, 200));
        Add(m_box, material, new Vector3(500, 0, 30));

        m_batcher.Prepare(Runtime.Rendering, View(maxDistance: 110f));

        Assert.Equal(1, m_batcher.VisibleInstances);
        Assert.Equal(30f, m_batcher.Opaque[0].Transforms[0].M34);
    }

    [Fact]
    public void Transparent_batches_come_after_opaque_ones_far_to_near_and_opaque_ones_near_first()
    {
        var glass = new Material(Color.White.WithAlpha(0.5f)) { Blend = BlendMode.Transparent };
        var nearOpaque = new Material(Color.Red);
        var farOpaque = new Material(Color.Blue);
        // The far box is added first, so the order of adding cannot pass for the sorted one.
        // Opaque boxes go near first because the depth test can then skip what they hide;
        // transparent ones must be blended over what lies behind them.
        Add(m_box, farOpaque, new Vector3(0, 0, 80));
        Add(m_box, nearOpaque, new Vector3(0, 0, 5));
        foreach (var z in new[] { 20f, 60f, 40f })
        {
            Add(m_box, glass, new Vector3(0, 0, z));
        }

        m_batcher.Prepare(Runtime.Rendering, View());

        Assert.Equal([nearOpaque, farOpaque], m_batcher.Opaque.Select(b => b.Material));
        var transparent = Assert.Single(m_batcher.Transparent);
        // The three panes share one batch, so the sorting has to reach the instances inside it:
        // added at 20, 60, 40, they come out as 60, 40, 20.
        Assert.Equal([60f, 40f, 20f], Enumerable.Range(0, transparent.Count).Select(i => transparent.Transforms[i].M34));
    }
}
