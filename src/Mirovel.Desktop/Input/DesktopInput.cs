using Mirovel.Engine;
using Mirovel.Game;
using Raylib_cs;
using PadButton = Mirovel.Engine.GamepadButton;

namespace Mirovel.Desktop.Input;

/// <summary>Fills the engine's input from the keyboard, the mouse and the first gamepad, once per frame.</summary>
internal sealed class DesktopInput
{
    // Before the key map, which reads it while the class is set up.
    private static readonly string[] s_digitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    // Every engine key, filled from the raylib key of the same name (digits and the keypad are spelled
    // differently there).
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = [.. Enum.GetValues<Key>().Select(k => (k, RaylibKey(k)))];

    private static KeyboardKey RaylibKey(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            name = s_digitNames[name[^1] - '0'];
        }
        else if (name.StartsWith("Keypad", StringComparison.Ordinal))
        {
            name = "Kp" + name[^1];
        }

        return Enum.Parse<KeyboardKey>(name);
    }

    /// <summary>The raylib key an engine key is read from.</summary>
    internal static KeyboardKey ToRaylib(Key key) => s_keys[(int)key].Raylib;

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
    private readonly KeyTaps m_taps = new();
    private readonly TiltRamp m_tilt = new();

    private const float StickAsDpad = 0.6f;

    private static void PressToo(Mirovel.Engine.Input input, PadButton button, bool down)
    {
        if (down)
        {
            input.SetButton(button, true);
        }
    }

    /// <summary>Reads the presses queued since the last frame; once a frame, before <see cref="Pressed"/> and <see cref="Fill"/>.</summary>
    public void CollectTaps() => m_taps.Collect(() => (int)Raylib.GetKeyPressed());

    /// <summary>The key went down since the last frame, however briefly it was held.</summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || m_taps.Pressed((int)key);

    public void Fill(Mirovel.Engine.Input input, float dt)
    {
        input.BeginFrame();
        // The characters typed since the last frame, after the keyboard layout and dead keys (a queue raylib keeps).
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.AddTyped(c);
        }

        foreach (var (key, raylib) in s_keys)
        {
            input.SetKey(key, m_taps.Down((int)raylib, Raylib.IsKeyDown(raylib)));
        }

        // The keypad's Enter is Enter too: menus and text fields confirm with either.
        if (m_taps.Down((int)KeyboardKey.KpEnter, Raylib.IsKeyDown(KeyboardKey.KpEnter)))
        {
            input.SetKey(Key.Enter, true);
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

        // Escape is always the back key; the player's back key and the gamepad's right face button too.
        input.BackKeyDown = Pressed(KeyboardKey.Escape) || Pressed(ToRaylib(KeyBindings.Get(GameAction.Back))) ||
                            (pad && Raylib.IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceRight));

        var touch = m_pointer.Update(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        if (touch is { } t)
        {
            input.AddTouch(t);
        }

        float? stick = pad ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : null;
        // The arrows always steer; the steering keys are the player's (A and D unless changed).
        var left = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(ToRaylib(KeyBindings.Get(GameAction.SteerLeft)));
        var right = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(ToRaylib(KeyBindings.Get(GameAction.SteerRight)));
        float? mouse = PlaySettings.s_mouseSteering.Get() && Raylib.GetScreenWidth() > 0
            ? Raylib.GetMousePosition().X / Raylib.GetScreenWidth() * 2f - 1f
            : null;
        var acceleration = input.Acceleration;
        acceleration.X = m_tilt.Update(left, right, stick, dt, mouse);
        input.Acceleration = acceleration;
    }
}
