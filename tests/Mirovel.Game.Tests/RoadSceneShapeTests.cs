/*
 * Checks the geometry that ShapeBuilder produces, without a scene or a runtime. Shapes names the
 * cases and Make turns each name into a mesh and a point inside it, from which the winding test
 * measures outwards. A second test joins two shapes in one mesh and checks that the vertex arrays
 * match in length, the indices stay in range and the scale is applied.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game.Tests;

public class RoadSceneShapeTests
{
    public static TheoryData<string> Shapes() => new() { "box", "box-with-bottom", "gable", "prism", "tapered", "cone" };

    /// <summary>
    /// The centre must lie strictly inside the shape. For the first box it is the midpoint of the
    /// corners: (1+4)/2 = 2.5, (2+6)/2 = 4, (3+5)/2 = 4. The last arm catches every other name, so
    /// a name added to Shapes without its own arm is tested as a cone.
    /// </summary>
    private static (Mesh Mesh, Vector3 Centre) Make(string shape) => shape switch
    {
        "box" => (new ShapeBuilder().Box(new Vector3(1, 2, 3), new Vector3(4, 6, 5), Color.White).Build(shape), new Vector3(2.5f, 4, 4)),
        "box-with-bottom" => (new ShapeBuilder().Box(new Vector3(-1), new Vector3(1), Color.White, bottom: true).Build(shape), Vector3.Zero),
        "gable" => (new ShapeBuilder().GableRoof(2, 1, -1, 4, 2, 3, Color.White).Build(shape), new Vector3(2, 1.5f, -1)),
        "prism" => (new ShapeBuilder().Prism(1, 0, 1, 1, 1, 2, 7, Color.White).Build(shape), new Vector3(1, 1, 1)),
        "tapered" => (new ShapeBuilder().Prism(0, 0, 0, 2, 1, 1, 5, Color.White).Build(shape), new Vector3(0, 0.5f, 0)),
        _ => (new ShapeBuilder().Cone(0, 1, 0, 1, 2, 6, Color.White).Build(shape), new Vector3(0, 1.5f, 0)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_as_the_mesh_builder_does_and_face_outwards(string shape)
    {
        var (mesh, centre) = Make(shape);

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Triangles[t]], mesh.Vertices[mesh.Triangles[t + 1]], mesh.Vertices[mesh.Triangles[t + 2]]);
            var winding = MeshBuilder.WindingNormal(a, b, c);
            // In a convex shape an inner point lies behind every face, so the normal and the line
            // from that point to the triangle's middle must agree in direction. On the first box's
            // top, y goes from 4 to 6, and an upward normal gives 2.
            Assert.True(Vector3.Dot(winding, (a + b + c) / 3 - centre) > 0, $"{shape}: triangle {t / 3} faces inwards");
            Assert.True(Vector3.Distance(winding, mesh.Normals[mesh.Triangles[t]]) < 1e-5f, $"{shape}: triangle {t / 3} normal");
        }
    }

    [Fact]
    public void Every_vertex_has_a_normal_colour_and_texture_place()
    {
        var mesh = new ShapeBuilder().Box(Vector3.Zero, Vector3.One, Color.Red).Cone(0, 1, 0, 1, 1, 5, Color.Blue).Build("m", 0.5f);

        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        // Unscaled, the box reaches 1 on x and z, and the cone standing on y = 1 reaches y = 2;
        // half of (1, 2, 1) is the expected corner.
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), mesh.Bounds.Max); // built at half size
    }
}
