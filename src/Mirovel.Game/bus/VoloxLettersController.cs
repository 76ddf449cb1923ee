using System.Text;

namespace Mirovel.Game;

/// <summary>The bonus-letter progress on the HUD: collected letters in place, missing ones as dashes.</summary>
public sealed class VoloxLettersController : FadeOutText
{
    private readonly StringBuilder m_builder = new();
    private readonly List<char> m_copy = new();

    private void ShowProgress()
    {
        m_copy.Clear();
        m_copy.AddRange(LetterController.s_remainingLetters);
        m_builder.Clear();
        foreach (var letter in LetterController.s_voloxLetters)
        {
            if (m_copy.Remove(letter))
            {
                m_builder.Append(" - ");
            }
            else
            {
                m_builder.Append(' ').Append(letter).Append(' ');
            }
        }

        SetText(m_builder.ToString());
    }

    private void ShowCompleted() => SetText("V O L O X");

    private void SetText(string text)
    {
        if (m_textRef != null)
        {
            m_textRef.Value = text;
        }

        StartFadeOut();
    }

    /// <summary>The text now shown, for tests and tools.</summary>
    public string CurrentText => m_textRef?.Value ?? "";
}
