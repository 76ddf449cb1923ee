using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// What a measuring host (the benchmarks, the window's frame log, allocation tests) reads of a run after each
/// frame: whether the bus is driving, and counters that tell which frames laid a chunk or changed the HUD.
/// </summary>
public static class RunProbe
{
    /// <summary>The bus is under way and alive, and game time runs: not the countdown, a pause, the continue offer or the game over.</summary>
    public static bool IsDriving(Runtime runtime) =>
        BusController.s_instance is { } bus && bus.IsAlive() && bus.m_isMoving && !bus.IsDead() && runtime.Time.TimeScale > 0f;

    /// <summary>Chunks laid since the run began; it changes in the frames that lay one.</summary>
    public static int ChunksLaid => RoadGenerator.s_totalChunksAdded;

    /// <summary>Coins picked up in this run; the HUD's coin count shows it.</summary>
    public static int CoinsCollected => GameState.GetCoinsCollected();
}
