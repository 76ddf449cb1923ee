using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// Delivers the reminders that fall due. Those due before this start (the game was not running to show them)
/// appear as a small notice in the menu; while the game runs, a reminder that falls due goes to the desktop's
/// notifications, or to the same notice when the desktop has none. Lives on a node kept across scene loads,
/// one per game: a second copy (the menu built again) removes itself.
/// </summary>
public sealed class ReminderWatch : Component
{
    /// <summary>Seconds of real time between two looks at the reminders.</summary>
    public const float CHECK_SECONDS = 10f;

    /// <summary>Seconds a notice stays up.</summary>
    public const float NOTICE_SECONDS = 6f;

    public static ReminderWatch? s_instance;

    public Text? m_noticeRef;
    public Node? m_noticePanel;
    private double m_nextCheck;
    private double m_hideAt;

    protected override void OnCreated()
    {
        if (s_instance.IsAlive() && s_instance != this)
        {
            Destroy(Node);
            return;
        }

        s_instance = this;
        Runtime.KeepAcrossLoads(Node);
        m_noticePanel?.SetActive(false);
    }

    protected override void OnFirstFrame()
    {
        // What fell due while the game was closed is news of this start, shown in the menu.
        Show(Services.Notifications.TakeDue(Services.Clock.UtcNow));
        m_nextCheck = Time.RealTimeSinceStartup + CHECK_SECONDS;
    }

    protected override void OnFrame()
    {
        var now = Time.RealTimeSinceStartup;
        if (m_noticePanel != null && m_noticePanel.ActiveSelf && now >= m_hideAt)
        {
            m_noticePanel.SetActive(false);
        }

        if (now < m_nextCheck)
        {
            return;
        }

        m_nextCheck = now + CHECK_SECONDS;
        var notifications = Services.Notifications;
        var due = notifications.TakeDue(Services.Clock.UtcNow);
        if (due.Count == 0)
        {
            return;
        }

        var left = new List<LocalNotification>();
        foreach (var reminder in due)
        {
            if (!notifications.TrySendToSystem(reminder))
            {
                left.Add(reminder);
            }
        }

        Show(left);
    }

    /// <summary>The text of the notice on screen, or null when none is shown.</summary>
    public string? ShownNotice => m_noticePanel is { ActiveSelf: true } ? m_noticeRef?.Value : null;

    private void Show(IReadOnlyList<LocalNotification> reminders)
    {
        if (reminders.Count == 0 || m_noticeRef == null || m_noticePanel == null)
        {
            return;
        }

        // One line for the latest; older ones say the same thing again.
        m_noticeRef.Value = reminders[^1].Body;
        m_noticePanel.SetActive(true);
        m_hideAt = Time.RealTimeSinceStartup + NOTICE_SECONDS;
    }

    /// <summary>Builds the watch and its notice (a strip at the top of the window, over every screen).</summary>
    public static ReminderWatch Build(Runtime runtime)
    {
        var root = new Node(runtime, "Reminders");
        root.AddComponent(new Canvas { SortOrder = 9000 });
        root.AddComponent<RectTransform>().FillParent();
        var top = new Vector2(0.5f, 1f);
        var panel = UiBuild.Panel(root, "Notice", top, new Vector2(0f, -16f), new Vector2(760f, 64f), Color.FromHex(0x22283A, 0.92f));
        panel.RaycastTarget = false;
        var text = UiBuild.Label(panel.Node, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(740f, 60f), "", 28, Color.White);
        return root.AddComponent(new ReminderWatch { m_noticeRef = text, m_noticePanel = panel.Node });
    }

    internal static void ResetStatics() => s_instance = null;
}
