using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Where the social service's own views open in the menu scene: over the screen they cover (the home screen),
/// which comes back when they close. It sits on the scene's canvas, which is always active, since the views'
/// nodes are inactive while they are closed.
/// </summary>
public sealed class SocialViewHost : Component
{
    public static SocialViewHost? s_instance;

    public Node? m_leaderboardView;
    public Node? m_achievementsView;
    public Node? m_coveredScreen;

    protected override void OnCreated() => s_instance = this;

    /// <summary>Opens the leaderboard view; nothing happens in a scene without one.</summary>
    public static void OpenLeaderboards() => Open(s_instance, s_instance?.m_leaderboardView);

    /// <summary>Opens the achievements view; nothing happens in a scene without one.</summary>
    public static void OpenAchievements() => Open(s_instance, s_instance?.m_achievementsView);

    private static void Open(SocialViewHost? host, Node? view)
    {
        var ui = UIController.instance;
        if (!host.IsAlive() || view == null || view.ActiveSelf || ui == null)
        {
            return;
        }

        if (host!.m_coveredScreen is { ActiveSelf: true } covered)
        {
            ui.FlipPanel(covered);
        }

        ui.FlipPanel(view);
    }
}

/// <summary>
/// The leaderboard screen: one mode's board in one time scope, read from the social service each time the
/// screen opens or the mode or scope changes; the local player's row stands out.
/// </summary>
public sealed class LeaderboardScreenController : Component
{
    public static readonly Color SELF_COLOR = new(1f, 0.52f, 0.22f, 1f);

    public Text? m_modeText;
    public Text? m_statusText;
    /// <summary>
    /// The length of this array sets how many scores are requested and how many rows are filled;
    /// the name and score arrays may be shorter, since Set skips a missing slot.
    /// </summary>
    public Text[] m_rankTexts = [];
    public Text[] m_nameTexts = [];
    public Text[] m_scoreTexts = [];
    /// <summary>
    /// Indexed by the number of the LeaderboardTimeScope value, so the images must stand in the
    /// enum's order for the right one to light up.
    /// </summary>
    public Image[] m_scopeImages = [];
    public Color m_rowColor = Color.White;
    public Color m_scopeOn = Color.FromHex(0xFFC928);
    public Color m_scopeOff = Color.FromHex(0x34405A);

    public Mode m_mode = Mode.Classic;
    public LeaderboardTimeScope m_scope = LeaderboardTimeScope.AllTime;

    // Answers of an earlier request are dropped once the player moved on.
    private int m_request;

    /// <summary>The rows shown now, best first: rank, name, score in km.</summary>
    public IReadOnlyList<(int Rank, string Name, string Km)> Rows { get; private set; } = [];

    /// <summary>
    /// Replaces any mode and scope set earlier: the board opens on the game's current mode, with
    /// today's scores for the daily race and all-time scores otherwise.
    /// </summary>
    protected override void OnEnabled()
    {
        m_mode = GameState.GetGameMode();
        m_scope = m_mode == Mode.DailyRace ? LeaderboardTimeScope.Today : LeaderboardTimeScope.AllTime;
        Refresh();
    }

    public void NextMode() => ShowMode((Mode)(((int)m_mode + 1) % ModeCount));

    /// <summary>
    /// Adding ModeCount before taking one away keeps the remainder from going negative: with 4
    /// modes, stepping back from 0 gives (0 + 4 - 1) % 4 = 3.
    /// </summary>
    public void PreviousMode() => ShowMode((Mode)(((int)m_mode + ModeCount - 1) % ModeCount));

    public void ShowToday() => ShowScope(LeaderboardTimeScope.Today);

    public void ShowWeek() => ShowScope(LeaderboardTimeScope.Week);

    public void ShowAllTime() => ShowScope(LeaderboardTimeScope.AllTime);

    /// <summary>
    /// The wrapping in NextMode and PreviousMode needs the Mode values to run from 0 without gaps,
    /// because a count stands in for the highest value plus one.
    /// </summary>
    private static int ModeCount => Enum.GetValues<Mode>().Length;

    private void ShowMode(Mode mode)
    {
        m_mode = mode;
        Refresh();
    }

    private void ShowScope(LeaderboardTimeScope scope)
    {
        m_scope = scope;
        Refresh();
    }

    /// <summary>Asks the service for the board shown now and fills the rows when it answers.</summary>
    public void Refresh()
    {
        if (m_modeText != null)
        {
            m_modeText.Value = Localization.GetString("MODE_" + m_mode.ToString().ToUpperInvariant());
        }

        for (var i = 0; i < m_scopeImages.Length; i++)
        {
            m_scopeImages[i].Color = i == (int)m_scope ? m_scopeOn : m_scopeOff;
        }

        // Clearing comes before the sign-in check, so rows of the previous board do not stay under
        // the signed-out or loading status.
        Fill([], []);
        var social = Services.Social;
        if (!social.IsSignedIn)
        {
            SetStatus("LB_SIGNED_OUT");
            return;
        }

        SetStatus("LB_LOADING");
        // The callbacks compare this captured number with m_request: if request 4 is pending when
        // the player changes scope, m_request becomes 5 and the late answer to 4 is ignored.
        var request = ++m_request;
        var query = new LeaderboardQuery
        {
            Id = LBGeneric.GetLeaderboardNameForMode(m_mode),
            TimeScope = m_scope,
            UserScope = LeaderboardUserScope.Global,
            Count = m_rankTexts.Length,
        };
        social.LoadScores(query, ok =>
        {
            if (request != m_request || !this.IsAlive())
            {
                return;
            }

            if (!ok || query.Scores.Count == 0)
            {
                SetStatus(ok ? "LB_EMPTY" : "LB_SIGNED_OUT");
                return;
            }

            // Names come from profiles looked up by the scores' user ids, which takes a second
            // load; the request check is repeated because the player can move on between the two
            // answers.
            social.LoadUsers(query.Scores.Select(s => s.UserId).ToList(), profiles =>
            {
                if (request == m_request && this.IsAlive())
                {
                    SetStatus(null);
                    Fill(query.Scores, profiles);
                }
            });
        });
    }

    /// <summary>
    /// Writes every slot, not just those with a score: slots past the end of the scores get empty
    /// text and the normal colour, which is how two empty lists wipe the board.
    /// </summary>
    private void Fill(IReadOnlyList<IScoreRecord> scores, IReadOnlyList<IUserProfile> profiles)
    {
        var localId = Services.Social.LocalUserId;
        var rows = new List<(int, string, string)>();
        for (var i = 0; i < m_rankTexts.Length; i++)
        {
            var shown = i < scores.Count;
            var score = shown ? scores[i] : null;
            // A score whose user has no profile in the answer still gets its row, with "?" as the
            // name.
            var name = score == null ? "" : profiles.FirstOrDefault(p => p.Id == score.UserId)?.UserName ?? "?";
            var km = score == null ? "" : LBManager.FormatKm(score.Value) + " Km";
            var colour = score != null && score.UserId == localId ? SELF_COLOR : m_rowColor;
            Set(m_rankTexts, i, score == null ? "" : score.Rank.ToString(CultureInfo.InvariantCulture) + ".", colour);
            Set(m_nameTexts, i, name, colour);
            Set(m_scoreTexts, i, km, colour);
            if (score != null)
            {
                rows.Add((score.Rank, name, km));
            }
        }

        Rows = rows;
    }

    private static void Set(Text[] texts, int i, string value, Color colour)
    {
        if (i < texts.Length)
        {
            texts[i].Value = value;
            texts[i].Color = colour;
        }
    }

    private void SetStatus(string? key)
    {
        if (m_statusText != null)
        {
            m_statusText.Value = key == null ? "" : Localization.GetString(key);
        }
    }
}

/// <summary>The achievements screen: every achievement of the game, locked or unlocked with its date.</summary>
public sealed class AchievementsScreenController : Component
{
    public Text[] m_titleTexts = [];
    public Text[] m_stateTexts = [];
    public Color m_unlockedColor = Color.FromHex(0xFFC928);
    public Color m_lockedColor = new(1f, 1f, 1f, 0.45f);

    /// <summary>The rows shown now, in the order of <see cref="Achievements.KEYS"/>: key and unlock date or null.</summary>
    public IReadOnlyList<(string Key, DateTime? Unlocked)> Rows { get; private set; } = [];

    /// <summary>
    /// The list is drawn fully locked first, so it is complete while the service loads and stays
    /// that way if no answer comes.
    /// </summary>
    protected override void OnEnabled()
    {
        Show([]);
        Services.Social.LoadAchievements(unlocked =>
        {
            if (this.IsAlive())
            {
                Show(unlocked);
            }
        });
    }

    private void Show(IReadOnlyList<AchievementState> unlocked)
    {
        var rows = new List<(string, DateTime?)>();
        for (var i = 0; i < Achievements.KEYS.Length; i++)
        {
            var key = Achievements.KEYS[i];
            // The service's states are matched by this id rather than by the game's key; an
            // achievement missing from the answer gets a null date and reads as locked.
            var id = Achievements.GetAndroidName(key);
            var date = unlocked.FirstOrDefault(a => a.Id == id)?.UnlockedUtc;
            // Added before the array length checks, so Rows covers every key even when the screen
            // has fewer text slots.
            rows.Add((key, date));
            var colour = date.HasValue ? m_unlockedColor : m_lockedColor;
            if (i < m_titleTexts.Length)
            {
                m_titleTexts[i].Value = Localization.GetString("ACH_" + key);
                m_titleTexts[i].Color = colour;
            }

            if (i < m_stateTexts.Length)
            {
                m_stateTexts[i].Value = date is { } when
                    ? string.Format(CultureInfo.InvariantCulture, Localization.GetString("ACHIEVEMENT_UNLOCKED_ON"),
                        when.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                    : Localization.GetString("ACHIEVEMENT_LOCKED");
                m_stateTexts[i].Color = colour;
            }
        }

        Rows = rows;
    }
}

/// <summary>
/// The settings' player switcher: the players of this machine one after the other, and a new player. Scores
/// and achievements that follow belong to the player shown; the leaderboards refresh for them.
/// </summary>
public sealed class ProfileSwitcher : Component
{
    public Text? m_nameText;

    /// <summary>A leaderboard shown beside the switcher, redrawn for the new player.</summary>
    public LeaderboardScreenController? m_board;

    protected override void OnEnabled() => Show();

    public void NextProfile() => Step(1);

    public void PreviousProfile() => Step(-1);

    /// <summary>Adds a player named "Player N" (<see cref="NewPlayerName"/>) and makes them current.</summary>
    public void NewProfile()
    {
        if (Services.Social is not LocalSocialService local)
        {
            return;
        }

        Switch(local, NewPlayerName(local));
    }

    private void Step(int by)
    {
        if (Services.Social is not LocalSocialService local)
        {
            return;
        }

        var profiles = local.Profiles;
        var current = profiles.ToList().FindIndex(p => p.UserName == local.ProfileName);
        // The second addition and remainder handle a negative step, since % keeps the sign in C#:
        // with 3 profiles, going back from 0 gives -1 % 3 = -1, then (-1 + 3) % 3 = 2.
        var next = profiles[((current + by) % profiles.Count + profiles.Count) % profiles.Count];
        Switch(local, next.UserName);
    }

    /// <summary>
    /// Makes the player of that name (a new one when there is none) the current one: their records, and
    /// leaderboards and rivals fetched again for them.
    /// </summary>
    public static void SwitchTo(LocalSocialService local, string name)
    {
        local.SwitchProfile(name);
        PlayerProfile.FollowCurrentPlayer();
        // A reconciliation asked for the player before is not this player's to carry out.
        CloudScoreSync.s_needScoreSync = false;
        LBManager.RefreshLeaderBoards(0);
    }

    /// <summary>The name a new player gets: "Player N" in the game's language, with the first N no player here has.</summary>
    public static string NewPlayerName(LocalSocialService local)
    {
        var names = local.Profiles.Select(p => p.UserName).ToHashSet(StringComparer.Ordinal);
        for (var n = 2; ; n++)
        {
            var name = string.Format(CultureInfo.InvariantCulture, Localization.GetString("NEW_PLAYER_NAME"), n);
            if (!names.Contains(name))
            {
                return name;
            }
        }
    }

    private void Switch(LocalSocialService local, string name)
    {
        SwitchTo(local, name);
        Show();
        m_board?.Refresh();
    }

    private void Show()
    {
        if (m_nameText != null)
        {
            m_nameText.Value = Services.Social is LocalSocialService local ? local.ProfileName : Services.Social.LocalUserName;
        }
    }
}
