using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// The last turn asked for by Euler angles and by axis and angle, with its quaternion. Spinning things of a
/// frame mostly ask for the same small turn, and the conversion (three sines and cosines) costs more than the
/// rest of a turn. Inputs are compared bit for bit, so the result is exactly what the conversion gives.
/// </summary>
internal sealed class TurnMemo
{
    private Vector3 m_euler;
    private Quaternion m_eulerTurn = Quaternion.Identity;
    private bool m_hasEuler;

    private Vector3 m_axis;
    private float m_degrees;
    private Quaternion m_axisTurn = Quaternion.Identity;
    private bool m_hasAxis;

    public Quaternion FromEulerDegrees(Vector3 euler)
    {
        if (!m_hasEuler || !Same(euler, m_euler))
        {
            m_eulerTurn = MathUtil.FromEulerDegrees(euler);
            m_euler = euler;
            m_hasEuler = true;
        }

        return m_eulerTurn;
    }

    public Quaternion FromAxisAngle(Vector3 axis, float degrees)
    {
        if (!m_hasAxis || !Same(axis, m_axis) || !Same(degrees, m_degrees))
        {
            m_axisTurn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
            m_axis = axis;
            m_degrees = degrees;
            m_hasAxis = true;
        }

        return m_axisTurn;
    }

    // Bits, not ==: -0 and +0 turn differently, and NaN must not match itself as "the same".
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
}
