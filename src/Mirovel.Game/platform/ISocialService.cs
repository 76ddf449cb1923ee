using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>How far back a leaderboard query looks.</summary>
public enum LeaderboardTimeScope
{
    /// <summary>Since midnight UTC.</summary>
    Today = 0,

    /// <summary>Since Monday midnight UTC.</summary>
    Week = 1,

    AllTime = 2,
}

/// <summary>Whose scores a leaderboard query lists.</summary>
public enum LeaderboardUserScope
{
    Global = 0,
    FriendsOnly = 1,
}

/// <summary>One player's best on a leaderboard: value in kilometres × 100, rank from 1.</summary>
public interface IScoreRecord
{
    string LeaderboardId { get; }

    long Value { get; }

    int Rank { get; }

    string UserId { get; }

    DateTime Date { get; }

    string FormattedValue { get; }
}

/// <summary>A player as the service knows them.</summary>
public interface IUserProfile
{
    string Id { get; }

    string UserName { get; }

    bool IsFriend { get; }

    /// <summary>The player's picture; null when there is none (yet).</summary>
    Sprite? Picture { get; }
}

/// <summary>A score kept by the service.</summary>
public sealed record ServiceScore(string LeaderboardId, long Value, int Rank, string UserId, DateTime Date) : IScoreRecord
{
    public string FormattedValue => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A profile kept by the service.</summary>
public sealed record ServiceProfile(string Id, string UserName, bool IsFriend) : IUserProfile
{
    public Sprite? Picture => null;
}

/// <summary>An achievement of the game and, once unlocked, when (UTC).</summary>
public sealed record AchievementState(string Id, DateTime? UnlockedUtc)
{
    public bool IsUnlocked => UnlockedUtc.HasValue;
}

/// <summary>
/// A leaderboard query: what to ask (identifier, scopes, which rows) and, after
/// <see cref="ISocialService.LoadScores"/> completes, what came back.
/// </summary>
public sealed class LeaderboardQuery
{
    public string Id { get; set; } = "";

    public LeaderboardTimeScope TimeScope { get; set; } = LeaderboardTimeScope.AllTime;

    public LeaderboardUserScope UserScope { get; set; } = LeaderboardUserScope.Global;

    /// <summary>
    /// Rows wanted: the first <see cref="Count"/> from the top, or, when <see cref="AroundLocalUser"/> is set,
    /// a window of that many centred on the local user (the top when the local user has no score).
    /// </summary>
    public int Count { get; set; } = 10;

    public bool AroundLocalUser { get; set; }

    /// <summary>The rows of the last successful load, best first.</summary>
    public IReadOnlyList<IScoreRecord> Scores { get; set; } = [];

    /// <summary>The local user's row in the same scopes; null when they have no score there.</summary>
    public IScoreRecord? LocalUserScore { get; set; }
}

/// <summary>
/// The social gaming service: sign-in, leaderboard scores, profiles and achievements. Every call is
/// asynchronous: it returns at once and its completion, when one is given, runs later on the main thread,
/// so a remote service can stand behind it.
/// </summary>
public interface ISocialService
{
    /// <summary>Whether a player is signed in now.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id, "" when nobody is.</summary>
    string LocalUserId { get; }

    /// <summary>The signed-in player's name, "" when nobody is.</summary>
    string LocalUserName { get; }

    /// <summary>Signs the player in; <paramref name="done"/> hears whether it worked.</summary>
    void SignIn(Action<bool>? done = null);

    /// <summary>
    /// Reports the player's best (kilometres × 100) to a leaderboard. A report that the player already holds
    /// on that board, or beats, adds nothing: re-reporting an old best must not date it today.
    /// </summary>
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>Records the score of one run (kilometres × 100) on a leaderboard, so the day's and the week's boards see it.</summary>
    void SubmitRun(string leaderboardId, long score, Action<bool>? done = null);

    /// <summary>Unlocks the achievement of an identifier; unlocking it again keeps the first date.</summary>
    void UnlockAchievement(string achievementId, Action<bool>? done = null);

    /// <summary>Fills <paramref name="query"/>'s results; <paramref name="done"/> hears whether it worked.</summary>
    void LoadScores(LeaderboardQuery query, Action<bool> done);

    /// <summary>The profiles of those ids that exist, in the order asked.</summary>
    void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<IUserProfile>> done);

    /// <summary>The signed-in player's achievements: every one unlocked, with its date.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementState>> done);
}

/// <summary>No service: nobody is signed in and every call fails at once.</summary>
public sealed class NullSocialService : ISocialService
{
    public bool IsSignedIn => false;

    public string LocalUserId => "";

    public string LocalUserName => "";

    public void SignIn(Action<bool>? done = null) => done?.Invoke(false);

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);

    public void SubmitRun(string leaderboardId, long score, Action<bool>? done = null) => done?.Invoke(false);

    public void UnlockAchievement(string achievementId, Action<bool>? done = null) => done?.Invoke(false);

    public void LoadScores(LeaderboardQuery query, Action<bool> done) => done(false);

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<IUserProfile>> done) => done([]);

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done) => done([]);
}

/// <summary>A signed-in service that keeps what it is told in memory and answers at once, for tests.</summary>
public sealed class MemorySocialService : ISocialService
{
    public List<(string Id, long Score)> Scores { get; } = new();

    public List<(string Id, long Score)> Runs { get; } = new();

    public List<string> Achievements { get; } = new();

    public bool IsSignedIn { get; private set; } = true;

    public string LocalUserId => IsSignedIn ? "1" : "";

    public string LocalUserName => IsSignedIn ? "Player" : "";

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

    public void SubmitRun(string leaderboardId, long score, Action<bool>? done = null)
    {
        Runs.Add((leaderboardId, score));
        done?.Invoke(true);
    }

    public void UnlockAchievement(string achievementId, Action<bool>? done = null)
    {
        Achievements.Add(achievementId);
        done?.Invoke(true);
    }

    public void LoadScores(LeaderboardQuery query, Action<bool> done)
    {
        var best = Scores.Concat(Runs).Where(s => s.Id == query.Id).Select(s => s.Score).DefaultIfEmpty(-1).Max();
        query.Scores = best < 0 ? [] : [new ServiceScore(query.Id, best, 1, LocalUserId, DateTime.UtcNow)];
        query.LocalUserScore = query.Scores.FirstOrDefault();
        done(best >= 0);
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<IUserProfile>> done) =>
        done(userIds.Where(id => id == LocalUserId).Select(id => (IUserProfile)new ServiceProfile(id, LocalUserName, false)).ToList());

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done) =>
        done(Achievements.Distinct().Select(a => new AchievementState(a, DateTime.UtcNow)).ToList());
}
