/*
 * Checks how distance driven becomes levels, how the levels become rewards, and how the recap
 * slider plays them back. AddProgression raises the stored progression and fills two queues: the
 * levels reached, which TakeNextLevelAchieved hands out one by one for LevelRewards to apply, and
 * pairs of slider positions, which go to the slider registered in
 * RestrictedProgressionSliderController.m_instance. A test that looks at the recap therefore has
 * to place its slider before it adds progression. The level table must be built before levels are
 * read, which the constructor sees to.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;
using static Mirovel.Game.RewardScreenController;

namespace Mirovel.Game.Tests;

public class ProgressionTests : GameTestBase
{
    /// <summary>
    /// The entry at index i is the progression that must be exceeded to reach level i + 1: index 4
    /// holds 13, so level 5 begins just above 13. The 40 entries make 40 levels.
    /// </summary>
    private static readonly int[] s_thresholds =
    [
        0, 1, 4, 8, 13, 19, 26, 35, 45, 57, 70, 85, 102, 121, 142, 165, 190, 217, 246, 278, 312, 349, 389, 432, 478,
        527, 580, 636, 696, 760, 828, 901, 979, 1061, 1149, 1242, 1341, 1446, 1557, 1674,
    ];

    /// <summary>
    /// xUnit makes a new instance for each test, so this setup runs before each of them.
    /// </summary>
    public ProgressionTests()
    {
        ProgressionController.InitLevels();
        CarRapide.InitSkins();
    }

    /// <summary>
    /// Places the player directly, without AddProgression, so no level or recap step is queued on
    /// the way.
    /// </summary>
    private static void SetProgression(float p) => ProgressionController.s_currentProgression.Set(p);

    /// <summary>A recap slider on a live node, registered as the one the progression feeds.</summary>
    private RestrictedProgressionSliderController PlaceSlider()
    {
        var node = new Node(Runtime, "Recap");
        node.AddComponent<RectTransform>();
        node.AddComponent<Slider>();
        var current = new Node(Runtime, "Current", node).AddComponent<Text>();
        var next = new Node(Runtime, "Next", node).AddComponent<Text>();
        var slider = node.AddComponent(new RestrictedProgressionSliderController { m_curentLvl = current, m_nextLvl = next, m_speed = 4f });
        // The slider registers itself while it is being added, before a frame has run, so a test
        // may add progression right after this.
        Assert.Same(slider, RestrictedProgressionSliderController.m_instance);
        return slider;
    }

    /// <summary>
    /// Copies the queue into plain tuples, which compare by value and do not change when the slider
    /// later takes steps out.
    /// </summary>
    private static List<(int, float)> Steps(RestrictedProgressionSliderController slider) =>
        slider.m_progressRewardQueue.Select(u => (u.Level, u.Progress)).ToList();

    [Fact]
    public void The_threshold_table_is_the_known_one_and_is_built_once()
    {
        Assert.Equal(s_thresholds, ProgressionController.s_progressThresholds);
        var table = ProgressionController.s_progressThresholds;
        // The second call has to keep the existing array, hence the check for the same reference
        // and not for equal contents.
        ProgressionController.InitLevels();
        Assert.Same(table, ProgressionController.s_progressThresholds);
        Assert.Equal(40, ProgressionController.GetLevelCount());
    }

    /// <summary>
    /// A threshold belongs to the level below it: 1 is still level 1 with a full bar, and 1674 is
    /// still level 39. In between, 15 gives (15 − 13) / (19 − 13) = 1/3 of level 5. At level 40 the
    /// fraction is 0, as there is no next level.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(1.0001f, 2, 0.0000333f)]
    [InlineData(15f, 5, 0.3333333f)]
    [InlineData(1674f, 39, 1f)]
    [InlineData(1674.01f, 40, 0f)]
    [InlineData(99999f, 40, 0f)]
    public void Progression_gives_the_level_and_the_fraction_towards_the_next(float p, int level, float fraction)
    {
        SetProgression(p);
        Assert.Equal(level, ProgressionController.GetCurrentLevel());
        // Rounded to four places, so the row for 1.0001 checks that the new level starts at
        // practically 0, not the exact fraction.
        Assert.Equal(fraction, ProgressionController.GetProgressionToNextLevel(), 4);
        Assert.Equal(level == 40, ProgressionController.IsMaxLevel());
    }

    /// <summary>
    /// The arguments are used as indices into the table: 2 and 3 give 8 − 4 = 4. An index of −1 or
    /// 40 lies outside the 40 entries and gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4f)]
    [InlineData(0, 39, 1674f)]
    [InlineData(39, 40, 0f)]
    [InlineData(-1, 3, 0f)]
    public void Kilometres_between_levels_are_zero_outside_the_table(int from, int to, float km) =>
        Assert.Equal(km, ProgressionController.GetKmBetweenLevels(from, to));

    [Fact]
    public void A_run_of_ten_km_from_scratch_queues_levels_two_to_five_and_the_recap_steps_pair_up()
    {
        var slider = PlaceSlider();
        Assert.True(ProgressionController.AddProgression(10f, false));
        // Each kilometre counts 1.5 times, so 10 km give 15, which passes the thresholds 1, 4, 8
        // and 13.
        Assert.Equal(15f, ProgressionController.GetProgression());
        Assert.Equal(5, ProgressionController.GetCurrentLevel());
        Assert.Equal([2, 3, 4, 5], ProgressionController.m_levelsAchieved);
        // The steps come in pairs of where the bar starts and where it ends. The end carries the
        // number of the level being approached, so (1, 0) and (2, 1) fill level 1, and the last
        // pair stops at a third of the way from 5 to 6.
        Assert.Equal(
            [(1, 0f), (2, 1f), (2, 0f), (3, 1f), (3, 0f), (4, 1f), (4, 0f), (5, 1f), (5, 0f), (6, ProgressionController.GetProgressionToNextLevel())],
            Steps(slider));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void A_run_without_a_new_level_leaves_one_pair_and_no_reward(float km)
    {
        // 4 + 1.6 = 5.6. Even 0.3 km add just 0.45 and end at 6.05, short of the 8 that level 4
        // needs; a run of 0 km still queues its pair.
        SetProgression(4f + 4f * 0.4f); // level 3, 40 % of the way
        var slider = PlaceSlider();
        Assert.False(ProgressionController.AddProgression(km, false));
        var after = ProgressionController.GetProgressionToNextLevel();
        var steps = Steps(slider);
        Assert.Equal(2, steps.Count);
        Assert.Equal((3, 0.4f), (steps[0].Item1, MathF.Round(steps[0].Item2, 4)));
        Assert.Equal((4, after), steps[1]);
        Assert.Empty(ProgressionController.m_levelsAchieved);
    }

    [Fact]
    public void A_run_from_level_three_to_five_leaves_the_documented_steps()
    {
        SetProgression(4f + 4f * 0.4f);
        var slider = PlaceSlider();
        // 13 + 6 × 0.2 = 14.2 is level 5 at 0.2.
        ProgressionController.AddProgression((14.2f - 5.6f) / 1.5f, false);
        var steps = Steps(slider).Select(s => (s.Item1, MathF.Round(s.Item2, 3))).ToList();
        Assert.Equal([(3, 0.4f), (4, 1f), (4, 0f), (5, 1f), (5, 0f), (6, 0.2f)], steps);
        Assert.Equal([4, 5], ProgressionController.m_levelsAchieved);
    }

    [Fact]
    public void The_debug_increase_moves_exactly_one_level_and_queues_nothing()
    {
        var slider = PlaceSlider();
        for (var level = 1; level < 40; level++)
        {
            Assert.Equal(level, ProgressionController.GetCurrentLevel());
            var before = ProgressionController.GetProgression();
            var km = ProgressionController.GetKmBetweenLevels(level, level + 1);
            // The debug flag leaves out the factor of 1.5 and reports no new level, although the
            // level does rise. From 0 the first increase adds 4 − 1 = 3, which is level 2; the
            // next adds 8 − 4 and gives 7, which is level 3.
            Assert.False(ProgressionController.AddProgression(km, true));
            Assert.Equal(before + km, ProgressionController.GetProgression());
        }

        // Level 39 → 40 is beyond the table: the increase adds nothing, so the player stays at 39.
        Assert.Equal(39, ProgressionController.GetCurrentLevel());
        Assert.Empty(slider.m_progressRewardQueue);
        Assert.Empty(ProgressionController.m_levelsAchieved);
    }

    [Fact]
    public void Rewards_of_levels_two_to_five_are_coins_except_the_mode_of_level_four()
    {
        // Replaces the lookup of modes by level, so that level 4 alone unlocks one.
        LevelRewards.s_modeUnlockedAt = l => l == 4 ? new LevelRewards.UnlockedMode("Hardcore", null) : null;
        ProgressionController.AddProgression(10f, false);
        var kinds = new List<RewardType>();
        var coins = new List<int>();
        // An empty queue answers −1, which ends the loop.
        for (var l = ProgressionController.TakeNextLevelAchieved(); l > 0; l = ProgressionController.TakeNextLevelAchieved())
        {
            kinds.Add(LevelRewards.Apply(l, null));
            coins.Add(PlayerProfile.GetCoins());
        }

        Assert.Equal([RewardType.COINS, RewardType.COINS, RewardType.GAMEMODE, RewardType.COINS], kinds);
        // Coins are 100 times the level: 200, then 300 more, nothing for the mode at level 4, then
        // 500.
        Assert.Equal([200, 500, 500, 1000], coins);
        Assert.Equal(-1, ProgressionController.TakeNextLevelAchieved());
    }

    [Fact]
    public void Before_the_mode_screen_knows_its_modes_a_mode_level_gives_coins()
    {
        // The mode lookup is left as it is here, so level 4 falls back to 4 × 100 coins.
        Assert.Equal((RewardType.COINS, Localization.FormatInteger(400)), LevelRewards.RewardFor(4));
        Assert.Equal((RewardType.COINS, Localization.FormatInteger(4000)), LevelRewards.RewardFor(40));
    }

    [Fact]
    public void The_reward_screen_shows_the_header_title_and_amount()
    {
        // The expected texts are English, so the language is forced. The override is static and
        // has to be cleared in the finally block, or a failed check would leave it set for later
        // tests.
        Localization.s_languageOverride = "en";
        try
        {
            var node = new Node(Runtime, "Reward");
            Text Label(string name) => new Node(Runtime, name, node).AddComponent<Text>();
            var coinsImage = new Node(Runtime, "Coins", node).AddComponent<Image>();
            var image = new Node(Runtime, "Image", node).AddComponent<Image>();
            var screen = node.AddComponent(new RewardScreenController
            {
                m_rewardHeaderRef = Label("Header"), m_rewardTitleRef = Label("Title"), m_rewardNameRef = Label("Name"),
                m_coinsImageRef = coinsImage, m_imageRef = image,
            });
            LevelRewards.Apply(7, screen);
            Assert.Equal("Level 7 reached!", screen.m_rewardHeaderRef!.Value);
            Assert.Equal("BONUS", screen.m_rewardTitleRef!.Value);
            Assert.Equal(Localization.FormatInteger(700), screen.m_rewardNameRef!.Value);
            Assert.True(coinsImage.Enabled);
            Assert.False(image.Enabled);

            LevelRewards.s_modeUnlockedAt = l => new LevelRewards.UnlockedMode("By Night", null);
            // Calls the screen directly, so the kind of reward is given here and not chosen by
            // Apply.
            screen.SetReward(RewardType.GAMEMODE, "By Night", 7);
            Assert.Equal("Game mode unlocked!", screen.m_rewardTitleRef.Value);
            Assert.False(coinsImage.Enabled);
        }
        finally
        {
            Localization.s_languageOverride = null;
        }
    }

    [Fact]
    public void The_slider_shows_each_pair_and_slides_to_the_second_position()
    {
        var slider = PlaceSlider();
        ProgressionController.AddProgression(3f, false); // 0 → 4.5: level 3
        // The first frame takes the first pair, (1, 0) to (2, 1), from the queue and the bar has
        // barely begun to slide.
        Host.Step();
        Assert.Equal("1", slider.m_curentLvl!.Value);
        Assert.Equal("2", slider.m_nextLvl!.Value);
        var widget = slider.GetComponent<Slider>()!;
        Assert.InRange(widget.Value, 0f, 0.2f);
        Host.StepSeconds(3f);
        Assert.Equal(1f, widget.Value, 2);
        Assert.False(slider.HideDisplayRewardRecap);
        // 4.5 is level 3, which makes three pairs. One is on show, so two calls reach the last,
        // and with the queue empty the recap may be hidden.
        slider.ApplyProgressToDisplay();
        slider.ApplyProgressToDisplay();
        Assert.Equal("3", slider.m_curentLvl.Value);
        Assert.Equal("4", slider.m_nextLvl.Value);
        Assert.True(slider.HideDisplayRewardRecap);
    }

    [Theory]
    [InlineData(2000f, 0.3f, 1)] // already at the top
    [InlineData(1673f, 2f, 2)] // reaches the top in this run: 39 → 40 first, then the top
    public void At_the_top_level_the_recap_shows_a_full_bar_up_to_the_last_level_and_never_a_level_beyond(
        float before, float run, int pairs)
    {
        var slider = PlaceSlider();
        // Lets the slider run a frame while the queue is still empty. No frame passes between
        // AddProgression and the first ApplyProgressToDisplay, so that call takes the first pair
        // itself.
        Host.Step();
        SetProgression(before);
        // From 1673, 2 km add 3 and pass 1674, so there is one pair for filling level 39 and one
        // for the top.
        ProgressionController.AddProgression(run, false);
        for (var i = 0; i < pairs; i++)
        {
            slider.ApplyProgressToDisplay();
            Host.StepSeconds(1f);
        }

        Assert.Equal(("39", "40"), (slider.m_curentLvl!.Value, slider.m_nextLvl!.Value));
        Assert.Equal(1f, slider.GetComponent<Slider>()!.Value, 3);
        Assert.True(slider.HideDisplayRewardRecap);
    }

    [Fact]
    public void A_slider_shown_before_the_run_ends_shows_the_first_pair_once_the_steps_arrive()
    {
        var slider = PlaceSlider();
        Host.Step(5);
        ProgressionController.AddProgression(3f, false);
        Host.Step();
        Assert.Equal(("1", "2"), (slider.m_curentLvl!.Value, slider.m_nextLvl!.Value));
        // Three pairs make six steps, and showing the first leaves four. Five more frames take
        // nothing, since moving on is left to ApplyProgressToDisplay.
        Assert.Equal(4, slider.m_progressRewardQueue.Count);
        Host.Step(5);
        Assert.Equal(4, slider.m_progressRewardQueue.Count);
    }

    [Fact]
    public void Lifetime_counters_add_up_and_saturate_instead_of_wrapping()
    {
        ProgressionController.AddPassengersDropped(3);
        ProgressionController.AddPassengersDropped(4);
        // One below the limit plus 10 would wrap to a negative number in plain int arithmetic; the
        // counter stops at the limit.
        ProgressionController.AddCoinsCollected(int.MaxValue - 1);
        ProgressionController.AddCoinsCollected(10);
        Assert.Equal(7, Services.Store.GetInt("passengers_dropped"));
        Assert.Equal(int.MaxValue, Services.Store.GetInt("coins_collected"));
    }

    [Fact]
    public void Resetting_the_progression_keeps_the_statistics_and_the_queue()
    {
        ProgressionController.AddProgression(10f, false);
        ProgressionController.AddPassengersDropped(2);
        ProgressionController.ResetProgression();
        Assert.Equal(1, ProgressionController.GetCurrentLevel());
        Assert.Equal(0f, ProgressionController.GetProgressionToNextLevel());
        Assert.Equal(2, ProgressionController.GetPassengersDropped());
        // Levels 2 to 5 are still waiting for their rewards after the reset.
        Assert.Equal(4, ProgressionController.m_levelsAchieved.Count);
    }
}
