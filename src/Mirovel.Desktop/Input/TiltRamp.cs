namespace Mirovel.Desktop.Input;

/// <summary>
/// The sideways tilt of the device, made from keys: while Left or Right is held the reading moves smoothly toward
/// −<see cref="MaxTilt"/> or +<see cref="MaxTilt"/> g, and back to 0 when released; a gamepad stick sets it at once.
/// </summary>
public sealed class TiltRamp
{
    /// <summary>Tilt in g with a key held; enough to reach the bus's full steering.</summary>
    public const float MaxTilt = 0.5f;

    /// <summary>How fast the reading follows the keys, in g per second.</summary>
    public const float Rate = 3f;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.15f;

    public float Value { get; private set; }

    /// <summary>Pointer travel from the window's middle ignored by mouse steering, as a fraction of half the width.</summary>
    public const float MouseDeadZone = 0.1f;

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds; <paramref name="stick"/> is the gamepad's left stick x (−1..1),
    /// if any; <paramref name="mouse"/> the pointer's place across the window (−1 left edge … 1 right edge) when
    /// mouse steering is on. The stick beats the keys, which beat the mouse.
    /// </summary>
    public float Update(bool left, bool right, float? stick, float dt, float? mouse = null)
    {
        if (stick is { } s && MathF.Abs(s) > StickDeadZone)
        {
            Value = Math.Clamp(s, -1f, 1f) * MaxTilt;
            return Value;
        }

        if (!left && !right && mouse is { } m)
        {
            var past = MathF.Max(MathF.Abs(m) - MouseDeadZone, 0f) / (1f - MouseDeadZone);
            Value = MathF.CopySign(MathF.Min(past, 1f), m) * MaxTilt;
            return Value;
        }

        var target = (right ? MaxTilt : 0f) - (left ? MaxTilt : 0f);
        var step = Rate * Math.Max(dt, 0f);
        Value = MathF.Abs(target - Value) <= step ? target : Value + MathF.CopySign(step, target - Value);
        return Value;
    }
}
