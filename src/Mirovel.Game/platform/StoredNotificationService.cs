using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// Reminders on a desktop, which has no phone scheduler: kept in the preference store with their due time
/// (so they outlast the process), handed out by <see cref="TakeDue"/> once they fall due. A damaged list is
/// logged and read as empty.
/// </summary>
public sealed class StoredNotificationService : INotificationService
{
    /// <summary>Store key of the pending reminders (a JSON list).</summary>
    public const string KEY = "pending_reminders";

    private readonly IPreferenceStore m_store;
    private readonly Log? m_log;
    private readonly IDesktopNotifier m_desktop;
    private List<LocalNotification>? m_pending;

    public StoredNotificationService(IPreferenceStore store, IDesktopNotifier? desktop = null, Log? log = null)
    {
        m_store = store ?? throw new ArgumentNullException(nameof(store));
        m_desktop = desktop ?? new NoDesktopNotifier();
        m_log = log;
    }

    public bool TrySendToSystem(LocalNotification notification) => m_desktop.TrySend(notification.Title, notification.Body);

    public IReadOnlyList<LocalNotification> Pending => Load();

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var list = Load();
        list.RemoveAll(n => n.Id == notification.Id);
        var at = list.FindIndex(n => n.DueUtc > notification.DueUtc);
        list.Insert(at < 0 ? list.Count : at, notification with { DueUtc = notification.DueUtc.ToUniversalTime() });
        Save(list);
    }

    public void Cancel(int id)
    {
        var list = Load();
        if (list.RemoveAll(n => n.Id == id) > 0)
        {
            Save(list);
        }
    }

    public void CancelAll()
    {
        var list = Load();
        list.Clear();
        Save(list);
    }

    public IReadOnlyList<LocalNotification> TakeDue(DateTime nowUtc)
    {
        var list = Load();
        var due = list.Where(n => n.DueUtc <= nowUtc).ToList();
        if (due.Count > 0)
        {
            list.RemoveAll(n => n.DueUtc <= nowUtc);
            Save(list);
        }

        return due;
    }

    private List<LocalNotification> Load()
    {
        if (m_pending != null)
        {
            return m_pending;
        }

        m_pending = new List<LocalNotification>();
        if (!m_store.HasKey(KEY))
        {
            return m_pending;
        }

        try
        {
            var stored = JsonSerializer.Deserialize<List<StoredReminder>>(m_store.GetString(KEY)) ?? new();
            foreach (var r in stored)
            {
                if (DateTime.TryParseExact(r.Due, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var due))
                {
                    m_pending.Add(new LocalNotification(r.Id, due.ToUniversalTime(), r.Title ?? "", r.Body ?? ""));
                }
            }

            m_pending.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
        }
        catch (JsonException e)
        {
            m_log?.Warning($"Reminders: the stored list cannot be read ({e.Message}); starting with none");
        }

        return m_pending;
    }

    private void Save(List<LocalNotification> list)
    {
        m_pending = list;
        var stored = list.Select(n => new StoredReminder(n.Id, n.DueUtc.ToString("O", CultureInfo.InvariantCulture), n.Title, n.Body));
        m_store.SetString(KEY, JsonSerializer.Serialize(stored));
    }

    private sealed record StoredReminder(int Id, string Due, string? Title, string? Body);
}

/// <summary>Sends a reminder to the desktop's own notification service, when it has one.</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether the reminder reached the desktop; false sends the caller to its own fallback.</summary>
    bool TrySend(string title, string body);
}

/// <summary>No desktop notifications: every reminder goes to the in-game notice.</summary>
public sealed class NoDesktopNotifier : IDesktopNotifier
{
    public bool TrySend(string title, string body) => false;
}

/// <summary>
/// Freedesktop notifications through <c>notify-send</c>, started directly (no shell) with the title and the
/// body as separate arguments, so nothing in them is ever read as a command. Missing program: false.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    private readonly string? m_program;
    private readonly Log? m_log;

    public NotifySendNotifier(Log? log = null, string? program = null)
    {
        m_log = log;
        m_program = program ?? FindOnPath("notify-send");
    }

    public bool Available => m_program != null;

    public bool TrySend(string title, string body)
    {
        if (m_program == null)
        {
            return false;
        }

        var start = new ProcessStartInfo(m_program) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Mirovel");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        try
        {
            // Not waited for: the game's frame never hangs on the desktop's notification daemon.
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            m_log?.Warning($"Reminders: notify-send could not be started ({e.Message})");
            return false;
        }
    }

    /// <summary>The program's full path on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
