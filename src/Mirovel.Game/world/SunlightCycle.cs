using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Tints the sun with the time of day, following the day cycle's blend: warm and low at sunrise, white by day,
/// orange at sunset, a pale blue moon at night. Only the look changes.
/// </summary>
public sealed class SunlightCycle : Component
{
    public DayCycle? m_dayCycle;

    private static readonly (Color Color, float Intensity)[] s_suns =
    [
        (new Color(1f, 0.8f, 0.58f), 1.0f), // sunrise
        (new Color(1f, 0.97f, 0.9f), 1.1f), // day
        (new Color(1f, 0.58f, 0.34f), 0.95f), // sunset
        (new Color(0.55f, 0.65f, 1f), 0.7f), // night: the moon
    ];

    private Light? m_sun;

    protected override void OnFirstFrame()
    {
        m_sun = Node.GetComponent<Light>();
        OnLateFrame();
    }

    protected override void OnLateFrame()
    {
        if (m_sun == null || m_dayCycle == null)
        {
            return;
        }

        var (fromColor, fromIntensity) = s_suns[(int)m_dayCycle.CurrentTimeOfDay];
        var (toColor, toIntensity) = s_suns[(int)m_dayCycle.BlendTarget];
        var f = m_dayCycle.BlendFraction;
        m_sun.Color = Color.Lerp(fromColor, toColor, f);
        m_sun.Intensity = fromIntensity + (toIntensity - fromIntensity) * f;
    }
}
