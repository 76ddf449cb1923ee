using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The shared random source of the road: the day's seeded generator in the daily race, the engine's general
/// source in every other mode, so callers never need to know the mode.
/// </summary>
public static class DailyRace
{
    private static Random s_randomWithSeed = new(Environment.TickCount);

    /// <summary>Starts a fresh seeded sequence from a day seed.</summary>
    public static void SetDailySeed(int seed) => s_randomWithSeed = new Random(seed);

    /// <summary>An integer in [min, max); min when max equals min.</summary>
    public static int RandomRange(int min, int max)
    {
        if (GameState.s_gameMode == Mode.DailyRace)
        {
            return max <= min ? min : s_randomWithSeed.Next(min, max);
        }

        return Runtime.Current!.Random.Range(min, max);
    }

    /// <summary>
    /// In the daily race a multiple of 1 / <paramref name="factor"/> in [min, max); otherwise a real number in
    /// [min, max] from the engine.
    /// </summary>
    public static float RandomRangeFloat(float min, float max, int factor)
    {
        if (GameState.s_gameMode == Mode.DailyRace)
        {
            var n = RandomRange((int)(min * factor), (int)(max * factor));
            return n / (float)factor;
        }

        return Runtime.Current!.Random.Range(min, max);
    }

    internal static void ResetStatics() => s_randomWithSeed = new Random(Environment.TickCount);
}
