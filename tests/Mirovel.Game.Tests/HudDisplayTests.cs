/*
 * Checks the texts, colours and positions the player sees during a run, on the home screen and on
 * the game over screen. Run tests go through LoadRunWithoutPlaying(), which stops at the play
 * button, so records and key bindings set before it are in place and the distance is still 0. They
 * then press Play, open a screen or call a display directly. Timed displays are checked by
 * stepping the host for a set time and reading the text or its alpha.
 */
using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The displays of the in-run interface and of the menu, in the scenes the game builds.</summary>
public class HudDisplayTests : MenuTestBase
{
    /// <summary>
    /// Formats in the current culture, as the expected messages must match the decimal separator
    /// the game shows on this machine.
    /// </summary>
    private static string F2(float km) => km.ToString("F2", CultureInfo.CurrentCulture);

    private Text TextAt(string path) => Get(path).GetComponent<Text>()!;

    /// <summary>A run's scenes with the play button not yet pressed: the bus stands, its distance is 0.</summary>
    private void LoadRunWithoutPlaying()
    {
        Launch(SceneNames.Loading);
        // Auto-play is switched off after the launch but before loading completes; otherwise the
        // run could start by itself and the bus would leave 0.
        LoadingSceneController.s_autoPlay = false;
        Assert.True(Host.StepUntil(() => Runtime.FindObjectOfType<LoadingSceneController>()!.LoadingComplete, 600));
    }

    [Theory]
    [InlineData(null, "SPACE")]
    [InlineData(Key.E, "E")]
    [InlineData(Key.Digit1, "1")]
    public void The_hint_under_the_power_up_slot_names_the_key_the_player_bound(Key? bound, string shown)
    {
        // A null case binds nothing and so shows the default key. Binding happens before the
        // scenes load, so the hint is built with the new key.
        if (bound is { } key)
        {
            Assert.Equal(KeyBindings.BindResult.Bound, KeyBindings.Bind(GameAction.PowerUp, key, out _));
        }

        LoadRunWithoutPlaying();
        Assert.Equal(shown, TextAt("InGameScreen/PowerUpHint").Value);
    }

    [Theory]
    [InlineData(3.5f, "3.50", "TO_HIGHSCORE")]
    [InlineData(0f, "0.00", "BEYOND_HIGHSCORE")]
    public void The_first_record_message_of_a_run_measures_the_distance_to_the_modes_record(float record, string figure, string key)
    {
        // The bus stands at 0 km, so a record of 3.5 is still 3.50 ahead, while a record of 0
        // leaves nothing to reach and gives the "beyond" text with 0.00.
        PlayerProfile.SetHighScore(Mode.Classic, record, true);
        LoadRunWithoutPlaying();
        Click("Loading/Play");
        var message = TextAt("InGameScreen/RecordMessage");
        Assert.Equal(figure.Replace(".", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator, StringComparison.Ordinal) + Localization.GetString(key), message.Value);
        Assert.True(message.Node.GetComponent<Canvas>()!.Enabled);

        // Shown for 1.2 s, faded out over 1.5 s, then hidden until the next one, 20 s after the first.
        Host.StepSeconds(1.1f);
        Assert.Equal(1f, message.Color.A);
        // This brings the total to 2.9 s, past the 2.7 s at which showing and fading end.
        Host.StepSeconds(1.8f);
        Assert.False(message.Node.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void With_a_nearby_player_on_the_leaderboard_the_messages_alternate_between_the_record_and_that_player()
    {
        PlayerProfile.SetHighScore(Mode.Classic, 2f, true);
        LoadRunWithoutPlaying();
        FrontendSeams.OnGetLocalUserId = () => "me";
        // Ada's score of 0 makes her the rival to reach; the entry with the local user's id is the
        // player's own and is not named in a message.
        FrontendSeams.OnGetChallengerScores = () => [new ChallengerEntry("me", 250, "Me"), new ChallengerEntry("ada", 0, "Ada")];
        var progress = Get("InGameScreen/RecordMessage").GetComponent<ProgressToRecord>()!;
        var message = TextAt("InGameScreen/RecordMessage");
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Called directly with no frames between, so the order of messages is tested apart
            // from their timing.
            progress.ShowProgress();
            shown.Add(message.Value);
        }

        // The run stands at 0 km, level with the rival at 0: that counts as not yet beaten.
        Assert.Equal(
        [
            F2(2f) + Localization.GetString("TO_HIGHSCORE"),
            F2(0f) + Localization.GetString("TO_CHALLENGER_HIGHSCORE") + "Ada",
            F2(2f) + Localization.GetString("TO_HIGHSCORE"),
        ], shown);

        // A board of one entry, or one whose player is unknown, gives the record message every time.
        FrontendSeams.OnGetChallengerScores = () => [new ChallengerEntry("ada", 100, null), new ChallengerEntry("me", 50, "Me")];
        // After record, rival, record, this fourth call would be the rival's turn, so getting the
        // record again shows that the rival was passed over.
        progress.ShowProgress();
        Assert.Equal(F2(2f) + Localization.GetString("TO_HIGHSCORE"), message.Value);
    }

    [Fact]
    public void The_countdown_shows_each_number_for_half_a_second_and_fades_it_over_four_tenths()
    {
        LoadRunWithoutPlaying();
        var digits = TextAt("InGameScreen/Countdown");
        var canvas = digits.Node.GetComponent<Canvas>()!;
        Assert.False(canvas.Enabled);
        Click("Loading/Play");
        Assert.True(Host.StepUntil(() => digits.Value == "3" && canvas.Enabled, 10));
        // Still within the half second in which the digit is solid.
        Host.StepSeconds(0.45f);
        Assert.Equal(1f, digits.Color.A);
        // About 0.65 s in, the digit is 0.15 s into its 0.4 s fade, so its alpha must lie strictly
        // between hidden and solid.
        Host.StepSeconds(0.2f);
        Assert.InRange(digits.Color.A, 0.05f, 0.95f);
        Host.StepSeconds(0.3f);
        Assert.True(Host.StepUntil(() => digits.Value == "2", 30));
        Assert.True(Host.StepUntil(() => digits.Value == "1", 80));
    }

    [Fact]
    public void The_countdown_digit_is_solid_with_a_dark_shadow_so_it_reads_over_a_bright_sky()
    {
        LoadRunWithoutPlaying();
        var digits = TextAt("InGameScreen/Countdown");
        Click("Loading/Play");
        Assert.True(Host.StepUntil(() => digits.Value == "3" && digits.Node.GetComponent<Canvas>()!.Enabled, 10));

        // Relative luminance with the Rec. 709 weights: white gives 1 and black 0, so a gap above
        // 0.5 means a clear contrast whatever the hues.
        static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        Assert.Equal(1f, digits.Color.A);
        Assert.True(digits.Shadow.A >= 0.6f, $"shadow alpha {digits.Shadow.A}");
        Assert.True(Luma(digits.Color) - Luma(digits.Shadow) > 0.5f, "the shadow must be much darker than the digit");
    }

    [Fact]
    public void Hints_turn_in_table_order_every_five_seconds_of_game_time()
    {
        LaunchToHome();
        var hint = TextAt("HomeScreen/Hint");
        var order = HintTextController.s_hintIds.Select(Localization.GetString).ToList();
        var seen = new List<int> { order.IndexOf(hint.Value) };
        // Six turns after the first reading give seven samples, enough to wrap round the five
        // hints once.
        for (var i = 0; i < 6; i++)
        {
            Host.StepSeconds(5f);
            seen.Add(order.IndexOf(hint.Value));
        }

        // Must hold before the order is checked: an unknown text gives -1, and -1 followed by 0
        // would pass the modulo test below.
        Assert.DoesNotContain(-1, seen);
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.Equal((seen[i - 1] + 1) % 5, seen[i]);
        }

        // With game time stopped, 12 s of stepping would be more than two turns if the hints ran
        // on real time.
        Runtime.Time.TimeScale = 0f;
        var still = hint.Value;
        Host.StepSeconds(12f);
        Assert.Equal(still, hint.Value);
    }

    [Fact]
    public void The_coin_total_counts_to_a_new_total_by_25_a_frame_then_drops_its_coins()
    {
        LaunchToHome();
        var coins = TextAt("HomeScreen/Coins");
        Assert.Equal("0", coins.Value);
        PlayerProfile.AddCoins(60);
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            shown.Add(coins.Value);
        }

        // From 0 the total climbs by 25 twice, then by the 10 that remain, so it stops at 60 and
        // does not overshoot to 75.
        Assert.Equal(["25", "50", "60", "60", "60"], shown);
        Assert.Single(Runtime.Audio.History, h => h == "coin_drops");
    }

    /// <summary>
    /// At 0 km, a record of 2 puts the run marker at the left end and the record marker at the
    /// right. With a record of 0 the run marker takes the right end and the record marker is
    /// hidden, so its -1 is not read.
    /// </summary>
    [Theory]
    [InlineData(2f, 32f, 828f, false)]
    [InlineData(0f, 828f, -1f, true)]
    public void The_road_bar_places_its_markers_from_the_bars_left_end_each_time_the_game_over_screen_opens(float record, float runX, float recordX, bool newRecord)
    {
        PlayerProfile.SetHighScore(Mode.Classic, record, true);
        LoadRunWithoutPlaying();
        var screen = Get("GameOverScreen");
        var run = Get("RoadBar/RunMarker");
        var best = Get("RoadBar/RecordMarker");
        // Opened three times, since a marker moved relative to its last place would drift while
        // one placed from the bar's end stays put.
        for (var opening = 0; opening < 3; opening++)
        {
            screen.SetActive(true);
            Assert.Equal(runX, run.LocalPosition.X, 3);
            Assert.Equal(F2(0f) + " Km", run.FindChild("Score")!.GetComponent<Text>()!.Value);
            Assert.Equal(!newRecord, best.ActiveSelf);
            if (!newRecord)
            {
                Assert.Equal(recordX, best.LocalPosition.X, 3);
            }

            Assert.Equal(newRecord, TextAt("GameOverScreen/NewRecord").Enabled);
            screen.SetActive(false);
        }
    }
}
