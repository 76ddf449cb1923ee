using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>A plain chase camera: behind and above the bus, following half its sideways moves, never turning.</summary>
public sealed class ChaseCamera : Component
{
    public Node? m_target;
    public float m_height = 3.4f;
    public float m_distance = 7.5f;
    public float m_sideFollow = 0.5f;

    protected override void OnLateFrame()
    {
        if (!m_target.IsAlive())
        {
            return;
        }

        var p = m_target!.Position;
        Node.Position = new Vector3(p.X * m_sideFollow, m_height + MathF.Max(0f, p.Y), p.Z - m_distance);
    }
}
