namespace Mirovel.Game;

/// <summary>The bonus-letter progress on the HUD: collected letters in place, missing ones as dashes.</summary>
public sealed class VoloxLettersController : FadeOutText
{
    // " X " or " - " for each of the five letters, written into the text's reused buffer.
    private readonly char[] m_shown = new char[15];
    private readonly List<char> m_copy = new(5);

    // A pick-up shows the progress once for each letter on the road, so fades overlap: room for a few ahead.
    private const int OVERLAPPING_FADES = 8;

    public VoloxLettersController() => PrepareFades(OVERLAPPING_FADES);

    private void ShowProgress()
    {
        m_copy.Clear();
        m_copy.AddRange(LetterController.s_remainingLetters);
        var n = 0;
        foreach (var letter in LetterController.s_voloxLetters)
        {
            m_shown[n++] = ' ';
            m_shown[n++] = m_copy.Remove(letter) ? '-' : letter;
            m_shown[n++] = ' ';
        }

        SetText(m_shown.AsSpan(0, n));
    }

    private void ShowCompleted() => SetText("V O L O X");

    private void SetText(ReadOnlySpan<char> text)
    {
        m_textRef?.SetCharacters(text);
        StartFadeOut();
    }

    /// <summary>The text now shown, for tests and tools.</summary>
    public string CurrentText => m_textRef?.Value ?? "";
}
