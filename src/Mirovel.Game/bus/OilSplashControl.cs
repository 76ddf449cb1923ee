using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Oil splashes on the screen after a skid: three images shown opaque at random angles, then faded a step at a
/// time until the first is gone. A new skid restarts them.
/// </summary>
public sealed class OilSplashControl : Component
{
    public Image?[] m_Splashes = new Image?[3];

    /// <summary>Seconds between two fading steps.</summary>
    public float m_frequence = 0.1f;

    /// <summary>Opacity lost per fading step.</summary>
    public float m_dimingStep = 0.05f;

    public static OilSplashControl? m_instance;

    // Angles come from a source of their own: the shared random source shapes the road, and a splash must
    // not change which road comes next.
    private readonly Random m_angles = new(0x0115);

    // A skid may come before the first frame: the instance is there from creation.
    protected override void OnCreated()
    {
        m_instance = this;
        PrepareScheduled(nameof(FadeStep)); // the first skid of a run makes no garbage
    }

    protected override void OnDestroyed()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
    }

    /// <summary>Called by the bus on each soft obstacle.</summary>
    public void DisplaySplashOnScreen()
    {
        CancelScheduled(nameof(FadeStep));
        foreach (var splash in m_Splashes)
        {
            if (splash == null)
            {
                continue;
            }

            splash.Color = Color.White;
            splash.Node.LocalEulerAngles = new Vector3(0f, 0f, m_angles.Next(0, 360));
        }

        ScheduleRepeating(nameof(FadeStep), 0f, m_frequence);
    }

    private void FadeStep()
    {
        foreach (var splash in m_Splashes)
        {
            if (splash != null)
            {
                var c = splash.Color;
                splash.Color = c with { A = MathF.Max(0f, c.A - m_dimingStep) };
            }
        }

        if (m_Splashes.Length == 0 || m_Splashes[0] == null || m_Splashes[0]!.Color.A <= 0f)
        {
            CancelScheduled(nameof(FadeStep));
        }
    }
}
