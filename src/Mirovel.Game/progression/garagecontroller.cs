using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

// The class keeps its all-lower-case name: other code and the scenes know it by that name.
#pragma warning disable CS8981

/// <summary>
/// The garage screen's controller: shows one skin at a time on the 3D bus, browses the catalogue (swipe, mouse
/// drag, Left/Right, the arrow buttons), sells the shown skin, and owns the selection that runs read.
/// </summary>
public partial class garagecontroller : Component
#pragma warning restore CS8981
{
    /// <summary>Horizontal swipe length, in screen pixels, that changes the skin.</summary>
    public const float SWIPE_MIN_LENGTH = 80f;

    public Button? m_goButtonRef;
    public Text? m_carNameRef;
    public Node? m_buyPanelRef;
    public Button? m_buySkinButtonRef;
    public Text? m_priceTextRef;
    public Image? m_lockIcon;
    public Text? m_lockText;

    /// <summary>The displayed bus; the renderer on it (or below it) receives the skin texture.</summary>
    public Node? m_bus;

    public Animator? m_busAnimator;
    public ParticleEmitter? m_purchaseParticules;

    /// <summary>The coins the player owns, rewritten with the view (purchases change them while the screen is up).</summary>
    public Text? m_coinsTextRef;

    /// <summary>Index of the shown and selected skin, stored under "selectedSkin".</summary>
    public static PersistentInt s_index = new("selectedSkin", 0);

    /// <summary>The garage that refreshes when coins or upgrades change; null while none is up.</summary>
    public static garagecontroller? s_instancecontrollergarage;

    public float m_touchStartX;

    /// <summary>The current touch began while this screen was up; a touch that began elsewhere is no swipe.</summary>
    private bool m_touchBegan;
    public bool m_animationInProgress;

    /// <summary>The catalogue entry of the player profile's selected skin id.</summary>
    public static CarRapide GetSelectedCarRapide()
    {
        // A run scene opened without the menu has not built the catalogue yet.
        CarRapide.InitSkins();
        var id = PlayerProfile.GetSkinId();
        return CarRapide.s_skins[(int)((uint)id % (uint)CarRapide.s_skins.Count)];
    }

    protected override void OnCreated()
    {
        s_index = new PersistentInt("selectedSkin", 0);
        CarRapide.InitSkins();
    }

    protected override void OnEnabled()
    {
        // The press that opened the garage ends here; it began on another screen, so it is not a swipe.
        m_touchBegan = false;
        if (s_instancecontrollergarage == this)
        {
            RefreshView();
        }
    }

    protected override void OnFirstFrame()
    {
        s_instancecontrollergarage = this;
        // Purchases stored before this catalogue was built (another launch) mark their skins owned.
        foreach (var skin in CarRapide.s_skins)
        {
            if (!skin.m_isUnlocked)
            {
                skin.m_isUnlocked = PersistentGarage.IsSkinUnlocked(skin.m_name);
            }
        }

        RefreshView();
    }

    protected override void OnDestroyed()
    {
        if (s_instancecontrollergarage == this)
        {
            s_instancecontrollergarage = null;
        }
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        // With a highlight on a widget, Left and Right move the highlight instead.
        var browseKeys = Runtime.Ui.Navigation.Current == null;
        if (browseKeys && input.GetKeyDown(Key.Right))
        {
            Next();
        }
        else if (browseKeys && input.GetKeyDown(Key.Left))
        {
            Previous();
        }

        // A swipe is one finger only; a second finger on the screen cancels nothing but is not read.
        if (input.TouchCount != 1)
        {
            return;
        }

        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            m_touchStartX = touch.Position.X;
            m_touchBegan = true;
        }
        else if (touch.Phase == TouchPhase.Ended && m_touchBegan)
        {
            m_touchBegan = false;
            var dx = touch.Position.X - m_touchStartX;
            if (MathF.Abs(dx) > SWIPE_MIN_LENGTH)
            {
                if (dx < 0f)
                {
                    Next();
                }
                else
                {
                    Previous();
                }
            }
        }
    }

    /// <summary>Shows the stored selection again, without the change animation.</summary>
    public static void RefreshView()
    {
        if (s_instancecontrollergarage.IsAlive())
        {
            s_instancecontrollergarage!.SetSpriteDisplayed(s_index.Get(), false);
        }
    }

    /// <summary>Shows catalogue entry <paramref name="_id"/> (wrapped into the catalogue) and makes it the selection.</summary>
    public void SetSpriteDisplayed(int _id, bool _animate)
    {
        var count = CarRapide.s_skins.Count;
        var id = ((_id % count) + count) % count;
        PlayerProfile.SetSkinId(id);
        var skin = CarRapide.s_skins[id];
        if (_animate && m_busAnimator != null)
        {
            m_animationInProgress = true;
            m_busAnimator.SetTrigger("MoveOut");
        }
        else
        {
            PaintBus(skin);
        }

        if (m_priceTextRef != null)
        {
            m_priceTextRef.Value = Localization.FormatInteger(skin.m_price);
        }

        if (m_carNameRef != null)
        {
            m_carNameRef.Value = skin.m_name;
        }

        var coins = PlayerProfile.GetCoins();
        if (m_coinsTextRef != null)
        {
            m_coinsTextRef.Value = Localization.FormatInteger(coins);
        }

        var owned = skin.m_isUnlocked;
        m_buyPanelRef?.SetActive(!owned);
        if (m_lockIcon != null)
        {
            m_lockIcon.Node.SetActive(!owned);
        }

        if (m_goButtonRef != null)
        {
            m_goButtonRef.Interactable = owned;
        }

        if (m_lockText != null)
        {
            var level = ProgressionController.GetCurrentLevel();
            var levelLocked = !owned && level < skin.m_unlockLevel;
            m_lockText.Node.SetActive(levelLocked);
            if (levelLocked)
            {
                m_lockText.Value = Localization.GetString("LEVEL_REQUIRED") + skin.m_unlockLevel.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (!owned && Node.Name == "BuyButton")
        {
            m_buySkinButtonRef?.GetComponent<Animator>()?.Play(
                skin.canBeBought(PlayerProfile.GetCoins(), ProgressionController.GetCurrentLevel()) ? "Available" : "NotAvailable");
        }

        UpgradePanelDisplayController.UpdateAllPanels();
    }

    public void Next()
    {
        if (m_animationInProgress)
        {
            return;
        }

        var next = s_index.Get() + 1;
        s_index.Set(next >= CarRapide.s_skins.Count ? 0 : next);
        SetSpriteDisplayed(s_index.Get(), true);
    }

    public void Previous()
    {
        if (m_animationInProgress)
        {
            return;
        }

        var previous = s_index.Get() - 1;
        s_index.Set(previous < 0 ? CarRapide.s_skins.Count - 1 : previous);
        SetSpriteDisplayed(s_index.Get(), true);
    }

    /// <summary>Buys the shown skin when the coins and the level allow it; otherwise nothing happens.</summary>
    public void unlock()
    {
        var count = CarRapide.s_skins.Count;
        var skin = CarRapide.s_skins[((s_index.Get() % count) + count) % count];
        if (!skin.canBeBought(PlayerProfile.GetCoins(), ProgressionController.GetCurrentLevel()) || skin.m_isUnlocked)
        {
            return;
        }

        PlayerProfile.DebitCoins(skin.m_price);
        skin.m_isUnlocked = true;
        SetSpriteDisplayed(s_index.Get(), false);
        PersistentGarage.UnlockSkin(skin.m_name);
        if (m_purchaseParticules != null)
        {
            // A short burst, not a fountain.
            m_purchaseParticules.Play();
            Schedule(nameof(StopPurchaseParticles), 0.6f);
        }

        SoundPlayer.PlaySound("fiesta");
    }

    private void StopPurchaseParticles() => m_purchaseParticules?.Stop();

    /// <summary>The bus has driven out: it takes the new skin before it comes back.</summary>
    public void OnMoveOutDone() => PaintBus(GetSelectedCarRapide());

    public void OnMoveInDone() => m_animationInProgress = false;

    private void PaintBus(CarRapide skin)
    {
        var body = m_bus?.GetComponentInChildren<Carskin>(true);
        if (body != null)
        {
            body.setSkin(CarRapide.s_skins.IndexOf(skin));
        }
    }
}
