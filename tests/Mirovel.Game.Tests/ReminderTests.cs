using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>Reminders kept in a real store file, and how they reach the player when they fall due.</summary>
public sealed class ReminderTests : MenuTestBase, IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 10, 20, 0, 0, DateTimeKind.Utc);
    private readonly TempFolder m_folder = new();
    private readonly ManualClock m_clock = new(Now);
    private readonly List<(string Title, string Body)> m_sent = new();
    private IPreferenceStore? m_store;

    /// <summary>
    /// Records the attempt before answering, so m_sent also holds messages the desktop refused.
    /// </summary>
    private sealed class RecordingNotifier(List<(string, string)> sent, bool answers) : IDesktopNotifier
    {
        public bool TrySend(string title, string body)
        {
            sent.Add((title, body));
            return answers;
        }
    }

    /// <summary>
    /// The old store is closed before the same folder is opened again, so two stores are not open
    /// on it at once.
    /// </summary>
    private StoredNotificationService Open(bool desktopAnswers = false)
    {
        (m_store as IDisposable)?.Dispose();
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        return new StoredNotificationService(m_store, new RecordingNotifier(m_sent, desktopAnswers), Services.Log);
    }

    [Fact]
    public void Reminders_outlast_the_process_and_are_handed_out_once_when_due()
    {
        var service = Open();
        service.Schedule(new LocalNotification(2, Now.AddDays(7), "Mirovel", "week"));
        service.Schedule(new LocalNotification(1, Now.AddDays(1), "Mirovel", "day"));
        // The same id replaces the earlier reminder: it is now due on day 2, so nothing is due on
        // day 1.
        service.Schedule(new LocalNotification(1, Now.AddDays(2), "Mirovel", "day, moved"));

        service = Open();
        Assert.Equal(new[] { "day, moved", "week" }, service.Pending.Select(n => n.Body));
        Assert.Empty(service.TakeDue(Now.AddDays(1)));
        Assert.Equal("day, moved", Assert.Single(service.TakeDue(Now.AddDays(3))).Body);

        service = Open();
        // What TakeDue handed out is also gone from the file, so it is not delivered again after a
        // restart.
        Assert.Equal("week", Assert.Single(service.Pending).Body);
        service.CancelAll();
        Assert.Empty(Open().Pending);
    }

    [Fact]
    public void A_damaged_list_is_logged_and_read_as_empty_and_scheduling_still_works()
    {
        var service = Open();
        m_store!.SetString(StoredNotificationService.KEY, "{not json");
        // Opened again so that the service has to read the damaged text from the store.
        service = Open();
        Assert.Empty(service.Pending);
        Assert.Contains(LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Reminders", StringComparison.Ordinal));
        service.Schedule(new LocalNotification(1, Now, "t", "b"));
        Assert.Single(Open().Pending);
    }

    private void StartGame(StoredNotificationService service)
    {
        // Has to come before Boot, so that the game starts with this store, clock and service.
        Services.Use(Services.Current with { Store = m_store!, Clock = m_clock, Notifications = service });
        Boot();
        Settle(1f);
    }

    [Fact]
    public void A_reminder_due_before_the_start_shows_as_a_notice_in_the_menu()
    {
        var service = Open(desktopAnswers: true);
        service.Schedule(new LocalNotification(1, Now.AddHours(-2), "Mirovel", "Your daily reward is ready!"));
        StartGame(service);

        Assert.Equal("Your daily reward is ready!", ReminderWatch.s_instance!.ShownNotice);
        Assert.Empty(m_sent); // the desktop would have shown it while the game was closed; not twice
        Assert.Empty(service.Pending);
        Host.StepSeconds(ReminderWatch.NOTICE_SECONDS + 0.5f);
        Assert.Null(ReminderWatch.s_instance.ShownNotice);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reminder_falling_due_while_playing_goes_to_the_desktop_or_else_to_the_notice(bool desktopAnswers)
    {
        var service = Open(desktopAnswers);
        service.Schedule(new LocalNotification(1, Now.AddMinutes(1), "Mirovel", "soon"));
        StartGame(service);
        Assert.Null(ReminderWatch.s_instance!.ShownNotice);

        // The clock moves past the due time by hand; the host must then run longer than
        // CHECK_SECONDS for the next check to notice.
        m_clock.Advance(TimeSpan.FromMinutes(2));
        Host.StepSeconds(ReminderWatch.CHECK_SECONDS + 0.5f);

        Assert.Equal(("Mirovel", "soon"), Assert.Single(m_sent));
        // The desktop is tried in both cases, and the notice appears if it answered false. The
        // reminder is used up either way.
        Assert.Equal(desktopAnswers ? null : "soon", ReminderWatch.s_instance.ShownNotice);
        Assert.Empty(service.Pending);
    }

    [Fact]
    public void The_desktop_notifier_passes_title_and_body_as_separate_arguments_without_a_shell()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var record = m_folder.File("args.txt");
        var program = m_folder.File("fake-notify");
        // Writes one line per argument, so an argument that was split or joined would show up in
        // the comparison below.
        File.WriteAllText(program, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var notifier = new NotifySendNotifier(Services.Log, program);

        Assert.True(notifier.TrySend("Mirovel; touch pwned", "$(touch pwned) `id` & done"));
        // The script runs in its own process, so its file is awaited for up to 100 × 20 ms = 2 s.
        for (var i = 0; i < 100 && !File.Exists(record); i++)
        {
            Thread.Sleep(20);
        }

        // The file exists from the first line on; this pause gives the script time to write the
        // rest.
        Thread.Sleep(50);
        // The "--" ends the options, so a title that begins with a dash is still read as text. The
        // shell characters must arrive unchanged.
        Assert.Equal(new[] { "--app-name=Mirovel", "--", "Mirovel; touch pwned", "$(touch pwned) `id` & done" }, File.ReadAllLines(record));
        Assert.False(File.Exists("pwned"));
        // A program that cannot be started gives false and no exception, which lets the caller
        // fall back to the notice.
        Assert.False(new NotifySendNotifier(Services.Log, m_folder.File("missing")).TrySend("a", "b"));
    }

    public void Dispose()
    {
        (m_store as IDisposable)?.Dispose();
        // Runs once the store is closed and before its folder is removed, so the statics of a
        // booted game do not carry over into the next test.
        GameStatics.ResetAll();
        m_folder.Dispose();
    }
}
