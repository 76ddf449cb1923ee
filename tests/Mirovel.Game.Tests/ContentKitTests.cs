/*
 * Checks the geometry and textures of the scenery, props and road pieces against what placing them
 * relies on. Most tests read bounds: standing models rest on the ground, pickups turn about their
 * centre, building floors stack, and verges and asphalt fill one chunk. Others look at UVs, vertex
 * colours and texture pixels, because meshes point at fixed spots in a texture and both sides have
 * to agree. Models are looked up by name in ContentLibrary or taken straight from the kits.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

public class ContentKitTests
{
    [Fact]
    public void Every_mesh_of_the_library_is_well_formed()
    {
        // Models can share a mesh, so duplicates are removed by instance first. The last assert
        // then demands that different meshes have different names.
        var meshes = ContentLibrary.Meshes.Distinct().ToList();
        Assert.True(meshes.Count > 60);
        foreach (var mesh in meshes)
        {
            MeshChecks.AssertWellFormed(mesh);
        }

        Assert.Equal(meshes.Count, meshes.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void Library_hands_out_the_same_instances_every_time()
    {
        // Reads the property twice: a property that built its value on each call would return two
        // instances and fail.
        Assert.Same(CityKit.Buildings, CityKit.Buildings);
        Assert.Same(PropKit.Coin.Parts[0].Mesh, PropKit.Coin.Parts[0].Mesh);
        Assert.Same(KitMaterials.Painted, CountryKit.Hut.Parts[0].Material);
        Assert.Same(KitTextures.Facade(0), CityKit.FacadeMaterial.MainTexture);
    }

    /// <summary>
    /// Leaves out models that lie flat or do not sit around their origin, such as verges, the
    /// river, the bridge and the oil patch, and also the pickups, which have a centring test of
    /// their own. A new flat or offset model has to be added to this filter.
    /// </summary>
    public static TheoryData<string> StandingModels => new(
        ContentLibrary.Models.Select(m => m.Model)
            .Where(m => !m.Name.Contains("Verge") && !m.Name.StartsWith("River") && m.Name is not ("Bridge" or "Asphalt" or "Pirogue" or "OilPatch")
                        && m.Name is not ("Coin" or "RepairKit" or "PowerUpBox" or "LetterTile"))
            .Select(m => m.Name));

    private static KitModel ModelNamed(string name) => ContentLibrary.Models.Select(m => m.Model).First(m => m.Name == name);

    [Theory]
    [MemberData(nameof(StandingModels))]
    public void Standing_models_rest_on_the_ground_around_their_origin(string name)
    {
        var model = ModelNamed(name);
        Assert.InRange(model.Bounds.Min.Y, -0.05f, 0.05f);
        Assert.True(model.Bounds.Max.Y > 0.3f, $"{name} is flat");
        // The origin must lie strictly inside the footprint, so that a model placed at a point
        // stands on that point and can be turned there.
        Assert.True(model.Bounds.Min.X < 0 && model.Bounds.Max.X > 0 && model.Bounds.Min.Z < 0 && model.Bounds.Max.Z > 0, $"{name} is off its origin");
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("RepairKit")]
    [InlineData("PowerUpBox")]
    [InlineData("LetterTile")]
    public void Spinning_pickups_are_centred_so_they_turn_in_place(string name)
    {
        var model = ModelNamed(name);
        var centre = (model.Bounds.Min + model.Bounds.Max) / 2;
        // Height is left out, since a pickup turning about the vertical axis needs centring in x
        // and z alone.
        Assert.InRange(MathF.Abs(centre.X), 0f, 0.01f);
        Assert.InRange(MathF.Abs(centre.Z), 0f, 0.01f);
        Assert.InRange(model.Size.X, 0.5f, 1.0f);
    }

    [Theory]
    [InlineData("Barrier", 2.2f)]
    [InlineData("Cone", 0.6f)]
    [InlineData("TrafficCar", 1.95f)]
    [InlineData("ParkedCar0", 1.95f)]
    [InlineData("Cart", 1.95f)]
    [InlineData("OilPatch", 2.3f)]
    public void Obstacles_fit_within_the_road_lanes(string name, float maxWidth)
    {
        var model = ModelNamed(name);
        // The lower bound of 0.2 catches a model that came out empty. The height may be 0, as the
        // oil patch is practically flat.
        Assert.InRange(model.Size.X, 0.2f, maxWidth);
        Assert.InRange(model.Size.Y, 0f, 2.5f);
    }

    [Fact]
    public void Building_sets_have_matching_styles_and_stack_at_their_heights()
    {
        var set = CityKit.Buildings;
        Assert.True(set.BaseMeshes.Length >= 3);
        // Base, floor and top are parallel arrays in which one index is one style, so their
        // lengths have to match.
        Assert.Equal(set.BaseMeshes.Length, set.FloorMeshes.Length);
        Assert.Equal(set.BaseMeshes.Length, set.TopMeshes.Length);
        Assert.InRange(set.MinFloors, 0, set.MaxFloors);
        for (var s = 0; s < set.BaseMeshes.Length; s++)
        {
            // The base reaches up to where the first floor starts; each floor's walls are exactly one floor high.
            Assert.Equal(set.FloorStartHeight, set.BaseMeshes[s].Bounds.Max.Y, 1);
            Assert.Equal(0f, set.FloorMeshes[s].Bounds.Min.Y, 2);
            Assert.Equal(set.FloorHeight, set.FloorMeshes[s].Bounds.Max.Y, 2);
            // A top starts near its own height 0, so it can be set on the last floor at that
            // floor's upper edge.
            Assert.InRange(set.TopMeshes[s].Bounds.Min.Y, -0.01f, 0.5f);
            var size = set.FloorMeshes[s].Bounds.Max - set.FloorMeshes[s].Bounds.Min;
            // The walls must span the footprint, and details may stick out by no more than 0.5 in
            // total.
            Assert.InRange(size.X, set.Footprint.X, set.Footprint.X + 0.5f);
        }

        Assert.Same(set.FloorMaterial.MainTexture, set.FloorTextures[0]);
        Assert.True(set.FloorTextures.Length >= 3);
    }

    [Fact]
    public void Floor_walls_show_whole_window_bays_and_trims_sample_the_white_strip()
    {
        foreach (var mesh in CityKit.Buildings.FloorMeshes)
        {
            foreach (var uv in mesh.UVs)
            {
                // A wall's texture repeats across it: its corners fall on whole bays.
                var onBay = uv.X >= 0f && uv.X == MathF.Round(uv.X) && uv.Y is >= 0f and <= KitTextures.FacadeBayV + 1e-4f;
                Assert.True(onBay || uv == KitTextures.FacadeTrimUv, $"{mesh.Name}: uv {uv} is neither a bay nor the trim strip");
            }
        }

        foreach (var facade in KitTextures.Facades)
        {
            // The trim UV is turned into a pixel and must hit white in each facade, as the floor
            // meshes keep the same UVs whichever facade texture they are drawn with.
            var p = KitTextures.FacadeTrimUv * new Vector2(facade.Width, facade.Height);
            Assert.Equal(Color.White, facade.GetPixel((int)p.X, (int)p.Y));
        }
    }

    public static TheoryData<string> TreeSets => new() { "CountryTrees", "Palms" };

    [Theory]
    [MemberData(nameof(TreeSets))]
    public void Tree_meshes_are_modelled_small_for_their_fixed_scales(string name)
    {
        var set = name == "Palms" ? StLouisKit.Palms : CountryKit.Trees;
        // Scales and meshes are paired by index, so the order matters.
        Assert.Equal([40f, 30f, 25f], set.Scales);
        Assert.Equal(3, set.Meshes.Length);
        for (var i = 0; i < 3; i++)
        {
            var (min, max) = set.Meshes[i].Bounds;
            // The height is checked after scaling: at a scale of 40 the mesh itself may be only
            // 0.0875 to 0.25 units tall to end up between 3.5 and 10.
            var height = (max.Y - min.Y) * set.Scales[i];
            Assert.InRange(height, 3.5f, 10f);
            Assert.InRange(min.Y * set.Scales[i], -0.05f, 0.05f);
        }
    }

    public static TheoryData<string> Surroundings => new() { "City", "Urban", "Country", "StLouis" };

    /// <summary>
    /// The last arm serves "StLouis", but it would also accept a misspelt name without complaint.
    /// </summary>
    private static (KitModel Left, KitModel Right) Verges(string env) => env switch
    {
        "City" => (CityKit.VergeLeft, CityKit.VergeRight),
        "Urban" => (UrbanKit.VergeLeft, UrbanKit.VergeRight),
        "Country" => (CountryKit.VergeLeft, CountryKit.VergeRight),
        _ => (StLouisKit.VergeLeft, StLouisKit.VergeRight),
    };

    [Theory]
    [MemberData(nameof(Surroundings))]
    public void Verges_flank_the_asphalt_as_mirror_images_over_one_chunk(string env)
    {
        var (left, right) = Verges(env);
        Assert.Equal(RoadKit.HalfWidth, right.Bounds.Min.X, 1);
        Assert.Equal(-RoadKit.HalfWidth, left.Bounds.Max.X, 1);
        // The outer edges must mirror each other to three decimals, while the inner edges only
        // have to meet the asphalt to one.
        Assert.Equal(-right.Bounds.Max.X, left.Bounds.Min.X, 3);
        foreach (var v in new[] { left, right })
        {
            Assert.Equal(0f, v.Bounds.Min.Z, 3);
            Assert.Equal(RoadKit.ChunkLength, v.Bounds.Max.Z, 3);
            // Upward faces cover the whole strip from the road edge to the reach of the ground (a hole or a flipped
            // ground quad would leave it short).
            var mesh = v.Parts[0].Mesh;
            var up = 0f;
            for (var t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var a = mesh.Vertices[mesh.Triangles[t]];
                // The corners are crossed in the order third, second, so a triangle from the
                // origin to +x to +z has a normal pointing up. The length of n is twice the area,
                // which makes n.Y / 2 the area seen from above: 0.5 for that triangle with sides
                // of 1.
                var n = Vector3.Cross(mesh.Vertices[mesh.Triangles[t + 2]] - a, mesh.Vertices[mesh.Triangles[t + 1]] - a);
                // Faces that point down are skipped, so a flipped quad adds nothing and the sum
                // falls short.
                if (n.Y > 0)
                {
                    up += n.Y / 2;
                }
            }

            Assert.True(up >= (RoadKit.GroundReach - RoadKit.HalfWidth) * RoadKit.ChunkLength * 0.99f, $"{v.Name}: ground covers only {up}");
        }
    }

    [Fact]
    public void Asphalt_covers_the_lanes_over_one_chunk_with_marks_on_top()
    {
        var (min, max) = RoadKit.AsphaltMesh.Bounds;
        Assert.Equal(-RoadKit.HalfWidth, min.X, 3);
        Assert.Equal(RoadKit.HalfWidth, max.X, 3);
        Assert.Equal(0f, min.Z, 3);
        Assert.Equal(RoadKit.ChunkLength, max.Z, 3);
        // Road marks may rise at most 0.01 above the ground, which separates them from the asphalt
        // without making a step.
        Assert.InRange(max.Y, 0f, 0.01f);
        // Each lane centre keeps at least half a unit from the edge of the asphalt.
        Assert.All(RoadKit.LaneX, x => Assert.InRange(x, min.X + 0.5f, max.X - 0.5f));
        var mesh = RoadKit.AsphaltMesh;
        Assert.Contains(mesh.Colors, c => c == Palette.LaneWhite);
    }

    [Fact]
    public void Traffic_car_body_takes_its_material_colour_unchanged()
    {
        var car = PropKit.TrafficCar;
        var body = car.Part("Body");
        Assert.Same(PropKit.TaxiBodyMaterial, body.Material);
        // White vertex colours leave the material's colour as it is when the two are multiplied;
        // any other colour would tint each car.
        Assert.All(body.Mesh.Colors, c => Assert.Equal(Color.White, c));
        Assert.Equal(Color.White, PropKit.ColorableBodyMaterial.Color);
        // The taxi and the recolourable car need separate material instances, or giving one a
        // colour would change the other. Details sit in a mesh of their own, apart from the body's
        // white one.
        Assert.NotSame(PropKit.TaxiBodyMaterial, PropKit.ColorableBodyMaterial);
        Assert.True(PropKit.TrafficColors.Length >= 4);
        Assert.NotSame(body.Mesh, car.Part("Details").Mesh);
    }

    [Fact]
    public void Letter_tiles_show_the_letter_faces_and_a_golden_rim()
    {
        Assert.Equal(4, PropKit.LetterMaterials.Length);
        Assert.Equal(4, PropKit.LetterMaterials.Select(m => m.MainTexture).Distinct().Count());
        var mesh = PropKit.LetterTileMesh;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Front and back both count as faces, as the sign of Z is dropped. The remaining
            // vertices share one UV, so the rim is drawn in the single colour found at that spot.
            var faceOn = MathF.Abs(mesh.Normals[i].Z) > 0.99f;
            if (faceOn)
            {
                Assert.InRange(mesh.UVs[i].X, 0f, 1f);
                Assert.InRange(mesh.UVs[i].Y, 0f, 1f);
            }
            else
            {
                Assert.Equal(KitTextures.LetterRimUv, mesh.UVs[i]);
            }
        }

        var letter = KitTextures.Letter(0);
        var rim = letter.GetPixel((int)(KitTextures.LetterRimUv.X * letter.Width), (int)(KitTextures.LetterRimUv.Y * letter.Height));
        // Gold is tested as a range: strong red, medium to strong green and little blue. Small
        // changes of shade pass, but a UV that lands on another part of the tile should not.
        Assert.True(rim.R > 0.8f && rim.G > 0.5f && rim.B < 0.4f, $"rim is {rim}");
    }
}
