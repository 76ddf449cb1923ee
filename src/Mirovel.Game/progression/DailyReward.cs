using System.Globalization;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The login reward: coins growing over five consecutive days. A reward can be claimed once every 24 hours
/// after the last claim; a claim 24 to 48 hours after it continues the streak, a later one starts again at
/// day 1, and day 5 is followed by day 1. Each claim replaces the pending reminders with two new ones.
/// <para>The last claim is stored as an ISO 8601 UTC round-trip text, so a change of system language or date
/// format never misreads it. A text left by an older build in a culture's format is read once if every
/// culture that can read it agrees on the moment, then rewritten; anything else counts as no claim yet.</para>
/// </summary>
public static class DailyReward
{
    public const string DATE_KEY = "dr_last_date";
    public const string INDEX_KEY = "dr_last_index";
    public static readonly int[] DAILY_REWARDS = { 100, 300, 800, 1200, 2000 };

    /// <summary>Ids of the two reminders each claim schedules.</summary>
    public const int REMINDER_NEXT_DAY_ID = 1;
    public const int REMINDER_NEXT_WEEK_ID = 2;

    public const string NOTIFICATION_TITLE = "Mirovel";

    public static PersistentInt m_dayIndex = new(INDEX_KEY, 0);

    // Cultures whose date formats older builds may have written.
    private static readonly string[] s_legacyCultures = { "en-US", "en-GB", "fr-FR", "zh-CN" };

    /// <summary>The streak day that can be claimed now, 1 … 5, or 0 when nothing can be claimed.</summary>
    public static int GetDayIndex()
    {
        var last = ReadLastClaim();
        if (last == null)
        {
            return 1;
        }

        var days = (long)Math.Truncate((Services.Clock.UtcNow - last.Value).TotalDays);
        if (days <= 0)
        {
            return 0;
        }

        return days == 1 ? m_dayIndex.Get() + 1 : 1;
    }

    public static int GetRewardValue()
    {
        var day = GetDayIndex();
        return day < 1 ? 0 : DAILY_REWARDS[day - 1];
    }

    public static bool HasReward() => GetDayIndex() != 0;

    /// <summary>Claims today's reward: coins, the streak day, the claim's moment and the two reminders.</summary>
    public static void GetReward()
    {
        var day = GetDayIndex();
        if (day == 0)
        {
            return;
        }

        PlayerProfile.AddCoins(DAILY_REWARDS[day - 1]);
        m_dayIndex.Set(day % 5);
        var now = Services.Clock.UtcNow;
        WriteClaim(now);
        var notifications = Services.Notifications;
        notifications.CancelAll();
        notifications.Schedule(new LocalNotification(REMINDER_NEXT_DAY_ID, now.AddDays(1), NOTIFICATION_TITLE,
            Localization.GetString("NOTIFICATION_DAILY_REWARD")));
        notifications.Schedule(new LocalNotification(REMINDER_NEXT_WEEK_ID, now.AddDays(7), NOTIFICATION_TITLE,
            Localization.GetString("NOTIFICATION_LONG_TIME_NO_SEE")));
    }

    /// <summary>Forgets the last claim, so day 1 is offered at once; the stored streak day is kept.</summary>
    public static void Reset() => Services.Store.DeleteKey(DATE_KEY);

    /// <summary>Moves the last claim one day back; nothing changes when there is no readable claim.</summary>
    public static void AddOneDay()
    {
        if (ReadLastClaim() is { } last)
        {
            WriteClaim(last.AddDays(-1));
        }
    }

    /// <summary>The last claim in UTC, or null when there is none or it cannot be read (logged).</summary>
    internal static DateTime? ReadLastClaim()
    {
        var store = Services.Store;
        if (!store.HasKey(DATE_KEY))
        {
            return null;
        }

        var text = store.GetString(DATE_KEY);
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var stored)
            && stored.Kind == DateTimeKind.Utc)
        {
            return stored;
        }

        if (ReadLegacy(text) is { } legacy)
        {
            Services.Log.Info($"Daily reward: {DATE_KEY} held \"{text}\" in an older format; rewritten as {Format(legacy)}");
            WriteClaim(legacy);
            return legacy;
        }

        Services.Log.Warning($"Daily reward: {DATE_KEY} holds \"{text}\", which cannot be read; counted as no claim yet");
        return null;
    }

    /// <summary>A local date and time in some culture's format, when every culture that reads it agrees.</summary>
    private static DateTime? ReadLegacy(string text)
    {
        DateTime? found = null;
        var cultures = s_legacyCultures.Select(CultureInfo.GetCultureInfo).Append(CultureInfo.CurrentCulture).Append(CultureInfo.InvariantCulture);
        foreach (var culture in cultures)
        {
            if (!DateTime.TryParse(text, culture, DateTimeStyles.AssumeLocal, out var moment))
            {
                continue;
            }

            if (found != null && found.Value != moment)
            {
                return null;
            }

            found = moment;
        }

        return found?.ToUniversalTime();
    }

    private static void WriteClaim(DateTime utc) => Services.Store.SetString(DATE_KEY, Format(utc));

    private static string Format(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    internal static void ResetStatics() => m_dayIndex = new PersistentInt(INDEX_KEY, 0);
}
