/*
 * Fills the static delegate fields through which the subsystems call each other, so that a caller
 * needs to know only the hook table. Install empties the tables, then six private methods assign
 * the delegates, one group of answering subsystems at a time. GameStatics.ResetAll calls it last,
 * when the controller instances have been set to null and in-memory services are in use. Hooks
 * that need a live object or a service are therefore lambdas that look it up when called, while
 * the rest are bound straight to static methods.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The one place where the subsystems' hooks are connected, grouped by the subsystem that answers them.
/// Runs whenever the statics are put back to their launch values (<see cref="GameStatics.ResetAll"/>), so
/// the game always runs wired; a test that wants to watch one call replaces that hook afterwards.
/// A hook nobody answers yet carries <see cref="PendingHookAttribute"/> where it is declared.
/// </summary>
public static class GameWiring
{
    public static void Install()
    {
        // Has to come first: it nulls the hook fields found by reflection, so a hook assigned
        // earlier would be lost. It also removes a delegate that a test left in a hook not
        // assigned below. The six calls after it set different hooks, so their order among
        // themselves does not matter.
        HookTables.ClearAll();
        WireRun();
        WireBus();
        WireFrontend();
        WireAudio();
        WireProgression();
        WireOnline();
    }

    /// <summary>Passengers and the continue offer (run/).</summary>
    private static void WireRun()
    {
        RunHooks.OnResetPassengerCount = BusPassengers.ResetPassengerCount;
        RunHooks.OnGetPassengersDropped = BusPassengers.GetPassengersDropped;
        RunHooks.OnGetPassengersPickedUp = BusPassengers.GetPassengersPickedUp;
        RunHooks.OnHasContinue = () => ContinueManager.GetInstance().CanContinue();
        // Consuming only lowers the static flag; the ContinueManager instance is not touched.
        RunHooks.OnConsumeContinue = () => ContinueManager.s_hasContinue = false;
    }

    /// <summary>The bus and the bonus letters (bus/).</summary>
    private static void WireBus()
    {
        // The instance is null from the reset until a bus sets it. The conditional call then
        // yields null, which becomes false: no bus counts as not dead. The three hooks below do
        // nothing in that case.
        RunHooks.OnIsBusDead = () => BusController.s_instance?.IsDead() ?? false;
        RunHooks.OnSetBusDead = () => BusController.s_instance?.SetDead();
        RunHooks.OnUpdateBusSmoke = () => BusController.s_instance?.UpdateSmokeEmiter();
        RunHooks.OnSetBusRecovering = () => BusController.s_instance?.SetRecovering();
        RunHooks.OnInitLetters = LetterController.Init;
        BusPresentation.OnCameraTravellingInProgress = () => CameraController.s_instance?.OnCountDownStart();
        BusPresentation.OnCameraShake = on => CameraController.s_instance?.SetShake(on);
        BusPresentation.OnOilSplash = () => OilSplashControl.m_instance?.DisplaySplashOnScreen();
    }

    /// <summary>The screen flow (frontend/).</summary>
    private static void WireFrontend()
    {
        RunHooks.OnDisplayContinue = () => UIController.instance?.DisplayContinue();
        RunHooks.OnDisplayGameOverInter = () => UIController.instance?.DisplayGameOverInter();
        RunHooks.OnDiscardContinue = () => UIController.instance?.DiscardContinue();
        FrontendSeams.OnInitVideoAd = VideoAd.Init;
        // Returns null when the level unlocks no mode, so callers must handle that; otherwise the
        // name and icon are packed at the moment of the call.
        LevelRewards.s_modeUnlockedAt = level => GameModeController.GetUnlockedMode(level) is { } mode
            ? new LevelRewards.UnlockedMode(mode.m_modeName, GameModeController.IconOf(mode))
            : null;
    }

    /// <summary>The music and the stored volumes (audio/).</summary>
    private static void WireAudio()
    {
        RunHooks.OnMusicGameOver = GameMusicSequencer.OnGameOver;
        RunHooks.OnMusicResumeContinue = GameMusicSequencer.ResumeContinue;
        FrontendSeams.OnInitSettings = SettingsController.Init;
        SettingsHooks.OnVolumeStored = AudioSettings.Init;
    }

    /// <summary>The lifetime progression (progression/).</summary>
    private static void WireProgression()
    {
        RunHooks.OnAddProgression = (km, fromCheat) => ProgressionController.AddProgression(km, fromCheat);
        RunHooks.OnAddPassengersDropped = ProgressionController.AddPassengersDropped;
        RunHooks.OnAddCoinsCollected = ProgressionController.AddCoinsCollected;
        FrontendSeams.OnGetCurrentLevel = ProgressionController.GetCurrentLevel;
        FrontendSeams.OnInitLevels = ProgressionController.InitLevels;
        FrontendSeams.OnHasDailyReward = DailyReward.HasReward;
        FrontendSeams.OnTakeNextLevelGained = ProgressionController.TakeNextLevelAchieved;
        // True when no controller is alive, otherwise the value of its HideDisplayRewardRecap. The
        // || stops at the first true, so that member is read only on a live controller.
        FrontendSeams.OnRecapHasNoStepsLeft = () =>
            !RestrictedProgressionSliderController.m_instance.IsAlive() || RestrictedProgressionSliderController.m_instance!.HideDisplayRewardRecap;
        FrontendSeams.OnShowNextRecapPair = () => RestrictedProgressionSliderController.m_instance?.ApplyProgressToDisplay();
        // The search includes inactive nodes, so a reward controller that is still switched off
        // under the screen is found too.
        FrontendSeams.OnApplyLevelReward = (level, screen) =>
            LevelRewards.Apply(level, screen.GetComponentInChildren<RewardScreenController>(includeInactive: true));
        GameSeams.OnUpdateAllUpgradePanels = UpgradePanelDisplayController.UpdateAllPanels;
        GameSeams.OnRefreshGarageView = garagecontroller.RefreshView;
    }

    /// <summary>Achievements and leaderboards (online/).</summary>
    private static void WireOnline()
    {
        RunHooks.OnReportAchievement = Achievements.ReportAchievement;
        GameSeams.OnReportScore = CloudScoreSync.ReportScore;
        GameSeams.OnRunEnded = CloudScoreSync.RecordRun;
        FrontendSeams.OnInitLeaderboards = LBGeneric.Init;
        FrontendSeams.OnCreateLeaderboardComponents = LBManager.InitLeaderBoards;
        FrontendSeams.OnRefreshLeaderBoards = LBManager.RefreshLeaderBoards;
        FrontendSeams.OnOpenLeaderBoard = LBManager.OpenLeaderBoard;
        FrontendSeams.OnAuthenticate = Authentication.Authenticate;
        FrontendSeams.OnShowLeaderboardView = SocialViewHost.OpenLeaderboards;
        FrontendSeams.OnShowAchievementsView = SocialViewHost.OpenAchievements;
        FrontendSeams.OnGetChallengerScores = LBManager.GetChallengerScores;
        // Services.Social must be read at call time: MirovelGame.Install puts the host's services
        // in place only after this wiring has run, so an id captured here would come from the
        // in-memory ones.
        FrontendSeams.OnGetLocalUserId = () => Services.Social.LocalUserId;
    }
}
