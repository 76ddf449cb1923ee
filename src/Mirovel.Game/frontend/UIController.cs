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

    public const string MenuScene = SceneNames.Menu;
    public const string LoadingScene = SceneNames.Loading;

    /// <summary>The scene the restart button loads; the loading scene once it exists, the run scene until then.</summary>
    public static string s_restartScene = LoadingScene;

    protected override void OnCreated()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(Node);
        }

        instance = this;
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

    public void loadMainMenu()
    {
        Runtime.Scenes.Load(MenuScene);
        Runtime.App.SleepMode = SleepMode.SystemSetting;
    }

    public void loadLoadingScreen()
    {
        Runtime.Scenes.Load(LoadingScene);
        Runtime.App.SleepMode = SleepMode.KeepAwake;
    }

    public void restartGame() => Runtime.Scenes.Load(s_restartScene);

    public void exitGame() => Runtime.App.Quit();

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
        root?.BroadcastMessage(MessageNames.OnGameStart);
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
        GameState.OnGameOver();
    }

    public void DisplayGameOver() => FadingFlip(m_gameoverInterScreen, m_gameOverScreen);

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

        m_flippingCanevas.Remove(canvas);
    }
}
