/*
 * Registers and builds the pipeline test scenes and holds the components and sounds that run them.
 * Build sets fog and sun, lays a fixed number of road segments and boxes, adds the bus, gives its
 * node to the recycler and the camera to follow, and ends with the controls. From then on
 * PipelineDrive moves the bus in OnFrame, while PipelineRecycler and PipelineFollowCamera read its
 * position in OnLateFrame, one to carry passed pieces forward, the other to place the camera. The
 * press count lives in the preference store, not in the scene.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Scenes;

/// <summary>
/// A small scene that exercises the whole path from the engine to the screen and the store: a looping road,
/// coloured boxes, a bus followed by the camera, a sun, fog, smoke, a headlight, a looping engine sound, and a
/// button that counts its presses in the preference store. "PipelineCrowd" is the same with about a thousand
/// boxes beside the road, to measure drawing.
/// </summary>
public static class PipelineScene
{
    /// <summary>Preference-store key of the number of presses of the counting button.</summary>
    public const string PressesKey = "pipeline_presses";

    /// <summary>Centre of the counting button in canvas units (1280 × 720, origin bottom-left): at 1280 × 720 also its window pixels, y from the bottom.</summary>
    public static readonly Vector2 ButtonCenter = new(640f, 110f);

    /// <summary>
    /// Size of the counting button in canvas units. BuildUi takes half the height, 42, off
    /// ButtonCenter to find the bottom edge.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(420f, 84f);

    /// <summary>
    /// Segment length times SegmentCount is the loop, 240 units. BuildRoad spaces segments by it,
    /// BuildDecor scatters boxes over it and PipelineRecycler jumps pieces by it, so all three must
    /// use these constants or gaps open in the road.
    /// </summary>
    internal const float SegmentLength = 10f;
    internal const int SegmentCount = 24;
    /// <summary>
    /// Width of the asphalt between the kerbs. Lane marks, kerbs, grass, the distance of the boxes
    /// and the steering limit of PipelineDrive are worked out from it.
    /// </summary>
    internal const float RoadWidth = 9f;

    /// <summary>
    /// Hands the manager one lambda per scene name. Build runs when a lambda is called, so a
    /// current runtime is needed then and not at registration.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(SceneNames.Pipeline, _ => Build(crowd: 0));
        scenes.Register(SceneNames.PipelineCrowd, _ => Build(crowd: 1000));
    }

    /// <summary>Builds the scene into the scene being loaded; <paramref name="crowd"/> extra boxes line the road.</summary>
    public static void Build(int crowd)
    {
        // The nodes below are created against this runtime, so with none current the build stops
        // here before anything is made or changed.
        var runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");
        var rendering = runtime.Rendering;
        rendering.AmbientColor = new Color(1f, 1f, 1f);
        rendering.FogEnabled = true;
        rendering.FogColor = new Color(0.78f, 0.86f, 0.97f);
        rendering.FogStart = 60f;
        // The fog is complete at 170, while a recycled piece lands up to 220 ahead of the bus (240
        // minus the 20 it lagged), so its sudden arrival is hidden. A shorter loop or thinner fog
        // could bring the jump into view.
        rendering.FogEnd = 170f;

        var sun = new Node(runtime, "Sun");
        sun.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Color = new Color(1f, 0.96f, 0.88f);

        // The recycler has to exist before the road and the boxes, because both builders hand it
        // each piece they make. Its node only carries the component; the pieces are not its
        // children.
        var recycler = new Node(runtime, "Road").AddComponent<PipelineRecycler>();
        BuildRoad(runtime, recycler);
        // A fixed seed repeats the same layout on each build, so drawing times can be compared.
        // The crowd uses another seed and so does not repeat these 14 boxes.
        BuildDecor(runtime, recycler, 14, seed: 7);
        if (crowd > 0)
        {
            BuildDecor(runtime, recycler, crowd, seed: 11);
        }

        var bus = BuildBus(runtime);
        recycler.Follow = bus.Node;

        var cameraNode = new Node(runtime, "Camera");
        var camera = cameraNode.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.75f, 1f);
        camera.FieldOfView = 60f;
        camera.Far = 400f;
        var follow = cameraNode.AddComponent<PipelineFollowCamera>();
        follow.Target = bus.Node;

        BuildUi(runtime, camera);
    }

    /// <summary>
    /// Needs the finished camera, because the toggle and slider listeners capture it and write to
    /// it directly.
    /// </summary>
    private static void BuildUi(Runtime runtime, Camera camera)
    {
        var canvasNode = new Node(runtime, "Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>();

        var title = UiNode(runtime, canvasNode, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1100f, 110f));
        var titleText = title.AddComponent<Text>();
        titleText.Value = "Mirovel — <i>essai du rendu</i> · 渲染测试\nÉtés, garçons, Noël: déjà où?";
        titleText.FontSize = 40;
        titleText.Alignment = TextAnchor.UpperCenter;
        titleText.Color = Color.White;
        titleText.RaycastTarget = false;

        // Read before the label is made, so the button opens with the stored count.
        var presses = Services.Store.GetInt(PressesKey);
        runtime.Log.Info($"Pipeline presses: {presses}");

        // The anchor is the bottom centre, x 640, so the position is an offset from there: (640,
        // 110) − (640, 42) = (0, 68). With the pivot moved to the bottom centre on the next line,
        // the button spans y 68 to 152 and its middle is back at 110.
        var buttonNode = UiNode(runtime, canvasNode, "Counter", new Vector2(0.5f, 0f), ButtonCenter - new Vector2(640f, ButtonSize.Y / 2f), ButtonSize);
        buttonNode.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
        buttonNode.AddComponent<Image>().Color = Color.FromHex(0xE94F37);
        var button = buttonNode.AddComponent<Button>();
        var labelNode = new Node(runtime, "Label", buttonNode);
        labelNode.AddComponent<RectTransform>().FillParent();
        var label = labelNode.AddComponent<Text>();
        label.FontSize = 34;
        label.Alignment = TextAnchor.MiddleCenter;
        label.FontStyle = FontStyle.Bold;
        label.Value = PressesLabel(presses);
        var blip = PipelineSounds.Blip();
        var voice = buttonNode.AddComponent<AudioSource>();
        button.OnClick.AddPersistentListener(() =>
        {
            // Reads the store again on a press instead of counting in a captured variable, so
            // label, log and store agree: a stored 4 becomes 5 in all three.
            var count = Services.Store.GetInt(PressesKey) + 1;
            Services.Store.SetInt(PressesKey, count);
            label.Value = PressesLabel(count);
            voice.PlayOneShot(blip);
            runtime.Log.Info($"Pipeline presses: {count}");
        });

        // A toggle for the pixel look and a slider for the colour, to see both camera effects at work.
        var toggleNode = UiNode(runtime, canvasNode, "Pixel", Vector2.Zero, new Vector2(40f, 40f), new Vector2(44f, 44f));
        toggleNode.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        var check = UiNode(runtime, toggleNode, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Color.FromHex(0x1E88E5);
        var toggle = toggleNode.AddComponent<Toggle>();
        toggle.Checkmark = checkImage;
        toggle.OnValueChanged.AddPersistentListener(on => camera.PixelationOn = on);
        var toggleLabel = UiNode(runtime, canvasNode, "Pixel label", Vector2.Zero, new Vector2(96f, 40f), new Vector2(160f, 44f)).AddComponent<Text>();
        toggleLabel.Value = "Pixel";
        toggleLabel.FontSize = 28;
        toggleLabel.Alignment = TextAnchor.MiddleLeft;

        var sliderNode = UiNode(runtime, canvasNode, "Saturation", new Vector2(1f, 0f), new Vector2(-40f, 52f), new Vector2(300f, 20f));
        sliderNode.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.35f);
        var fill = new Node(runtime, "Fill", sliderNode);
        var fillRect = fill.AddComponent<RectTransform>().FillParent();
        fill.AddComponent<Image>().Color = Color.FromHex(0xF6AE2D);
        var slider = sliderNode.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // Range and starting value are set before the listener is attached, so these assignments
        // cannot reach the camera through it.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        slider.OnValueChanged.AddPersistentListener(v => camera.Saturation = v);
        var sliderLabel = UiNode(runtime, canvasNode, "Saturation label", new Vector2(1f, 0f), new Vector2(-40f, 80f), new Vector2(300f, 36f)).AddComponent<Text>();
        sliderLabel.Value = "<i>Saturation</i>";
        sliderLabel.FontSize = 26;
        sliderLabel.Alignment = TextAnchor.LowerLeft;
    }

    internal static string PressesLabel(int presses) => $"Pressed {presses} × · 按 {presses} 次";

    /// <summary>
    /// Makes a child whose RectTransform is already placed, which is why a caller may fetch that
    /// component again without a null check.
    /// </summary>
    private static Node UiNode(Runtime runtime, Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(runtime, name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        return node;
    }

    /// <summary>
    /// Each segment is one node with its boxes as children, so the recycler moves a whole slice of
    /// road by changing one position. The mesh and the four materials are shared by all segments.
    /// </summary>
    private static void BuildRoad(Runtime runtime, PipelineRecycler recycler)
    {
        var asphalt = new Material(new Color(0.36f, 0.37f, 0.40f), name: "asphalt");
        var mark = new Material(Color.White, name: "lane mark");
        var grass = new Material(new Color(0.42f, 0.74f, 0.33f), name: "grass");
        var kerb = new Material(new Color(0.85f, 0.85f, 0.82f), name: "kerb");
        var unit = PipelineKit.UnitBox;

        for (var i = 0; i < SegmentCount; i++)
        {
            var segment = new Node(runtime, "Segment " + i);
            segment.LocalPosition = new Vector3(0f, 0f, i * SegmentLength);
            AddBox(runtime, segment, "Asphalt", unit, asphalt, new Vector3(0f, -0.1f, 0f), new Vector3(RoadWidth, 0.2f, SegmentLength));
            // Marks at x −1.5 and 1.5 split the 9-wide road into three lanes of 3. A mark is 4
            // long on a 10-long segment, which leaves gaps of 6.
            foreach (var x in new[] { -RoadWidth / 6f, RoadWidth / 6f })
            {
                AddBox(runtime, segment, "Mark", unit, mark, new Vector3(x, 0.01f, 0f), new Vector3(0.18f, 0.02f, SegmentLength * 0.4f));
            }

            foreach (var side in new[] { -1f, 1f })
            {
                // The kerb is centred at 4.75 and covers x 4.5 to 5; the grass, centred at 20 and
                // 30 wide, continues from 5 to 35. Both start from RoadWidth, so a wider road
                // pushes them out without a gap.
                AddBox(runtime, segment, "Kerb", unit, kerb, new Vector3(side * (RoadWidth / 2f + 0.25f), 0.05f, 0f), new Vector3(0.5f, 0.3f, SegmentLength));
                AddBox(runtime, segment, "Grass", unit, grass, new Vector3(side * (RoadWidth / 2f + 15.5f), -0.15f, 0f), new Vector3(30f, 0.2f, SegmentLength));
            }

            recycler.Add(segment);
        }
    }

    /// <summary>
    /// BuildDecor makes one material per entry and draws an index below the length, so adding a
    /// colour also changes which box gets which colour.
    /// </summary>
    private static readonly Color[] s_palette =
    [
        Color.FromHex(0xE94F37), Color.FromHex(0xF6AE2D), Color.FromHex(0x33A1FD), Color.FromHex(0x8E6CEF),
        Color.FromHex(0xF26DA8), Color.FromHex(0x2EC4B6),
    ];

    private static void BuildDecor(Runtime runtime, PipelineRecycler recycler, int count, int seed)
    {
        // The order of draws is part of the layout: size, x, z, colour, then angle for each box.
        // Adding or moving a draw changes the boxes after it even with the same seed.
        var random = new Random(seed);
        var materials = s_palette.Select((c, i) => new Material(c, name: "decor " + i)).ToArray();
        var unit = PipelineKit.UnitBox;
        var loop = SegmentLength * SegmentCount;
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var size = new Vector3(1.5f + (float)random.NextDouble() * 4f, 1f + (float)random.NextDouble() * 9f, 1.5f + (float)random.NextDouble() * 4f);
            // Half the box's width is added so that its inner face, before turning, starts at 4.5
            // + 2.5 = 7 or further out. Even the widest box turned by 20 degrees stays clear of
            // the kerb, which ends at 5.
            var x = side * (RoadWidth / 2f + 2.5f + size.X / 2f + (float)random.NextDouble() * 22f);
            var z = (float)random.NextDouble() * loop;
            // Lifting by half the height less 0.05 puts the underside at −0.05, level with the top
            // of the grass.
            var node = AddBox(runtime, null, "Box " + i, unit, materials[random.Next(materials.Length)], new Vector3(x, size.Y / 2f - 0.05f, z), size);
            node.LocalEulerAngles = new Vector3(0f, (float)random.NextDouble() * 40f - 20f, 0f);
            recycler.Add(node);
        }
    }

    /// <summary>
    /// The size becomes the node's scale, so a child of the box would be stretched with it. That is
    /// why the parts of a segment hang on the unscaled segment node and not on the asphalt.
    /// </summary>
    private static Node AddBox(Runtime runtime, Node? parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var node = new Node(runtime, name, parent);
        node.LocalPosition = position;
        node.LocalScale = size;
        node.AddComponent<MeshRenderer>().Set(mesh, material);
        return node;
    }

    /// <summary>
    /// The bus faces +z: exhaust at z −2.5, headlight at z 2.5, all children of the bus node so
    /// that they move and turn with it. The drive is added first because the wheel loop fills its
    /// list.
    /// </summary>
    private static PipelineDrive BuildBus(Runtime runtime)
    {
        var busNode = new Node(runtime, "Bus");
        busNode.Tag = GameTags.Player;
        var drive = busNode.AddComponent<PipelineDrive>();

        var bodyNode = new Node(runtime, "Body", busNode);
        bodyNode.AddComponent<MeshRenderer>().Set(PipelineKit.BusBody, new Material(Color.White, name: "bus paint"));

        var wheelMesh = PipelineKit.Wheel;
        var tyre = new Material(Color.White, name: "tyre");
        foreach (var (x, z) in new[] { (-1f, 1.55f), (1f, 1.55f), (-1f, -1.55f), (1f, -1.55f) })
        {
            var wheel = new Node(runtime, "Wheel", busNode);
            // The centre height 0.42 equals the radius that PipelineDrive divides by for the spin,
            // so the two change together.
            wheel.LocalPosition = new Vector3(x, 0.42f, z);
            wheel.AddComponent<MeshRenderer>().Set(wheelMesh, tyre);
            drive.Wheels.Add(wheel);
        }

        var exhaust = new Node(runtime, "Exhaust", busNode);
        exhaust.LocalPosition = new Vector3(0.7f, 0.35f, -2.5f);
        var smoke = exhaust.AddComponent<ParticleEmitter>();
        smoke.StartColor = new Color(0.55f, 0.55f, 0.58f, 0.55f);
        smoke.MaxParticles = 40;
        smoke.EmissionRate = 18f;
        smoke.StartSpeed = 0.8f;

        var headlight = new Node(runtime, "Headlight", busNode);
        headlight.LocalPosition = new Vector3(0f, 0.8f, 2.5f);
        var spot = headlight.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.75f);
        spot.Range = 6f;

        var engine = busNode.AddComponent<AudioSource>();
        engine.Clip = PipelineSounds.EngineHum();
        engine.Loop = true;
        engine.Volume = 0.25f;
        engine.Play();
        return drive;
    }
}

/// <summary>Drives the pipeline bus forward; the device tilt moves it across the road.</summary>
public sealed class PipelineDrive : Component
{
    /// <summary>
    /// Forward speed in units per second; it also sets how fast the wheels turn.
    /// </summary>
    public float Speed = 10f;
    public readonly List<Node> Wheels = new();
    private float m_spin;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var p = Node.LocalPosition;
        // Gives 4.5 − 1.3 = 3.2, which keeps the wheel centres, 1 to each side, within 4.2 of the
        // road's middle.
        var limit = PipelineScene.RoadWidth / 2f - 1.3f;
        p.X = Math.Clamp(p.X + Input.Acceleration.X * 16f * dt, -limit, limit);
        p.Z += Speed * dt;
        Node.LocalPosition = p;
        // The turn follows the tilt and not the movement, so the bus still points sideways while
        // the clamp holds it at the edge.
        Node.LocalEulerAngles = new Vector3(0f, Input.Acceleration.X * 20f, 0f);
        // Distance over the radius 0.42 is the rolled angle in radians, here turned into degrees:
        // speed 10 gives about 1364 degrees a second. The remainder keeps the value small, so a
        // long run loses no float precision.
        m_spin = (m_spin + Speed * dt / 0.42f * MathUtil.Rad2Deg) % 360f;
        foreach (var wheel in Wheels)
        {
            wheel.LocalEulerAngles = new Vector3(m_spin, 0f, 0f);
        }
    }
}

/// <summary>Keeps the camera behind and above its target, looking a little down the road.</summary>
public sealed class PipelineFollowCamera : Component
{
    public Node? Target;
    public Vector3 Offset = new(0f, 3.6f, -8f);

    protected override void OnLateFrame()
    {
        if (!Target.IsAlive())
        {
            return;
        }

        var target = Target!.Position;
        // Follows only 0.6 of the sideways movement: with the bus at x 3.2 the camera stands at
        // 1.92, so steering shows on screen. The target's height is ignored, and the offset is not
        // turned with the target.
        Node.Position = new Vector3(target.X * 0.6f, 0f, target.Z) + Offset;
        Node.LocalEulerAngles = new Vector3(14f, 0f, 0f);
    }
}

/// <summary>Moves the road pieces that fell behind the followed node to the far end, so the road never ends.</summary>
public sealed class PipelineRecycler : Component
{
    /// <summary>
    /// The local z of a piece is compared with the world z of the followed node, so pieces must
    /// have no parent that is moved, turned or scaled.
    /// </summary>
    private readonly List<Node> m_pieces = new();
    public Node? Follow;

    public void Add(Node piece) => m_pieces.Add(piece);

    protected override void OnLateFrame()
    {
        if (!Follow.IsAlive())
        {
            return;
        }

        var loop = PipelineScene.SegmentLength * PipelineScene.SegmentCount;
        // The camera stands 8 behind the bus and a segment reaches 5 from its centre, so a segment
        // 20 behind is already out of view when it jumps.
        var behind = Follow!.Position.Z - 20f;
        foreach (var piece in m_pieces)
        {
            var p = piece.LocalPosition;
            if (p.Z < behind)
            {
                // Rounding up to whole loops brings a piece back past the line however far it
                // lagged, and keeps the spacing. With the bus at z 35 the line is 15; a segment at
                // 10 lags 5, moves one loop to 250 and joins the one at 240.
                p.Z += loop * MathF.Ceiling((behind - p.Z) / loop);
                piece.LocalPosition = p;
            }
        }
    }
}

/// <summary>Sounds of the pipeline scene, synthesized into PCM.</summary>
public static class PipelineSounds
{
    private const int Rate = 22050;

    /// <summary>A low engine hum that loops without a click (a whole number of periods).</summary>
    public static AudioClip EngineHum()
    {
        // Exactly one second of samples, so the 60, 120 and 180 Hz waves complete whole cycles.
        // Another length or a fractional frequency would break the seam. The three amplitudes add
        // up to 0.87, below full scale.
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 60f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 120f * t) + 0.12f * MathF.Sin(2f * MathF.PI * 180f * t);
        }

        return new AudioClip("pipeline/engine", samples, Rate);
    }

    /// <summary>A short rising blip.</summary>
    public static AudioClip Blip()
    {
        // Integer division gives 2756 samples, about an eighth of a second.
        var samples = new float[Rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var envelope = 1f - i / (float)samples.Length;
            // Time also stands inside the bracket, so the pitch heard at t is 660 + 4800t: it
            // climbs from 660 Hz to about 1260 Hz. The envelope falls to almost zero, so the end
            // does not click.
            samples[i] = 0.6f * envelope * MathF.Sin(2f * MathF.PI * (660f + 2400f * t) * t);
        }

        return new AudioClip("pipeline/blip", samples, Rate);
    }
}
