using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The run scene "Game": the road (chunk template, road start and generator), daylight, and a camera rig
/// that drives along +z by itself, carrying the generator's node and the score computer.
/// </summary>
public static class GameScene
{
    public const string NAME = "Game";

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

    public static void Register(Runtime runtime) => runtime.Scenes.Register(NAME, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var startZ = RoadGenerator.CHUNK_SIZE * (float)Math.Max(0, s_startChunk - 1);

        runtime.Rendering.AmbientColor = new Color(0.62f, 0.62f, 0.66f);
        runtime.Rendering.FogEnabled = true;
        runtime.Rendering.FogColor = SKY;
        runtime.Rendering.FogStart = 28f;
        runtime.Rendering.FogEnd = 62f;
        var sun = new Node(runtime, "Sun") { LocalEulerAngles = new Vector3(50f, -30f, 0f) };
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.1f });

        var road = new Node(runtime, "Road");
        var template = RoadScene.BuildChunkTemplate(road);
        var roadStart = new Node(runtime, "RoadStart", road) { LocalPosition = new Vector3(0f, 0f, startZ - ROAD_START_BEHIND_RIG) };

        var rig = new Node(runtime, "CameraRig") { LocalPosition = new Vector3(0f, 0f, startZ) };
        rig.SetActive(false);
        rig.AddComponent<ForwardTravel>();
        rig.AddComponent<ScoreCompute>();
        var camera = new Node(runtime, "Camera", rig)
        {
            LocalPosition = new Vector3(0f, 4.5f, -7f),
            LocalEulerAngles = new Vector3(16f, 0f, 0f),
        };
        camera.AddComponent(new Camera { BackgroundColor = SKY, FieldOfView = 60f, Far = 200f });
        var generatorNode = new Node(runtime, "RoadGenerator", rig);
        var generator = generatorNode.AddComponent(new RoadGenerator { m_roadStart = roadStart, m_roadChunkModel = template });
        rig.SetActive(true); // creates the generator, which clones its pool

        if (s_startChunk > 1)
        {
            generator.StartAtChunk(s_startChunk);
        }
    }
}
