using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Calls from the menus and the screen flow into other subsystems: the level progression and its rewards,
/// the settings' volumes, the daily reward, the leaderboards, sign-in and the video-ad service. Set in
/// <see cref="GameWiring"/>; while unset each answers its launch default (level 1, no reward due, no recap
/// step) or does nothing; nothing is faked.
/// </summary>
[HookTable]
public static class FrontendSeams
{
    /// <summary>The player's lifetime level.</summary>
    public static Func<int>? OnGetCurrentLevel;

    /// <summary>Builds the level thresholds (guarded against repeats by its owner).</summary>
    public static Action? OnInitLevels;

    /// <summary>A daily reward is waiting.</summary>
    public static Func<bool>? OnHasDailyReward;

    /// <summary>The recap has shown every step: the next press leaves for the game-over screen.</summary>
    public static Func<bool>? OnRecapHasNoStepsLeft;

    /// <summary>Takes the next level off the queue of levels gained in this run; -1 when it is empty.</summary>
    public static Func<int>? OnTakeNextLevelGained;

    /// <summary>Chooses and applies a level's reward and fills the reward screen (the node) with it.</summary>
    public static Action<int, Node>? OnApplyLevelReward;

    /// <summary>The recap slider shows its next pair of levels.</summary>
    public static Action? OnShowNextRecapPair;

    /// <summary>The settings' stored volumes are read and the music volume applied.</summary>
    public static Action? OnInitSettings;

    /// <summary>Leaderboards: the initialised flag, the two components, and a refresh of one scope.</summary>
    public static Action? OnInitLeaderboards;

    public static Action? OnCreateLeaderboardComponents;

    public static Action<int>? OnRefreshLeaderBoards;

    /// <summary>The screen flow's show-leaderboards action: a sign-in check, nothing fetched.</summary>
    public static Action? OnOpenLeaderBoard;

    /// <summary>The social gaming service's own views: its leaderboards and its achievements.</summary>
    public static Action? OnShowLeaderboardView;

    public static Action? OnShowAchievementsView;

    /// <summary>Sign-in to the social gaming service.</summary>
    public static Action? OnAuthenticate;

    /// <summary>The video-ad service's start-up.</summary>
    public static Action? OnInitVideoAd;

    /// <summary>
    /// The player-centred leaderboard's entries when its last fetch succeeded (values in km × 100, each with
    /// the user's name when the profile was found), else null; and the local user's id.
    /// </summary>
    public static Func<IReadOnlyList<ChallengerEntry>?>? OnGetChallengerScores;

    public static Func<string?>? OnGetLocalUserId;

    /// <summary>
    /// The player to compare the run with: the first entry, or the second when the first is the local user;
    /// none when the board has failed, holds one entry or none, or the chosen user's profile is unknown.
    /// </summary>
    public static ChallengerEntry? NearbyChallenger()
    {
        var scores = OnGetChallengerScores?.Invoke();
        if (scores == null || scores.Count <= 1)
        {
            return null;
        }

        var entry = scores[0].UserId == OnGetLocalUserId?.Invoke() ? scores[1] : scores[0];
        return entry.UserName == null ? null : entry;
    }

    public static int GetCurrentLevel() => OnGetCurrentLevel?.Invoke() ?? 1;

    public static void InitLevels() => OnInitLevels?.Invoke();

    public static bool HasDailyReward() => OnHasDailyReward?.Invoke() ?? false;

    public static bool RecapHasNoStepsLeft() => OnRecapHasNoStepsLeft?.Invoke() ?? true;

    public static int TakeNextLevelGained() => OnTakeNextLevelGained?.Invoke() ?? -1;

    public static void ApplyLevelReward(int level, Node rewardScreen) => OnApplyLevelReward?.Invoke(level, rewardScreen);

    public static void ShowNextRecapPair() => OnShowNextRecapPair?.Invoke();

    public static void InitSettings() => OnInitSettings?.Invoke();

    public static void InitLeaderboards() => OnInitLeaderboards?.Invoke();

    public static void CreateLeaderboardComponents() => OnCreateLeaderboardComponents?.Invoke();

    public static void RefreshLeaderBoards(int scope) => OnRefreshLeaderBoards?.Invoke(scope);

    public static void OpenLeaderBoard() => OnOpenLeaderBoard?.Invoke();

    public static void ShowLeaderboardView() => OnShowLeaderboardView?.Invoke();

    public static void ShowAchievementsView() => OnShowAchievementsView?.Invoke();

    public static void Authenticate() => OnAuthenticate?.Invoke();

    public static void InitVideoAd() => OnInitVideoAd?.Invoke();
}

/// <summary>One leaderboard entry as the in-run record message reads it.</summary>
public readonly record struct ChallengerEntry(string UserId, long ValueKm100, string? UserName);
