/*
 * Checks the daily reward twice: its rules directly through DailyReward, and its pop-up through
 * the booted menu. Both classes replace the clock in Services with a manual one, so time moves
 * only when a test moves it. The store keeps the day last claimed and the moment of that claim;
 * GetDayIndex works out the next day to claim from these and the clock. A claim pays coins,
 * updates both values and replaces the pending reminders.
 */
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The five-day streak, its stored claim and its reminders, on the game's own services.</summary>
public class DailyRewardTests : GameTestBase
{
    private static readonly DateTime Start = new(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc);
    private readonly ManualClock m_clock = new(Start);
    private readonly MemoryNotificationService m_notifications = new();

    /// <summary>
    /// The base class has already set up the services; only the clock and the notifications are
    /// exchanged, and the rest is kept.
    /// </summary>
    public DailyRewardTests() =>
        Services.Use(Services.Current with { Clock = m_clock, Notifications = m_notifications });

    /// <summary>
    /// Measures the gift as the change in the balance, so a refused claim shows as 0.
    /// </summary>
    private int Claim()
    {
        var before = PlayerProfile.GetCoins();
        DailyReward.GetReward();
        return PlayerProfile.GetCoins() - before;
    }

    [Fact]
    public void A_fresh_profile_gets_day_one_at_once_and_then_nothing_for_a_day()
    {
        Assert.Equal(1, DailyReward.GetDayIndex());
        Assert.Equal(100, DailyReward.GetRewardValue());
        Assert.Equal(100, Claim());
        Assert.False(DailyReward.HasReward());
        // The store holds the day just claimed, not the next one, so it is 1 after the first
        // claim.
        Assert.Equal(1, Services.Store.GetInt(DailyReward.INDEX_KEY));
        Assert.Equal(0, Claim());
    }

    [Fact]
    public void Claims_a_day_apart_give_the_five_days_then_day_one_again()
    {
        var gifts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            gifts.Add(Claim());
            // Exactly 24 hours is enough for the next claim; the sixth comes after day 5 and
            // starts over at 100.
            m_clock.Advance(TimeSpan.FromHours(24));
        }

        Assert.Equal(new[] { 100, 300, 800, 1200, 2000, 100 }, gifts);
    }

    /// <summary>
    /// The limits in minutes: 1439 is refused, 1440 continues the streak and 2881, one minute past
    /// two days, starts it again.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, 0)] // less than a day: refused
    [InlineData(24 * 60, 300)] // a day: the streak goes on
    [InlineData(47 * 60, 300)]
    [InlineData(48 * 60 + 1, 100)] // more than two days: day 1 again
    [InlineData(-3 * 60, 0)] // the clock set back before the claim
    public void The_second_claim_depends_on_the_time_since_the_first(int minutes, int expected)
    {
        Claim();
        m_clock.UtcNow = Start.AddMinutes(minutes);
        Assert.Equal(expected, Claim());
    }

    [Fact]
    public void A_clock_set_back_gives_nothing_until_it_passes_a_day_after_the_claim()
    {
        Claim();
        // The clock now stands before the claim, which must neither pay out nor disturb the stored
        // claim.
        m_clock.UtcNow = Start.AddDays(-5);
        Assert.False(DailyReward.HasReward());
        // Day 2 shows that the original claim time still counts after the clock was wrong.
        m_clock.UtcNow = Start.AddHours(24);
        Assert.Equal(2, DailyReward.GetDayIndex());
    }

    [Fact]
    public void Each_claim_replaces_the_reminders_with_one_for_tomorrow_and_one_for_next_week()
    {
        // A reminder left over from before, which the claim must remove.
        m_notifications.Schedule(new LocalNotification(99, Start.AddDays(30), "old", "old"));
        Claim();
        // Assert.Collection also fixes the number and the order: exactly two reminders, the nearer
        // first.
        Assert.Collection(m_notifications.Pending,
            n => Assert.Equal((Start.AddDays(1), "Mirovel", Localization.GetString("NOTIFICATION_DAILY_REWARD")), (n.DueUtc, n.Title, n.Body)),
            n => Assert.Equal((Start.AddDays(7), "Mirovel", Localization.GetString("NOTIFICATION_LONG_TIME_NO_SEE")), (n.DueUtc, n.Title, n.Body)));

        // An hour over the day shows that the new reminders count from the moment of this claim
        // and not from the first one.
        m_clock.Advance(TimeSpan.FromHours(25));
        Claim();
        Assert.Equal(new[] { m_clock.UtcNow.AddDays(1), m_clock.UtcNow.AddDays(7) }, m_notifications.Pending.Select(n => n.DueUtc));

        Claim(); // nothing to claim: nothing scheduled again
        Assert.Equal(2, m_notifications.Pending.Count);
    }

    [Fact]
    public void Reset_offers_day_one_at_once_and_two_days_added_restart_the_streak()
    {
        Claim();
        m_clock.Advance(TimeSpan.FromHours(24));
        Claim(); // day 2 stored
        DailyReward.Reset();
        Assert.Equal(1, DailyReward.GetDayIndex());
        // Reset leaves the stored index at 2, so day 1 is offered in spite of it.
        Assert.Equal(2, Services.Store.GetInt(DailyReward.INDEX_KEY));

        Claim();
        // The manual clock stands still here, so the elapsed day comes from AddOneDay alone.
        DailyReward.AddOneDay();
        Assert.Equal(2, DailyReward.GetDayIndex());
        DailyReward.AddOneDay();
        Assert.Equal(1, DailyReward.GetDayIndex());
    }

    [Fact]
    public void The_claim_is_stored_as_utc_round_trip_text_and_reads_the_same_under_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // French dates put the day first and American ones the month, so text written in the
            // current culture would be misread after the switch.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Claim();
            Assert.Equal("2026-03-10T20:00:00.0000000Z", Services.Store.GetString(DailyReward.DATE_KEY));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            // 30 hours lies between one and two days, so a correctly read claim gives day 2.
            m_clock.Advance(TimeSpan.FromHours(30));
            Assert.Equal(2, DailyReward.GetDayIndex());
        }
        finally
        {
            // Restored even if an assertion fails, so that later tests on this thread do not
            // inherit the culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A null moment means that the text cannot be read. 13/04 is accepted because there is no
    /// month 13, while 03/04 is valid both ways and is rejected.
    /// </summary>
    [Theory]
    [InlineData("garbage", null)]
    [InlineData("", null)]
    [InlineData("03/04/2026 20:00:00", null)] // the 3rd of April or the 4th of March: not guessed
    [InlineData("13/04/2026 20:00:00", "2026-04-13 20:00:00")] // only a day-first culture reads it
    [InlineData("2026-04-13 20:00:00", "2026-04-13 20:00:00")]
    public void An_older_or_damaged_claim_is_read_once_if_unambiguous_else_counts_as_no_claim(string stored, string? localMoment)
    {
        Services.Store.SetString(DailyReward.DATE_KEY, stored);
        var read = DailyReward.ReadLastClaim();
        if (localMoment == null)
        {
            Assert.Null(read);
            Assert.Equal(1, DailyReward.GetDayIndex());
            Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read", StringComparison.Ordinal));
            return;
        }

        // Older text names no time zone and counts as local time. The expected value is computed
        // because it depends on the zone of the machine.
        var expected = DateTime.SpecifyKind(DateTime.Parse(localMoment, CultureInfo.InvariantCulture), DateTimeKind.Local).ToUniversalTime();
        Assert.Equal(expected, read);
        // Reading also rewrites the stored text in the UTC round-trip form, so the conversion is
        // needed only once.
        Assert.Equal(expected.ToString("O", CultureInfo.InvariantCulture), Services.Store.GetString(DailyReward.DATE_KEY));
    }
}

/// <summary>The daily-reward pop-up of the real menu, on a real store file with damaged values in it.</summary>
public sealed class DailyRewardScreenTests : MenuTestBase, IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly ManualClock m_clock = new(new DateTime(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// The values must be in the store before Boot, because the menu decides from them whether to
    /// show the pop-up.
    /// </summary>
    private void StartWith(Action<IPreferenceStore> write)
    {
        var store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        write(store);
        Services.Use(Services.Current with { Store = store, Clock = m_clock });
        Boot();
        Settle(1f);
    }

    [Fact]
    public void With_day_four_waiting_the_tiles_of_days_one_to_four_are_open_and_the_claim_gives_1200()
    {
        StartWith(store =>
        {
            // Day 3 claimed 30 hours ago makes day 4 the next one, as the gap is between one and
            // two days.
            store.SetInt(DailyReward.INDEX_KEY, 3);
            store.SetString(DailyReward.DATE_KEY, m_clock.UtcNow.AddHours(-30).ToString("O", CultureInfo.InvariantCulture));
        });

        Assert.True(Shown("DailyRewardLayer"));
        for (var day = 1; day <= 5; day++)
        {
            // Only day 5 is still locked; the waiting day itself counts as open.
            Assert.Equal(day == 5, Get($"Day{day}/Locked").ActiveSelf);
        }

        Assert.Equal("1200", Get("Day4/Value").GetComponent<Text>()!.Value);
        Click("DailyRewardLayer/Claim");
        Assert.Equal(1200, PlayerProfile.GetCoins());
        Assert.False(Shown("DailyRewardLayer"));
        Assert.Equal(2, Services.Notifications.Pending.Count);
    }

    [Theory]
    [InlineData("dr_last_date", "not a date")]
    [InlineData("dr_last_index", "9")]
    [InlineData("coins", "-50")]
    public void A_damaged_value_from_an_older_build_starts_the_game_logged_and_read_safely(string key, string value)
    {
        StartWith(store =>
        {
            // A valid claim from 30 hours ago comes first, so that in the index and coins cases
            // only the value under test is damaged.
            store.SetString(DailyReward.DATE_KEY, m_clock.UtcNow.AddHours(-30).ToString("O", CultureInfo.InvariantCulture));
            if (key == "dr_last_date")
            {
                store.SetString(key, value);
            }
            else
            {
                store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
            }
        });

        Assert.True(Shown("DailyRewardLayer"));
        Assert.Contains(LogSink.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
        // A bad index reads as 0 (day 1 next), a bad date as no claim (day 1), a negative balance as 0.
        Assert.Equal(1, DailyReward.GetDayIndex());
        Click("DailyRewardLayer/Claim");
        // The same result in all three cases. A balance of -50 taken at face value would end at 50
        // instead.
        Assert.Equal(100, PlayerProfile.GetCoins());
    }

    /// <summary>
    /// The order matters: the store is closed while Services still refers to it, and before its
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        (Services.Store as IDisposable)?.Dispose();
        GameStatics.ResetAll();
        m_folder.Dispose();
        GC.SuppressFinalize(this);
    }
}
