using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Developer aid (--log-bus): writes where the bus is to the log twice a second of real time.</summary>
public sealed class BusReporter : Component
{
    private double m_next;

    protected override void OnFrame()
    {
        var bus = BusController.s_instance;
        if (bus == null || Time.RealTimeSinceStartup < m_next)
        {
            return;
        }

        m_next = Time.RealTimeSinceStartup + 0.5;
        var p = bus.Node.Position;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bus at x={p.X:F2} z={p.Z:F2} speed={bus.GetSpeed():F2} life={GameState.s_busLife}"));
    }
}
