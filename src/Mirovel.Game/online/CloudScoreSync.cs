using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Writes scores to the mode's leaderboard and reconciles the stored high score with the one the service
/// holds; its frame step carries out a pending reconciliation.
/// </summary>
public sealed class CloudScoreSync : Component
{
    public static bool s_needScoreSync;
    public static float s_remoteHighScore;
    public static int s_leaderboardsRefreshDelay = 3;
    public static CloudScoreSync? s_instance;

    public static void ResetStatics()
    {
        s_needScoreSync = false;
        s_remoteHighScore = 0f;
        s_leaderboardsRefreshDelay = 3;
        s_instance = null;
    }

    /// <summary>The component, on its own node kept across scene loads, made on first use.</summary>
    public static CloudScoreSync GetInstance()
    {
        if (!s_instance.IsAlive())
        {
            var node = new Node(Runtime.Current!, "CloudScoreSyncContainer");
            s_instance = node.AddComponent<CloudScoreSync>();
            node.Runtime.KeepAcrossLoads(node);
        }

        return s_instance!;
    }

    /// <summary>A score as the service keeps it: kilometres × 100, rounded down (12.349 km → 1234).</summary>
    public static long ToServiceValue(float km) => (long)Math.Floor((decimal)km * 100m);

    public static void ReportScore(Mode gameMode, float newHighScore)
    {
        var value = ToServiceValue(newHighScore);
        var board = LBGeneric.GetLeaderboardNameForMode(gameMode);
        BWDebug.Log("Reporting score: " + newHighScore.ToString(CultureInfo.InvariantCulture) + " to leaderboard: " + board);
        LBManager.s_leaderboardsDirty = true;
        Services.Social.ReportScore(board, value, ok =>
        {
            BWDebug.Log(ok ? "Reported score successfully" : "Failed to report score");
            LBManager.RefreshLeaderBoards(s_leaderboardsRefreshDelay);
            LBManager.s_leaderboardsDirty = false;
        });
    }

    /// <summary>
    /// A run ended with <paramref name="km"/>: recorded on the mode's board so the day's and the week's
    /// leaderboards see every run, not only records. Called before the record is stored; a new record is
    /// sent by <see cref="ReportScore"/> instead.
    /// </summary>
    public static void RecordRun(Mode gameMode, float km)
    {
        if (km > PlayerProfile.GetHighScore(gameMode))
        {
            return;
        }

        Services.Social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(gameMode), ToServiceValue(km));
    }

    public static void SyncHighScore(float remoteHighScore)
    {
        s_remoteHighScore = remoteHighScore;
        s_needScoreSync = true;
    }

    protected override void OnFrame()
    {
        if (s_needScoreSync)
        {
            Reconcile();
        }
    }

    /// <summary>Brings the stored high score and the service's to the higher of the two.</summary>
    public static void Reconcile()
    {
        var mode = GameState.GetGameMode();
        var local = PlayerProfile.GetHighScore(mode);
        var remote = s_remoteHighScore;
        var log = Services.Log;
        log.Info("CloudScoreSync: Synching high score, local: " + Km(local) + " remote: " + Km(remote));
        // Compared as the decimals they stand for: 10.01f − 10.00f is a hair above 0.01 in floats.
        var difference = (decimal)local - (decimal)remote;
        if (difference > 0.01m)
        {
            log.Info("CloudScoreSync: Local score is higher than remote: " + Km(local) + " > " + Km(remote));
            ReportScore(mode, local);
        }
        else if (-difference > 0.01m)
        {
            log.Info("CloudScoreSync: Local score is lower than remote: " + Km(local) + " < " + Km(remote));
            PlayerProfile.SetHighScore(mode, remote, false);
        }

        s_needScoreSync = false;
    }

    private static string Km(float km) => km.ToString(CultureInfo.InvariantCulture);
}
