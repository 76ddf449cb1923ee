/*
 * Exercises the passenger counters that bus stops change, and the offer that lets a player go on
 * after losing all life. The passenger tests call BusPassengers directly or bring a bus to a stop,
 * then read the static counters, the audio history or recorded messages. The continue tests build
 * a small UI tree and a bus with MakeRun, empty the life with LoseAllLife, and then step the host
 * to let the countdown or the video run. MakeRun must come first, because it fills the fields that
 * the later steps read.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public class PassengerTests : RunTestBase
{
    /// <summary>
    /// The draws vary, so 600 rounds check the bounds and must also reach the exact maxima. With 7
    /// on board at most 6 get off; that leaves 1 on board and 15 free seats, so at most 14 get on,
    /// which is 15 - 7 + 6. That top value needs the largest drop and the largest pickup in the
    /// same round.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(16)]
    public void A_stop_never_lets_everybody_off_nor_fills_the_last_free_seat(int onBoard)
    {
        MakeBus(moving: false);
        var stop = new Node(Runtime, "Stop");
        var controller = stop.AddComponent<BusStopController>();
        var bus = BusController.s_instance!.Node.GetComponent<Collider>()!;
        var offs = new HashSet<int>();
        var ons = new HashSet<int>();
        for (var i = 0; i < 600; i++)
        {
            // Every round goes back to onBoard, because the trigger changes the count and both
            // bounds below are computed from onBoard.
            BusPassengers.ResetPassengerCount();
            BusPassengers.AddPassenger(onBoard);
            InvokeTrigger(controller, bus);
            var off = BusPassengers.GetLastPassengerDropped();
            var on = BusPassengers.GetLastPassengerPickedup();
            offs.Add(off);
            ons.Add(on);
            Assert.True(onBoard == 0 || off < onBoard, $"{off} of {onBoard} got off");
            // Zero is let through separately: with 16 on board and nobody off there are 0 free
            // seats, and 0 < 0 would fail.
            Assert.True(on == 0 || on < 16 - (onBoard - off), $"{on} got on with {16 - (onBoard - off)} free seats");
        }

        Assert.Equal(Math.Max(0, onBoard - 1), offs.Max());
        Assert.Equal(15 - onBoard + Math.Max(0, onBoard - 1), ons.Max());
        Assert.Contains("flute1", Runtime.Audio.History);
    }

    [Fact]
    public void A_bus_stop_and_its_sign_answer_the_bus_only_not_a_horn_wave_passing_through()
    {
        var bus = MakeBus(moving: false);
        BusPassengers.AddPassenger(8);
        // The stop lies 12 units ahead of a standing bus, so in the first half only the horn wave
        // can travel to it.
        var stop = new Node(Runtime, "StopLayout") { LocalPosition = new Vector3(0f, 0f, 12f) };
        RunPrefabs.BusStop(stop);
        bus.ActivatePowerUp(BusController.PowerUp.Klaxon);
        Host.StepSeconds(1.5f);
        Assert.Equal(8, BusPassengers.GetPassengerCount());
        // The 8 picked up are those added by hand above, so the wave has added nobody and dropped
        // nobody.
        Assert.Equal((0, 8), (BusPassengers.GetPassengersDropped(), BusPassengers.GetPassengersPickedUp()));
        Assert.DoesNotContain("flute1", Runtime.Audio.History);
        Assert.DoesNotContain("apprenti_ting", Runtime.Audio.History);

        // The same stop must now answer the moving bus, which proves that the silence before was
        // not caused by a stop unable to react at all.
        bus.m_isMoving = true;
        Host.StepSeconds(6f);
        Assert.Contains("flute1", Runtime.Audio.History);
        Assert.Contains("apprenti_ting", Runtime.Audio.History);
    }

    /// <summary>
    /// OnTriggerEnter is not public, so it is found by name through reflection. The compiler does
    /// not check that string: after a rename GetMethod returns null and the call throws. An
    /// exception inside the handler arrives wrapped in a TargetInvocationException.
    /// </summary>
    private static void InvokeTrigger(Component target, Collider other) =>
        target.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(target, [other]);

    /// <summary>
    /// The bus holds 16. After 10, adding 20 finds only 6 seats, and the last pickup is recorded as
    /// 6, not 20. Dropping 30 from 16 likewise records 16 and leaves 0.
    /// </summary>
    [Fact]
    public void Counters_clamp_and_record_what_really_moved()
    {
        BusPassengers.AddPassenger(10);
        BusPassengers.AddPassenger(20);
        Assert.Equal(16, BusPassengers.GetPassengerCount());
        Assert.Equal(6, BusPassengers.GetLastPassengerPickedup());
        BusPassengers.DropPassenger(30);
        Assert.Equal(0, BusPassengers.GetPassengerCount());
        Assert.Equal(16, BusPassengers.GetLastPassengerDropped());
    }

    /// <summary>
    /// Six full loads make 96 dropped and 3 more make 99, which is not yet enough; the next single
    /// passenger makes 100 and reports the achievement once. Loading 16 before the last drops
    /// matters, since a drop counts only passengers really on board.
    /// </summary>
    [Fact]
    public void The_stop_that_brings_the_run_past_99_dropped_reports_people_person()
    {
        for (var i = 0; i < 6; i++)
        {
            BusPassengers.AddPassenger(16);
            BusPassengers.DropPassenger(16);
        }

        BusPassengers.AddPassenger(16);
        BusPassengers.DropPassenger(3);
        Assert.Equal(99, BusPassengers.GetPassengersDropped());
        Assert.DoesNotContain("people_person", Achieved);
        BusPassengers.DropPassenger(1);
        Assert.Single(Achieved, "people_person");
    }

    /// <summary>
    /// Each dropped passenger is worth 10 coins in the total: 12 * 10 plus the one collected coin
    /// gives 121.
    /// </summary>
    [Fact]
    public void Twelve_passengers_dropped_add_120_coins_to_the_run()
    {
        BusPassengers.AddPassenger(12);
        BusPassengers.DropPassenger(12);
        GameState.AddCoinCollected();
        Assert.Equal(121, GameState.GetTotalCoins());
    }

    /// <summary>
    /// The recorder sits on a node with the PassengerPanel tag. Comparing the whole list means that
    /// one refresh sends a single UpdateData and no other message.
    /// </summary>
    [Fact]
    public void A_stop_tells_the_passenger_panel()
    {
        var panel = new Node(Runtime, "Panel") { Tag = GameTags.PassengerPanel };
        var recorder = panel.AddComponent<MessageRecorder>();
        BusPassengers.UpdatePassengerUI();
        Assert.Equal(new[] { "UpdateData" }, recorder.Heard);
    }
}

public class ContinueTests : RunTestBase
{
    /// <summary>
    /// MakeRun assigns these four fields; they hold null until it has been called.
    /// </summary>
    private ContinueController m_offer = null!;
    private Node m_inGame = null!;
    private Node m_continueScreen = null!;
    private ClipVideoService m_video = null!;

    /// <summary>
    /// Gives the profile the coins, builds the screens with the offer on the continue screen, and
    /// returns the bus made last. The coins are added to the stored balance, so they decide whether
    /// the coin button can be paid for.
    /// </summary>
    private BusController MakeRun(int coins)
    {
        PlayerProfile.AddCoins(coins);
        // A clip of one second lets a test finish it with a 1.2 s step or interrupt it at 0.5 s.
        m_video = new ClipVideoService { ClipSeconds = 1f };
        Services.Use(Services.Current with { Video = m_video });
        var root = new Node(Runtime, "InGameUI") { Tag = GameTags.IngameUICanvas };
        // The tree stays inactive until UIController holds both screens, so it is never active
        // with a reference still missing.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        m_inGame = new Node(Runtime, "InGame", root);
        m_inGame.AddComponent(new CanvasGroup { Alpha = 1f });
        m_continueScreen = new Node(Runtime, "Continue", root);
        m_continueScreen.SetActive(false);
        m_continueScreen.AddComponent(new CanvasGroup { Alpha = 0f });
        var coinButton = new Node(Runtime, "Coins", m_continueScreen).AddComponent<Button>();
        var videoButton = new Node(Runtime, "Video", m_continueScreen).AddComponent<Button>();
        var slider = new Node(Runtime, "Slider", m_continueScreen).AddComponent<Slider>();
        var ad = videoButton.Node.AddComponent(new VideoAd { m_launchAddButtonRef = videoButton });
        m_offer = m_continueScreen.AddComponent(new ContinueController
        {
            m_continueCoinsButtonRef = coinButton,
            m_cooldownSlider = slider,
            m_adProvider = ad,
        });
        root.AddComponent(new UIController { m_inGameScreen = m_inGame, m_continueScreen = m_continueScreen });
        root.SetActive(true);
        return MakeBus();
    }

    /// <summary>
    /// Hits the bus until the game is over, ten times at most. The limit keeps the loop finite
    /// while hits are ignored, as just after a continue; it then returns with life left and without
    /// failing.
    /// </summary>
    private void LoseAllLife(BusController bus)
    {
        for (var i = 0; i < 10 && !GameState.IsGameOver(); i++)
        {
            bus.OnHitObstacle(10);
        }
    }

    /// <summary>
    /// The two steps bracket the limit: alive after 2.9 s, dead after 3.1 s. The time scale is 0
    /// meanwhile, so a countdown based on game time would never finish.
    /// </summary>
    [Fact]
    public void Doing_nothing_for_three_seconds_of_real_time_ends_the_run_while_game_time_stands_still()
    {
        var bus = MakeRun(0);
        LoseAllLife(bus);
        Assert.True(m_continueScreen.ActiveSelf);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        var gameTime = Runtime.Time.GameTime;
        var z = bus.Node.Position.Z;
        Host.StepSeconds(2.9f);
        Assert.False(bus.IsDead());
        Assert.Equal(gameTime, Runtime.Time.GameTime);
        Assert.Equal(z, bus.Node.Position.Z);
        Assert.True(m_offer.m_cooldownSlider!.Value < 0.2f);
        Host.StepSeconds(0.2f);
        Assert.True(bus.IsDead());
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.False(m_continueScreen.ActiveSelf);
        Assert.True(m_inGame.ActiveSelf);
        Assert.True(UIController.instance!.IsScheduled("DisplayGameOverInterDelayed"));
    }

    /// <summary>
    /// The price is 1000, so this balance is the smallest that can pay, and it ends at 0.
    /// </summary>
    [Fact]
    public void With_exactly_1000_coins_the_coin_button_continues_and_leaves_nothing()
    {
        var bus = MakeRun(1000);
        LoseAllLife(bus);
        Host.Step();
        Assert.True(m_offer.m_continueCoinsButtonRef!.Interactable);
        m_offer.OnContinueCoins();
        Assert.Equal(0, PlayerProfile.GetCoins());
        Assert.Equal(40, GameState.s_busLife);
        Assert.Equal(BusController.BusStatus.Recovering, bus.Status);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        // Four seconds is longer than the countdown, so a countdown left running after the
        // purchase would have killed the bus here.
        Host.StepSeconds(4f);
        Assert.False(bus.IsDead());
    }

    /// <summary>
    /// The handler is called directly, past the disabled button, so it has to check the balance
    /// itself: 999 coins stay 999 and the life stays 0.
    /// </summary>
    [Fact]
    public void Without_1000_coins_the_coin_button_is_unusable_and_pressing_it_anyway_gives_nothing()
    {
        var bus = MakeRun(999);
        LoseAllLife(bus);
        Host.Step();
        Assert.False(m_offer.m_continueCoinsButtonRef!.Interactable);
        m_offer.OnContinueCoins();
        Assert.Equal(999, PlayerProfile.GetCoins());
        Assert.Equal(0, GameState.s_busLife);
    }

    [Fact]
    public void A_finished_video_continues_the_run_and_the_second_loss_goes_straight_to_game_over()
    {
        var bus = MakeRun(0);
        LoseAllLife(bus);
        m_offer.OnContinueAd();
        m_offer.m_adProvider!.PlayRewardedAd();
        Host.StepSeconds(1.2f);
        Assert.Equal(40, GameState.s_busLife);
        Assert.False(bus.IsDead());

        // Hits in the three seconds after a continue do nothing.
        bus.OnHitObstacle(10);
        Assert.Equal(40, GameState.s_busLife);
        // The protection has to run out first, otherwise LoseAllLife would use up its ten hits
        // without effect.
        Host.StepSeconds(3.1f);
        LoseAllLife(bus);
        // No time is stepped after the second loss, so the bus must die at once, without a new
        // offer or countdown.
        Assert.True(bus.IsDead());
        Assert.False(m_continueScreen.ActiveSelf);
    }

    [Fact]
    public void A_video_not_watched_to_the_end_gives_the_countdown_back()
    {
        var bus = MakeRun(0);
        LoseAllLife(bus);
        m_offer.OnContinueAd();
        m_offer.m_adProvider!.PlayRewardedAd();
        Host.StepSeconds(0.5f);
        // Showing is set here because only half of the one-second clip has played.
        m_video.Showing!.Close();
        Host.StepSeconds(3f);
        Assert.False(bus.IsDead()); // the countdown started again when the video was closed at 0.5 s
        Assert.True(m_continueScreen.ActiveSelf);
        Host.StepSeconds(1f);
        Assert.True(bus.IsDead());
    }
}
