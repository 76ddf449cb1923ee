/*
 * Plays a headless game until the continue offer opens, then answers it with simulated keys or
 * gamepad buttons. The nested Run class plays up to that point in its constructor, so a test
 * starts with the offer on screen. The tests press buttons, read the name of the highlighted
 * widget and step time, then check bus life, coins and whether the run goes on. A continue costs
 * 1,000 coins or a clip watched to the end; without either, the offer runs out.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// The continue offer of a real run, answered from the keyboard and the gamepad through the engine's menu
/// navigation, as a player at a desktop answers it.
/// </summary>
public class ContinueScreenTests
{
    private sealed class Run
    {
        private readonly HeadlessRun m_run;
        private int m_frame;

        public Run(int coins)
        {
            var store = new MemoryPreferenceStore();
            // The coins are stored before the run is built, because the run receives this store
            // among its services.
            store.SetInt("coins", coins);
            m_run = new HeadlessRun(Mode.Classic, engineSeed: 7, services: new GameServices { Store = store, Analytics = new MemoryAnalytics() });
            // A slow sideways sine, one cycle in about 314 calls. Driven by a call count and not
            // by a clock, it gives the same input in each test.
            m_run.Host.InputScript = input => input.Acceleration = new Vector3(0.4f * MathF.Sin(m_frame++ * 0.02f), 0f, 0f);
            Assert.True(m_run.Host.StepUntil(() => Offer is { IsActiveAndEnabled: true }, 60 * 60 * 30), "the continue offer never opened");
        }

        public Runtime Runtime => m_run.Runtime;

        /// <summary>
        /// Looked up again at each read, so it follows the scene as the offer opens and closes, and
        /// may be null.
        /// </summary>
        public ContinueController? Offer => Runtime.FindObjectOfType<ContinueController>();

        public string? Highlighted => Runtime.Ui.Navigation.Current?.Node.Name;

        public void Press(Key key) => m_run.Host.Press(key);

        public void Press(GamepadButton button) => m_run.Host.Press(button);

        public void StepSeconds(float seconds) => m_run.Host.StepSeconds(seconds);

        public MemoryAnalytics Analytics => (MemoryAnalytics)m_run.Services.Analytics;

        public RewardedClip? Clip => Runtime.FindObjectOfType<RewardedClip>();

        /// <summary>
        /// The pattern holds for a missing offer as well as an inactive one. Life and time scale
        /// are tested too, since an offer that merely ran out also closes, but with life at 0.
        /// </summary>
        public bool Continued => Offer is not { IsActiveAndEnabled: true } && GameState.GetBusLife() > 0 && Runtime.Time.TimeScale == 1f;
    }

    [Fact]
    public void Down_then_Enter_pays_the_coins_and_the_run_goes_on()
    {
        var run = new Run(coins: 1500);

        run.Press(Key.Down);
        Assert.Equal("CoinButton", run.Highlighted);
        run.Press(Key.Enter);

        Assert.True(run.Continued);
        // 1,500 less the price of 1,000.
        Assert.Equal(500, PlayerProfile.GetCoins());
    }

    [Fact]
    public void The_gamepad_reaches_the_video_button_to_the_right_and_a_watched_video_continues_for_free()
    {
        var run = new Run(coins: 1500);

        run.Press(GamepadButton.DpadDown);
        run.Press(GamepadButton.DpadRight);
        Assert.Equal("VideoButton", run.Highlighted);
        run.Press(GamepadButton.South);
        run.StepSeconds(ClipVideoService.CLIP_SECONDS + 0.5f);

        Assert.True(run.Continued);
        Assert.Equal(1500, PlayerProfile.GetCoins());
    }

    [Fact]
    public void Without_enough_coins_the_highlight_skips_the_coin_button()
    {
        // One coin short of the price.
        var run = new Run(coins: 999);

        run.Press(Key.Down);
        Assert.Equal("VideoButton", run.Highlighted);
        run.Press(Key.Left);
        Assert.Equal("VideoButton", run.Highlighted);
    }

    [Fact]
    public void Left_and_right_alone_leave_the_offer_to_run_out()
    {
        var run = new Run(coins: 1500);

        // Sideways keys set no highlight while nothing has one yet, so Enter has no button to
        // press, and the 3.5 seconds outlast the offer's countdown.
        run.Press(Key.Left);
        run.Press(Key.Right);
        run.Press(Key.Enter);
        run.StepSeconds(3.5f);

        Assert.Null(run.Highlighted);
        Assert.False(run.Offer is { IsActiveAndEnabled: true });
        Assert.Equal(0, GameState.GetBusLife());
        Assert.Equal(1500, PlayerProfile.GetCoins());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_clip_watched_to_the_end_continues_and_closed_early_gives_nothing(bool watchToTheEnd)
    {
        var run = new Run(coins: 0);
        run.Press(Key.Down);
        Assert.Equal("VideoButton", run.Highlighted);
        run.Press(Key.Enter);

        var clip = run.Clip;
        Assert.NotNull(clip);
        Assert.NotEmpty(clip!.Cards);
        Assert.Equal("15", clip.m_countdownRef!.Value);
        // The clip pauses the main audio while it plays; the end of the test checks that it
        // resumes by either route.
        Assert.Equal(AudioSourceState.Paused, SoundPlayer.s_mainAudioSource!.State);
        run.StepSeconds(5f);
        Assert.Equal("10", clip.m_countdownRef.Value);
        Assert.Equal(0, GameState.GetBusLife()); // nothing given while it plays

        if (watchToTheEnd)
        {
            // With the 5 seconds above this makes 15.5, half a second past the clip's countdown of
            // 15.
            run.StepSeconds(10.5f);
        }
        else
        {
            run.Press(Key.Tab); // the close button is the only widget the clip leaves reachable
            Assert.Equal("Close", run.Highlighted);
            run.Press(Key.Enter);
        }

        Assert.Null(run.Clip);
        Assert.Equal(watchToTheEnd, run.Continued);
        Assert.Equal(new object[] { "Continue" }, run.Analytics.Events.Where(e => e.Name == "VideoAdStarted").Select(e => e.Values["reason"]));
        // Closing early is reported under the same event as finishing, told apart by the finished
        // value.
        var completed = Assert.Single(run.Analytics.Events, e => e.Name == "VideoAdCompleted");
        Assert.Equal(watchToTheEnd, completed.Values["finished"]);
        Assert.True(SoundPlayer.s_mainAudioSource!.IsPlaying);
        if (!watchToTheEnd)
        {
            // The offer's countdown starts again, then the run ends without a continue.
            Assert.True(run.Offer is { IsActiveAndEnabled: true });
            run.StepSeconds(3.5f);
            Assert.Equal(0, GameState.GetBusLife());
            Assert.False(run.Offer is { IsActiveAndEnabled: true });
        }
    }
}
