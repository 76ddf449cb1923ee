using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// What stands on the road: pick-ups (coin, repair kit, power-up box, bonus letters) and obstacles (oil, barrier,
/// cone, parked cars, a horse cart, traffic), plus the bus shelter and the roadside garage. Obstacles and
/// buildings stand on the ground at the origin, nose or front towards +z. Pick-ups that spin are centred on
/// the origin so they turn in place.
/// </summary>
public static class PropKit
{
    /// <summary>The layer coins are put on so the magnet finds them.</summary>
    public const int CoinLayer = 8;

    /// <summary>Suggested height of a floating pick-up's centre above the road.</summary>
    public const float PickupHeight = 0.7f;

    // ---- pick-ups --------------------------------------------------------------------------------------------

    /// <summary>A gold coin standing upright, faces towards ±z, centred; about 0.8 across.</summary>
    public static KitModel Coin => field ??= new KitModel("Coin", new KitPart("Coin", Kits.Build("Coin", b =>
    {
        // Few triangles: dozens of coins are in view at once and the software rasteriser pays per triangle.
        var rim = new Color(0.82f, 0.68f, 0.5f);
        b.Cylinder(new Vector3(0, 0, -0.05f), 0.4f, 0.1f, 12, Axis.Z, rim, new Color(1f, 1f, 0.88f));
        foreach (var s in new[] { -1f, 1f })
        {
            // A star struck into both faces.
            b.Disc(new Vector3(0, 0, s * 0.052f), 0.2f, 10, new Vector3(0, 0, s), new Color(0.88f, 0.7f, 0.4f), [0.2f, 0.09f]);
        }
    }), KitMaterials.Coin));

    /// <summary>A red first-aid case with a white cross, centred; about 0.7 wide.</summary>
    public static KitModel RepairKit => field ??= Kits.Model("RepairKit", Kits.Build("RepairKit", b =>
    {
        var red = Color.FromHex(0xE53935);
        b.Box(Vector3.Zero, new Vector3(0.7f, 0.5f, 0.28f), red, top: Color.FromHex(0xEF5350));
        foreach (var s in new[] { -1f, 1f })
        {
            var z = s * 0.145f;
            b.Box(new Vector3(0, 0, z), new Vector3(0.32f, 0.1f, 0.01f), Color.White, BoxFaces.Front | BoxFaces.Back);
            b.Box(new Vector3(0, 0, z), new Vector3(0.1f, 0.32f, 0.01f), Color.White, BoxFaces.Front | BoxFaces.Back);
        }

        b.Box(new Vector3(0, 0.33f, 0), new Vector3(0.3f, 0.05f, 0.06f), Palette.Dark);
        b.Box(new Vector3(-0.13f, 0.29f, 0), new Vector3(0.04f, 0.08f, 0.06f), Palette.Dark);
        b.Box(new Vector3(0.13f, 0.29f, 0), new Vector3(0.04f, 0.08f, 0.06f), Palette.Dark);
    }));

    public static Material PowerUpMaterial => field ??= new Material(Color.White, KitTextures.PowerUpBox, "PowerUpBox") { Emission = 0.3f };

    /// <summary>A cube of 0.7 with a question mark on every face, centred.</summary>
    public static KitModel PowerUpBox => field ??= new KitModel("PowerUpBox", new KitPart("Box", BuildPowerUpBox(), PowerUpMaterial));

    /// <summary>Materials of the bonus letters, index 0 V, 1 O, 2 L, 3 X.</summary>
    public static Material[] LetterMaterials => field ??= [.. KitTextures.Letters.Select((l, i) => new Material(Color.White, KitTextures.Letter(i), "Letter" + l) { Emission = 0.3f })];

    /// <summary>A round tile (0.9 across) facing ±z, centred; its material chooses the letter.</summary>
    public static Mesh LetterTileMesh => field ??= BuildLetterTile();

    public static KitModel LetterTile => field ??= new KitModel("LetterTile", new KitPart("Tile", LetterTileMesh, LetterMaterials[0]));

    // ---- obstacles ---------------------------------------------------------------------------------------------

    /// <summary>A slick of oil flat on the road, about 1.8 across.</summary>
    public static KitModel OilPatch => field ??= Kits.Model("OilPatch", Kits.Build("OilPatch", b =>
    {
        ReadOnlySpan<float> radii = [0.9f, 0.75f, 0.95f, 0.7f, 0.85f, 0.6f, 0.9f, 0.8f, 0.7f, 0.95f, 0.72f, 0.84f];
        b.Disc(new Vector3(0, 0.012f, 0), 0.9f, 12, Vector3.UnitY, Color.FromHex(0x15161A), radii);
        b.Disc(new Vector3(0.25f, 0.016f, -0.15f), 0.3f, 8, Vector3.UnitY, Color.FromHex(0x3A2F55), [0.3f, 0.22f, 0.28f, 0.2f]);
        b.Disc(new Vector3(-0.3f, 0.016f, 0.25f), 0.2f, 7, Vector3.UnitY, Color.FromHex(0x274A55), [0.2f, 0.15f, 0.18f]);
        b.Disc(new Vector3(1.1f, 0.012f, 0.4f), 0.18f, 6, Vector3.UnitY, Color.FromHex(0x15161A));
    }));

    /// <summary>A red and white road barrier on two legs, 2 wide.</summary>
    public static KitModel Barrier => field ??= Kits.Model("Barrier", Kits.Build("Barrier", b =>
    {
        for (var i = 0; i < 8; i++)
        {
            var x = -1f + 0.25f * i + 0.125f;
            var c = i % 2 == 0 ? Palette.KerbRed : Palette.KerbWhite;
            b.Box(new Vector3(x, 0.8f, 0), new Vector3(0.25f, 0.3f, 0.08f), c);
        }

        foreach (var x in new[] { -0.85f, 0.85f })
        {
            foreach (var s in new[] { -1f, 1f })
            {
                using (b.Push(Matrix4x4.CreateRotationX(s * 0.35f) * Matrix4x4.CreateTranslation(x, 0, 0)))
                {
                    b.Block(0, 0, 0, new Vector3(0.07f, 1.0f, 0.07f), Palette.Metal);
                }
            }
        }

        b.Block(-0.85f, 0.95f, 0, new Vector3(0.12f, 0.12f, 0.12f), Color.FromHex(0xFFA726));
    }));

    /// <summary>A traffic cone, 0.8 high.</summary>
    public static KitModel Cone => field ??= Kits.Model("Cone", Kits.Build("Cone", b =>
    {
        var orange = Color.FromHex(0xFF6D1F);
        b.Block(0, 0, 0, new Vector3(0.55f, 0.06f, 0.55f), Palette.Shade(orange, 0.7f));
        b.Frustum(new Vector3(0, 0.06f, 0), 0.23f, 0.16f, 0.28f, 10, Axis.Y, orange, bottomCap: false, topCap: false);
        b.Frustum(new Vector3(0, 0.34f, 0), 0.16f, 0.12f, 0.16f, 10, Axis.Y, Color.White, bottomCap: false, topCap: false);
        b.Frustum(new Vector3(0, 0.5f, 0), 0.12f, 0.02f, 0.3f, 10, Axis.Y, orange, bottomCap: false);
    }));

    /// <summary>Parked cars in three colours (red, blue, white), 1.8 wide and 3.9 long.</summary>
    public static KitModel[] ParkedCars => field ??= [ParkedCar(0xD8352A, 0), ParkedCar(0x1E6FC0, 1), ParkedCar(0xEDEDE8, 2)];

    /// <summary>Colours a traffic car's body may take.</summary>
    public static readonly Color[] TrafficColors =
    [
        Color.FromHex(0xD8352A), Color.FromHex(0x1E6FC0), Color.FromHex(0x2BA84A), Color.FromHex(0xF07F1A),
        Color.FromHex(0x8E44AD), Color.FromHex(0xEDEDE8), Color.FromHex(0x3A3D44), Color.FromHex(0x6FC2C9),
    ];

    /// <summary>The look a traffic car has in the layout: a yellow city taxi.</summary>
    public static Material TaxiBodyMaterial => field ??= new Material(Color.FromHex(0xFFCE1F), null, "TaxiBody");

    /// <summary>The traffic car material that takes a chosen colour (white base, so the colour shows as it is).</summary>
    public static Material ColorableBodyMaterial => field ??= new Material(Color.White, null, "TrafficBody");

    /// <summary>
    /// A traffic car: part "Body" (its panels, plain white vertex colour, drawn with <see cref="TaxiBodyMaterial"/>
    /// until a colour is chosen with <see cref="ColorableBodyMaterial"/>) and part "Details" (glass, wheels,
    /// lights, bumpers). 1.8 wide, 3.9 long.
    /// </summary>
    public static KitModel TrafficCar => field ??= new KitModel(
        "TrafficCar",
        new KitPart("Body", Kits.Build("TrafficCarBody", b => CarBody(b, Color.White, true)), TaxiBodyMaterial),
        new KitPart("Details", Kits.Build("TrafficCarDetails", b => CarDetails(b, true)), KitMaterials.Painted));

    /// <summary>A horse pulling a two-wheeled cart of sacks, 1.5 wide and 4.6 long, horse towards +z.</summary>
    public static KitModel Cart => field ??= Kits.Model("Cart", Kits.Build("Cart", BuildCart));

    // ---- roadside buildings -------------------------------------------------------------------------------------

    public static Material BusStopSignMaterial => field ??= new Material(Color.White, KitTextures.BusStopSign, "BusStopSign");

    public static Material GarageSignMaterial => field ??= new Material(Color.White, KitTextures.GarageSign, "GarageSign");

    /// <summary>A bus shelter (3.6 wide, 1.6 deep) with a bench and its stop sign on a pole; parts "Shelter" and "Sign".</summary>
    public static KitModel BusShelter => field ??= new KitModel(
        "BusShelter",
        new KitPart("Shelter", Kits.Build("BusShelter", BuildShelter), KitMaterials.Painted),
        new KitPart("Sign", Kits.Build("BusStopSignPlate", b =>
        {
            b.FixedUv = null;
            b.Rect(new Vector3(0, 0, 0.03f), Vector3.UnitZ, 0.6f, 0.6f, Color.White);
            b.Rect(new Vector3(0, 0, -0.03f), -Vector3.UnitZ, 0.6f, 0.6f, Color.White);
        }), BusStopSignMaterial, new Vector3(2.3f, 2.5f, 0.9f)));

    /// <summary>A roadside repair garage (8 wide, 6 deep) with an open workshop, tyres and drums; parts "Building" and "Sign".</summary>
    public static KitModel RepairGarage => field ??= new KitModel(
        "RepairGarage",
        new KitPart("Building", Kits.Build("RepairGarage", BuildGarage), KitMaterials.Painted),
        new KitPart("Sign", Kits.Build("GarageSignBoard", b =>
        {
            b.FixedUv = null;
            b.Rect(Vector3.Zero, Vector3.UnitZ, 4.8f, 1.2f, Color.White);
        }), GarageSignMaterial, new Vector3(0, 4.1f, 3.07f)));

    // ---- builders ------------------------------------------------------------------------------------------------

    private static Mesh BuildPowerUpBox()
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Color.White);
        return b.ToMesh("PowerUpBox");
    }

    private static Mesh BuildLetterTile()
    {
        var b = new MeshBuilder { FixedUv = KitTextures.LetterRimUv };
        b.Cylinder(new Vector3(0, 0, -0.07f), 0.45f, 0.14f, 16, Axis.Z, Color.White, caps: false);
        b.FixedUv = null;
        b.Disc(new Vector3(0, 0, 0.07f), 0.45f, 16, Vector3.UnitZ, Color.White);
        b.Disc(new Vector3(0, 0, -0.07f), 0.45f, 16, -Vector3.UnitZ, Color.White);
        return b.ToMesh("LetterTile");
    }

    private static KitModel ParkedCar(uint hex, int index) => new(
        "ParkedCar" + index,
        new KitPart("Car", Kits.Build("ParkedCar" + index, b =>
        {
            CarBody(b, Color.FromHex(hex), false);
            CarDetails(b, false);
        }), KitMaterials.Painted));

    /// <summary>Lower body and cabin of a small saloon.</summary>
    private static void CarBody(MeshBuilder b, Color paint, bool taxi)
    {
        b.Block(0, 0.3f, 0, new Vector3(1.8f, 0.55f, 3.9f), paint);
        Vector2[] cabin = [new(-1.35f, 0.85f), new(1.05f, 0.85f), new(0.55f, 1.42f), new(-1.0f, 1.42f)];
        b.Prism(cabin, Axis.X, -0.8f, 0.8f, paint);
        if (taxi)
        {
            b.Block(0, 1.42f, -0.2f, new Vector3(0.6f, 0.18f, 0.3f), paint);
        }
    }

    private static void CarDetails(MeshBuilder b, bool taxi)
    {
        var glass = Palette.GlassTint;
        // Windows just off the cabin faces.
        b.Polygon([new(-0.805f, 0.92f, -1.25f), new(-0.805f, 0.92f, 0.98f), new(-0.805f, 1.36f, 0.52f), new(-0.805f, 1.36f, -0.95f)], -Vector3.UnitX, glass);
        b.Polygon([new(0.805f, 0.92f, -1.25f), new(0.805f, 0.92f, 0.98f), new(0.805f, 1.36f, 0.52f), new(0.805f, 1.36f, -0.95f)], Vector3.UnitX, glass);
        var front = Vector3.Normalize(new Vector3(0, 0.5f, 0.57f));
        b.Quad(new(-0.72f, 0.9f, 1.0f), new(0.72f, 0.9f, 1.0f), new(0.72f, 1.36f, 0.6f), new(-0.72f, 1.36f, 0.6f), front, glass);
        var back = Vector3.Normalize(new Vector3(0, 0.35f, -0.57f));
        b.Quad(new(-0.72f, 0.9f, -1.3f), new(0.72f, 0.9f, -1.3f), new(0.72f, 1.36f, -1.02f), new(-0.72f, 1.36f, -1.02f), back, glass);
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            foreach (var z in new[] { -1.25f, 1.25f })
            {
                b.Cylinder(new Vector3(x - 0.13f, 0.32f, z), 0.32f, 0.26f, 10, Axis.X, Palette.Tyre);
                b.Cylinder(new Vector3(x + MathF.Sign(x) * 0.13f, 0.32f, z), 0.15f, MathF.Sign(x) * 0.01f, 8, Axis.X, Palette.Chrome);
            }
        }

        b.Box(new Vector3(0, 0.4f, 1.98f), new Vector3(1.84f, 0.16f, 0.1f), Palette.Dark);
        b.Box(new Vector3(0, 0.4f, -1.98f), new Vector3(1.84f, 0.16f, 0.1f), Palette.Dark);
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            b.Box(new Vector3(x, 0.68f, 1.955f), new Vector3(0.3f, 0.12f, 0.02f), Color.FromHex(0xFFF4C8), BoxFaces.Front);
            b.Box(new Vector3(x, 0.68f, -1.955f), new Vector3(0.3f, 0.12f, 0.02f), Color.FromHex(0xE0302A), BoxFaces.Back);
        }

        if (taxi)
        {
            // Black band along the flanks, as city taxis wear.
            foreach (var x in new[] { -0.905f, 0.905f })
            {
                b.Box(new Vector3(x, 0.6f, 0), new Vector3(0.01f, 0.1f, 3.6f), Palette.Dark, x < 0 ? BoxFaces.Left : BoxFaces.Right);
            }
        }
    }

    private static void BuildCart(MeshBuilder b)
    {
        var wood = Palette.Wood;
        var horse = Color.FromHex(0x8B5A33);
        var mane = Color.FromHex(0x3B2A1E);
        // Cart: bed, sides, two big wheels on an axle, shafts to the harness.
        b.Box(new Vector3(0, 0.75f, -1.1f), new Vector3(1.5f, 0.1f, 2.0f), Palette.WoodLight);
        foreach (var x in new[] { -0.72f, 0.72f })
        {
            b.Box(new Vector3(x, 0.95f, -1.1f), new Vector3(0.06f, 0.3f, 2.0f), wood);
            b.Cylinder(new Vector3(x + MathF.Sign(x) * 0.05f, 0.55f, -1.2f), 0.55f, MathF.Sign(x) * 0.1f, 10, Axis.X, Color.FromHex(0x5D4030));
            b.Cylinder(new Vector3(x + MathF.Sign(x) * 0.15f, 0.55f, -1.2f), 0.12f, MathF.Sign(x) * 0.04f, 6, Axis.X, Palette.Metal);
            b.Box(new Vector3(x * 0.55f, 0.75f, 0.55f), new Vector3(0.06f, 0.06f, 1.5f), wood);
        }

        b.Blob(new Vector3(-0.3f, 1.05f, -1.4f), new Vector3(0.38f, 0.26f, 0.45f), 90, 0.12f, Color.FromHex(0xE9DCC0), flattenBottom: -0.7f);
        b.Blob(new Vector3(0.35f, 1.05f, -0.8f), new Vector3(0.36f, 0.24f, 0.42f), 91, 0.12f, Color.FromHex(0xD9C49A), flattenBottom: -0.7f);
        b.Blob(new Vector3(0.1f, 1.3f, -1.6f), new Vector3(0.3f, 0.2f, 0.35f), 92, 0.12f, Color.FromHex(0x2E9E5B), flattenBottom: -0.7f);

        // Horse: body, legs, neck, head, tail.
        b.Box(new Vector3(0, 1.15f, 1.2f), new Vector3(0.5f, 0.55f, 1.2f), horse);
        foreach (var x in new[] { -0.16f, 0.16f })
        {
            foreach (var z in new[] { 0.75f, 1.65f })
            {
                b.Block(x, 0, z, new Vector3(0.13f, 0.9f, 0.13f), horse);
                b.Block(x, 0, z, new Vector3(0.15f, 0.12f, 0.15f), mane);
            }
        }

        using (b.Push(Matrix4x4.CreateRotationX(-0.6f) * Matrix4x4.CreateTranslation(0, 1.3f, 1.75f)))
        {
            b.Block(0, 0, 0, new Vector3(0.3f, 0.75f, 0.32f), horse);
            b.Block(0, 0.1f, -0.15f, new Vector3(0.08f, 0.65f, 0.06f), mane);
        }

        b.Box(new Vector3(0, 1.9f, 2.28f), new Vector3(0.26f, 0.26f, 0.55f), horse);
        b.Box(new Vector3(0, 2.06f, 2.06f), new Vector3(0.08f, 0.12f, 0.05f), mane);
        b.Box(new Vector3(0, 1.05f, 0.55f), new Vector3(0.1f, 0.5f, 0.1f), mane);
        b.Box(new Vector3(0, 1.25f, 1.2f), new Vector3(0.54f, 0.08f, 0.3f), Color.FromHex(0xD8352A));
    }

    private static void BuildShelter(MeshBuilder b)
    {
        var frame = Color.FromHex(0x1565C0);
        var roof = Color.FromHex(0xF6C32B);
        foreach (var x in new[] { -1.7f, 1.7f })
        {
            b.Block(x, 0, -0.7f, new Vector3(0.1f, 2.5f, 0.1f), frame);
            b.Block(x, 0, 0.7f, new Vector3(0.1f, 2.3f, 0.1f), frame);
        }

        b.Polygon([new(-1.9f, 2.55f, -0.85f), new(1.9f, 2.55f, -0.85f), new(1.9f, 2.3f, 0.9f), new(-1.9f, 2.3f, 0.9f)], Vector3.UnitY, roof);
        b.Polygon([new(-1.9f, 2.5f, -0.85f), new(-1.9f, 2.25f, 0.9f), new(1.9f, 2.25f, 0.9f), new(1.9f, 2.5f, -0.85f)], -Vector3.UnitY, Palette.Shade(roof, 0.75f));
        b.Box(new Vector3(0, 1.35f, -0.7f), new Vector3(3.3f, 1.7f, 0.04f), Color.FromHex(0x9FC6E0));
        b.Box(new Vector3(-1.7f, 1.35f, 0), new Vector3(0.04f, 1.7f, 1.3f), Color.FromHex(0x9FC6E0));
        b.Box(new Vector3(0, 0.5f, -0.45f), new Vector3(2.8f, 0.08f, 0.4f), Palette.WoodLight);
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            b.Block(x, 0, -0.45f, new Vector3(0.08f, 0.46f, 0.35f), Palette.Metal);
        }

        b.Block(0, 0, 0, new Vector3(3.8f, 0.1f, 1.8f), Palette.Concrete);
        // Sign pole.
        b.Block(2.3f, 0, 0.9f, new Vector3(0.07f, 2.85f, 0.07f), Palette.Metal);
    }

    private static void BuildGarage(MeshBuilder b)
    {
        var wall = Color.FromHex(0xF4E2B8);
        var red = Color.FromHex(0xE53935);
        const float w = 8f, d = 6f, h = 4.6f;
        // Back and side walls, a roof slab, and a front wall with a wide opening.
        b.Block(0, 0, -d / 2 + 0.15f, new Vector3(w, h, 0.3f), wall);
        b.Block(-w / 2 + 0.15f, 0, 0, new Vector3(0.3f, h, d), wall);
        b.Block(w / 2 - 0.15f, 0, 0, new Vector3(0.3f, h, d), wall);
        b.Box(new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.3f, 0.2f, d + 0.3f), Color.FromHex(0xD0C6B0));
        b.Block(0, 3.4f, d / 2 - 0.15f, new Vector3(w, h - 3.4f, 0.3f), wall);
        b.Block(-3.4f, 0, d / 2 - 0.15f, new Vector3(1.2f, 3.4f, 0.3f), wall);
        b.Box(new Vector3(0, 3.3f, d / 2 + 0.02f), new Vector3(w, 0.2f, 0.04f), red, BoxFaces.Front);
        b.Quad(new(-w / 2 + 0.3f, 0.02f, -d / 2 + 0.3f), new(w / 2 - 0.3f, 0.02f, -d / 2 + 0.3f), new(w / 2 - 0.3f, 0.02f, d / 2), new(-w / 2 + 0.3f, 0.02f, d / 2), Vector3.UnitY, Color.FromHex(0x7D7A74));
        b.Quad(new(-w / 2 + 0.3f, h - 0.01f, -d / 2 + 0.3f), new(-w / 2 + 0.3f, h - 0.01f, d / 2 - 0.3f), new(w / 2 - 0.3f, h - 0.01f, d / 2 - 0.3f), new(w / 2 - 0.3f, h - 0.01f, -d / 2 + 0.3f), -Vector3.UnitY, Color.FromHex(0x5A5752));
        // Inside: a workbench and a car on ramps; outside: tyres and oil drums.
        b.Block(0.5f, 0, -d / 2 + 0.7f, new Vector3(3f, 0.9f, 0.7f), Palette.Wood, top: Palette.WoodLight);
        b.Box(new Vector3(0.5f, 2.0f, -d / 2 + 0.32f), new Vector3(3f, 1.2f, 0.03f), Color.FromHex(0x8D6E63), BoxFaces.Front);
        b.Block(0.8f, 0.02f, 0.4f, new Vector3(1.8f, 0.5f, 3.2f), Color.FromHex(0x6FC2C9), top: Color.FromHex(0x8FD4DA));
        b.Prism([new(-1.0f, 0.52f), new(0.9f, 0.52f), new(0.5f, 1.1f), new(-0.8f, 1.1f)], Axis.X, 0.05f, 1.55f, Color.FromHex(0x6FC2C9));
        for (var k = 0; k < 4; k++)
        {
            b.Cylinder(new Vector3(4.6f, k * 0.28f, 2.2f), 0.42f, 0.26f, 10, Axis.Y, Palette.Tyre, Color.FromHex(0x111111));
        }

        b.Cylinder(new Vector3(5.2f, 0, 0.8f), 0.3f, 0.9f, 10, Axis.Y, Color.FromHex(0x1E7FCB), Color.FromHex(0x1565C0));
        b.Cylinder(new Vector3(5.0f, 0, 0.1f), 0.3f, 0.9f, 10, Axis.Y, red, Color.FromHex(0xB71C1C));
        using (b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-4.6f, 0.4f, 2.4f)))
        {
            b.Cylinder(Vector3.Zero, 0.42f, 0.26f, 10, Axis.Y, Palette.Tyre, Color.FromHex(0x111111));
        }
    }
}
