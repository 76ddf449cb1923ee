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

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.InGameUI, _ => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var root = new Node(runtime, "InGameUI") { Tag = GameTags.IngameUICanvas };
        root.AddComponent(new Canvas { SortOrder = 10 });
        var inGame = UiBuild.Screen(root, "InGameScreen", shown: true);
        BuildHud(inGame);
        var continueScreen = UiBuild.Screen(root, "ContinueScreen", shown: false);
        ContinueScreen.Build(continueScreen);
        var gameOver = UiBuild.Screen(root, "GameOverScreen", shown: false);
        BuildGameOver(gameOver);
        root.AddComponent(new UIController
        {
            m_inGameScreen = inGame,
            m_continueScreen = continueScreen,
            m_gameoverInterScreen = gameOver,
        });
    }

    private static void BuildHud(Node screen)
    {
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var top = new Vector2(0.5f, 1f);
        HudOilSplashes.Build(screen);

        UiBuild.Panel(screen, "DistanceBack", topLeft, new Vector2(24f, -22f), new Vector2(270f, 64f), Shadow).RaycastTarget = false;
        var distance = UiBuild.Label(screen, "Distance", topLeft, new Vector2(24f, -22f), new Vector2(270f, 64f), "0.00Km", 40, Ink);
        distance.Node.AddComponent<ScoreDisplayController>();

        UiBuild.Panel(screen, "CoinsBack", topRight, new Vector2(-24f, -22f), new Vector2(220f, 64f), Shadow).RaycastTarget = false;
        var coins = UiBuild.Label(screen, "Coins", topRight, new Vector2(-24f, -22f), new Vector2(180f, 64f), "0", 40, Gold, TextAnchor.MiddleRight);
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

        var notice = UiBuild.Label(screen, "ProgressNotice", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(900f, 40f), "", 24, Gold);
        notice.Node.AddComponent(new ProgressNoticeDisplay { m_textRef = notice });

        var countdown = UiBuild.Label(screen, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(300f, 220f), "", 180, Ink);
        countdown.Node.AddComponent<Canvas>();
        countdown.Node.AddComponent<StartCountdown>();

        var button = UiBuild.Panel(screen, "PowerUpButton", new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(170f, 170f), new Color(1f, 1f, 1f, 0.9f));
        button.Sprite = HudGraphics.Disc;
        var icon = UiBuild.Panel(button.Node, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f), Color.White);
        icon.RaycastTarget = false;
        button.Node.AddComponent(new Animator { Controller = HudGraphics.GlowController });
        button.Node.AddComponent(new PowerUpController
        {
            m_abilitiesIcons = PowerUpIcons.Sprites,
            m_displayedAbilityIconRef = icon,
            m_spinPauseTime = 0.09f,
        });
        UiBuild.Label(screen, "PowerUpHint", new Vector2(1f, 0f), new Vector2(-36f, 8f), new Vector2(170f, 26f), "SPACE", 18, new Color(1f, 1f, 1f, 0.7f));
    }

    private static void BuildGameOver(Node screen)
    {
        UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0.05f, 0.05f, 0.12f, 0.6f));
        var centre = new Vector2(0.5f, 0.5f);
        UiBuild.Label(screen, "Title", centre, new Vector2(0f, 190f), new Vector2(800f, 100f), "GAME OVER", 84, Ink, localize: true);
        var score = UiBuild.Label(screen, "Score", centre, new Vector2(0f, 90f), new Vector2(700f, 80f), "", 64, Gold);
        var coins = UiBuild.Label(screen, "Coins", centre, new Vector2(0f, 20f), new Vector2(700f, 50f), "", 40, Gold);
        var best = UiBuild.Label(screen, "Best", centre, new Vector2(0f, -35f), new Vector2(700f, 40f), "", 30, Ink);
        var again = UiBuild.Button(screen, "Restart", centre, new Vector2(0f, -140f), new Vector2(360f, 96f), Teal, "Restart", 44, localize: true);
        UiBuild.Label(screen, "Keys", centre, new Vector2(0f, -220f), new Vector2(700f, 34f), "ENTER", 22, new Color(1f, 1f, 1f, 0.7f));
        screen.AddComponent(new GameOverSummary { m_scoreText = score, m_coinsText = coins, m_bestText = best });
        again.OnClick.AddPersistentListener(() => UIController.instance?.restartGame());
    }
}
