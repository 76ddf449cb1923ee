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

    public int TouchCount => m_touches.Count;

    public IReadOnlyList<Touch> Touches => m_touches;

    public Touch GetTouch(int index) => m_touches[index];

    /// <summary>Device acceleration in g; x is the sideways tilt used for steering.</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The device's back key went down in this frame.</summary>
    public bool BackKeyDown { get; set; }

    public bool GetKey(Key key) => m_down[(int)key];

    public bool GetKeyDown(Key key) => m_down[(int)key] && !m_wasDown[(int)key];

    public bool GetKeyUp(Key key) => !m_down[(int)key] && m_wasDown[(int)key];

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
    }
}
