using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// A bus on its own, as the run scene makes it, stepped one physics step per frame (frame time 0.02 s).
/// </summary>
public abstract class RunTestBase : GameTestBase
{
    /// <summary>Achievements unlocked at the social service, by key.</summary>
    protected List<string> Achieved => Social.Achievements;

    protected RunTestBase()
        : base(frameTime: 0.02f)
    {
        // Short silent clips under every effect name, and a player to play them, so tests hear which ones play.
        foreach (var name in AudioContent.EffectNames)
        {
            Runtime.Resources.Register("sfx/" + name, new AudioClip(name, new float[64], 22050));
        }

        var sound = new Node(Runtime, "Sound");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundPlayer>();
        Runtime.Audio.KeepHistory = true;
    }

    protected Node BoostNode { get; private set; } = null!;

    protected Node ShieldNode { get; private set; } = null!;

    protected Node MagnetNode { get; private set; } = null!;

    protected Node Wings { get; private set; } = null!;

    protected Node WaveTemplate { get; private set; } = null!;

    protected Animator BusAnimator { get; private set; } = null!;

    /// <summary>Makes the bus and runs its first frame; the countdown is skipped unless asked for.</summary>
    protected BusController MakeBus(Mode mode = Mode.Classic, bool moving = true)
    {
        GameState.s_gameMode = mode;
        var bus = new Node(Runtime, "Bus") { Tag = GameTags.Player };
        bus.SetActive(false);
        var model = new Node(Runtime, "Model", bus);
        BusAnimator = model.AddComponent<Animator>();
        BoostNode = Inactive("Boost", bus);
        ShieldNode = Inactive("Shield", bus);
        MagnetNode = Inactive("Magnet", bus);
        Wings = Inactive("Wings", bus);
        var bubble = Inactive("Bubble", bus);
        var smoke = Inactive("Smoke", bus);
        var emitter = smoke.AddComponent<ParticleEmitter>();

        WaveTemplate = new Node(Runtime, "KlaxonWave");
        WaveTemplate.SetActive(false);
        WaveTemplate.AddComponent(new Rigidbody { IsKinematic = false, UseGravity = false });
        WaveTemplate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7f, 4f, 1f) });
        WaveTemplate.AddComponent<KlaxonWave>();

        bus.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bus.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.8f, 4.4f), Center = new Vector3(0f, 0.9f, 0f) });
        bus.AddComponent(new PowerUpVisualizer { m_boost = BoostNode, m_parebuffle = ShieldNode, m_magnet = MagnetNode });
        bus.AddComponent<MagnetPowerUp>();
        var controller = bus.AddComponent(new BusController
        {
            m_wings = Wings,
            m_klaxonWaveTemplate = WaveTemplate,
            m_smokeSparticules = emitter,
            m_continueShieldRef = bubble,
        });
        bus.SetActive(true);
        Host.Step();
        controller.m_isMoving = moving;
        return controller;
    }

    protected Node Inactive(string name, Node? parent = null)
    {
        var n = new Node(Runtime, name, parent);
        n.SetActive(false);
        return n;
    }

    /// <summary>Runs physics steps (one per frame at this frame time).</summary>
    protected void Steps(int n) => Host.Step(n);
}

/// <summary>Records the named messages a node hears.</summary>
public sealed class MessageRecorder : Component
{
    public List<string> Heard { get; } = new();

    private void OnCountDown(int i) => Heard.Add("OnCountDown " + i);

    private void GameOverBusStopped(bool stopped) => Heard.Add("GameOverBusStopped " + stopped);

    private void OnGameStart() => Heard.Add("OnGameStart");

    private void ShowProgress() => Heard.Add("ShowProgress");

    private void ShowCompleted() => Heard.Add("ShowCompleted");

    private void UpdateData() => Heard.Add("UpdateData");
}
