using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// A text that shows for a while and fades out: fully visible for <see cref="delay"/> seconds of game time,
/// then transparent over <see cref="duration"/> seconds, then its canvas is hidden.
/// </summary>
public class FadeOutText : ToggleObject
{
    internal Color m_colorStart;
    internal Color m_colorEnd;
    public Text? m_textRef;
    public float delay = 0.5f;
    public float duration = 1.5f;
    internal bool m_shouldHideNextFrame = true;

    protected override void OnFirstFrame() => InitFadeoutText();

    protected override void OnFrame()
    {
        if (m_shouldHideNextFrame)
        {
            Hide();
            m_shouldHideNextFrame = false;
        }
    }

    protected override void OnDisabled() => Hide();

    protected void InitFadeoutText()
    {
        m_textRef = Node.GetComponent<Text>();
        if (m_textRef == null)
        {
            return;
        }

        m_colorStart = m_textRef.Color;
        m_colorEnd = m_colorStart.WithAlpha(0f);
    }

    public void StartFadeOut()
    {
        if (m_textRef == null)
        {
            return;
        }

        m_textRef.Color = m_colorStart;
        m_colorEnd = m_colorStart.WithAlpha(0f);
        if (Node.ActiveInHierarchy)
        {
            Show();
            StartRoutine(FadeOut());
        }
    }

    private IEnumerator FadeOut()
    {
        yield return new WaitSeconds(delay);
        var t = 0f;
        while (t < duration)
        {
            m_textRef!.Color = Color.Lerp(m_colorStart, m_colorEnd, t / duration);
            yield return null;
            t += Time.FrameDeltaTime;
        }

        Hide();
    }
}

/// <summary>The start countdown's digits: each "OnCountDown" shows the number and fades it out.</summary>
public sealed class StartCountdown : FadeOutText
{
    protected override void OnFirstFrame()
    {
        InitFadeoutText();
        duration = 0.4f;
    }

    private void OnCountDown(int i)
    {
        if (m_textRef == null)
        {
            return;
        }

        Span<char> digits = stackalloc char[11];
        i.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        m_textRef.SetCharacters(digits[..n]);
        StartFadeOut();
    }
}
