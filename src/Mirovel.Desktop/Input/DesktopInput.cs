using Mirovel.Engine;
using Mirovel.Game;
using Raylib_cs;
using PadButton = Mirovel.Engine.GamepadButton;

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
        (Key.P, KeyboardKey.P),
    ];

    /// <summary>The keyboard keys the game reads, and the raylib key each is filled from.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => s_keys;

    private static readonly (PadButton Button, Raylib_cs.GamepadButton Raylib)[] s_buttons =
    [
        (PadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (PadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
    ];

    private readonly PointerTracker m_pointer = new();
    private readonly TiltRamp m_tilt = new();

    // The remappable keys, read again only when a setting changed (the store is not read every frame).
    private readonly KeyboardKey[] m_keys = new KeyboardKey[5];
    private int m_keysVersion = -1;

    private KeyboardKey KeyOf(DesktopSettings.KeyAction action)
    {
        if (m_keysVersion != DesktopSettings.Version)
        {
            foreach (var a in Enum.GetValues<DesktopSettings.KeyAction>())
            {
                m_keys[(int)a] = (KeyboardKey)DesktopSettings.KeyFor(a);
            }

            m_keysVersion = DesktopSettings.Version;
        }

        return m_keys[(int)action];
    }

    private const float StickAsDpad = 0.6f;

    private static void PressToo(Mirovel.Engine.Input input, PadButton button, bool down)
    {
        if (down)
        {
            input.SetButton(button, true);
        }
    }

    public void Fill(Mirovel.Engine.Input input, float dt)
    {
        input.BeginFrame();
        foreach (var (key, raylib) in s_keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(raylib));
        }

        var pad = Raylib.IsGamepadAvailable(0);
        foreach (var (button, raylib) in s_buttons)
        {
            input.SetButton(button, pad && Raylib.IsGamepadButtonDown(0, raylib));
        }

        if (pad)
        {
            // The left stick pushed well over is the d-pad too, so menus follow it.
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            PressToo(input, PadButton.DpadLeft, x < -StickAsDpad);
            PressToo(input, PadButton.DpadRight, x > StickAsDpad);
            PressToo(input, PadButton.DpadUp, y < -StickAsDpad);
            PressToo(input, PadButton.DpadDown, y > StickAsDpad);
        }

        // The gamepad's right face button is the back key, as Escape is.
        // A key pressed while the settings screen waits for one is that key's new action, and nothing else.
        if (DesktopSettings.s_capturing != null && Raylib.GetKeyPressed() is var pressed and > 0)
        {
            DesktopSettings.OfferKey(pressed);
            return;
        }

        // The back and pause keys (remappable) are the device's back key, as the gamepad's right face button is.
        input.BackKeyDown = Raylib.IsKeyPressed(KeyOf(DesktopSettings.KeyAction.Back))
                            || Raylib.IsKeyPressed(KeyOf(DesktopSettings.KeyAction.Pause))
                            || (pad && Raylib.IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceRight));
        if (Raylib.IsKeyDown(KeyOf(DesktopSettings.KeyAction.PowerUp)))
        {
            input.SetKey(Key.Space, true);
        }

        var touch = m_pointer.Update(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        if (touch is { } t)
        {
            input.AddTouch(t);
        }

        float? stick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : null;
        var left = Raylib.IsKeyDown(KeyOf(DesktopSettings.KeyAction.SteerLeft)) || Raylib.IsKeyDown(KeyboardKey.A);
        var right = Raylib.IsKeyDown(KeyOf(DesktopSettings.KeyAction.SteerRight)) || Raylib.IsKeyDown(KeyboardKey.D);
        var acceleration = input.Acceleration;
        acceleration.X = m_tilt.Update(left, right, stick, dt);
        input.Acceleration = acceleration;
    }
}
