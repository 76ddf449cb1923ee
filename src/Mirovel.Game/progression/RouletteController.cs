using System.Collections;
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The roulette before a run: a selector hops over the cards for a few full tours, the hop delay changing tour
/// by tour, and stops on a card drawn at the start; validating grants that card's bonus to the coming run,
/// the coin multiplier or a power-up loaded in the slot.
/// <para>Card order (the multiplier at 3, each power-up at its <see cref="BusController.PowerUp"/> value) is not
/// the power-up slot's order, so each card names the slot index of the power-up it shows
/// (<see cref="CARD_SLOTS"/>): the shield card gives the shield.</para>
/// </summary>
public sealed class RouletteController : Component
{
    public const int MULTIPLIER_ID = 3;

    /// <summary>The power-up slot index each card gives; -1 for the multiplier card.</summary>
    public static readonly int[] CARD_SLOTS =
    {
        PowerUpSlot.SHIELD, // 0: shield
        PowerUpSlot.BOOST, // 1: boost
        PowerUpSlot.KLAXON, // 2: horn wave
        -1, // 3: coin multiplier
        PowerUpSlot.PLANE, // 4: plane
    };

    public Node?[] m_cardsList = [];
    public Node? m_selector;
    public int m_minspintour = 2;
    public float[] m_selectorSpeedTimeTable = [0.06f, 0.1f, 0.18f];
    public static RouletteController? s_instance;
    public float m_scaledUpVal = 0.2f;
    public float m_normalScaleValue = 1f;
    public float m_selectorOffset;
    public int m_lastSelectedIndex = -1;
    public Vector2 m_initSelectorPosition;

    /// <summary>
    /// The draw's own source: the roulette shapes no road, so it leaves the engine's shared source (and with
    /// it every seeded road) untouched. Tests set a seeded one.
    /// </summary>
    public Random m_random = new();

    /// <summary>The spin has run to its last hop.</summary>
    public bool IsStopped { get; private set; }

    protected override void OnCreated()
    {
        if (m_selector != null)
        {
            m_selector.SetActive(false);
            m_initSelectorPosition = Anchored(m_selector);
        }

        s_instance = this;
    }

    public void SpinRoulette()
    {
        if (m_selector == null || m_selector.ActiveSelf)
        {
            return;
        }

        m_selector.SetActive(true);
        ResetSelector();
        StartRoutine(Spin());
    }

    public void ResetSelector()
    {
        if (m_selector?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = m_initSelectorPosition;
        }
    }

    public void MoveSelector(float _nextXpos)
    {
        if (m_selector?.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(_nextXpos + m_selectorOffset, rect.AnchoredPosition.Y);
        }

        SoundPlayer.PlaySound("coin");
    }

    /// <summary>Grants the drawn card's bonus: the multiplier, or its power-up into the slot.</summary>
    public void ValidateSpinChoice()
    {
        if (m_lastSelectedIndex < 0 || m_lastSelectedIndex >= CARD_SLOTS.Length)
        {
            return;
        }

        if (m_lastSelectedIndex == MULTIPLIER_ID)
        {
            GameState.EnableMultiplier();
            return;
        }

        PowerUpController.s_roulettePowerUpId = CARD_SLOTS[m_lastSelectedIndex];
    }

    /// <summary>Hops of a spin that stops on card <paramref name="winner"/> of <paramref name="cards"/>.</summary>
    public static int HopsFor(int winner, int tours, int cards) => winner + tours * cards + 1;

    private IEnumerator Spin()
    {
        var n = m_cardsList.Length;
        if (n == 0)
        {
            yield break;
        }

        var w = m_random.Next(0, n);
        m_lastSelectedIndex = w;
        var hops = HopsFor(w, m_minspintour, n);
        var u = 0;
        var wait = new WaitSeconds(0f);
        for (var i = 0; i < hops; i++)
        {
            var k = i % n;
            if (m_cardsList[k] is { } card)
            {
                MoveSelector(Anchored(card).X);
                card.LocalScale += new Vector3(m_scaledUpVal, m_scaledUpVal, 0f);
            }

            if (m_cardsList[(n + k - 1) % n] is { } previous)
            {
                previous.LocalScale = new Vector3(m_normalScaleValue);
            }

            if (k == 0 && i > 0)
            {
                u++;
            }

            TourOfLastHop = u;
            wait.Seconds = m_selectorSpeedTimeTable[Math.Min(u, m_selectorSpeedTimeTable.Length - 1)];
            yield return wait;
        }

        for (var c = 0; c < n; c++)
        {
            m_cardsList[c]?.SetActive(c == w);
        }

        SoundPlayer.PlaySound("flute2");
        IsStopped = true;
    }

    /// <summary>The tour counter at the latest hop (0 in the first tour).</summary>
    public int TourOfLastHop { get; private set; }

    private static Vector2 Anchored(Node node) => node.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;

    internal static void ResetStatics() => s_instance = null;
}

/// <summary>The power-up slot's indices (the HUD's icon order), named.</summary>
public static class PowerUpSlot
{
    public const int MAGNET = 0;
    public const int SHIELD = 1;
    public const int KLAXON = 2;
    public const int PLANE = 3;

    /// <summary>The boost has no index of its own in the table; the slot reads any other index as the boost.</summary>
    public const int BOOST = 4;
}
