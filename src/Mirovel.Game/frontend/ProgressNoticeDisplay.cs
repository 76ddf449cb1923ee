using System.Collections;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// A line of the in-run interface that says, once per launch, that progress will not be saved and why;
/// it stays for <see cref="m_seconds"/> seconds of real time (the run may be paused meanwhile), then hides.
/// </summary>
public sealed class ProgressNoticeDisplay : Component
{
    public Text? m_textRef;
    public float m_seconds = 8f;

    protected override void OnFirstFrame()
    {
        var message = ProgressNotice.TakeMessage();
        if (message == null || m_textRef == null)
        {
            Node.SetActive(false);
            return;
        }

        m_textRef.Value = message;
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitRealSeconds(m_seconds);
        Node.SetActive(false);
    }
}
