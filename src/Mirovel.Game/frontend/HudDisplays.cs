using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Base of the in-run number displays: writes into the text on its own node.</summary>
public class GenericDisplayController : Component
{
    internal Text? m_score_ref;

    // Room for the longest number written (see ScoreDisplayController) at scene build, not at the run's first update.
    internal const int DISPLAY_ROOM = 64;

    protected override void OnFirstFrame()
    {
        m_score_ref = Node.GetComponent<Text>();
        m_score_ref?.ReserveCharacters(DISPLAY_ROOM);
    }

    protected void UpdateDisplay(string _value)
    {
        if (m_score_ref != null)
        {
            m_score_ref.Value = _value;
        }
    }

    /// <summary>Shows the characters through the text's reused buffer: an update makes no string.</summary>
    protected void UpdateDisplay(ReadOnlySpan<char> _value) => m_score_ref?.SetCharacters(_value);
}

/// <summary>The distance of the run, four times a second, once the run has started.</summary>
public sealed class ScoreDisplayController : GenericDisplayController
{
    private void OnGameStart() => ScheduleRepeating(nameof(UpdateRepeated), 0f, 0.25f);

    public void UpdateRepeated()
    {
        // Any float fits: at most 39 digits, a sign, a separator, two decimals and the unit.
        Span<char> text = stackalloc char[DISPLAY_ROOM];
        GameState.GetScore().TryFormat(text, out var n, "F2", CultureInfo.CurrentCulture);
        "Km".CopyTo(text[n..]);
        UpdateDisplay(text[..(n + 2)]);
    }
}

/// <summary>The coins of the run (passenger fares included), four times a second; shows the multiplier badge.</summary>
public sealed class CoinsDisplayController : GenericDisplayController
{
    public Node? m_multiplier;

    private void OnGameStart()
    {
        m_multiplier?.SetActive(GameState.s_isMultiplierOn);
        ScheduleRepeating(nameof(UpdateRepeated), 0f, 0.25f);
    }

    public void UpdateRepeated()
    {
        Span<char> text = stackalloc char[16];
        GameState.GetTotalCoins().TryFormat(text, out var n, default, CultureInfo.InvariantCulture);
        UpdateDisplay(text[..n]);
    }
}

/// <summary>
/// The bus's life as a bar of 0 to 100 (an absolute value, not a percentage). Its fill turns from green to
/// orange to red as the life falls below half and a quarter of the run's maximum, so danger reads at a glance.
/// </summary>
public sealed class BusHealthBarController : Component
{
    public static readonly Color HEALTHY = Color.FromHex(0x4CD964);
    public static readonly Color WOUNDED = Color.FromHex(0xFF9F1C);
    public static readonly Color CRITICAL = Color.FromHex(0xE8303A);

    private Slider? m_slider;
    private Image? m_fill;

    protected override void OnFirstFrame()
    {
        m_slider = Node.GetComponent<Slider>();
        if (m_slider != null)
        {
            m_slider.MinValue = 0f;
            m_slider.MaxValue = 100f;
            m_fill = m_slider.FillRect?.Node.GetComponent<Image>();
        }
    }

    protected override void OnFrame()
    {
        if (m_slider != null)
        {
            m_slider.Value = GameState.s_busLife;
            if (m_fill != null)
            {
                m_fill.Color = ColorFor(GameState.s_busLife, GameState.s_busMaxLife);
            }
        }
    }

    /// <summary>The fill's colour for a life out of a maximum: green above half, orange above a quarter, red below.</summary>
    public static Color ColorFor(int life, int maxLife)
    {
        var max = Math.Max(1, maxLife);
        return life * 2 > max ? HEALTHY : life * 4 > max ? WOUNDED : CRITICAL;
    }
}

/// <summary>Under the power-up slot, the key that uses it: the player's own binding, not always Space.</summary>
public sealed class PowerUpKeyHint : Component
{
    protected override void OnFirstFrame()
    {
        if (Node.GetComponent<Text>() is { } text)
        {
            text.Value = KeyBindings.KeyName(KeyBindings.Get(GameAction.PowerUp)).ToUpperInvariant();
        }
    }
}
