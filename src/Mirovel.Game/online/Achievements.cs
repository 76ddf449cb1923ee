using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>Unlocks achievements at the social gaming service by their in-game keys.</summary>
public static class Achievements
{
    public const string UNKNOWN_ID = "unknown";

    /// <summary>Every achievement key of the game, in the order the achievements screen lists them.</summary>
    public static readonly string[] KEYS =
    [
        "2km", "5km", "10km", "20km", "gold_rush", "greedy", "solitaire", "people_person", "stuntman", "to_the_moon", "pimp_my_bus",
    ];

    /// <summary>The service's identifier of a key (the settings' "AchievementIds"), or "unknown".</summary>
    public static string GetAndroidName(string key) =>
        Services.Settings.AchievementIds.TryGetValue(key, out var id) && id.Length > 0 ? id : UNKNOWN_ID;

    /// <summary>Unlocks the achievement of a key; nothing is remembered here, so a key may be reported again.</summary>
    public static void ReportAchievement(string key)
    {
        var id = GetAndroidName(key);
        Services.Social.UnlockAchievement(id, ReportDone(id));
    }

    // A run reports "people_person" at every stop once 100 passengers got off: the callback and its two lines
    // are made once for each identifier, not at every report.
    [ProcessWide("report callbacks, holding only the identifier they log")]
    private static readonly Dictionary<string, Action<bool>> s_reportDone = new(StringComparer.Ordinal);

    private static Action<bool> ReportDone(string id)
    {
        if (!s_reportDone.TryGetValue(id, out var done))
        {
            var reported = "Successfully reported successfully: " + id;
            var failed = "Failed to report progress for: " + id;
            done = ok => BWDebug.Log(ok ? reported : failed);
            s_reportDone[id] = done;
        }

        return done;
    }
}
