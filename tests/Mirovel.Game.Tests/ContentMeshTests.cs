/*
 * Tests MeshBuilder by measuring the geometry it produces instead of comparing stored meshes. A
 * test adds shapes to a builder, calls ToMesh and measures the result, often through MeshChecks,
 * which tests structure, signed volume or the direction of the normals. The measures rest on one
 * winding convention: for a triangle (a, b, c) the cross product of c - a and b - a points
 * outwards. Volumes and areas are compared with values worked out from the shape's dimensions, so
 * a missing, doubled or flipped face shows up as a wrong number.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

/// <summary>Checks every mesh can be held to: parallel arrays, indices in range, winding that agrees with the normals.</summary>
internal static class MeshChecks
{
    public static void AssertWellFormed(Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        Assert.True(n > 0, $"{mesh.Name}: no vertices");
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.UVs.Length);
        Assert.Equal(n, mesh.Colors.Length);
        Assert.True(mesh.Triangles.Length % 3 == 0, $"{mesh.Name}: triangle list not a multiple of 3");
        foreach (var i in mesh.Triangles)
        {
            Assert.InRange(i, 0, n - 1);
        }

        // A NaN corner would make the area comparison below false and be reported as a degenerate
        // triangle, so it is ruled out first.
        foreach (var v in mesh.Vertices)
        {
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{mesh.Name}: vertex not finite");
        }

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Triangles[t];
            var b = mesh.Triangles[t + 1];
            var c = mesh.Triangles[t + 2];
            var pa = mesh.Vertices[a];
            var pb = mesh.Vertices[b];
            var pc = mesh.Vertices[c];
            // Half the length of the cross product of two edges. Repeated or collinear corners
            // give zero, and such a triangle has no direction to compare with its normals.
            var area = Vector3.Cross(pc - pa, pb - pa).Length() / 2;
            Assert.True(area > 1e-9f, $"{mesh.Name}: degenerate triangle {t / 3}");
            var w = MeshBuilder.WindingNormal(pa, pb, pc);
            foreach (var k in new[] { a, b, c })
            {
                Assert.InRange(mesh.Normals[k].Length(), 0.99f, 1.01f);
                // For unit vectors the dot product is the cosine of the angle between them: 0.98
                // allows some 11 degrees, which leaves room for smooth normals, while a flipped
                // triangle comes out near -1.
                Assert.True(Vector3.Dot(w, mesh.Normals[k]) > 0.98f, $"{mesh.Name}: triangle {t / 3} winds against its normal");
            }
        }
    }

    /// <summary>Volume enclosed by a closed mesh, positive when the faces wind outwards.</summary>
    public static float Volume(Mesh mesh)
    {
        // Sums the signed tetrahedra between the origin and each triangle. In a closed mesh the
        // parts outside the solid cancel, so the solid need not contain the origin.
        var v = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[t]];
            var b = mesh.Vertices[mesh.Triangles[t + 1]];
            var c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The builder's front faces give Cross(c - a, b - a) outwards, the reverse of the usual order.
            v += Vector3.Dot(a, Vector3.Cross(c, b)) / 6f;
        }

        return v;
    }

    /// <summary>Every face's normal points away from the given inside point (true for convex solids).</summary>
    public static void AssertNormalsPointAwayFrom(Mesh mesh, Vector3 inside)
    {
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Triangles[t];
            var centre = (mesh.Vertices[a] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[a], centre - inside) > 0f, $"{mesh.Name}: face {t / 3} faces inwards");
        }
    }
}

public class ContentMeshBuilderTests
{
    /// <summary>
    /// A zero means that no volume is given here: the test computes one for cylinder, prismL and
    /// cone, while sphere keeps its zero and gets no exact comparison.
    /// </summary>
    public static TheoryData<string, float> ClosedSolids => new()
    {
        { "box", 2f * 3f * 4f },
        { "cylinder", 0f }, // expected from the polygon area, below
        { "prismL", 0f },
        { "cone", 0f },
        { "roof", 0.5f * 2f * 1f * 3f },
        { "sphere", 0f },
    };

    private static Mesh Solid(string kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box":
                b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4));
                break;
            case "cylinder":
                b.Cylinder(new Vector3(0, -1, 0), 1.5f, 2f, 12, Axis.Y);
                break;
            case "prismL":
                b.Prism([new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)], Axis.Z, 0f, 2f);
                break;
            case "cone":
                b.Frustum(Vector3.Zero, 1f, 0f, 2f, 8, Axis.X);
                break;
            case "roof":
                b.GableRoof(new Vector3(0, 1, 0), 2f, 3f, 1f);
                break;
            default:
                b.Sphere(new Vector3(0, 1, 0), new Vector3(1, 2, 1), 10, 6);
                break;
        }

        return b.ToMesh(kind);
    }

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void Closed_solids_are_well_formed_and_enclose_a_positive_volume(string kind, float expected)
    {
        var mesh = Solid(kind);
        MeshChecks.AssertWellFormed(mesh);
        var volume = MeshChecks.Volume(mesh);
        Assert.True(volume > 0f, $"{kind}: faces wind inwards (volume {volume})");
        // A regular n-gon of radius r has area n/2 · r² · sin(2π/n). The 12-sided cylinder has 0.5
        // · 12 · 2.25 · 0.5 = 6.75, times height 2 = 13.5. The L is a 3 × 3 square less a 2 × 2
        // notch, 5, times 2 = 10. The cone takes a third of base times height, about 1.886.
        var exact = kind switch
        {
            "cylinder" => 0.5f * 12 * 1.5f * 1.5f * MathF.Sin(MathF.Tau / 12) * 2f,
            "prismL" => 5f * 2f,
            "cone" => 0.5f * 8 * MathF.Sin(MathF.Tau / 8) * 2f / 3f,
            _ => expected,
        };
        if (exact > 0f)
        {
            Assert.Equal(exact, volume, 3);
        }
    }

    [Fact]
    public void Box_faces_point_outwards_and_carry_their_colour()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), Color.Red, top: Color.Green);
        var mesh = b.ToMesh();
        MeshChecks.AssertNormalsPointAwayFrom(mesh, new Vector3(0, 1, 0));
        // Four vertices for each of six faces, not eight shared corners, since a corner needs a
        // separate normal on each face that meets there.
        Assert.Equal(24, mesh.Vertices.Length);
        Assert.Equal(12, mesh.Triangles.Length / 3);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(mesh.Normals[i].Y > 0.5f ? Color.Green : Color.Red, mesh.Colors[i]);
        }
    }

    [Fact]
    public void Box_faces_get_a_whole_texture_seen_upright_from_outside()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 2, 2), faces: BoxFaces.Front);
        var mesh = b.ToMesh();
        // Seen from the front (+z, looking back), the bus's left (−x) is on the viewer's right: u grows towards −x.
        for (var i = 0; i < 4; i++)
        {
            var p = mesh.Vertices[i];
            Assert.Equal(p.X < 0 ? 1f : 0f, mesh.UVs[i].X, 4);
            Assert.Equal(p.Y > 0 ? 0f : 1f, mesh.UVs[i].Y, 4);
        }
    }

    /// <summary>
    /// The last three rows have a negative determinant and so mirror the shape, which turns
    /// triangles inside out unless their order is reversed. The third row also scales unevenly,
    /// which would tilt normals that were transformed like points.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -2f, 0.5f)]
    [InlineData(-1f, -1f, -1f)]
    public void Parts_added_under_any_transform_keep_outward_winding(float sx, float sy, float sz)
    {
        var b = new MeshBuilder();
        using (b.Push(Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0, -2)))
        {
            b.Cylinder(Vector3.Zero, 1f, 1f, 7, Axis.Z);
        }

        var mesh = b.ToMesh();
        MeshChecks.AssertWellFormed(mesh);
        Assert.True(MeshChecks.Volume(mesh) > 0f);

        // Adding a finished mesh under a mirror flips its triangles back to outward winding too.
        var mirrored = new MeshBuilder();
        mirrored.Add(mesh, Matrix4x4.CreateScale(-1, 1, 1));
        var m2 = mirrored.ToMesh();
        MeshChecks.AssertWellFormed(m2);
        // A scale of -1 on one axis keeps the size, so the volume must match in sign as well as
        // amount.
        Assert.Equal(MeshChecks.Volume(mesh), MeshChecks.Volume(m2), 3);
    }

    [Fact]
    public void A_concave_outline_is_triangulated_without_overlap()
    {
        // A "U": any fan from a corner would cover the notch and add area.
        Vector3[] u = [new(0, 0, 0), new(3, 0, 0), new(3, 3, 0), new(2, 3, 0), new(2, 1, 0), new(1, 1, 0), new(1, 3, 0), new(0, 3, 0)];
        var b = new MeshBuilder();
        b.Polygon(u, -Vector3.UnitZ);
        var mesh = b.ToMesh();
        MeshChecks.AssertWellFormed(mesh);
        var area = 0f;
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var pa = mesh.Vertices[mesh.Triangles[t]];
            area += Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 2]] - pa, mesh.Vertices[mesh.Triangles[t + 1]] - pa).Length() / 2;
        }

        // The 3 × 3 square less its 1 × 2 notch is 7. Area is unsigned here, so an overlap would
        // raise the sum and a gap would lower it. A simple outline of 8 corners splits into 8 - 2
        // = 6 triangles.
        Assert.Equal(7f, area, 4);
        Assert.Equal(6, mesh.Triangles.Length / 3);
    }

    [Fact]
    public void Flipping_the_winding_reverses_every_triangle()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One);
        var mesh = b.ToMesh();
        var flipped = MeshBuilder.FlipWinding(mesh);
        Assert.Equal(-MeshChecks.Volume(mesh), MeshChecks.Volume(flipped), 4);
        // The vertex array is shared, not copied, so writing to one mesh's vertices would alter
        // the other's.
        Assert.Same(mesh.Vertices, flipped.Vertices);
    }

    [Fact]
    public void Fixed_uv_puts_every_face_on_one_texel()
    {
        var b = new MeshBuilder { FixedUv = new Vector2(0.25f, 0.9f) };
        b.Blob(Vector3.Zero, Vector3.One, 4, smooth: true);
        b.Disc(Vector3.Zero, 1f, 6, Vector3.UnitY);
        var mesh = b.ToMesh();
        MeshChecks.AssertWellFormed(mesh);
        // Compared exactly, since the fixed value must be stored as given for both shapes.
        Assert.All(mesh.UVs, uv => Assert.Equal(new Vector2(0.25f, 0.9f), uv));
    }
}
