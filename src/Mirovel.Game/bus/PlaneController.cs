/*
 * Blends from a start to an end colour by a fraction that grows with frame time; when it fills,
 * the pair is swapped, so the next swing begins at the colour just reached.
 */
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Swings the colour of the wings' material back and forth between two colours, 20 s a swing.</summary>
public sealed class PlaneController : Component
{
    public Color m_color1 = new(1f, 0.69f, 0.2f, 1f);
    public Color m_color2 = new(0.95f, 0.87f, 0.73f, 1f);
    internal Color m_startColor;
    internal Color m_endColor;
    internal MeshRenderer? m_rend;
    public const float m_transitionSpeed = 0.05f;
    internal float m_completion;

    protected override void OnFirstFrame()
    {
        m_startColor = m_color1;
        m_endColor = m_color2;
        m_rend = Node.GetComponent<MeshRenderer>();
    }

    protected override void OnFrame()
    {
        m_completion += Time.FrameDeltaTime * m_transitionSpeed;
        if (m_completion >= 1f)
        {
            // The start colour itself tells which way the swing went, so no separate flag is kept.
            if (m_startColor == m_color1)
            {
                m_startColor = m_color2;
                m_endColor = m_color1;
            }
            else
            {
                m_startColor = m_color1;
                m_endColor = m_color2;
            }

            // Must go with the swap, or the colour would jump; any overshoot is dropped, so 1.002
            // restarts at 0.
            m_completion = 0f;
        }

        if (m_rend != null)
        {
            m_rend.Material.Color = Color.Lerp(m_startColor, m_endColor, m_completion);
        }
    }
}
