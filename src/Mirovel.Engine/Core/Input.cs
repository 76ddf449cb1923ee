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
}

/// <summary>
/// Input of the current frame, filled by the host before each frame: touches, device acceleration in g,
/// the back key and keyboard keys.
/// </summary>
public sealed class Input
{
    private readonly List<Touch> m_touches = new();
    private readonly bool[] m_down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] m_wasDown = new bool[Enum.GetValues<Key>().Length];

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

    // Host side --------------------------------------------------------------------------------------

    /// <summary>Starts a new frame of input: last frame's key states become the "previous" ones.</summary>
    public void BeginFrame()
    {
        Array.Copy(m_down, m_wasDown, m_down.Length);
        m_touches.Clear();
        BackKeyDown = false;
    }

    public void SetKey(Key key, bool down) => m_down[(int)key] = down;

    public void AddTouch(Touch touch) => m_touches.Add(touch);

    /// <summary>Clears every input (used when a scene is built from scratch in tests).</summary>
    public void Reset()
    {
        m_touches.Clear();
        Array.Clear(m_down);
        Array.Clear(m_wasDown);
        Acceleration = Vector3.Zero;
        BackKeyDown = false;
    }
}
