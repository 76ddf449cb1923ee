using System.Globalization;
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The home screen's small leaderboard: three rows of the world list around the player, or the top three of the
/// friends list, sliding in from the left edge once the world list has come. Each list is filled once per panel
/// (a new menu scene brings a new panel) and never while a score report is pending, so it never shows the board
/// as it was before the player's last record.
/// </summary>
public sealed class LeaderBoardPanel : Component
{
    public const float PANEL_SIZE = 300f;
    public const float PANEL_SPEED = 400f;
    public const float DEST_X_POSITION = 3f;

    public enum RankingType
    {
        WORLD = 0,
        FRIENDS = 1,
    }

    public bool m_initialized;
    public bool m_initializedFriends;
    public bool m_showing;
    public Node? m_entriesWorldRef;
    public LeaderBoardRow[] m_rankSlots = [];
    public Node? m_entriesFriendsRef;
    public LeaderBoardRow[] m_friendsRankSlots = [];
    public Button? m_typeToggleButtonRef;
    public Image? m_worldIconRef;
    public Image? m_friendIconRef;
    public RectTransform? m_rectRef;
    public RankingType m_type = RankingType.WORLD;

    // The player the rows were filled for (a rename keeps the id, so the name too), and where the panel waits out of sight.
    private string? m_filledFor;
    private string? m_filledName;
    private float m_hiddenX;

    protected override void OnFirstFrame()
    {
        m_rectRef = Node.GetComponent<RectTransform>();
        m_hiddenX = Node.LocalPosition.X;
        m_entriesFriendsRef?.SetActive(false);
        EnableToggle(false);
        if (m_friendIconRef != null)
        {
            m_friendIconRef.Enabled = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        var world = LBPlayerCentered.s_instance;
        var friends = LBFriends.s_instance;
        RequestFirstFetch(world);
        if ((m_initialized || m_initializedFriends) && (m_filledFor != Services.Social.LocalUserId || m_filledName != Services.Social.LocalUserName))
        {
            Empty();
        }

        if (!ReportPending() && !m_initialized && world.IsAlive() && world!.HasSucceeded())
        {
            BWDebug.Log("Leaderboards WORLD ready to display");
            Fill(m_rankSlots, world);
            m_initialized = true;
            m_showing = true;
            m_filledFor = Services.Social.LocalUserId;
            m_filledName = Services.Social.LocalUserName;
        }

        // The friends' list is fetched after each world fetch that succeeds; while the world list is not shown, a
        // friends' success is one of an earlier board (another mode's) and its toggle would sit out of sight.
        if (!ReportPending() && m_initialized && !m_initializedFriends && friends.IsAlive() && friends!.HasSucceeded())
        {
            BWDebug.Log("Leaderboards FRIENDS ready to display");
            Fill(m_friendsRankSlots, friends);
            EnableToggle(true);

            m_initializedFriends = true;
            m_filledFor = Services.Social.LocalUserId;
            m_filledName = Services.Social.LocalUserName;
        }

        if (m_showing && m_rectRef != null && Node.LocalPosition.X < DEST_X_POSITION)
        {
            var position = Node.LocalPosition;
            Node.LocalPosition = new Vector3(MathF.Min(DEST_X_POSITION, position.X + Time.DeltaTime * PANEL_SPEED), position.Y, 0f);
        }
    }

    /// <summary>Bound to the panel's toggle button: shows the other list and its icon.</summary>
    public void ToggleType()
    {
        m_type = m_type == RankingType.WORLD ? RankingType.FRIENDS : RankingType.WORLD;
        var world = m_type == RankingType.WORLD;
        m_entriesWorldRef?.SetActive(world);
        m_entriesFriendsRef?.SetActive(!world);
        if (m_worldIconRef != null)
        {
            m_worldIconRef.Enabled = world;
        }

        if (m_friendIconRef != null)
        {
            m_friendIconRef.Enabled = !world;
        }
    }

    // Another player of this machine took over (a profile switch): the rows were the last player's. The panel goes
    // back out of sight and fills again from the board fetched for the new player.
    private void Empty()
    {
        m_initialized = false;
        m_initializedFriends = false;
        m_showing = false;
        m_filledFor = null;
        m_filledName = null;
        var position = Node.LocalPosition;
        Node.LocalPosition = new Vector3(m_hiddenX, position.Y, 0f);
        foreach (var row in m_rankSlots.Concat(m_friendsRankSlots))
        {
            row.Node.SetActive(true);
            row.Clear();
        }

        EnableToggle(false);

        if (m_type == RankingType.FRIENDS)
        {
            ToggleType();
        }

        LBManager.RefreshLeaderBoards(0);
    }

    // The button greys its own background; its icons are dimmed with it, so an unusable toggle reads as one.
    private void EnableToggle(bool on)
    {
        if (m_typeToggleButtonRef != null)
        {
            m_typeToggleButtonRef.Interactable = on;
        }

        var tint = on ? Color.White : new Color(1f, 1f, 1f, 0.4f);
        if (m_worldIconRef != null)
        {
            m_worldIconRef.Color = tint;
        }

        if (m_friendIconRef != null)
        {
            m_friendIconRef.Color = tint;
        }
    }

    private static void Fill(LeaderBoardRow[] slots, LBGeneric board)
    {
        var scores = board.GetScores();
        for (var i = 0; i < slots.Length && i < LBPlayerCentered.NB_PLAYERS; i++)
        {
            if (i < scores.Count)
            {
                slots[i].SetScore(scores[i], board.GetUserProfile(scores[i].UserId));
            }
            else
            {
                slots[i].Node.SetActive(false);
            }
        }
    }

    // A reconciliation the board's success asked for is decided in the next frame step, after this physics step,
    // and may send a report that changes the board: filling before it would keep the old board for good.
    private static bool ReportPending() => LBManager.s_leaderboardsDirty || CloudScoreSync.s_needScoreSync;

    // Nothing else asks for the board at start-up: a player who comes back to the game would see no panel until
    // they had chosen a mode or set a record. The first home screen of the process asks once the player is signed in.
    private static void RequestFirstFetch(LBPlayerCentered? world)
    {
        if (world.IsAlive() && world!.m_status == LBGeneric.state.IDLE && !ReportPending() && Services.Social.IsSignedIn)
        {
            LBManager.RefreshLeaderBoards(0);
        }
    }
}

/// <summary>One row of the home screen's leaderboard panel: "rank - name - km" and the player's picture.</summary>
public sealed class LeaderBoardRow : Component
{
    /// <summary>Longest name shown whole; the leaderboard screen has room for the rest.</summary>
    public const int MAX_NAME_LENGTH = 12;

    public Text? m_rankingTextRef;
    public Image? m_imageRef;
    public Sprite? m_defaultSprite;
    public bool m_imageLoaded;
    public IUserProfile? m_profile;
    public Color SELF_COLOR = LeaderboardScreenController.SELF_COLOR;

    private Color m_textColor = Color.White;

    protected override void OnCreated()
    {
        m_defaultSprite = m_imageRef?.Sprite;
        m_textColor = m_rankingTextRef?.Color ?? Color.White;
    }

    public void SetScore(IScoreRecord score, IUserProfile? profile)
    {
        Clear();
        m_profile = profile;
        if (m_rankingTextRef == null)
        {
            return;
        }

        // A record whose player's profile did not load still shows its rank and score.
        m_rankingTextRef.Value = score.Rank.ToString(CultureInfo.InvariantCulture) + " - " + ShortName(profile?.UserName ?? "?") +
                                 " - " + LBManager.FormatKm(score.Value) + "Km";
        if (score.UserId == Services.Social.LocalUserId)
        {
            m_rankingTextRef.Color = SELF_COLOR;
        }
    }

    /// <summary>Back to the row as built: no player, no text, the default picture.</summary>
    public void Clear()
    {
        m_profile = null;
        m_imageLoaded = false;
        ShowPicture(m_defaultSprite);
        if (m_rankingTextRef != null)
        {
            m_rankingTextRef.Value = "";
            m_rankingTextRef.Color = m_textColor;
        }
    }

    protected override void OnFrame()
    {
        if (m_profile == null || m_imageLoaded)
        {
            return;
        }

        Sprite? picture;
        try
        {
            picture = m_profile.Picture;
        }
        catch (InvalidOperationException)
        {
            // A remote service's picture that cannot be read yet: the default for now, again next frame.
            ShowPicture(m_defaultSprite);
            return;
        }

        if (picture == null)
        {
            return;
        }

        ShowPicture(IsPlaceholder(picture) ? m_defaultSprite : picture);
        m_imageLoaded = true;
    }

    private void ShowPicture(Sprite? sprite)
    {
        if (m_imageRef != null)
        {
            m_imageRef.Sprite = sprite;
        }
    }

    /// <summary>A service's stand-in for a player without a picture: every pixel black.</summary>
    public static bool IsPlaceholder(Sprite picture)
    {
        var texture = picture.Texture;
        for (var y = (int)picture.Y; y < (int)(picture.Y + picture.Height); y++)
        {
            for (var x = (int)picture.X; x < (int)(picture.X + picture.Width); x++)
            {
                var p = texture.GetPixel(x, y);
                if (p.R > 0.02f || p.G > 0.02f || p.B > 0.02f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static string ShortName(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= MAX_NAME_LENGTH ? name : info.SubstringByTextElements(0, MAX_NAME_LENGTH - 1) + "...";
    }
}
