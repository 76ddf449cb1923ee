/*
 * Checks how touches are routed to widgets: which graphic is hit, which node receives the press,
 * and when a press becomes a click. Each fixture Frame call feeds its touches to the host and
 * steps once, so a gesture is a series of frames that reuse one finger number from Began to Ended.
 * Buttons made with a click list add their name to it, and a PointerProbe keeps the raw down, up
 * and click events of its node. Positions go through ui.Screen where a test thinks in canvas
 * units.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class UiPointerTests
{
    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_on_top_takes_the_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var below = ui.Button("Below", null, 0, 0, 200, 200, clicks);
        ui.Button("Above", null, 100, 100, 200, 200, clicks);

        ui.Tap(150, 150);
        // (150, 150) lies in both buttons, while (50, 50) lies only in Below.
        ui.Tap(50, 50);
        // Hit order follows draw order, so as last sibling Below now wins the same point it lost
        // before.
        below.Node.SetAsLastSibling();
        ui.Tap(150, 150);

        Assert.Equal(new[] { "Above", "Below", "Below" }, clicks);
    }

    /// <summary>
    /// In each case something unusable covers the button below. An entry in the click list, whether
    /// from the covered button or the covering one, fails the test.
    /// </summary>
    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    [InlineData("toggle not interactable")]
    public void An_unusable_widget_on_top_takes_no_click_and_blocks_the_one_below(string setup)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", null, 0, 0, 200, 200, clicks);
        var top = ui.Rect("Top", null, 0, 0, 200, 200);
        top.AddComponent<Image>();
        switch (setup)
        {
            case "button not interactable":
                top.AddComponent<Button>().Interactable = false;
                top.GetComponent<Button>()!.OnClick.AddPersistentListener(() => clicks.Add("Top"));
                break;
            case "group not interactable":
                top.AddComponent<CanvasGroup>().Interactable = false;
                ui.Button("Inner", top, 0, 0, 200, 200, clicks);
                break;
            case "toggle not interactable":
                top.AddComponent<Toggle>().Interactable = false;
                break;
        }

        ui.Tap(100, 100);

        Assert.Empty(clicks);
        // Only the toggle case has a Toggle; for the others the lookup gives null and counts as
        // not on.
        Assert.False(top.GetComponentInChildren<Toggle>()?.IsOn ?? false);
    }

    [Fact]
    public void A_group_that_takes_no_touches_lets_them_through_to_what_lies_below()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", null, 0, 0, 200, 200, clicks);
        var screen = ui.Rect("FadingScreen", null, 0, 0, 400, 400);
        var group = screen.AddComponent<CanvasGroup>();
        ui.Button("OnScreen", screen, 0, 0, 400, 400, clicks);

        // Unlike a group that is not interactable, which blocks, this one is left out of the hit
        // test, so the tap lands on the button beneath.
        group.TakesTouches = false;
        ui.Tap(100, 100);
        group.TakesTouches = true;
        ui.Tap(100, 100);

        Assert.Equal(new[] { "Below", "OnScreen" }, clicks);
    }

    [Fact]
    public void A_graphic_that_is_not_a_raycast_target_does_not_block()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", null, 0, 0, 200, 200, clicks);
        // The image has no handler of its own, yet it swallows the first tap simply by being hit.
        var overlay = ui.Rect("Glow", null, 0, 0, 200, 200).AddComponent<Image>();

        ui.Tap(100, 100);
        overlay.RaycastTarget = false;
        ui.Tap(100, 100);

        // Two taps but one entry: the first was blocked and the second got through.
        Assert.Equal(new[] { "Below" }, clicks);
    }

    [Fact]
    public void A_press_on_a_label_reaches_the_button_that_holds_it()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("Play", null, 0, 0, 200, 80, clicks);
        var label = new Node(ui.Runtime, "Label", button.Node);
        // The label covers the whole button and is hit first. As it handles no press itself, the
        // press has to pass up to the button on the parent node.
        label.AddComponent<RectTransform>().FillParent();
        label.AddComponent<Text>().Value = "PLAY";

        ui.Tap(100, 40);

        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_finger_lifted_over_the_node_that_took_the_press()
    {
        var ui = new UiFixture();
        var a = ui.Rect("A", null, 0, 0, 100, 100);
        a.AddComponent<Image>();
        var probeA = a.AddComponent<PointerProbe>();
        var b = ui.Rect("B", null, 200, 0, 100, 100);
        b.AddComponent<Image>();
        var probeB = b.AddComponent<PointerProbe>();

        ui.Down(50, 50);
        ui.Frame(new Touch(0, ui.Screen(250, 50), TouchPhase.Moved));
        ui.Up(250, 50);

        // The node that took the press also gets the release, even with the finger over B, but no
        // click. B sees nothing, because the press did not start there.
        Assert.Equal(new[] { "down", "up" }, probeA.Events);
        Assert.Empty(probeB.Events);

        ui.Down(250, 50);
        ui.Frame(new Touch(0, ui.Screen(260, 60), TouchPhase.Stationary));
        ui.Up(260, 60);
        Assert.Equal(new[] { "down", "up", "click" }, probeB.Events);
        // The position follows the finger to (260, 60), while PressPosition keeps the point where
        // it went down.
        Assert.Equal(ui.Screen(260, 60), probeB.LastPosition);
        Assert.Equal(ui.Screen(250, 50), probeB.LastData!.PressPosition);
    }

    [Fact]
    public void A_component_with_its_own_handler_gets_the_tap_in_window_pixels()
    {
        var ui = new UiFixture(2560, 1440);
        var node = ui.Rect("PowerUp", null, 1100, 50, 120, 120);
        node.AddComponent<Image>();
        var probe = node.AddComponent<PointerProbe>();

        // At scale 2 this pixel is canvas point (1150, 120), since (1440 - 1200) / 2 = 120. That
        // lies inside the node's 1100 to 1220 by 50 to 170.
        ui.Frame(new Touch(3, new Vector2(2300, 1200), TouchPhase.Began));
        ui.Frame(new Touch(3, new Vector2(2300, 1200), TouchPhase.Ended));

        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
        Assert.Equal(3, probe.LastData!.PointerId);
        Assert.Equal(new Vector2(2300, 1200), probe.LastPosition);
    }

    [Fact]
    public void Two_fingers_work_two_buttons_at_once()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Left", null, 0, 0, 100, 100, clicks);
        ui.Button("Right", null, 1000, 0, 100, 100, clicks);

        ui.Frame(new Touch(0, ui.Screen(50, 50), TouchPhase.Began), new Touch(1, ui.Screen(1050, 50), TouchPhase.Began));
        // Finger 1 lifts while finger 0 stays down, so each press must be tracked by its own
        // finger, and Right clicks before Left.
        ui.Frame(new Touch(0, ui.Screen(50, 50), TouchPhase.Stationary), new Touch(1, ui.Screen(1050, 50), TouchPhase.Ended));
        ui.Frame(new Touch(0, ui.Screen(50, 50), TouchPhase.Ended));

        Assert.Equal(new[] { "Right", "Left" }, clicks);
    }

    /// <summary>
    /// Each case breaks the press differently: a frame without the finger, a cancel, and a release
    /// after the target or its canvas has been switched off. All of them must also clear the
    /// pressed state, or the button would stay stuck down.
    /// </summary>
    [Theory]
    [InlineData("finger vanishes")]
    [InlineData("canceled")]
    [InlineData("target hidden")]
    [InlineData("canvas disabled")]
    public void A_press_that_does_not_end_over_a_live_target_gives_no_click(string how)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var button = ui.Button("Resume", null, 0, 0, 200, 200, clicks);
        var probe = button.Node.AddComponent<PointerProbe>();

        ui.Down(100, 100);
        switch (how)
        {
            case "finger vanishes":
                ui.Frame();
                break;
            case "canceled":
                ui.Frame(new Touch(0, ui.Screen(100, 100), TouchPhase.Canceled));
                break;
            case "target hidden":
                button.Node.SetActive(false);
                ui.Up(100, 100);
                break;
            case "canvas disabled":
                ui.Canvas.Enabled = false;
                ui.Up(100, 100);
                break;
        }

        Assert.Empty(clicks);
        Assert.DoesNotContain("click", probe.Events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_screen_opened_by_one_finger_blocks_another_finger_in_the_same_frame()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var open = ui.Button("Open", null, 0, 0, 100, 100, clicks);
        var below = ui.Button("Below", null, 600, 0, 100, 100);
        var belowProbe = below.Node.AddComponent<PointerProbe>();
        var modal = ui.Rect("Modal", null, 0, 0, 1280, 720);
        modal.AddComponent<Image>();
        var modalProbe = modal.AddComponent<PointerProbe>();
        // Hidden at first, so that finger 0 can reach the Open button underneath it.
        modal.SetActive(false);
        open.OnClick.AddListener(() => modal.SetActive(true));

        ui.Down(50, 50, finger: 0);
        // Order matters: finger 0 is listed first, and its click shows the modal before finger 1
        // is hit-tested. Finger 1 therefore lands on the modal, which covers the whole 1280 x 720
        // canvas, and not on Below.
        ui.Frame(new Touch(0, ui.Screen(50, 50), TouchPhase.Ended), new Touch(1, ui.Screen(650, 50), TouchPhase.Began));

        Assert.Equal(new[] { "Open" }, clicks);
        Assert.Empty(belowProbe.Events);
        Assert.Equal(new[] { "down" }, modalProbe.Events);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_takes_touches_over_one_made_later()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Canvas.SortOrder = 5;
        ui.Button("Popup", null, 0, 0, 300, 300, clicks);
        var hudNode = new Node(ui.Runtime, "Hud");
        hudNode.AddComponent<Canvas>();
        var hudButton = ui.Button("Hud", hudNode, 0, 0, 300, 300, clicks);

        ui.Tap(100, 100);
        // Raised from its default to just above the popup's 5, so the same point now goes to the
        // other canvas.
        hudNode.GetComponent<Canvas>()!.SortOrder = 6;
        ui.Tap(100, 100);

        Assert.Equal(new[] { "Popup", "Hud" }, clicks);
        // Raycast returns the graphic that was hit, here the button's background image, and not
        // the button.
        Assert.Same(hudButton.TargetGraphic, ui.Runtime.Ui.Raycast(ui.Screen(100, 100)));
    }

    [Fact]
    public void The_ui_says_which_fingers_went_down_on_it()
    {
        var ui = new UiFixture();
        ui.Button("Pause", null, 0, 620, 100, 100);

        // Finger 0 starts inside the button, which spans 0 to 100 by 620 to 720; finger 1 starts
        // over empty space.
        ui.Frame(new Touch(0, ui.Screen(50, 670), TouchPhase.Began), new Touch(1, ui.Screen(800, 300), TouchPhase.Began));
        Assert.True(ui.Runtime.Ui.IsPointerOverUi(0));
        Assert.False(ui.Runtime.Ui.IsPointerOverUi(1));

        // Finger 0 lifts away from the button and still counts as over the UI: where it went down
        // decides, not where it is now.
        ui.Frame(new Touch(0, ui.Screen(900, 300), TouchPhase.Ended), new Touch(1, ui.Screen(800, 300), TouchPhase.Ended));
        Assert.True(ui.Runtime.Ui.IsPointerOverUi(0)); // still known in the frame it was lifted

        ui.Frame();
        Assert.False(ui.Runtime.Ui.IsPointerOverUi(0));
    }

    [Fact]
    public void Keyboard_menus_reach_only_the_usable_widgets_on_top()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var play = ui.Button("Play", null, 0, 0, 100, 100, clicks);
        var garage = ui.Button("Garage", null, 200, 0, 100, 100, clicks);
        ui.Button("Locked", null, 400, 0, 100, 100, clicks).Interactable = false;
        var tilt = ui.Rect("Tilt", null, 600, 0, 100, 100);
        tilt.AddComponent<Image>();
        var toggle = tilt.AddComponent<Toggle>();
        var widgets = new List<Selectable>();

        ui.Runtime.Ui.CollectReachableWidgets(widgets);
        // Locked is missing because it is not interactable; the others come in hierarchy order.
        Assert.Equal(new Selectable[] { play, garage, toggle }, widgets);

        // The box spans x 150 to 850 and so covers Garage, Locked and Tilt but not Play, which
        // ends at 100.
        var box = ui.Rect("Box", null, 150, 0, 700, 300);
        box.AddComponent<Image>();
        var yes = ui.Button("Yes", box, 10, 10, 100, 50, clicks);
        // The same list is passed again, and the expected result has no leftovers from the first
        // call, so collecting replaces its contents.
        ui.Runtime.Ui.CollectReachableWidgets(widgets);
        Assert.Equal(new Selectable[] { play, yes }, widgets);

        yes.Submit();
        // The toggle is covered by the box and still flips: Submit acts on the widget directly,
        // and coverage only affects what is collected.
        toggle.Submit();
        Assert.Equal(new[] { "Yes" }, clicks);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var ui = new UiFixture();
        var log = new MemoryLogSink();
        ui.Runtime.Log.AddSink(log);
        var node = ui.Rect("Broken", null, 0, 0, 100, 100);
        node.AddComponent<Image>();
        // Added before the probe on the same node, so the probe's "down" shows that the exception
        // did not stop the handlers after it. The later "up" and "click" show that the press
        // itself survived too.
        node.AddComponent<Thrower>();
        var probe = node.AddComponent<PointerProbe>();

        ui.Tap(50, 50);

        Assert.True(log.Contains("pointer broke"));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Events);
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("pointer broke");
    }
}
