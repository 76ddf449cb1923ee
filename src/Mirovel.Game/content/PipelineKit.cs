/*
 * Supplies three meshes assembled from coloured boxes and a cylinder. Each property builds its
 * mesh on first read and keeps it in its backing field, so later reads share that one instance.
 * The box and the wheel go through a helper that makes a builder, runs a delegate on it and names
 * the result, while the bus body fills its own builder piece by piece.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>The meshes of the rendering pipeline's test picture: a unit box, a plain bus body and its wheel.</summary>
internal static class PipelineKit
{
    /// <summary>A white box of size 1 centred on the origin; scale its node to size it.</summary>
    public static Mesh UnitBox => field ??= Build("unit box", b => b.Box(Vector3.Zero, Vector3.One, Color.White));

    public static Mesh BusBody => field ??= BuildBody();

    public static Mesh Wheel => field ??= Build("wheel", b => b.Cylinder(new Vector3(-0.15f, 0f, 0f), 0.42f, 0.3f, 10, Axis.X, Color.FromHex(0x222222)));

    private static Mesh Build(string name, Action<MeshBuilder> parts)
    {
        var builder = new MeshBuilder();
        parts(builder);
        return builder.ToMesh(name);
    }

    private static Mesh BuildBody()
    {
        var body = new MeshBuilder();
        var paint = Color.FromHex(0xFFC21A);
        var stripe = Color.FromHex(0x1E88E5);
        var glass = Color.FromHex(0x1B2A49);
        body.Box(new Vector3(0f, 1.25f, 0f), new Vector3(2.1f, 1.7f, 4.8f), paint);
        // The stripe is 0.04 wider and longer than the body, so it stands 0.02 proud and its faces
        // do not coincide with the paint.
        body.Box(new Vector3(0f, 0.72f, 0f), new Vector3(2.14f, 0.22f, 4.84f), stripe);
        body.Box(new Vector3(0f, 2.18f, -0.2f), new Vector3(1.9f, 0.18f, 4f), Color.White);
        body.Box(new Vector3(0f, 1.55f, 2.41f), new Vector3(1.8f, 0.7f, 0.04f), glass);
        body.Box(new Vector3(0f, 1.55f, -2.41f), new Vector3(1.7f, 0.55f, 0.04f), glass);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var w = 0; w < 4; w++)
            {
                // Window centres fall at z 1.5, 0.45, -0.6 and -1.65, leaving 0.25 between panes
                // 0.8 long.
                body.Box(new Vector3(side * 1.06f, 1.6f, 1.5f - w * 1.05f), new Vector3(0.04f, 0.55f, 0.8f), glass);
            }

            body.Box(new Vector3(side * 0.65f, 0.75f, 2.42f), new Vector3(0.35f, 0.2f, 0.04f), Color.FromHex(0xFFF6C8));
            body.Box(new Vector3(side * 0.75f, 0.75f, -2.42f), new Vector3(0.3f, 0.2f, 0.04f), Color.FromHex(0xD32F2F));
        }

        return body.ToMesh("bus body");
    }
}
