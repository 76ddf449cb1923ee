using System.Collections;
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Base of the two components that fetch a leaderboard from the social service: the scores, then the
/// profiles of their players, which feed the challenger list.
/// </summary>
public abstract class LBGeneric : Component, IAuthListener
{
    // The status names are the service's own, lower case included.
#pragma warning disable CS8981
    public enum state
#pragma warning restore CS8981
    {
        IDLE = 0,
        WAITING_FOR_DELAY = 1,
        FAILED = 2,
        SUCCESS = 3,
        FETCHING_PLAYER = 4,
        FETCHING_PLAYERS = 5,
        FETCHING_NAMES = 6,
    }

    public static bool s_initialized;

    public string m_name = "unset";
    public state m_status = state.IDLE;
    public LeaderboardQuery? m_leaderboard;
    public List<IScoreRecord> m_scores = new();
    public IUserProfile[] m_userProfiles = [];
    public uint m_requestedProfilesCount;

    // Completions of a superseded fetch are dropped: a refresh may start again from any status.
    private int m_fetch;

    /// <summary>The mode's leaderboard identifier (the settings' "LeaderboardIds" by mode name); Pixel has none and uses its name.</summary>
    public static string GetLeaderboardNameForMode(Mode mode) => mode switch
    {
        Mode.Classic or Mode.Hardcore or Mode.ByNight or Mode.Turbo or Mode.DailyRace or Mode.Retro =>
            Services.Settings.LeaderboardIds.TryGetValue(mode.ToString(), out var id) && id.Length > 0 ? id : mode.ToString(),
        _ => mode.ToString(),
    };

    public static string GetSelectedLeaderboardName() => GetLeaderboardNameForMode(GameState.GetGameMode());

    public static LeaderboardTimeScope GetTimeScope() =>
        GameState.GetGameMode() == Mode.DailyRace ? LeaderboardTimeScope.Today : LeaderboardTimeScope.AllTime;

    public static LeaderboardQuery GetPlatformLeaderboard() => new();

    public static void Init() => s_initialized = true;

    public bool IsWorking() => m_status is not (state.IDLE or state.FAILED or state.SUCCESS);

    public bool HasFailed() => m_status == state.FAILED;

    public bool HasSucceeded() => m_status == state.SUCCESS;

    public List<IScoreRecord> GetScores() => m_scores;

    public IUserProfile? GetUserProfile(string userId)
    {
        foreach (var p in m_userProfiles)
        {
            if (p.Id == userId)
            {
                return p;
            }
        }

        return null;
    }

    public virtual void OnAuthenticationResult(bool success)
    {
        if (!success)
        {
            BWDebug.Log("LB " + m_name + " could not refresh as auth failed");
            return;
        }

        if (m_status is state.IDLE or state.FAILED or state.SUCCESS)
        {
            BWDebug.Log("LB " + m_name + " will refresh now");
            StartRefreshFlow(0);
        }
        else
        {
            BWDebug.Log("LB " + m_name + " is already being refreshed, not need to do refresh flow.");
        }
    }

    public abstract void StartRefreshFlow(int delay);

    public virtual void OnSuccess() => BWDebug.Log("LB " + m_name + " refresh succedeed");

    /// <summary>The fetch ended in <see cref="state.FAILED"/>.</summary>
    protected virtual void OnFailed()
    {
    }

    protected void SetStatus(state status)
    {
        BWDebug.Log("LB " + m_name + " changing status from " + m_status + " to " + status);
        m_status = status;
    }

    /// <summary>Starts loading <paramref name="query"/>'s scores; its answer runs the rest of the fetch.</summary>
    protected void Fetch(LeaderboardQuery query)
    {
        var fetch = ++m_fetch;
        m_leaderboard = query;
        SetStatus(state.FETCHING_PLAYERS);
        Services.Social.LoadScores(query, loaded =>
        {
            if (fetch == m_fetch && this.IsAlive())
            {
                OnPlayersScoreReceived(loaded);
            }
        });
    }

    /// <summary>A new refresh makes the answers of the one under way stale.</summary>
    protected void Supersede() => m_fetch++;

    protected void OnPlayersScoreReceived(bool loaded)
    {
        var records = m_leaderboard?.Scores ?? [];
        if (records.Count == 0)
        {
            BWDebug.LogWarning("LB " + m_name + " did not receive players highscores");
            SetStatus(state.FAILED);
            OnFailed();
            return;
        }

        m_scores.Clear();
        m_scores.AddRange(records);
        OnPlayersScoreReceivedGeneric();
    }

    protected void OnPlayersScoreReceivedGeneric()
    {
        BWDebug.Log("LB " + m_name + " Got " + m_scores.Count + " players high scores");
        if (m_scores.Count == 0)
        {
            SetStatus(state.SUCCESS);
            OnSuccess();
            return;
        }

        var ids = new List<string>();
        foreach (var score in m_scores)
        {
            BWDebug.Log("LB " + m_name + " Got player high score: " + score.UserId + " rank: " + score.Rank);
            ids.Add(score.UserId);
        }

        m_requestedProfilesCount = (uint)ids.Count;
        SetStatus(state.FETCHING_NAMES);
        var fetch = m_fetch;
        Services.Social.LoadUsers(ids, profiles =>
        {
            if (fetch == m_fetch && this.IsAlive())
            {
                OnUsersProfilesLoaded(profiles);
            }
        });
    }

    protected void OnUsersProfilesLoaded(IReadOnlyList<IUserProfile> profiles)
    {
        if (profiles.Count != m_requestedProfilesCount)
        {
            BWDebug.LogError("LB " + m_name + " OnLeaderboardUsersLoaded: received " + profiles.Count + " profiles, expected " + m_requestedProfilesCount);
            SetStatus(state.FAILED);
            OnFailed();
            return;
        }

        m_userProfiles = profiles.ToArray();
        var localId = Services.Social.LocalUserId;
        foreach (var score in m_scores)
        {
            // The player's own best is the record message's business; as a rival it would name the player.
            if (score.UserId == localId)
            {
                continue;
            }

            var profile = GetUserProfile(score.UserId);
            if (profile != null)
            {
                LBIngameChallenger.AddChallenger(new InGameChallenger(score, profile));
            }
            else
            {
                BWDebug.LogError("LB " + m_name + " could not find profile for user " + score.UserId + " (not added to challengers)");
            }
        }

        SetStatus(state.SUCCESS);
        OnSuccess();
    }
}

/// <summary>The friends' leaderboard of the selected mode: the other players of this machine.</summary>
public sealed class LBFriends : LBGeneric
{
    public static LBFriends? s_instance;

    public static LBFriends GetInstance()
    {
        if (!s_instance.IsAlive())
        {
            Services.Log.Warning("LBFriends creating singleton");
            var node = new Node(Runtime.Current!, "LBFriendsContainer");
            s_instance = node.AddComponent<LBFriends>();
            node.Runtime.KeepAcrossLoads(node);
        }

        return s_instance!;
    }

    public override void StartRefreshFlow(int delay)
    {
        BWDebug.LogWarning("LBFriends will refresh now");
        var query = GetPlatformLeaderboard();
        query.Id = GetSelectedLeaderboardName();
        query.TimeScope = GetTimeScope();
        query.UserScope = LeaderboardUserScope.FriendsOnly;
        Fetch(query);
    }

    public override void OnSuccess()
    {
        base.OnSuccess();
        var localId = Services.Social.LocalUserId;
        if (!m_scores.Any(s => s.UserId != localId))
        {
            AddLocalRivals();
        }
    }

    protected override void OnFailed() => AddLocalRivals();

    // With nobody else on this machine, rivals made up from the names table give the run someone to beat,
    // spread up to the player's own record.
    private static void AddLocalRivals() =>
        LBIngameChallenger.AddLocalChallengers(PlayerProfile.GetHighScore(GameState.GetGameMode()), LBIngameChallenger.LOCAL_RIVALS);
}

/// <summary>
/// The world leaderboard of the selected mode, centred on the local player (<see cref="NB_PLAYERS"/> rows):
/// after its delay it fetches, then starts the friends' refresh and, in Classic, reconciles the high score.
/// </summary>
public sealed class LBPlayerCentered : LBGeneric
{
    public const int NB_PLAYERS = 3;

    public static LBPlayerCentered? s_instance;

    // What GetChallengerScores last gave, refilled at each call.
    internal readonly List<ChallengerEntry> m_challengers = new(NB_PLAYERS);

    private Routine? m_wait;

    public static LBPlayerCentered GetInstance()
    {
        if (!s_instance.IsAlive())
        {
            Services.Log.Warning("LBPlayerCentered creating singleton");
            var node = new Node(Runtime.Current!, "LBPlayerCenteredContainer");
            s_instance = node.AddComponent<LBPlayerCentered>();
            s_instance.m_name = "LBPlayerCentered";
            node.Runtime.KeepAcrossLoads(node);
        }

        return s_instance!;
    }

    public override void StartRefreshFlow(int delay)
    {
        Supersede();
        StopRoutine(m_wait);
        SetStatus(state.WAITING_FOR_DELAY);
        m_wait = StartRoutine(WaitThenFetch(delay));
    }

    private IEnumerator WaitThenFetch(int delay)
    {
        if (delay > 0)
        {
            // Real time: a refresh asked for at a game over must not wait on a frozen game clock.
            yield return new WaitRealSeconds(delay);
        }

        m_wait = null;
        var query = GetPlatformLeaderboard();
        query.Id = GetSelectedLeaderboardName();
        query.TimeScope = GetTimeScope();
        query.UserScope = LeaderboardUserScope.Global;
        query.AroundLocalUser = true;
        query.Count = NB_PLAYERS;
        Fetch(query);
    }

    public override void OnSuccess()
    {
        base.OnSuccess();
        LBFriends.GetInstance().StartRefreshFlow(0);
        if (GameState.GetGameMode() != Mode.Classic)
        {
            return;
        }

        var localId = Services.Social.LocalUserId;
        foreach (var score in m_scores)
        {
            if (score.UserId == localId)
            {
                BWDebug.LogError("LBPlayerCentered : scheduling local user score sync: " + score.Value);
                CloudScoreSync.SyncHighScore(score.Value / 100f);
            }
        }
    }

    public void OnPlayerHighScoreResult(bool success)
    {
        if (!success || m_leaderboard?.Scores.Count != 1)
        {
            BWDebug.LogError("LBPlayerCentered OnPlayerHighScoreResult: Player does not have a high score! Try getting top players");
        }
        else
        {
            BWDebug.Log("LBPlayerCentered OnPlayerHighScoreResult: Player highscore found: " + m_leaderboard.LocalUserScore?.FormattedValue);
        }
    }
}

/// <summary>Creates and refreshes the two leaderboard components.</summary>
public static class LBManager
{
    /// <summary>True from the moment a score is sent until the service has answered.</summary>
    public static bool s_leaderboardsDirty;

    public static void ResetStatics()
    {
        s_leaderboardsDirty = false;
        LBGeneric.s_initialized = false;
        LBFriends.s_instance = null;
        LBPlayerCentered.s_instance = null;
        SocialViewHost.s_instance = null;
        CloudScoreSync.ResetStatics();
        LBIngameChallenger.ResetStatics();
        Authentication.ResetStatics();
    }

    public static void InitLeaderBoards()
    {
        LBFriends.GetInstance();
        LBPlayerCentered.GetInstance();
        CloudScoreSync.GetInstance();
    }

    public static void RefreshLeaderBoards(int withDelaySeconds)
    {
        LBIngameChallenger.Reset();
        LBPlayerCentered.GetInstance().StartRefreshFlow(withDelaySeconds);
    }

    public static void OpenLeaderBoard() => _ = Services.Social.IsSignedIn;

    /// <summary>
    /// The player-centred board's rows with their players' names once its fetch succeeded, else null. The list is
    /// the board's own, filled again at each call: read it at once.
    /// </summary>
    public static IReadOnlyList<ChallengerEntry>? GetChallengerScores()
    {
        var board = LBPlayerCentered.s_instance;
        if (!board.IsAlive() || !board!.HasSucceeded())
        {
            return null;
        }

        // Asked every 40 s of a run for the HUD's message: filled into the board's own list, not a new one.
        var list = board.m_challengers;
        list.Clear();
        foreach (var s in board.GetScores())
        {
            list.Add(new ChallengerEntry(s.UserId, s.Value, board.GetUserProfile(s.UserId)?.UserName));
        }

        return list;
    }

    /// <summary>A score value (kilometres × 100) as the leaderboards show it: "12.34".</summary>
    public static string FormatKm(long value) => (value / 100f).ToString("F2", CultureInfo.InvariantCulture);
}
