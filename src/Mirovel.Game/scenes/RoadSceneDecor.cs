using System.Numerics;
using Mirovel.Engine;
using Environment = Mirovel.Game.RoadGenerator.EnvironmentType;

namespace Mirovel.Game;

// The decor groups of the chunk template. Each side of the road is modelled for the +x side (facades face −x,
// towards the road) and turned about the chunk's middle for the −x side. A surroundings group shows the same
// surroundings on both sides in two different variants; a transition shows one surroundings on each side.
// Randomisers on the buildings, trees, props and paints make every clone of the template different.
public static partial class RoadScene
{
    private static readonly string[] s_cityVariants = ["Blocks", "Shops", "Square", "Avenue"];
    private static readonly string[] s_urbanVariants = ["Houses", "Market", "Walls"];
    private static readonly string[] s_countryVariants = ["Fields", "Baobabs", "Village"];
    private static readonly string[] s_stLouisVariants = ["Quayside", "Bridge", "Pirogues"];

    private static readonly (Environment From, Environment To)[] s_transitions =
    [
        (Environment.City, Environment.Urban),
        (Environment.Urban, Environment.Country),
        (Environment.Country, Environment.StLouis),
        (Environment.StLouis, Environment.Urban),
        (Environment.Urban, Environment.City),
    ];

    private static void BuildRoadLayer(RoadKit kit, Node roadLayer)
    {
        foreach (var env in new[] { Environment.City, Environment.Urban, Environment.Country, Environment.StLouis })
        {
            var group = Group(roadLayer, env.ToString());
            BuildFixed(kit, group.GetChild(0), env);
            var variants = Variants(env);
            int[] weights = env switch
            {
                Environment.City => [3, 2, 2, 2],
                Environment.Country => [2, 2, 1],
                _ => [3, 2, 2],
            };
            for (var v = 0; v < variants.Length; v++)
            {
                var alternative = Alternative(group, variants[v], weights[v]);
                BuildSide(kit, alternative, env, +1, v);
                BuildSide(kit, alternative, env, -1, (v + 1) % variants.Length);
            }
        }

        foreach (var (from, to) in s_transitions)
        {
            var group = Group(roadLayer, from + "To" + to);
            for (var v = 0; v < 3; v++)
            {
                // Alternate which side goes first, so a transition does not always sit on the same side.
                var (plus, minus) = v == 1 ? (to, from) : (from, to);
                var alternative = Alternative(group, $"{plus}{Variants(plus)[v % Variants(plus).Length]}With{minus}", 1);
                BuildSide(kit, alternative, plus, +1, v % Variants(plus).Length);
                BuildSide(kit, alternative, minus, -1, v % Variants(minus).Length);
            }
        }
    }

    private static string[] Variants(Environment env) => env switch
    {
        Environment.City => s_cityVariants,
        Environment.Urban => s_urbanVariants,
        Environment.Country => s_countryVariants,
        _ => s_stLouisVariants,
    };

    /// <summary>A decor group: its fixed part first, its alternatives second; parked out of sight until chosen.</summary>
    private static Node Group(Node roadLayer, string name)
    {
        var group = Child(roadLayer, name);
        Child(group, "Fixed");
        Child(group, "Decors");
        group.LocalPosition = ToggleObject.s_hiddenLayoutPosition;
        return group;
    }

    private static Node Alternative(Node group, string name, int weight)
    {
        var alternative = Child(group.GetChild(1), name);
        alternative.AddComponent(new ElementWeight { m_weight = weight });
        alternative.LocalPosition = RoadChunkController.s_hiddenLayoutPosition;
        return alternative;
    }

    /// <summary>The node under which one side is built in +x coordinates.</summary>
    private static Node SideRoot(Node parent, int sign) =>
        sign > 0 ? Child(parent, "PlusX") : Child(parent, "MinusX", 0f, 0f, RoadGenerator.CHUNK_SIZE, 180f);

    private static void BuildFixed(RoadKit kit, Node node, Environment env)
    {
        switch (env)
        {
            case Environment.City:
                Shape(kit, SideRoot(node, +1), "Lamp", Lamp(kit), 6.1f, 0.18f, 4f);
                Shape(kit, SideRoot(node, -1), "Lamp", Lamp(kit), 6.1f, 0.18f, 4f);
                break;
            case Environment.Urban:
                Shape(kit, SideRoot(node, +1), "PowerPole", kit.Shape("power-pole", b => b
                    .Prism(0, 0, 0, 0.14f, 0.11f, 6f, 6, RoadKit.Wood)
                    .Block(0, 5.4f, 0, 0.12f, 0.12f, 2.4f, RoadKit.Wood)), 5.2f, 0.12f, 2f);
                break;
        }
    }

    private static void BuildSide(RoadKit kit, Node alternative, Environment env, int sign, int variant)
    {
        var side = SideRoot(alternative, sign);
        switch (env)
        {
            case Environment.City:
                CitySide(kit, side, variant);
                break;
            case Environment.Urban:
                UrbanSide(kit, side, variant);
                break;
            case Environment.Country:
                CountrySide(kit, side, variant);
                break;
            default:
                if (sign < 0)
                {
                    RiverSide(kit, side, variant);
                }
                else
                {
                    RiverTownSide(kit, side, variant);
                }

                break;
        }
    }

    // City: blocks of several floors, shops, signs ----------------------------------------------------------

    private static void CitySide(RoadKit kit, Node side, int variant)
    {
        Shape(kit, side, "Ground", kit.Shape("city-ground", b => b
            .Box(new Vector3(3.3f, -0.2f, 0f), new Vector3(6.5f, 0.18f, 8f), RoadKit.Concrete)
            .Box(new Vector3(6.5f, -0.2f, 0f), new Vector3(40f, 0.02f, 8f), RoadKit.Plaza)), 0f, 0f, 0f);
        switch (variant)
        {
            case 0: // blocks, shuffled along the street
                var row = Child(side, "Row");
                row.AddComponent<PermuteChildren>();
                CityBlock(kit, row, "Block", 8.6f, 2f, 2, 6);
                CityBlock(kit, row, "Block", 8.6f, 6f, 2, 6);
                CityBlock(kit, row, "Tower", 13.4f, 4f, 4, 8);
                Destructible(Shape(kit, side, "Bin", Bin(kit), 5.9f, 0.18f, 3f), 5);
                break;
            case 1: // shops, a billboard and a turning pharmacy cross
                CityBlock(kit, side, "Shop", 8.2f, 2f, 0, 1);
                CityBlock(kit, side, "Shop", 8.2f, 6f, 0, 1);
                Shape(kit, side, "BillboardPosts", kit.Shape("billboard-posts", b => b
                    .Block(0, 0, -1.6f, 0.15f, 2.6f, 0.15f, RoadKit.Tin).Block(0, 0, 1.6f, 0.15f, 2.6f, 0.15f, RoadKit.Tin)), 12.5f, 0.02f, 4f);
                var board = Shape(kit, side, "Billboard", kit.Shape("billboard", b => b
                    .Box(new Vector3(-0.08f, 0f, -2f), new Vector3(0.08f, 2.2f, 2f), RoadKit.White)), 12.5f, 2.6f, 4f);
                board.AddComponent(new RandomTextureSetter { m_texturesList = kit.Posters });
                Shape(kit, side, "SignPole", kit.Shape("sign-pole", b => b.Block(0, 0, 0, 0.1f, 3f, 0.1f, RoadKit.Tin)), 5.9f, 0.18f, 0.8f);
                var cross = Shape(kit, side, "PharmacyCross", kit.Shape("pharmacy-cross", b => b
                    .Block(0, -0.5f, 0, 0.15f, 1f, 0.34f, Color.FromHex(0x2BB24C))
                    .Block(0, -0.17f, 0, 0.15f, 0.34f, 1f, Color.FromHex(0x2BB24C))), 5.9f, 3.7f, 0.8f);
                cross.AddComponent<RotateObject>();
                break;
            case 2: // a square with trees and a kiosk, a tall block behind
                StreetTree(kit, side, 7.6f, 0.02f, 2f);
                StreetTree(kit, side, 7.6f, 0.02f, 6f);
                Destructible(StreetTree(kit, side, 11f, 0.02f, 4f), 5);
                Shape(kit, side, "Kiosk", kit.Shape("kiosk", b => b
                    .Block(0, 0, 0, 1.6f, 2.2f, 1.6f, Color.FromHex(0xF2C14E))
                    .Block(0, 2.2f, 0, 2.1f, 0.2f, 2.1f, Color.FromHex(0xE0605E))
                    .Box(new Vector3(-0.82f, 0.9f, -0.6f), new Vector3(-0.8f, 1.8f, 0.6f), RoadKit.Glass)), 10f, 0.02f, 0.6f);
                CityBlock(kit, side, "Tower", 15.5f, 4f, 3, 7);
                break;
            default: // an avenue of palms in front of blocks
                CityBlock(kit, side, "Block", 8.6f, 2f, 3, 5);
                CityBlock(kit, side, "Block", 8.6f, 6f, 1, 4);
                StreetTree(kit, side, 5.8f, 0.18f, 1f);
                StreetTree(kit, side, 5.8f, 0.18f, 5f);
                var scooter = Shape(kit, side, "Scooter", kit.Shape("scooter", b => b
                    .Block(0, 0.15f, 0, 0.35f, 0.5f, 1.3f, RoadKit.White)
                    .Prism(0, 0, -0.55f, 0.2f, 0.2f, 0.1f, 6, RoadKit.Black).Prism(0, 0, 0.55f, 0.2f, 0.2f, 0.1f, 6, RoadKit.Black)
                    .Block(0, 0.65f, 0.5f, 0.5f, 0.08f, 0.08f, RoadKit.Tin)), 5.2f, 0.18f, 3.2f);
                scooter.AddComponent(new RandomTextureSetter { m_texturesList = kit.Paints });
                Destructible(scooter, 4);
                break;
        }
    }

    private static void CityBlock(RoadKit kit, Node parent, string name, float x, float z, int minFloors, int maxFloors) =>
        Building(kit, parent, name, kit.CityBase, kit.CityFloor, kit.CityTop, 3f, 2.6f, minFloors, maxFloors, x, z, null);

    // Outskirts: low houses, walls, markets -------------------------------------------------------------------

    private static void UrbanSide(RoadKit kit, Node side, int variant)
    {
        Shape(kit, side, "Ground", kit.Shape("urban-ground", b => b
            .Box(new Vector3(3.3f, -0.2f, 0f), new Vector3(5.5f, 0.12f, 8f), RoadKit.Sand)
            .Box(new Vector3(5.5f, -0.2f, 0f), new Vector3(40f, 0f, 8f), RoadKit.RedEarth)), 0f, 0f, 0f);
        switch (variant)
        {
            case 0: // houses behind their walls
                House(kit, side, 8.4f, 2f);
                House(kit, side, 8.4f, 6f);
                PaintedWall(kit, side, 6.1f, 2f);
                PaintedWall(kit, side, 6.1f, 6f);
                Bush(kit, side, 7f, 0f, 4f);
                break;
            case 1: // a market of stalls
                var stalls = Child(side, "Stalls");
                stalls.AddComponent<PermuteChildren>();
                foreach (var z in new[] { 1.3f, 4f, 6.7f })
                {
                    var stall = Shape(kit, stalls, "Stall", kit.Shape("stall", b =>
                    {
                        foreach (var (px, pz) in new[] { (-0.8f, -1.1f), (-0.8f, 1.1f), (0.8f, -1.1f), (0.8f, 1.1f) })
                        {
                            b.Block(px, 0, pz, 0.1f, 2.1f, 0.1f, RoadKit.Wood);
                        }

                        b.Block(0, 0.8f, 0, 1.6f, 0.1f, 2.2f, RoadKit.Wood);
                        b.Block(-0.3f, 0.9f, -0.6f, 0.5f, 0.3f, 0.5f, Color.FromHex(0xF46036));
                        b.Block(-0.3f, 0.9f, 0.1f, 0.5f, 0.25f, 0.5f, Color.FromHex(0x9BD35E));
                        b.Block(-0.3f, 0.9f, 0.7f, 0.5f, 0.35f, 0.4f, Color.FromHex(0xF7D154));
                    }), 7.2f, 0f, z);
                    Destructible(stall, 3);
                    var awning = Shape(kit, stall, "Awning", kit.Shape("awning", b => b
                        .Box(new Vector3(-1.1f, 2.1f, -1.3f), new Vector3(1f, 2.2f, 1.3f), RoadKit.White)), 0f, 0f, 0f);
                    awning.AddComponent(new RandomTextureSetter { m_texturesList = kit.Awnings });
                }

                Shape(kit, side, "Crates", kit.Shape("crates", b => b
                    .Block(0, 0, 0, 0.7f, 0.5f, 0.7f, RoadKit.Wood).Block(0.1f, 0.5f, 0.05f, 0.6f, 0.45f, 0.6f, RoadKit.Wood)), 5.1f, 0.12f, 7.4f);
                break;
            default: // long painted walls, a house behind, a neem tree
                PaintedWall(kit, side, 6.2f, 1.9f);
                PaintedWall(kit, side, 6.2f, 6.1f);
                House(kit, side, 10.8f, 4f);
                StreetTree(kit, side, 8.2f, 0f, 1.2f);
                break;
        }
    }

    private static void House(RoadKit kit, Node parent, float x, float z) =>
        Building(kit, parent, "House", kit.HouseBase, kit.HouseFloor, kit.HouseTop, 2.6f, 2.4f, 0, 1, x, z, null);

    private static void PaintedWall(RoadKit kit, Node parent, float x, float z)
    {
        var wall = Shape(kit, parent, "Wall", kit.Shape("wall", b => b
            .Block(0, 0, 0, 0.3f, 1.7f, 3.6f, RoadKit.White).Block(0, 1.7f, 0, 0.4f, 0.12f, 3.7f, RoadKit.White)), x, 0f, z);
        wall.AddComponent(new RandomTextureSetter { m_texturesList = kit.WallPaints });
        Destructible(wall, 2);
    }

    // Countryside: fields, baobabs and other trees, a village ------------------------------------------------

    private static void CountrySide(RoadKit kit, Node side, int variant)
    {
        Shape(kit, side, "Ground", kit.Shape("country-ground", b => b
            .Box(new Vector3(3.3f, -0.2f, 0f), new Vector3(4.6f, 0.02f, 8f), RoadKit.Dirt)
            .Box(new Vector3(4.6f, -0.2f, 0f), new Vector3(40f, -0.02f, 8f), RoadKit.DryGrass)), 0f, 0f, 0f);
        switch (variant)
        {
            case 0: // a field with a fence, a baobab beyond
                Shape(kit, side, "Field", kit.Shape("field", b =>
                {
                    for (var i = 0; i < 12; i++)
                    {
                        var x0 = 6f + i * 1.2f;
                        b.Box(new Vector3(x0, -0.02f, 0.2f), new Vector3(x0 + 0.6f, 0.25f, 7.8f), RoadKit.Grass);
                        b.Box(new Vector3(x0 + 0.6f, -0.02f, 0.2f), new Vector3(x0 + 1.2f, 0.03f, 7.8f), RoadKit.Dirt);
                    }
                }), 0f, 0f, 0f);
                for (var i = 0; i < 6; i++)
                {
                    Destructible(Shape(kit, side, "FencePost", kit.Shape("fence-post", b => b
                        .Block(0, 0, 0, 0.14f, 1.1f, 0.14f, RoadKit.Wood).Block(0, 0.8f, 0.7f, 0.06f, 0.08f, 1.4f, RoadKit.Wood)), 5.4f, 0f, 0.5f + i * 1.4f), 3);
                }

                SavannaTree(kit, side, 23f, 0f, 4f);
                break;
            case 1: // baobabs, bushes and rocks
                SavannaTree(kit, side, 8f, 0f, 2f);
                SavannaTree(kit, side, 14f, 0f, 6f);
                SavannaTree(kit, side, 20f, 0f, 1f);
                Bush(kit, side, 6f, 0f, 5f);
                Bush(kit, side, 11f, 0f, 1f);
                Rock(kit, side, 5.3f, 0f, 7f);
                break;
            default: // round huts with a straw fence
                Hut(kit, side, 8.5f, 2.2f);
                Hut(kit, side, 11.8f, 5.8f);
                Shape(kit, side, "StrawFence", kit.Shape("straw-fence", b => b
                    .Box(new Vector3(6.2f, 0f, 0.3f), new Vector3(6.4f, 1.3f, 3.6f), RoadKit.Straw)
                    .Box(new Vector3(6.2f, 0f, 4.4f), new Vector3(6.4f, 1.3f, 7.7f), RoadKit.Straw)), 0f, 0f, 0f);
                SavannaTree(kit, side, 15f, 0f, 3f);
                break;
        }
    }

    private static void Hut(RoadKit kit, Node parent, float x, float z)
    {
        var hut = Sized(parent, "Hut", x, 0f, z, 0.3f, 0.2f);
        Shape(kit, hut, "Body", kit.Shape("hut", b => b
            .Prism(0, 0, 0, 1.5f, 1.5f, 1.8f, 9, Color.FromHex(0xB9835A), false)
            .Box(new Vector3(-1.52f, 0f, -0.35f), new Vector3(-1.4f, 1.3f, 0.35f), RoadKit.Black)
            .Cone(0, 1.7f, 0, 1.9f, 1.7f, 9, RoadKit.Straw)), 0f, 0f, 0f);
    }

    private static void Bush(RoadKit kit, Node parent, float x, float y, float z)
    {
        var bush = Sized(parent, "Bush", x, y, z, 0.4f, 0.4f);
        Shape(kit, bush, "Body", kit.Shape("bush", b => b.Prism(0, 0, 0, 0.7f, 0.45f, 0.8f, 6, RoadKit.DarkLeaf)), 0f, 0f, 0f);
    }

    private static void Rock(RoadKit kit, Node parent, float x, float y, float z)
    {
        var rock = Sized(parent, "Rock", x, y, z, 0.3f, 0.5f);
        Shape(kit, rock, "Body", kit.Shape("rock", b => b.Prism(0, 0, 0, 0.6f, 0.3f, 0.5f, 5, RoadKit.Stone)), 0f, 0f, 0f);
    }

    // River town: colourful two-storey houses with balconies, the river, a bridge, pirogues ---------------------

    private static void RiverTownSide(RoadKit kit, Node side, int variant)
    {
        Shape(kit, side, "Ground", kit.Shape("river-town-ground", b => b
            .Box(new Vector3(3.3f, -0.2f, 0f), new Vector3(5.6f, 0.15f, 8f), RoadKit.Cobble)
            .Box(new Vector3(5.6f, -0.2f, 0f), new Vector3(40f, 0.02f, 8f), RoadKit.Sand)), 0f, 0f, 0f);
        switch (variant)
        {
            case 0:
                RiverHouse(kit, side, 7.7f, 2f);
                RiverHouse(kit, side, 7.7f, 6f);
                break;
            case 1:
                RiverHouse(kit, side, 7.7f, 2.2f);
                StreetTree(kit, side, 7.2f, 0.02f, 6.2f);
                Shape(kit, side, "Bench", kit.Shape("bench", b => b
                    .Block(0, 0.4f, 0, 0.5f, 0.08f, 1.6f, RoadKit.Wood).Block(0.22f, 0.4f, 0, 0.08f, 0.5f, 1.6f, RoadKit.Wood)
                    .Block(0, 0, -0.7f, 0.4f, 0.4f, 0.08f, RoadKit.Black).Block(0, 0, 0.7f, 0.4f, 0.4f, 0.08f, RoadKit.Black)), 5.2f, 0.15f, 6f);
                break;
            default:
                RiverHouse(kit, side, 7.7f, 4f);
                Shape(kit, side, "Lamp", Lamp(kit), 5.4f, 0.15f, 1f);
                Shape(kit, side, "Lamp", Lamp(kit), 5.4f, 0.15f, 7f);
                break;
        }
    }

    private static void RiverHouse(RoadKit kit, Node parent, float x, float z) =>
        Building(kit, parent, "RiverHouse", kit.RiverBase, kit.RiverFloor, kit.RiverTop, 2.8f, 2.6f, 1, 1, x, z, kit.Paints);

    private static void RiverSide(RoadKit kit, Node side, int variant)
    {
        Shape(kit, side, "Ground", kit.Shape("river-ground", b => b
            .Box(new Vector3(3.3f, -0.2f, 0f), new Vector3(6f, 0.15f, 8f), RoadKit.Cobble)
            .Box(new Vector3(6f, -1.2f, 0f), new Vector3(6.4f, 0.15f, 8f), RoadKit.Stone)
            .Box(new Vector3(6.4f, -1.2f, 0f), new Vector3(40f, -0.55f, 8f), RoadKit.Water)), 0f, 0f, 0f);
        switch (variant)
        {
            case 0:
                Pirogue(kit, side, 9.5f, 4f);
                Shape(kit, side, "Lamp", Lamp(kit), 5.6f, 0.15f, 4f);
                break;
            case 1: // a bridge over the river
                Shape(kit, side, "Bridge", kit.Shape("bridge", b =>
                {
                    b.Box(new Vector3(6f, 0.9f, 2.5f), new Vector3(36f, 1.25f, 5.5f), RoadKit.Stone);
                    b.Box(new Vector3(6f, 1.25f, 2.5f), new Vector3(36f, 1.9f, 2.65f), RoadKit.White);
                    b.Box(new Vector3(6f, 1.25f, 5.35f), new Vector3(36f, 1.9f, 5.5f), RoadKit.White);
                    b.Box(new Vector3(4.6f, 0.15f, 2.5f), new Vector3(6f, 0.9f, 5.5f), RoadKit.Stone);
                    foreach (var px in new[] { 12f, 20f, 28f })
                    {
                        b.Block(px, -1.2f, 4f, 1.2f, 2.1f, 3.4f, RoadKit.Stone);
                    }
                }), 0f, 0f, 0f);
                break;
            default: // pirogues, shuffled on the water
                var boats = Child(side, "Pirogues");
                boats.AddComponent<PermuteChildren>();
                Pirogue(kit, boats, 8.5f, 1.8f);
                Pirogue(kit, boats, 12.5f, 4.6f);
                Destructible(Pirogue(kit, boats, 16.5f, 6.8f), 4);
                StreetTree(kit, side, 5.2f, 0.15f, 6.8f);
                break;
        }
    }

    private static Node Pirogue(RoadKit kit, Node parent, float x, float z)
    {
        var boat = Shape(kit, parent, "Pirogue", kit.Shape("pirogue", b => b
            .Box(new Vector3(-0.45f, 0f, -2.2f), new Vector3(0.45f, 0.45f, 2.2f), RoadKit.White)
            .Box(new Vector3(-0.25f, 0.1f, -2.9f), new Vector3(0.25f, 0.7f, -2.2f), RoadKit.White)
            .Box(new Vector3(-0.25f, 0.1f, 2.2f), new Vector3(0.25f, 0.7f, 2.9f), RoadKit.White)), x, -0.7f, z);
        boat.AddComponent(new RandomTextureSetter { m_texturesList = kit.BoatStripes });
        return boat;
    }

    // Shared pieces ---------------------------------------------------------------------------------------

    /// <summary>A building of <see cref="RandomBuiding"/>: base, first floor and top, styles in parallel arrays.</summary>
    private static Node Building(RoadKit kit, Node parent, string name, Mesh[] bases, Mesh[] floors, Mesh[] tops, float baseHeight,
        float floorHeight, int minFloors, int maxFloors, float x, float z, Texture[]? paints)
    {
        var root = Child(parent, name, x, 0f, z);
        var basePart = Shape(kit, root, "Base", bases[0], 0f, 0f, 0f);
        var floor = Shape(kit, root, "Floor", floors[0], 0f, baseHeight, 0f);
        var top = Shape(kit, root, "Top", tops[0], 0f, baseHeight + floorHeight, 0f);
        if (paints != null)
        {
            basePart.AddComponent(new RandomTextureSetter { m_texturesList = paints });
            floor.AddComponent(new RandomTextureSetter { m_texturesList = paints });
        }

        root.AddComponent(new RandomBuiding
        {
            m_baseMesh = bases,
            m_floorMesh = floors,
            m_topMesh = tops,
            m_baseFloor = basePart,
            m_firstFloor = floor,
            m_topFloor = top,
            m_floorStartHeight = baseHeight,
            m_floorHeight = floorHeight,
            m_minFloors = minFloors,
            m_maxFloors = maxFloors,
        });
        return root;
    }

    private static Node StreetTree(RoadKit kit, Node parent, float x, float y, float z)
    {
        var tree = Shape(kit, parent, "Tree", kit.StreetTrees[0], x, y, z);
        tree.AddComponent(new RandomTree { m_meshes = kit.StreetTrees });
        return tree;
    }

    private static Node SavannaTree(RoadKit kit, Node parent, float x, float y, float z)
    {
        var tree = Shape(kit, parent, "Tree", kit.SavannaTrees[0], x, y, z);
        tree.AddComponent(new RandomTree { m_meshes = kit.SavannaTrees });
        return tree;
    }

    /// <summary>
    /// A node whose <see cref="RandomSize"/> varies its width and height: its local z is its height, so it
    /// stands z-up and the returned child turns its content back upright.
    /// </summary>
    private static Node Sized(Node parent, string name, float x, float y, float z, float heightDelta, float widthDelta)
    {
        var node = Child(parent, name, x, y, z);
        node.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        node.AddComponent(new RandomSize { m_heightDelta = heightDelta, m_widthDelta = widthDelta });
        var upright = Child(node, "Upright");
        upright.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        return upright;
    }

    /// <summary>Removes the node when the clone is made, <paramref name="chancesInTen"/> times out of ten.</summary>
    private static Node Destructible(Node node, int chancesInTen)
    {
        node.AddComponent(new RandomDestroy { m_destroyChances = chancesInTen, m_destroyRate = 10 });
        return node;
    }

    private static Mesh Bin(RoadKit kit) => kit.Shape("bin", b => b
        .Prism(0, 0, 0, 0.3f, 0.34f, 0.9f, 8, Color.FromHex(0x2E8B57)).Prism(0, 0.9f, 0, 0.36f, 0.3f, 0.08f, 8, RoadKit.Black));

    /// <summary>A street lamp whose arm reaches over the road (towards −x).</summary>
    private static Mesh Lamp(RoadKit kit) => kit.Shape("lamp", b => b
        .Prism(0, 0, 0, 0.09f, 0.07f, 4.2f, 6, RoadKit.Tin)
        .Box(new Vector3(-1.2f, 4.1f, -0.05f), new Vector3(0f, 4.2f, 0.05f), RoadKit.Tin)
        .Box(new Vector3(-1.45f, 3.95f, -0.18f), new Vector3(-1.05f, 4.15f, 0.18f), Color.FromHex(0xFFF3B0)));
}
