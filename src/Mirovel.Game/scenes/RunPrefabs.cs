/*
 * Turns the collectible layout definitions into node trees. BuildLayouts drives it: for each
 * definition it makes a tagged, switched-off layout node, passes each cell to AddItem, then adds
 * the traffic trigger, bus stop or repair garage the layout calls for. AddItem picks a private
 * builder by item kind; most builders start from Item, attach a trigger and a behaviour, and hang
 * the visuals through AddModel or AddPart. Builders decide an item's height, AddItem its x and z.
 * Meshes, materials and colours come from the shared kits, while nodes and components are made
 * anew for each item.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The pick-ups and obstacles of the collectible layouts as node trees: a trigger and its behaviour on the
/// item's node, the model's parts as children. Items are made switched off; their layout switches them on.
/// </summary>
public static class RunPrefabs
{
    /// <summary>
    /// A kit model as nodes under <paramref name="parent"/>: a single part at the model's origin becomes one node
    /// with its renderer, otherwise a node with one child per part, named after it.
    /// </summary>
    public static Node AddModel(Node parent, KitModel model, string? name = null, Vector3 position = default, float yaw = 0f)
    {
        var parts = model.Parts;
        Node node;
        // A lone part may stand in for the whole model only when it has no offset or turn of its
        // own, because the position and yaw applied below would overwrite them.
        if (parts.Count == 1 && parts[0].Position == Vector3.Zero && parts[0].YawDegrees == 0f)
        {
            node = AddPart(parent, parts[0] with { Name = name ?? model.Name });
        }
        else
        {
            // The children keep their part names here, which is what lets Vehicle find the part
            // called "Body" under a model it has named "Model".
            node = new Node(parent.Runtime, name ?? model.Name, parent);
            foreach (var part in parts)
            {
                AddPart(node, part);
            }
        }

        node.LocalPosition = position;
        // Skipping zero loses nothing: a lone part reaches this point only with no yaw, and a
        // group node has had none set.
        if (yaw != 0f)
        {
            node.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }

        return node;
    }

    /// <summary>
    /// Position and yaw are local to the parent, so a part given straight to an item's node, as
    /// Coin does, sits relative to that item.
    /// </summary>
    public static Node AddPart(Node parent, KitPart part)
    {
        var node = new Node(parent.Runtime, part.Name, parent)
        {
            LocalPosition = part.Position,
            LocalEulerAngles = new Vector3(0f, part.YawDegrees, 0f),
        };
        node.AddComponent(new MeshRenderer { Mesh = part.Mesh, SharedMaterial = part.Material });
        return node;
    }

    /// <summary>Adds one layout item at (x, z) of the layout.</summary>
    public static Node AddItem(Node layout, LayoutCell cell, int index)
    {
        // The index matters only to the two vehicle kinds, which vary by it. An item kind without
        // an arm throws, so a new LayoutItem needs a builder here before a layout may use it.
        var node = cell.Item switch
        {
            LayoutItem.Coin => Coin(layout),
            LayoutItem.Oil => Soft(layout, PropKit.OilPatch, new Vector3(1.2f, 0.3f, 1.2f)),
            LayoutItem.Barrier => Hard(layout, PropKit.Barrier, cell.Item),
            LayoutItem.Cone => Hard(layout, PropKit.Cone, cell.Item),
            LayoutItem.LaneCone => LaneCone(layout),
            LayoutItem.Cart => Hard(layout, PropKit.Cart, cell.Item),
            LayoutItem.ParkedCar => Vehicle(layout, isStatic: true, index),
            LayoutItem.Traffic => Vehicle(layout, isStatic: false, index),
            LayoutItem.Repair => Repair(layout),
            LayoutItem.PowerUp => PowerUp(layout),
            LayoutItem.Letter => Letter(layout),
            _ => throw new ArgumentOutOfRangeException(nameof(cell)),
        };
        // The builder has already set the height, so it is read back and kept: a coin stays at
        // PickupHeight while an oil patch stays at 0.
        var y = node.LocalPosition.Y;
        node.LocalPosition = new Vector3(cell.X, y, cell.Z);
        return node;
    }

    /// <summary>
    /// Common start of the layout items. The node is switched off before the caller attaches
    /// anything, so components are added to an inactive node; y is the only coordinate that
    /// survives AddItem.
    /// </summary>
    private static Node Item(Node layout, string name, float y = 0f)
    {
        var node = new Node(layout.Runtime, name, layout) { LocalPosition = new Vector3(0f, y, 0f) };
        node.SetActive(false);
        return node;
    }

    /// <summary>
    /// The parts hang directly from the item's node, with no "Model" node between. The coin layer
    /// is set on that node, the one that carries the collider, and not on the parts.
    /// </summary>
    private static Node Coin(Node layout)
    {
        var node = Item(layout, "Coin", PropKit.PickupHeight);
        node.Layer = PropKit.CoinLayer;
        node.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.45f });
        node.AddComponent<CoinController>();
        foreach (var part in PropKit.Coin.Parts)
        {
            AddPart(node, part);
        }

        return node;
    }

    /// <summary>
    /// Soft obstacles take their trigger size from the caller, not from CollectibleLayouts. Raising
    /// the centre by half the height rests the box on the ground: the oil patch's 0.3 gives a
    /// centre of 0.15 and a span from 0 to 0.3.
    /// </summary>
    private static Node Soft(Node layout, KitModel model, Vector3 size)
    {
        var node = Item(layout, model.Name);
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0f, size.Y / 2f, 0f) });
        node.AddComponent(new ObstacleController { m_type = ObstacleController.ObstacleType.SOFT });
        AddModel(node, model, "Model");
        return node;
    }

    /// <summary>
    /// The item kind only sets the footprint, and the model only the looks. With an existing node
    /// the name and the components already on it are kept, and the obstacle parts are added after
    /// them.
    /// </summary>
    private static Node Hard(Node layout, KitModel model, LayoutItem item, Node? existing = null)
    {
        var node = existing ?? Item(layout, model.Name);
        // The layout tables hold half extents, hence the doubling; a half width of 0.5 gives a box
        // 1 wide. With a height of 1.2 and a centre at 0.6 the box spans 0 to 1.2.
        var size = new Vector3(CollectibleLayouts.HalfWidth(item) * 2f, 1.2f, CollectibleLayouts.HalfLength(item) * 2f);
        node.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true });
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0f, 0.6f, 0f) });
        node.AddComponent(new ObstacleController { m_type = ObstacleController.ObstacleType.HARD });
        AddModel(node, model, "Model");
        return node;
    }

    /// <summary>
    /// Looks like an ordinary cone but takes its footprint from the LaneCone entry. It makes its
    /// own node so that MoveableObstacle can go on ahead of the components Hard adds.
    /// </summary>
    private static Node LaneCone(Node layout)
    {
        var node = Item(layout, "LaneCone");
        // The lane is chosen before the obstacle records its place, so a reused layout keeps it.
        node.AddComponent<MoveableObstacle>();
        return Hard(layout, PropKit.Cone, LayoutItem.LaneCone, node);
    }

    /// <summary>
    /// Builds both parked and moving cars with the same collider layout and controller; isStatic
    /// decides the model, speed and colouring. The index is the cell's place among all the layout's
    /// cells, not among its vehicles.
    /// </summary>
    private static Node Vehicle(Node layout, bool isStatic, int index)
    {
        var node = Item(layout, isStatic ? "ParkedCar" : "Traffic");
        var item = isStatic ? LayoutItem.ParkedCar : LayoutItem.Traffic;
        var size = new Vector3(CollectibleLayouts.HalfWidth(item) * 2f, 1.5f, CollectibleLayouts.HalfLength(item) * 2f);
        node.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true });
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = new Vector3(0f, 0.75f, 0f) });
        var model = isStatic ? Kits.Pick(PropKit.ParkedCars, index) : PropKit.TrafficCar;
        var visual = AddModel(node, model, "Model");
        // Only the moving car is recoloured, so only it needs its body part; the lookup depends on
        // the traffic model having a child of that name.
        var body = isStatic ? null : visual.FindChild("Body");
        // The speed cycles through 3, 4 and 5 with the index, so cells 0, 1, 2 and 3 get 3, 4, 5
        // and 3. A layout therefore gets the same speeds each time it is built.
        node.AddComponent(new AIVehiculeController
        {
            m_type = ObstacleController.ObstacleType.HARD,
            m_isStatic = isStatic,
            m_speed = isStatic ? 0f : 3f + (index % 3),
            m_availableColors = isStatic ? [] : PropKit.TrafficColors,
            m_carBody = body,
            m_colorableMaterial = isStatic ? null : PropKit.ColorableBodyMaterial,
        });
        return node;
    }

    /// <summary>
    /// The trigger box needs no raised centre, unlike the obstacles' boxes, because the node itself
    /// is lifted to PickupHeight.
    /// </summary>
    private static Node Repair(Node layout)
    {
        var node = Item(layout, "RepairKit", PropKit.PickupHeight);
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 0.9f, 0.9f) });
        node.AddComponent<RepairController>();
        AddModel(node, PropKit.RepairKit, "Model");
        return node;
    }

    private static Node PowerUp(Node layout)
    {
        var node = Item(layout, "PowerUp", PropKit.PickupHeight);
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 0.9f, 0.9f) });
        node.AddComponent<PowerUpCollisionHandler>();
        var model = AddModel(node, PropKit.PowerUpBox, "Model");
        // Rotation goes on the model child, so the trigger and the behaviour on the item's node
        // stay out of it.
        model.AddComponent<RotateObject>();
        return node;
    }

    private static Node Letter(Node layout)
    {
        var node = Item(layout, "Letter", PropKit.PickupHeight + 0.2f);
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 1f, 0.6f) });
        // The tile is drawn by the item's own node, with no model child. It starts with the first
        // letter material, so the set must not be empty, and BonusChar gets the whole set.
        node.AddComponent(new MeshRenderer { Mesh = PropKit.LetterTileMesh, SharedMaterial = PropKit.LetterMaterials[0] });
        node.AddComponent(new BonusChar { m_charsMaterials = PropKit.LetterMaterials });
        node.AddComponent<LetterController>();
        return node;
    }

    /// <summary>A trigger across the road, well ahead of the layout, that starts its traffic as the bus nears.</summary>
    public static Node TrafficStarter(Node layout)
    {
        // With y at 1 and a height of 2 the box reaches from the ground to 2. AddItem is not
        // involved, so this position is final, and the layout is passed on as the root of the
        // traffic to start.
        var node = new Node(layout.Runtime, "TrafficStarter", layout) { LocalPosition = new Vector3(0f, 1f, -24f) };
        node.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f * RoadScene.ROAD_HALF_WIDTH, 2f, 1f) });
        node.AddComponent(new TrafficStarter { m_layoutRoot = layout });
        return node;
    }

    // The roadside buildings stand on the +x side, where the decor keeps clear of them.
    private const float FaceRoad = -90f;

    /// <summary>The bus stop: its bay and shelter by the road, a sign that dings, and the stop's trigger across the road.</summary>
    public static void BusStop(Node layout)
    {
        var bay = new Node(layout.Runtime, "BusBay", layout);
        bay.AddComponent(new MeshRenderer { Mesh = RoadProps.BusBay, SharedMaterial = KitMaterials.Painted });
        var shelter = AddModel(layout, PropKit.BusShelter, "BusShelter");
        shelter.LocalPosition = new Vector3(5.2f, 0.15f, 4f);
        shelter.LocalEulerAngles = new Vector3(0f, FaceRoad, 0f);

        // The sign's trigger covers z 0.25 to 0.75 and the stop's covers 3 to 5, so a bus coming
        // from the traffic trigger's side, at z -24, meets the sign first. Moving either must keep
        // that order and the gap between them.
        var sign = new Node(layout.Runtime, "BusSign", layout) { LocalPosition = new Vector3(0f, 1f, 0.5f) };
        sign.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f * RoadScene.ROAD_HALF_WIDTH, 2f, 0.5f) });
        sign.AddComponent<BusSign>();

        var stop = new Node(layout.Runtime, "BusStop", layout) { LocalPosition = new Vector3(0f, 1f, 4f) };
        stop.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f * RoadScene.ROAD_HALF_WIDTH, 2f, 2f) });
        stop.AddComponent<BusStopController>();
    }

    /// <summary>The roadside repair garage.</summary>
    public static void RepairStore(Node layout)
    {
        var garage = AddModel(layout, PropKit.RepairGarage, "RepairGarage");
        // After the quarter turn the garage's depth lies along x, so half of it is added to keep
        // the near side at 6.7 whatever the model's depth. A depth of 4 would put the node at 8.7.
        garage.LocalPosition = new Vector3(6.7f + PropKit.RepairGarage.Size.Z / 2f, 0.02f, 4f);
        garage.LocalEulerAngles = new Vector3(0f, FaceRoad, 0f);
    }

    /// <summary>Builds every collectible layout under the chunk template's collectible layer.</summary>
    public static void BuildLayouts(Node collectibleLayer)
    {
        foreach (var definition in CollectibleLayouts.All)
        {
            var layout = new Node(collectibleLayer.Runtime, definition.Name, collectibleLayer) { Tag = definition.Tag };
            layout.SetActive(false);
            var index = 0;
            foreach (var cell in definition.Cells)
            {
                AddItem(layout, cell, index++);
            }

            // One trigger serves the whole layout, however many traffic cells it has. This check
            // is independent of the tag, so a bus stop or repair layout with traffic gets one too.
            if (definition.Cells.Any(c => c.Item == LayoutItem.Traffic))
            {
                TrafficStarter(layout);
            }

            if (definition.Tag == GameTags.LayoutBusStop)
            {
                BusStop(layout);
            }
            else if (definition.Tag == GameTags.LayoutRepairStore)
            {
                RepairStore(layout);
            }

            // Everything waits switched off until its layout comes on, one node a frame.
            foreach (var child in layout.Children)
            {
                // Items are off already; this matters for the nodes that do not come from Item,
                // such as the traffic trigger, the bus bay and the garage. Only direct children
                // are touched, so the model parts below them keep their own state.
                child.SetActive(false);
            }
        }
    }
}
