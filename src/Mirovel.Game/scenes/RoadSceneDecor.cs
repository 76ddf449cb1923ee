using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using Environment = Mirovel.Game.RoadGenerator.EnvironmentType;

namespace Mirovel.Game;

// The decor groups of the chunk template. Each side of the road is built in the coordinates of the +x side
// and turned about the chunk's middle for the −x side. A surroundings group shows the same surroundings on
// both sides in two different variants; a transition shows one surroundings on each side. Randomisers on the
// buildings, trees, props and signs make every clone of the template different.
//
// On the +x side everything taller than the pavement stands a strip further back: the bus stop's shelter and
// the repair garage of the collectible layouts stand there, whatever decor the chunk shows.
public static partial class RoadScene
{
    /// <summary>How much further from the road the +x side's decor stands, leaving room for the garage.</summary>
    private const float PLUS_X_SET_BACK = 7f;

    /// <summary>Water level of the river beside the river town's quay.</summary>
    private const float RIVER_LEVEL = -1.2f;

    private static readonly string[] s_cityVariants = ["Blocks", "Shops", "Square", "Avenue"];
    private static readonly string[] s_urbanVariants = ["Houses", "Market", "Walls"];
    private static readonly string[] s_countryVariants = ["Fields", "Baobabs", "Village"];
    private static readonly string[] s_stLouisVariants = ["Quayside", "Pirogues", "Landing"];

    private static readonly (Environment From, Environment To)[] s_transitions =
    [
        (Environment.City, Environment.Urban),
        (Environment.Urban, Environment.Country),
        (Environment.Country, Environment.StLouis),
        (Environment.StLouis, Environment.Urban),
        (Environment.Urban, Environment.City),
    ];

    private static void BuildRoadLayer(Node roadLayer)
    {
        var facades = KitTextures.Facades.Select((t, i) => new Material(Color.White, t, "RoadFacade" + i)).ToArray();
        foreach (var env in new[] { Environment.City, Environment.Urban, Environment.Country, Environment.StLouis })
        {
            var group = Group(roadLayer, env.ToString());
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
                BuildSide(alternative, env, +1, v, facades);
                BuildSide(alternative, env, -1, (v + 1) % variants.Length, facades);
            }

            if (env == Environment.StLouis)
            {
                // Now and then the river passes under the road, on a steel bridge.
                var bridge = Alternative(group, "Bridge", 1);
                Model(bridge, "River", StLouisKit.RiverCrossing, 0f, 0f, 0f);
                Model(bridge, "Bridge", StLouisKit.Bridge, 0f, 0f, 0f);
            }
        }

        foreach (var (from, to) in s_transitions)
        {
            var group = Group(roadLayer, from + "To" + to);
            for (var v = 0; v < 3; v++)
            {
                // Alternate which side leads, so a transition does not always sit on the same side.
                var (plus, minus) = v == 1 ? (to, from) : (from, to);
                var vp = v % Variants(plus).Length;
                var vm = v % Variants(minus).Length;
                var alternative = Alternative(group, $"{plus}{Variants(plus)[vp]}With{minus}{Variants(minus)[vm]}", 1);
                BuildSide(alternative, plus, +1, vp, facades);
                BuildSide(alternative, minus, -1, vm, facades);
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

    /// <summary>A decor group: a fixed part first (nothing yet), its alternatives second; parked out of sight until chosen.</summary>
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

    private static void BuildSide(Node alternative, Environment env, int sign, int variant, Material[] facades)
    {
        // The −x side is the +x side turned half round about the chunk's middle.
        var side = sign > 0 ? Child(alternative, "PlusX") : Child(alternative, "MinusX", 0f, 0f, RoadGenerator.CHUNK_SIZE, 180f);
        var back = sign > 0 ? PLUS_X_SET_BACK : 0f;
        switch (env)
        {
            case Environment.City:
                CitySide(side, variant, back, facades);
                break;
            case Environment.Urban:
                UrbanSide(side, variant, back);
                break;
            case Environment.Country:
                CountrySide(side, variant, back);
                break;
            default:
                if (sign < 0)
                {
                    RiverSide(side, variant);
                }
                else
                {
                    RiverTownSide(side, variant, back);
                }

                break;
        }
    }

    // Pavement furniture keeps to the ends of the chunk (z < 1.5 or z > 6.5), clear of the bus shelter.

    // City: blocks of several floors, shops with signs, a pharmacy cross, trees -----------------------------------

    /// <summary>A street lamp facing the road, with a light under its head that glows as the day goes dark.</summary>
    private static Node StreetLamp(Node side, float x, float y, float z, float yaw)
    {
        var lamp = Model(side, "Lamp", CityKit.StreetLamp, x, y, z, yaw);
        var glow = new Node(side.Runtime, "Glow", lamp) { LocalPosition = new Vector3(0f, 4.72f, 1.25f) };
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.86f, 0.58f), Intensity = 1f, Range = 8f });
        return lamp;
    }

    private static void CitySide(Node side, int variant, float back, Material[] facades)
    {
        Model(side, "Verge", CityKit.VergeRight, 0f, 0f, 0f);
        var street = 6.6f + back; // first line of buildings
        var depth = CityKit.BlockDepth;
        switch (variant)
        {
            case 0: // blocks one behind the other, shuffled
                var row = Child(side, "Row");
                row.AddComponent<PermuteChildren>();
                CityBlock(row, "Block", street + depth / 2f, 4f, 1, 4, facades[0]);
                CityBlock(row, "Tower", street + depth * 1.5f + 1f, 4f, 3, 6, facades[1]);
                StreetLamp(side, 5.9f, 0.15f, 0.8f, FACE_ROAD);
                Destructible(Shape(side, "Bin", RoadProps.Bin, KitMaterials.Painted, 5.6f, 0.15f, 7.3f), 5);
                break;
            case 1: // shops with their signs, a pharmacy cross turning on its pole
                Shop(side, 0, street + 2.2f, 1.9f);
                Shop(side, 1, street + 2.2f, 6.1f);
                Shape(side, "PharmacyPole", RoadProps.SignPole, KitMaterials.Painted, 5.9f, 0.15f, 0.7f);
                Shape(side, "PharmacyCross", RoadProps.PharmacyCross, KitMaterials.Painted, 5.9f, 3.75f, 0.7f)
                    .AddComponent<RotateObject>();
                CityBlock(side, "Block", street + 4.4f + 1f + depth / 2f, 4f, 2, 5, facades[2]);
                break;
            case 2: // a square with palms and a kiosk, a tall block behind
                Palm(side, street + 1.5f, 0.02f, 1.2f);
                Destructible(Palm(side, street + 1.5f, 0.02f, 6.8f), 5);
                Shape(side, "Kiosk", RoadProps.Kiosk, KitMaterials.Painted, street + 3.8f, 0.02f, 4f, FACE_ROAD);
                CityBlock(side, "Tower", street + 6f + depth / 2f, 4f, 3, 6, facades[3]);
                break;
            default: // an avenue of palms in front of a block, an advertising board between them
                Palm(side, 5.8f, 0.15f, 0.7f);
                Palm(side, 5.8f, 0.15f, 7.3f);
                AdBoard(side, 6.2f, 0.15f, 4f);
                CityBlock(side, "Block", street + depth / 2f, 4f, 2, 4, facades[1]);
                break;
        }
    }

    /// <summary>An advertising board; its poster, one of the game's own, is drawn when it first shows.</summary>
    private static void AdBoard(Node side, float x, float y, float z)
    {
        Shape(side, "AdBoard", RoadProps.AdBoard, KitMaterials.Painted, x, y, z);
        var poster = Shape(side, "AdPoster", RoadProps.AdPoster, new Material(Color.White, AdPosters.Boards[0], "poster") { Lit = false }, x, y, z);
        poster.AddComponent(new AdsMediator { m_potentialAdsTexturesList = AdPosters.Boards });
    }

    /// <summary>A city block of <see cref="RandomBuiding"/>: base, first floor and top, styles and floor count drawn.</summary>
    private static void CityBlock(Node parent, string name, float x, float z, int minFloors, int maxFloors, Material facade)
    {
        var set = CityKit.Buildings;
        var root = Child(parent, name, x, 0.02f, z, FACE_ROAD);
        var basePart = Shape(root, "Base", set.BaseMeshes[0], set.BaseMaterial, 0f, 0f, 0f);
        var floor = Shape(root, "Floor", set.FloorMeshes[0], facade, 0f, set.FloorStartHeight, 0f);
        var top = Shape(root, "Top", set.TopMeshes[0], set.TopMaterial, 0f, set.FloorStartHeight + set.FloorHeight, 0f);
        root.AddComponent(new RandomBuiding
        {
            m_baseMesh = set.BaseMeshes,
            m_floorMesh = set.FloorMeshes,
            m_topMesh = set.TopMeshes,
            m_baseFloor = basePart,
            m_firstFloor = floor,
            m_topFloor = top,
            m_floorStartHeight = set.FloorStartHeight,
            m_floorHeight = set.FloorHeight,
            m_minFloors = minFloors,
            m_maxFloors = maxFloors,
        });
    }

    /// <summary>A shop whose sign shows one of the shop names, drawn.</summary>
    private static void Shop(Node parent, int look, float x, float z)
    {
        var shop = Model(parent, "Shop", CityKit.Shops[look], x, 0.02f, z, FACE_ROAD);
        var sign = shop.FindChild("Sign");
        sign?.AddComponent(new RandomTextureSetter { m_texturesList = KitTextures.Signs });
    }

    // Outskirts: low houses, breeze-block walls, market stalls ---------------------------------------------------

    private static void UrbanSide(Node side, int variant, float back)
    {
        Model(side, "Verge", UrbanKit.VergeRight, 0f, 0f, 0f);
        var street = 7.2f + back;
        switch (variant)
        {
            case 0: // two houses, shuffled front and back, bushes by the sand
                var row = Child(side, "Row");
                row.AddComponent<PermuteChildren>();
                Model(row, "House", UrbanKit.Houses[0], street + 2.6f, 0.02f, 4f, FACE_ROAD);
                Model(row, "House", UrbanKit.Houses[1], street + 9f, 0.02f, 4f, FACE_ROAD);
                Bush(side, 0, street + 0.2f, 0.02f, 0.8f);
                Destructible(Bush(side, 1, street + 0.2f, 0.02f, 7.2f), 4);
                break;
            case 1: // a market of stalls in front of a corner shop
                var stalls = Child(side, "Stalls");
                stalls.AddComponent<PermuteChildren>();
                foreach (var (look, z) in new[] { (0, 1.4f), (1, 4f), (0, 6.6f) })
                {
                    Destructible(Model(stalls, "Stall", UrbanKit.MarketStalls[look], street + 1f, 0.02f, z, FACE_ROAD), 3);
                }

                Model(side, "Shop", UrbanKit.SmallShop, street + 5f, 0.02f, 4f, FACE_ROAD);
                break;
            default: // a painted wall with a house behind it and a tree
                Destructible(Model(side, "Wall", UrbanKit.Wall, street + 0.4f, 0.02f, 4f, FACE_ROAD), 2);
                Model(side, "House", UrbanKit.Houses[2], street + 4f, 0.02f, 4f, FACE_ROAD);
                CountryTree(side, street + 9.5f, 0.02f, 1.5f);
                break;
        }
    }

    // Countryside: fields, fences, baobabs and other trees, round huts -------------------------------------------

    private static void CountrySide(Node side, int variant, float back)
    {
        Model(side, "Verge", CountryKit.VergeRight, 0f, 0f, 0f);
        var edge = 5f + back;
        switch (variant)
        {
            case 0: // a field behind a fence, a tree beyond
                Destructible(Model(side, "Fence", CountryKit.Fence, edge + 0.5f, -0.04f, 4f, FACE_ROAD), 2);
                Model(side, "Field", CountryKit.Fields[0], edge + 5f, -0.04f, 4f);
                CountryTree(side, edge + 12f, -0.04f, 4f);
                break;
            case 1: // trees, bushes and rocks
                CountryTree(side, edge + 2.5f, -0.04f, 2f);
                CountryTree(side, edge + 9f, -0.04f, 6f);
                CountryTree(side, edge + 15f, -0.04f, 1f);
                Bush(side, 0, edge + 0.5f, -0.04f, 5.5f);
                Rock(side, 1, edge + 5f, -0.04f, 0.8f);
                break;
            default: // round huts with a field behind
                Hut(side, edge + 2.5f, -0.04f, 2.2f);
                Hut(side, edge + 6f, -0.04f, 5.8f);
                Model(side, "Field", CountryKit.Fields[1], edge + 14f, -0.04f, 4f);
                Bush(side, 1, edge + 0.5f, -0.04f, 6.5f);
                break;
        }
    }

    // River town: colourful two-storey houses with balconies, the river, pirogues ---------------------------------

    private static void RiverTownSide(Node side, int variant, float back)
    {
        Model(side, "Verge", StLouisKit.VergeRight, 0f, 0f, 0f);
        var street = 6.1f + back;
        Model(side, "House", StLouisKit.Houses[variant % StLouisKit.Houses.Length], street + 3.1f, 0.02f, 4f, FACE_ROAD);
        switch (variant)
        {
            case 0:
                Palm(side, 5.3f, 0.15f, 0.7f);
                break;
            case 1:
                Destructible(Palm(side, 5.3f, 0.15f, 7.3f), 5);
                Palm(side, street + 7.5f, 0.02f, 2f);
                break;
            default:
                StreetLamp(side, 5.6f, 0.15f, 0.8f, FACE_ROAD);
                break;
        }
    }

    /// <summary>The quay and the river, with boats and palms.</summary>
    private static void RiverSide(Node side, int variant)
    {
        Model(side, "Quay", StLouisKit.RiverSideRight, 0f, 0f, 0f);
        switch (variant)
        {
            case 0:
                Model(side, "Pirogue", StLouisKit.Pirogue, 10f, RIVER_LEVEL, 4f, 6f);
                Palm(side, 5.4f, 0.15f, 1f);
                break;
            case 1: // a few boats, shuffled on the water
                var boats = Child(side, "Pirogues");
                boats.AddComponent<PermuteChildren>();
                Model(boats, "Pirogue", StLouisKit.Pirogue, 9.5f, RIVER_LEVEL, 2.5f, 8f);
                Destructible(Model(boats, "Pirogue", StLouisKit.Pirogue, 13.5f, RIVER_LEVEL, 5.5f, -6f), 4);
                Destructible(Model(boats, "Pirogue", StLouisKit.Pirogue, 17.5f, RIVER_LEVEL, 3f, 3f), 4);
                break;
            default:
                StreetLamp(side, 5.6f, 0.15f, 7.2f, FACE_ROAD);
                Model(side, "Pirogue", StLouisKit.Pirogue, 15f, RIVER_LEVEL, 4f, -4f);
                break;
        }
    }

    // Shared pieces ---------------------------------------------------------------------------------------

    /// <summary>A tree of <see cref="RandomTree"/>; its mesh and the matching scale are drawn on its first frame.</summary>
    private static Node Tree(Node parent, TreeSet set, float x, float y, float z)
    {
        var tree = Shape(parent, "Tree", set.Meshes[0], set.Material, x, y, z);
        tree.AddComponent(new RandomTree { m_meshes = set.Meshes });
        return tree;
    }

    private static Node Palm(Node parent, float x, float y, float z) => Tree(parent, StLouisKit.Palms, x, y, z);

    private static Node CountryTree(Node parent, float x, float y, float z) => Tree(parent, CountryKit.Trees, x, y, z);

    private static Node Bush(Node parent, int look, float x, float y, float z) =>
        Sized(parent, "Bush", CountryKit.Bushes[look], x, y, z, 0.4f, 0.4f);

    private static Node Rock(Node parent, int look, float x, float y, float z) =>
        Sized(parent, "Rock", CountryKit.Rocks[look], x, y, z, 0.3f, 0.5f);

    private static Node Hut(Node parent, float x, float y, float z) => Sized(parent, "Hut", CountryKit.Hut, x, y, z, 0.25f, 0.15f, FACE_ROAD);

    /// <summary>
    /// A model whose <see cref="RandomSize"/> varies its width and height. The sizing node's local z is its
    /// height axis, so it stands z-up and the model under it is turned back upright.
    /// </summary>
    private static Node Sized(Node parent, string name, KitModel model, float x, float y, float z, float heightDelta, float widthDelta,
        float yaw = 0f)
    {
        var node = Child(parent, name, x, y, z);
        node.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        node.AddComponent(new RandomSize { m_heightDelta = heightDelta, m_widthDelta = widthDelta });
        var upright = Child(node, "Upright");
        upright.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Model(upright, "Model", model, 0f, 0f, 0f, yaw);
        return node;
    }

    /// <summary>Removes the node when the clone is made, <paramref name="chancesInTen"/> times out of ten.</summary>
    private static Node Destructible(Node node, int chancesInTen)
    {
        node.AddComponent(new RandomDestroy { m_destroyChances = chancesInTen, m_destroyRate = 10 });
        return node;
    }
}
