using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>An on/off setting kept in the store as 0 or 1; like the other settings it keeps no copy.</summary>
public sealed class StoredSwitch(string key, bool fallback)
{
    public string Key { get; } = key;

    public bool Default { get; } = fallback;

    public bool Get() => StoredValues.GetInt(Key, Default ? 1 : 0) != 0;

    public void Set(bool on) => Services.Store.SetInt(Key, on ? 1 : 0);
}

/// <summary>
/// How the window is shown: full screen or a window, vertical sync, a frame-rate cap. Each change is stored
/// and handed at once to the host's display (<see cref="Services.Display"/>); a host without a window ignores it.
/// </summary>
public static class DisplaySettings
{
    public static readonly StoredSwitch s_fullscreen = new("s_fullscreen", false);
    public static readonly StoredSwitch s_vsync = new("s_vsync", true);

    public const string FRAME_CAP_KEY = "s_frameRateCap";

    /// <summary>The caps the settings screen offers, in its order; 0 is no cap.</summary>
    public static readonly int[] s_frameCaps = [30, 60, 120, 144, 240, 0];

    public const int DEFAULT_FRAME_CAP = 144;

    /// <summary>The stored cap; a value that is none of the offered ones (edited by hand) reads as the default.</summary>
    public static int FrameRateCap
    {
        get
        {
            var cap = StoredValues.GetInt(FRAME_CAP_KEY, DEFAULT_FRAME_CAP);
            return Array.IndexOf(s_frameCaps, cap) >= 0 ? cap : DEFAULT_FRAME_CAP;
        }
    }

    public static DisplayChoice Current => new(s_fullscreen.Get(), s_vsync.Get(), FrameRateCap);

    public static void SetFullscreen(bool on)
    {
        s_fullscreen.Set(on);
        Apply();
    }

    public static void SetVSync(bool on)
    {
        s_vsync.Set(on);
        Apply();
    }

    /// <summary>Stores the next offered cap after the current one (wrapping) and applies it.</summary>
    public static int CycleFrameRateCap()
    {
        var next = s_frameCaps[(Array.IndexOf(s_frameCaps, FrameRateCap) + 1) % s_frameCaps.Length];
        Services.Store.SetInt(FRAME_CAP_KEY, next);
        Apply();
        return next;
    }

    /// <summary>Hands the stored choice to the host's display; run at start-up and after every change.</summary>
    public static void Apply() => Services.Display.Apply(Current);
}

/// <summary>The language the player chose: one of the game's, or none to follow the system's.</summary>
public static class LanguageSetting
{
    public const string s_key = "s_language";

    /// <summary>Stored for "follow the system".</summary>
    public const int SYSTEM = -1;

    public static Localization.Language? Get()
    {
        var stored = StoredValues.GetInt(s_key, SYSTEM);
        return stored == SYSTEM ? null : (Localization.Language)stored;
    }

    public static void Set(Localization.Language? language) => Services.Store.SetInt(s_key, language is { } l ? (int)l : SYSTEM);
}

/// <summary>Desktop play settings read by the host every frame.</summary>
public static class PlaySettings
{
    /// <summary>A run pauses, and music and sounds stop, while the window is not in front.</summary>
    public static readonly StoredSwitch s_pauseOnFocusLoss = new("s_pauseOnFocusLoss", true);

    /// <summary>The pointer's place across the window tilts the bus, as the steering keys do.</summary>
    public static readonly StoredSwitch s_mouseSteering = new("s_mouseSteering", false);
}

/// <summary>The player's actions that have a key of their own.</summary>
public enum GameAction
{
    SteerLeft = 0,
    SteerRight = 1,
    PowerUp = 2,
    Pause = 3,
    Back = 4,
}

/// <summary>
/// The key of each <see cref="GameAction"/>, stored as its <see cref="Key"/> number. One key does one action:
/// a key already bound to another action, or one the menus and the host keep for themselves, is refused.
/// The arrows steer and Escape goes back whatever is bound, so a player can always find the way out.
/// </summary>
public static class KeyBindings
{
    /// <summary>Every action, in the order the settings screen lists them.</summary>
    public static readonly GameAction[] s_actions = [GameAction.SteerLeft, GameAction.SteerRight, GameAction.PowerUp, GameAction.Pause, GameAction.Back];

    public static readonly Key[] s_defaults = [Key.A, Key.D, Key.Space, Key.Pause, Key.Backspace];

    /// <summary>The stored key of each action's binding, by action number.</summary>
    public static readonly string[] s_storeKeys = ["s_key_steerLeft", "s_key_steerRight", "s_key_powerUp", "s_key_pause", "s_key_back"];

    /// <summary>
    /// Keys with a fixed meaning: menu moves and presses, the arrows' steering, Escape's way back (a pause in a
    /// run), full screen, the effects' mute.
    /// </summary>
    public static readonly Key[] s_reserved = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Enter, Key.Tab, Key.Escape, Key.F11, Key.P];

    /// <summary>What became of a request to bind a key.</summary>
    public enum BindResult
    {
        Bound,
        AlreadyBound,
        InUse,
        Reserved,
    }

    public static Key Get(GameAction action) => (Key)StoredValues.GetInt(s_storeKeys[(int)action], (int)s_defaults[(int)action]);

    /// <summary>The action the key is bound to, if any.</summary>
    public static GameAction? ActionOf(Key key)
    {
        foreach (var action in s_actions)
        {
            if (Get(action) == key)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>Binds the key to the action unless another action has it or it is reserved; <paramref name="holder"/> is who has it.</summary>
    public static BindResult Bind(GameAction action, Key key, out GameAction? holder)
    {
        holder = ActionOf(key);
        if (holder == action)
        {
            return BindResult.AlreadyBound;
        }

        if (holder != null)
        {
            return BindResult.InUse;
        }

        if (Array.IndexOf(s_reserved, key) >= 0)
        {
            return BindResult.Reserved;
        }

        Services.Store.SetInt(s_storeKeys[(int)action], (int)key);
        return BindResult.Bound;
    }

    /// <summary>Every action back to its default key.</summary>
    public static void ResetToDefaults()
    {
        foreach (var key in s_storeKeys)
        {
            Services.Store.DeleteKey(key);
        }
    }

    /// <summary>The key's name as the player reads it ("Space", "Q", "7").</summary>
    public static string KeyName(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            return name[^1..];
        }

        return name.StartsWith("Keypad", StringComparison.Ordinal) ? "Num " + name[^1] : name;
    }
}
