/*
 * Tests the bus model and the skin layout that maps its body onto a texture. Sizes, volume and
 * normals are measured on the built meshes, with MeshChecks doing the general checks. The skin
 * tests tie three things together: the regions of the texture, the UVs stored in the body mesh,
 * and the functions that convert between a body point and its place on a face. If one of them
 * changes alone, a painted skin no longer lines up with the body.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using static Mirovel.Game.Content.SkinLayout;

namespace Mirovel.Game.Tests;

public class ContentBusTests
{
    /// <summary>
    /// The driving parts plus those that are not among them, such as the wings and the shield
    /// bubble. Parts can share a mesh, as the wheels do, so callers that check meshes remove
    /// duplicates.
    /// </summary>
    private static IEnumerable<KitPart> AllParts(BusParts bus) =>
        bus.DrivingParts.Concat([bus.Wings, bus.Bubble, bus.BullBar, bus.RoofMagnet, bus.BoostFlames]);

    [Fact]
    public void Every_bus_mesh_is_well_formed()
    {
        foreach (var part in AllParts(BusModel.Build()).DistinctBy(p => p.Mesh))
        {
            MeshChecks.AssertWellFormed(part.Mesh);
        }
    }

    [Fact]
    public void Body_is_a_closed_shell_of_minibus_size_facing_outwards()
    {
        var body = BusModel.BodyMesh;
        var (min, max) = body.Bounds;
        Assert.Equal(2.0f, max.X - min.X, 2);
        Assert.Equal(4.4f, max.Z - min.Z, 2);
        Assert.InRange(max.Y - min.Y, 1.2f, 1.5f);
        // The nose has to reach at least as far from the origin as the tail does, which fixes the
        // direction of travel as +z.
        Assert.True(max.Z > -min.Z - 1e-3f, "the nose is at +z");

        // Closed: volume of the extruded profile.
        var area = MeshBuilder.SignedArea(Profile);
        // The profile is extruded across the full width, so the volume is its area times 2 *
        // HalfWidth.
        Assert.Equal(area * 2f * HalfWidth, MeshChecks.Volume(body), 0.01f);
        MeshChecks.AssertNormalsPointAwayFrom(body, new Vector3(0, 0.9f, 0));
    }

    [Fact]
    public void Whole_bus_with_rack_is_about_two_wide_and_two_high()
    {
        var model = new KitModel("bus", [.. BusModel.Build().DrivingParts]);
        Assert.InRange(model.Size.X, 2.0f, 2.4f);
        Assert.InRange(model.Size.Y, 1.8f, 2.05f);
        Assert.InRange(model.Size.Z, 4.4f, 4.7f);
        // The lowest point of the assembled bus is at height 0, so the model stands on the road
        // without an offset.
        Assert.Equal(0f, model.Bounds.Min.Y, 2);
    }

    public static TheoryData<Face> Faces => new() { Face.Left, Face.Right, Face.Roof, Face.Front, Face.Back, Face.Bottom };

    /// <summary>Which region a body triangle belongs to, from where its normal points.</summary>
    private static Face FaceOf(Vector3 n)
    {
        // The sides accept normals from 0.9, but roof and bottom need 0.99. A sloping panel with a
        // normal of Y = 0.95, for example, therefore counts as front or back by the sign of Z.
        if (n.X < -0.9f)
        {
            return Face.Left;
        }

        if (n.X > 0.9f)
        {
            return Face.Right;
        }

        if (n.Y > 0.99f)
        {
            return Face.Roof;
        }

        if (n.Y < -0.99f)
        {
            return Face.Bottom;
        }

        return n.Z > 0f ? Face.Front : Face.Back;
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Body_uvs_of_each_face_stay_inside_its_skin_region(Face face)
    {
        var body = BusModel.BodyMesh;
        var region = RegionOf(face);
        var seen = 0;
        for (var t = 0; t < body.Triangles.Length; t += 3)
        {
            // The normal at the first corner decides the face for the whole triangle.
            var a = body.Triangles[t];
            if (FaceOf(body.Normals[a]) != face)
            {
                continue;
            }

            seen++;
            for (var k = 0; k < 3; k++)
            {
                var uv = body.UVs[body.Triangles[t + k]];
                Assert.True(region.Contains(uv), $"{face}: uv {uv} outside its region");
                // Never in the bleed margin either, so filtering stays inside the painted area.
                var px = uv * new Vector2(Width, Height);
                // UVs are scaled to pixels and must stay at least Bleed inside each edge of the
                // region, with 0.001 pixel allowed for rounding.
                Assert.InRange(px.X, region.X + Bleed - 1e-3f, region.X + region.W - Bleed + 1e-3f);
                Assert.InRange(px.Y, region.Y + Bleed - 1e-3f, region.Y + region.H - Bleed + 1e-3f);
            }
        }

        // Without this count, a face that matched no triangle would pass unchecked.
        Assert.True(seen > 0, $"no triangle of {face}");
    }

    [Fact]
    public void Skin_regions_do_not_overlap_and_fit_the_texture()
    {
        foreach (var a in Regions)
        {
            Assert.InRange(a.X + a.W, 1, Width);
            Assert.InRange(a.Y + a.H, 1, Height);
            foreach (var b in Regions.Where(r => r != a))
            {
                // The comparisons are strict, so regions that share an edge do not overlap: if one
                // ends at 10 and the next starts at 10, then 10 < 10 is false.
                var overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a.Face} overlaps {b.Face}");
            }
        }
    }

    [Theory]
    [InlineData(Face.Left, 0.1f, 0.2f)]
    [InlineData(Face.Right, 0.8f, 0.6f)]
    [InlineData(Face.Roof, 0.3f, 0.9f)]
    [InlineData(Face.Front, 0.25f, 0.15f)]
    [InlineData(Face.Front, 0.7f, 0.95f)]
    [InlineData(Face.Back, 0.6f, 0.4f)]
    public void Painting_and_mapping_agree_on_where_a_body_point_is(Face face, float u, float v)
    {
        // The painter walks texels to body points; the mesh maps body points to texels: one is the other's inverse.
        var p = BodyPoint(face, u, v);
        // Goes from face coordinates to a body point and back, and must return the same pair to
        // three decimals. The front is tried near its top and near its bottom.
        var back = FaceCoords(face, p);
        Assert.Equal(u, back.X, 3);
        Assert.Equal(v, back.Y, 3);
    }

    [Fact]
    public void Sides_are_laid_out_as_seen_from_outside_with_the_nose_towards_the_front_edge()
    {
        // Left side seen from outside has the nose on the left of the picture; right side on the right.
        Assert.True(BodyUv(Face.Left, new Vector3(-1, 1, NoseZ)).X < BodyUv(Face.Left, new Vector3(-1, 1, BackZ)).X);
        Assert.True(BodyUv(Face.Right, new Vector3(1, 1, NoseZ)).X > BodyUv(Face.Right, new Vector3(1, 1, BackZ)).X);
        // Rows go from the roof line down.
        Assert.True(BodyUv(Face.Right, new Vector3(1, RoofY, 0)).Y < BodyUv(Face.Right, new Vector3(1, BottomY, 0)).Y);
    }

    [Fact]
    public void Wheels_spin_about_their_own_axle_at_the_four_corners()
    {
        var bus = BusModel.Build();
        var (min, max) = BusModel.WheelMesh.Bounds;
        // The mesh is centred on y and z, so turning it about the x axis does not make it wobble.
        // With the radius as its height above the ground, the tread just touches y = 0.
        Assert.Equal(0f, (min.Y + max.Y) / 2, 3);
        Assert.Equal(0f, (min.Z + max.Z) / 2, 3);
        Assert.Equal(BusModel.WheelRadius, max.Y, 2);
        // Reduces each position to the signs of x and z. Two wheels at the same corner would leave
        // fewer than four distinct pairs.
        Assert.Equal(4, bus.Wheels.Select(w => (MathF.Sign(w.Position.X), MathF.Sign(w.Position.Z))).Distinct().Count());
        Assert.All(bus.Wheels, w => Assert.Equal(BusModel.WheelRadius, w.Position.Y, 3));
    }

    [Fact]
    public void Each_bus_gets_its_own_body_material_but_shares_meshes()
    {
        var skin = new Texture(4, 4);
        var a = BusModel.Build(skin);
        var b = BusModel.Build();
        // Separate materials let two buses wear different skins at once, while the shared mesh is
        // built once for both.
        Assert.NotSame(a.Body.Material, b.Body.Material);
        Assert.Same(skin, a.Body.Material.MainTexture);
        Assert.Same(a.Body.Mesh, b.Body.Mesh);
        Assert.Equal(BlendMode.Transparent, a.Bubble.Material.Blend);
        Assert.True(a.HeadLights.Material.Emission > 0f);
    }

    [Fact]
    public void Bubble_encloses_the_whole_bus()
    {
        var bus = BusModel.Build();
        var driving = new KitModel("bus", [.. bus.DrivingParts]);
        var (bmin, bmax) = bus.Bubble.Mesh.Bounds;
        // Mesh bounds are local to the part, so its position is added before comparing with the
        // bounds of the whole model. The bubble has to reach past the bus on both sides, at both
        // ends and above; its underside is not compared.
        bmin += bus.Bubble.Position;
        bmax += bus.Bubble.Position;
        Assert.True(bmin.X < driving.Bounds.Min.X && bmax.X > driving.Bounds.Max.X);
        Assert.True(bmin.Z < driving.Bounds.Min.Z && bmax.Z > driving.Bounds.Max.Z);
        Assert.True(bmax.Y > driving.Bounds.Max.Y);
    }
}
