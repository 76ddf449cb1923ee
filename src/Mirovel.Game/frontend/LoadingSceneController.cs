using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Prepares a run: in the daily race it first waits for network time (retry with Enter after a failure),
/// then seeds the shared random source, loads "Game" and "InGameUI" on top of itself, and starts the run as
/// soon as both are built and the road has laid its first chunks.
/// </summary>
public sealed class LoadingSceneController : Component
{
    public Slider? m_progressSliderRef;
    public Text? m_messageRef;
    internal bool m_waitForTimeSync = true;
    internal bool m_loadingStarted;
    internal bool m_gameReady;
    internal bool m_loadingComplete;
    internal SceneLoad? m_sceneAsyncOperation;
    internal SceneLoad? m_gameUIAsyncOperation;
    private bool m_failedShown;

    /// <summary>Headless runs of a given day set the network time themselves; the loading scene then asks nobody.</summary>
    internal static bool s_keepKnownServerTime;

    public bool GameReady => m_gameReady;

    protected override void OnFirstFrame()
    {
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
            SetMessage("LOADING");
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

        if (!m_loadingComplete && m_sceneAsyncOperation!.Progress == 1f && m_gameUIAsyncOperation!.Progress == 1f && m_gameReady)
        {
            m_loadingComplete = true;
            Runtime.Log.Info("Loading complete !");
            GotoGame();
            return;
        }

        if (m_progressSliderRef != null && m_sceneAsyncOperation != null && m_gameUIAsyncOperation != null)
        {
            m_progressSliderRef.Value = (m_sceneAsyncOperation.Progress + m_gameUIAsyncOperation.Progress) * 0.5f;
        }
    }

    /// <summary>The network time could not be had: say so; Enter asks again, Escape leaves the game.</summary>
    private void OnLoadingFailed()
    {
        if (!m_failedShown)
        {
            m_failedShown = true;
            SetMessage("TIME_SYNC_FAILED");
            if (m_messageRef != null)
            {
                // Which keys do what: the screen waits for one of them.
                m_messageRef.Value += "\n" + Localization.GetString("TIME_SYNC_KEYS");
            }
        }

        if (Input.GetKeyDown(Key.Enter) || (Input.TouchCount == 1 && Input.GetTouch(0).Phase == TouchPhase.Ended))
        {
            m_failedShown = false;
            SetMessage("LOADING");
            DailyRace.SyncServerTime();
        }
        else if (Input.BackKeyDown)
        {
            Runtime.App.Quit();
        }
    }

    private void SetMessage(string key)
    {
        if (m_messageRef != null)
        {
            m_messageRef.Value = Localization.GetString(key);
        }
    }

    public void GotoGame()
    {
        UIController.OnStartGame();
        Destroy(Node);
    }
}
