namespace Mirovel.Game;

/// <summary>
/// Connects the run's rules to the parts that carry them out: passengers, the continue manager, the bus, the
/// screen flow, the music and achievements. Called whenever the statics are put back to their launch values,
/// so the game always runs wired; a test that wants to watch one call replaces that hook afterwards.
/// </summary>
public static class RunWiring
{
    public static void Install()
    {
        RunHooks.OnResetPassengerCount = BusPassengers.ResetPassengerCount;
        RunHooks.OnGetPassengersDropped = BusPassengers.GetPassengersDropped;
        RunHooks.OnGetPassengersPickedUp = BusPassengers.GetPassengersPickedUp;
        RunHooks.OnHasContinue = () => ContinueManager.GetInstance().CanContinue();
        RunHooks.OnConsumeContinue = () => ContinueManager.s_hasContinue = false;
        RunHooks.OnIsBusDead = () => BusController.s_instance?.IsDead() ?? false;
        RunHooks.OnSetBusDead = () => BusController.s_instance?.SetDead();
        RunHooks.OnUpdateBusSmoke = () => BusController.s_instance?.UpdateSmokeEmiter();
        RunHooks.OnSetBusRecovering = () => BusController.s_instance?.SetRecovering();
        RunHooks.OnDisplayContinue = () => UIController.instance?.DisplayContinue();
        RunHooks.OnDisplayGameOverInter = () => UIController.instance?.DisplayGameOverInter();
        RunHooks.OnDiscardContinue = () => UIController.instance?.DiscardContinue();
        RunHooks.OnMusicGameOver = GameMusicSequencer.OnGameOver;
        RunHooks.OnMusicResumeContinue = GameMusicSequencer.ResumeContinue;
        RunHooks.OnAddProgression = (km, fromCheat) => ProgressionController.AddProgression(km, fromCheat);
        RunHooks.OnAddPassengersDropped = ProgressionController.AddPassengersDropped;
        RunHooks.OnAddCoinsCollected = ProgressionController.AddCoinsCollected;
        RunHooks.OnReportAchievement = Achievements.ReportAchievement;
        RunHooks.OnInitLetters = LetterController.Init;
        GameSeams.OnUpdateAllUpgradePanels = UpgradePanelDisplayController.UpdateAllPanels;
        GameSeams.OnRefreshGarageView = garagecontroller.RefreshView;
    }
}
