namespace Mirovel.Game.Platform;

/// <summary>A reminder for the player, due at a time.</summary>
public sealed record LocalNotification(int Id, DateTime DueUtc, string Title, string Body);

/// <summary>
/// Local notifications: reminders scheduled now and shown when they fall due. The desktop keeps them in the
/// store (<see cref="StoredNotificationService"/>); <see cref="MemoryNotificationService"/> keeps them for the
/// life of the process.
/// </summary>
public interface INotificationService
{
    /// <summary>Schedules a reminder, in place of any other with the same id.</summary>
    void Schedule(LocalNotification notification);

    void Cancel(int id);

    void CancelAll();

    /// <summary>Reminders scheduled and not yet cancelled, soonest first.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }

    /// <summary>Removes and returns the reminders due at <paramref name="nowUtc"/>, soonest first.</summary>
    IReadOnlyList<LocalNotification> TakeDue(DateTime nowUtc);

    /// <summary>Hands a due reminder to the system's own notifications; false when there are none.</summary>
    bool TrySendToSystem(LocalNotification notification) => false;
}

/// <summary>Reminders kept in memory only.</summary>
public sealed class MemoryNotificationService : INotificationService
{
    private readonly List<LocalNotification> m_pending = new();

    public IReadOnlyList<LocalNotification> Pending => m_pending;

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Cancel(notification.Id);
        var at = m_pending.FindIndex(n => n.DueUtc > notification.DueUtc);
        m_pending.Insert(at < 0 ? m_pending.Count : at, notification);
    }

    public void Cancel(int id) => m_pending.RemoveAll(n => n.Id == id);

    public void CancelAll() => m_pending.Clear();

    public IReadOnlyList<LocalNotification> TakeDue(DateTime nowUtc)
    {
        var due = m_pending.Where(n => n.DueUtc <= nowUtc).ToList();
        m_pending.RemoveAll(n => n.DueUtc <= nowUtc);
        return due;
    }
}
