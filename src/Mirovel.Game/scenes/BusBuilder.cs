using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The minibus of the run as scene data: the node tagged "Player" with its rigid body, collider and
/// behaviours; its first child carries the animations and the body that takes the skin; wings, damage
/// smoke, recovery bubble, power-up displays and a headlight hang below it; and the horn-wave template.
/// </summary>
public static class BusBuilder
{
    /// <summary>The bus's collider: the body, lifted a little off the road so it never touches the asphalt.</summary>
    public static readonly Vector3 ColliderSize = new(2f, 1.8f, 4.4f);

    public static Node Build(Runtime runtime, Vector3 position)
    {
        var bus = new Node(runtime, "Bus") { Tag = GameTags.Player, LocalPosition = position };
        var parts = BusModel.Build();

        var model = new Node(runtime, "Model", bus);
        model.AddComponent(new Animator { Controller = BusAnimations.Controller });
        // The steering turn has a node of its own: the animations pose the model, the turn sits under them.
        var turn = new Node(runtime, "Turn", model);
        var body = RunPrefabs.AddPart(turn, parts.Body);
        body.AddComponent<Carskin>();
        foreach (var part in new[] { parts.Windows, parts.Trim, parts.HeadLights, parts.TailLights, parts.Rack, parts.BullBar })
        {
            RunPrefabs.AddPart(turn, part);
        }

        foreach (var wheel in parts.Wheels)
        {
            RunPrefabs.AddPart(turn, wheel);
        }

        var wings = Hidden(RunPrefabs.AddPart(bus, parts.Wings));
        wings.AddComponent<PlaneController>();
        // The wings' colour swings in flight on their renderer's own material: made here, not at the first flight.
        _ = wings.GetComponent<MeshRenderer>()?.Material;
        var bubble = Hidden(RunPrefabs.AddPart(bus, parts.Bubble));
        var shield = Hidden(RunPrefabs.AddPart(bus, parts.Bubble with { Name = "Shield", Material = ShieldMaterial }));
        shield.LocalScale = new Vector3(1.08f);
        var magnet = Hidden(RunPrefabs.AddPart(bus, parts.RoofMagnet));
        var boost = Hidden(RunPrefabs.AddPart(bus, parts.BoostFlames));

        var smoke = Hidden(new Node(runtime, "Smoke", bus) { LocalPosition = new Vector3(0.5f, 0.5f, -2.3f) });
        // Soft see-through puffs that billow as they rise and drift behind the bus, rather than a trail of solid
        // discs laid on the road all the way back to the camera.
        var emitter = smoke.AddComponent(new ParticleEmitter
        {
            MaxParticles = 100,
            EmissionRate = 40f,
            Lifetime = 1.1f,
            StartSize = 0.3f,
            EndSize = 1.2f,
            StartSpeed = 1.1f,
            Spread = 0.5f,
            Opacity = 0.45f,
            FadeIn = 0.15f,
            InheritVelocity = 0.8f,
        });

        // Low and nearly level, so the beam reaches well down the road before it fades.
        var headlight = new Node(runtime, "Headlight", bus) { LocalPosition = new Vector3(0f, 0.9f, 2.3f), LocalEulerAngles = new Vector3(5f, 0f, 0f) };
        headlight.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.93f, 0.75f), Intensity = 2.5f, Range = 30f, SpotAngle = 56f });

        bus.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bus.AddComponent(new BoxCollider { Size = ColliderSize, Center = new Vector3(0f, 1f, 0f) });
        bus.AddComponent(new PowerUpVisualizer { m_boost = boost, m_magnet = magnet, m_parebuffle = shield });
        bus.AddComponent<MagnetPowerUp>();
        bus.AddComponent<ScoreCompute>();
        bus.AddComponent(new AudioSource { Clip = runtime.Resources.Load<AudioClip>(AudioContent.EngineLoopPath), Loop = true, PlayOnEnable = true, Volume = 0.35f });
        bus.AddComponent(new BusSteeringRotate { m_turned = turn, m_rotationSpeed = 2f });
        bus.AddComponent<BusSoundManager>();
        bus.AddComponent(new BusController
        {
            m_wings = wings,
            m_klaxonWaveTemplate = BuildKlaxonWave(runtime),
            m_smokeSparticules = emitter,
            carcasseRef = body,
            m_continueShieldRef = bubble,
        });
        return bus;
    }

    [ProcessWide("a material built once")]
    private static Material? s_shield;

    private static Material ShieldMaterial => s_shield ??= new Material(new Color(0.35f, 0.8f, 1f, 0.35f), null, "Shield")
    {
        Blend = BlendMode.Transparent,
        Emission = 0.4f,
    };

    private static Node Hidden(Node node)
    {
        node.SetActive(false);
        return node;
    }

    /// <summary>The horn wave the bus copies: a fast trigger that lifts the hard obstacles it touches.</summary>
    private static Node BuildKlaxonWave(Runtime runtime)
    {
        var wave = new Node(runtime, "KlaxonWave");
        wave.SetActive(false);
        wave.AddComponent(new Rigidbody { IsKinematic = false, UseGravity = false });
        wave.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f * RoadScene.ROAD_HALF_WIDTH, 3f, 1.5f), Center = new Vector3(0f, 0.5f, 0f) });
        wave.AddComponent<KlaxonWave>();
        var ring = new Node(runtime, "Ring", wave) { LocalScale = new Vector3(3f, 1.2f, 0.2f) };
        ring.AddComponent(new MeshRenderer { Mesh = BusModel.BubbleMesh, SharedMaterial = WaveMaterial });
        return wave;
    }

    [ProcessWide("a material built once")]
    private static Material? s_wave;

    private static Material WaveMaterial => s_wave ??= new Material(new Color(1f, 0.9f, 0.3f, 0.35f), null, "KlaxonWave")
    {
        Blend = BlendMode.Transparent,
        Emission = 0.6f,
    };
}

/// <summary>The bus's two short animations: a wobble when it skids and a jolt when it hits something.</summary>
public static class BusAnimations
{
    public static AnimatorController Controller => s_controller ??= Build();

    [ProcessWide("an animation controller built once")]
    private static AnimatorController? s_controller;

    private static AnimatorController Build() => new()
    {
        DefaultState = "Idle",
        States =
        {
            new AnimationState { Name = "Idle", Pose = (n, _) => n.LocalRotation = Quaternion.Identity },
            new AnimationState
            {
                Name = "Drift",
                Duration = 0.5f,
                Next = "Idle",
                Pose = (n, t) => n.LocalEulerAngles = new Vector3(0f, MathF.Sin(t * MathF.PI * 4f) * 12f * (1f - t), 0f),
            },
            new AnimationState
            {
                Name = "Hit",
                Duration = 0.35f,
                Next = "Idle",
                Pose = (n, t) => n.LocalEulerAngles = new Vector3(-MathF.Sin(t * MathF.PI) * 6f, 0f, MathF.Sin(t * MathF.PI * 6f) * 4f * (1f - t)),
            },
        },
        Transitions =
        {
            new AnimationTransition { Parameter = "shouldDrift", To = "Drift" },
            new AnimationTransition { Parameter = "hasHitObstacle", To = "Hit" },
        },
    };
}
