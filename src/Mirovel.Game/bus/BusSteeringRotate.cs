using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Turns the bus's body toward where it steers: a yaw of five degrees per unit of sideways speed, reached
/// smoothly. It turns the shown model, not the moving body, so the bus's path and contacts stay the same.
/// </summary>
public sealed class BusSteeringRotate : Component
{
    public float m_rotationSpeed = 2f;

    /// <summary>The node turned; the bus's model.</summary>
    public Node? m_turned;

    private BusController? m_bus;

    protected override void OnFirstFrame() => m_bus = Node.GetComponentInParent<BusController>();

    protected override void OnFrame()
    {
        if (m_bus == null || !m_turned.IsAlive())
        {
            return;
        }

        var current = m_turned!.LocalRotation;
        var euler = MathUtil.ToEulerDegrees(current);
        var target = MathUtil.FromEulerDegrees(new Vector3(euler.X, m_bus.m_currentSteeringForce * 5f, euler.Z));
        m_turned.LocalRotation = Quaternion.Slerp(current, target, Math.Clamp(Time.FrameDeltaTime * m_rotationSpeed * 4f, 0f, 1f));
    }
}
