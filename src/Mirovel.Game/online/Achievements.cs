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
        Services.Social.UnlockAchievement(id, ok => BWDebug.Log(ok
            ? "Successfully reported successfully: " + id
            : "Failed to report progress for: " + id));
    }
}
