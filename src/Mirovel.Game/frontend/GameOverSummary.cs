using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The figures of the end-of-run screens: the distance, the coins the run earned and the mode's record.
/// </summary>
public sealed class GameOverSummary : Component
{
    public Text? m_scoreText;
    public Text? m_coinsText;
    public Text? m_bestText;
    private bool m_fill;

    // The screen comes up in the same call that records the run: the figures are read on the next frame.
    protected override void OnEnabled() => m_fill = true;

    private void Fill()
    {
        var culture = CultureInfo.CurrentCulture;
        if (m_scoreText != null)
        {
            m_scoreText.Value = UIController.RunScore.ToString("F2", culture) + " Km";
        }

        if (m_coinsText != null)
        {
            var coins = GameState.GetTotalCoins() * (GameState.s_isMultiplierOn ? 2 : 1);
            m_coinsText.Value = "+ " + Localization.FormatInteger(coins);
        }

        if (m_bestText != null)
        {
            m_bestText.Value = Localization.GetString("BEST SCORE:") + " " +
                               PlayerProfile.GetHighScore(GameState.s_gameMode).ToString("F2", culture) + " Km";
        }
    }

    protected override void OnFrame()
    {
        if (m_fill)
        {
            m_fill = false;
            Fill();
        }
    }
}
