using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Road pieces for one chunk. Chunk space: the chunk runs from z = 0 to z = 8 (<see cref="ChunkLength"/>), the
/// road is centred on x = 0 and its surface is y = 0. The asphalt spans x −3..3; the lanes the bus and the
/// obstacles use lie at x −2..2. Verges start at the asphalt's edge and reach out to x ±<see cref="GroundReach"/>.
/// </summary>
public static class RoadKit
{
    public const float ChunkLength = 8f;
    public const float HalfWidth = 3f;
    public const float GroundReach = 40f;

    /// <summary>Local x of the obstacle lanes (−2, −1, 0, 1, 2).</summary>
    public static readonly float[] LaneX = [-2f, -1f, 0f, 1f, 2f];

    /// <summary>Asphalt with dashed lane marks at x = ±1, solid edge lines and a few tar patches.</summary>
    public static KitModel Asphalt => field ??= new KitModel("Asphalt", new KitPart("Asphalt", AsphaltMesh, KitMaterials.Painted));

    public static Mesh AsphaltMesh => field ??= Kits.Build("RoadAsphalt", b =>
    {
        b.Quad(new(-HalfWidth, 0, 0), new(HalfWidth, 0, 0), new(HalfWidth, 0, ChunkLength), new(-HalfWidth, 0, ChunkLength), Vector3.UnitY, Palette.Asphalt);
        // Edges of the slab, seen where a verge sits lower than the road.
        foreach (var s in new[] { -1f, 1f })
        {
            b.Quad(new(s * HalfWidth, -0.3f, 0), new(s * HalfWidth, 0, 0), new(s * HalfWidth, 0, ChunkLength), new(s * HalfWidth, -0.3f, ChunkLength), new Vector3(s, 0, 0), Palette.Shade(Palette.Asphalt, 0.8f));
        }

        RoadLines(b, 0.005f);
        b.Quad(new(-1.9f, 0.003f, 5.3f), new(-0.6f, 0.003f, 5.1f), new(-0.4f, 0.003f, 6.4f), new(-1.6f, 0.003f, 6.6f), Vector3.UnitY, Palette.AsphaltWorn);
        b.Quad(new(1.3f, 0.003f, 1.1f), new(2.4f, 0.003f, 1.4f), new(2.2f, 0.003f, 2.0f), new(1.2f, 0.003f, 1.8f), Vector3.UnitY, Palette.AsphaltWorn);
    });

    /// <summary>Lane marks over a road surface at height y.</summary>
    public static void RoadLines(MeshBuilder b, float y)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            for (var z = 1f; z < ChunkLength; z += 4f)
            {
                b.Quad(new(x - 0.06f, y, z), new(x + 0.06f, y, z), new(x + 0.06f, y, z + 2f), new(x - 0.06f, y, z + 2f), Vector3.UnitY, Palette.LaneWhite);
            }
        }

        foreach (var x in new[] { -2.82f, 2.82f })
        {
            b.Quad(new(x - 0.05f, y, 0), new(x + 0.05f, y, 0), new(x + 0.05f, y, ChunkLength), new(x - 0.05f, y, ChunkLength), Vector3.UnitY, Palette.LaneWhite);
        }
    }

    /// <summary>Red and white kerb stones along x = ±3 (side −1 or +1), one stone a unit.</summary>
    public static void Kerb(MeshBuilder b, float side, float height, Color a, Color c)
    {
        for (var i = 0; i < (int)ChunkLength; i++)
        {
            var box = new Vector3(side * (HalfWidth + 0.13f), height / 2 - 0.05f, i + 0.5f);
            b.Box(box, new Vector3(0.26f, height + 0.1f, 1f), i % 2 == 0 ? a : c, BoxFaces.Top | (side > 0 ? BoxFaces.Left : BoxFaces.Right));
        }
    }

    /// <summary>A flat strip of ground from x0 to x1 (both on one side) at height y, split into tiles of alternating shade.</summary>
    public static void Strip(MeshBuilder b, float x0, float x1, float y, Color a, Color? c = null, float tile = ChunkLength)
    {
        var lo = MathF.Min(x0, x1);
        var hi = MathF.Max(x0, x1);
        var n = 0;
        for (var z = 0f; z < ChunkLength - 1e-3f; z += tile, n++)
        {
            var z1 = MathF.Min(ChunkLength, z + tile);
            b.Quad(new(lo, y, z), new(hi, y, z), new(hi, y, z1), new(lo, y, z1), Vector3.UnitY, n % 2 == 0 || c == null ? a : c.Value);
        }
    }

    /// <summary>The vertical face at x from y0 up to y1 facing towards the road (side −1 or +1 is where it stands).</summary>
    public static void Step(MeshBuilder b, float x, float y0, float y1, float side, Color c) =>
        b.Quad(new(x, y0, 0), new(x, y1, 0), new(x, y1, ChunkLength), new(x, y0, ChunkLength), new Vector3(-side, 0, 0), c);
}
