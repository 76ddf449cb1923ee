using System.Globalization;
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>The level bar, the statistics and the credits as their builders make them.</summary>
public class MenuPanelsTests : GameTestBase
{
    private readonly Node m_canvas;

    public MenuPanelsTests()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        m_canvas = new Node(Runtime, "UI");
        m_canvas.AddComponent<Canvas>();
        ProgressionController.InitLevels();
    }

    private Node Slot(string name, Vector2 size) => UiBuild.Rect(m_canvas, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private static float LevelProgress(int level, float fraction)
    {
        var t = ProgressionController.s_progressThresholds!;
        return level >= 40 ? t[39] + 10f : t[level - 1] + (t[level] - t[level - 1]) * fraction;
    }

    [Theory]
    [InlineData(1, 0.5f, 1, 0)]
    [InlineData(7, 0.25f, 3, 4)]
    [InlineData(38, 0.5f, 31, 7)]
    [InlineData(40, 0f, 31, 9)]
    public void The_level_bar_lays_its_marks_round_the_level_and_the_cursor_at_its_place(int level, float fraction, int firstMark, int markIndex)
    {
        ProgressionController.s_currentProgression.Set(level == 1 ? fraction : LevelProgress(level, fraction));
        var bar = LevelBarBuilder.Build(Slot("LevelBarSlot", new Vector2(640f, 56f)));
        Host.Step();
        Assert.Equal(Enumerable.Range(firstMark, 10), bar.Marks.Select(m => m.Level));
        Assert.All(bar.Marks, m => Assert.Equal(m.Level <= level, m.m_levelReachedIndicator!.ActiveSelf));
        Assert.All(bar.Marks, m => Assert.Equal(m.Level > level, m.m_levelLockedIndicator!.ActiveSelf));
        Assert.All(bar.Marks, m => Assert.False(m.m_busIcon!.ActiveSelf));
        var markX = bar.Marks[markIndex].GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.Equal(-270f + 60f * markIndex, markX, 3);
        Assert.Equal(markX + fraction * 60f, bar.m_currentProgressCursor!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void The_cursor_bobs_round_its_height_while_shown_and_is_put_back_when_hidden()
    {
        var bar = LevelBarBuilder.Build(Slot("LevelBarSlot", new Vector2(640f, 56f)));
        var ys = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            Host.Step();
            ys.Add(bar.m_currentProgressCursor!.AnchoredPosition.Y);
        }

        Assert.True(ys.Max() - ys.Min() > 1f, "the cursor does not move");
        Assert.InRange(ys.Max(), 48f - 20f, 48f + 20f);
        Assert.InRange(ys.Min(), 48f - 20f, 48f + 20f);
        bar.Node.SetActive(false);
        Assert.Equal(48f, bar.m_currentProgressCursor!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_statistics_of_a_fresh_profile_and_of_a_played_one()
    {
        var panel = Slot("Stats", new Vector2(1280f, 720f));
        panel.SetActive(false);
        StatsScreen.Build(panel);
        string Figure(string key) => panel.FindChild(key + "_Value")!.GetComponent<Text>()!.Value;

        panel.SetActive(true);
        Host.Step();
        Assert.Equal("1", Figure("CURRENT_LEVEL"));
        Assert.Equal(0f.ToString("F2", CultureInfo.CurrentCulture) + "Km", Figure("TOTAL_KM"));
        Assert.Equal(Localization.FormatInteger(0), Figure("TOTAL_COINS"));
        Assert.Equal(Localization.FormatInteger(0), Figure("TOTAL_PASSENGER"));
        Assert.Equal("v" + Runtime.App.Version, panel.FindChild("Version")!.GetComponent<Text>()!.Value);

        // Coins are read each time the panel is shown; the others once per showing of the scene.
        PlayerProfile.AddCoins(12345);
        panel.SetActive(false);
        panel.SetActive(true);
        Host.Step();
        Assert.Equal(Localization.FormatInteger(12345), Figure("TOTAL_COINS"));
    }

    [Fact]
    public void The_credits_roll_three_units_a_step_on_a_960_pixel_screen_and_keep_the_display_awake()
    {
        Runtime.App.ScreenHeight = 960;
        var panel = Slot("Credits", new Vector2(1280f, 720f));
        var credits = CreditsScreen.Build(panel);
        Assert.Equal(SleepMode.KeepAwake, Runtime.App.SleepMode);
        Host.Step();
        var before = credits.m_currentY;
        Host.StepSeconds(Runtime.Time.FixedDeltaTime * 10f - 1e-4f);
        var steps = MathF.Round((credits.m_currentY - before) / 3f);
        Assert.True(steps >= 9, $"moved {credits.m_currentY - before}");
        Assert.Equal(0f, (credits.m_currentY - before) % 3f, 3);
        Assert.Equal(credits.m_currentY / credits.m_mainCanvas!.Node.GetComponentInParent<Canvas>()!.ScaleFactor,
            credits.m_mainCanvas.AnchoredPosition.Y, 3);

        panel.SetActive(false);
        Assert.Equal(SleepMode.SystemSetting, Runtime.App.SleepMode);
    }

    [Fact]
    public void The_credits_start_again_once_they_have_left_the_screen()
    {
        var credits = CreditsScreen.Build(Slot("Credits", new Vector2(1280f, 720f)));
        Host.Step();
        var highest = 0f;
        for (var i = 0; i < 20000 && credits.m_currentY >= highest; i++)
        {
            highest = credits.m_currentY;
            Host.Step();
        }

        Assert.True(credits.m_currentY < highest, "the roll never started again");
        Assert.InRange(highest, credits.m_endY - 3f, credits.m_endY);
    }
}
