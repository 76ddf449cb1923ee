/*
 * Plays the garage as a user would and checks what appears on screen against what is saved. The
 * constructor boots the menu, installs an input script and clicks through to the garage. Helpers
 * such as Touch, Drag, Click and PressKey fill m_touches or m_keys and step the host, and the
 * script hands those to the engine. A skin change starts an animation during which browsing is
 * ignored, so tests call SettleAnimation before the next move. Some tests skip browsing by setting
 * garagecontroller.s_index and calling RefreshView.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;
using static Mirovel.Game.UpgradeBarDisplayController;

namespace Mirovel.Game.Tests;

/// <summary>
/// The garage screen of the menu the game boots into, opened from the home screen's button and driven through
/// its buttons, the mouse and the keyboard.
/// </summary>
public class GarageScreenTests : MenuTestBase
{
    /// <summary>
    /// Holds the touches for the coming frame only; the input script reads it while the host steps,
    /// and Touch empties it afterwards.
    /// </summary>
    private readonly List<Touch> m_touches = new();
    private readonly HashSet<Key> m_keys = new();
    private readonly garagecontroller m_garage;
    private readonly Node m_panel;
    private readonly Button m_start;

    public GarageScreenTests()
    {
        // The size is set before Boot so that the menu is laid out for it; the tests use fixed
        // pixel positions that assume 1280 by 720.
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        Boot();
        Settle(1f);
        Host.InputScript = input =>
        {
            foreach (var t in m_touches)
            {
                input.AddTouch(t);
            }

            // Sets every key on each run, pressed or not, so that taking a key out of m_keys
            // releases it.
            foreach (var k in Enum.GetValues<Key>())
            {
                input.SetKey(k, m_keys.Contains(k));
            }
        };
        // Has to come after the input script is installed, because the click travels through it.
        // The garage nodes are looked up only once the screen has had a second to open.
        Click(ButtonAt("HomeScreen/Garage"));
        Settle(1f);
        m_panel = Get("GarageScreen");
        m_garage = m_panel.GetComponent<garagecontroller>()!;
        m_start = ButtonAt("GarageScreen/Start");
    }

    /// <summary>
    /// Relies on the scene naming its panels after the enum, for example UpgradeLuck; a renamed
    /// node fails here.
    /// </summary>
    private UpgradePanelDisplayController Panel(PersistentGarage.UpgradeType type) =>
        m_panel.FindChild("Upgrade" + type)!.GetComponent<UpgradePanelDisplayController>()!;

    private void Touch(params Touch[] touches)
    {
        m_touches.Clear();
        m_touches.AddRange(touches);
        Host.Step();
        // Without this, later steps such as those in SettleAnimation would send the same touch
        // again.
        m_touches.Clear();
    }

    /// <summary>
    /// Spreads the gesture over three frames with a halfway move, so the distance from press to
    /// release is toX - fromX.
    /// </summary>
    private void Drag(float fromX, float toX, float y = 300f)
    {
        Touch(new Touch(0, new Vector2(fromX, y), TouchPhase.Began));
        Touch(new Touch(0, new Vector2((fromX + toX) / 2, y), TouchPhase.Moved));
        Touch(new Touch(0, new Vector2(toX, y), TouchPhase.Ended));
    }

    /// <summary>A mouse click on the widget's middle, as the desktop host reports it.</summary>
    private void Click(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Touch(new Touch(0, centre, TouchPhase.Began));
        Touch(new Touch(0, centre, TouchPhase.Ended));
    }

    private void PressKey(Key key)
    {
        m_keys.Add(key);
        Host.Step();
        m_keys.Clear();
        // The extra frame lets the engine see the key go up; otherwise pressing the same key twice
        // in a row would look like one long press.
        Host.Step();
    }

    /// <summary>Lets the skin-change animation finish (out and back in).</summary>
    private void SettleAnimation() => Host.StepSeconds(1f);

    private Button BuyButton(PersistentGarage.UpgradeType type) => Panel(type).m_buyUpgradeButonRef!;

    private Node TrackFull(PersistentGarage.UpgradeType type) => BuyButton(type).Node.Parent!.FindChild("TrackFull")!;

    [Fact]
    public void A_fresh_garage_shows_classic_owned_with_its_tracks_at_level_one()
    {
        Assert.Equal("CLASSIC", m_garage.m_carNameRef!.Value);
        Assert.True(m_start.Interactable);
        Assert.False(m_garage.m_buyPanelRef!.ActiveSelf);
        Assert.False(m_garage.m_lockIcon!.Node.ActiveSelf);
        var resistance = Panel(PersistentGarage.UpgradeType.Resistance);
        Assert.Equal("LVL 1", resistance.m_LevelStringDisplay!.Value);
        // Ten marks in all: one for the base level, three for the upgrades on sale and six beyond
        // this skin's reach.
        Assert.Equal([MARK_BASE, MARK_BUYABLE, MARK_BUYABLE, MARK_BUYABLE, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY],
            resistance.m_barLevelDisplayRef!.MarkKinds);
        // The second child of a buy button holds its price. The expected text goes through the
        // same formatter, so the test does not depend on digit grouping.
        Assert.Equal(Localization.FormatInteger(104), BuyButton(PersistentGarage.UpgradeType.Resistance).Node.GetChild(1).GetComponent<Text>()!.Value);
        Assert.Equal(Localization.FormatInteger(157), BuyButton(PersistentGarage.UpgradeType.Luck).Node.GetChild(1).GetComponent<Text>()!.Value);
        Assert.Equal(Localization.FormatInteger(131), BuyButton(PersistentGarage.UpgradeType.Steering).Node.GetChild(1).GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Exactly 80 pixels is still no swipe; 81 is. Dragging left moves on to skin 1, dragging right
    /// steps back from 0 and wraps to 11, the last of twelve.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0)]
    [InlineData(80f, 0)]
    [InlineData(-81f, 1)]
    [InlineData(81f, 11)]
    public void A_drag_longer_than_eighty_pixels_browses(float dx, int shown)
    {
        Drag(700f, 700f + dx);
        SettleAnimation();
        Assert.Equal(shown, PlayerProfile.GetSkinId());
        Assert.Equal(shown, Services.Store.HasKey("selectedSkin") ? Services.Store.GetInt("selectedSkin") : 0);
    }

    [Fact]
    public void The_release_of_the_press_that_opened_the_garage_is_no_swipe()
    {
        // Hiding the panel during the press means the garage first sees this touch when it ends,
        // as happens when the opening press is released.
        m_panel.SetActive(false);
        Touch(new Touch(0, new Vector2(265f, 648f), TouchPhase.Began));
        m_panel.SetActive(true);
        Touch(new Touch(0, new Vector2(265f, 648f), TouchPhase.Ended));
        SettleAnimation();
        Assert.Equal(0, PlayerProfile.GetSkinId());
    }

    [Fact]
    public void Two_fingers_are_no_swipe()
    {
        // The first finger travels 300 pixels, far beyond the limit, so only the second finger can
        // be what stops the swipe.
        Touch(new Touch(0, new Vector2(700f, 300f), TouchPhase.Began), new Touch(1, new Vector2(900f, 300f), TouchPhase.Began));
        Touch(new Touch(0, new Vector2(400f, 300f), TouchPhase.Ended), new Touch(1, new Vector2(900f, 300f), TouchPhase.Stationary));
        SettleAnimation();
        Assert.Equal(0, PlayerProfile.GetSkinId());
    }

    [Fact]
    public void The_arrows_and_the_keys_wrap_round_the_catalogue_and_wait_for_the_bus()
    {
        Click(m_panel.Find("Stage/Previous")!.GetComponent<Button>()!);
        Assert.Equal(11, PlayerProfile.GetSkinId());
        Assert.True(m_garage.m_animationInProgress);
        // While the bus drives out and back in, browsing is ignored.
        PressKey(Key.Right);
        Assert.Equal(11, PlayerProfile.GetSkinId());
        SettleAnimation();
        Assert.False(m_garage.m_animationInProgress);
        var body = m_garage.m_bus!.GetComponentInChildren<Carskin>(true)!.GetComponent<MeshRenderer>()!;
        Assert.Same(CarRapide.s_skins[11].m_skin, body.Material.MainTexture);
        Assert.Equal("SENEGAL", m_garage.m_carNameRef!.Value);
        // Browsing selects and saves a skin even when it is not owned; what prevents driving it is
        // the disabled start button.
        Assert.False(m_start.Interactable);
        PressKey(Key.Right);
        SettleAnimation();
        Assert.Equal(0, PlayerProfile.GetSkinId());
        Assert.True(m_start.Interactable);
    }

    [Fact]
    public void From_the_keyboard_the_highlight_reaches_a_buy_button_and_Left_Right_then_move_it_not_the_skin()
    {
        PlayerProfile.AddCoins(500);
        var buy = BuyButton(PersistentGarage.UpgradeType.Resistance);
        // The limit of 30 presses keeps a highlight that never arrives from hanging the test; the
        // assertion after the loop then fails instead.
        for (var i = 0; i < 30 && Runtime.Ui.Navigation.Current != buy; i++)
        {
            PressKey(Key.Tab);
        }

        Assert.Same(buy, Runtime.Ui.Navigation.Current);
        PressKey(Key.Enter);
        Assert.Equal(500 - 104, PlayerProfile.GetCoins());
        Assert.Equal(2, PersistentGarage.GetUpgradeLevel("CLASSIC", PersistentGarage.UpgradeType.Resistance));

        // With nothing highlighted, Left would browse back to skin 11. While the highlight is on a
        // widget the key belongs to navigation, so the skin stays at 0.
        PressKey(Key.Left);
        SettleAnimation();
        Assert.Equal(0, PlayerProfile.GetSkinId());
        Assert.NotNull(Runtime.Ui.Navigation.Current);
    }

    [Fact]
    public void Buying_orange_with_exactly_its_price_owns_it_and_shows_its_upgrades()
    {
        garagecontroller.s_index.Set(2);
        garagecontroller.RefreshView();
        Host.Step();
        Assert.True(m_garage.m_buyPanelRef!.ActiveSelf);
        Assert.False(BuyButton(PersistentGarage.UpgradeType.Luck).Node.ActiveSelf);

        // ORANGE costs 2000. One coin short, the click must neither take coins nor write the key;
        // the added coin makes the balance exact and leaves 0.
        PlayerProfile.AddCoins(1999);
        Click(m_garage.m_buySkinButtonRef!);
        Assert.Equal(1999, PlayerProfile.GetCoins());
        Assert.False(Services.Store.HasKey("skin_ORANGE"));

        PlayerProfile.AddCoins(1);
        Click(m_garage.m_buySkinButtonRef!);
        Assert.Equal(0, PlayerProfile.GetCoins());
        Assert.Equal(1, Services.Store.GetInt("skin_ORANGE"));
        Assert.True(CarRapide.s_skins[2].m_isUnlocked);
        Assert.True(m_start.Interactable);
        Assert.False(m_garage.m_buyPanelRef.ActiveSelf);
        Assert.Equal("0", m_garage.m_coinsTextRef!.Value);
        foreach (var type in Enum.GetValues<PersistentGarage.UpgradeType>())
        {
            Assert.True(BuyButton(type).Node.ActiveInHierarchy, type + " buy button");
        }

        // Exactly one event proves that the refused click reported nothing.
        Assert.Single(Analytics.Events, e => e.Name == "SkinUnlock");
    }

    [Fact]
    public void A_track_bought_to_its_top_shows_the_full_marker_and_refuses_without_coins()
    {
        var resistance = PersistentGarage.UpgradeType.Resistance;
        // With no coins yet, this click must leave the level at 1.
        Click(BuyButton(resistance));
        Assert.Equal(1, PersistentGarage.GetUpgradeLevel("CLASSIC", resistance));

        PlayerProfile.AddCoins(104 + 550 + 1725);
        // The balance starts at 2379 and falls by each price in turn: 2275 after 104, 1725 after
        // 550 and 0 after 1725.
        foreach (var left in new[] { 104 + 550 + 1725 - 104, 1725, 0 })
        {
            Click(BuyButton(resistance));
            Assert.Equal(left, PlayerProfile.GetCoins());
        }

        var panel = Panel(resistance);
        Assert.Equal("LVL 4", panel.m_LevelStringDisplay!.Value);
        // Three upgrades are stored while the label reads level 4, since the label includes the
        // base level.
        Assert.Equal(3, Services.Store.GetInt("CLASSIC_upgrade_lvl_resistance"));
        Assert.False(BuyButton(resistance).Node.ActiveSelf);
        Assert.True(TrackFull(resistance).ActiveSelf);
        Assert.False(TrackFull(PersistentGarage.UpgradeType.Luck).ActiveSelf);
        Assert.Equal([MARK_BASE, MARK_BOUGHT, MARK_BOUGHT, MARK_BOUGHT, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY, MARK_EMPTY],
            panel.m_barLevelDisplayRef!.MarkKinds);
    }

    [Fact]
    public void Each_skin_shows_its_own_tracks()
    {
        // Flags the skin as owned in the catalogue alone, without a purchase, which is enough for
        // the panels to show its tracks.
        CarRapide.s_skins[11].m_isUnlocked = true;
        garagecontroller.s_index.Set(11);
        garagecontroller.RefreshView();
        var steering = Panel(PersistentGarage.UpgradeType.Steering);
        Assert.Equal("LVL 7", steering.m_LevelStringDisplay!.Value);
        // A base of 7 plus three on sale fills all ten marks, so none is left empty.
        Assert.Equal([MARK_BASE, MARK_BASE, MARK_BASE, MARK_BASE, MARK_BASE, MARK_BASE, MARK_BASE, MARK_BUYABLE, MARK_BUYABLE, MARK_BUYABLE],
            steering.m_barLevelDisplayRef!.MarkKinds);
    }
}
