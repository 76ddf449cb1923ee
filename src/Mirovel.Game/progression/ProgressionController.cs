using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The player's lifetime progression: kilometres (already multiplied) turned into a level from 1 to 40 by a
/// fixed threshold table, two lifetime statistics, and the levels gained but not yet rewarded. Main thread only.
/// </summary>
public static class ProgressionController
{
    public const int MAX_LEVEL = 40;

    /// <summary>Each run's kilometres count this much towards the progression.</summary>
    public const float PROGRESSION_FACTOR = 1.5f;

    /// <summary>Threshold table in progression kilometres; null until <see cref="InitLevels"/>.</summary>
    public static int[]? s_progressThresholds;

    public static PersistentFloat s_currentProgression = new("total_progression", 0f);
    public static PersistentInt s_passengerDropped = new("passengers_dropped", 0);
    public static PersistentInt s_coinsCollected = new("coins_collected", 0);

    /// <summary>Levels gained and not yet rewarded; memory only, so a reward never shown is lost with the process.</summary>
    public static readonly Queue<int> m_levelsAchieved = new();

    /// <summary>Builds the threshold table once; later calls do nothing.</summary>
    public static void InitLevels()
    {
        if (s_progressThresholds != null)
        {
            return;
        }

        var table = new int[MAX_LEVEL];
        table[0] = 0;
        table[1] = 1;
        for (var k = 2; k < MAX_LEVEL; k++)
        {
            // The product in single precision, rounded up: the table players know depends on it.
            var grown = (float)(table[k - 1] * 1.05f);
            table[k] = (int)MathF.Ceiling(grown) + k;
        }

        s_progressThresholds = table;
    }

    public static float GetProgression() => s_currentProgression.Get();

    /// <summary>Level 1 at 0 and up to T[1]; level L when T[L−1] &lt; P ≤ T[L]; level 40 above the last threshold.</summary>
    public static int GetCurrentLevel()
    {
        var table = Thresholds;
        var p = GetProgression();
        if (p <= 0f)
        {
            return 1;
        }

        for (var i = 0; i < table.Length; i++)
        {
            if (p <= table[i])
            {
                // P ≤ T[0] = 0 was handled above, so the smallest index here is at least 1.
                return i;
            }
        }

        return MAX_LEVEL;
    }

    public static int GetLevelCount() => Thresholds.Length;

    public static bool IsMaxLevel() => GetCurrentLevel() == GetLevelCount();

    /// <summary>The fraction of the way from the current level's threshold to the next; 0 at the top level.</summary>
    public static float GetProgressionToNextLevel()
    {
        if (IsMaxLevel())
        {
            return 0f;
        }

        var table = Thresholds;
        var level = GetCurrentLevel();
        var p = GetProgression();
        float span = table[level] - table[level - 1];
        return (float)((float)((p - table[level]) + span) / span);
    }

    /// <summary>T[to] − T[from]; 0 when the levels fall outside the table.</summary>
    public static float GetKmBetweenLevels(int _fromLevel, int _toLevel)
    {
        var table = Thresholds;
        if (_fromLevel < 0 || _toLevel > table.Length - 1)
        {
            return 0f;
        }

        return table[_toLevel] - table[_fromLevel];
    }

    /// <summary>
    /// Adds a run's kilometres (× 1.5), queues every level crossed and feeds the recap slider its steps; true when
    /// a level was gained. From the debug cheat the kilometres count as they are and nothing is queued or shown.
    /// </summary>
    public static bool AddProgression(float _kilometers, bool fromCheat)
    {
        if (fromCheat)
        {
            s_currentProgression.Set(GetProgression() + _kilometers);
            return false;
        }

        // Without a recap slider (a run played without its game-over screens) the levels are still queued.
        var slider = RestrictedProgressionSliderController.m_instance.IsAlive()
            ? RestrictedProgressionSliderController.m_instance
            : null;
        var start = GetCurrentLevel();
        slider?.PushProgressUnit(new ProgressUnit(start, GetProgressionToNextLevel()));
        s_currentProgression.Set(GetProgression() + _kilometers * PROGRESSION_FACTOR);
        var reached = GetCurrentLevel();
        var gained = reached > start;
        for (var level = start + 1; level <= reached; level++)
        {
            m_levelsAchieved.Enqueue(level);
            slider?.PushProgressUnit(new ProgressUnit(level, 1f));
            slider?.PushProgressUnit(new ProgressUnit(level, 0f));
        }

        slider?.PushProgressUnit(new ProgressUnit(reached, GetProgressionToNextLevel()));
        return gained;
    }

    /// <summary>The next level gained and not yet rewarded, or −1 when none is waiting.</summary>
    public static int TakeNextLevelAchieved() => m_levelsAchieved.Count > 0 ? m_levelsAchieved.Dequeue() : -1;

    public static int GetCoinRewardForLevel(int _level) => _level * 100;

    public static void AddPassengersDropped(int _nbPassengers) =>
        s_passengerDropped.Set(Saturate(s_passengerDropped.Get(), _nbPassengers));

    public static void AddCoinsCollected(int _nbCoins) => s_coinsCollected.Set(Saturate(s_coinsCollected.Get(), _nbCoins));

    public static int GetPassengersDropped() => s_passengerDropped.Get();

    public static int GetCoinsCollected() => s_coinsCollected.Get();

    /// <summary>Back to level 1; the statistics and the queued levels stay.</summary>
    public static void ResetProgression() => s_currentProgression.Set(0f);

    /// <summary>Launch values: no table, values read again from the store on first use, nothing queued.</summary>
    internal static void ResetStatics()
    {
        s_progressThresholds = null;
        s_currentProgression = new PersistentFloat("total_progression", 0f);
        s_passengerDropped = new PersistentInt("passengers_dropped", 0);
        s_coinsCollected = new PersistentInt("coins_collected", 0);
        m_levelsAchieved.Clear();
        RestrictedProgressionSliderController.m_instance = null;
    }

    private static int[] Thresholds
    {
        get
        {
            // A level asked for before start-up built the table (a run scene opened on its own) still answers.
            InitLevels();
            return s_progressThresholds!;
        }
    }

    // Lifetime counters only grow; a long life must not wrap them negative.
    private static int Saturate(int total, int added) => (int)Math.Clamp((long)total + Math.Max(0, added), 0, int.MaxValue);
}
