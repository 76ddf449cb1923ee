using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// One upgrade track's panel in the garage: level label, level marks, and the buy button of the next upgrade
/// (its price on the button's second child) or, on a full track, the track-full marker (the last child of the
/// button's parent).
/// </summary>
public sealed class UpgradePanelDisplayController : Component
{
    public Button? m_buyUpgradeButonRef;
    public UpgradeBarDisplayController? m_barLevelDisplayRef;
    public Text? m_LevelStringDisplay;
    public PersistentGarage.UpgradeType m_UpgradePanelType;
    public int m_currentLevel;

    /// <summary>Panels that exist now, in the order they came up.</summary>
    public static readonly List<UpgradePanelDisplayController> s_instancesList = new();

    protected override void OnFirstFrame()
    {
        if (!s_instancesList.Contains(this))
        {
            s_instancesList.Add(this);
        }

        UpdateDisplay();
    }

    protected override void OnDestroyed() => s_instancesList.Remove(this);

    /// <summary>Reads the selected skin's level on this track and redraws.</summary>
    public void UpdateDisplay()
    {
        m_currentLevel = PersistentGarage.GetUpgradeLevel(garagecontroller.GetSelectedCarRapide().m_name, m_UpgradePanelType);
        UpdateUpgradeDisplays();
    }

    public static void UpdateAllPanels()
    {
        // By index: a redraw never adds panels, but a destroyed one may still be listed until the frame ends.
        for (var i = 0; i < s_instancesList.Count; i++)
        {
            if (s_instancesList[i].IsAlive())
            {
                s_instancesList[i].UpdateDisplay();
            }
        }
    }

    /// <summary>Buys the next upgrade when the coins suffice and the track is not full; otherwise nothing happens.</summary>
    public void PurchaseUpgrade()
    {
        var skin = garagecontroller.GetSelectedCarRapide();
        var price = PersistentGarage.GetUpgradePrice(skin.m_name, m_UpgradePanelType, m_currentLevel);
        var max = PersistentGarage.GetMaxUpgrade(skin.m_name, m_UpgradePanelType);
        // A skin not owned has no buy button; a key press must not upgrade it either.
        if (!skin.m_isUnlocked || PlayerProfile.GetCoins() < price || m_currentLevel >= max)
        {
            return;
        }

        PlayerProfile.DebitCoins(price);
        PersistentGarage.SetUpgradeLevel(skin.m_name, m_UpgradePanelType, m_currentLevel + 1);
        SoundPlayer.PlaySound("bus_upgrade");
        garagecontroller.RefreshView();
    }

    public void UpdateUpgradeDisplays()
    {
        var skin = garagecontroller.GetSelectedCarRapide();
        var price = PersistentGarage.GetUpgradePrice(skin.m_name, m_UpgradePanelType, m_currentLevel);
        var baseLevel = PersistentGarage.GetSkinBaseLevel(skin.m_name, m_UpgradePanelType);
        var max = PersistentGarage.GetMaxUpgrade(skin.m_name, m_UpgradePanelType);
        var owned = skin.m_isUnlocked;
        var usable = owned && m_currentLevel < max;

        var button = m_buyUpgradeButonRef?.Node;
        if (button != null && button.ChildCount > 1)
        {
            var priceText = button.GetChild(1).GetComponent<Text>();
            if (priceText != null)
            {
                priceText.Value = Localization.FormatInteger(price);
            }
        }

        if (m_LevelStringDisplay != null)
        {
            m_LevelStringDisplay.Value = "LVL " + m_currentLevel.ToString(CultureInfo.InvariantCulture);
        }

        m_barLevelDisplayRef?.UpdateBarDisplay(m_currentLevel, baseLevel, max);
        if (button == null)
        {
            return;
        }

        button.GetComponent<Animator>()?.Play(usable ? "Available" : "NotAvailable");
        button.SetActive(m_currentLevel < max && owned);
        if (button.Parent is { ChildCount: > 0 } parent)
        {
            parent.GetChild(parent.ChildCount - 1).SetActive(m_currentLevel >= max);
        }

        if (button.ActiveInHierarchy)
        {
            button.GetComponent<Animator>()?.SetBool("usable", usable);
            if (button.ChildCount > 0 && button.GetChild(0).GetComponent<Animator>() is { } arrow)
            {
                arrow.Enabled = usable;
            }
        }
    }
}

/// <summary>The level marks of one upgrade track: one image per child node, one child per track level.</summary>
public sealed class UpgradeBarDisplayController : Component
{
    public const int MARK_EMPTY = 0;
    public const int MARK_BASE = 1;
    public const int MARK_BOUGHT = 2;
    public const int MARK_BUYABLE = 3;

    public Image?[]? m_levelbars;

    /// <summary>The kind of each mark after the last redraw (for the drawing and for tests).</summary>
    public int[] MarkKinds { get; private set; } = [];

    /// <summary>Tints used where the screen flow has no mark pictures: empty, base, bought, buyable.</summary>
    private static readonly Color[] s_markColors =
    [
        new(0.25f, 0.25f, 0.3f, 0.6f), new(1f, 1f, 1f), new(0.3f, 0.85f, 0.35f), new(1f, 0.8f, 0.2f),
    ];

    protected override void OnCreated() => SetupBarLevelDisplay();

    public void SetupBarLevelDisplay()
    {
        m_levelbars = new Image?[Node.ChildCount];
        MarkKinds = new int[Node.ChildCount];
        SetAllBarEmpty();
    }

    public void SetAllBarEmpty()
    {
        if (m_levelbars == null)
        {
            return;
        }

        for (var i = 0; i < m_levelbars.Length && i < Node.ChildCount; i++)
        {
            m_levelbars[i] = Node.GetChild(i).GetComponent<Image>();
            SetMark(i, MARK_EMPTY);
        }
    }

    public void UpdateBarDisplay(int _currentLevel, int _baseLevel, int _maxUpgradeLevel)
    {
        if (m_levelbars == null)
        {
            return;
        }

        SetAllBarEmpty();
        for (var i = 0; i < m_levelbars.Length; i++)
        {
            var kind = i < _baseLevel && i < _currentLevel ? MARK_BASE
                : i >= _baseLevel && i < _currentLevel ? MARK_BOUGHT
                : i >= _currentLevel && i < _maxUpgradeLevel ? MARK_BUYABLE
                : MARK_EMPTY;
            SetMark(i, kind);
        }
    }

    private void SetMark(int i, int kind)
    {
        MarkKinds[i] = kind;
        if (m_levelbars![i] is not { } image)
        {
            return;
        }

        var sprites = UIController.instance?.m_barDisplaySprites;
        var sprite = sprites != null && kind < sprites.Length ? sprites[kind] : null;
        image.Sprite = sprite;
        image.Color = sprite != null ? Color.White : s_markColors[kind];
    }
}

/// <summary>Freezes a button's attention animation once it has been pressed.</summary>
public sealed class StopArrowAnimation : Component
{
    public void StopArrowAnim()
    {
        var button = GetComponent<Button>();
        if (button != null)
        {
            button.Transition = SelectionTransition.None;
        }

        if (Node.Name == "BuyButton" || Node.ChildCount == 0)
        {
            return;
        }

        var animator = Node.GetChild(0).GetComponent<Animator>();
        if (animator != null)
        {
            animator.Play(animator.CurrentStateName);
            animator.Enabled = false;
        }
    }
}
