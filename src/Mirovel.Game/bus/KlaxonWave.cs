/*
 * Moves by its rigid body's velocity rather than by writing positions, and leaves what happens to
 * an obstacle to that obstacle's own controller.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The horn wave: runs 30 units ahead of where it started and lifts the hard obstacles it touches.</summary>
public sealed class KlaxonWave : Component
{
    public const float m_speed = 23f;
    public const float m_runDistance = 30f;
    internal Rigidbody? m_rigidBody;
    internal float m_origin;

    protected override void OnFirstFrame()
    {
        m_rigidBody = Node.GetComponent<Rigidbody>();
        m_origin = Node.Position.Z;
    }

    protected override void OnFrame()
    {
        // Measured from the recorded start: a wave born at z = 100 goes once past 130, after about
        // 1.3 s at 23 units a second.
        if (Node.Position.Z > m_origin + m_runDistance)
        {
            Destroy(Node);
        }

        if (m_rigidBody != null)
        {
            m_rigidBody.Velocity = new Vector3(0f, 0f, m_speed);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        other.Node.GetComponent<ObstacleController>()?.ElevateAndDestroy();
    }
}
