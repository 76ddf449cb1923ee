using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Switches the screens of an interface scene, moves between scenes, freezes game time around the continue
/// offer and walks the end of a run. The controller created last registers itself as <see cref="instance"/>.
/// </summary>
public sealed class UIController : Component
{
    public Node? m_gameOverScreen;
    public Node? m_gamePausedScreen;
    public Node? m_continueScreen;
    public Node? m_homeScreen;
    public Node? m_inGameScreen;
    public Node? m_garageScreen;
    public Node? m_settingsScreen;
    public Node? m_creditsScreen;
    public Node? m_recapScreen;
    public Node? m_rewardScreen;
    public Node? m_gameoverInterScreen;
    public static UIController? instance;
    public Sprite?[] m_barDisplaySprites = new Sprite?[3];
    public static bool s_shouldProceedToGarage;
    public const float DELAY_GAMEOVER = 2f;
    private readonly List<CanvasGroup> m_flippingCanevas = new();
    private readonly WaitSeconds m_fadeWait = new(0.03f);

    protected override void OnCreated()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(Node);
        }

        instance = this;
        s_recordedScore = null;
        Time.TimeScale = 1f;
        if (m_inGameScreen != null)
        {
            var canvas = Runtime.FindWithTag(GameTags.IngameUICanvas)?.GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.Enabled = false;
            }
        }
    }

    protected override void OnFirstFrame()
    {
        if (s_shouldProceedToGarage)
        {
            ImmediateFlip(m_homeScreen, m_garageScreen);
        }

        s_shouldProceedToGarage = false;
    }

    // Scenes ------------------------------------------------------------------------------------------

    public void loadMainMenu() => LoadMainMenu(Runtime);

    /// <summary>The menu from a scene without a live controller of its own (the loading scene).</summary>
    public static void LoadMainMenu(Runtime runtime)
    {
        runtime.Scenes.Load(SceneNames.Menu);
        runtime.App.SleepMode = SleepMode.SystemSetting;
    }

    public void loadLoadingScreen()
    {
        LoadingSceneController.s_startPressedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        Runtime.Scenes.Load(SceneNames.Loading);
        Runtime.App.SleepMode = SleepMode.KeepAwake;
    }

    public void loadMainMenuAndProceedtoGarage()
    {
        loadMainMenu();
        s_shouldProceedToGarage = true;
    }

    public void restartGame() => Runtime.Scenes.Load(SceneNames.Loading);

    public void exitGame() => Runtime.App.Quit();

    // Menu screens ------------------------------------------------------------------------------------

    public void FlipHomeGarageScreen() => FadingFlip(m_homeScreen, m_garageScreen);

    public void FlipHomeSettingsScreen() => FadingFlip(m_homeScreen, m_settingsScreen);

    public void FlipSettingsCreditsScreen() => FadingFlip(m_settingsScreen, m_creditsScreen);

    public void ProceedToGarage() => ImmediateFlip(m_homeScreen, m_garageScreen);

    public void ShowLeaderBoards() => FrontendSeams.OpenLeaderBoard();

    /// <summary>Opens the social service's own achievements view over the menu.</summary>
    public void ShowAchievements() => FrontendSeams.ShowAchievementsView();

    /// <summary>Opens the social service's own leaderboard view over the menu.</summary>
    public void ShowLikeUI() => FrontendSeams.ShowLeaderboardView();

    // The run -----------------------------------------------------------------------------------------

    /// <summary>Starts the run: shows the in-run interface, starts the bus's countdown and tells the displays.</summary>
    public static void OnStartGame()
    {
        var runtime = Runtime.Current!;
        var root = runtime.FindWithTag(GameTags.IngameUICanvas);
        var canvas = root?.GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.Enabled = true;
        }

        BusController.s_instance?.StartMoving();
        runtime.Log.Info("Run started");
        root?.BroadcastMessage(MessageNames.OnGameStart);
    }

    public void displayGamepause()
    {
        Show(m_gamePausedScreen, true);
        Show(m_inGameScreen, false);
        Time.TimeScale = 0f;
        HandleEngineSoundOnInterruption(true);
        Runtime.App.SleepMode = SleepMode.SystemSetting;
        GameMusicSequencer.Pause();
    }

    /// <summary>The pause screen is up.</summary>
    public bool IsPaused => m_gamePausedScreen is { ActiveSelf: true };

    public void resumePause()
    {
        Time.TimeScale = 1f;
        Show(m_inGameScreen, true);
        Show(m_gamePausedScreen, false);
        HandleEngineSoundOnInterruption(false);
        Runtime.App.SleepMode = SleepMode.KeepAwake;
        GameMusicSequencer.UnPause();
    }

    /// <summary>Shows the offer and stops game time; a second call while it is open changes nothing.</summary>
    public void DisplayContinue()
    {
        Show(m_continueScreen, true);
        Show(m_inGameScreen, false);
        Time.TimeScale = 0f;
        Runtime.App.SleepMode = SleepMode.SystemSetting;
    }

    public void DiscardContinue()
    {
        Time.TimeScale = 1f;
        Show(m_inGameScreen, true);
        Show(m_continueScreen, false);
        Runtime.App.SleepMode = SleepMode.KeepAwake;
    }

    public void DisplayGameOverInter() => Schedule(nameof(DisplayGameOverInterDelayed), DELAY_GAMEOVER);

    private void DisplayGameOverInterDelayed()
    {
        FadingFlip(m_gameoverInterScreen, m_inGameScreen);
        s_recordedScore = GameState.GetScore();
        GameState.OnGameOver();
    }

    /// <summary>
    /// The distance the run was recorded with. The dead bus rolls on after the record is taken, so the live
    /// distance grows a little more; the end-of-run screens show this one, the one the record compares.
    /// </summary>
    public static float RunScore => s_recordedScore ?? GameState.GetScore();

    internal static float? s_recordedScore;

    public void DisplayGameOver() => FadingFlip(m_gameoverInterScreen, m_gameOverScreen);

    /// <summary>
    /// The continue button of the recap and reward screens: recap and reward alternate, one reward per level
    /// gained in the run, until the recap has no step left; then the game-over screen.
    /// </summary>
    public void HandleRecapRewardScreenContinue()
    {
        var recapShown = m_recapScreen != null && m_recapScreen.ActiveInHierarchy;
        var rewardShown = m_rewardScreen != null && m_rewardScreen.ActiveInHierarchy;
        if (FrontendSeams.RecapHasNoStepsLeft())
        {
            m_gameoverInterScreen?.SetActive(false);
            m_recapScreen?.SetActive(false);
            m_rewardScreen?.SetActive(false);
            instance?.DisplayGameOver();
        }
        else if (recapShown && !rewardShown && m_rewardScreen != null)
        {
            m_recapScreen!.SetActive(false);
            var level = FrontendSeams.TakeNextLevelGained();
            if (level >= 0)
            {
                FrontendSeams.ApplyLevelReward(level, m_rewardScreen!);
            }

            m_rewardScreen!.SetActive(true);
            SoundPlayer.PlaySound("fiesta");
        }
        else if (!recapShown && rewardShown && m_recapScreen != null)
        {
            m_recapScreen.SetActive(true);
            m_rewardScreen!.SetActive(false);
            FrontendSeams.ShowNextRecapPair();
        }
    }

    /// <summary>The dead bus has stopped: its engine falls silent.</summary>
    public void GameOverBusStopped() => HandleEngineSoundOnInterruption(true);

    private void GameOverBusStopped(bool _) => GameOverBusStopped();

    public void FlipPanel(Node _panel) => FadingFlip(_panel);

    private void HandleEngineSoundOnInterruption(bool _keepPlaying)
    {
        var source = Runtime.FindWithTag(GameTags.Player)?.GetComponent<AudioSource>();
        if (source != null)
        {
            source.Mute = _keepPlaying;
        }
    }

    public static void AllowScreenDimming(bool _allow)
    {
        if (Runtime.Current is { } runtime)
        {
            runtime.App.SleepMode = _allow ? SleepMode.SystemSetting : SleepMode.KeepAwake;
        }
    }

    // Flips -------------------------------------------------------------------------------------------

    /// <summary>Shows each hidden screen (alpha 0) and hides each shown one, at once, whatever the time scale.</summary>
    private static void ImmediateFlip(params Node?[] nodes)
    {
        foreach (var node in nodes)
        {
            if (node?.GetComponent<CanvasGroup>() is { } group)
            {
                Show(node, group.Alpha == 0f);
            }
        }
    }

    /// <summary>Shows or hides a screen at once, whatever the time scale.</summary>
    private static void Show(Node? node, bool show)
    {
        var group = node?.GetComponent<CanvasGroup>();
        if (node == null || group == null)
        {
            return;
        }

        node.SetActive(show);
        group.Alpha = show ? 1f : 0f;
        group.TakesTouches = show;
        if (show)
        {
            node.Runtime.Log.Info("Screen shown: " + node.Name);
        }
    }

    /// <summary>Fades each screen in or out; a screen whose fade still runs stops the rest of the list.</summary>
    private void FadingFlip(params Node?[] nodes)
    {
        foreach (var node in nodes)
        {
            if (node == null)
            {
                continue;
            }

            var group = node.GetComponent<CanvasGroup>();
            if (group == null)
            {
                node.SetActive(!node.ActiveSelf);
                continue;
            }

            if (m_flippingCanevas.Contains(group))
            {
                return;
            }

            group.TakesTouches = false;
            StartRoutine(FadeCanvas(group, 0.1f));
            m_flippingCanevas.Add(group);
        }
    }

    private IEnumerator FadeCanvas(CanvasGroup canvas, float stepPerFrame)
    {
        var fadeIn = canvas.Alpha == 0f;
        var targetAlpha = fadeIn ? 1f : 0f;
        var direction = fadeIn ? 1f : -1f;
        if (fadeIn)
        {
            canvas.Node.SetActive(true);
        }

        while (canvas.Alpha * direction < targetAlpha)
        {
            canvas.Alpha += direction * stepPerFrame;
            yield return m_fadeWait;
        }

        canvas.Alpha = targetAlpha;
        canvas.TakesTouches = !canvas.TakesTouches;
        if (!fadeIn)
        {
            canvas.Node.SetActive(false);
        }
        else
        {
            Runtime.Log.Info("Screen shown: " + canvas.Node.Name);
        }

        m_flippingCanevas.Remove(canvas);
    }
}
