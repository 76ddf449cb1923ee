/*
 * Builds the menu as one tree of nodes: a camera, an audio node and a "UI" canvas whose panels
 * fill the same place and take turns being visible. The panels are made first, then handed to the
 * controllers and to the builders, which add buttons and content to them. Moving between screens
 * means flipping the panel being left and the panel being entered, mostly through the shared
 * UIController, so the two must always be changed as a pair. Content owned by other subsystems
 * comes in through the partial methods of MenuScreens, and a small label component shows the
 * chosen mode.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using Canvas = Mirovel.Engine.Canvas;

namespace Mirovel.Game;

/// <summary>
/// The menu scene "UI": the home screen, the mode carousel, the garage, statistics, credits and settings
/// panels, the daily-reward layer and the quit question. The screens of other subsystems are built into
/// their panels by <see cref="MenuScreens"/>; this builder places the panels, their way back and the flow.
/// </summary>
public static class MenuScene
{
    internal static readonly Color Ink = Color.White;
    internal static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    internal static readonly Color Gold = Color.FromHex(0xFFC928);
    internal static readonly Color Teal = Color.FromHex(0x1FA58E);
    internal static readonly Color Coral = Color.FromHex(0xE8553A);
    internal static readonly Color Slate = Color.FromHex(0x34405A);
    private static readonly Color Sky = Color.FromHex(0x2B6CB0);

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and y growing upwards.
    /// The offsets given beside them are signed from there, so an element hung from Top needs a
    /// negative y to move down into the screen, and one on the right edge a negative x.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// Registration only stores the callback. The nodes are made when the callback runs, and each
    /// run builds a fresh tree.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Menu, _ => Build(runtime));

    /// <summary>
    /// The order matters. The panels come first because the click handlers and controllers below
    /// capture them, then the UIController, then the contents of each panel.
    /// </summary>
    private static void Build(Runtime runtime)
    {
        // The camera's sky is the menus' background; the turning buses of the home screen and the garage stand before it.
        new Node(runtime, "MenuCamera") { Position = new Vector3(0f, 0f, -10f) }
            .AddComponent(new Camera { BackgroundColor = Sky, FieldOfView = 40f, Far = 100f });
        SoundRig.AddMenu(new Node(runtime, "Audio"));
        var root = new Node(runtime, "UI");
        root.AddComponent(new Canvas { SortOrder = 10 });
        root.AddComponent<CanvasFit>();

        // Only the home screen starts shown. The buttons flip panels in pairs and do not set a
        // state outright, so this starting point is what keeps one screen visible at a time.
        var home = UiBuild.Screen(root, "HomeScreen", shown: true);
        var modes = UiBuild.Screen(root, "ModeSelectionScreen", shown: false);
        var garage = UiBuild.Screen(root, "GarageScreen", shown: false);
        var stats = UiBuild.Screen(root, "StatsScreen", shown: false);
        var credits = UiBuild.Screen(root, "CreditsScreen", shown: false);
        var settings = UiBuild.Screen(root, "SettingsScreen", shown: false);
        var leaderboards = UiBuild.Screen(root, "LeaderboardScreen", shown: false);
        var achievements = UiBuild.Screen(root, "AchievementsScreen", shown: false);

        // Added before the panels are filled because the settings' Back button binds directly to a
        // method of this instance. Most other handlers look up UIController.instance when they are
        // clicked.
        var ui = root.AddComponent(new UIController
        {
            m_homeScreen = home,
            m_garageScreen = garage,
            m_settingsScreen = settings,
            m_creditsScreen = credits,
        });

        BuildHome(home, modes, stats, credits, ui);
        BuildModeSelection(modes, home, garage);
        BuildGarageFrame(garage);
        MenuScreens.Garage(garage);
        BackToHome(stats, home);
        MenuScreens.Stats(stats);
        BackToHome(credits, home);
        MenuScreens.Credits(credits);
        UiBuild.BottomButton(settings, "Back", BottomLeft, "BACK", Slate, ui.FlipHomeSettingsScreen, back: true);
        MenuScreens.Settings(settings);
        // Closing a view flips home as well, so it relies on home being hidden while the view is
        // open. The host added below is given home as its covered screen for the same pairing.
        SocialScreens.BuildLeaderboards(leaderboards, () => FlipTogether(leaderboards, home));
        SocialScreens.BuildAchievements(achievements, () => FlipTogether(achievements, home));
        BuildSocialButtons(home);
        root.AddComponent(new SocialViewHost { m_leaderboardView = leaderboards, m_achievementsView = achievements, m_coveredScreen = home });

        // The layer is switched off before it is filled and is handed to GameInit, so it is not on
        // view merely because the scene was built.
        var dailyReward = UiBuild.Fill(root, "DailyRewardLayer");
        dailyReward.SetActive(false);
        MenuScreens.DailyReward(dailyReward);

        UiBuild.QuestionBox(root);
        root.AddComponent(new GameInit { m_dailyRewardLayer = dailyReward });
    }

    private static void BuildHome(Node home, Node modes, Node stats, Node credits, UIController ui)
    {
        UiBuild.Label(home, "Title", Top, new Vector2(0f, -18f), new Vector2(760f, 110f), "MIROVEL", 96, Gold);
        // A slot is an empty rectangle that fixes place and size; the matching MenuScreens call
        // fills it. Moving the slot moves whatever is built inside.
        var levelBar = UiBuild.Rect(home, "LevelBarSlot", Top, new Vector2(0f, -134f), new Vector2(640f, 56f));
        MenuScreens.LevelBar(levelBar);

        // The text starts empty, and a display component on the label's own node goes with it. The
        // coins label below is put together the same way.
        var best = UiBuild.Label(home, "BestScore", new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(420f, 48f), "", 30, Ink, TextAnchor.MiddleLeft);
        best.Node.AddComponent(new HighScoreDisplayController { m_embedBestScoreLabel = true });
        var coins = UiBuild.Label(home, "Coins", new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(320f, 48f), "", 34, Gold, TextAnchor.MiddleRight);
        coins.Node.AddComponent<TotalCoinsDisplayController>();

        var preview = UiBuild.Rect(home, "BusPreviewSlot", Centre, new Vector2(0f, 30f), new Vector2(560f, 250f));
        MenuScreens.HomeBusPreview(preview);

        var play = UiBuild.Button(home, "Play", Bottom, new Vector2(0f, 130f), new Vector2(380f, 100f), Teal, "PLAY", 52, localize: true);
        // The same pair of flips as FlipTogether(home, modes). If there is no controller at the
        // time of the click, nothing happens.
        play.OnClick.AddPersistentListener(() =>
        {
            UIController.instance?.FlipPanel(home);
            UIController.instance?.FlipPanel(modes);
        });

        // Name becomes the node's name and is also compared with "Quit" in the loop; Key is the
        // caption's localization key. Renaming the Quit entry would therefore cost it its
        // BackButton.
        var row = new (string Name, string Key, Action Click)[]
        {
            ("Garage", "GARAGE", () => UIController.instance?.FlipHomeGarageScreen()),
            ("Stats", "STATS", () => FlipTogether(home, stats)),
            ("Credits", "CREDITS", () => FlipTogether(home, credits)),
            ("Quit", "QUIT", AskToQuit),
        };
        for (var i = 0; i < row.Length; i++)
        {
            // Centres the row for any number of entries. With four, i - 1.5 gives x = -375, -125,
            // 125 and 375; buttons 230 wide at steps of 250 leave gaps of 20.
            var x = (i - (row.Length - 1) * 0.5f) * 250f;
            // Coral goes to the last entry by position, while BackButton goes to "Quit" by name.
            // An entry added after Quit would take the colour but not the component.
            var button = UiBuild.Button(home, row[i].Name, Bottom, new Vector2(x, 36f), new Vector2(230f, 72f), i == row.Length - 1 ? Coral : Slate, row[i].Key, 32, localize: true);
            button.OnClick.AddPersistentListener(row[i].Click);
            if (row[i].Name == "Quit")
            {
                button.Node.AddComponent<BackButton>();
            }
        }

        var hint = UiBuild.Label(home, "Hint", Bottom, new Vector2(0f, 6f), new Vector2(1200f, 26f), "", 22, new Color(1f, 1f, 1f, 0.8f));
        hint.Node.AddComponent<HintTextController>();
        // Under the title, clear of the buttons.
        ProgressNoticeBuilder.Place(home, Top, new Vector2(0f, -128f));
    }

    /// <summary>
    /// The social service's two views, opened from the left-hand side of the home screen, and under them the
    /// sliding leaderboard panel, clear of the row of buttons at the bottom.
    /// </summary>
    private static void BuildSocialButtons(Node home)
    {
        var left = new Vector2(0f, 0.5f);
        // The two buttons are 68 high and their offsets, 90 and 6, are 84 apart, which leaves a
        // gap of 16 between them.
        var board = UiBuild.Button(home, "Leaderboards", left, new Vector2(24f, 90f), new Vector2(290f, 68f), Slate, "LEADERBOARDS", 30, localize: true);
        board.OnClick.AddPersistentListener(() => UIController.instance?.ShowLikeUI());
        var earned = UiBuild.Button(home, "Achievements", left, new Vector2(24f, 6f), new Vector2(290f, 68f), Slate, "ACHIEVEMENTS", 30, localize: true);
        earned.OnClick.AddPersistentListener(() => UIController.instance?.ShowAchievements());
        LeaderBoardPanelBuilder.Build(home, 120f);
    }

    /// <summary>Escape on the home screen, or its quit button: ask before leaving the game.</summary>
    private static void AskToQuit()
    {
        var box = ModalPanel.Instance();
        // Without a question box there is nobody to ask, so the quit request is carried out at
        // once.
        if (box == null)
        {
            UIController.instance?.exitGame();
            return;
        }

        // The first callback leaves the game; the second is deliberately empty, so refusing
        // changes nothing on the home screen.
        box.Choice(Localization.GetString("QUIT_CONFIRM"), () => UIController.instance?.exitGame(), () => { });
    }

    /// <summary>
    /// Serves both directions: the same two flips open a panel from home and return to it. It
    /// presumes that exactly one of the two is shown; if both were, both would flip.
    /// </summary>
    private static void FlipTogether(Node from, Node to)
    {
        UIController.instance?.FlipPanel(from);
        UIController.instance?.FlipPanel(to);
    }

    private static void BackToHome(Node panel, Node home) =>
        UiBuild.BottomButton(panel, "Back", BottomLeft, "BACK", Slate, () => FlipTogether(panel, home), back: true);

    /// <summary>
    /// Builds three frames with a larger one in the middle, then the controller that holds them,
    /// and connects the buttons last because their handlers are methods of that controller.
    /// </summary>
    private static void BuildModeSelection(Node screen, Node home, Node garage)
    {
        UiBuild.Label(screen, "Title", Top, new Vector2(0f, -24f), new Vector2(900f, 80f), "GAME_MODE", 60, Gold, localize: true);
        var frames = new ModeFrameController[3];
        for (var i = 0; i < 3; i++)
        {
            var middle = i == 1;
            // The middle frame is 300 by 360 and the outer ones 210 by 270, at x = -370, 0 and
            // 370. The outer frames end at 475, short of the arrows, whose inner edges lie at 527.
            var size = middle ? 300f : 210f;
            var frameNode = UiBuild.Panel(screen, "Frame" + i, Centre, new Vector2((i - 1) * 370f, 70f), new Vector2(size, size + 60f), middle ? Shadow : new Color(0f, 0f, 0f, 0.25f));
            frameNode.RaycastTarget = false;
            var icon = UiBuild.Panel(frameNode.Node, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(size - 40f, size - 40f), Color.White);
            icon.RaycastTarget = false;
            // Sized and placed from the icon, so it follows the frame's size. In the middle frame
            // the icon is 260 wide, the padlock 130, and its offset is -12 - 91 = -103.
            var padlock = UiBuild.Panel(frameNode.Node, "Padlock", new Vector2(0.5f, 1f), new Vector2(0f, -12f - (size - 40f) * 0.35f), new Vector2((size - 40f) * 0.5f, (size - 40f) * 0.5f), Color.White);
            padlock.Sprite = MenuIcons.Padlock;
            padlock.RaycastTarget = false;
            var title = UiBuild.Label(frameNode.Node, "Title", Bottom, new Vector2(0f, 8f), new Vector2(size + 40f, 56f), "", middle ? 40 : 30, Ink);
            frames[i] = frameNode.Node.AddComponent(new ModeFrameController { m_title = title, m_imageRef = icon, m_imageLockRef = padlock });
        }

        // The button is created fully transparent and without a caption; its Image then gets the
        // arrow and an opaque gold. Leaving out the colour would leave the arrow invisible. The
        // lookup requires an Image on the button's node and throws if there is none.
        var previous = UiBuild.Button(screen, "Previous", Centre, new Vector2(-575f, 70f), new Vector2(96f, 120f), new Color(0f, 0f, 0f, 0f), "", 20);
        previous.Node.GetComponent<Image>()!.Sprite = MenuIcons.ArrowLeft;
        previous.Node.GetComponent<Image>()!.Color = Gold;
        var next = UiBuild.Button(screen, "Next", Centre, new Vector2(575f, 70f), new Vector2(96f, 120f), new Color(0f, 0f, 0f, 0f), "", 20);
        next.Node.GetComponent<Image>()!.Sprite = MenuIcons.ArrowRight;
        next.Node.GetComponent<Image>()!.Color = Gold;

        var description = UiBuild.Label(screen, "Description", Bottom, new Vector2(0f, 150f), new Vector2(1060f, 96f), "", 30, Ink);
        description.Wrap = true;
        var select = UiBuild.Button(screen, "Select", Bottom, new Vector2(0f, 36f), new Vector2(340f, 96f), Teal, "SELECT", 44, localize: true);

        // The frames are passed from left to right, so index 1 is the large middle one.
        var controller = screen.AddComponent(new GameModeController
        {
            m_selectButton = select,
            m_frames = frames,
            m_modeIcons = MenuIcons.ModeIcons,
            m_textref = description,
            m_modeSelectionPanel = screen,
            m_garageScreenPanel = garage,
        });
        previous.OnClick.AddPersistentListener(controller.CyclePrevious);
        next.OnClick.AddPersistentListener(controller.CycleNext);
        select.OnClick.AddPersistentListener(controller.OnModeSelection);
        BackToHome(screen, home);
    }

    /// <summary>The garage's way out: back to the home screen, or start a run in the chosen mode.</summary>
    private static void BuildGarageFrame(Node garage)
    {
        // The same controller call as the home screen's Garage button, used here for the way back.
        UiBuild.BottomButton(garage, "Back", BottomLeft, "BACK", Slate, () => UIController.instance?.FlipHomeGarageScreen(), back: true);
        var mode = UiBuild.Label(garage, "Mode", Bottom, new Vector2(0f, 30f), new Vector2(560f, 70f), "", 34, Gold);
        mode.Node.AddComponent<SelectedModeLabel>();
        var start = UiBuild.Button(garage, "Start", BottomRight, new Vector2(-24f, 24f), new Vector2(300f, 90f), Teal, "START", 44, localize: true);
        start.OnClick.AddPersistentListener(() => UIController.instance?.loadLoadingScreen());
    }
}

/// <summary>Screens of other subsystems, built into the panels the menu scene gives them (none built here).</summary>
public static partial class MenuScreens
{
    /// <summary>
    /// These partial methods return nothing and have no access modifier, so the language lets a
    /// body be left out: the call is then dropped and the panel keeps only what MenuScene placed in
    /// it.
    /// </summary>
    static partial void BuildGarage(Node panel);

    static partial void BuildStats(Node panel);

    static partial void BuildCredits(Node panel);

    static partial void BuildSettings(Node panel);

    static partial void BuildDailyReward(Node layer);

    static partial void BuildHomeBusPreview(Node slot);

    static partial void BuildLevelBar(Node slot);

    /// <summary>
    /// Partial methods of this form are private, so MenuScene cannot call them. These internal
    /// forwarders are its way in.
    /// </summary>
    internal static void Garage(Node panel) => BuildGarage(panel);

    internal static void Stats(Node panel) => BuildStats(panel);

    internal static void Credits(Node panel) => BuildCredits(panel);

    internal static void Settings(Node panel) => BuildSettings(panel);

    internal static void DailyReward(Node layer) => BuildDailyReward(layer);

    internal static void HomeBusPreview(Node slot) => BuildHomeBusPreview(slot);

    internal static void LevelBar(Node slot) => BuildLevelBar(slot);
}

/// <summary>The name of the mode the next run will be played in, written whenever its screen opens.</summary>
public sealed class SelectedModeLabel : Component
{
    protected override void OnEnabled()
    {
        // Runs on each enabling, so a mode chosen while the garage was hidden is picked up when it
        // opens, but a change made while it is shown is not. The invariant upper case keeps the
        // key the same in every culture; Turkish rules would turn "i" into a dotted capital and
        // miss the entry. Without a Text on the node nothing is written.
        if (Node.GetComponent<Text>() is { } text)
        {
            text.Value = Localization.GetString("MODE_" + GameState.s_gameMode.ToString().ToUpperInvariant());
        }
    }
}
