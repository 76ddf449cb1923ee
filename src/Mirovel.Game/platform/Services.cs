using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// Where game logic finds the outside services: the <see cref="GameServices"/> that
/// <see cref="MirovelGame.Install"/> was given. Tests of one class without a whole game hand theirs to
/// <see cref="Use"/>; nothing else sets them.
/// </summary>
public static class Services
{
    private static readonly Log s_fallbackLog = new();

    public static GameServices Current { get; private set; } = new();

    /// <summary>Makes <paramref name="services"/> the ones every call below answers with.</summary>
    public static void Use(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Current = services;
    }

    public static IPreferenceStore Store => Current.Store;

    public static GameSettings Settings => Current.Settings;

    public static IAnalytics Analytics => Current.Analytics;

    public static IClock Clock => Current.Clock;

    public static ISocialService Social => Current.Social;

    public static IRewardedVideoService Video => Current.Video;

    public static INotificationService Notifications => Current.Notifications;

    public static IShareHost Share => Current.Share;

    public static IDisplayHost Display => Current.Display;

    /// <summary>The platform log: the services' own, else the running runtime's.</summary>
    public static Log Log => Current.Log ?? Runtime.Current?.Log ?? s_fallbackLog;
}
