using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The river town: colourful two-storey houses with wooden balconies, palm trees, painted fishing boats, the
/// river (along the road or crossing it) and a steel bridge over it. Models face +z; chunk pieces (verges,
/// river, bridge) use the road's chunk space (z 0..8, road along z).
/// </summary>
public static class StLouisKit
{
    public static KitModel VergeLeft => field ??= Kits.Model("StLouisVergeLeft", Kits.Verge("StLouisVergeLeft", Verge, false));

    public static KitModel VergeRight => field ??= Kits.Model("StLouisVergeRight", Kits.Verge("StLouisVergeRight", Verge, true));

    /// <summary>Quay and water along the right side of the road from x = 6.5 outwards.</summary>
    public static KitModel RiverSideRight => field ??= Kits.Model("RiverSideRight", Kits.Verge("RiverSideRight", RiverSide, true));

    public static KitModel RiverSideLeft => field ??= Kits.Model("RiverSideLeft", Kits.Verge("RiverSideLeft", RiverSide, false));

    /// <summary>The river crossing a chunk under the road: banks and water across the whole width (no asphalt; see <see cref="Bridge"/>).</summary>
    public static KitModel RiverCrossing => field ??= Kits.Model("RiverCrossing", Kits.Build("RiverCrossing", b =>
    {
        const float reach = RoadKit.GroundReach, w = -1.4f;
        b.Quad(new(-reach, w, 0.8f), new(reach, w, 0.8f), new(reach, w, 7.2f), new(-reach, w, 7.2f), Vector3.UnitY, Palette.WaterBlue);
        for (var i = 0; i < 6; i++)
        {
            var x = -18f + i * 7f;
            b.Quad(new(x, w + 0.01f, 3f + (i % 2)), new(x + 2.4f, w + 0.01f, 3f + (i % 2)), new(x + 2.4f, w + 0.01f, 3.2f + (i % 2)), new(x, w + 0.01f, 3.2f + (i % 2)), Vector3.UnitY, Palette.WaterLight);
        }

        // Sloping banks at both ends of the chunk.
        b.Quad(new(-reach, 0, 0), new(reach, 0, 0), new(reach, w, 0.8f), new(-reach, w, 0.8f), new Vector3(0, 1, 1), Palette.Sand);
        b.Quad(new(-reach, w, 7.2f), new(reach, w, 7.2f), new(reach, 0, 8f), new(-reach, 0, 8f), new Vector3(0, 1, -1), Palette.Sand);
    }));

    /// <summary>One chunk of the steel bridge: deck with lane marks and sidewalks, truss sides, a pier.</summary>
    public static KitModel Bridge => field ??= Kits.Model("Bridge", Kits.Build("Bridge", b =>
    {
        const float len = RoadKit.ChunkLength;
        b.Box(new Vector3(0, -0.3f, len / 2), new Vector3(8.4f, 0.6f, len), Color.FromHex(0x6E737A), BoxFaces.All & ~BoxFaces.Front & ~BoxFaces.Back, Palette.Asphalt);
        RoadKit.RoadLines(b, 0.005f);
        var steel = Color.FromHex(0xA9B3BD);
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(s * 3.6f, 0.1f, len / 2), new Vector3(1.2f, 0.2f, len), Palette.Pavement, BoxFaces.NoBottom);
            var x = s * 4.15f;
            b.Box(new Vector3(x, 0.35f, len / 2), new Vector3(0.25f, 0.3f, len), steel);
            b.Box(new Vector3(x, 3.2f, len / 2), new Vector3(0.25f, 0.3f, len), steel);
            for (var k = 0; k <= 2; k++)
            {
                b.Box(new Vector3(x, 1.8f, k * 4f), new Vector3(0.25f, 2.9f, 0.25f), steel, BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Top);
            }

            // Diagonals of the truss.
            foreach (var (z0, z1) in new[] { (0f, 4f), (8f, 4f) })
            {
                var d = new Vector2(z1 - z0, 2.9f);
                var angle = MathF.Atan2(d.X, d.Y);
                using (b.Push(Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(x, 0.35f, z0)))
                {
                    b.Box(new Vector3(0, d.Length() / 2, 0), new Vector3(0.18f, d.Length(), 0.18f), Palette.Shade(steel, 0.9f), BoxFaces.All & ~BoxFaces.Bottom & ~BoxFaces.Top);
                }
            }

            b.Box(new Vector3(x, 1.05f, len / 2), new Vector3(0.1f, 0.08f, len), steel);
        }

        // Cross beams overhead and a pier into the water.
        b.Box(new Vector3(0, 3.3f, 4f), new Vector3(8.3f, 0.25f, 0.25f), steel);
        b.Box(new Vector3(0, -2.1f, 4f), new Vector3(7f, 3f, 1.4f), Palette.Concrete, BoxFaces.NoBottom & ~BoxFaces.Top);
    }));

    /// <summary>Two-storey houses with balconies: ochre with green shutters, pink with blue, sky blue with a tiled roof.</summary>
    public static KitModel[] Houses => field ??= [House(0), House(1), House(2)];

    /// <summary>Palms for random tree choice (tall, leaning, short), modelled at 1/40, 1/30, 1/25 of their size.</summary>
    public static TreeSet Palms => field ??= new TreeSet(
        "Palms",
        [
            TreePalm("PalmTall", 0, 7.5f, 0.4f, 1),
            TreePalm("PalmLeaning", 1, 6f, 1.6f, 2),
            TreePalm("PalmShort", 2, 4.5f, 0.6f, 3),
        ],
        Kits.TreeScales,
        KitMaterials.Painted);

    /// <summary>A palm of the random tree set, with its hand-made far shape.</summary>
    private static Mesh TreePalm(string name, int look, float height, float lean, int seed)
    {
        var mesh = Kits.Tree(name, Kits.TreeScales[look], b => DrawPalm(b, height, lean, seed));
        mesh.FarLevel = Kits.Tree(name + "Far", Kits.TreeScales[look], b => DrawFarPalm(b, height, lean, seed));
        return mesh;
    }

    /// <summary>A palm at full size (about 7 high), for placing by hand.</summary>
    public static KitModel Palm => field ??= Kits.Model("Palm", Kits.Build("Palm", b => DrawPalm(b, 7f, 0.8f, 4)));

    /// <summary>A painted fishing boat (about 7 long along z), afloat at y = 0.</summary>
    public static KitModel Pirogue => field ??= Kits.Model("Pirogue", Kits.Build("Pirogue", BuildPirogue));

    private static void Verge(MeshBuilder b)
    {
        RoadKit.Kerb(b, 1, 0.18f, Color.FromHex(0xF6C32B), Palette.KerbWhite);
        RoadKit.Strip(b, 3.26f, 6f, 0.15f, Color.FromHex(0xC97B5A), Color.FromHex(0xB86D4E), 1f);
        RoadKit.Step(b, 6f, 0.02f, 0.15f, -1, Color.FromHex(0xA86048));
        RoadKit.Strip(b, 6f, RoadKit.GroundReach, 0.02f, Palette.Sand);
    }

    private static void RiverSide(MeshBuilder b)
    {
        RoadKit.Kerb(b, 1, 0.18f, Color.FromHex(0xF6C32B), Palette.KerbWhite);
        RoadKit.Strip(b, 3.26f, 6.5f, 0.15f, Color.FromHex(0xC97B5A), Color.FromHex(0xB86D4E), 1f);
        // Quay wall with a low railing, then the water.
        b.Box(new Vector3(6.7f, -0.6f, 4f), new Vector3(0.4f, 1.5f, 8f), Palette.Concrete, BoxFaces.Top | BoxFaces.Right | BoxFaces.Left);
        for (var z = 0.5f; z < 8f; z += 2f)
        {
            b.Block(6.7f, 0.15f, z, new Vector3(0.12f, 0.8f, 0.12f), Color.FromHex(0xF7F1E3));
        }

        b.Box(new Vector3(6.7f, 0.9f, 4f), new Vector3(0.1f, 0.08f, 8f), Color.FromHex(0xF7F1E3));
        RoadKit.Strip(b, 6.9f, RoadKit.GroundReach, -1.2f, Palette.WaterBlue);
        b.Quad(new(10f, -1.19f, 2f), new(13f, -1.19f, 2f), new(13f, -1.19f, 2.2f), new(10f, -1.19f, 2.2f), Vector3.UnitY, Palette.WaterLight);
        b.Quad(new(16f, -1.19f, 6f), new(20f, -1.19f, 6f), new(20f, -1.19f, 6.2f), new(16f, -1.19f, 6.2f), Vector3.UnitY, Palette.WaterLight);
    }

    private static readonly (uint Wall, uint Shutter, bool Tiles)[] s_houses =
    [
        (0xF2B441, 0x2E9E5B, false),
        (0xE89AB5, 0x1E7FCB, false),
        (0x8FC9E0, 0x7A5230, true),
    ];

    private static KitModel House(int variant)
    {
        var (wallHex, shutterHex, tiles) = s_houses[variant];
        var wall = Color.FromHex(wallHex);
        var shutter = Color.FromHex(shutterHex);
        var wood = Color.FromHex(0x6B4A2E);
        var white = Color.FromHex(0xF7F1E3);
        var mesh = Kits.Build("StLouisHouse" + variant, b =>
        {
            const float w = 7f, d = 6f, h1 = 3.2f, h2 = 3f;
            b.Block(0, 0, 0, new Vector3(w, h1 + h2, d), wall, top: Color.FromHex(0xA59E92));
            b.Box(new Vector3(0, 0.3f, 0), new Vector3(w + 0.04f, 0.6f, d + 0.04f), Palette.Shade(wall, 0.8f), BoxFaces.NoBottom & ~BoxFaces.Top);
            b.Box(new Vector3(0, h1, 0), new Vector3(w + 0.1f, 0.12f, d + 0.1f), white, BoxFaces.NoBottom);
            // Ground floor: arched-looking doors with white surrounds.
            for (var i = 0; i < 3; i++)
            {
                var x = -2.3f + i * 2.3f;
                b.Box(new Vector3(x, 1.2f, d / 2 + 0.01f), new Vector3(1.3f, 2.4f, 0.02f), white, BoxFaces.Front);
                b.Box(new Vector3(x, 1.1f, d / 2 + 0.03f), new Vector3(1.0f, 2.1f, 0.02f), i == 1 ? wood : shutter, BoxFaces.Front);
                b.Box(new Vector3(x, 1.1f, d / 2 + 0.045f), new Vector3(0.04f, 2.1f, 0.01f), Palette.Shade(wood, 0.7f), BoxFaces.Front);
            }

            // Upper floor: shuttered windows behind a balcony on brackets.
            for (var i = 0; i < 3; i++)
            {
                var x = -2.3f + i * 2.3f;
                b.Box(new Vector3(x, h1 + 1.35f, d / 2 + 0.01f), new Vector3(1.0f, 1.9f, 0.02f), Palette.GlassTint, BoxFaces.Front);
                b.Box(new Vector3(x - 0.75f, h1 + 1.35f, d / 2 + 0.03f), new Vector3(0.5f, 1.9f, 0.04f), shutter, BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
                b.Box(new Vector3(x + 0.75f, h1 + 1.35f, d / 2 + 0.03f), new Vector3(0.5f, 1.9f, 0.04f), shutter, BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
            }

            b.Box(new Vector3(0, h1 + 0.06f, d / 2 + 0.6f), new Vector3(w - 0.4f, 0.12f, 1.2f), wood);
            b.Box(new Vector3(0, h1 + 0.95f, d / 2 + 1.17f), new Vector3(w - 0.4f, 0.08f, 0.08f), wood);
            for (var x = -3.2f; x <= 3.21f; x += 0.4f)
            {
                b.Block(x, h1 + 0.12f, d / 2 + 1.17f, new Vector3(0.05f, 0.8f, 0.05f), white, BoxFaces.Front | BoxFaces.Left | BoxFaces.Right);
            }

            foreach (var x in new[] { -3.2f, 3.2f })
            {
                b.Box(new Vector3(x, h1 + 0.5f, d / 2 + 0.6f), new Vector3(0.06f, 0.8f, 1.1f), wood, BoxFaces.Left | BoxFaces.Right | BoxFaces.Top);
                b.Prism([new(d / 2, h1 - 0.7f), new(d / 2 + 1.0f, h1), new(d / 2, h1)], Axis.X, x - 0.06f, x + 0.06f, wood);
            }

            if (tiles)
            {
                b.HipRoof(new Vector3(0, h1 + h2, 0), w + 0.6f, d + 0.6f, 1.8f, 2.5f, Color.FromHex(0xC4562F));
            }
            else
            {
                b.Box(new Vector3(0, h1 + h2 + 0.25f, 0), new Vector3(w + 0.1f, 0.5f, d + 0.1f), white, BoxFaces.NoBottom);
                b.Box(new Vector3(0, h1 + h2 + 0.55f, d / 2 - 0.1f), new Vector3(w + 0.1f, 0.1f, 0.2f), Palette.Shade(wall, 0.85f));
            }
        });
        return Kits.Model("StLouisHouse" + variant, mesh);
    }

    /// <summary>A palm of a height whose trunk curves over by <paramref name="lean"/> towards +x.</summary>
    public static void DrawPalm(MeshBuilder b, float height, float lean, int seed)
    {
        var bark = Color.FromHex(0x9C7A56);
        const int segments = 4;
        var prev = Vector3.Zero;
        for (var i = 1; i <= segments; i++)
        {
            var t = (float)i / segments;
            var p = new Vector3(lean * t * t, height * t, 0);
            // Each segment's top sits inside the wider foot of the next: only the last one needs its cap.
            CountryKit.Branch(b, prev, p, 0.26f - 0.1f * (t - 0.2f), 0.2f - 0.08f * t, i % 2 == 0 ? bark : Palette.Shade(bark, 0.88f), topCap: i == segments);
            prev = p;
        }

        // Fronds: drooping two-part blades around the crown.
        var top = prev;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.Tau / 8 + MathBuilderJitter(seed, k);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = Vector3.Cross(Vector3.UnitY, dir);
            var mid = top + dir * 1.4f + new Vector3(0, 0.35f, 0);
            var tip = top + dir * 2.6f + new Vector3(0, -0.7f, 0);
            var green = k % 2 == 0 ? Palette.Leaf : Palette.LeafLight;
            Blade(b, top, mid, side * 0.35f, green);
            Blade(b, mid, tip, side * 0.3f, Palette.Shade(green, 0.9f));
        }

        // Two coconuts, eight faces each: palms line every street, and at their size more faces show nothing more.
        for (var k = 0; k < 2; k++)
        {
            var a = k * 3.1f + seed;
            Coconut(b, top + new Vector3(MathF.Cos(a) * 0.25f, -0.25f, MathF.Sin(a) * 0.25f), 0.15f, a, Color.FromHex(0x7A5A2A));
        }
    }

    /// <summary>A small nut: an eight-faced solid of radius r, turned by <paramref name="turn"/> about y.</summary>
    private static void Coconut(MeshBuilder b, Vector3 centre, float r, float turn, Color c)
    {
        var (s, co) = MathF.SinCos(turn);
        Span<Vector3> ring = [new(co * r, 0, s * r), new(-s * r, 0, co * r), new(-co * r, 0, -s * r), new(s * r, 0, -co * r)];
        var up = new Vector3(0, r * 1.1f, 0);
        for (var i = 0; i < 4; i++)
        {
            var p = centre + ring[i];
            var q = centre + ring[(i + 1) % 4];
            var mid = (ring[i] + ring[(i + 1) % 4]) * 0.5f;
            ReadOnlySpan<Vector3> upper = [p, q, centre + up];
            b.Polygon(upper, mid + up * 0.5f, c);
            ReadOnlySpan<Vector3> lower = [p, q, centre - up];
            b.Polygon(lower, mid - up * 0.5f, Palette.Shade(c, 0.8f));
        }
    }

    /// <summary>
    /// The palm as it is seen through the haze, in 18 triangles: a straight three-sided trunk to the crown and six
    /// drooping fronds, each one two-faced wedge, where the near palm's fronds lie. Simplifying the near palm
    /// instead keeps the trunk and loses every blade, which reads as a pale fin.
    /// </summary>
    public static void DrawFarPalm(MeshBuilder b, float height, float lean, int seed)
    {
        var bark = Color.FromHex(0x8A6A48);
        var top = new Vector3(lean, height, 0);
        var axis = Vector3.Normalize(top);
        var turn = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis)), MathF.Acos(axis.Y));
        using (b.Push(turn))
        {
            // The crown hides the top; the ground, the foot.
            b.Frustum(Vector3.Zero, 0.3f, 0.16f, top.Length(), 3, Axis.Y, bark, bottomCap: false, topCap: false);
        }

        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6 + MathBuilderJitter(seed, k);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Each blade is turned half way about its own length (one way, then the other): seen from the road,
            // a flat one pointing across the view would be edge-on, a thin line.
            var across = Vector3.Cross(Vector3.UnitY, dir);
            var side = (across + Vector3.UnitY * (k % 2 == 0 ? 0.8f : -0.8f)) * (0.5f / 1.28f);
            var root = top + new Vector3(0, 0.2f, 0);
            var tip = top + dir * 2.6f + new Vector3(0, -1.1f, 0);
            var green = k % 2 == 0 ? Palette.Leaf : Palette.LeafLight;
            ReadOnlySpan<Vector3> wedge = [root - side, tip, root + side];
            var up = Vector3.Cross(tip - root, side);
            if (up.Y < 0)
            {
                up = -up;
            }

            b.Polygon(wedge, up, green);
            b.Polygon(wedge, -up, Palette.Shade(green, 0.75f));
        }
    }

    private static float MathBuilderJitter(int seed, int k) => (MeshBuilder.Hash01(seed, k) - 0.5f) * 0.5f;

    /// <summary>A leaf blade from a to b, of half width w (vector), seen from both faces.</summary>
    private static void Blade(MeshBuilder b, Vector3 from, Vector3 to, Vector3 halfWidth, Color c)
    {
        var mid = (from + to) / 2;
        var up = Vector3.Cross(to - from, halfWidth);
        if (up.Y < 0)
        {
            up = -up;
        }

        ReadOnlySpan<Vector3> upper = [from, mid - halfWidth, to, mid + halfWidth];
        b.Polygon(upper, up, c);
        b.Polygon(upper, -up, Palette.Shade(c, 0.75f));
    }

    private static void BuildPirogue(MeshBuilder b)
    {
        // Side profile (z, y) with raised, pointed ends; the hull is that profile across a beam of 1.3.
        Vector2[] hull = [new(-3.6f, 1.0f), new(-2.8f, 0.35f), new(-1.5f, -0.1f), new(1.5f, -0.1f), new(2.8f, 0.35f), new(3.6f, 1.0f), new(2.6f, 0.75f), new(0f, 0.6f), new(-2.6f, 0.75f)];
        b.Prism(hull, Axis.X, -0.65f, 0.65f, Color.FromHex(0x1565C0), Color.FromHex(0x0D47A1));
        // Painted bands follow the gunwale: yellow over red, just under its edge.
        Band(b, [new(-2.6f, 0.73f), new(0f, 0.58f), new(2.6f, 0.73f)], 0.1f, 0.67f, Color.FromHex(0xF9D423));
        Band(b, [new(-2.6f, 0.6f), new(0f, 0.45f), new(2.6f, 0.6f)], 0.1f, 0.67f, Color.FromHex(0xD7261E));
        // The inside seen from above: boards laid along the top of the hull.
        ReadOnlySpan<Vector2> gunwale = [new(-2.6f, 0.75f), new(0f, 0.6f), new(2.6f, 0.75f)];
        for (var i = 0; i + 1 < gunwale.Length; i++)
        {
            var p = gunwale[i];
            var q = gunwale[i + 1];
            b.Quad(new(-0.58f, p.Y + 0.004f, p.X), new(-0.58f, q.Y + 0.004f, q.X), new(0.58f, q.Y + 0.004f, q.X), new(0.58f, p.Y + 0.004f, p.X), Vector3.UnitY, Color.FromHex(0x8A6A4F));
        }

        b.Block(0.2f, 0.68f, -1.8f, new Vector3(0.5f, 0.45f, 0.4f), Color.FromHex(0x2B2B2B));
        for (var z = -2f; z <= 2f; z += 1f)
        {
            b.Box(new Vector3(0, 0.63f + 0.1f * z * z / 6.76f, z), new Vector3(1.3f, 0.06f, 0.14f), Color.FromHex(0xF7F1E3));
        }
    }

    private static void Band(MeshBuilder b, Vector2[] top, float height, float halfBeam, Color c)
    {
        var outline = new Vector2[top.Length * 2];
        for (var i = 0; i < top.Length; i++)
        {
            outline[i] = top[i];
            outline[top.Length * 2 - 1 - i] = top[i] - new Vector2(0, height);
        }

        b.Prism(outline, Axis.X, -halfBeam, halfBeam, c);
    }
}
