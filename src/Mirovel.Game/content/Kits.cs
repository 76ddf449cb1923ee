using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The meshes that make a random building: parallel arrays, one entry per style, and the heights at which
/// the floors stack. Every style shares the heights, so any style can be drawn with the same layout.
/// Building space: front towards +z, footprint centred on the origin, ground at y = 0.
/// </summary>
public sealed record BuildingSet(
    string Name,
    Mesh[] BaseMeshes,
    Mesh[] FloorMeshes,
    Mesh[] TopMeshes,
    float FloorStartHeight,
    float FloorHeight,
    int MinFloors,
    int MaxFloors,
    Material BaseMaterial,
    Material FloorMaterial,
    Material TopMaterial,
    Texture[] FloorTextures,
    Vector2 Footprint);

/// <summary>
/// Tree meshes for random tree choice: each mesh is modelled at 1/<see cref="Scales"/>[i] of its size in the
/// world, since the tree node is scaled by that factor when its mesh is chosen.
/// </summary>
public sealed record TreeSet(string Name, Mesh[] Meshes, float[] Scales, Material Material);

/// <summary>Helpers shared by the kits.</summary>
public static class Kits
{
    /// <summary>The scale factors of random trees, one per mesh.</summary>
    public static readonly float[] TreeScales = [40f, 30f, 25f];

    /// <summary>Builds a vertex-coloured mesh (all UVs on one texel, as the shared material has no texture).</summary>
    public static Mesh Build(string name, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        draw(b);
        return b.ToMesh(name);
    }

    public static KitModel Model(string name, Mesh mesh) => new(name, new KitPart(name, mesh, KitMaterials.Painted));

    /// <summary>Builds both verges of a chunk: the right one drawn by <paramref name="side"/>, the left one its mirror.</summary>
    public static Mesh Verge(string name, Action<MeshBuilder> side, bool right)
    {
        return Build(name, b =>
        {
            if (right)
            {
                side(b);
            }
            else
            {
                using (b.Push(Matrix4x4.CreateScale(-1, 1, 1)))
                {
                    side(b);
                }
            }
        });
    }

    /// <summary>Draws a tree at its real size into a mesh shrunk by the tree scale.</summary>
    public static Mesh Tree(string name, float scale, Action<MeshBuilder> draw) => Build(name, b =>
    {
        using (b.Push(Matrix4x4.CreateScale(1f / scale)))
        {
            draw(b);
        }
    });

    /// <summary>A wall panel between two points on the ground (x, z), of a height and thickness, facing both ways.</summary>
    public static void Wall(MeshBuilder b, Vector2 from, Vector2 to, float y0, float height, float thickness, Color c, Color? top = null)
    {
        var d = to - from;
        var len = d.Length();
        var mid = (from + to) / 2;
        var yaw = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg - 90f;
        using (b.At(new Vector3(mid.X, y0, mid.Y), yaw))
        {
            b.Block(0, 0, 0, new Vector3(len, height, thickness), c, top: top);
        }
    }

    /// <summary>Pick from an array by a repeatable index.</summary>
    public static T Pick<T>(T[] items, int i) => items[((i % items.Length) + items.Length) % items.Length];
}
