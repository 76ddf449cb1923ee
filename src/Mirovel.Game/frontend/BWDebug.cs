using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>The game's one logging wrapper: messages reach the platform log only when switched on or forced.</summary>
public static class BWDebug
{
    /// <summary>Off in the game, so nothing reaches the log through it; set it in a test or a debugger to see the lines.</summary>
    public static bool m_enabled;

    public static void Log(string _msg, bool _force = false)
    {
        if (m_enabled || _force)
        {
            Services.Log.Info(_msg);
        }
    }

    public static void LogWarning(string _msg, bool _force = false)
    {
        if (m_enabled || _force)
        {
            Services.Log.Warning(_msg);
        }
    }

    public static void LogError(string _msg, bool _force = false)
    {
        if (m_enabled || _force)
        {
            Services.Log.Error(_msg);
        }
    }
}
