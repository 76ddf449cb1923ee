using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Prepares a run: in the daily race it first waits for network time (asking whether to try again after a
/// failure), then seeds the shared random source, loads "Game" and "InGameUI" on top of itself, and offers
/// the play button once both are built, the road has laid its first chunks and no font is being cached.
/// </summary>
public sealed class LoadingSceneController : ToggleObject
{
    public Button? m_playButtonRef;
    public Slider? m_progressSliderRef;
    public Text? m_messageRef;
    internal bool m_waitForTimeSync = true;
    internal bool m_loadingStarted;
    internal bool m_gameReady;
    internal bool m_loadingComplete;
    internal SceneLoad? m_sceneAsyncOperation;
    internal SceneLoad? m_gameUIAsyncOperation;

    /// <summary>Headless runs of a given day set the network time themselves; the loading scene then asks nobody.</summary>
    internal static bool s_keepKnownServerTime;

    /// <summary>When the garage's start was pressed (a stopwatch time stamp), to say how long the play button took; 0 when unknown.</summary>
    internal static long s_startPressedAt;

    /// <summary>Developer and test option: press play as soon as it is offered.</summary>
    public static bool s_autoPlay;

    public bool GameReady => m_gameReady;

    public bool LoadingComplete => m_loadingComplete;

    protected override void OnFirstFrame()
    {
        ModalPanel.Instance();
        m_playButtonRef?.OnClick.AddListener(GotoGame);
        if (GameState.s_gameMode == Mode.DailyRace)
        {
            if (!(s_keepKnownServerTime && DailyRace.s_hasServerTime))
            {
                DailyRace.SyncServerTime();
            }
        }
        else
        {
            m_waitForTimeSync = false;
        }

        GameMusicSequencer.NoGameOver();
        if (m_progressSliderRef != null)
        {
            m_progressSliderRef.Value = 0f;
        }
    }

    /// <summary>The road has laid its first chunks.</summary>
    public void OnGameReady() => m_gameReady = true;

    protected override void OnFrame()
    {
        if (m_waitForTimeSync)
        {
            if (DailyRace.HasFailed())
            {
                OnLoadingFailed();
                return;
            }

            if (!DailyRace.HasServerSeed())
            {
                return;
            }

            m_waitForTimeSync = false;
        }

        if (!m_loadingStarted)
        {
            DailyRace.SetDailySeed();
            m_sceneAsyncOperation = Runtime.Scenes.LoadAdditive(SceneNames.Game);
            m_gameUIAsyncOperation = Runtime.Scenes.LoadAdditive(SceneNames.InGameUI);
            m_loadingStarted = true;
            Runtime.Resources.LoadAll<object>("textures/ingame");
            Runtime.Resources.LoadAll<object>("sfx");
            return;
        }

        if (!m_loadingComplete && m_sceneAsyncOperation!.Progress == 1f && m_gameUIAsyncOperation!.Progress == 1f && m_gameReady && !FontPreCache.IsLoading)
        {
            OnLoadingDone();
            m_loadingComplete = true;
            Runtime.Log.Info("Loading complete !");
            if (s_startPressedAt != 0)
            {
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(s_startPressedAt).TotalMilliseconds;
                Runtime.Log.Info($"Play offered {ms.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} ms after the start was pressed");
                s_startPressedAt = 0;
            }
            if (s_autoPlay)
            {
                GotoGame();
            }

            return;
        }

        if (!m_loadingComplete && m_progressSliderRef != null && m_sceneAsyncOperation != null && m_gameUIAsyncOperation != null)
        {
            m_progressSliderRef.Value = (m_sceneAsyncOperation.Progress + m_gameUIAsyncOperation.Progress) * 0.5f;
        }
    }

    public void OnLoadingDone()
    {
        // The run's messages find their answerers looked up already (on a worker thread, while the player looks
        // at the play button): the first bus stop or letter would otherwise do it, and allocate, mid-run.
        Runtime.Scenes.GetAllScenes(m_scenes);
        var roots = new List<Node>();
        foreach (var scene in m_scenes)
        {
            roots.AddRange(scene.Roots);
        }

        m_scenes.Clear();
        _ = Messages.Prepare(roots, MessageNames.All);
        // The play button takes the place of the bar and of the loading message.
        m_messageRef?.Node.SetActive(false);
        m_progressSliderRef?.Node.SetActive(false);
        m_playButtonRef?.Node.SetActive(true);
    }

    /// <summary>
    /// Asks whether to try the network time again (yes) or go back to the menu (no, or the back key); asked
    /// again every frame while the failure lasts. Enter also tries again, as the question says.
    /// </summary>
    public void OnLoadingFailed()
    {
        ModalPanel.Instance()?.Choice(
            Localization.GetString("TIME_SYNC_FAILED") + "\n" + Localization.GetString("TIME_SYNC_KEYS"),
            DailyRace.SyncServerTime,
            GotoMainMenu);
        if (Input.GetKeyDown(Key.Enter) && Runtime.Ui.Navigation.Current == null)
        {
            ModalPanel.Instance()?.m_yesButton?.OnClick.Invoke();
        }
    }

    private readonly List<Scene> m_scenes = new();

    public void GotoGame()
    {
        UIController.OnStartGame();
        Destroy(Node);
    }

    public void GotoMainMenu()
    {
        Destroy(Node);
        UIController.LoadMainMenu(Runtime);
    }
}
