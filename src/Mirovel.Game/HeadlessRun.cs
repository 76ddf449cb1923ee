using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// A whole run without a window, as tests and benchmarks play it: the game installed with in-memory services
/// (unless others are given), the loading scene, then the run until the bus has stopped after its game over.
/// Input comes from a script.
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>The day a daily race drives when none is given.</summary>
    public static readonly DateTime DefaultDay = new(2026, 12, 23, 12, 0, 0);

    public HeadlessRun(Mode mode, int engineSeed = 1, float frameTime = 1f / 60f, DateTime? day = null, GameServices? services = null)
    {
        Host = new HeadlessHost(frameTime, engineSeed);
        Services = services ?? new GameServices { Analytics = new MemoryAnalytics() };
        MirovelGame.Install(Host.Runtime, Services, new GameOptions
        {
            Mode = mode,
            DailyRaceDay = mode == Mode.DailyRace ? day ?? DefaultDay : null,
            WarmSoundsInBackground = false,
            // Straight into the run: the loading scene, whose play button is pressed as soon as it is offered.
            FirstScene = SceneNames.Loading,
        });
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>The services the game was installed with.</summary>
    public GameServices Services { get; }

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
