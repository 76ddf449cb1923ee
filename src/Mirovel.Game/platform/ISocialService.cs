namespace Mirovel.Game.Platform;

/// <summary>
/// The social gaming service: sign-in, leaderboard scores and achievements. Every call is asynchronous; its
/// completion, when one is given, runs on the main thread. The local service that stands behind it is built
/// with the online subsystem; until then <see cref="NullSocialService"/> answers.
/// </summary>
public interface ISocialService
{
    /// <summary>Whether a player is signed in now.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs the player in; <paramref name="done"/> hears whether it worked.</summary>
    void SignIn(Action<bool>? done = null);

    /// <summary>Reports a score (kilometres × 100) to the leaderboard of an identifier.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>Unlocks the achievement of an identifier.</summary>
    void UnlockAchievement(string achievementId, Action<bool>? done = null);
}

/// <summary>No service: nobody is signed in and every call fails at once.</summary>
public sealed class NullSocialService : ISocialService
{
    public bool IsSignedIn => false;

    public void SignIn(Action<bool>? done = null) => done?.Invoke(false);

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);

    public void UnlockAchievement(string achievementId, Action<bool>? done = null) => done?.Invoke(false);
}

/// <summary>A signed-in service that keeps what it is told in memory, for tests.</summary>
public sealed class MemorySocialService : ISocialService
{
    public List<(string Id, long Score)> Scores { get; } = new();

    public List<string> Achievements { get; } = new();

    public bool IsSignedIn { get; private set; } = true;

    public void SignIn(Action<bool>? done = null)
    {
        IsSignedIn = true;
        done?.Invoke(true);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        Scores.Add((leaderboardId, score));
        done?.Invoke(true);
    }

    public void UnlockAchievement(string achievementId, Action<bool>? done = null)
    {
        Achievements.Add(achievementId);
        done?.Invoke(true);
    }
}
