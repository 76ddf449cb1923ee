using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>For five seconds, pulls the coins around the bus towards it, faster the closer they are.</summary>
public sealed class MagnetPowerUp : Component
{
    public const float m_cooldown = 5f;
    public const float MAGNETICPOWER = 10f;
    public const float MAGNETIC_BONUS_FACTOR = 3f;
    internal float m_effectRadius = 5f;
    internal float m_timeout;
    // Room for the coins of a busy stretch from the start, so the magnet's first pull makes no garbage.
    private readonly List<Collider> m_caughtObjectsList = new(64);
    internal bool m_isActive;

    public bool IsActive => m_isActive;

    public void Activate()
    {
        m_timeout = m_cooldown;
        m_isActive = true;
    }

    protected override void OnFrame()
    {
        if (m_isActive && m_timeout < 0f)
        {
            m_isActive = false;
            PowerUpVisualizer.s_instance?.PowerUpUsed(BusController.PowerUp.Magnet);
            m_caughtObjectsList.Clear();
        }

        if (!m_isActive)
        {
            return;
        }

        var dt = Time.FrameDeltaTime;
        m_timeout -= dt;
        var busPosition = Node.Position;
        Runtime.Physics.OverlapSphere(busPosition, m_effectRadius, CoinController.s_coinLayer, m_caughtObjectsList);
        foreach (var c in m_caughtObjectsList)
        {
            if (!c.Node.ActiveInHierarchy)
            {
                continue;
            }

            var p = c.Node.Position;
            var d = Vector3.Distance(p, busPosition);
            var step = dt * MAGNETICPOWER + dt * (m_effectRadius - d) * MAGNETIC_BONUS_FACTOR;
            c.Node.Position = MathUtil.MoveTowards(p, busPosition, step);
        }
    }
}
