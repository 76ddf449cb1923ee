using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The road's scene data: the chunk template the generator clones. Its four children, in order:
/// "Start" (the start marker, carrying the road itself: the asphalt with its lane marks, and two solid kerbs
/// tagged "RoadChunk" that keep the bus between x = −3 and 3; the kerb stones are drawn with each verge),
/// "End" (marker 8 units on), "CollectibleLayer" (one layout per child, tagged "layout_diff_" + minimum
/// difficulty, "layout_bus_stop" or "layout_repair_store"; items switched off until their layout comes on),
/// and "RoadLayer" (one decor group per surroundings and transition, alternatives under its second child).
/// </summary>
public static partial class RoadScene
{
    /// <summary>Half the width of the driveable road: the kerbs' inner faces.</summary>
    public const float ROAD_HALF_WIDTH = 3f;

    private const float KERB_HEIGHT = 3f;
    private const float KERB_THICKNESS = 0.3f;

    /// <summary>Turn of a kit model (front towards +z) that faces the road from the +x side.</summary>
    private const float FACE_ROAD = -90f;

    /// <summary>Builds the chunk template under <paramref name="parent"/>, switched off and out of sight.</summary>
    public static Node BuildChunkTemplate(Node parent)
    {
        var chunk = Child(parent, "RoadChunk", 0f, -100f, 0f); // unused clones wait below the world
        chunk.SetActive(false);
        chunk.AddComponent<RoadChunkController>();

        BuildRoad(Child(chunk, "Start"));
        Child(chunk, "End", 0f, 0f, RoadGenerator.CHUNK_SIZE);
        BuildCollectibleLayer(Child(chunk, "CollectibleLayer"));
        BuildRoadLayer(Child(chunk, "RoadLayer"));
        return chunk;
    }

    // Road --------------------------------------------------------------------------------------------

    private static void BuildRoad(Node start)
    {
        Model(start, "Asphalt", Content.RoadKit.Asphalt, 0f, 0f, 0f);
        foreach (var (name, side) in new[] { ("KerbMinusX", -1f), ("KerbPlusX", 1f) })
        {
            var kerb = Child(start, name, side * (ROAD_HALF_WIDTH + KERB_THICKNESS / 2f));
            kerb.Tag = GameTags.RoadChunk;
            // Taller than the kerb stones, so the bus cannot ride over it.
            kerb.AddComponent(new BoxCollider
            {
                Center = new Vector3(0f, KERB_HEIGHT / 2f - 0.2f, RoadGenerator.CHUNK_SIZE / 2f),
                Size = new Vector3(KERB_THICKNESS, KERB_HEIGHT, RoadGenerator.CHUNK_SIZE),
            });
        }
    }

    // Collectible layouts: the pick-ups and obstacles of each layout, and the bus stops and repair stores ---------

    private static void BuildCollectibleLayer(Node layer) => RunPrefabs.BuildLayouts(layer);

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

    private static Node Shape(Node parent, string name, Mesh mesh, Material material, float x, float y, float z, float yaw = 0f)
    {
        var node = Child(parent, name, x, y, z, yaw);
        node.AddComponent<MeshRenderer>().Set(mesh, material);
        return node;
    }

    /// <summary>
    /// A kit model as nodes: one renderer on the node itself for a single part at the model's origin, else one
    /// child per part, named after it.
    /// </summary>
    private static Node Model(Node parent, string name, KitModel model, float x, float y, float z, float yaw = 0f) =>
        RunPrefabs.AddModel(parent, model, name, new Vector3(x, y, z), yaw);

    /// <summary>A layout root, switched off; it comes on when its chunk chooses it.</summary>
    private static Node Layer(Node layer, string name, string tag)
    {
        var layout = Child(layer, name);
        layout.Tag = tag;
        layout.SetActive(false);
        return layout;
    }

    /// <summary>A layout item, switched off so that its layout brings it on one frame after another.</summary>
    private static Node Item(Node layout, string name, KitModel model, float x, float y, float z, float yaw = 0f)
    {
        var node = Model(layout, name, model, x, y, z, yaw);
        node.SetActive(false);
        return node;
    }

    private static Node Item(Node layout, string name, Mesh mesh, float x, float y, float z)
    {
        var node = Shape(layout, name, mesh, KitMaterials.Painted, x, y, z);
        node.SetActive(false);
        return node;
    }
}
