using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.Content.SkinLayout;

namespace Mirovel.Game.Content;

/// <summary>
/// The parts of one bus, for a scene builder to turn into nodes under the bus node. Positions are local to the
/// bus node: origin on the ground under the middle of the bus, nose towards +z; about 2.0 wide, 1.95 high
/// (rack included) and 4.5 long (bumpers included).
/// </summary>
public sealed class BusParts
{
    /// <summary>The painted shell; its material is the bus's own, with the skin as main texture (see <see cref="SkinLayout"/>).</summary>
    public required KitPart Body { get; init; }

    public required KitPart Windows { get; init; }

    /// <summary>Bumpers, chassis, mirrors, grille frame and the rear ladder.</summary>
    public required KitPart Trim { get; init; }

    public required KitPart HeadLights { get; init; }

    public required KitPart TailLights { get; init; }

    /// <summary>Roof rack with its luggage.</summary>
    public required KitPart Rack { get; init; }

    /// <summary>Front left, front right, rear left, rear right. Each mesh is centred on its axle (x axis), so a wheel
    /// node placed at <see cref="KitPart.Position"/> spins by turning about its local x.</summary>
    public required KitPart[] Wheels { get; init; }

    /// <summary>Wings and tail planes shown in flight; their material's colour is cycled while flying.</summary>
    public required KitPart Wings { get; init; }

    /// <summary>The translucent bubble shown while recovering after a continue.</summary>
    public required KitPart Bubble { get; init; }

    /// <summary>The bull bar on the nose, shown while the shield is up.</summary>
    public required KitPart BullBar { get; init; }

    /// <summary>A big magnet on the rack, shown while the magnet pulls coins.</summary>
    public required KitPart RoofMagnet { get; init; }

    /// <summary>Flames behind the bus, shown during a boost.</summary>
    public required KitPart BoostFlames { get; init; }

    /// <summary>Everything drawn for the bus in normal driving, body first.</summary>
    public IEnumerable<KitPart> DrivingParts => [Body, Windows, Trim, HeadLights, TailLights, Rack, .. Wheels];
}

/// <summary>Builds the minibus. Meshes are made once and shared; each call gives a fresh body material.</summary>
public static class BusModel
{
    public const float WheelRadius = 0.37f;
    public const float WheelWidth = 0.26f;
    public const float WheelX = 0.87f;
    public const float FrontAxleZ = 1.42f;
    public const float RearAxleZ = -1.42f;

    /// <summary>Centre of the recovery bubble, above the bus's origin.</summary>
    public static readonly Vector3 BubbleCenter = new(0, 1.0f, 0);

    public static Mesh BodyMesh => field ??= BuildBody();

    public static Mesh WindowsMesh => field ??= BuildWindows();

    public static Mesh TrimMesh => field ??= BuildTrim();

    public static Mesh HeadLightsMesh => field ??= BuildHeadLights();

    public static Mesh TailLightsMesh => field ??= BuildTailLights();

    public static Mesh RackMesh => field ??= BuildRack();

    public static Mesh WheelMesh => field ??= BuildWheel();

    public static Mesh WingsMesh => field ??= BuildWings();

    public static Mesh BubbleMesh => field ??= BuildBubble();

    public static Mesh BullBarMesh => field ??= BuildBullBar();

    public static Mesh RoofMagnetMesh => field ??= BuildRoofMagnet();

    public static Mesh FlamesMesh => field ??= BuildFlames();

    /// <summary>The parts of a bus; <paramref name="skin"/> becomes the body's main texture (it can be set later).</summary>
    public static BusParts Build(Texture? skin = null)
    {
        var body = new Material(Color.White, skin, "BusBody");
        var wy = WheelRadius;
        return new BusParts
        {
            Body = new KitPart("Body", BodyMesh, body),
            Windows = new KitPart("Windows", WindowsMesh, KitMaterials.Glass),
            Trim = new KitPart("Trim", TrimMesh, KitMaterials.Painted),
            HeadLights = new KitPart("HeadLights", HeadLightsMesh, KitMaterials.Lamp),
            TailLights = new KitPart("TailLights", TailLightsMesh, KitMaterials.TailLamp),
            Rack = new KitPart("Rack", RackMesh, KitMaterials.Painted),
            Wheels =
            [
                new KitPart("WheelFrontLeft", WheelMesh, KitMaterials.Painted, new Vector3(-WheelX, wy, FrontAxleZ)),
                new KitPart("WheelFrontRight", WheelMesh, KitMaterials.Painted, new Vector3(WheelX, wy, FrontAxleZ)),
                new KitPart("WheelRearLeft", WheelMesh, KitMaterials.Painted, new Vector3(-WheelX, wy, RearAxleZ)),
                new KitPart("WheelRearRight", WheelMesh, KitMaterials.Painted, new Vector3(WheelX, wy, RearAxleZ)),
            ],
            Wings = new KitPart("Wings", WingsMesh, KitMaterials.Wings.Clone()),
            Bubble = new KitPart("Bubble", BubbleMesh, KitMaterials.Bubble, BubbleCenter),
            BullBar = new KitPart("BullBar", BullBarMesh, KitMaterials.Painted),
            RoofMagnet = new KitPart("RoofMagnet", RoofMagnetMesh, KitMaterials.Painted),
            BoostFlames = new KitPart("BoostFlames", FlamesMesh, KitMaterials.Flame),
        };
    }

    // ---- body ---------------------------------------------------------------------------------------------

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        var n = Profile.Length;
        Span<Vector3> pts = stackalloc Vector3[n];
        Span<Vector2> uvs = stackalloc Vector2[n];

        // The two sides.
        foreach (var (face, x) in new[] { (Face.Left, -HalfWidth), (Face.Right, HalfWidth) })
        {
            for (var i = 0; i < n; i++)
            {
                pts[i] = new Vector3(x, Profile[i].Y, Profile[i].X);
                uvs[i] = BodyUv(face, pts[i]);
            }

            b.Polygon(pts, new Vector3(x, 0, 0), Color.White, uvs);
        }

        // The band around: bottom, grille panel, bonnet, windscreen, roof, back.
        Face[] around = [Face.Bottom, Face.Front, Face.Front, Face.Front, Face.Roof, Face.Back];
        for (var i = 0; i < n; i++)
        {
            var p = Profile[i];
            var q = Profile[(i + 1) % n];
            var d = q - p;
            var outward = new Vector3(0, -d.X, d.Y); // profile runs counter-clockwise in (z, y)
            Vector3 a = new(-HalfWidth, p.Y, p.X), bb = new(-HalfWidth, q.Y, q.X), c = new(HalfWidth, q.Y, q.X), dd = new(HalfWidth, p.Y, p.X);
            var face = around[i];
            ReadOnlySpan<Vector2> quv = [BodyUv(face, a), BodyUv(face, bb), BodyUv(face, c), BodyUv(face, dd)];
            b.Quad(a, bb, c, dd, outward, Color.White, quv);
        }

        return b.ToMesh("BusBody");
    }

    private static Mesh BuildWindows()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        const float y0 = 1.10f, y1 = 1.55f;
        var glass = Palette.GlassTint;
        var shine = Palette.GlassShine;
        (float Z0, float Z1)[] panes = [(-2.05f, -1.32f), (-1.22f, -0.49f), (-0.39f, 0.36f)];
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (HalfWidth + 0.006f);
            var outward = new Vector3(side, 0, 0);
            foreach (var (z0, z1) in panes)
            {
                b.Quad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0), outward, glass);
                // A slanted streak of reflected sky.
                var x2 = x + side * 0.002f;
                var s = z0 + (z1 - z0) * 0.25f;
                b.Quad(new(x2, y0 + 0.04f, s), new(x2, y0 + 0.04f, s + 0.12f), new(x2, y1 - 0.04f, s + 0.3f), new(x2, y1 - 0.04f, s + 0.18f), outward, shine);
            }

            // Driver's and passenger's door windows follow the windscreen's slant.
            b.Polygon([new(x, y0, 0.46f), new(x, y0, 1.81f), new(x, y1, 1.48f), new(x, y1, 0.46f)], outward, glass);
        }

        // Windscreen, slightly off the slanted face.
        var sa = ScreenBase;
        var sb = ScreenTop;
        var dir = sb - sa;
        var nrm = Vector3.Normalize(new Vector3(0, -dir.X, dir.Y));
        Vector3 At(float t, float x) => new Vector3(x, sa.Y + dir.Y * t, sa.X + dir.X * t) + nrm * 0.006f;
        b.Quad(At(0.07f, -0.9f), At(0.07f, 0.9f), At(0.93f, 0.86f), At(0.93f, -0.86f), nrm, glass);
        b.Quad(At(0.12f, 0.2f), At(0.12f, 0.38f), At(0.88f, 0.05f), At(0.88f, -0.13f), nrm, shine);

        // Rear window.
        b.Rect(new Vector3(0, (y0 + y1) / 2 + 0.02f, BackZ - 0.006f), -Vector3.UnitZ, 1.5f, y1 - y0 - 0.04f, glass);
        return b.ToMesh("BusWindows");
    }

    private static Mesh BuildTrim()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var chrome = Palette.Chrome;
        var dark = Palette.Dark;

        // Bumpers and chassis.
        b.Box(new Vector3(0, 0.36f, NoseZ + 0.07f), new Vector3(2.06f, 0.16f, 0.14f), chrome);
        b.Box(new Vector3(0, 0.36f, BackZ - 0.07f), new Vector3(2.06f, 0.16f, 0.14f), chrome);
        b.Box(new Vector3(0, 0.24f, 0), new Vector3(1.6f, 0.14f, 4.1f), dark, BoxFaces.All);

        // Grille frame with bars.
        b.Box(new Vector3(0, 0.62f, NoseZ + 0.012f), new Vector3(0.9f, 0.3f, 0.024f), dark);
        for (var i = 0; i < 4; i++)
        {
            b.Box(new Vector3(0, 0.52f + i * 0.066f, NoseZ + 0.03f), new Vector3(0.86f, 0.022f, 0.02f), chrome);
        }

        // Rims around the headlights.
        foreach (var s in new[] { -1f, 1f })
        {
            b.Cylinder(new Vector3(s * 0.72f, 0.7f, NoseZ), 0.14f, 0.02f, 10, Axis.Z, chrome);
        }

        // Wing mirrors on arms.
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * 1.07f, 1.18f, 1.9f), new Vector3(0.16f, 0.03f, 0.03f), dark);
            b.Box(new Vector3(s * 1.16f, 1.24f, 1.9f), new Vector3(0.05f, 0.24f, 0.14f), dark);
        }

        // Ladder up the back to the rack.
        foreach (var x in new[] { 0.5f, 0.78f })
        {
            b.Box(new Vector3(x, 1.18f, BackZ - 0.05f), new Vector3(0.04f, 1.3f, 0.04f), chrome);
        }

        for (var y = 0.68f; y < 1.75f; y += 0.2f)
        {
            b.Box(new Vector3(0.64f, y, BackZ - 0.05f), new Vector3(0.28f, 0.03f, 0.03f), chrome);
        }

        // Door handles and a drip rail along the roof edge.
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * (HalfWidth + 0.01f), 0.9f, 0.62f), new Vector3(0.02f, 0.03f, 0.12f), chrome);
            b.Box(new Vector3(s * (HalfWidth + 0.012f), RoofY - 0.03f, -0.35f), new Vector3(0.024f, 0.03f, 3.7f), chrome);
        }

        return b.ToMesh("BusTrim");
    }

    private static Mesh BuildHeadLights()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        foreach (var s in new[] { -1f, 1f })
        {
            b.Disc(new Vector3(s * 0.72f, 0.7f, NoseZ + 0.024f), 0.11f, 10, Vector3.UnitZ, Color.White);
            b.Disc(new Vector3(s * 0.9f, 0.52f, NoseZ + 0.02f), 0.05f, 6, Vector3.UnitZ, Color.FromHex(0xFFB030));
        }

        return b.ToMesh("BusHeadLights");
    }

    private static Mesh BuildTailLights()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * 0.84f, 0.62f, BackZ - 0.015f), new Vector3(0.2f, 0.24f, 0.03f), Color.White);
            b.Box(new Vector3(s * 0.84f, 0.46f, BackZ - 0.015f), new Vector3(0.2f, 0.07f, 0.03f), Color.FromHex(0xFFC070));
        }

        return b.ToMesh("BusTailLights");
    }

    private static Mesh BuildRack()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var metal = Color.FromHex(0x33363B);
        const float top = RoofY + 0.1f;
        const float z0 = -1.95f, z1 = 1.2f, hx = 0.86f;

        // Frame: side rails, cross bars, posts from the roof to the top rail. The rack is only seen from above
        // and behind, so its bars have no bottom faces; the bus is always in view, so every face counts.
        const BoxFaces seen = BoxFaces.NoBottom;
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * hx, top, (z0 + z1) / 2), new Vector3(0.05f, 0.05f, z1 - z0), metal, seen);
            b.Box(new Vector3(s * hx, top + 0.14f, (z0 + z1) / 2), new Vector3(0.04f, 0.04f, z1 - z0), metal, seen);
            for (var z = z0; z <= z1 + 0.01f; z += (z1 - z0) / 5)
            {
                b.Box(new Vector3(s * hx, (RoofY + top + 0.14f) / 2, z), new Vector3(0.04f, top + 0.14f - RoofY, 0.04f), metal, seen & ~BoxFaces.Top);
            }
        }

        foreach (var z in new[] { z0, z1 })
        {
            b.Box(new Vector3(0, top, z), new Vector3(2 * hx, 0.05f, 0.05f), metal, seen);
            b.Box(new Vector3(0, top + 0.14f, z), new Vector3(2 * hx, 0.04f, 0.04f), metal, seen);
        }

        for (var z = z0 + 0.6f; z < z1; z += 0.6f)
        {
            b.Box(new Vector3(0, top - 0.01f, z), new Vector3(2 * hx, 0.03f, 0.05f), metal, BoxFaces.Top | BoxFaces.Front | BoxFaces.Back);
        }

        // Luggage, kept under 0.2 so the loaded bus stays under two units: suitcases, sacks, a crate, a jerrycan, a rolled mat.
        var y = top + 0.025f;
        b.Block(-0.45f, y, -1.45f, new Vector3(0.62f, 0.2f, 0.8f), Color.FromHex(0xC8382E), top: Color.FromHex(0xE04A3C));
        b.Block(-0.4f, y, 1.0f, new Vector3(0.5f, 0.14f, 0.35f), Color.FromHex(0x2D6FB6));
        b.Blob(new Vector3(0.38f, y + 0.09f, -1.5f), new Vector3(0.36f, 0.12f, 0.42f), 3, 0.1f, Color.FromHex(0xD9C49A), flattenBottom: -0.75f);
        b.Block(0.35f, y, -0.6f, new Vector3(0.7f, 0.19f, 0.62f), Color.FromHex(0xA8743F), top: Color.FromHex(0xBF8A52));
        b.Block(0.35f, y + 0.1f, -0.6f, new Vector3(0.72f, 0.03f, 0.64f), Color.FromHex(0x7E5631));
        b.Blob(new Vector3(-0.4f, y + 0.1f, -0.55f), new Vector3(0.38f, 0.13f, 0.38f), 7, 0.1f, Color.FromHex(0x3E9A4A), flattenBottom: -0.75f);
        b.Block(-0.5f, y, 0.35f, new Vector3(0.22f, 0.18f, 0.34f), Color.FromHex(0xF2C12E));
        b.Block(-0.5f, y + 0.18f, 0.42f, new Vector3(0.06f, 0.02f, 0.1f), Color.FromHex(0x333333));
        b.Cylinder(new Vector3(-0.7f, y + 0.09f, 0.75f), 0.09f, 1.4f, 8, Axis.X, Color.FromHex(0xE8873A), Color.FromHex(0xF6D08A));
        b.Block(0.3f, y, 0.45f, new Vector3(0.8f, 0.12f, 0.7f), Color.FromHex(0x6A4C9C), top: Color.FromHex(0x7F60B0));
        b.Blob(new Vector3(0.3f, y + 0.16f, 0.45f), new Vector3(0.3f, 0.05f, 0.28f), 11, 0.1f, Color.FromHex(0xEDE3CF), flattenBottom: -0.8f);
        return b.ToMesh("BusRack");
    }

    private static Mesh BuildWheel()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var w = WheelWidth;
        b.Cylinder(new Vector3(-w / 2, 0, 0), WheelRadius, w, 12, Axis.X, Palette.Tyre);
        // Hubs on both faces, so the same mesh serves either side: flat discs just off the tyre, since a wheel
        // is only ever seen from its side and from behind, and four of them are always in view.
        foreach (var s in new[] { -1f, 1f })
        {
            var face = s * w / 2;
            b.Disc(new Vector3(face + s * 0.02f, 0, 0), 0.2f, 8, new Vector3(s, 0, 0), Palette.Chrome);
            b.Disc(new Vector3(face + s * 0.035f, 0, 0), 0.08f, 6, new Vector3(s, 0, 0), Color.FromHex(0x9AA0A6));
        }

        return b.ToMesh("BusWheel");
    }

    private static Mesh BuildWings()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var tip = Color.FromHex(0xE0463A);
        foreach (var s in new[] { -1f, 1f })
        {
            // Planform in (x, z), swept back, extruded over a thin thickness.
            ReadOnlySpan<Vector2> wing = [new(s * 0.98f, -0.55f), new(s * 2.7f, -0.4f), new(s * 2.7f, 0.08f), new(s * 0.98f, 0.65f)];
            b.Prism(wing, Axis.Y, 0.92f, 1.0f, Color.White);
            ReadOnlySpan<Vector2> wingTip = [new(s * 2.7f, -0.4f), new(s * 3.1f, -0.36f), new(s * 3.1f, -0.06f), new(s * 2.7f, 0.08f)];
            b.Prism(wingTip, Axis.Y, 0.92f, 1.0f, tip);
            ReadOnlySpan<Vector2> tail = [new(s * 0.98f, -2.2f), new(s * 1.65f, -2.15f), new(s * 1.65f, -1.95f), new(s * 0.98f, -1.7f)];
            b.Prism(tail, Axis.Y, 1.3f, 1.35f, Color.White);
        }

        // Tail fin behind the rack.
        ReadOnlySpan<Vector2> fin = [new(-2.25f, RoofY), new(-1.98f, RoofY), new(-2.1f, RoofY + 0.55f), new(-2.3f, RoofY + 0.55f)];
        b.Prism(fin, Axis.X, -0.03f, 0.03f, tip);
        return b.ToMesh("BusWings");
    }

    private static Mesh BuildBubble()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        b.Sphere(Vector3.Zero, new Vector3(1.9f, 1.5f, 2.9f), 16, 10, Color.White);
        return b.ToMesh("BusBubble");
    }

    private static Mesh BuildBullBar()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var steel = Color.FromHex(0xB8BEC6);
        var z = NoseZ + 0.22f;
        foreach (var x in new[] { -0.85f, -0.3f, 0.3f, 0.85f })
        {
            b.Cylinder(new Vector3(x, 0.2f, z), 0.045f, 0.8f, 6, Axis.Y, steel);
        }

        foreach (var y in new[] { 0.45f, 0.9f })
        {
            b.Cylinder(new Vector3(-1.0f, y, z), 0.05f, 2.0f, 6, Axis.X, steel);
        }

        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * 0.6f, 0.65f, NoseZ + 0.13f), new Vector3(0.06f, 0.06f, 0.18f), steel);
        }

        return b.ToMesh("BusBullBar");
    }

    private static Mesh BuildRoofMagnet()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        var red = Color.FromHex(0xE0302A);
        var steel = Color.FromHex(0xDDE2E8);
        const float y = RoofY + 0.45f;
        // A U standing across the bus, prongs up.
        b.Block(0, y, 0.9f, new Vector3(0.9f, 0.2f, 0.22f), red);
        foreach (var s in new[] { -1f, 1f })
        {
            b.Block(s * 0.35f, y + 0.2f, 0.9f, new Vector3(0.2f, 0.35f, 0.22f), red);
            b.Block(s * 0.35f, y + 0.55f, 0.9f, new Vector3(0.2f, 0.12f, 0.22f), steel);
        }

        b.Block(0, RoofY + 0.1f, 0.9f, new Vector3(0.08f, 0.35f, 0.08f), Palette.Dark);
        return b.ToMesh("BusRoofMagnet");
    }

    private static Mesh BuildFlames()
    {
        var b = new MeshBuilder { FixedUv = Vector2.Zero };
        foreach (var s in new[] { -0.45f, 0.45f })
        {
            b.Frustum(new Vector3(s, 0.4f, BackZ - 0.12f), 0.16f, 0f, -0.9f, 7, Axis.Z, Color.White, bottomCap: true);
            b.Frustum(new Vector3(s, 0.4f, BackZ - 0.13f), 0.09f, 0f, -0.55f, 7, Axis.Z, Color.FromHex(0xFFF2A0), bottomCap: true);
        }

        return b.ToMesh("BusBoostFlames");
    }
}
