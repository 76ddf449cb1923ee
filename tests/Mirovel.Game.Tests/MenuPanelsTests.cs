/*
 * Boots the menu without a window and checks the level bar of the home screen, the statistics and
 * the rolling credits. The constructor sets the screen size and the level thresholds before
 * anything is launched; each test then boots, waits for the menu to settle, and reads component
 * state or steps the host frame by frame. Values a panel must show from the start are stored
 * before booting. Screens are changed by clicks and the back key, so hiding and showing run as
 * they do for a player.
 */
using System.Globalization;
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The level bar of the home screen, the statistics and the credits, in the menu the game boots into.</summary>
public class MenuPanelsTests : MenuTestBase
{
    public MenuPanelsTests()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        // Needed before the boot: LevelProgress reads the thresholds to work out what to store,
        // and the store is written before the game is launched.
        ProgressionController.InitLevels();
    }

    private void BootToHome()
    {
        Boot();
        Settle(1f);
    }

    private ProgressBar LevelBar() => Get("LevelBarSlot").GetComponentInChildren<ProgressBar>()!;

    /// <summary>
    /// Gives the total progression lying the given fraction into a level, between the level's own
    /// threshold and the next. Level 7 at 0.25 is t[6] plus a quarter of t[7] - t[6]. Level 1
    /// returns the fraction itself, and from level 40 the fraction is ignored and the value lies
    /// ten past the last threshold.
    /// </summary>
    private static float LevelProgress(int level, float fraction)
    {
        var t = ProgressionController.s_progressThresholds!;
        return level >= 40 ? t[39] + 10f : level == 1 ? fraction : t[level - 1] + (t[level] - t[level - 1]) * fraction;
    }

    /// <summary>
    /// The ten marks keep the level at index 4 where they can: level 7 starts at 3. They never
    /// start below 1 nor run past 40, so levels 38 and 40 both start at 31 and the index moves
    /// instead, to 7 and 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 1, 0)]
    [InlineData(7, 0.25f, 3, 4)]
    [InlineData(38, 0.5f, 31, 7)]
    [InlineData(40, 0f, 31, 9)]
    public void The_level_bar_lays_its_marks_round_the_level_and_the_cursor_at_its_place(int level, float fraction, int firstMark, int markIndex)
    {
        Services.Store.SetFloat("total_progression", LevelProgress(level, fraction));
        BootToHome();
        var bar = LevelBar();
        Assert.Equal(level, ProgressionController.GetCurrentLevel());
        Assert.Equal(Enumerable.Range(firstMark, 10), bar.Marks.Select(m => m.Level));
        Assert.All(bar.Marks, m => Assert.Equal(m.Level <= level, m.m_levelReachedIndicator!.ActiveSelf));
        Assert.All(bar.Marks, m => Assert.Equal(m.Level > level, m.m_levelLockedIndicator!.ActiveSelf));
        Assert.All(bar.Marks, m => Assert.False(m.m_busIcon!.ActiveSelf));
        var markX = bar.Marks[markIndex].GetComponent<RectTransform>()!.AnchoredPosition.X;
        // Marks stand 60 units apart from -270, which centres the ten on zero. For level 7 at 0.25
        // the mark is at -270 + 240 = -30 and the cursor a quarter of a gap further, at -15.
        Assert.Equal(-270f + 60f * markIndex, markX, 3);
        Assert.Equal(markX + fraction * 60f, bar.m_currentProgressCursor!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_cursor_bobs_round_its_height_while_shown_and_is_put_back_when_hidden()
    {
        BootToHome();
        var bar = LevelBar();
        var ys = new List<float>();
        // 300 frames are five seconds at 60 frames a second, time enough for the bob to show its
        // range round the resting height of 48.
        for (var i = 0; i < 300; i++)
        {
            Host.Step();
            ys.Add(bar.m_currentProgressCursor!.AnchoredPosition.Y);
        }

        Assert.True(ys.Max() - ys.Min() > 1f, "the cursor does not move");
        Assert.InRange(ys.Max(), 48f - 20f, 48f + 20f);
        Assert.InRange(ys.Min(), 48f - 20f, 48f + 20f);
        Click("HomeScreen/Garage");
        Settle(1f);
        Assert.False(bar.Node.ActiveInHierarchy);
        // No tolerance: hiding has to write the resting height back, not leave the cursor where
        // the bob happened to stop.
        Assert.Equal(48f, bar.m_currentProgressCursor!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_statistics_of_a_fresh_profile_and_the_coins_read_again_at_each_showing()
    {
        BootToHome();
        string Figure(string key) => Get("StatsScreen/" + key + "_Value").GetComponent<Text>()!.Value;

        Click("HomeScreen/Stats");
        Settle(1f);
        Assert.True(Shown("StatsScreen"));
        Assert.Equal("1", Figure("CURRENT_LEVEL"));
        // Formatted with the current culture because the decimal sign depends on the machine
        // running the test.
        Assert.Equal(0f.ToString("F2", CultureInfo.CurrentCulture) + "Km", Figure("TOTAL_KM"));
        Assert.Equal(Localization.FormatInteger(0), Figure("TOTAL_COINS"));
        Assert.Equal(Localization.FormatInteger(0), Figure("TOTAL_PASSENGER"));
        Assert.Equal("v" + Runtime.App.Version, Get("StatsScreen/Version").GetComponent<Text>()!.Value);

        PressBack();
        Settle(1f);
        // The coins are added while the statistics are hidden, so a figure filled only at the
        // first showing would still read zero below.
        PlayerProfile.AddCoins(12345);
        Click("HomeScreen/Stats");
        Settle(1f);
        Assert.Equal(Localization.FormatInteger(12345), Figure("TOTAL_COINS"));
    }

    [Fact]
    public void The_credits_roll_three_units_a_step_on_a_960_pixel_screen_and_keep_the_display_awake_while_shown()
    {
        // Replaces the constructor's 720 and must come before the boot, so that the credits are
        // laid out for this height.
        Runtime.App.ScreenHeight = 960;
        BootToHome();
        Click("HomeScreen/Credits");
        Settle(1f);
        var credits = Get("CreditsScreen").GetComponent<CreditsScrolling>()!;
        Assert.Equal(SleepMode.KeepAwake, Runtime.App.SleepMode);
        var before = credits.m_currentY;
        // Just short of ten fixed steps, so nine or ten of them run depending on the time already
        // accumulated. That is why at least 27 units (nine steps of three) are asked for, and a
        // multiple of three.
        Host.StepSeconds(Runtime.Time.FixedDeltaTime * 10f - 1e-4f);
        var moved = credits.m_currentY - before;
        Assert.True(moved >= 27f, $"moved {moved}");
        Assert.Equal(0f, moved % 3f, 3);
        // m_currentY counts screen pixels while the anchored position is in canvas units, hence
        // the division by the canvas scale.
        Assert.Equal(credits.m_currentY / credits.m_mainCanvas!.Node.GetComponentInParent<Canvas>()!.ScaleFactor,
            credits.m_mainCanvas.AnchoredPosition.Y, 3);

        PressBack();
        Settle(1f);
        Assert.False(credits.Node.ActiveInHierarchy);
        Assert.Equal(SleepMode.SystemSetting, Runtime.App.SleepMode);
    }

    [Fact]
    public void The_credits_start_again_once_they_have_left_the_screen()
    {
        BootToHome();
        Click("HomeScreen/Credits");
        Settle(1f);
        var credits = Get("CreditsScreen").GetComponent<CreditsScrolling>()!;
        var highest = 0f;
        // Runs until the position drops below the highest seen. An unchanged position keeps the
        // loop going, as a frame may pass without a fixed step; the 20000 frames only bound a roll
        // that never restarts.
        for (var i = 0; i < 20000 && credits.m_currentY >= highest; i++)
        {
            highest = credits.m_currentY;
            Host.Step();
        }

        Assert.True(credits.m_currentY < highest, "the roll never started again");
        // The last position before the restart lies within one three-unit step of the end and not
        // past it.
        Assert.InRange(highest, credits.m_endY - 3f, credits.m_endY);
    }
}
