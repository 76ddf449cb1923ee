/*
 * Drives the game frame by frame from boot to menu, from the garage into a run, and back again,
 * checking which scenes are loaded and what the start-up calls did. Launch brings up a first
 * scene, Host steps the frames, and clicks go to interface nodes by path. WatchStartup replaces
 * the static hooks in FrontendSeams so that their calls land in m_calls in order. It has to be
 * installed before the step that brings up the menu. The daily race tests differ in that they also
 * wait in real time for a network exchange.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>How the game comes up: boot, menu, the start-up sequence, and the way from the garage into a run.</summary>
public class FrontendStartupTests : MenuTestBase
{
    /// <summary>
    /// Filled by the hooks and cleared by a test between phases, so that a later check sees only
    /// the new calls.
    /// </summary>
    private readonly List<string> m_calls = new();

    /// <summary>Records the start-up calls that go through the seams, and what the direct ones left behind.</summary>
    private void WatchStartup(bool rewardDue = false)
    {
        FrontendSeams.OnInitSettings = () => m_calls.Add("settings");
        FrontendSeams.OnInitLeaderboards = () => m_calls.Add("leaderboards");
        FrontendSeams.OnInitVideoAd = () => m_calls.Add("video ad");
        // The label records whether the texts were ready at the moment of the call, so a wrong
        // order shows up as a different string in the list.
        FrontendSeams.OnInitLevels = () => m_calls.Add(Localization.s_initDone ? "levels after texts" : "levels before texts");
        FrontendSeams.OnHasDailyReward = () =>
        {
            m_calls.Add(CarRapide.s_skins.Count == 12 ? "daily reward after skins" : "daily reward before skins");
            return rewardDue;
        };
        FrontendSeams.OnCreateLeaderboardComponents = () => m_calls.Add("leaderboard components");
        FrontendSeams.OnAuthenticate = () => m_calls.Add("sign-in");
    }

    /// <summary>
    /// The calls must match in order and number. The two "after" entries also require the texts and
    /// all 12 skins to be ready by then.
    /// </summary>
    private static readonly string[] s_startup =
    [
        "settings", "leaderboards", "video ad", "levels after texts", "daily reward after skins",
        "leaderboard components", "sign-in",
    ];

    [Fact]
    public void The_boot_scene_records_the_launch_and_gives_way_to_the_menu_at_once()
    {
        Launch();
        Assert.Equal([SceneNames.Boot], LoadedScenes);
        // One frame for each stage: the first records the launch, the second swaps Boot for Menu,
        // the third shows the home screen.
        Host.Step();
        var boot = Assert.Single(Analytics.Events, e => e.Name == "OnBoot");
        Assert.Equal(["OS", "GameVersion"], boot.Values.Keys);
        Assert.Equal(Runtime.App.Platform, boot.Values["OS"]);
        Assert.Equal(Runtime.App.Version, boot.Values["GameVersion"]);

        Host.Step();
        Assert.Equal([SceneNames.Menu], LoadedScenes);
        Host.Step();
        Assert.True(Shown("HomeScreen"));
        // Checked again once the menu is up, since the event must not be sent a second time by the
        // scene change.
        Assert.Single(Analytics.Events, e => e.Name == "OnBoot");
        Assert.NotNull(UIController.instance);
        Assert.Null(UIController.instance!.m_inGameScreen);
    }

    [Fact]
    public void The_start_up_sequence_runs_in_order_each_time_the_menu_comes_up()
    {
        Launch();
        WatchStartup();
        Host.Step(3);
        Assert.Equal(s_startup, m_calls);

        // Into a run and back to the menu: the whole sequence again.
        m_calls.Clear();
        // Loading a run must not trigger the sequence, hence the empty list before the way back to
        // the menu.
        UIController.instance!.loadLoadingScreen();
        Host.Step(3);
        Assert.Empty(m_calls);
        UIController.instance!.loadMainMenu();
        Host.Step(3);
        Assert.Equal(s_startup, m_calls);
    }

    [Fact]
    public void Coming_back_to_the_foreground_checks_the_daily_reward_again_and_opens_its_layer_when_one_is_due()
    {
        Launch();
        var due = false;
        WatchStartup();
        // Replaces the hook WatchStartup has just set, so it must come after that call. The lambda
        // reads the local variable due, which lets the test change the answer later without a new
        // hook.
        FrontendSeams.OnHasDailyReward = () =>
        {
            m_calls.Add("daily reward");
            return due;
        };
        Host.Step(3);
        var layer = Get("DailyRewardLayer");
        Assert.False(layer.ActiveSelf);

        m_calls.Clear();
        // Going to the background asks nothing. The check comes only with the return, and due is
        // changed in between.
        Runtime.SetApplicationPaused(true);
        Assert.Empty(m_calls);
        due = true;
        Runtime.SetApplicationPaused(false);
        Assert.Equal(["daily reward"], m_calls);
        Assert.True(layer.ActiveSelf);

        // An open layer is never closed from here.
        due = false;
        Runtime.SetApplicationPaused(true);
        Runtime.SetApplicationPaused(false);
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void Start_in_the_garage_replaces_the_menu_by_the_loading_scene_which_offers_play_once_the_road_is_ready()
    {
        LaunchToHome();
        UIController.instance!.FlipHomeGarageScreen();
        Settle();
        Click("GarageScreen/Start");
        // Loading is already the first scene and Menu is gone right after the click. The game's
        // own scenes are added beside Loading in the frames that follow.
        Assert.Equal(SceneNames.Loading, LoadedScenes.First());
        Assert.DoesNotContain(SceneNames.Menu, LoadedScenes);
        Assert.Equal(SleepMode.KeepAwake, Runtime.App.SleepMode);

        var loading = Runtime.FindObjectOfType<LoadingSceneController>()!;
        var play = Get("Loading/Play");
        var bar = Get("Loading/Progress");
        Assert.True(Host.StepUntil(() => LoadedScenes.Contains(SceneNames.InGameUI), 10));
        Assert.Equal([SceneNames.Loading, SceneNames.Game, SceneNames.InGameUI], LoadedScenes);

        // Both scenes are built before the road has laid its chunks: no play button until it has.
        Assert.True(Host.StepUntil(() => loading.LoadingComplete, 600));
        Assert.True(loading.GameReady);
        Assert.True(play.ActiveSelf);
        Assert.False(bar.ActiveSelf);
        // The run is fully built but held back: its canvas stays disabled and the bus stands still
        // until Play is pressed.
        var canvas = Runtime.FindWithTag(GameTags.IngameUICanvas)!.GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);
        Assert.False(BusController.s_instance!.m_isMoving);

        Click("Loading/Play");
        Host.Step();
        Assert.True(canvas.Enabled);
        Assert.False(loading.IsAlive());
        Assert.Equal([SceneNames.Loading, SceneNames.Game, SceneNames.InGameUI], LoadedScenes);
        // The bus does not have to move in the frame after Play; it is given 3.2 s to set off.
        Host.StepSeconds(3.2f);
        Assert.True(BusController.s_instance!.m_isMoving);
    }

    [Fact]
    public void The_play_button_waits_for_the_road_even_when_both_scenes_are_loaded()
    {
        Launch(SceneNames.Loading);
        LoadingSceneController.s_autoPlay = false;
        var loading = Runtime.FindObjectOfType<LoadingSceneController>()!;
        Assert.True(Host.StepUntil(() => Runtime.FindObjectOfType<RoadGenerator>() != null, 10));
        // A road that has not reported its first chunks yet.
        Runtime.FindObjectOfType<RoadGenerator>()!.Enabled = false;
        Assert.False(loading.GameReady);
        Host.Step(30);
        // Both scene loads are done, so the road's missing report is the one thing still holding
        // the button back.
        Assert.True(loading.m_sceneAsyncOperation!.IsDone && loading.m_gameUIAsyncOperation!.IsDone);
        Assert.False(loading.LoadingComplete);
        Assert.False(Get("Loading/Play").ActiveSelf);
        // Makes the road's report by hand, as the disabled generator does not. The button follows
        // within one frame.
        loading.OnGameReady();
        Host.Step();
        Assert.True(Get("Loading/Play").ActiveSelf);
    }

    [Fact]
    public void A_classic_run_never_asks_the_network_time()
    {
        Launch(SceneNames.Loading);
        Host.Step(3);
        // Both flags false means that the exchange neither failed nor succeeded, so none was
        // completed.
        Assert.False(DailyRace.s_hasFailed);
        Assert.False(DailyRace.s_hasServerTime);
        Assert.Contains(SceneNames.Game, LoadedScenes);
    }

    [Fact]
    public void A_daily_race_without_network_time_asks_again_on_yes_and_leaves_for_the_menu_on_the_back_key()
    {
        int closedPort;
        // Binding to port 0 lets the system pick a free port. Closing the socket again leaves a
        // loopback port with no listener, so the time request fails without touching a real
        // network.
        using (var closed = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0)))
        {
            closedPort = ((System.Net.IPEndPoint)closed.Client.LocalEndPoint!).Port;
        }

        Services.Use(Services.Current with { Settings = new Mirovel.Game.Platform.GameSettings { NtpHost = "127.0.0.1", NtpPort = closedPort } });
        Launch(SceneNames.Loading, Mode.DailyRace);
        // Also false while no panel exists yet.
        bool Asking() => ModalPanel.modalPanel is { IsOpen: true };
        // Frames run much faster than real time here, while the exchange takes real time. Sleeping
        // 1 ms per frame gives it at least about 5 s before the test gives up.
        Assert.True(Host.StepUntil(() => { System.Threading.Thread.Sleep(1); return Asking(); }, 5000), "no question after the failure");
        Assert.DoesNotContain(SceneNames.Game, LoadedScenes);

        // Yes asks the server again; with the network still down the question comes back.
        Click("ModalPanel/Box/Yes");
        Assert.True(Host.StepUntil(() => { System.Threading.Thread.Sleep(1); return Asking(); }, 5000), "no question after the second failure");

        PressBack();
        Host.Step();
        Assert.Equal([SceneNames.Menu], LoadedScenes);
        Assert.DoesNotContain(SceneNames.Game, LoadedScenes);
    }

    [Fact]
    public void The_game_over_screens_garage_button_opens_the_garage_as_soon_as_the_menu_is_up()
    {
        Launch(SceneNames.Loading);
        PlayRunToItsEnd();
        UIController.instance!.loadMainMenuAndProceedtoGarage();
        // The request is kept in a static so that it outlives the change of scene. The menu clears
        // it when it opens the garage, so a later visit starts at the home screen.
        Assert.True(UIController.s_shouldProceedToGarage);
        Host.Step(2);
        Assert.Equal([SceneNames.Menu], LoadedScenes);
        Assert.False(UIController.s_shouldProceedToGarage);
        Assert.True(Shown("GarageScreen"));
        Assert.False(Find("HomeScreen")!.ActiveSelf);
        // The counterpart of KeepAwake, which is set on the way into a run: back in the menu the
        // device may sleep again.
        Assert.Equal(SleepMode.SystemSetting, Runtime.App.SleepMode);
    }
}
