using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The daily race's clock and dice: network time gives the day, the day gives a seed, and every random
/// choice that shapes the road draws from the generator seeded with it, so all players get the same road.
/// In other modes the same two draws go to the engine's general random source.
/// <para>Threads: the network exchange runs on a worker; everything else, including applying its result,
/// runs on the main thread.</para>
/// </summary>
public static class DailyRace
{
    /// <summary>Hours added to network time (UTC) to get the daily race's clock: the day turns at 07:00 UTC.</summary>
    public const int PST_timediff = -7;

    /// <summary>Receive time-out of the exchange in the game.</summary>
    public const int NTP_TIMEOUT_MS = 5000;

    /// <summary>A time exchange succeeded and was applied; <see cref="s_serverTime"/> is valid.</summary>
    public static volatile bool s_hasServerTime;

    /// <summary>The last time exchange failed.</summary>
    public static volatile bool s_hasFailed;

    /// <summary>Network time shifted by <see cref="PST_timediff"/> hours.</summary>
    public static DateTime s_serverTime = DateTime.MinValue;

    /// <summary>Key of the seed for which the daily high score was last reset; stored as a float.</summary>
    public static string s_lastKnowSeedKey = "LastKnownSeed";

    /// <summary>The shared seeded source; replaced by <see cref="SetDailySeed"/>.</summary>
    public static System.Random s_randomWithSeed = new();

    /// <summary>Network-time server; the boot code sets it from the settings.</summary>
    public static string s_ntpHost = "pool.ntp.org";

    /// <summary>Network-time port; the boot code sets it from the settings.</summary>
    public static int s_ntpPort = 123;

    /// <summary>Tests shorten it so that a silent server fails quickly.</summary>
    internal static int s_receiveTimeoutMs = NTP_TIMEOUT_MS;

    /// <summary>The exchange in flight, if any; only its own result is ever applied.</summary>
    private static Task<SyncOutcome>? s_pendingSync;

    /// <summary>What the worker hands back: a network time (UTC) or why there is none.</summary>
    private readonly record struct SyncOutcome(DateTime NetworkTimeUtc, string? Error, DateTime StartedUtc);

    /// <summary>
    /// Starts one network time exchange on a worker thread and returns at once. Main thread. Both flags are
    /// cleared now; one of them becomes true when a later <see cref="Poll"/> (also run by
    /// <see cref="HasServerSeed"/> and <see cref="HasFailed"/>) finds the exchange done and applies it.
    /// A new call abandons an exchange still in flight.
    /// </summary>
    public static void SyncServerTime()
    {
        s_hasServerTime = false;
        s_hasFailed = false;
        var startedUtc = DateTime.UtcNow;
        var host = s_ntpHost;
        var port = s_ntpPort;
        var timeoutMs = s_receiveTimeoutMs;
        s_pendingSync = Task.Run(() => Exchange(host, port, timeoutMs, startedUtc));
    }

    /// <summary>The same exchange, run and applied on the calling thread before it returns.</summary>
    internal static void SyncServerTimeBlocking()
    {
        s_pendingSync = null;
        s_hasServerTime = false;
        s_hasFailed = false;
        Apply(Exchange(s_ntpHost, s_ntpPort, s_receiveTimeoutMs, DateTime.UtcNow));
    }

    /// <summary>
    /// Applies a finished exchange: the day's time, the daily high-score reset, the flags and the log line.
    /// Main thread; the loading screen calls it (or the two flag queries) each frame while it waits.
    /// </summary>
    public static void Poll()
    {
        var pending = s_pendingSync;
        if (pending == null || !pending.IsCompleted)
        {
            return;
        }

        s_pendingSync = null;
        // Exchange catches everything, so a faulted task means something outside it broke.
        Apply(pending.IsCompletedSuccessfully
            ? pending.Result
            : new SyncOutcome(default, pending.Exception?.GetBaseException().Message ?? "exchange cancelled", DateTime.UtcNow));
    }

    /// <summary>True while an exchange started by <see cref="SyncServerTime"/> has not been applied.</summary>
    public static bool IsSyncing() => s_pendingSync != null;

    /// <summary>A time exchange succeeded and was applied. Main thread.</summary>
    public static bool HasServerSeed()
    {
        Poll();
        return s_hasServerTime;
    }

    /// <summary>The last time exchange failed. Main thread.</summary>
    public static bool HasFailed()
    {
        Poll();
        return s_hasFailed;
    }

    /// <summary>Year + month + day of the daily race's clock.</summary>
    public static int GetServerSeed() => s_serverTime.Year + s_serverTime.Month + s_serverTime.Day;

    /// <summary>Starts the day's sequence afresh; the loading screen calls it before each run, in every mode.</summary>
    public static void SetDailySeed() => s_randomWithSeed = new System.Random(GetServerSeed());

    /// <summary>An integer in [min, max): the day's generator in the daily race, the engine's source otherwise.</summary>
    public static int RandomRange(int min, int max)
    {
        if (GameState.GetGameMode() == Mode.DailyRace)
        {
            return SeededRange(min, max);
        }

        return Runtime.Current!.Random.Range(min, max);
    }

    /// <summary>
    /// A real in [min, max) in steps of 1/<paramref name="factor"/> in the daily race (an integer draw, so
    /// every device gets the same value); the engine's real in [min, max] otherwise.
    /// </summary>
    public static float RandomRangeFloat(float min, float max, int factor)
    {
        if (GameState.GetGameMode() == Mode.DailyRace)
        {
            var n = SeededRange((int)(min * factor), (int)(max * factor));
            return n / (float)factor;
        }

        return Runtime.Current!.Random.Range(min, max);
    }

    /// <summary>Puts every static back to its launch value and drops an exchange in flight.</summary>
    internal static void ResetStatics()
    {
        s_pendingSync = null;
        s_hasServerTime = false;
        s_hasFailed = false;
        s_serverTime = DateTime.MinValue;
        s_lastKnowSeedKey = "LastKnownSeed";
        s_randomWithSeed = new System.Random();
        s_ntpHost = "pool.ntp.org";
        s_ntpPort = 123;
        s_receiveTimeoutMs = NTP_TIMEOUT_MS;
    }

    // min + floor(u × (max − min)); always draws, even for an empty range, so the sequence does not
    // depend on the bounds of earlier draws.
    private static int SeededRange(int min, int max)
    {
        var u = s_randomWithSeed.NextDouble();
        return (int)(min + Math.Floor(u * ((long)max - min)));
    }

    // Worker side: network only, no game state.
    private static SyncOutcome Exchange(string host, int port, int timeoutMs, DateTime startedUtc)
    {
        try
        {
            return new SyncOutcome(SntpClient.QueryUtc(host, port, timeoutMs), null, startedUtc);
        }
        catch (Exception e)
        {
            return new SyncOutcome(default, e.Message, startedUtc);
        }
    }

    private static void Apply(SyncOutcome outcome)
    {
        if (outcome.Error != null)
        {
            Fail(outcome.Error);
            return;
        }

        var previous = s_serverTime;
        try
        {
            s_serverTime = DateTime.SpecifyKind(outcome.NetworkTimeUtc.AddHours(PST_timediff), DateTimeKind.Unspecified);
            var seed = GetServerSeed();
            if (Services.Store.GetFloat(s_lastKnowSeedKey) != seed)
            {
                PlayerProfile.SetHighScore(Mode.DailyRace, 0f, true);
                Services.Store.SetFloat(s_lastKnowSeedKey, seed);
            }

            s_hasServerTime = true;
            BWDebug.LogWarning("DailyRace - Server Time retrieved : " + s_serverTime + " / Seed: " + seed
                + " / time taken: " + (DateTime.UtcNow - outcome.StartedUtc));
        }
        catch (Exception e)
        {
            s_serverTime = previous;
            s_hasServerTime = false;
            Fail(e.Message);
        }
    }

    private static void Fail(string description)
    {
        BWDebug.LogError("DailyRace - Could not get NTP time: " + description);
        // The wrapper above is switched off: the platform log keeps the reason for whoever looks into it.
        Services.Log.Warning("DailyRace - Could not get NTP time: " + description);
        s_hasFailed = true;
    }
}
