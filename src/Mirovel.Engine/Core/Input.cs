using System.Numerics;

namespace Mirovel.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen; positions in window pixels, origin top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase)
{
    public static readonly Touch None = default;
}

/// <summary>Keyboard keys the game and menus listen to.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    Enter,
    Space,
    Escape,
    Backspace,
    Tab,
    F11,
    P,

    // The rest of a keyboard, so any key can be bound to a game action. New keys go at the end: bindings
    // are stored as these numbers.
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Pause,
}

/// <summary>Gamepad buttons the menus listen to (the stick tilts the device and is read by the host).</summary>
public enum GamepadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>The lower face button: confirms, as Enter does.</summary>
    South,

    /// <summary>The right face button: the host maps it to the back key.</summary>
    East,
}

/// <summary>
/// Input of the current frame, filled by the host before each frame: touches, device acceleration in g,
/// the back key, keyboard keys and gamepad buttons.
/// </summary>
public sealed class Input
{
    private readonly List<Touch> m_touches = new();
    private readonly bool[] m_down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_wasDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_padDown = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] m_padWasDown = new bool[Enum.GetValues<GamepadButton>().Length];

    // Characters typed this frame; a fixed room, so a frame of typing makes no garbage.
    private readonly int[] m_typed = new int[MaxTypedPerFrame];
    private int m_typedCount;
    private bool m_keysTaken;

    /// <summary>Characters a frame keeps; more typed in one frame are dropped (no hand types that fast).</summary>
    public const int MaxTypedPerFrame = 32;

    public int TouchCount => m_touches.Count;

    public IReadOnlyList<Touch> Touches => m_touches;

    public Touch GetTouch(int index) => m_touches[index];

    /// <summary>Device acceleration in g; x is the sideways tilt used for steering.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The device's back key went down in this frame.</summary>
    public bool BackKeyDown { get; set; }

    public bool GetKey(Key key) => !m_keysTaken && m_down[(int)key];

    public bool GetKeyDown(Key key) => !m_keysTaken && m_down[(int)key] && !m_wasDown[(int)key];

    public bool GetKeyUp(Key key) => !m_keysTaken && !m_down[(int)key] && m_wasDown[(int)key];

    /// <summary>Characters typed this frame (after the keyboard layout and dead keys), in order.</summary>
    public int TypedCount => m_typedCount;

    /// <summary>The <paramref name="index"/>th character typed this frame, as a Unicode codepoint.</summary>
    public int GetTyped(int index) => (uint)index < (uint)m_typedCount ? m_typed[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// A text field being edited took the keyboard for this frame: keys read as up and nothing is typed for
    /// whoever reads after it, so typing a name never steers, pauses or leaves a screen.
    /// </summary>
    public bool KeysTaken => m_keysTaken;

    internal void TakeKeys()
    {
        m_keysTaken = true;
        m_typedCount = 0;
        BackKeyDown = false;
    }

    public bool GetButton(GamepadButton button) => m_padDown[(int)button];

    /// <summary>The gamepad button went down in this frame.</summary>
    public bool GetButtonDown(GamepadButton button) => m_padDown[(int)button] && !m_padWasDown[(int)button];

    // Host side --------------------------------------------------------------------------------------

    /// <summary>Starts a new frame of input: last frame's key states become the "previous" ones.</summary>
    public void BeginFrame()
    {
        Array.Copy(m_down, m_wasDown, m_down.Length);
        Array.Copy(m_padDown, m_padWasDown, m_padDown.Length);
        m_touches.Clear();
        BackKeyDown = false;
        m_typedCount = 0;
        m_keysTaken = false;
    }

    /// <summary>Adds a typed character (a codepoint); control characters are the keys' business and are not kept.</summary>
    public void AddTyped(int codepoint)
    {
        if (m_typedCount < m_typed.Length && codepoint >= 0x20 && codepoint <= 0x10FFFF && !(codepoint >= 0x7F && codepoint < 0xA0)
            && !(codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            m_typed[m_typedCount++] = codepoint;
        }
    }

    public void SetKey(Key key, bool down) => m_down[(int)key] = down;

    public void SetButton(GamepadButton button, bool down) => m_padDown[(int)button] = down;

    public void AddTouch(Touch touch) => m_touches.Add(touch);

    /// <summary>Clears every input (used when a scene is built from scratch in tests).</summary>
    public void Reset()
    {
        m_touches.Clear();
        Array.Clear(m_down);
        Array.Clear(m_wasDown);
        Array.Clear(m_padDown);
        Array.Clear(m_padWasDown);
        Acceleration = Vector3.Zero;
        BackKeyDown = false;
        m_typedCount = 0;
        m_keysTaken = false;
    }
}
