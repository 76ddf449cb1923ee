using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The settings a desktop player expects besides the volumes and the steering: window or full screen, vsync,
/// a frame-rate cap, the language, the keys, pausing when the window loses focus, and mouse steering. Each is
/// stored at once; <see cref="Version"/> rises on every change so the desktop host re-applies them without
/// reading the store every frame.
/// </summary>
public static class DesktopSettings
{
    public const string FULLSCREEN_KEY = "d_fullscreen";
    public const string VSYNC_KEY = "d_vsync";
    public const string FPS_CAP_KEY = "d_fps_cap";
    public const string LANGUAGE_KEY = "d_language";
    public const string FOCUS_PAUSE_KEY = "d_pause_on_focus_loss";
    public const string MOUSE_STEERING_KEY = "d_mouse_steering";

    /// <summary>Frame-rate caps offered, frames per second; 0 is no cap.</summary>
    public static readonly int[] FPS_CAPS = { 0, 30, 60, 120, 144, 240 };

    /// <summary>Languages offered: the system's, then English, French, Chinese (codes for the texts).</summary>
    public static readonly string?[] LANGUAGES = { null, "en", "fr", "zh" };

    /// <summary>The remappable actions.</summary>
    public enum KeyAction
    {
        SteerLeft = 0,
        SteerRight = 1,
        PowerUp = 2,
        Pause = 3,
        Back = 4,
    }

    /// <summary>Key codes (the desktop's keyboard numbering: letters and space as their character, arrows 262 …).</summary>
    public static readonly int[] DEFAULT_KEYS = { 263, 262, 32, 259, 256 };

    public static int Version { get; private set; }

    public static bool Fullscreen
    {
        get => StoredValues.GetInt(FULLSCREEN_KEY, 0) == 1;
        set => SetInt(FULLSCREEN_KEY, value ? 1 : 0);
    }

    public static bool VSync
    {
        get => StoredValues.GetInt(VSYNC_KEY, 1) == 1;
        set => SetInt(VSYNC_KEY, value ? 1 : 0);
    }

    /// <summary>Frames per second at most, 0 for none; a stored value that is not one of the choices reads as none.</summary>
    public static int FrameRateCap
    {
        get
        {
            var cap = StoredValues.GetInt(FPS_CAP_KEY, 0);
            return Array.IndexOf(FPS_CAPS, cap) >= 0 ? cap : 0;
        }
        set => SetInt(FPS_CAP_KEY, Array.IndexOf(FPS_CAPS, value) >= 0 ? value : 0);
    }

    /// <summary>Index into <see cref="LANGUAGES"/>: 0 follows the system.</summary>
    public static int Language
    {
        get => StoredValues.GetInt(LANGUAGE_KEY, 0);
        set => SetInt(LANGUAGE_KEY, Math.Clamp(value, 0, LANGUAGES.Length - 1));
    }

    /// <summary>The stored language's code, or null for the system's.</summary>
    public static string? LanguageCode => LANGUAGES[Math.Clamp(Language, 0, LANGUAGES.Length - 1)];

    public static bool PauseOnFocusLoss
    {
        get => StoredValues.GetInt(FOCUS_PAUSE_KEY, 1) == 1;
        set => SetInt(FOCUS_PAUSE_KEY, value ? 1 : 0);
    }

    public static bool MouseSteering
    {
        get => StoredValues.GetInt(MOUSE_STEERING_KEY, 1) == 1;
        set => SetInt(MOUSE_STEERING_KEY, value ? 1 : 0);
    }

    public static string KeyStoreKey(KeyAction action) => "key_" + action;

    public static int KeyFor(KeyAction action)
    {
        var code = StoredValues.GetInt(KeyStoreKey(action), DEFAULT_KEYS[(int)action]);
        return code > 0 ? code : DEFAULT_KEYS[(int)action];
    }

    /// <summary>Gives the action this key; refused (false, nothing stored) when another action has it already.</summary>
    public static bool TryRemap(KeyAction action, int code)
    {
        if (code <= 0)
        {
            return false;
        }

        foreach (var other in Enum.GetValues<KeyAction>())
        {
            if (other != action && KeyFor(other) == code)
            {
                return false;
            }
        }

        SetInt(KeyStoreKey(action), code);
        return true;
    }

    public static void ResetKeys()
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Services.Store.DeleteKey(KeyStoreKey(action));
        }

        Version++;
    }

    /// <summary>A key's name as the settings screen shows it.</summary>
    public static string KeyName(int code) => code switch
    {
        32 => "SPACE",
        256 => "ESC",
        257 => "ENTER",
        258 => "TAB",
        259 => "BACKSPACE",
        262 => "RIGHT",
        263 => "LEFT",
        264 => "DOWN",
        265 => "UP",
        >= 33 and <= 126 => ((char)code).ToString(),
        >= 290 and <= 301 => "F" + (code - 289),
        _ => "#" + code,
    };

    /// <summary>The action waiting for its new key on the settings screen, or null.</summary>
    public static KeyAction? s_capturing;

    /// <summary>The last key offered was refused: another action has it.</summary>
    public static bool s_lastKeyRefused;

    /// <summary>The host hands over the key pressed while an action waits for one: stored unless another action has it.</summary>
    public static bool OfferKey(int code)
    {
        if (s_capturing is not { } action)
        {
            return false;
        }

        s_capturing = null;
        var taken = TryRemap(action, code);
        s_lastKeyRefused = !taken;
        Version++;
        return taken;
    }

    private static void SetInt(string key, int value)
    {
        Services.Store.SetInt(key, value);
        Version++;
    }

    internal static void ResetStatics()
    {
        Version = 0;
        s_capturing = null;
        s_lastKeyRefused = false;
    }
}
