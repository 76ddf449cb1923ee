using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The engine's hum: its pitch climbs with the speed within each of three gears and drops back at the next
/// gear. Drives the engine's audio source on the bus's node.
/// </summary>
public sealed class BusSoundManager : Component
{
    public int m_gears = 3;

    private BusController? m_bus;
    private AudioSource? m_engine;

    protected override void OnFirstFrame()
    {
        m_bus = Node.GetComponent<BusController>();
        m_engine = Node.GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (m_bus != null && m_engine != null)
        {
            m_engine.Pitch = EnginePitch(m_bus.m_speed, m_bus.m_maxSpeed, m_gears);

            // The effects volume × the effects ratio, followed every frame so a change is heard at once.
            m_engine.Volume = AudioSettings.EngineVolume;
        }
    }

    /// <summary>
    /// Pitch of the engine at <paramref name="speed"/>: (gear + 1) × 0.03 + (speed mod gear width) × 0.1 + 0.8.
    /// The 0.0001 added to the top speed keeps the top speed itself in the last gear.
    /// </summary>
    public static float EnginePitch(float speed, float maxSpeed, int gears = 3)
    {
        var width = (maxSpeed + 0.0001f) / gears;
        var gear = (int)(speed / width);
        return (gear + 1) * 0.03f + speed % width * 0.1f + 0.8f;
    }
}
