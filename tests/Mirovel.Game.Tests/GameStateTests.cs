/*
 * Pins down the rules of a run: life and damage, the continue offer, what a mode permits, and the
 * booking of score, coins and achievements at game over. The constructor fills RunHooks with
 * lambdas that either append a line to m_calls or answer from a field. A test therefore sets
 * fields, calls the static GameState and compares the recorded list, order included. The base
 * constructor resets the statics before these hooks go in. Distance comes from a score computer in
 * the headless host, and results are read back from PlayerProfile and the in-memory analytics.
 */
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public class GameStateTests : GameTestBase
{
    /// <summary>
    /// Shared by all recording hooks, so one list shows the relative order of calls to different
    /// systems. Comparing the whole list also fails on an extra call.
    /// </summary>
    private readonly List<string> m_calls = new();
    /// <summary>
    /// The hook lambdas read these four fields at the moment they are called, so a test can change
    /// them halfway through. Left at their defaults they mean no passengers, no continue left and a
    /// living bus.
    /// </summary>
    private int m_passengersDropped;
    private int m_passengersPickedUp;
    private bool m_hasContinue;
    private bool m_busDead;

    public GameStateTests()
    {
        RunHooks.OnResetPassengerCount = () => m_calls.Add("ResetPassengerCount");
        RunHooks.OnGetPassengersDropped = () => m_passengersDropped;
        RunHooks.OnGetPassengersPickedUp = () => m_passengersPickedUp;
        RunHooks.OnHasContinue = () => m_hasContinue;
        RunHooks.OnConsumeContinue = () => m_calls.Add("ConsumeContinue");
        RunHooks.OnIsBusDead = () => m_busDead;
        RunHooks.OnSetBusDead = () => m_calls.Add("SetBusDead");
        RunHooks.OnUpdateBusSmoke = () => m_calls.Add("UpdateBusSmoke");
        RunHooks.OnSetBusRecovering = () => m_calls.Add("SetBusRecovering");
        RunHooks.OnDisplayContinue = () => m_calls.Add("DisplayContinue");
        RunHooks.OnDisplayGameOverInter = () => m_calls.Add("DisplayGameOverInter");
        RunHooks.OnDiscardContinue = () => m_calls.Add("DiscardContinue");
        RunHooks.OnMusicGameOver = () => m_calls.Add("MusicGameOver");
        RunHooks.OnMusicResumeContinue = () => m_calls.Add("MusicResumeContinue");
        RunHooks.OnAddProgression = (km, cheat) => m_calls.Add($"AddProgression {km} {cheat}");
        RunHooks.OnAddPassengersDropped = n => m_calls.Add($"AddPassengersDropped {n}");
        RunHooks.OnAddCoinsCollected = n => m_calls.Add($"AddCoinsCollected {n}");
        RunHooks.OnReportAchievement = key => m_calls.Add("Achievement " + key);
    }

    [Theory]
    [InlineData(0, 0, 40)] // CLASSIC, Resistance level 1
    [InlineData(0, 2, 50)] // CLASSIC, level 3
    [InlineData(0, 3, 55)] // CLASSIC, level 4
    [InlineData(4, 0, 60)] // SAINT-LOUIS starts at Resistance 5
    public void ResetGame_takes_the_life_from_the_selected_skins_resistance(int skinId, int upgradesBought, int expectedLife)
    {
        CarRapide.InitSkins();
        var skin = CarRapide.s_skins[skinId].m_name;
        // The store holds the number of upgrades bought, not the level. CLASSIC starts at level 1,
        // so 2 bought makes level 3 and a life of 50; each level adds 5.
        Services.Store.SetInt(PersistentGarage.GetUpgradeTypeKey(skin, PersistentGarage.UpgradeType.Resistance), upgradesBought);
        PlayerProfile.SetSkinId(skinId);

        GameState.ResetGame();

        Assert.Equal(expectedLife, GameState.GetBusMaxLife());
        Assert.Equal(expectedLife, GameState.GetBusLife());
    }

    [Fact]
    public void ResetGame_clears_the_run_but_keeps_the_mode()
    {
        GameState.SetGameMode(Mode.Turbo);
        GameState.AddCoinCollected();
        GameState.EnableMultiplier();
        // Any value below 40 will do here: it proves that the reset refills life instead of
        // leaving it alone.
        GameState.s_busLife = 3;

        GameState.ResetGame();

        Assert.Equal(0, GameState.GetCoinsCollected());
        Assert.False(GameState.isMultiplierEnabled());
        Assert.Equal(40, GameState.GetBusLife());
        Assert.Equal(Mode.Turbo, GameState.GetGameMode());
        Assert.Equal(["ResetPassengerCount"], m_calls);
    }

    /// <summary>
    /// Life is clamped at zero: 5 - 10 gives 0, not -5. In Hardcore the damage figure is ignored,
    /// so even a hit of 0 takes life from 40 to 0.
    /// </summary>
    [Theory]
    [InlineData(Mode.Classic, 40, 10, 30)]
    [InlineData(Mode.Classic, 5, 10, 0)] // never negative
    [InlineData(Mode.Turbo, 40, 40, 0)]
    [InlineData(Mode.Hardcore, 40, 1, 0)] // the first hit ends the bus whatever the damage
    [InlineData(Mode.Hardcore, 40, 0, 0)]
    public void DecreaseBusLife_lowers_life(Mode mode, int life, int damage, int expected)
    {
        GameState.SetGameMode(mode);
        GameState.s_busLife = life;

        GameState.DecreaseBusLife(damage);

        Assert.Equal(expected, GameState.GetBusLife());
        Assert.Equal(expected <= 0, GameState.IsGameOver());
    }

    [Fact]
    public void A_hit_that_leaves_life_does_not_open_anything()
    {
        // No ResetGame is needed first: the launch value of life is already 40, so 39 damage
        // leaves 1.
        GameState.DecreaseBusLife(39);

        Assert.Equal(1, GameState.GetBusLife());
        Assert.Empty(m_calls);
    }

    [Fact]
    public void Reaching_zero_with_a_continue_left_opens_the_offer_and_keeps_the_bus_alive()
    {
        m_hasContinue = true;

        GameState.DecreaseBusLife(100);

        // SetBusDead must be missing from this list: the death is held back until OnContinueResult
        // brings the player's answer.
        Assert.Equal(["DisplayContinue", "MusicGameOver"], m_calls);
    }

    [Fact]
    public void Reaching_zero_without_a_continue_kills_the_bus_and_starts_the_game_over()
    {
        m_hasContinue = false;

        GameState.DecreaseBusLife(100);

        // MusicGameOver is not expected at this point; in this branch it comes later, from
        // OnGameOver, as the booking test shows.
        Assert.Equal(["SetBusDead", "DisplayGameOverInter"], m_calls);
    }

    [Fact]
    public void A_dead_bus_takes_no_more_damage()
    {
        // The dead check has to come before the subtraction, otherwise life would drop to 30 and a
        // second death could be announced.
        m_busDead = true;

        GameState.DecreaseBusLife(10);

        Assert.Equal(40, GameState.GetBusLife());
        Assert.Empty(m_calls);
    }

    [Fact]
    public void A_successful_continue_refills_life_and_closes_the_offer_last()
    {
        // A maximum of 50 differs from the launch value of 40, so the refill is shown to use
        // s_busMaxLife and not a fixed number.
        GameState.s_busMaxLife = 50;
        GameState.s_busLife = 0;

        GameState.OnContinueResult(true);

        Assert.Equal(50, GameState.GetBusLife());
        Assert.Equal(["ConsumeContinue", "UpdateBusSmoke", "SetBusRecovering", "MusicResumeContinue", "DiscardContinue"], m_calls);
    }

    [Fact]
    public void A_refused_continue_kills_the_bus_and_closes_the_offer_last()
    {
        GameState.s_busLife = 0;

        GameState.OnContinueResult(false);

        Assert.Equal(0, GameState.GetBusLife());
        // A refusal follows the same path as running out of life without a continue, and only then
        // closes the offer.
        Assert.Equal(["SetBusDead", "DisplayGameOverInter", "DiscardContinue"], m_calls);
    }

    [Fact]
    public void RestoreBusLife_is_capped_at_the_maximum()
    {
        // 30 + 20 would be 50 and is cut to the maximum of 40; 10 + 20 stays below it and is kept
        // whole.
        GameState.s_busLife = 30;
        GameState.RestoreBusLife(20);
        Assert.Equal(40, GameState.GetBusLife());

        GameState.s_busLife = 10;
        GameState.RestoreBusLife(20);
        Assert.Equal(30, GameState.GetBusLife());
    }

    /// <summary>
    /// Only two modes restrict anything: Hardcore forbids both repairs and power-ups, Turbo forbids
    /// power-ups alone.
    /// </summary>
    [Theory]
    [InlineData(Mode.Classic, true, true)]
    [InlineData(Mode.Hardcore, false, false)]
    [InlineData(Mode.ByNight, true, true)]
    [InlineData(Mode.Turbo, true, false)]
    [InlineData(Mode.DailyRace, true, true)]
    [InlineData(Mode.Retro, true, true)]
    [InlineData(Mode.Pixel, true, true)]
    public void Mode_rules(Mode mode, bool canRepair, bool canUsePowerUps)
    {
        GameState.SetGameMode(mode);
        Assert.Equal(canRepair, GameState.CanRepair());
        Assert.Equal(canUsePowerUps, GameState.CanUsePowerUps());
    }

    [Fact]
    public void OnGameOver_books_the_run_in_order()
    {
        GameSeams.OnReportScore = (mode, km) => m_calls.Add($"HighScore {mode} {km}");
        GameSeams.OnUpdateAllUpgradePanels = () => m_calls.Add("CoinsAdded");
        // Swaps the analytics only and keeps the other services. The event then lands in m_calls,
        // where its place among the hook calls can be checked, instead of in Analytics.Events.
        Services.Use(Services.Current with { Analytics = new RecordingAnalytics(m_calls) });
        PlaceScoreComputer(1500f); // 5 km
        for (var i = 0; i < 7; i++)
        {
            GameState.AddCoinCollected();
        }

        m_passengersDropped = 2;
        m_passengersPickedUp = 4;

        GameState.OnGameOver();

        // The 27 coins are 7 collected plus 2 dropped passengers at 10 each. Five kilometres earns
        // both distance achievements, and the 4 passengers picked up rule out solitaire.
        Assert.Equal(
        [
            "HighScore Classic 5",
            "CoinsAdded",
            "AddProgression 5 False",
            "AddPassengersDropped 2",
            "AddCoinsCollected 27",
            "Achievement 2km",
            "Achievement 5km",
            "Analytics GameOver",
            "MusicGameOver",
        ], m_calls);
        Assert.Equal(5f, PlayerProfile.GetHighScore(Mode.Classic));
        Assert.Equal(27, PlayerProfile.GetCoins());
    }

    [Fact]
    public void Coins_and_fares_the_dead_bus_picks_up_after_the_run_is_booked_change_neither_the_screens_nor_the_next_run()
    {
        PlaceScoreComputer(0f);
        GameState.AddCoinCollected();
        m_passengersDropped = 1;
        GameState.OnGameOver();
        Assert.Equal(11, PlayerProfile.GetCoins());

        // The bus coasts on through a coin and a stop while the end screens are up.
        GameState.AddCoinCollected();
        m_passengersDropped = 2;
        // Booking freezes the total. Counted live it would now be 2 coins plus 2 fares of 10, so
        // 22 instead of the 11 already credited.
        Assert.Equal(11, GameState.GetTotalCoins());

        // The passenger count lives behind the hook, and the recording hook for its reset does not
        // touch this field, so the test clears it by hand before the new run.
        m_passengersDropped = 0;
        GameState.ResetGame();
        Assert.Equal(0, GameState.GetTotalCoins());
        GameState.AddCoinCollected();
        Assert.Equal(1, GameState.GetTotalCoins());
    }

    [Fact]
    public void The_multiplier_doubles_the_credited_coins_only_when_booked()
    {
        PlaceScoreComputer(0f);
        for (var i = 0; i < 37; i++)
        {
            GameState.AddCoinCollected();
        }

        m_passengersDropped = 3;
        GameState.EnableMultiplier();

        // 37 coins plus 3 fares of 10 make 67. The doubling to 134 reaches the profile, the
        // AddCoinsCollected hook and the analytics event, while GetTotalCoins keeps returning 67
        // after booking.
        Assert.Equal(67, GameState.GetTotalCoins());
        Assert.Equal(30, GameState.GetPassengerCoins());

        GameState.OnGameOver();

        Assert.Equal(134, PlayerProfile.GetCoins());
        Assert.Contains("AddCoinsCollected 134", m_calls);
        Assert.Equal(67, GameState.GetTotalCoins());
        var (name, values) = Assert.Single(Analytics.Events);
        Assert.Equal("GameOver", name);
        Assert.Equal(["gameMode", "score", "coinsCollected", "multiplier"], values.Keys);
        Assert.Equal("Classic", values["gameMode"]);
        // Event values are boxed objects, so the exact types are checked too; an int score or a
        // text flag would fail here.
        Assert.Equal(0f, Assert.IsType<float>(values["score"]));
        Assert.Equal(134, Assert.IsType<int>(values["coinsCollected"]));
        Assert.True(Assert.IsType<bool>(values["multiplier"]));
    }

    /// <summary>
    /// No passengers are dropped, so the coin total equals the coins collected. Thresholds are
    /// inclusive: 500 and 1000 coins, then 2, 5, 10 and 20 km. Solitaire needs 5 km with nobody
    /// picked up, and is reported last.
    /// </summary>
    [Theory]
    [InlineData(499, 0f, 1, "")]
    [InlineData(500, 0f, 1, "gold_rush")]
    [InlineData(999, 0f, 1, "gold_rush")]
    [InlineData(1000, 0f, 1, "gold_rush greedy")]
    [InlineData(0, 1500f, 0, "2km 5km solitaire")] // exactly 5.00 km, nobody picked up
    [InlineData(0, 1500f, 1, "2km 5km")]
    [InlineData(0, 599.99f, 0, "")] // 1.99 km
    [InlineData(0, 600f, 0, "2km")]
    [InlineData(1200, 6000f, 0, "gold_rush greedy 2km 5km 10km 20km solitaire")]
    public void Achievements_of_a_run(int coins, float distance, int pickedUp, string expected)
    {
        PlaceScoreComputer(distance);
        for (var i = 0; i < coins; i++)
        {
            GameState.AddCoinCollected();
        }

        m_passengersPickedUp = pickedUp;

        GameState.OnGameOver();

        // The prefix "Achievement " is 12 characters long, so the slice leaves the bare key.
        var reported = m_calls.Where(c => c.StartsWith("Achievement ", StringComparison.Ordinal)).Select(c => c[12..]);
        Assert.Equal(expected, string.Join(' ', reported));
    }

    [Fact]
    public void A_lower_score_keeps_the_record()
    {
        // The stored 9 km beats the 5 km of this run. The record stays, yet the analytics event is
        // still sent with the mode played.
        Services.Store.SetFloat(PlayerProfile.GetHighScoreKeyForMode(Mode.Hardcore), 9f);
        GameState.SetGameMode(Mode.Hardcore);
        PlaceScoreComputer(1500f);

        GameState.OnGameOver();

        Assert.Equal(9f, PlayerProfile.GetHighScore(Mode.Hardcore));
        Assert.Equal("Hardcore", Analytics.Events[0].Values["gameMode"]);
    }

    [Fact]
    public void Without_hooks_the_rules_still_run()
    {
        // Removes the hooks the constructor installed. The three calls then walk through death, a
        // granted continue and booking, which must work with nothing attached: life is back at 40
        // and fares count as 0.
        HookTables.ClearAll();
        GameState.DecreaseBusLife(100);
        GameState.OnContinueResult(true);
        GameState.OnGameOver();

        Assert.Equal(40, GameState.GetBusLife());
        Assert.Equal(0, GameState.GetPassengerCoins());
        Assert.Single(Analytics.Events);
    }

    private sealed class RecordingAnalytics(List<string> calls) : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object> values) => calls.Add("Analytics " + name);
    }
}
