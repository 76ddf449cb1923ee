using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// The outside services the game logic calls, set up by the host before the first scene loads.
/// Tests put in-memory versions here.
/// </summary>
public static class Services
{
    /// <summary>The player's records.</summary>
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>Usage events (the local analytics log in the game).</summary>
    public static IAnalytics Analytics { get; set; } = new NullAnalytics();

    /// <summary>The platform log; falls back to the running runtime's log.</summary>
    public static Log? LogOverride { get; set; }

    public static Log Log => LogOverride ?? Runtime.Current?.Log ?? s_fallbackLog;

    private static readonly Log s_fallbackLog = new();
}
