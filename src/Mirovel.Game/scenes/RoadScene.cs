using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The road's scene data: the chunk template the generator clones. Its four children, in order:
/// "Start" (the start marker, carrying the road itself: asphalt with its marks and the two solid kerbs
/// tagged "RoadChunk" that keep the bus between x = −3 and 3), "End" (marker 8 units on), "CollectibleLayer"
/// (one layout per child, tagged "layout_diff_" + minimum difficulty, "layout_bus_stop" or
/// "layout_repair_store"; items switched off until their layout comes on), and "RoadLayer" (one decor group
/// per surroundings and transition, each holding its alternatives under its second child).
/// </summary>
public static partial class RoadScene
{
    public const string ROAD_CHUNK_TAG = "RoadChunk";
    public const string DIFFICULTY_TAG_PREFIX = "layout_diff_";

    /// <summary>Half the width of the driveable road: the kerbs' inner faces.</summary>
    public const float ROAD_HALF_WIDTH = 3f;

    private const float KERB_HEIGHT = 3f;

    /// <summary>Builds the chunk template under <paramref name="parent"/>, switched off and out of sight.</summary>
    public static Node BuildChunkTemplate(Node parent)
    {
        var kit = new RoadKit();
        var chunk = Child(parent, "RoadChunk", 0f, -100f, 0f); // unused clones wait below the world
        chunk.SetActive(false);
        chunk.AddComponent<RoadChunkController>();

        BuildRoad(kit, Child(chunk, "Start"));
        Child(chunk, "End", 0f, 0f, RoadGenerator.CHUNK_SIZE);
        BuildCollectibleLayer(kit, Child(chunk, "CollectibleLayer"));
        BuildRoadLayer(kit, Child(chunk, "RoadLayer"));
        return chunk;
    }

    // Road --------------------------------------------------------------------------------------------

    private static void BuildRoad(RoadKit kit, Node start)
    {
        Shape(kit, start, "Asphalt", kit.RoadSurface, 0f, 0f, 0f);
        foreach (var (name, x) in new[] { ("KerbMinusX", -ROAD_HALF_WIDTH - 0.15f), ("KerbPlusX", ROAD_HALF_WIDTH + 0.15f) })
        {
            var kerb = Shape(kit, start, name, kit.Kerb, x, 0f, 0f);
            kerb.Tag = ROAD_CHUNK_TAG;
            // Taller than it looks, so the bus cannot ride over it.
            kerb.AddComponent(new BoxCollider
            {
                Center = new Vector3(0f, KERB_HEIGHT / 2f - 0.2f, RoadGenerator.CHUNK_SIZE / 2f),
                Size = new Vector3(0.3f, KERB_HEIGHT, RoadGenerator.CHUNK_SIZE),
            });
        }
    }

    // Collectible layouts: placeholders on the lanes (x −2 … 2) until the collectibles arrive -------------

    private static void BuildCollectibleLayer(RoadKit kit, Node layer)
    {
        var coin = kit.Shape("coin", b => b.Prism(0, -0.06f, 0, 0.35f, 0.35f, 0.12f, 10, RoadKit.Coin));
        var cone = kit.Shape("cone", b => b.Block(0, 0, 0, 0.6f, 0.08f, 0.6f, RoadKit.Cone)
            .Cone(0, 0.08f, 0, 0.25f, 0.8f, 8, RoadKit.Cone).Prism(0, 0.35f, 0, 0.17f, 0.12f, 0.15f, 8, RoadKit.White, false));
        var barrier = kit.Shape("barrier", b =>
        {
            b.Block(-0.9f, 0, 0, 0.12f, 0.9f, 0.12f, RoadKit.White).Block(0.9f, 0, 0, 0.12f, 0.9f, 0.12f, RoadKit.White);
            for (var i = 0; i < 4; i++)
            {
                b.Box(new Vector3(-1f + i * 0.5f, 0.5f, -0.08f), new Vector3(-0.5f + i * 0.5f, 0.85f, 0.08f), i % 2 == 0 ? RoadKit.KerbRed : RoadKit.White);
            }
        });

        Node Layout(string name, int difficulty) => Layer(layer, name, DIFFICULTY_TAG_PREFIX + difficulty);

        void Coins(Node layout, params (float Lane, float Z)[] places)
        {
            foreach (var (lane, z) in places)
            {
                var c = Item(kit, layout, "Coin", coin, lane, 0.7f, z);
                c.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                c.AddComponent(new RotateObject { m_rotationSpeed = 180 });
            }
        }

        void Cones(Node layout, params (float Lane, float Z)[] places)
        {
            foreach (var (lane, z) in places)
            {
                Item(kit, layout, "Cone", cone, lane, 0f, z);
            }
        }

        Coins(Layout("CoinsCentre", 1), (0, 1), (0, 3), (0, 5), (0, 7));
        Coins(Layout("CoinsMinusX", 1), (-2, 1), (-2, 3), (-2, 5), (-2, 7));
        Coins(Layout("CoinsPlusX", 1), (2, 1), (2, 3), (2, 5), (2, 7));
        Coins(Layout("Zigzag", 2), (-1, 1), (0, 3), (1, 5), (0, 7));
        var conesMinus = Layout("ConesMinusX", 2);
        Cones(conesMinus, (-2, 4), (-1, 4));
        Coins(conesMinus, (1, 2), (1, 4), (1, 6));
        var conesPlus = Layout("ConesPlusX", 3);
        Cones(conesPlus, (1, 4), (2, 4));
        Coins(conesPlus, (-1, 2), (-1, 4), (-1, 6));
        var barrierLayout = Layout("Barrier", 4);
        Item(kit, barrierLayout, "Barrier", barrier, -1.5f, 0f, 4f);
        Coins(barrierLayout, (2, 2), (2, 4), (2, 6));
        Cones(Layout("Slalom", 5), (-2, 1), (0, 3), (2, 5), (0, 7));
        var gate = Layout("Gate", 6);
        Item(kit, gate, "BarrierMinusX", barrier, -2f, 0f, 4f);
        Item(kit, gate, "BarrierPlusX", barrier, 2f, 0f, 4f);
        Coins(gate, (0, 3), (0, 4), (0, 5));

        BuildBusStop(kit, Layer(layer, "BusStop", RoadChunkController.BUS_STOP_LAYOUT_TAG));
        BuildRepairStore(kit, Layer(layer, "RepairStore", RoadChunkController.REPAIR_STORE_LAYOUT_TAG));
    }

    /// <summary>A bus shelter with its sign on the +x pavement, and the bus bay painted on the road.</summary>
    private static void BuildBusStop(RoadKit kit, Node layout)
    {
        var blue = Color.FromHex(0x1F6FB2);
        var shelter = kit.Shape("bus-shelter", b => b
            .Block(4.2f, 0.2f, 2.2f, 0.12f, 2.4f, 0.12f, RoadKit.Tin)
            .Block(4.2f, 0.2f, 5.8f, 0.12f, 2.4f, 0.12f, RoadKit.Tin)
            .Block(5.4f, 0.2f, 2.2f, 0.12f, 2.4f, 0.12f, RoadKit.Tin)
            .Block(5.4f, 0.2f, 5.8f, 0.12f, 2.4f, 0.12f, RoadKit.Tin)
            .Block(4.8f, 2.6f, 4f, 1.8f, 0.18f, 4.2f, blue)
            .Block(5.45f, 0.6f, 4f, 0.06f, 1.9f, 3.5f, RoadKit.Glass)
            .Block(5.1f, 0.2f, 4f, 0.5f, 0.45f, 2.6f, RoadKit.Wood)
            .Box(new Vector3(4.7f, 2.78f, 2.6f), new Vector3(4.9f, 3.2f, 5.4f), RoadKit.White));
        var sign = kit.Shape("bus-stop-sign", b => b
            .Block(0, 0.2f, 0, 0.1f, 2.6f, 0.1f, RoadKit.Tin)
            .Box(new Vector3(-0.05f, 2.3f, -0.45f), new Vector3(0.05f, 3.2f, 0.45f), Color.FromHex(0xF7D154))
            .Box(new Vector3(-0.08f, 2.55f, -0.25f), new Vector3(0.08f, 2.95f, 0.25f), blue));
        var bay = kit.Shape("bus-bay", b => b
            .Box(new Vector3(1.3f, 0.005f, 1f), new Vector3(1.45f, 0.015f, 7f), RoadKit.Coin)
            .Box(new Vector3(1.3f, 0.005f, 1f), new Vector3(2.7f, 0.015f, 1.15f), RoadKit.Coin)
            .Box(new Vector3(1.3f, 0.005f, 6.85f), new Vector3(2.7f, 0.015f, 7f), RoadKit.Coin));
        Item(kit, layout, "BusBay", bay, 0f, 0f, 0f);
        Item(kit, layout, "Shelter", shelter, 0f, 0f, 0f);
        Item(kit, layout, "Sign", sign, 3.8f, 0f, 1.3f);
    }

    /// <summary>A roadside repair garage with its sign and tyres, set back from the +x pavement.</summary>
    private static void BuildRepairStore(RoadKit kit, Node layout)
    {
        var wall = Color.FromHex(0xE7E0CF);
        var red = Color.FromHex(0xD62828);
        var garage = kit.Shape("repair-garage", b => b
            .Block(7.2f, 0f, 4f, 4.4f, 0.05f, 6.4f, RoadKit.Black) // oily floor
            .Block(12.3f, 0f, 4f, 0.4f, 3.6f, 6.8f, wall) // back
            .Block(9.9f, 0f, 0.8f, 5.2f, 3.6f, 0.4f, wall) // sides
            .Block(9.9f, 0f, 7.2f, 5.2f, 3.6f, 0.4f, wall)
            .Block(9.9f, 3.6f, 4f, 5.6f, 0.3f, 7.2f, RoadKit.Tin) // roof
            .Block(7.45f, 2.8f, 4f, 0.3f, 0.8f, 6.8f, red) // lintel
            .Box(new Vector3(7.28f, 2.95f, 1.2f), new Vector3(7.3f, 3.45f, 6.8f), RoadKit.White)
            .Block(11f, 0f, 2.3f, 1.2f, 1.1f, 0.8f, Color.FromHex(0x457B9D)) // compressor
            .Block(11.4f, 0f, 5.8f, 0.9f, 0.9f, 0.9f, RoadKit.Wood));
        var sign = kit.Shape("repair-sign", b => b
            .Block(0, 0, 0, 0.12f, 4.6f, 0.12f, RoadKit.Tin)
            .Box(new Vector3(-0.06f, 3.6f, -1.1f), new Vector3(0.06f, 4.6f, 1.1f), red)
            .Box(new Vector3(-0.09f, 3.9f, -0.7f), new Vector3(0.09f, 4.3f, 0.7f), RoadKit.White));
        var tyres = kit.Shape("tyre-stack", b =>
        {
            for (var i = 0; i < 4; i++)
            {
                b.Prism(0, i * 0.28f, 0, 0.45f, 0.45f, 0.26f, 8, RoadKit.Black);
            }

            b.Prism(0.95f, 0, 0.2f, 0.45f, 0.45f, 0.26f, 8, RoadKit.Black).Prism(0.95f, 0.28f, 0.2f, 0.45f, 0.45f, 0.26f, 8, RoadKit.Black);
        });
        Item(kit, layout, "Garage", garage, 0f, 0f, 0f);
        Item(kit, layout, "Sign", sign, 6.2f, 0f, 0.6f);
        Item(kit, layout, "Tyres", tyres, 6.4f, 0f, 7.2f);
    }

    // Node helpers --------------------------------------------------------------------------------------

    private static Node Child(Node parent, string name, float x = 0f, float y = 0f, float z = 0f, float yaw = 0f)
    {
        var node = new Node(parent.Runtime, name, parent) { LocalPosition = new Vector3(x, y, z) };
        if (yaw != 0f)
        {
            node.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }

        return node;
    }

    private static Node Shape(RoadKit kit, Node parent, string name, Mesh mesh, float x, float y, float z, float yaw = 0f)
    {
        var node = Child(parent, name, x, y, z, yaw);
        node.AddComponent<MeshRenderer>().Set(mesh, kit.Solid);
        return node;
    }

    /// <summary>A layout root, switched off; it comes on when its chunk chooses it.</summary>
    private static Node Layer(Node layer, string name, string tag)
    {
        var layout = Child(layer, name);
        layout.Tag = tag;
        layout.SetActive(false);
        return layout;
    }

    /// <summary>A layout item, switched off so that its layout brings it on one frame after another.</summary>
    private static Node Item(RoadKit kit, Node layout, string name, Mesh mesh, float x, float y, float z)
    {
        var node = Shape(kit, layout, name, mesh, x, y, z);
        node.SetActive(false);
        return node;
    }
}
