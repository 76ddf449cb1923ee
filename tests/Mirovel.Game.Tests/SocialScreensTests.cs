/*
 * Plays the leaderboard and achievements screens against a local social service whose clock the
 * tests set. Runs and unlocks are put in first, under chosen players and dates, and carried out
 * with RunPending; only then does the menu boot, so the screens find them on opening. From there
 * the tests click or press keys, step a few frames for the answers to arrive, and read the rows
 * and texts. The last player switched to is the one the screens treat as the current player.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;
using static Mirovel.Game.Localization;

namespace Mirovel.Game.Tests;

/// <summary>The leaderboard and achievements screens of the menu the game boots into, over the local service.</summary>
public class SocialScreensTests : SocialMenuTestBase
{
    /// <summary>
    /// Records a run as if made daysAgo. The clock returns to today only after the queue is pumped,
    /// so the run gets the old date whether it is taken at the request or when it is carried out.
    /// The player stays switched to who, so the order of calls decides who is current afterwards.
    /// Values are hundredths of a kilometre: 1250 shows as "12.50 Km".
    /// </summary>
    private void Played(string who, long value, int daysAgo, Mode mode = Mode.Classic)
    {
        m_social.SwitchProfile(who);
        m_clock.UtcNow = s_today.AddDays(-daysAgo);
        m_social.SubmitRun(LBGeneric.GetLeaderboardNameForMode(mode), value);
        m_social.RunPending();
        m_clock.UtcNow = s_today;
    }

    private LeaderboardScreenController Board() => Get("LeaderboardScreen").GetComponent<LeaderboardScreenController>()!;

    [Fact]
    public void The_leaderboard_lists_the_modes_board_in_each_scope_and_the_back_key_returns_home()
    {
        // Ben's best is too old for the week and for today, where only his 400 counts. That moves
        // him from first of all time to last in both narrower scopes.
        Played("Ben", 1250, 30);
        Played("Cy", 980, 2);
        Played("Ana", 1100, 0);
        Played("Ben", 400, 0);
        Played("Ana", 700, 0, Mode.Hardcore);
        // Ana holds second place on the first board, so the colour for the current player is
        // expected on Name1, as rows count from 0.
        m_social.SwitchProfile("Ana");
        Boot();
        Settle(1f);

        Click("HomeScreen/Leaderboards");
        Settle();
        Assert.True(Shown("LeaderboardScreen"));
        Assert.False(Shown("HomeScreen"));
        // The board's query waits in the service's queue for a frame, so the rows are read only
        // after a few have passed.
        Host.Step(3);
        Assert.Equal([(1, "Ben", "12.50 Km"), (2, "Ana", "11.00 Km"), (3, "Cy", "9.80 Km")], Board().Rows);
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name1").GetComponent<Text>()!.Color);
        Assert.Equal("Classic", Get("LeaderboardScreen/Mode").GetComponent<Text>()!.Value);

        Click("LeaderboardScreen/Today");
        Host.Step(3);
        Assert.Equal([(1, "Ana", "11.00 Km"), (2, "Ben", "4.00 Km")], Board().Rows);
        // The all-time board had a third row, and its text must be emptied when a shorter board
        // replaces it.
        Assert.Equal("", Get("LeaderboardScreen/Rank2").GetComponent<Text>()!.Value);

        Click("LeaderboardScreen/Week");
        Host.Step(3);
        Assert.Equal(["Ana", "Cy", "Ben"], Board().Rows.Select(r => r.Name));

        Click("LeaderboardScreen/NextMode");
        Host.Step(3);
        Assert.Equal("Hardcore", Get("LeaderboardScreen/Mode").GetComponent<Text>()!.Value);
        Assert.Equal([(1, "Ana", "7.00 Km")], Board().Rows);

        // No run was recorded for the mode after Hardcore, so this reaches the message for an
        // empty board.
        Click("LeaderboardScreen/NextMode");
        Host.Step(3);
        Assert.Empty(Board().Rows);
        Assert.Equal("No score yet: drive a run!", Get("LeaderboardScreen/Status").GetComponent<Text>()!.Value);

        PressBack();
        Settle();
        Assert.True(Shown("HomeScreen"));
        Assert.False(Shown("LeaderboardScreen"));
    }

    [Fact]
    public void The_player_switcher_makes_another_player_current_and_the_board_marks_them()
    {
        // Ben goes in first so that Ana is the current player when the menu boots.
        Played("Ben", 1250, 0);
        Played("Ana", 1100, 0);
        Boot();
        Settle(1f);
        Click("HomeScreen/Leaderboards");
        Settle();
        Host.Step(3);
        Assert.Equal("Ana", Get("LeaderboardScreen/ProfileName").GetComponent<Text>()!.Value);
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name1").GetComponent<Text>()!.Color);

        // The rows keep their order; only the mark moves, from Ana in row 1 to Ben in row 0.
        Click("LeaderboardScreen/NextProfile");
        Host.Step(3);
        Assert.Equal("Ben", Get("LeaderboardScreen/ProfileName").GetComponent<Text>()!.Value);
        Assert.Equal(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name0").GetComponent<Text>()!.Color);
        Assert.NotEqual(LeaderboardScreenController.SELF_COLOR, Get("LeaderboardScreen/Name1").GetComponent<Text>()!.Color);

        Click("LeaderboardScreen/NewProfile");
        Host.Step(3);
        Assert.Equal("Player 2", m_social.ProfileName);
        Assert.Equal(["Ana", "Ben", "Player 2"], m_social.Profiles.Select(p => p.UserName));
        // The new player has no run yet and so is not listed, which leaves two rows for three
        // profiles.
        Assert.Equal(2, Board().Rows.Count);
    }

    [Fact]
    public void The_keyboard_reaches_the_leaderboard_button_and_opens_it()
    {
        Boot();
        Settle(1f);
        // The limit of 12 presses turns an unreachable button into a failed assertion instead of
        // an endless loop.
        for (var i = 0; i < 12 && Runtime.Ui.Navigation.Current?.Node.Name != "Leaderboards"; i++)
        {
            Host.Press(Key.Tab);
        }

        Assert.Equal("Leaderboards", Runtime.Ui.Navigation.Current?.Node.Name);
        Host.Press(Key.Enter);
        Settle();
        Assert.True(Shown("LeaderboardScreen"));
    }

    [Theory]
    [InlineData(Language.English, "Drive 2 km in one run", "Unlocked on 2026-12-21", "Locked")]
    [InlineData(Language.French, "Rouler 2 km en une course", "Débloqué le 2026-12-21", "Verrouillé")]
    [InlineData(Language.Chinese, "一局行驶 2 km", "解锁于 2026-12-21", "未解锁")]
    public void The_achievements_screen_shows_every_achievement_locked_or_unlocked_with_its_date(Language language, string title, string unlocked, string locked)
    {
        try
        {
            // As the player's choice in the settings.
            Localization.ChangeLanguage(language);
            m_social.SignIn();
            // The clock stands at this day until the queue is pumped, which gives the unlock date
            // expected in State0. The date is written the same way in all three languages.
            m_clock.UtcNow = new DateTime(2026, 12, 21, 12, 0, 0, DateTimeKind.Utc);
            Achievements.ReportAchievement("2km");
            Achievements.ReportAchievement("to_the_moon");
            m_social.RunPending();
            m_clock.UtcNow = s_today;
            Boot();
            Settle(1f);

            Click("HomeScreen/Achievements");
            Settle();
            Assert.True(Shown("AchievementsScreen"));
            var rows = Get("AchievementsScreen").GetComponent<AchievementsScreenController>()!.Rows;
            // Rows follow the order of KEYS, locked ones included. Row 0 is the unlocked 2km and
            // row 1 is a locked one, so the two states can be read by index.
            Assert.Equal(Achievements.KEYS, rows.Select(r => r.Key));
            Assert.Equal(["2km", "to_the_moon"], rows.Where(r => r.Unlocked.HasValue).Select(r => r.Key));
            Assert.Equal(title, Get("AchievementsScreen/Achievement0").GetComponent<Text>()!.Value);
            Assert.Equal(unlocked, Get("AchievementsScreen/State0").GetComponent<Text>()!.Value);
            Assert.Equal(locked, Get("AchievementsScreen/State1").GetComponent<Text>()!.Value);

            Click("AchievementsScreen/Back");
            Settle();
            Assert.True(Shown("HomeScreen"));
        }
        finally
        {
            // The override is static, so it is cleared even after a failed assertion and the next
            // test does not start in this language.
            Localization.s_languageOverride = null;
        }
    }
}
