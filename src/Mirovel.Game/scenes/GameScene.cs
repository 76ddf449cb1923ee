using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The run scene "Game": the road (chunk template, road start and generator), daylight, and a camera rig
/// that drives along +z by itself, carrying the generator's node and the score computer.
/// </summary>
public static class GameScene
{
    /// <summary>Sky and fog colour: the far end of the road fades into it.</summary>
    public static readonly Color SKY = new(0.68f, 0.81f, 1f);

    /// <summary>
    /// Serial number of the first chunk of the road; 1 is the road's real beginning. The desktop's
    /// --start-chunk N sets it: the rig is placed 8 × (N − 1) units along z, the road start just behind it,
    /// and the generator counts from N, so the first chunk laid is chunk N with its surroundings and
    /// difficulty (N = 30 starts on the first transition, 91 in the river town).
    /// </summary>
    public static int s_startChunk = 1;

    /// <summary>The first chunk starts this far behind the rig, so the camera, behind the rig, looks at road.</summary>
    public const float ROAD_START_BEHIND_RIG = 6f;

    /// <summary>The same road without a bus: a camera rig drives along it by itself (developer view of the surroundings).</summary>

    /// <summary>The bus starts this far along its chunk, so the camera behind it looks at road.</summary>
    public const float BUS_START_IN_ROAD = ROAD_START_BEHIND_RIG;

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(SceneNames.Game, _ => BuildRun(runtime));
        runtime.Scenes.Register(SceneNames.RoadTour, _ => BuildTour(runtime));
    }

    /// <summary>Light, fog, the road's template and its start; returns what the generator needs.</summary>
    private static (Node RoadStart, Node Template, float StartZ, SunlightCycle Sun) BuildWorld(Runtime runtime)
    {
        var startZ = RoadGenerator.CHUNK_SIZE * (float)Math.Max(0, s_startChunk - 1);

        runtime.Rendering.AmbientColor = new Color(0.62f, 0.62f, 0.66f);
        runtime.Rendering.FogEnabled = true;
        runtime.Rendering.FogColor = SKY;
        runtime.Rendering.FogStart = 28f;
        runtime.Rendering.FogEnd = 62f;
        var sun = new Node(runtime, "Sun") { LocalEulerAngles = new Vector3(50f, -30f, 0f) };
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.1f });
        var sunlight = sun.AddComponent<SunlightCycle>();

        var road = new Node(runtime, "Road");
        var template = RoadScene.BuildChunkTemplate(road);
        var roadStart = new Node(runtime, "RoadStart", road) { LocalPosition = new Vector3(0f, 0f, startZ - ROAD_START_BEHIND_RIG) };
        return (roadStart, template, startZ, sunlight);
    }

    private static Camera MakeCamera(Runtime runtime, Node? parent) =>
        new Node(runtime, "Camera", parent)
        {
            LocalPosition = parent == null ? Vector3.Zero : new Vector3(0f, 4.5f, -7f),
            LocalEulerAngles = new Vector3(16f, 0f, 0f),
        }.AddComponent(new Camera { BackgroundColor = SKY, FieldOfView = 60f, Far = 200f });

    /// <summary>The run: the road, the bus carrying the generator's node, a chase camera, sound and music.</summary>
    private static void BuildRun(Runtime runtime)
    {
        var (roadStart, template, startZ, sun) = BuildWorld(runtime);
        var bus = BusBuilder.Build(runtime, new Vector3(0f, 0f, startZ));
        var generatorNode = new Node(runtime, "RoadGenerator", bus);
        var generator = generatorNode.AddComponent(new RoadGenerator { m_roadStart = roadStart, m_roadChunkModel = template, m_startChunk = s_startChunk });

        // The camera component moves the rig; the camera rides above it, so it sees the lane ahead over the roof.
        var rig = new Node(runtime, "CameraRig")
        {
            Position = new Vector3(0f, CameraController.m_cameraBaseHeight + CameraController.m_cameraTravellingDeltaHeight, startZ - CHASE_DISTANCE),
        };
        var camera = MakeCamera(runtime, rig);
        camera.Node.LocalPosition = new Vector3(0f, CHASE_RISE, 0f);
        camera.Node.LocalEulerAngles = new Vector3(CHASE_PITCH, 0f, 0f);
        rig.AddComponent(new CameraController { m_busNodeRef = bus, m_roadGenerator = generator, m_shakingAmplitude = 0.9f, m_Atenuation = 12f });
        AddDayCycle(runtime, camera, bus.FindChild("Headlight")?.GetComponent<Light>(), sun);

        var audio = new Node(runtime, "Audio");
        // The sequencer puts its pieces on the main source; the first is there from the start.
        SoundRig.Add(audio, runtime.Resources.Load<AudioClip>(AudioContent.MusicPrefix + "drums")!);
        audio.AddComponent<GameMusicSequencer>();
    }

    /// <summary>
    /// The chase camera: how far behind the bus it rides, how far above the rig the camera component moves
    /// (our bus stands taller than the component's base height), and how far it looks down (degrees).
    /// </summary>
    public const float CHASE_DISTANCE = 7.5f;
    public const float CHASE_RISE = 1.5f;
    public const float CHASE_PITCH = 15f;

    private static void AddDayCycle(Runtime runtime, Camera camera, Light? headlight, SunlightCycle sun) =>
        sun.m_dayCycle = new Node(runtime, "DayCycle").AddComponent(new DayCycle { m_camera = camera, m_carLight1 = headlight });

    private static void BuildTour(Runtime runtime)
    {
        var (roadStart, template, startZ, sun) = BuildWorld(runtime);
        var rig = new Node(runtime, "CameraRig") { LocalPosition = new Vector3(0f, 0f, startZ) };
        rig.AddComponent<ForwardTravel>();
        AddDayCycle(runtime, MakeCamera(runtime, rig), null, sun);
        var generatorNode = new Node(runtime, "RoadGenerator", rig);
        generatorNode.AddComponent(new RoadGenerator { m_roadStart = roadStart, m_roadChunkModel = template, m_startChunk = s_startChunk });
    }
}
