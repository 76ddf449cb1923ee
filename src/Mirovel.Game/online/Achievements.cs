namespace Mirovel.Game;

/// <summary>Unlocks achievements at the social gaming service by their in-game keys.</summary>
public static class Achievements
{
    /// <summary>The service side; set when the social gaming service is attached.</summary>
    public static Action<string>? OnReport;

    public static void ReportAchievement(string key) => OnReport?.Invoke(key);
}
