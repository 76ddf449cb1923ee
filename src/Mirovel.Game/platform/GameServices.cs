using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// Every outside service the game calls, built once by the host and handed to
/// <see cref="MirovelGame.Install"/>. Each service left out is a local stand-in that keeps the game playable:
/// records in memory, no analytics, the machine's clock, no social service, the game's own video clip, reminders in
/// memory. Tests build it with in-memory parts; the desktop host with the real ones.
/// </summary>
public sealed record GameServices
{
    /// <summary>The player's records.</summary>
    public IPreferenceStore Store { get; init; } = new MemoryPreferenceStore();

    /// <summary>Settings of the outside services and the engine.</summary>
    public GameSettings Settings { get; init; } = new();

    /// <summary>Usage events.</summary>
    public IAnalytics Analytics { get; init; } = new NullAnalytics();

    public IClock Clock { get; init; } = new SystemClock();

    public ISocialService Social { get; init; } = new NullSocialService();

    public IRewardedVideoService Video { get; init; } = new ClipVideoService();

    public INotificationService Notifications { get; init; } = new MemoryNotificationService();

    /// <summary>Screen pictures and the clipboard, for sharing.</summary>
    public IShareHost Share { get; init; } = new HeadlessShareHost();

    /// <summary>The window: full screen, vertical sync, frame-rate cap.</summary>
    public IDisplayHost Display { get; init; } = new HeadlessDisplayHost();

    /// <summary>The platform log; null means the running runtime's log.</summary>
    public Log? Log { get; init; }
}
