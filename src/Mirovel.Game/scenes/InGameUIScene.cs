/*
 * Builds the node tree of the in-run interface and hands its screens to one UIController. Register
 * stores a builder under the scene's name; Build then makes five sibling screens under a root
 * canvas, with the in-game one alone shown at first. Each screen's helper lays out its nodes, then
 * adds the components that drive them, passing the nodes or texts they need. Button listeners look
 * the controller up through UIController.instance at click time, which lets the screens be built
 * before it exists. The recap and reward contents come from the partial methods of InGameScreens.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;
using Canvas = Mirovel.Engine.Canvas;

namespace Mirovel.Game;

/// <summary>
/// The in-run interface scene "InGameUI": distance, coins and life; the bonus letters and the countdown; the
/// power-up button; the continue offer; the end-of-run screen. Its root is tagged "IngameUICanvas".
/// </summary>
public static class InGameUIScene
{
    internal static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    internal static readonly Color Gold = Color.FromHex(0xFFC928);
    internal static readonly Color Teal = Color.FromHex(0x1FA58E);
    internal static readonly Color Coral = Color.FromHex(0xE8553A);
    private static readonly Color Slate = Color.FromHex(0x34405A);

    /// <summary>
    /// The lambda ignores its own argument and captures the runtime, so the root node is created in
    /// the same runtime that registered the scene.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.InGameUI, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var root = new Node(runtime, "InGameUI") { Tag = GameTags.IngameUICanvas };
        // The loading scene gives its canvas 20, so the two keep distinct sort orders; check both
        // when changing either.
        root.AddComponent(new Canvas { SortOrder = 10 });
        root.AddComponent<CanvasFit>();
        root.AddComponent<FocusPause>();
        var inGame = UiBuild.Screen(root, "InGameScreen", shown: true);
        BuildHud(inGame);
        var paused = UiBuild.Screen(root, "PausedScreen", shown: false);
        BuildPause(paused);
        var continueScreen = UiBuild.Screen(root, "ContinueScreen", shown: false);
        ContinueScreen.Build(continueScreen);
        var inter = UiBuild.Screen(root, "GameOverInterScreen", shown: false);
        // The two sub-screens come back as a pair because the controller holds them separately
        // from the screen that encloses them.
        var (recap, reward) = BuildGameOverInter(inter);
        var gameOver = UiBuild.Screen(root, "GameOverScreen", shown: false);
        BuildGameOver(gameOver);
        // Added last because the initializer needs the nodes made above. A new screen has to be
        // built before this point and assigned here to be under the controller's control.
        root.AddComponent(new UIController
        {
            m_inGameScreen = inGame,
            m_gamePausedScreen = paused,
            m_continueScreen = continueScreen,
            m_gameoverInterScreen = inter,
            m_recapScreen = recap,
            m_rewardScreen = reward,
            m_gameOverScreen = gameOver,
        });
    }

    private static void BuildPause(Node screen)
    {
        // Centred and 4000 units square, so it reaches 2000 units from the middle in each
        // direction and covers windows of very different shapes. RaycastTarget is not switched off
        // here, unlike on the display-only panels of the HUD.
        UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.55f));
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Label(screen, "Title", centre, new Vector2(0f, 190f), new Vector2(800f, 100f), "PAUSE", 84, Ink, localize: true);
        var resume = UiBuild.Button(screen, "Resume", centre, new Vector2(0f, 50f), new Vector2(400f, 96f), Teal, "Resume", 44, localize: true);
        // The instance is read when the button is clicked, not now, since Build adds the
        // controller after this method returns. With no instance the click does nothing.
        resume.OnClick.AddPersistentListener(() => UIController.instance?.resumePause());
        resume.Node.AddComponent<BackButton>();
        var restart = UiBuild.Button(screen, "Restart", centre, new Vector2(0f, -70f), new Vector2(400f, 96f), Slate, "Restart", 44, localize: true);
        restart.OnClick.AddPersistentListener(() => UIController.instance?.restartGame());
        var exit = UiBuild.Button(screen, "Exit", centre, new Vector2(0f, -190f), new Vector2(400f, 96f), Coral, "Exit", 44, localize: true);
        exit.OnClick.AddPersistentListener(() => UIController.instance?.loadMainMenu());
    }

    /// <summary>The first screen after a run: the recap of progression and the level rewards, then on to the game-over screen.</summary>
    private static (Node Recap, Node Reward) BuildGameOverInter(Node screen)
    {
        UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.05f, 0.05f, 0.12f, 0.6f));
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Label(screen, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(800f, 100f), "GAME OVER", 84, Ink, localize: true);
        // Starts empty and is written through GameOverSummary. This screen passes it the score
        // text alone, so that component must accept its coins and best texts being unset; the
        // final screen supplies all three.
        var score = UiBuild.Label(screen, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(700f, 70f), "", 56, Gold);
        screen.AddComponent(new GameOverSummary { m_scoreText = score });
        var recap = UiBuild.Rect(screen, "RecapScreen", centre, new Vector2(0f, -10f), new Vector2(1000f, 300f));
        InGameScreens.Recap(recap);
        var reward = UiBuild.Rect(screen, "RewardScreen", centre, new Vector2(0f, -10f), new Vector2(1000f, 300f));
        // Recap and reward share the same position and size, so one has to start hidden. It is
        // deactivated before its content is built, which means whatever Reward adds goes under an
        // inactive node.
        reward.SetActive(false);
        InGameScreens.Reward(reward);
        var next = UiBuild.Button(screen, "Continue", new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(360f, 96f), Teal, "CONTINUE", 44, localize: true);
        // One button serves both the recap and the reward step; the controller decides what each
        // press leads to, so no target screen is fixed here.
        next.OnClick.AddPersistentListener(() => UIController.instance?.HandleRecapRewardScreenContinue());
        return (recap, reward);
    }

    /// <summary>
    /// Lays out the HUD from anchors where x runs from left to right and y from bottom to top.
    /// Offsets from the top edge are therefore negative in y, and those from the right edge
    /// negative in x.
    /// </summary>
    private static void BuildHud(Node screen)
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        // Built before the rest of the HUD, so the splashes precede the readouts among the
        // screen's children.
        HudOilSplashes.Build(screen);

        UiBuild.Panel(screen, "DistanceBack", topLeft, new Vector2(24f, -22f), new Vector2(270f, 64f), Shadow).RaycastTarget = false;
        var distance = UiBuild.Label(screen, "Distance", topLeft, new Vector2(24f, -22f), new Vector2(270f, 64f), "0.00Km", 40, Ink);
        distance.Node.AddComponent<ScoreDisplayController>();

        UiBuild.Panel(screen, "CoinsBack", topRight, new Vector2(-24f, -22f), new Vector2(220f, 64f), Shadow).RaycastTarget = false;
        var coins = UiBuild.Label(screen, "Coins", topRight, new Vector2(-24f, -22f), new Vector2(180f, 64f), "0", 40, Gold, TextAnchor.MiddleRight);
        // The multiplier badge starts inactive, and the coins controller receives its node rather
        // than its text; the wording "x2" is set here.
        var badge = UiBuild.Label(screen, "Multiplier", topRight, new Vector2(-24f, -90f), new Vector2(120f, 40f), "x2", 30, Gold, TextAnchor.MiddleRight);
        badge.Node.SetActive(false);
        coins.Node.AddComponent(new CoinsDisplayController { m_multiplier = badge.Node });

        var life = UiBuild.Bar(screen, "LifeBar", top, new Vector2(0f, -34f), new Vector2(380f, 26f), new Color(0f, 0f, 0f, 0.5f), Color.FromHex(0x4CD964));
        life.Node.AddComponent<BusHealthBarController>();
        UiBuild.Label(life.Node, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 26f), "LIFE", 18, Ink, localize: true);

        var letters = UiBuild.Label(screen, "Letters", top, new Vector2(0f, -80f), new Vector2(600f, 70f), "", 52, Gold);
        letters.Node.Tag = GameTags.VoloxLettersUI;
        letters.Node.AddComponent<Canvas>();
        letters.Node.AddComponent<VoloxLettersController>();

        // The distance backing runs from 24 to 24 + 270 = 294, so 306 leaves a gap of 12. Widening
        // the distance readout means moving this button too.
        var pause = UiBuild.Button(screen, "Pause", topLeft, new Vector2(306f, -22f), new Vector2(64f, 64f), Shadow, "II", 34);
        pause.OnClick.AddPersistentListener(() => UIController.instance?.displayGamepause());
        pause.Node.AddComponent<BackButton>();
        pause.Node.AddComponent(new KeyShortcut { m_action = GameAction.Pause });

        var passengers = UiBuild.Rect(screen, "Passengers", topLeft, new Vector2(24f, -96f), new Vector2(270f, 44f));
        passengers.Tag = GameTags.PassengerPanel;
        var seats = UiBuild.Label(passengers, "Count", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 44f), "", 30, Ink, TextAnchor.MiddleLeft);
        // The two change labels start 80 units apart (130 and 210) and are 76 wide, which leaves 4
        // between them.
        var gotOn = FadingLabel(passengers, "In", new Vector2(130f, 0f), Color.FromHex(0x4CD964));
        var gotOff = FadingLabel(passengers, "Out", new Vector2(210f, 0f), Coral);
        passengers.AddComponent(new PassengerUIController { m_passenger_ref = seats, m_passenger_in_ref = gotOn, m_passenger_out_ref = gotOff });
        BuildSeatMap(screen, topLeft);

        // The slot fixes where the challenger goes and how large it may be; SocialScreens fills
        // it.
        SocialScreens.BuildChallenger(UiBuild.Rect(screen, "ChallengerSlot", topRight, new Vector2(-24f, -230f), new Vector2(360f, 84f)));
        var record = UiBuild.Label(screen, "RecordMessage", top, new Vector2(0f, -150f), new Vector2(1000f, 50f), "", 34, Ink);
        record.Node.AddComponent<Canvas>();
        record.Node.AddComponent<ProgressToRecord>();

        ProgressNoticeBuilder.Place(screen, new Vector2(0.5f, 0f), new Vector2(0f, 24f));

        var countdown = UiBuild.Label(screen, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(300f, 220f), "", 180, Gold);
        // Solid gold on a dark shadow: white alone vanished against the pale day sky.
        countdown.Shadow = new Color(0.05f, 0.05f, 0.12f, 0.85f);
        countdown.Node.AddComponent<Canvas>();
        countdown.Node.AddComponent<StartCountdown>();

        var button = UiBuild.Panel(screen, "PowerUpButton", new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(170f, 170f), new Color(1f, 1f, 1f, 0.9f));
        button.Sprite = HudSprites.Disc;
        var icon = UiBuild.Panel(button.Node, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f), Color.White);
        // Lets a press on the icon reach the disc beneath it, whose node carries
        // PowerUpController.
        icon.RaycastTarget = false;
        button.Node.AddComponent(new Animator { Controller = HudGraphics.GlowController });
        button.Node.AddComponent(new PowerUpController
        {
            m_abilitiesIcons = PowerUpIcons.Sprites,
            m_displayedAbilityIconRef = icon,
            m_spinPauseTime = 0.09f,
        });
        // Fits the strip under the button: it spans 8 to 34 units above the bottom edge, and the
        // button starts at 36. Both have the same right offset and width, so they stay aligned.
        var hint = UiBuild.Label(screen, "PowerUpHint", new Vector2(1f, 0f), new Vector2(-36f, 8f), new Vector2(170f, 26f), "SPACE", 18, new Color(1f, 1f, 1f, 0.7f));
        hint.Node.AddComponent<PowerUpKeyHint>();
    }

    // Under the passenger count: a 4x4 grid of small squares, one per seat, small enough for an 800x600 window.
    private static void BuildSeatMap(Node screen, Vector2 topLeft)
    {
        // A 14-unit square every 18 units leaves gaps of 4. The last square in a row ends at 3 *
        // 18 + 14 = 68, so with the backing's 80 units and the map set 6 units inside it, the
        // margin is 6 on all sides.
        const float seat = 14f, step = 18f;
        // A backing of its own, not a child: every child of the map is a seat.
        UiBuild.Panel(screen, "SeatMapBack", topLeft, new Vector2(22f, -140f), new Vector2(4 * step + 8f, 4 * step + 8f), Shadow).RaycastTarget = false;
        var map = UiBuild.Rect(screen, "SeatMap", topLeft, new Vector2(28f, -146f), new Vector2(4 * step, 4 * step));
        for (var i = 0; i < PassengerSeatController.MAX_CAPACITY; i++)
        {
            // The remainder gives the column and the integer quotient the row, filling left to
            // right and then down: seat 6 is column 2, row 1, at (36, -18). A capacity above 16
            // would add rows below the backing.
            var square = UiBuild.Panel(map, "Seat" + i, new Vector2(0f, 1f),
                new Vector2(i % 4 * step, -(i / 4) * step), new Vector2(seat, seat), Color.White);
            square.RaycastTarget = false;
        }

        // Added once the squares exist, so the map's children are complete by the time the
        // controller is attached.
        map.AddComponent<PassengerSeatController>();
    }

    /// <summary>
    /// Makes the texts for passengers getting on and off. They start empty, and wrapping is off so
    /// that a change stays on one line in the narrow space.
    /// </summary>
    private static Text FadingLabel(Node parent, string name, Vector2 position, Color colour)
    {
        var text = UiBuild.Label(parent, name, new Vector2(0f, 0.5f), position, new Vector2(76f, 44f), "", 30, colour, TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.Node.AddComponent<Canvas>();
        text.Node.AddComponent<FadeOutText>();
        return text;
    }

    private static void BuildGameOver(Node screen)
    {
        UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.05f, 0.05f, 0.12f, 0.6f));
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Label(screen, "Title", centre, new Vector2(0f, 250f), new Vector2(800f, 100f), "GAME OVER", 80, Ink, localize: true);
        var score = UiBuild.Label(screen, "Score", centre, new Vector2(0f, 160f), new Vector2(700f, 80f), "", 64, Gold);
        var coins = UiBuild.Label(screen, "Coins", centre, new Vector2(0f, 95f), new Vector2(700f, 50f), "", 40, Gold);
        var best = UiBuild.Label(screen, "Best", centre, new Vector2(0f, 45f), new Vector2(900f, 40f), "", 30, Ink);
        screen.AddComponent(new GameOverSummary { m_scoreText = score, m_coinsText = coins, m_bestText = best });
        BuildRoadBar(screen);

        // Name becomes the node's name and is also compared in the loop below, while Key is the
        // localised caption. Renaming "Menu" here without changing that test would leave the
        // screen without its BackButton.
        var row = new (string Name, string Key, Color Colour, Action Click)[]
        {
            ("Restart", "Restart", Teal, () => UIController.instance?.restartGame()),
            ("Garage", "GARAGE", Slate, () => UIController.instance?.loadMainMenuAndProceedtoGarage()),
            ("Menu", "MENU", Coral, () => UIController.instance?.loadMainMenu()),
        };
        for (var i = 0; i < row.Length; i++)
        {
            // Subtracting 1 centres three buttons, at x = -340, 0 and 340; a width of 310 leaves
            // gaps of 30. A different number of entries needs another centring term.
            var button = UiBuild.Button(screen, row[i].Name, centre, new Vector2((i - 1) * 340f, -210f), new Vector2(310f, 92f), row[i].Colour, row[i].Key, 40, localize: true);
            button.OnClick.AddPersistentListener(row[i].Click);
            if (row[i].Name == "Menu")
            {
                button.Node.AddComponent<BackButton>();
            }
        }

        // The share notice, 36 high and centred at -135, covers -153 to -117. That is the space
        // between the new-record line, which ends at -117, and the button row, which starts at
        // -164.
        SocialScreens.BuildShare(UiBuild.Rect(screen, "ShareSlot", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(260f, 64f)),
            UiBuild.Rect(screen, "ShareNoticeSlot", centre, new Vector2(0f, -135f), new Vector2(1200f, 36f)), ScreenShotSharing.SharingContext.GameOver);
    }

    /// <summary>The road bar: where the run ended (above the bar) beside the record (below it).</summary>
    private static void BuildRoadBar(Node screen)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var bar = UiBuild.Panel(screen, "RoadBar", centre, new Vector2(0f, -40f), new Vector2(860f, 14f), new Color(1f, 1f, 1f, 0.35f));
        bar.RaycastTarget = false;
        var run = Marker(bar.Node, "RunMarker", Gold, above: true);
        var record = Marker(bar.Node, "RecordMarker", Ink, above: false);
        var newRecord = UiBuild.Label(screen, "NewRecord", centre, new Vector2(0f, -95f), new Vector2(700f, 44f), "NEW RECORD!!!", 36, Gold, localize: true);
        // The text component is disabled while its node stays active; RoadProgressManager receives
        // the text itself.
        newRecord.Enabled = false;
        // A node without size, there to carry the manager.
        var manager = UiBuild.Rect(screen, "RoadProgress", centre, Vector2.Zero, Vector2.Zero);
        manager.AddComponent(new RoadProgressManager { m_currentScoreRoadProgressRef = run, m_highScoreRoadProgressRef = record, m_newRecordRef = newRecord });
    }

    /// <summary>
    /// Builds one marker with its score label and returns the node for the manager to use. With
    /// above set, the label hangs from the marker's top edge and is raised 30; otherwise it hangs
    /// from the bottom and is lowered 30, so the two scores do not collide when the markers meet.
    /// </summary>
    private static Node Marker(Node bar, string name, Color colour, bool above)
    {
        // Anchored at the bar's left end and centred on its own middle, so x is the distance along the bar.
        var marker = UiBuild.Panel(bar, name, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(10f, 34f), colour);
        marker.RaycastTarget = false;
        marker.Node.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        var label = UiBuild.Label(marker.Node, "Score", new Vector2(0.5f, above ? 1f : 0f), new Vector2(0f, above ? 30f : -30f), new Vector2(220f, 34f), "", 26, colour);
        // Centring the pivot makes the 30 units run to the label's middle: 17 + 30 = 47 from the
        // bar's centre line.
        label.Node.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        marker.Node.AddComponent(new ScoreRoadProgress { m_scoreText = label });
        return marker.Node;
    }
}

/// <summary>Screens of the progression, built into the places the in-run scene gives them (none built here).</summary>
public static partial class InGameScreens
{
    /// <summary>
    /// A partial method without a body is legal, and calls to it are then dropped, which leaves the
    /// given rectangle empty.
    /// </summary>
    static partial void BuildRecap(Node recapScreen);

    static partial void BuildReward(Node rewardScreen);

    /// <summary>
    /// Partial methods declared this way are private, so these wrappers are what InGameUIScene can
    /// call.
    /// </summary>
    internal static void Recap(Node recapScreen) => BuildRecap(recapScreen);

    internal static void Reward(Node rewardScreen) => BuildReward(rewardScreen);
}
