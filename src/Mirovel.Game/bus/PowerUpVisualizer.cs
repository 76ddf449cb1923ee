using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Shows on the bus which power-ups are active: magnet, boost flames, shield bubble.</summary>
public sealed class PowerUpVisualizer : Component
{
    public Node? m_magnet;
    public Node? m_boost;
    public Node? m_parebuffle;

    public static PowerUpVisualizer? s_instance;

    // Registered at creation so that the bus, starting on the same frame, finds it in Turbo.
    protected override void OnCreated() => s_instance = this;

    /// <summary>Shows the display of the power-up just activated.</summary>
    public void SetLastPowerUpInactive(BusController.PowerUp powerUpType)
    {
        switch (powerUpType)
        {
            case BusController.PowerUp.Shield:
                if (m_parebuffle != null && !m_parebuffle.ActiveSelf)
                {
                    m_parebuffle.SetActive(true);
                }

                break;
            case BusController.PowerUp.Magnet:
                if (m_magnet != null && !m_magnet.ActiveSelf)
                {
                    m_magnet.SetActive(true);
                }

                break;
            case BusController.PowerUp.Boost:
                if (m_boost != null)
                {
                    m_boost.SetActive(!m_boost.ActiveSelf);
                    BusPresentation.SetCameraShake(m_boost.ActiveInHierarchy);
                }

                break;
        }
    }

    public void PowerUpUsed(BusController.PowerUp powerUpType)
    {
        switch (powerUpType)
        {
            case BusController.PowerUp.Magnet:
                m_magnet?.SetActive(false);
                break;
            case BusController.PowerUp.Boost:
                m_boost?.SetActive(false);
                break;
            case BusController.PowerUp.Shield:
                m_parebuffle?.SetActive(false);
                break;
        }
    }

    public bool IsBoostActive() => m_boost != null && m_boost.ActiveInHierarchy;
}
