using Mirovel.Engine;
using Raylib_cs;

namespace Mirovel.Desktop.Input;

/// <summary>Fills the engine's input from the keyboard, the mouse and the first gamepad, once per frame.</summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys =
    [
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.W, KeyboardKey.W),
        (Key.S, KeyboardKey.S),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Tab, KeyboardKey.Tab),
        (Key.F11, KeyboardKey.F11),
    ];

    private readonly PointerTracker m_pointer = new();
    private readonly TiltRamp m_tilt = new();

    /// <summary>
    /// Menus from a gamepad: the d-pad and the left stick are the arrow keys, A is Enter, B is the back key
    /// (Escape). The stick still tilts the bus as well.
    /// </summary>
    private static void FillGamepad(Mirovel.Engine.Input input)
    {
        const float Dead = 0.5f;
        var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        Or(input, Key.Left, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || x < -Dead);
        Or(input, Key.Right, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || x > Dead);
        Or(input, Key.Up, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || y < -Dead);
        Or(input, Key.Down, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || y > Dead);
        Or(input, Key.Enter, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))
        {
            input.BackKeyDown = true;
        }
    }

    private static void Or(Mirovel.Engine.Input input, Key key, bool down)
    {
        if (down)
        {
            input.SetKey(key, true);
        }
    }

    public void Fill(Mirovel.Engine.Input input, float dt)
    {
        input.BeginFrame();
        foreach (var (key, raylib) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }

        input.BackKeyDown = Raylib.IsKeyPressed(KeyboardKey.Escape);
        if (Raylib.IsGamepadAvailable(0))
        {
            FillGamepad(input);
        }

        var touch = m_pointer.Update(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        if (touch is { } t)
        {
            input.AddTouch(t);
        }

        float? stick = Raylib.IsGamepadAvailable(0) ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : null;
        var left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        var right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        var acceleration = input.Acceleration;
        acceleration.X = m_tilt.Update(left, right, stick, dt);
        input.Acceleration = acceleration;
    }
}
