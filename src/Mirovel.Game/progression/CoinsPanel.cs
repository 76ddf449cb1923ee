using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The run's coin tally of the game-over screen: road coins, passenger coins, the roulette multiplier's share
/// and the total credited.
/// </summary>
public sealed class CoinsPanel : Component
{
    public Text? m_collectedCoinsRef;
    public Text? m_passengerCoinsRef;
    public Text? m_multiplierRef;
    public Text? m_totalCoinsRef;

    protected override void OnEnabled()
    {
        var total = GameState.GetTotalCoins();
        Set(m_collectedCoinsRef, Localization.FormatInteger(GameState.GetCoinsCollected()));
        Set(m_passengerCoinsRef, "+ " + Localization.FormatInteger(GameState.GetPassengerCoins()));
        if (GameState.s_isMultiplierOn)
        {
            Set(m_multiplierRef, "+ " + Localization.FormatInteger(total));
            Set(m_totalCoinsRef, Localization.FormatInteger(total * 2));
        }
        else
        {
            Set(m_multiplierRef, "-");
            Set(m_totalCoinsRef, Localization.FormatInteger(total));
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
