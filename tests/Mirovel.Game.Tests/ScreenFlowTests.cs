/*
 * Drives the real menu and Game scenes through key presses, clicks and direct UIController calls,
 * then checks which screens show, the time scale and the sleep mode. Each test launches its
 * starting scene first, and the run tests wait until the bus moves before they act. Screens fade
 * on game time, so a test settles before it expects a faded screen to be fully shown or switched
 * off. Pausing is checked without settling, because it must take effect at once.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The screen flow: fades, pause and time scale, the back key, and the walk from the end of a run to the menu.</summary>
public class ScreenFlowTests : MenuTestBase
{
    private CanvasGroup Group(string path) => Get(path).GetComponent<CanvasGroup>()!;

    [Fact]
    public void A_fade_takes_ten_steps_of_three_hundredths_of_game_time_and_a_second_flip_of_a_fading_screen_is_dropped_whole()
    {
        LaunchToHome();
        var ui = UIController.instance!;
        ui.FlipHomeGarageScreen();
        Host.Step();
        // One of the ten steps takes alpha from 1 to 0.9, so this range accepts exactly one step.
        Assert.InRange(Group("HomeScreen").Alpha, 0.85f, 0.95f);
        Assert.False(Group("HomeScreen").TakesTouches);

        // Home is still fading: the request is dropped, garage half included.
        var garageAlpha = Group("GarageScreen").Alpha;
        ui.FlipHomeGarageScreen();
        Host.Step();
        // Had the garage half of the second flip been taken, the garage would be fading out again
        // instead of rising.
        Assert.True(Group("GarageScreen").Alpha > garageAlpha);

        // Ten steps of 0.03 s make 0.3 s, so 0.4 s covers the whole fade.
        Settle(0.4f);
        Assert.False(Find("HomeScreen")!.ActiveSelf);
        Assert.Equal(0f, Group("HomeScreen").Alpha);
        Assert.True(Shown("GarageScreen"));
        Assert.True(Group("GarageScreen").TakesTouches);
    }

    [Fact]
    public void A_fade_stands_still_while_game_time_is_stopped_and_ends_after()
    {
        LaunchToHome();
        UIController.instance!.FlipHomeGarageScreen();
        Host.Step(3);
        Runtime.Time.TimeScale = 0f;
        var alpha = Group("GarageScreen").Alpha;
        // A second is over three times the length of a whole fade, so an unchanged alpha shows
        // that the fade follows game time and not the frames that pass.
        Host.StepSeconds(1f);
        Assert.Equal(alpha, Group("GarageScreen").Alpha);
        Runtime.Time.TimeScale = 1f;
        Settle();
        Assert.True(Shown("GarageScreen"));
    }

    [Fact]
    public void Escape_pauses_the_run_at_once_and_again_resumes_it_with_the_engine_sound_and_the_screen_sleep()
    {
        Launch(SceneNames.Loading);
        // The bus instance is null until the Game scene has built it, and the pattern counts null
        // as not moving yet. Pausing is tried only once the run is really under way.
        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true }, 600));
        var engine = Runtime.FindWithTag(GameTags.Player)!.GetComponent<AudioSource>()!;

        PressBack();
        Assert.Equal(0f, Runtime.Time.TimeScale);
        Assert.True(Shown("PausedScreen"));
        Assert.False(Find("InGameScreen")!.ActiveSelf);
        Assert.True(engine.Mute);
        Assert.Equal(SleepMode.SystemSetting, Runtime.App.SleepMode);
        // The position is kept to check both halves: it must be exactly the same after a paused
        // second, and greater soon after the run resumes.
        var z = BusController.s_instance!.Node.Position.Z;
        Host.StepSeconds(1f);
        Assert.Equal(z, BusController.s_instance.Node.Position.Z);

        PressBack();
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.True(Shown("InGameScreen"));
        Assert.False(Find("PausedScreen")!.ActiveSelf);
        Assert.False(engine.Mute);
        Assert.Equal(SleepMode.KeepAwake, Runtime.App.SleepMode);
        Host.Step(10);
        Assert.True(BusController.s_instance.Node.Position.Z > z);
    }

    [Fact]
    public void The_back_key_on_the_home_screen_asks_before_quitting()
    {
        LaunchToHome();
        PressBack();
        var box = ModalPanel.modalPanel!;
        Assert.True(box.IsOpen);
        Assert.Equal("Quit the game?", box.m_message!.Value);
        Assert.False(Runtime.App.QuitRequested);

        // Back again answers no; the home screen's own back button is under the box and does not act.
        PressBack();
        Assert.False(box.IsOpen);
        Assert.False(Runtime.App.QuitRequested);

        // The box was closed by the last press, so it has to be opened again before Yes can be
        // clicked.
        PressBack();
        Click("ModalPanel/Box/Yes");
        Assert.True(Runtime.App.QuitRequested);
    }

    [Theory]
    [InlineData("GarageScreen")]
    [InlineData("StatsScreen")]
    [InlineData("CreditsScreen")]
    [InlineData("ModeSelectionScreen")]
    public void The_back_key_closes_a_menu_screen_and_brings_the_home_screen_back(string screen)
    {
        LaunchToHome();
        // A flip toggles a panel: the first call closes the home screen that is open after the
        // launch, the second opens the screen under test.
        UIController.instance!.FlipPanel(Get("HomeScreen"));
        UIController.instance!.FlipPanel(Get(screen));
        Settle();
        Assert.True(Shown(screen));
        PressBack();
        Settle();
        Assert.True(Shown("HomeScreen"));
        Assert.False(Find(screen)!.ActiveSelf);
        // The same back press must not also reach the returning home screen, which would ask about
        // quitting.
        Assert.False(ModalPanel.modalPanel is { IsOpen: true });
    }

    [Fact]
    public void The_end_of_a_run_waits_two_seconds_of_game_time_then_records_it_and_the_recap_leads_to_the_game_over_screen()
    {
        Launch(SceneNames.Loading);
        // Set by hand so that the final check can tell whether the way from death to the game over
        // screen leaves another sleep mode behind.
        Runtime.App.SleepMode = SleepMode.KeepAwake;
        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true }, 600));
        var ui = UIController.instance!;
        // Must be off before the life is taken. The death then schedules the game over display
        // directly, where the continue offer would stop game time and hold it back.
        ContinueManager.s_hasContinue = false;
        // Taking the maximum kills the bus in one call, whatever life it has left.
        GameState.DecreaseBusLife(GameState.s_busMaxLife);
        Assert.True(ui.IsScheduled("DisplayGameOverInterDelayed"));

        // The checks at 1.9 s and 2.1 s bracket the two-second delay: nothing is recorded or shown
        // at the first, and both have happened by the second.
        Host.StepSeconds(1.9f);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "GameOver");
        Assert.False(Find("GameOverInterScreen")!.ActiveSelf);
        Host.StepSeconds(0.2f);
        Assert.Single(Analytics.Events, e => e.Name == "GameOver");
        Assert.True(Find("GameOverInterScreen")!.ActiveSelf);
        Settle();
        Assert.True(Shown("GameOverInterScreen"));
        Assert.False(Find("InGameScreen")!.ActiveSelf);

        var levels = ProgressionController.m_levelsAchieved.Count;
        var coins = PlayerProfile.GetCoins();
        var presses = 0;
        // The limit keeps a stuck recap from looping forever. Twenty presses are enough for nine
        // levels, which take 2 * 9 + 1 = 19; a run without a new level takes one.
        while (!Find("GameOverScreen")!.ActiveSelf && presses < 20)
        {
            var rewardWasShown = Find("RewardScreen")!.ActiveSelf;
            PressWithKeys("GameOverInterScreen/Continue");
            presses++;
            // Only a press that turns the reward screen on is checked for the sound, hence the
            // look at the screen before pressing.
            if (!rewardWasShown && Find("RewardScreen")!.ActiveSelf)
            {
                Assert.Contains("fiesta", Runtime.Audio.History);
            }
        }

        // One press for the recap of each level and one for its reward, then one to leave.
        Assert.Equal(2 * levels + 1, presses);
        // Equal is accepted, since a run may reach no level and so earn no reward.
        Assert.True(coins <= PlayerProfile.GetCoins());
        Settle();
        Assert.True(Shown("GameOverScreen"));
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Equal(SleepMode.KeepAwake, Runtime.App.SleepMode);
    }

    [Fact]
    public void The_game_over_screen_shows_the_distance_the_run_was_recorded_with_though_the_dead_bus_rolls_on()
    {
        Launch(SceneNames.Loading);
        PlayRunToItsEnd();
        Assert.True(Host.StepUntil(() => Shown("GameOverInterScreen"), 600));
        for (var i = 0; i < 12 && !Find("GameOverScreen")!.ActiveSelf; i++)
        {
            Click("GameOverInterScreen/Continue");
        }

        Settle();
        // The stored high score stands for this run's distance because the run set a new record,
        // which the last assertion confirms. The bus position would not do, as it goes on changing
        // after death.
        var recorded = PlayerProfile.GetHighScore(Mode.Classic);
        // The screen formats with the current culture, so the decimal mark may be a comma; a fixed
        // culture here would fail on such machines.
        var shown = recorded.ToString("F2", System.Globalization.CultureInfo.CurrentCulture) + " Km";
        Assert.Equal(shown, Get("GameOverScreen/Score").GetComponent<Text>()!.Value);
        Assert.Equal(shown, Get("RoadBar/RunMarker/Score").GetComponent<Text>()!.Value);
        Assert.True(Get("GameOverScreen/NewRecord").GetComponent<Text>()!.Enabled);
    }

    [Theory]
    [InlineData(false, SleepMode.KeepAwake)]
    [InlineData(true, SleepMode.SystemSetting)]
    public void Restart_leaves_the_screen_sleep_as_it_was_when_pressed(bool fromPause, SleepMode expected)
    {
        Launch(SceneNames.Loading);
        Runtime.App.SleepMode = SleepMode.KeepAwake;
        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true }, 600));
        if (fromPause)
        {
            // Pausing hands the sleep mode back to the system, and restarting from there keeps it
            // so. That is why this case expects SystemSetting.
            PressBack();
        }

        // The moving flag alone could be met by the old bus, so the wait below also asks for a
        // different instance.
        var first = BusController.s_instance;
        Click(fromPause ? "PausedScreen/Restart" : "InGameScreen/Pause");
        // The other case pauses, resumes and then calls the restart directly, since the Restart
        // button belongs to the paused screen. Resuming has put KeepAwake back by then.
        if (!fromPause)
        {
            Click("PausedScreen/Resume");
            UIController.instance!.restartGame();
        }

        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true } bus && bus != first, 600));
        Assert.Equal(expected, Runtime.App.SleepMode);
        Assert.Equal(1f, Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_pause_screens_exit_returns_to_the_menu_with_the_devices_own_screen_sleep()
    {
        Launch(SceneNames.Loading);
        Assert.True(Host.StepUntil(() => BusController.s_instance is { m_isMoving: true }, 600));
        PressBack();
        PressWithKeys("PausedScreen/Exit");
        Host.Step(3);
        // Only the menu may remain loaded; a Game scene left beside it would show up in this list.
        Assert.Equal([SceneNames.Menu], LoadedScenes);
        Assert.True(Shown("HomeScreen"));
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Equal(SleepMode.SystemSetting, Runtime.App.SleepMode);
    }
}
