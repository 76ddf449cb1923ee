/*
 * Prepares the look of the road as flat-coloured meshes and small textures, held by one object.
 * The constructor makes the fixed set at once: texture palettes, road surface, kerb, three
 * building families and two tree sets, with each mesh assembled by a ShapeBuilder. Shape makes
 * further meshes on demand and keeps them by name in this instance. Buildings come as base, floor
 * and top arrays in which one index stands for one style, so matching pieces are taken at the same
 * index.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The meshes, materials and textures of the road: road surface and kerbs, buildings in parts for
/// <see cref="RandomBuiding"/>, trees for <see cref="RandomTree"/>, props, and the paints the decor draws from.
/// Made once per build of the road. Facades face local −x: decor is modelled for the +x side of the road.
/// </summary>
internal sealed class RoadKit
{
    // Palette: bright, flat colours.
    public static readonly Color Asphalt = Color.FromHex(0x3A3D44);
    public static readonly Color Paint = Color.FromHex(0xF4F1E6);
    public static readonly Color KerbRed = Color.FromHex(0xC8372D);
    public static readonly Color Concrete = Color.FromHex(0xB9B4A8);
    public static readonly Color Plaza = Color.FromHex(0xA39C8C);
    public static readonly Color Sand = Color.FromHex(0xE2C58F);
    public static readonly Color RedEarth = Color.FromHex(0xC98B5A);
    public static readonly Color Grass = Color.FromHex(0x8DB255);
    public static readonly Color DryGrass = Color.FromHex(0xC4B561);
    public static readonly Color Dirt = Color.FromHex(0xA77B4F);
    public static readonly Color Cobble = Color.FromHex(0x9C8F80);
    public static readonly Color Stone = Color.FromHex(0x8A8276);
    public static readonly Color Water = Color.FromHex(0x2F7FB8);
    public static readonly Color Glass = Color.FromHex(0x2D4E6E);
    public static readonly Color Wood = Color.FromHex(0x7A4E2D);
    public static readonly Color Bark = Color.FromHex(0x8B6F5A);
    public static readonly Color Leaf = Color.FromHex(0x3E8E41);
    public static readonly Color DarkLeaf = Color.FromHex(0x2E6B35);
    public static readonly Color Straw = Color.FromHex(0xD9B45A);
    public static readonly Color Tin = Color.FromHex(0x9AA6AE);
    public static readonly Color Coin = Color.FromHex(0xFFC928);
    public static readonly Color Cone = Color.FromHex(0xFF7A1A);
    /// <summary>
    /// Serves as paint and as neutral ground: it is the second colour of the kerb and the stripes,
    /// and the wall colour of the river houses, so changing it reaches all of these.
    /// </summary>
    public static readonly Color White = Color.White;
    public static readonly Color Black = Color.FromHex(0x1E1E22);

    public RoadKit()
    {
        Solid = KitMaterials.Painted;
        // The order of the colours fixes the array index and the texture name, so the first is
        // "paint-0". Inserting a colour in the middle shifts the ones after it.
        Paints = Textures("paint", 0xF28BB5, 0xF7D154, 0x4CC3C9, 0xF39A4B, 0x9BD35E, 0xB79CEB, 0x6FA8F0);
        WallPaints = Textures("wall", 0xE9C78F, 0xF2E9D8, 0xA9CBE0, 0xD98C6C, 0xC9D9A0);
        Awnings = Stripes("awning", 0xE23B3B, 0x2F8FDD, 0x32A852, 0xF2B705);
        Posters = Stripes("poster", 0xE6007E, 0x00A3E0, 0xFFB000, 0x7A3FD1);
        BoatStripes = Stripes("boat", 0xD7263D, 0x1B998B, 0xF46036, 0x2E294E);

        RoadSurface = BuildRoadSurface();
        Kerb = BuildKerb();

        (CityBase, CityFloor, CityTop) = BuildCityStyles();
        (HouseBase, HouseFloor, HouseTop) = BuildHouseStyles();
        (RiverBase, RiverFloor, RiverTop) = BuildRiverStyles();
        // The position in the array must match the tree scales 40, 30 and 25, because each model
        // is shrunk by the inverse. The baobab, 6.9 tall, is built about 0.17 tall and returns to
        // 6.9 when scaled by 40. The palm is third here and second among the street trees, so it
        // is built twice, with 1/25 and 1/30.
        SavannaTrees = [Baobab().Build("baobab", 1f / 40f), Acacia().Build("acacia", 1f / 30f), Palm().Build("palm", 1f / 25f)];
        StreetTrees = [Neem().Build("neem", 1f / 40f), Palm().Build("palm", 1f / 30f), Flamboyant().Build("flamboyant", 1f / 25f)];
    }

    /// <summary>The world's shared material of everything coloured per vertex.</summary>
    public Material Solid { get; }

    /// <summary>
    /// Flat 2 × 2 textures, one for each colour given in the constructor.
    /// </summary>
    public Texture[] Paints { get; }

    public Texture[] WallPaints { get; }

    /// <summary>
    /// Striped 8 × 8 textures, each a colour alternating with white.
    /// </summary>
    public Texture[] Awnings { get; }

    public Texture[] Posters { get; }

    public Texture[] BoatStripes { get; }

    /// <summary>
    /// Runs from z 0 to 8 with its top at y 0, so the node stands at the start of the piece and the
    /// next one belongs 8 further on.
    /// </summary>
    public Mesh RoadSurface { get; }

    public Mesh Kerb { get; }

    /// <summary>
    /// City ground floors, 3 tall, so whatever stands on one starts at y 3.
    /// </summary>
    public Mesh[] CityBase { get; }

    /// <summary>
    /// Upper city storeys, 2.6 tall, with windows on the front and the back.
    /// </summary>
    public Mesh[] CityFloor { get; }

    public Mesh[] CityTop { get; }

    /// <summary>
    /// House ground floors, 2.6 tall and only 3.6 deep, so their front is at x −1.8 and not at −2
    /// as in the other two families.
    /// </summary>
    public Mesh[] HouseBase { get; }

    /// <summary>
    /// Upper house storeys, 2.4 tall, lower than the ground floor.
    /// </summary>
    public Mesh[] HouseFloor { get; }

    public Mesh[] HouseTop { get; }

    /// <summary>
    /// River ground floors, 2.8 tall; the gallery posts of the third floor style depend on this
    /// height.
    /// </summary>
    public Mesh[] RiverBase { get; }

    public Mesh[] RiverFloor { get; }

    public Mesh[] RiverTop { get; }

    /// <summary>Baobab, acacia and palm, modelled for the tree scales 40, 30 and 25.</summary>
    public Mesh[] SavannaTrees { get; }

    /// <summary>Neem, palm and flamboyant, modelled for the tree scales 40, 30 and 25.</summary>
    public Mesh[] StreetTrees { get; }

    /// <summary>
    /// Holds only what Shape makes. The meshes built in the constructor are not in it, so their
    /// names cannot clash with names used here.
    /// </summary>
    private readonly Dictionary<string, Mesh> m_cache = new();

    /// <summary>A mesh made once under a name.</summary>
    public Mesh Shape(string name, Action<ShapeBuilder> build)
    {
        // The name alone is the key: a second call with a known name returns the first mesh and
        // never runs its build action, so different shapes or sizes need different names. If the
        // action throws, nothing is stored and a later call tries again.
        if (!m_cache.TryGetValue(name, out var mesh))
        {
            var b = new ShapeBuilder();
            build(b);
            mesh = b.Build(name);
            m_cache[name] = mesh;
        }

        return mesh;
    }

    // Road ------------------------------------------------------------------------------------------

    private static Mesh BuildRoadSurface()
    {
        var b = new ShapeBuilder();
        b.Box(new Vector3(-3f, -0.2f, 0f), new Vector3(3f, 0f, 8f), Asphalt);
        // Centre dashes and edge lines, a hair above the asphalt.
        b.Box(new Vector3(-0.08f, 0f, 0.5f), new Vector3(0.08f, 0.01f, 3.5f), Paint);
        // The dashes are 3 long, at 0.5 to 3.5 and 4.5 to 7.5, with a gap of 1 between them. The
        // halves left at both ends add up to the same gap where two pieces meet, so the line runs
        // on evenly.
        b.Box(new Vector3(-0.08f, 0f, 4.5f), new Vector3(0.08f, 0.01f, 7.5f), Paint);
        b.Box(new Vector3(-2.85f, 0f, 0f), new Vector3(-2.7f, 0.01f, 8f), Paint);
        b.Box(new Vector3(2.7f, 0f, 0f), new Vector3(2.85f, 0.01f, 8f), Paint);
        return b.Build("road-surface");
    }

    /// <summary>A kerb 8 long centred on its node, red and white by the metre.</summary>
    private static Mesh BuildKerb()
    {
        var b = new ShapeBuilder();
        // The boxes cover z 0 to 8, so the node is in the middle of the kerb's width but at the
        // start of its length. Metre 0 is red and metre 7 white, so a kerb placed 8 further on
        // continues the pattern.
        for (var i = 0; i < 8; i++)
        {
            b.Box(new Vector3(-0.15f, -0.2f, i), new Vector3(0.15f, 0.25f, i + 1), i % 2 == 0 ? KerbRed : White);
        }

        return b.Build("kerb");
    }

    // Buildings: base from y 0, floors from y 0 to their height, tops from y 0; 4 wide (z), 4 deep (x) -----

    private static (Mesh[], Mesh[], Mesh[]) BuildCityStyles()
    {
        // Walls and trims are read with the same index s, which also chooses the roof below; a
        // further style needs an entry in both arrays and a larger loop count.
        var walls = new[] { Color.FromHex(0xF1E3C4), Color.FromHex(0xD9825B), Color.FromHex(0xBFD8D2) };
        var trims = new[] { Color.FromHex(0x2F6FB0), Color.FromHex(0xF2C14E), Color.FromHex(0xE0605E) };
        var bases = new Mesh[3];
        var floors = new Mesh[3];
        var tops = new Mesh[3];
        for (var s = 0; s < 3; s++)
        {
            var wall = walls[s];
            var trim = trims[s];
            // The wall's front face is at x −2. Window, awning and sign reach beyond it, the
            // window by 0.05, because surfaces lying exactly in the wall's plane would flicker
            // against it.
            bases[s] = new ShapeBuilder()
                .Block(0, 0, 0, 4f, 3f, 4f, wall)
                .Box(new Vector3(-2.05f, 0.3f, -1.5f), new Vector3(-1.95f, 2.2f, 1.5f), Glass) // shop window
                .Box(new Vector3(-2.8f, 2.35f, -1.8f), new Vector3(-2f, 2.5f, 1.8f), trim) // awning
                .Box(new Vector3(-2.1f, 2.6f, -1.2f), new Vector3(-2f, 2.95f, 1.2f), White) // shop sign
                .Build($"city-base-{s}");
            // The ledge ends at 2.6, flush with the top of the storey, so stacked floors are
            // parted by a line of trim.
            var floor = new ShapeBuilder().Block(0, 0, 0, 4f, 2.6f, 4f, wall)
                .Box(new Vector3(-2.08f, 2.45f, -2.05f), new Vector3(-1.95f, 2.6f, 2.05f), trim); // ledge
            // The step of 2 skips the middle, so w is −1 and then 1, which gives windows at z −1.5
            // to −0.5 and 0.5 to 1.5, on the front and then on the back.
            for (var w = -1; w <= 1; w += 2)
            {
                floor.Box(new Vector3(-2.05f, 0.7f, w * 1f - 0.5f), new Vector3(-1.97f, 2f, w * 1f + 0.5f), Glass);
                floor.Box(new Vector3(2f - 0.03f, 0.7f, w * 1f - 0.5f), new Vector3(2.05f, 2f, w * 1f + 0.5f), Glass);
            }

            floors[s] = floor.Build($"city-floor-{s}");
            var top = new ShapeBuilder();
            switch (s)
            {
                case 0: // parapet and water tank
                    // The tank stands on the 0.5 high parapet block and is 1.2 tall, so its lid
                    // starts at 1.7. Changing one height means moving what rests on it.
                    top.Block(0, 0, 0, 4.1f, 0.5f, 4.1f, trim).Prism(0.8f, 0.5f, 0.8f, 0.6f, 0.6f, 1.2f, 8, Tin)
                        .Block(0.8f, 1.7f, 0.8f, 1.2f, 0.1f, 1.2f, Tin);
                    break;
                case 1: // slab and antenna
                    top.Block(0, 0, 0, 4.3f, 0.3f, 4.3f, Concrete).Block(1f, 0.3f, -1f, 0.1f, 2.5f, 0.1f, Tin)
                        .Block(1f, 2.2f, -1f, 0.8f, 0.06f, 0.06f, Tin);
                    break;
                default: // small penthouse
                    // The penthouse starts on the 0.3 slab and is 1.6 tall, which puts its roof at
                    // 1.9. The roof is 0.3 wider both ways and so overhangs it.
                    top.Block(0, 0, 0, 4.1f, 0.3f, 4.1f, Concrete).Block(0.6f, 0.3f, 0.3f, 2.2f, 1.6f, 2.4f, wall)
                        .Block(0.6f, 1.9f, 0.3f, 2.5f, 0.2f, 2.7f, trim);
                    break;
            }

            tops[s] = top.Build($"city-top-{s}");
        }

        return (bases, floors, tops);
    }

    /// <summary>
    /// Plainer than the city family: doors and windows only on the front, standing out 0.05 from
    /// the wall at x −1.8. The door colour of a style returns as the parapet of the terrace roof.
    /// </summary>
    private static (Mesh[], Mesh[], Mesh[]) BuildHouseStyles()
    {
        var walls = new[] { Color.FromHex(0xE8D2A6), Color.FromHex(0xF4F0E4), Color.FromHex(0xD7A07A) };
        var doors = new[] { Color.FromHex(0x2B7A78), Color.FromHex(0x8C2F39), Color.FromHex(0x3D5A80) };
        var bases = new Mesh[3];
        var floors = new Mesh[3];
        var tops = new Mesh[3];
        for (var s = 0; s < 3; s++)
        {
            bases[s] = new ShapeBuilder()
                .Block(0, 0, 0, 3.6f, 2.6f, 4f, walls[s])
                .Box(new Vector3(-1.85f, 0f, -0.5f), new Vector3(-1.78f, 1.9f, 0.5f), doors[s])
                .Box(new Vector3(-1.85f, 1f, 1.1f), new Vector3(-1.78f, 1.8f, 1.7f), Glass)
                .Box(new Vector3(-1.85f, 1f, -1.7f), new Vector3(-1.78f, 1.8f, -1.1f), Glass)
                .Build($"house-base-{s}");
            floors[s] = new ShapeBuilder()
                .Block(0, 0, 0, 3.6f, 2.4f, 4f, walls[s])
                .Box(new Vector3(-1.85f, 0.8f, -1.4f), new Vector3(-1.78f, 1.7f, -0.6f), Glass)
                .Box(new Vector3(-1.85f, 0.8f, 0.6f), new Vector3(-1.78f, 1.7f, 1.4f), Glass)
                .Build($"house-floor-{s}");
            var top = new ShapeBuilder();
            switch (s)
            {
                case 0:
                    top.Block(0, 0, 0, 3.7f, 0.35f, 4.1f, walls[s]);
                    break;
                case 1: // tin roof
                    // Larger than the walls, 4 by 4.3 over 3.6 by 4, so the eaves overhang on all
                    // sides.
                    top.GableRoof(0, 0, 0, 4f, 1.1f, 4.3f, Tin);
                    break;
                default: // terrace with a water barrel
                    top.Block(0, 0, 0, 3.7f, 0.5f, 4.1f, doors[s]).Prism(0.9f, 0.5f, 1.1f, 0.4f, 0.4f, 0.8f, 8, Color.FromHex(0x3F88C5));
                    break;
            }

            tops[s] = top.Build($"house-top-{s}");
        }

        return (bases, floors, tops);
    }

    /// <summary>Two-storey river-town houses: white walls for the paint, coloured shutters, balconies on the floor.</summary>
    private static (Mesh[], Mesh[], Mesh[]) BuildRiverStyles()
    {
        var shutters = new[] { Color.FromHex(0x2A9D8F), Color.FromHex(0x6D4C3D), Color.FromHex(0x264653) };
        var bases = new Mesh[3];
        var floors = new Mesh[3];
        var tops = new Mesh[3];
        for (var s = 0; s < 3; s++)
        {
            var sh = shutters[s];
            bases[s] = new ShapeBuilder()
                .Block(0, 0, 0, 4f, 2.8f, 4f, White)
                .Box(new Vector3(-2.06f, 0f, -0.5f), new Vector3(-1.98f, 2.1f, 0.5f), sh) // door
                .Box(new Vector3(-2.06f, 0.9f, 1.1f), new Vector3(-1.98f, 2f, 1.7f), sh)
                .Box(new Vector3(-2.06f, 0.9f, -1.7f), new Vector3(-1.98f, 2f, -1.1f), sh)
                .Build($"river-base-{s}");
            var floor = new ShapeBuilder().Block(0, 0, 0, 4f, 2.6f, 4f, White);
            switch (s)
            {
                case 0: // one long balcony
                    floor.Box(new Vector3(-2.9f, 0f, -1.9f), new Vector3(-2f, 0.15f, 1.9f), Stone)
                        .Box(new Vector3(-2.9f, 0.15f, -1.9f), new Vector3(-2.8f, 1f, 1.9f), Black);
                    break;
                case 1: // two small balconies
                    foreach (var z in new[] { -1.2f, 1.2f })
                    {
                        floor.Box(new Vector3(-2.7f, 0f, z - 0.6f), new Vector3(-2f, 0.15f, z + 0.6f), Stone)
                            .Box(new Vector3(-2.7f, 0.15f, z - 0.6f), new Vector3(-2.62f, 0.9f, z + 0.6f), Black);
                    }

                    break;
                default: // wooden gallery on posts
                    // The posts go down to −2.8, the height of a river base, so they touch the
                    // ground only when this floor stands directly on a base. Changing either
                    // height means changing the other.
                    floor.Box(new Vector3(-3f, 0f, -2f), new Vector3(-2f, 0.2f, 2f), Wood)
                        .Box(new Vector3(-3f, 0.2f, -2f), new Vector3(-2.9f, 1f, 2f), Wood)
                        .Box(new Vector3(-3f, -2.8f, -1.9f), new Vector3(-2.85f, 0f, -1.75f), Wood)
                        .Box(new Vector3(-3f, -2.8f, 1.75f), new Vector3(-2.85f, 0f, 1.9f), Wood);
                    break;
            }

            // Added for all three styles after the balconies. The shutters cover z −1.45 to −0.75
            // and 0.75 to 1.45, about the middle of the two small balconies at ±1.2.
            foreach (var z in new[] { -1.1f, 1.1f })
            {
                floor.Box(new Vector3(-2.06f, 0.4f, z - 0.35f), new Vector3(-1.98f, 2f, z + 0.35f), sh);
            }

            floors[s] = floor.Build($"river-floor-{s}");
            // The middle style gets a tiled gable; the others get a flat white slab, 0.4 high,
            // capped by a 0.1 layer in the shutter colour.
            tops[s] = s == 1
                ? new ShapeBuilder().GableRoof(0, 0, 0, 4.4f, 1.3f, 4.4f, Color.FromHex(0xB5523B)).Build($"river-top-{s}")
                : new ShapeBuilder().Block(0, 0, 0, 4.2f, 0.4f, 4.2f, White)
                    .Block(0, 0.4f, 0, 4.2f, 0.1f, 4.2f, sh).Build($"river-top-{s}");
        }

        return (bases, floors, tops);
    }

    // Trees, modelled at full size (metres); RandomTree scales them up from a tiny model ------------------

    private static ShapeBuilder Baobab() => new ShapeBuilder()
        .Prism(0, 0, 0, 1.3f, 0.9f, 5f, 7, Bark)
        .Prism(0.6f, 4.6f, 0.2f, 0.3f, 0.15f, 2f, 5, Bark)
        .Prism(-0.6f, 4.6f, -0.3f, 0.3f, 0.15f, 1.8f, 5, Bark)
        .Prism(0, 6f, 0, 2.6f, 2.2f, 0.9f, 7, DarkLeaf);

    /// <summary>
    /// The crown starts at 3.5 while the trunk ends at 3.6. This small overlap, used in the other
    /// trees too, leaves no gap between the parts.
    /// </summary>
    private static ShapeBuilder Acacia() => new ShapeBuilder()
        .Prism(0, 0, 0, 0.25f, 0.18f, 3.6f, 5, Bark)
        .Prism(0, 3.5f, 0, 2.8f, 2.4f, 0.7f, 8, Leaf);

    private static ShapeBuilder Palm()
    {
        var b = new ShapeBuilder().Prism(0, 0, 0, 0.25f, 0.18f, 6f, 6, Bark);
        for (var i = 0; i < 5; i++)
        {
            // Five leaves, 72 degrees apart. (dx, dz) points outward and (−dz, dx) sideways, so
            // for the first leaf, dx 1 and dz 0, the sides are at (0.2, 6.1, ±0.4) and the tip at
            // (2.4, 5.2, 0). It rises slightly from the trunk and then droops.
            var a = MathF.Tau * i / 5;
            var (dx, dz) = (MathF.Cos(a), MathF.Sin(a));
            var (root, left, tip, right) = (new Vector3(0, 6f, 0), new Vector3(dx * 0.2f - dz * 0.4f, 6.1f, dz * 0.2f + dx * 0.4f),
                new Vector3(dx * 2.4f, 5.2f, dz * 2.4f), new Vector3(dx * 0.2f + dz * 0.4f, 6.1f, dz * 0.2f - dx * 0.4f));
            // Seen from above and from below.
            b.Quad(root, left, tip, right, Leaf).Quad(root, right, tip, left, DarkLeaf);
        }

        return b;
    }

    /// <summary>
    /// The crown is two prisms that meet at y 3.4 with the same radius 2: the lower widens from
    /// 1.4, the upper narrows to 0.8, which gives a rounded outline without a step.
    /// </summary>
    private static ShapeBuilder Neem() => new ShapeBuilder()
        .Prism(0, 0, 0, 0.3f, 0.22f, 2.6f, 5, Bark)
        .Prism(0, 2.2f, 0, 1.4f, 2f, 1.2f, 7, Leaf)
        .Prism(0, 3.4f, 0, 2f, 0.8f, 1.4f, 7, Leaf);

    /// <summary>
    /// A flatter crown made the same way: both red parts meet at y 3.2 with radius 2.8.
    /// </summary>
    private static ShapeBuilder Flamboyant() => new ShapeBuilder()
        .Prism(0, 0, 0, 0.28f, 0.2f, 2.8f, 5, Bark)
        .Prism(0, 2.6f, 0, 2.4f, 2.8f, 0.6f, 8, Color.FromHex(0xE8452C))
        .Prism(0, 3.2f, 0, 2.8f, 1.4f, 0.6f, 8, Color.FromHex(0xF0623A));

    // Textures ----------------------------------------------------------------------------------------

    private static Texture[] Textures(string name, params uint[] colours) =>
        colours.Select((c, i) =>
        {
            // With one colour throughout, where a mesh samples the texture makes no difference, so
            // 2 × 2 pixels are enough. ToArray makes the textures at once and only once, not again
            // on each enumeration.
            var t = new Texture(2, 2, $"{name}-{i}") { Filter = FilterMode.Point };
            t.Fill(Color.FromHex(c));
            return t;
        }).ToArray();

    private static Texture[] Stripes(string name, params uint[] colours) =>
        colours.Select((c, i) =>
        {
            var t = new Texture(8, 8, $"{name}-{i}") { Filter = FilterMode.Point };
            for (var y = 0; y < 8; y++)
            {
                for (var x = 0; x < 8; x++)
                {
                    // Integer division groups the columns in pairs: x 0 and 1 are coloured, 2 and
                    // 3 white, 4 and 5 coloured, 6 and 7 white. The row plays no part, so the
                    // stripes run along y, and since white meets colour at the edges they repeat
                    // without a seam.
                    t.SetPixel(x, y, (x / 2) % 2 == 0 ? Color.FromHex(c) : White);
                }
            }

            return t;
        }).ToArray();
}
