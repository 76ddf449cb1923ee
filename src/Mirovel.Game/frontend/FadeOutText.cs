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
        // Short messages (a digit, "+ 2", the letters) then take the buffer they are written into from here.
        m_textRef.ReserveCharacters(SHORT_MESSAGE_ROOM);
    }

    internal const int SHORT_MESSAGE_ROOM = 16;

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
            StartDetachedRoutine(NextFade());
        }
    }

    // Messages come every few seconds: their fades are reusable bodies. A fade started while another runs runs
    // beside it (the first to end hides the text), so there may be more than one.
    private readonly List<Fade> m_fades = new(2);

    // One fade made with the component, so the first message of a run makes no garbage either.
    public FadeOutText() => PrepareFades(1);

    /// <summary>Makes fades ahead for a text whose messages may come several at once.</summary>
    protected void PrepareFades(int count)
    {
        while (m_fades.Count < count)
        {
            m_fades.Add(new Fade(this));
        }
    }

    private Fade NextFade()
    {
        foreach (var fade in m_fades)
        {
            if (fade.Done)
            {
                fade.Begin();
                return fade;
            }
        }

        var fresh = new Fade(this);
        m_fades.Add(fresh);
        fresh.Begin();
        return fresh;
    }

    /// <summary>Waits <see cref="delay"/> seconds, then fades the colour over <see cref="duration"/> seconds and hides.</summary>
    private sealed class Fade(FadeOutText owner) : IEnumerator
    {
        private readonly WaitSeconds m_wait = new(0f);
        private int m_step;
        private float m_t;

        public bool Done { get; private set; } = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            Done = false;
            m_step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var o = owner;
            if (m_step == 0)
            {
                m_step = 1;
                m_wait.Seconds = o.delay;
                Current = m_wait;
                return true;
            }

            if (m_step == 1)
            {
                m_step = 2;
                m_t = 0f;
            }
            else
            {
                m_t += o.Time.FrameDeltaTime;
            }

            if (m_t < o.duration)
            {
                o.m_textRef!.Color = Color.Lerp(o.m_colorStart, o.m_colorEnd, m_t / o.duration);
                Current = null;
                return true;
            }

            o.Hide();
            Current = null;
            Done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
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
