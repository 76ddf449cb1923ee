using System.Collections;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The power-up button of the HUD: a road pick-up spins its slot until it stops on a random power-up, a
/// roulette prize loads it at once, and a tap (or Space) uses it.
/// </summary>
public sealed class PowerUpController : Component, IPointerClickHandler
{
    public const float BOOST_COOLDOWN = 5f;
    public int m_minSpinToursMultipier = 1;
    public float m_spinPauseTime = 0.08f;
    public Sprite?[] m_abilitiesIcons = [];
    public Image? m_displayedAbilityIconRef;
    public static PowerUpController? s_instance;
    internal bool m_canCollectPowerUp = true;
    internal bool m_canUsePowerUp;
    internal bool m_isSpinning;
    internal BusController? m_busControllerRef;
    internal int m_powerUpToBeUsedIdx;
    internal Image? m_selfImgComponentReference;
    internal Animator? m_animator;
    public static int s_roulettePowerUpId = -1;
    private bool m_started;
    private readonly WaitSeconds m_spinWait = new(0f);

    public bool CanUsePowerUp => m_canUsePowerUp;

    public bool IsSpinning => m_isSpinning;

    public int PowerUpIndex => m_powerUpToBeUsedIdx;

    protected override void OnFirstFrame()
    {
        if (s_instance.IsAlive() && s_instance != this)
        {
            Destroy(this);
            return;
        }

        s_instance = this;
        m_busControllerRef = Runtime.FindWithTag(GameTags.Player)?.GetComponent<BusController>();
        m_selfImgComponentReference = Node.GetComponent<Image>();
        m_animator = Node.GetComponent<Animator>();
        SetImagesShown(false);
        m_started = true;
    }

    protected override void OnEnabled()
    {
        // The spin routine stops when the button is hidden; it starts afresh when the button is back.
        if (m_started && m_isSpinning)
        {
            StartDetachedRoutine(SpinUp());
        }
    }

    protected override void OnFrame()
    {
        if (s_roulettePowerUpId != -1)
        {
            CollectedPowerUp(s_roulettePowerUpId);
            s_roulettePowerUpId = -1;
        }

        if (Input.GetKeyDown(KeyBindings.Get(GameAction.PowerUp)))
        {
            ConsumePowerUp();
        }
    }

    /// <summary>Puts the power-up of this index in the slot at once (the roulette's prize).</summary>
    public void CollectedPowerUp(int collected)
    {
        if (collected >= m_abilitiesIcons.Length || collected < 0)
        {
            return;
        }

        m_powerUpToBeUsedIdx = collected;
        ShowIcon(collected);
        m_canUsePowerUp = true;
        SetImagesShown(true);
        m_animator?.SetTrigger("StartGlowing");
    }

    /// <summary>A road pick-up was taken: spins the slot when it is empty.</summary>
    public void CollectedPowerUp()
    {
        if (!m_canCollectPowerUp || m_canUsePowerUp)
        {
            return;
        }

        m_canCollectPowerUp = false;
        if (Node.ActiveInHierarchy)
        {
            StartDetachedRoutine(SpinUp());
        }
        else
        {
            // The button is hidden (continue offer, end of run): the spin starts when it is shown again.
            m_isSpinning = true;
        }

        SoundPlayer.PlaySound("flute2");
    }

    private IEnumerator SpinUp()
    {
        foreach (var spin in m_spins)
        {
            if (spin.Done)
            {
                spin.Begin();
                return spin;
            }
        }

        var fresh = new Spin(this);
        m_spins.Add(fresh);
        fresh.Begin();
        return fresh;
    }

    // Pick-ups come every few seconds: their spins are reusable bodies (one unless a spin was cut short).
    private readonly List<Spin> m_spins = new(4);

    public PowerUpController()
    {
        m_spins.Add(new Spin(this));
    }

    /// <summary>
    /// The slot's spin: shows the icons in turn, a pause each, until it stops on the power-up drawn at the start.
    /// </summary>
    private sealed class Spin(PowerUpController owner) : IEnumerator
    {
        private int m_last;
        private int m_shown;
        private bool m_begun;

        public bool Done { get; private set; } = true;

        public object? Current { get; private set; }

        public void Begin()
        {
            Done = false;
            m_begun = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var c = owner;
            if (!m_begun)
            {
                m_begun = true;
                m_last = c.m_abilitiesIcons.Length - 1;
                c.m_isSpinning = true;
                c.SetImagesShown(true);
                c.m_powerUpToBeUsedIdx = c.Runtime.Random.Range(0, m_last);
                m_shown = 0;
            }
            else
            {
                m_shown++;
            }

            if (m_shown <= c.m_powerUpToBeUsedIdx + c.m_minSpinToursMultipier * m_last)
            {
                c.ShowIcon(m_last > 0 ? m_shown % m_last : 0);
                c.m_spinWait.Seconds = c.m_spinPauseTime;
                Current = c.m_spinWait;
                return true;
            }

            c.m_canCollectPowerUp = true;
            c.m_canUsePowerUp = true;
            c.m_isSpinning = false;
            c.m_animator?.SetTrigger("StartGlowing");
            Current = null;
            Done = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void OnPointerClick(PointerEventData eventData) => ConsumePowerUp();

    private void ConsumePowerUp()
    {
        if (!m_canUsePowerUp)
        {
            return;
        }

        var bus = m_busControllerRef ?? BusController.s_instance;
        var p = ToPowerUp(m_powerUpToBeUsedIdx);
        switch (p)
        {
            case BusController.PowerUp.Shield:
                if (bus == null || bus.isShieldOn())
                {
                    return;
                }

                m_canUsePowerUp = false;
                bus.ActivatePowerUp(p);
                break;
            case BusController.PowerUp.Boost:
                if (bus == null || bus.isBoostOn())
                {
                    return;
                }

                m_canUsePowerUp = false;
                bus.ActivatePowerUp(p);
                break;
            case BusController.PowerUp.Plane:
                m_canUsePowerUp = false;
                bus?.StartFlight();
                break;
            default:
                m_canUsePowerUp = false;
                bus?.ActivatePowerUp(p);
                break;
        }

        PowerUpVisualizer.s_instance?.SetLastPowerUpInactive(p);
        if (m_displayedAbilityIconRef != null)
        {
            m_displayedAbilityIconRef.Sprite = null;
        }

        SetImagesShown(false);
        m_animator?.SetTrigger("StopGlowing");
    }

    /// <summary>The power-up of a slot index: magnet, shield, horn wave, plane; anything else is the boost.</summary>
    public static BusController.PowerUp ToPowerUp(int index)
    {
        switch (index)
        {
            case 0:
                return BusController.PowerUp.Magnet;
            case 1:
                return BusController.PowerUp.Shield;
            case 2:
                return BusController.PowerUp.Klaxon;
            case 3:
                return BusController.PowerUp.Plane;
            default:
                Services.Log.Warning("Unsupported Power up: " + index);
                return BusController.PowerUp.Boost;
        }
    }

    private void ShowIcon(int index)
    {
        if (m_displayedAbilityIconRef != null && index >= 0 && index < m_abilitiesIcons.Length)
        {
            m_displayedAbilityIconRef.Sprite = m_abilitiesIcons[index];
        }
    }

    private void SetImagesShown(bool shown)
    {
        if (m_selfImgComponentReference != null)
        {
            m_selfImgComponentReference.Enabled = shown;
        }

        if (m_displayedAbilityIconRef != null)
        {
            m_displayedAbilityIconRef.Enabled = shown;
        }
    }
}
