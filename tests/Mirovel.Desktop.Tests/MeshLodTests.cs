using System.Numerics;
using Mirovel.Desktop.Rendering;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Desktop.Tests;

/// <summary>Far meshes drawn with their clustered levels of detail.</summary>
public class MeshLodTests
{
    private readonly HeadlessHost m_host = new();
    private readonly RenderBatcher m_batcher = new();

    /// <summary>A big box with sixteen small studs on its top: 204 triangles, the studs fine detail.</summary>
    private static Mesh Studded()
    {
        // Seventeen boxes of 12 triangles make the 204. The studs stand in four rows of four, one
        // unit apart: number 5 is at x -0.875, z -0.875.
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), Color.Red);
        for (var i = 0; i < 16; i++)
        {
            // Each stud sits inside one cell of a quarter-unit grid, so it collapses to a point.
            b.Box(new Vector3(-1.875f + (i % 4) * 1f, 2.125f, -1.875f + (i / 4) * 1f), new Vector3(0.06f), Color.Blue);
        }

        return b.ToMesh("studded");
    }

    [Fact]
    public void Clustering_drops_the_fine_parts_and_keeps_the_big_faces_with_their_winding_and_colours()
    {
        var mesh = Studded();
        var lod = MeshLod.Cluster(mesh, 0.25f);

        Assert.Equal(204, mesh.Triangles.Length / 3);
        Assert.Equal(12, lod.Triangles.Length / 3);
        Assert.Equal(mesh.Bounds.Min.X, lod.Bounds.Min.X, 1);
        // Compared in whole units only, because the studs reach about 2.155 while the big box ends
        // at 2.
        Assert.Equal(mesh.Bounds.Max.Y, lod.Bounds.Max.Y, 0);
        Assert.All(lod.Colors, c => Assert.Equal(Color.Red, c));
        for (var i = 0; i < lod.Triangles.Length; i += 3)
        {
            var (a, b, c) = (lod.Vertices[lod.Triangles[i]], lod.Vertices[lod.Triangles[i + 1]], lod.Vertices[lod.Triangles[i + 2]]);
            // The sign of the face's cross product against its stored normal tells the winding. It
            // is compared with the source mesh's first triangle, so the test does not fix which
            // sign is right.
            var sameSide = Vector3.Dot(Vector3.Cross(b - a, c - a), lod.Normals[lod.Triangles[i]]);
            var t = mesh.Triangles;
            var original = Vector3.Dot(Vector3.Cross(mesh.Vertices[t[1]] - mesh.Vertices[t[0]], mesh.Vertices[t[2]] - mesh.Vertices[t[0]]), mesh.Normals[t[0]]);
            Assert.Equal(Math.Sign(original), Math.Sign(sameSide));
        }
    }

    [Fact]
    public void A_small_mesh_or_one_that_saves_little_has_no_level()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2f), Color.White);
        Assert.Null(MeshLod.For(b.ToMesh("box"), 0, 1f));

        var big = new MeshBuilder();
        for (var i = 0; i < 5; i++)
        {
            big.Box(new Vector3(i * 3f, 0f, 0f), new Vector3(2f), Color.White);
        }

        Assert.Null(MeshLod.For(big.ToMesh("boxes"), 0, 1f));
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(28f, 1)]
    [InlineData(60f, 2)]
    public void An_instance_is_drawn_with_the_level_of_its_distance(float z, int level)
    {
        var mesh = Studded();
        var material = new Material(Color.White);
        var node = new Node(m_host.Runtime, "n") { Position = new Vector3(0f, 0f, z) };
        node.AddComponent<MeshRenderer>().Set(mesh, material);
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 1000f);

        m_batcher.Prepare(m_host.Runtime.Rendering, new ViewInfo(Vector3.Zero, Frustum.FromViewProjection(viewProj), 1000f));

        var drawn = Assert.Single(m_batcher.Opaque);
        Assert.Equal(1, drawn.Count);
        var expected = level == 0 ? mesh : MeshLod.For(mesh, level - 1, 1f);
        Assert.Same(expected, drawn.Mesh);
        Assert.Equal(z, drawn.Transforms[0].M34);
        Assert.Equal(level == 0 ? 204 : drawn.Mesh.Triangles.Length / 3, m_batcher.VisibleTriangles);
    }

    [Fact]
    public void A_mesh_modelled_small_and_scaled_up_by_its_node_keeps_its_shape_when_far()
    {
        // Trees are modelled at a fraction of their size; clustered in their own units, a whole crown falls
        // into one cell and only stretched slivers are left.
        const float modelScale = 40f;
        var full = Studded();
        var small = new Mesh("small studded")
        {
            Vertices = full.Vertices.Select(v => v / modelScale).ToArray(),
            Normals = full.Normals,
            Colors = full.Colors,
            Triangles = full.Triangles,
        };
        small.MarkChanged();
        var node = new Node(m_host.Runtime, "tree") { Position = new Vector3(0f, 0f, 28f), LocalScale = new Vector3(modelScale) };
        node.AddComponent<MeshRenderer>().Set(small, new Material(Color.White));
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 1000f);

        m_batcher.Prepare(m_host.Runtime.Rendering, new ViewInfo(Vector3.Zero, Frustum.FromViewProjection(viewProj), 1000f));

        var drawn = Assert.Single(m_batcher.Opaque);
        Assert.NotSame(small, drawn.Mesh);
        Assert.Equal(MeshLod.Cluster(full, MeshLod.Levels[0].Cell).Triangles.Length, drawn.Mesh.Triangles.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Far_palms_are_drawn_with_a_hand_made_shape_that_keeps_their_fronds_in_a_few_triangles(int look)
    {
        var palm = StLouisKit.Palms.Meshes[look];
        var scale = Kits.TreeScales[look];
        var last = MeshLod.Levels.Length - 1;
        Assert.NotNull(palm.FarLevel);
        Assert.Same(palm.FarLevel, MeshLod.For(palm, last, scale));
        // Nearer, the renderer's own simplified copy still has the detail to show.
        Assert.NotSame(palm.FarLevel, MeshLod.For(palm, 0, scale));

        var far = palm.FarLevel!;
        // Cheaper than the copy the renderer would make at that distance, and with fuller fronds.
        Assert.True(far.Triangles.Length < MeshLod.Cluster(palm, MeshLod.Levels[last].Cell / scale).Triangles.Length);
        // Palms line every street: far away each costs no more than a handful of triangles.
        Assert.True(far.Triangles.Length / 3 <= 18, $"{far.Triangles.Length / 3} triangles far away");
        // Seen down the road and across it (the left verge turns its decor round), the fronds still show.
        foreach (var view in new[] { Vector3.UnitZ, Vector3.UnitX })
        {
            Assert.True(LeafArea(far, view) >= 0.75f * LeafArea(palm, view), $"the far palm's fronds, seen along {view}, are thin lines");
        }

        // As tall as the palm it stands in for.
        Assert.InRange(far.Bounds.Max.Y / palm.Bounds.Max.Y, 0.9f, 1.1f);
    }

    /// <summary>Area of the green faces of a mesh as seen along <paramref name="view"/>.</summary>
    private static float LeafArea(Mesh mesh, Vector3 view)
    {
        var area = 0f;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var c = mesh.Colors[t[i]];
            if (c.G > c.R && c.G > c.B)
            {
                var a = mesh.Vertices[t[i]];
                area += MathF.Abs(Vector3.Dot(Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a), view)) / 2f;
            }
        }

        return area;
    }
}
