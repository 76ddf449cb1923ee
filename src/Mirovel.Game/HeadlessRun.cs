using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// A whole run without a window, as tests and benchmarks play it: fresh statics and in-memory services, the
/// loading scene, then the run until the bus has stopped after its game over. Input comes from a script.
/// </summary>
public sealed class HeadlessRun
{
    public HeadlessRun(Mode mode, int engineSeed = 1, float frameTime = 1f / 60f, DateTime? day = null)
    {
        GameStatics.ResetAll();
        Services.Store = new MemoryPreferenceStore();
        Services.Analytics = new MemoryAnalytics();
        Host = new HeadlessHost(frameTime, engineSeed);
        GameContent.RegisterAll(Host.Runtime);
        GameState.SetGameMode(mode);
        if (mode == Mode.DailyRace)
        {
            // The day is given, so no network is asked: the run is seeded as a synchronised one would be.
            DailyRace.s_serverTime = day ?? new DateTime(2026, 12, 23, 12, 0, 0);
            DailyRace.s_hasServerTime = true;
            LoadingSceneController.s_keepKnownServerTime = true;
        }

        // A headless run presses play as soon as it is offered.
        LoadingSceneController.s_autoPlay = true;
        Host.Runtime.Scenes.LoadNow(LoadingScene.NAME);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public BusController? Bus => BusController.s_instance;

    /// <summary>The run has ended for good: the bus is dead and has come to rest.</summary>
    public bool IsOver => Bus is { } bus && bus.IsDead() && !bus.m_isMoving;

    /// <summary>Steps until the run is over or the frame budget is spent; returns whether it ended.</summary>
    public bool PlayToTheEnd(int maxFrames, Action<int>? perFrame = null)
    {
        for (var f = 0; f < maxFrames; f++)
        {
            if (IsOver && Runtime.Time.TimeScale > 0f && !UIControllerIsWaiting())
            {
                return true;
            }

            Host.Step();
            perFrame?.Invoke(f);
        }

        return IsOver;
    }

    private static bool UIControllerIsWaiting() =>
        UIController.instance is { } ui && ui.IsScheduled("DisplayGameOverInterDelayed");
}
