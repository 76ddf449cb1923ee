using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>The few road pieces the content kits do not carry: a spinning pharmacy cross, a kiosk, a bin, the bus bay.</summary>
internal static class RoadProps
{
    /// <summary>A green cross on a pole, the cross centred 3.6 up so it can spin on its own node.</summary>
    public static Mesh SignPole => field ??= new ShapeBuilder().Block(0, 0, 0, 0.1f, 3.2f, 0.1f, Palette.Metal).Build("PharmacyPole");

    public static Mesh PharmacyCross => field ??= new ShapeBuilder()
        .Block(0, -0.5f, 0, 0.15f, 1f, 0.34f, Color.FromHex(0x2BB24C))
        .Block(0, -0.17f, 0, 0.15f, 0.34f, 1f, Color.FromHex(0x2BB24C))
        .Build("PharmacyCross");

    public static Mesh Kiosk => field ??= new ShapeBuilder()
        .Block(0, 0, 0, 1.8f, 2.3f, 1.8f, Color.FromHex(0xF6C32B))
        .Block(0, 2.3f, 0, 2.3f, 0.2f, 2.3f, Color.FromHex(0xD8352A))
        .Box(new Vector3(-0.5f, 0.9f, 0.9f), new Vector3(0.5f, 1.8f, 0.92f), Palette.GlassTint)
        .Build("Kiosk");

    public static Mesh Bin => field ??= new ShapeBuilder()
        .Prism(0, 0, 0, 0.3f, 0.34f, 0.9f, 8, Color.FromHex(0x2E8B57))
        .Prism(0, 0.9f, 0, 0.36f, 0.3f, 0.08f, 8, Palette.Dark)
        .Build("Bin");

    /// <summary>The yellow outline of a bus bay along the +x edge of the road, a hair above the asphalt.</summary>
    public static Mesh BusBay => field ??= new ShapeBuilder()
        .Box(new Vector3(1.3f, 0.004f, 1f), new Vector3(1.42f, 0.012f, 7f), Palette.Gold)
        .Box(new Vector3(1.3f, 0.004f, 1f), new Vector3(2.75f, 0.012f, 1.12f), Palette.Gold)
        .Box(new Vector3(1.3f, 0.004f, 6.88f), new Vector3(2.75f, 0.012f, 7f), Palette.Gold)
        .Build("BusBay");
}
