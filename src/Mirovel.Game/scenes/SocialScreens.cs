/*
 * Lays out social interface nodes in code through UiBuild, then adds to the panel or slot a
 * component that holds the texts, images and nodes it works on. Button listeners are hooked up
 * after that component exists, because they are its methods; the two back buttons take the
 * caller's action instead. The leaderboard also embeds the profile switcher and hands it the
 * board's controller. No state is kept between calls, so building twice on one node adds a second
 * set of children and another component.
 */
using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.ScreenPalette;

namespace Mirovel.Game;

/// <summary>
/// The social service's own screens, built into the panels the menus give them: the leaderboard of one mode
/// and time scope, and the achievements. Each places its own back button (bottom-left, the back key too).
/// </summary>
public static class SocialScreens
{
    /// <summary>
    /// Sizes the three text arrays as well as the board's height: 8 rows of 44 plus 20 of padding
    /// give 372 units.
    /// </summary>
    public const int LEADERBOARD_ROWS = 8;

    /// <summary>
    /// These points serve as both anchor and pivot in UiBuild.Rect, so an offset from Top measures
    /// from the element's own top edge, while one from Centre measures from its middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    /// <summary>
    /// Also handed to the leaderboard controller as its scope-off colour, so the scope buttons
    /// start out looking unselected.
    /// </summary>
    private static readonly Color Slate = Color.FromHex(0x34405A);

    /// <summary>The leaderboard screen; <paramref name="back"/> closes it.</summary>
    public static LeaderboardScreenController BuildLeaderboards(Node panel, Action back)
    {
        Backdrop(panel, 0.55f);
        UiBuild.Label(panel, "Title", Top, new Vector2(0f, -28f), new Vector2(800f, 72f), "LEADERBOARDS", 56, Gold, localize: true);

        var previous = UiBuild.Button(panel, "PreviousMode", Top, new Vector2(-300f, -112f), new Vector2(80f, 64f), Slate, "<", 40);
        var mode = UiBuild.Label(panel, "Mode", Top, new Vector2(0f, -112f), new Vector2(460f, 64f), "", 40, Ink);
        var next = UiBuild.Button(panel, "NextMode", Top, new Vector2(300f, -112f), new Vector2(80f, 64f), Slate, ">", 40);

        // The order is a contract: the click listeners below pick these buttons by index, and the
        // controller receives their images in the same order.
        var scopes = new (string Name, string Key)[] { ("Today", "SCOPE_TODAY"), ("Week", "SCOPE_WEEK"), ("AllTime", "SCOPE_ALL_TIME") };
        var scopeButtons = new Button[scopes.Length];
        for (var i = 0; i < scopes.Length; i++)
        {
            // Offsets come out as -290, 0 and 290, leaving 20 units between buttons 270 wide. The
            // (i - 1) centres exactly three; another scope would need a new formula.
            scopeButtons[i] = UiBuild.Button(panel, scopes[i].Name, Top, new Vector2((i - 1) * 290f, -190f), new Vector2(270f, 60f), Slate, scopes[i].Key, 30, localize: true);
        }

        const float ROW = 44f;
        const float MIDDLE = -88f;
        UiBuild.Panel(panel, "Board", Centre, new Vector2(0f, MIDDLE), new Vector2(780f, LEADERBOARD_ROWS * ROW + 20f), PanelBack).RaycastTarget = false;
        var ranks = new Text[LEADERBOARD_ROWS];
        var names = new Text[LEADERBOARD_ROWS];
        var scores = new Text[LEADERBOARD_ROWS];
        for (var i = 0; i < LEADERBOARD_ROWS; i++)
        {
            // Centres the rows on MIDDLE, counting down from the top: row 0 lies at -88 + 154 = 66
            // and row 7 at 66 - 308 = -242. Row 0's upper edge is then 88, 10 below the board's
            // edge at 98.
            var y = MIDDLE + (LEADERBOARD_ROWS - 1) * ROW / 2f - i * ROW;
            ranks[i] = UiBuild.Label(panel, "Rank" + i, Centre, new Vector2(-300f, y), new Vector2(100f, ROW), "", 30, Ink, TextAnchor.MiddleRight);
            // Player names go through NameLabel so that markup typed into one is shown as text and
            // a long one shrinks instead of wrapping into the next row.
            names[i] = UiBuild.NameLabel(panel, "Name" + i, Centre, new Vector2(-20f, y), new Vector2(440f, ROW), 30, Ink, TextAnchor.MiddleLeft);
            scores[i] = UiBuild.Label(panel, "Score" + i, Centre, new Vector2(280f, y), new Vector2(200f, ROW), "", 30, Ink, TextAnchor.MiddleRight);
        }

        var status = UiBuild.Label(panel, "Status", Centre, new Vector2(0f, MIDDLE), new Vector2(760f, 60f), "", 30, Ink);

        // The image lookup relies on UiBuild putting a button's background Image on the same node
        // as the Button.
        var controller = panel.AddComponent(new LeaderboardScreenController
        {
            m_modeText = mode,
            m_statusText = status,
            m_rankTexts = ranks,
            m_nameTexts = names,
            m_scoreTexts = scores,
            m_scopeImages = scopeButtons.Select(b => b.Node.GetComponent<Image>()!).ToArray(),
            m_scopeOn = Teal,
            m_scopeOff = Slate,
        });
        previous.OnClick.AddPersistentListener(controller.PreviousMode);
        next.OnClick.AddPersistentListener(controller.NextMode);
        scopeButtons[0].OnClick.AddPersistentListener(controller.ShowToday);
        scopeButtons[1].OnClick.AddPersistentListener(controller.ShowWeek);
        scopeButtons[2].OnClick.AddPersistentListener(controller.ShowAllTime);
        UiBuild.BottomButton(panel, "Back", BottomLeft, "BACK", Slate, back, back: true);
        var switcher = BuildProfileSwitcher(UiBuild.Rect(panel, "Profiles", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(620f, 56f)));
        // The switcher's builder knows nothing of a leaderboard, so the link is set here, once
        // both exist.
        switcher.m_board = controller;
        return controller;
    }

    /// <summary>The achievements screen; <paramref name="back"/> closes it.</summary>
    public static AchievementsScreenController BuildAchievements(Node panel, Action back)
    {
        Backdrop(panel, 0.55f);
        UiBuild.Label(panel, "Title", Top, new Vector2(0f, -28f), new Vector2(800f, 72f), "ACHIEVEMENTS", 56, Gold, localize: true);
        var count = Achievements.KEYS.Length;
        const float ROW = 44f;
        UiBuild.Panel(panel, "List", Centre, new Vector2(0f, 10f), new Vector2(1100f, count * ROW + 20f), PanelBack).RaycastTarget = false;
        var titles = new Text[count];
        var states = new Text[count];
        for (var i = 0; i < count; i++)
        {
            // Same centring as the leaderboard, around 10: three achievements would lie at 54, 10
            // and -34. The panel's height follows the count too, so a longer key list makes it
            // taller without scrolling.
            var y = 10f + (count - 1) * ROW / 2f - i * ROW;
            // Titles span -520 to 180 and states 180 to 520, so the columns meet exactly; widening
            // one means moving the other.
            titles[i] = UiBuild.Label(panel, "Achievement" + i, Centre, new Vector2(-170f, y), new Vector2(700f, ROW), "", 28, Ink, TextAnchor.MiddleLeft);
            states[i] = UiBuild.Label(panel, "State" + i, Centre, new Vector2(350f, y), new Vector2(340f, ROW), "", 26, Ink, TextAnchor.MiddleRight);
        }

        var controller = panel.AddComponent(new AchievementsScreenController { m_titleTexts = titles, m_stateTexts = states });
        UiBuild.BottomButton(panel, "Back", BottomLeft, "BACK", Slate, back, back: true);
        return controller;
    }

    /// <summary>The in-run rival line in <paramref name="slot"/>: the rival's name over the distance to them.</summary>
    public static Challenger BuildChallenger(Node slot)
    {
        // The visuals sit on a child while the component goes on the slot, so hiding the child
        // leaves the component's own node active.
        var display = UiBuild.Fill(slot, "Challenger");
        UiBuild.Panel(display, "Back", Centre, Vector2.Zero, new Vector2(360f, 84f), new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        // Picture and texts hang from the slot's left edge, but the backing is centred, so they
        // line up when the slot is about 360 × 84. The picture ends at 72, the texts run from 84
        // to 354.
        var image = UiBuild.Panel(display, "Picture", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f), Coral);
        image.RaycastTarget = false;
        image.Sprite = Mirovel.Game.Content.HudSprites.Disc;
        var name = UiBuild.NameLabel(display, "Name", new Vector2(0f, 1f), new Vector2(84f, -4f), new Vector2(270f, 40f), 28, Ink, TextAnchor.MiddleLeft);
        var score = UiBuild.Label(display, "Score", new Vector2(0f, 0f), new Vector2(84f, 4f), new Vector2(270f, 36f), "", 28, Ink, TextAnchor.MiddleLeft);
        return slot.AddComponent(new Challenger
        {
            m_challengerUIRef = display,
            m_challengerImageRef = image,
            m_challengerNameRef = name,
            m_challengerScoreRef = score,
        });
    }

    /// <summary>
    /// The share button filling <paramref name="slot"/>, and in <paramref name="noticeSlot"/> the line that says
    /// where the picture went.
    /// </summary>
    public static ScreenShotSharing BuildShare(Node slot, Node noticeSlot, ScreenShotSharing.SharingContext context)
    {
        // Both slots need a RectTransform with its size already set, since the button and the
        // notice copy it once here and do not follow later changes.
        var size = slot.GetComponent<RectTransform>()!.SizeDelta;
        var button = UiBuild.Button(slot, "Share", Centre, Vector2.Zero, size, Teal, "SHARE", 30, localize: true);
        var notice = UiBuild.Label(noticeSlot, "ShareNotice", Centre, Vector2.Zero, noticeSlot.GetComponent<RectTransform>()!.SizeDelta, "", 24, Ink);
        // Only the label's node is switched off, not the slot, so showing the notice means
        // activating that node again.
        notice.Node.SetActive(false);
        var share = slot.AddComponent(new ScreenShotSharing { m_sharingContext = context, m_noticeRef = notice });
        button.OnClick.AddPersistentListener(share.ShareIt);
        return share;
    }

    /// <summary>The player switcher in <paramref name="slot"/> (about 620 × 56): previous, name, next, new player.</summary>
    public static ProfileSwitcher BuildProfileSwitcher(Node slot)
    {
        // The outer buttons follow the slot's edges while the name and next button keep to its
        // centre. At 620 wide there are gaps of 26, 8 and 28 units; below 568 the previous button
        // would run into the name.
        var previous = UiBuild.Button(slot, "PreviousProfile", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 56f), Slate, "<", 36);
        var name = UiBuild.NameLabel(slot, "ProfileName", Centre, new Vector2(-50f, 0f), new Vector2(340f, 56f), 30, Ink);
        var next = UiBuild.Button(slot, "NextProfile", Centre, new Vector2(160f, 0f), new Vector2(64f, 56f), Slate, ">", 36);
        var add = UiBuild.Button(slot, "NewProfile", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(90f, 56f), Teal, "+", 40);
        var switcher = slot.AddComponent(new ProfileSwitcher { m_nameText = name });
        previous.OnClick.AddPersistentListener(switcher.PreviousProfile);
        next.OnClick.AddPersistentListener(switcher.NextProfile);
        add.OnClick.AddPersistentListener(switcher.NewProfile);
        return switcher;
    }
}
