using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// The Game scene's own bus on its own, stepped one physics step per frame (frame time 0.02 s).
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

    /// <summary>
    /// Makes the bus the Game scene builds, at the origin, and runs its first frame; the countdown is skipped
    /// unless asked for.
    /// </summary>
    protected BusController MakeBus(Mode mode = Mode.Classic, bool moving = true)
    {
        GameState.s_gameMode = mode;
        var bus = BusBuilder.Build(Runtime, Vector3.Zero);
        var controller = bus.GetComponent<BusController>()!;
        var display = bus.GetComponent<PowerUpVisualizer>()!;
        BusAnimator = bus.GetChild(0).GetComponent<Animator>()!;
        BoostNode = display.m_boost!;
        ShieldNode = display.m_parebuffle!;
        MagnetNode = display.m_magnet!;
        Wings = controller.m_wings!;
        WaveTemplate = controller.m_klaxonWaveTemplate!;
        Host.Step();
        controller.m_isMoving = moving;
        return controller;
    }

    /// <summary>Runs physics steps (one per frame at this frame time).</summary>
    protected void Steps(int n) => Host.Step(n);
}

/// <summary>Layout items of the real road (their triggers, behaviours and models), placed for a test.</summary>
public static class TestLayouts
{
    /// <summary>Items placed <paramref name="ahead"/> units in front of the bus, in its lane, switched on.</summary>
    public static List<Node> PlaceAhead(BusController bus, float ahead, params LayoutCell[] cells)
    {
        var p = bus.Node.Position;
        var layout = new Node(bus.Runtime, "TestLayout") { LocalPosition = new Vector3(p.X, 0f, p.Z + ahead) };
        var items = cells.Select((c, i) => RunPrefabs.AddItem(layout, c, i)).ToList();
        foreach (var item in items)
        {
            item.SetActive(true);
        }

        return items;
    }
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
