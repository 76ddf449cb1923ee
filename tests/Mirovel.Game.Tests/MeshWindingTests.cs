/*
 * Rebuilds each listed mesh without its normals, lets the engine compute them from the triangles
 * and compares them with the builder's own. Computed normals follow the order of a triangle's
 * corners, so a triangle wound the wrong way shows up as a normal pointing the opposite way.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

/// <summary>One winding rule for every mesh: what the builders make and what the renderer assumes agree.</summary>
public class MeshWindingTests
{
    public static TheoryData<string> Meshes() => new(s_meshes.Keys);

    /// <summary>
    /// Holds functions, not meshes: a mesh is fetched only when its own row runs, and the key
    /// doubles as the row's name.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> s_meshes = new()
    {
        ["SignPole"] = () => RoadProps.SignPole,
        ["PharmacyCross"] = () => RoadProps.PharmacyCross,
        ["Kiosk"] = () => RoadProps.Kiosk,
        ["Bin"] = () => RoadProps.Bin,
        ["BusBay"] = () => RoadProps.BusBay,
        ["BusBody"] = () => BusModel.BodyMesh,
        ["RoadAsphalt"] = () => RoadKit.AsphaltMesh,
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void The_normals_a_renderer_computes_for_a_mesh_without_them_are_those_the_builder_gave(string name)
    {
        var built = s_meshes[name]();
        MeshChecks.AssertWellFormed(built);
        var bare = new Mesh(name) { Vertices = built.Vertices, Triangles = built.Triangles };

        var computed = bare.ComputeNormals();

        for (var i = 0; i < computed.Length; i++)
        {
            // For unit vectors 0.98 allows about 11 degrees of difference, while a reversed
            // triangle would give a value near -1.
            Assert.True(Vector3.Dot(computed[i], built.Normals[i]) > 0.98f, $"{name}: vertex {i} gets a normal {computed[i]} against {built.Normals[i]}");
        }
    }
}
