using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The city: blocks of several floors built from base, floor and top pieces, shops with awnings and signs,
/// street lamps, and its verges (kerb and paved sidewalk). Models face +z; a builder turns them to face the road
/// (yaw −90° for the right side of the road, +90° for the left).
/// </summary>
public static class CityKit
{
    public const float BlockWidth = 7f;
    public const float BlockDepth = 6f;
    public const float BaseHeight = 3.2f;
    public const float FloorHeight = 2.6f;

    private static readonly Color Trim = Color.FromHex(0xE8E4DA);
    private static readonly Color Parapet = Color.FromHex(0xD9D2C4);

    // Per style: ground-floor wall, awning colours, sign band.
    private static readonly (uint Wall, uint AwningA, uint AwningB, uint Band)[] s_styles =
    [
        (0xE8DCC4, 0xD8352A, 0xF7F1E3, 0x1E7FCB),
        (0xC9B79C, 0x2BA84A, 0xF6C32B, 0x8E44AD),
        (0xD6D0C6, 0x1E7FCB, 0xF7F1E3, 0xF07F1A),
    ];

    /// <summary>The material of the floors; random facade choice sets one of <see cref="BuildingSet.FloorTextures"/>.</summary>
    public static Material FacadeMaterial => field ??= new Material(Color.White, KitTextures.Facade(0), "CityFacade");

    /// <summary>Three styles of block: shop fronts with awnings / arcade with balconies / shutters with pilasters.</summary>
    public static BuildingSet Buildings => field ??= new BuildingSet(
        "CityBlock",
        [BuildBase(0), BuildBase(1), BuildBase(2)],
        [BuildFloor(0), BuildFloor(1), BuildFloor(2)],
        [BuildTop(0), BuildTop(1), BuildTop(2)],
        BaseHeight,
        FloorHeight,
        1,
        4,
        KitMaterials.Painted,
        FacadeMaterial,
        KitMaterials.Painted,
        KitTextures.Facades,
        new Vector2(BlockWidth, BlockDepth));

    public static KitModel VergeLeft => field ??= Kits.Model("CityVergeLeft", Kits.Verge("CityVergeLeft", Verge, false));

    public static KitModel VergeRight => field ??= Kits.Model("CityVergeRight", Kits.Verge("CityVergeRight", Verge, true));

    public static KitModel StreetLamp => field ??= new KitModel(
        "StreetLamp",
        new KitPart("Pole", Kits.Build("StreetLampPole", b =>
        {
            b.Block(0, 0, 0, new Vector3(0.3f, 0.4f, 0.3f), Palette.Dark);
            b.Cylinder(new Vector3(0, 0.4f, 0), 0.07f, 4.6f, 6, Axis.Y, Color.FromHex(0x4A4F57));
            b.Box(new Vector3(0, 4.95f, 0.6f), new Vector3(0.08f, 0.08f, 1.3f), Color.FromHex(0x4A4F57));
            b.Box(new Vector3(0, 4.92f, 1.25f), new Vector3(0.36f, 0.12f, 0.5f), Palette.Dark);
        }), KitMaterials.Painted),
        new KitPart("Lamp", Kits.Build("StreetLampHead", b => b.Box(new Vector3(0, 4.84f, 1.25f), new Vector3(0.3f, 0.06f, 0.42f), Color.White)), KitMaterials.Lamp));

    /// <summary>Materials of the shop signs, one per sign texture (random texture choice may swap them).</summary>
    public static Material[] SignMaterials => field ??= [.. KitTextures.SignWords.Select((w, i) => new Material(Color.White, KitTextures.Sign(i), "Sign" + w))];

    /// <summary>A board of 2.4 × 0.6 facing +z with the whole sign texture on its face.</summary>
    public static Mesh SignBoardMesh => field ??= BuildSignBoard();

    /// <summary>Single-storey shops with an awning and a sign; two looks.</summary>
    public static KitModel[] Shops => field ??= [Shop(0), Shop(1)];

    private static void Verge(MeshBuilder b)
    {
        RoadKit.Kerb(b, 1, 0.18f, Palette.KerbRed, Palette.KerbWhite);
        RoadKit.Strip(b, 3.26f, 6.5f, 0.15f, Palette.Pavement, Palette.PavementDark, 1f);
        RoadKit.Step(b, 6.5f, 0.02f, 0.15f, -1, Palette.PavementDark);
        RoadKit.Strip(b, 6.5f, RoadKit.GroundReach, 0.02f, Color.FromHex(0xB9B2A6));
        // Drain grates in the gutter.
        b.Box(new Vector3(3.6f, 0.152f, 2f), new Vector3(0.5f, 0.004f, 0.8f), Palette.Dark, BoxFaces.Top);
        b.Box(new Vector3(3.6f, 0.152f, 6f), new Vector3(0.5f, 0.004f, 0.8f), Palette.Dark, BoxFaces.Top);
    }

    private static Mesh BuildBase(int style)
    {
        var (wallHex, aHex, bHex, bandHex) = s_styles[style];
        var wall = Color.FromHex(wallHex);
        var band = Color.FromHex(bandHex);
        const float hw = BlockWidth / 2, hd = BlockDepth / 2, h = BaseHeight;
        return Kits.Build("CityBase" + style, b =>
        {
            if (style == 1)
            {
                // Arcade: the shop wall stands back behind pillars that carry the floor above.
                b.Block(0, 0, -0.6f, new Vector3(BlockWidth, h, BlockDepth - 1.2f), wall);
                b.Box(new Vector3(0, h - 0.15f, hd - 0.6f), new Vector3(BlockWidth, 0.3f, 1.2f), Trim);
                for (var i = 0; i < 4; i++)
                {
                    b.Block(-hw + 0.25f + i * (BlockWidth - 0.5f) / 3, 0, hd - 0.25f, new Vector3(0.5f, h - 0.3f, 0.5f), Trim);
                }

                for (var i = 0; i < 3; i++)
                {
                    ShopWindow(b, -hw + 1.17f + i * 2.33f, hd - 1.2f, 1.6f, Palette.Accents[(i + style) % Palette.Accents.Length]);
                }

                return;
            }

            b.Block(0, 0, 0, new Vector3(BlockWidth, h, BlockDepth), wall);
            // Sign band across the front.
            b.Box(new Vector3(0, h - 0.45f, hd + 0.06f), new Vector3(BlockWidth, 0.7f, 0.12f), band);
            for (var i = 0; i < 3; i++)
            {
                var x = -hw + 1.17f + i * 2.33f;
                if (style == 0)
                {
                    ShopWindow(b, x, hd, 1.7f, Palette.Accents[(i * 2 + 1) % Palette.Accents.Length]);
                    Awning(b, x, hd, 2.2f, h - 0.85f, Color.FromHex(aHex), Color.FromHex(bHex));
                }
                else
                {
                    // Roller shutters, one of them half up on a lit shop.
                    var open = i == 1;
                    if (open)
                    {
                        ShopWindow(b, x, hd, 1.8f, Palette.Accents[3]);
                    }

                    var top = h - 0.85f;
                    var bottom = open ? 1.9f : 0.05f;
                    for (var y = bottom; y < top - 0.01f; y += 0.16f)
                    {
                        var c = ((int)((y - bottom) / 0.16f) & 1) == 0 ? Color.FromHex(0xA7ADB3) : Color.FromHex(0x959BA2);
                        b.Box(new Vector3(x, y + 0.08f, hd + 0.03f), new Vector3(1.9f, 0.16f, 0.06f), c, BoxFaces.Front | BoxFaces.Top);
                    }
                }
            }

            b.Box(new Vector3(0, 0.06f, hd + 0.3f), new Vector3(BlockWidth, 0.12f, 0.6f), Palette.PavementDark, BoxFaces.NoBottom);
        });
    }

    private static void ShopWindow(MeshBuilder b, float x, float z, float width, Color goods)
    {
        b.Box(new Vector3(x, 1.25f, z + 0.02f), new Vector3(width + 0.16f, 2.1f, 0.04f), Palette.Dark, BoxFaces.Front);
        b.Box(new Vector3(x, 1.3f, z + 0.04f), new Vector3(width, 1.9f, 0.04f), Palette.GlassTint, BoxFaces.Front);
        // Shelves of goods seen through the glass.
        for (var k = 0; k < 3; k++)
        {
            b.Box(new Vector3(x, 0.7f + k * 0.55f, z + 0.065f), new Vector3(width * 0.8f, 0.18f, 0.01f), Palette.Shade(goods, 0.75f + 0.1f * k), BoxFaces.Front);
        }
    }

    /// <summary>A striped awning over an opening at (x, z), its top edge at height y.</summary>
    public static void Awning(MeshBuilder b, float x, float z, float width, float y, Color a, Color c, float depth = 1.1f, float drop = 0.55f)
    {
        var stripes = 6;
        var w = width / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = x - width / 2 + i * w;
            var col = i % 2 == 0 ? a : c;
            b.Quad(new(x0, y, z), new(x0 + w, y, z), new(x0 + w, y - drop, z + depth), new(x0, y - drop, z + depth), new Vector3(0, 1, 0.5f), col);
            b.Quad(new(x0, y, z), new(x0, y - drop, z + depth), new(x0 + w, y - drop, z + depth), new(x0 + w, y, z), new Vector3(0, -1, -0.5f), Palette.Shade(col, 0.8f));
            // Valance hanging at the front edge.
            b.Quad(new(x0, y - drop - 0.22f, z + depth), new(x0 + w, y - drop - 0.22f, z + depth), new(x0 + w, y - drop, z + depth), new(x0, y - drop, z + depth), Vector3.UnitZ, col);
        }
    }

    private static Mesh BuildFloor(int style)
    {
        const float hw = BlockWidth / 2, hd = BlockDepth / 2, h = FloorHeight;
        var b = new MeshBuilder();
        // Walls tiled by window bays; each bay shows the facade texture once.
        FacadeWall(b, new Vector3(-hw, 0, hd), new Vector3(hw, 0, hd), h, 3, Vector3.UnitZ);
        FacadeWall(b, new Vector3(hw, 0, hd), new Vector3(hw, 0, -hd), h, 3, Vector3.UnitX);
        FacadeWall(b, new Vector3(hw, 0, -hd), new Vector3(-hw, 0, -hd), h, 3, -Vector3.UnitZ);
        FacadeWall(b, new Vector3(-hw, 0, -hd), new Vector3(-hw, 0, hd), h, 3, -Vector3.UnitX);

        b.FixedUv = KitTextures.FacadeTrimUv;
        switch (style)
        {
            case 0: // a floor slab showing as a ledge all round
                b.Box(new Vector3(0, 0.07f, 0), new Vector3(BlockWidth + 0.24f, 0.14f, BlockDepth + 0.24f), Trim, BoxFaces.NoBottom);
                break;
            case 1: // balconies on the front, one per bay
                // Only the faces seen from the street: the sides against the wall and the rails' thin ends
                // are left out (this floor repeats up every tower along the road).
                for (var i = 0; i < 3; i++)
                {
                    var x = -hw + 1.17f + i * 2.33f;
                    b.Box(new Vector3(x, 0.06f, hd + 0.4f), new Vector3(1.9f, 0.12f, 0.8f), Trim, BoxFaces.All & ~BoxFaces.Back);
                    var rail = Palette.Accents[(i + 1) % 3];
                    b.Box(new Vector3(x, 0.5f, hd + 0.78f), new Vector3(1.9f, 0.76f, 0.04f), rail, BoxFaces.Front | BoxFaces.Top);
                    b.Box(new Vector3(x - 0.93f, 0.5f, hd + 0.4f), new Vector3(0.04f, 0.76f, 0.76f), rail, BoxFaces.Left | BoxFaces.Right);
                    b.Box(new Vector3(x + 0.93f, 0.5f, hd + 0.4f), new Vector3(0.04f, 0.76f, 0.76f), rail, BoxFaces.Left | BoxFaces.Right);
                    b.Box(new Vector3(x, 0.92f, hd + 0.78f), new Vector3(1.98f, 0.06f, 0.08f), Trim, BoxFaces.Top | BoxFaces.Front | BoxFaces.Bottom);
                }

                break;
            default: // pilasters between the bays and air conditioners
                for (var i = 0; i <= 3; i++)
                {
                    var x = -hw + i * (BlockWidth / 3);
                    b.Box(new Vector3(x, h / 2, hd + 0.08f), new Vector3(0.3f, h, 0.16f), Color.FromHex(0xC8C0B2), BoxFaces.NoBottom);
                }

                b.Box(new Vector3(-hw + 1.8f, 0.6f, hd + 0.2f), new Vector3(0.6f, 0.4f, 0.4f), Color.FromHex(0xF0F0EA));
                b.Box(new Vector3(hw - 0.7f, 1.3f, hd + 0.2f), new Vector3(0.6f, 0.4f, 0.4f), Color.FromHex(0xF0F0EA));
                b.Box(new Vector3(0, h - 0.06f, hd + 0.1f), new Vector3(BlockWidth + 0.1f, 0.12f, 0.2f), Color.FromHex(0xC8C0B2));
                break;
        }

        return b.ToMesh("CityFloor" + style);
    }

    /// <summary>
    /// A wall from a to b (on the ground of the piece) showing the facade tile once per bay: one quad whose
    /// texture repeats across, since every floor of every building along the road pays for its triangles.
    /// </summary>
    public static void FacadeWall(MeshBuilder b, Vector3 a, Vector3 c, float height, int bays, Vector3 outward)
    {
        var saved = b.FixedUv;
        b.FixedUv = null;
        var up = new Vector3(0, height, 0);
        ReadOnlySpan<Vector2> uvs = [new(0, KitTextures.FacadeBayV), new(bays, KitTextures.FacadeBayV), new(bays, 0), new(0, 0)];
        b.Quad(a, c, c + up, a + up, outward, Color.White, uvs);
        b.FixedUv = saved;
    }

    private static Mesh BuildTop(int style)
    {
        const float hw = BlockWidth / 2, hd = BlockDepth / 2;
        return Kits.Build("CityTop" + style, b =>
        {
            if (style == 1)
            {
                b.Box(new Vector3(0, 0.1f, 0), new Vector3(BlockWidth + 0.3f, 0.2f, BlockDepth + 0.3f), Trim, BoxFaces.NoBottom);
                b.HipRoof(new Vector3(0, 0.2f, 0), BlockWidth + 0.5f, BlockDepth + 0.5f, 1.7f, 1.5f, Color.FromHex(0xC4562F));
                b.Block(1.5f, 1.0f, -0.5f, new Vector3(0.5f, 1.4f, 0.5f), Color.FromHex(0xB9A88E));
                return;
            }

            b.Quad(new(-hw, 0.02f, -hd), new(hw, 0.02f, -hd), new(hw, 0.02f, hd), new(-hw, 0.02f, hd), Vector3.UnitY, Color.FromHex(0x9E9A93));
            // Parapet round the roof.
            Kits.Wall(b, new(-hw, hd - 0.1f), new(hw, hd - 0.1f), 0, 0.6f, 0.2f, Parapet, Trim);
            Kits.Wall(b, new(-hw, -hd + 0.1f), new(hw, -hd + 0.1f), 0, 0.6f, 0.2f, Parapet, Trim);
            Kits.Wall(b, new(-hw + 0.1f, -hd), new(-hw + 0.1f, hd), 0, 0.6f, 0.2f, Parapet, Trim);
            Kits.Wall(b, new(hw - 0.1f, -hd), new(hw - 0.1f, hd), 0, 0.6f, 0.2f, Parapet, Trim);
            if (style == 0)
            {
                // Water tank on legs.
                foreach (var (x, z) in new[] { (1.2f, -1.6f), (2.4f, -1.6f), (1.2f, -0.4f), (2.4f, -0.4f) })
                {
                    b.Block(x, 0, z, new Vector3(0.1f, 1.2f, 0.1f), Palette.Dark);
                }

                b.Cylinder(new Vector3(1.8f, 1.2f, -1f), 0.8f, 1.1f, 10, Axis.Y, Color.FromHex(0x2C5FA8), Color.FromHex(0x3A6FB8));
                b.Block(-1.8f, 0, 1f, new Vector3(0.8f, 0.5f, 0.6f), Color.FromHex(0xEDEDE6));
            }
            else
            {
                // Stair room, antenna and a satellite dish.
                b.Block(-1.6f, 0, -1.2f, new Vector3(1.8f, 2.1f, 1.8f), Color.FromHex(0xD9D2C4), top: Color.FromHex(0xB0AAA0));
                b.Box(new Vector3(-1.6f, 1.0f, -0.29f), new Vector3(0.8f, 1.9f, 0.02f), Color.FromHex(0x5B6B7A), BoxFaces.Front);
                b.Block(1.5f, 0, 1.2f, new Vector3(0.06f, 2.6f, 0.06f), Palette.Metal);
                b.Box(new Vector3(1.5f, 2.3f, 1.2f), new Vector3(1.0f, 0.04f, 0.04f), Palette.Metal);
                b.Box(new Vector3(1.5f, 2.0f, 1.2f), new Vector3(0.7f, 0.04f, 0.04f), Palette.Metal);
                b.Block(2.2f, 0, -1.6f, new Vector3(0.08f, 0.7f, 0.08f), Palette.Metal);
                b.Disc(new Vector3(2.2f, 1.0f, -1.5f), 0.4f, 8, new Vector3(0, 0.5f, 1f), Color.FromHex(0xEEEEEE));
                b.Disc(new Vector3(2.2f, 1.0f, -1.5f), 0.4f, 8, new Vector3(0, -0.5f, -1f), Color.FromHex(0xCCCCCC));
            }
        });
    }

    private static Mesh BuildSignBoard()
    {
        var b = new MeshBuilder();
        b.Rect(new Vector3(0, 0, 0.046f), Vector3.UnitZ, 2.4f, 0.6f, Color.White);
        b.FixedUv = new Vector2(0.01f, 0.01f); // the sign's dark border
        b.Box(Vector3.Zero, new Vector3(2.5f, 0.7f, 0.08f), Palette.Dark, BoxFaces.All & ~BoxFaces.Front);
        b.Rect(new Vector3(0, 0, 0.039f), Vector3.UnitZ, 2.5f, 0.7f, Palette.Dark);
        return b.ToMesh("SignBoard");
    }

    private static KitModel Shop(int variant)
    {
        var wall = Kits.Pick(Palette.Walls, variant * 3 + 1);
        var accent = Kits.Pick(Palette.Accents, variant * 2 + 1);
        var body = Kits.Build("Shop" + variant, b =>
        {
            b.Block(0, 0, 0, new Vector3(4f, 3f, 4f), wall, top: Color.FromHex(0xA09A90));
            b.Block(0, 3f, 0, new Vector3(4.2f, 0.25f, 4.2f), Palette.Shade(wall, 0.85f));
            ShopWindow(b, -0.8f, 2f, 1.4f, accent);
            b.Box(new Vector3(1.1f, 1.05f, 2.02f), new Vector3(0.9f, 2.1f, 0.04f), Color.FromHex(0x5D4030), BoxFaces.Front);
            Awning(b, 0, 2f, 3.8f, 2.55f, accent, Color.FromHex(0xF7F1E3), 1.0f, 0.5f);
            b.Block(1.6f, 0, 2.6f, new Vector3(0.5f, 0.4f, 0.4f), Palette.WoodLight);
            b.Blob(new Vector3(1.6f, 0.5f, 2.6f), new Vector3(0.22f, 0.12f, 0.18f), variant + 2, 0.2f, Color.FromHex(0xF57C00));
        });
        var sign = new KitPart("Sign", SignBoardMesh, SignMaterials[variant % SignMaterials.Length], new Vector3(0, 2.75f, 2.1f));
        return new KitModel("Shop" + variant, new KitPart("Body", body, KitMaterials.Painted), sign);
    }
}
