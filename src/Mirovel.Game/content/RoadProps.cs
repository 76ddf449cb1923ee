using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>The few road pieces the kits do not carry: a spinning pharmacy cross, a kiosk, a bin, the bus bay.</summary>
internal static class RoadProps
{
    /// <summary>A pole for the green cross, which is centred 3.6 up so it can spin on its own node.</summary>
    public static Mesh SignPole => field ??= Build("PharmacyPole", b => b.Block(0, 0, 0, new Vector3(0.1f, 3.2f, 0.1f), Palette.Metal));

    public static Mesh PharmacyCross => field ??= Build("PharmacyCross", b =>
    {
        b.Block(0, -0.5f, 0, new Vector3(0.15f, 1f, 0.34f), Color.FromHex(0x2BB24C));
        b.Block(0, -0.17f, 0, new Vector3(0.15f, 0.34f, 1f), Color.FromHex(0x2BB24C));
    });

    public static Mesh Kiosk => field ??= Build("Kiosk", b =>
    {
        b.Block(0, 0, 0, new Vector3(1.8f, 2.3f, 1.8f), Color.FromHex(0xF6C32B));
        b.Block(0, 2.3f, 0, new Vector3(2.3f, 0.2f, 2.3f), Color.FromHex(0xD8352A));
        Between(b, new Vector3(-0.5f, 0.9f, 0.9f), new Vector3(0.5f, 1.8f, 0.92f), Palette.GlassTint);
    });

    public static Mesh Bin => field ??= Build("Bin", b =>
    {
        b.Frustum(Vector3.Zero, 0.3f, 0.34f, 0.9f, 8, Axis.Y, Color.FromHex(0x2E8B57), bottomCap: false);
        b.Frustum(new Vector3(0, 0.9f, 0), 0.36f, 0.3f, 0.08f, 8, Axis.Y, Palette.Dark, bottomCap: false);
    });

    /// <summary>The yellow outline of a bus bay along the +x edge of the road, a hair above the asphalt.</summary>
    public static Mesh BusBay => field ??= Build("BusBay", b =>
    {
        Between(b, new Vector3(1.3f, 0.004f, 1f), new Vector3(1.42f, 0.012f, 7f), Palette.Gold);
        Between(b, new Vector3(1.3f, 0.004f, 1f), new Vector3(2.75f, 0.012f, 1.12f), Palette.Gold);
        Between(b, new Vector3(1.3f, 0.004f, 6.88f), new Vector3(2.75f, 0.012f, 7f), Palette.Gold);
    });

    /// <summary>An advertising board's two posts and frame, 4 wide, its panel from 2 to 4.2 up, along z.</summary>
    public static Mesh AdBoard => field ??= Build("AdBoard", b =>
    {
        b.Block(0, 0, -1.7f, new Vector3(0.15f, 2.1f, 0.15f), Palette.Metal);
        b.Block(0, 0, 1.7f, new Vector3(0.15f, 2.1f, 0.15f), Palette.Metal);
        b.Block(0, 1.95f, 0, new Vector3(0.12f, 2.3f, 4.3f), Palette.Metal);
    });

    /// <summary>The poster of an advertising board: a 4 × 2 picture on both faces of the frame (the texture's 2:1).</summary>
    public static Mesh AdPoster => field ??= Build("AdPoster", b =>
    {
        b.Rect(new Vector3(-0.07f, 3.1f, 0f), -Vector3.UnitX, 4f, 2f);
        b.Rect(new Vector3(0.07f, 3.1f, 0f), Vector3.UnitX, 4f, 2f);
    });

    private static Mesh Build(string name, Action<MeshBuilder> parts)
    {
        var builder = new MeshBuilder();
        parts(builder);
        return builder.ToMesh(name);
    }

    /// <summary>An axis-aligned box between two corners, without its bottom face.</summary>
    private static void Between(MeshBuilder b, Vector3 min, Vector3 max, Color color) =>
        b.Box((min + max) * 0.5f, max - min, color, BoxFaces.NoBottom);
}
