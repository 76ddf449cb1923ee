/*
 * Checks what ends up in the UI draw list: which graphics appear, in what order, and with what
 * rectangle, colour, texture source and font size. A test builds nodes through a UiFixture,
 * changes a property, then calls Draw, which collects a fresh list from the runtime, so successive
 * draws in a test show the effect of the change. Expected rectangles are in window pixels with y
 * running down, while nodes are placed in canvas units with y running up. The private helpers at
 * the end count frames and record font requests.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class UiDrawTests
{
    [Fact]
    public void A_disabled_canvas_draws_nothing_and_takes_no_touches_while_its_node_keeps_running()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Pause", null, 0, 0, 100, 100, clicks);
        var ticker = ui.CanvasNode.AddComponent<FrameCounter>();

        // Only the canvas component is switched off; its node stays active, which is why the
        // ticker on that same node goes on counting.
        ui.Canvas.Enabled = false;
        ui.Tap(50, 50);

        Assert.Empty(ui.Draw());
        Assert.Empty(clicks);
        Assert.True(ui.CanvasNode.ActiveInHierarchy);
        // A tap takes two frames, one for the press and one for the release.
        Assert.Equal(2, ticker.Frames);

        ui.Canvas.Enabled = true;
        ui.Tap(50, 50);
        Assert.Single(ui.Draw());
        Assert.Equal(new[] { "Pause" }, clicks);
    }

    [Fact]
    public void A_disabled_nested_canvas_hides_only_its_own_subtree()
    {
        // The message node carries both a canvas and a text, so switching that canvas off must
        // hide the text on its own node as well as the icon below it. Score hangs from the root
        // canvas and stays.
        var ui = new UiFixture();
        ui.Rect("Score", null, 0, 0, 100, 40).AddComponent<Text>().Value = "1.25Km";
        var message = ui.Rect("Message", null, 0, 100, 300, 40);
        var messageCanvas = message.AddComponent<Canvas>();
        message.AddComponent<Text>().Value = "+ 2";
        ui.Rect("Icon", message, 0, 0, 20, 20).AddComponent<Image>();

        Assert.Equal(3, ui.Draw().Count);
        Assert.False(messageCanvas.IsRoot);
        Assert.Same(ui.Canvas, messageCanvas.RootCanvas);

        messageCanvas.Enabled = false;
        var shown = ui.Draw();
        Assert.Equal("1.25Km", Assert.Single(shown).Text!.Value);
    }

    [Fact]
    public void Group_alphas_multiply_into_the_colour_of_everything_below_them()
    {
        var ui = new UiFixture();
        var screen = ui.Rect("Screen", null, 0, 0, 400, 400);
        var outer = screen.AddComponent<CanvasGroup>();
        var panel = ui.Rect("Panel", screen, 0, 0, 200, 200);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = ui.Rect("Image", panel, 0, 0, 50, 50).AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0f, 0.8f);
        ui.Rect("Beside", screen, 300, 0, 50, 50).AddComponent<Image>();

        outer.Alpha = 0.5f;
        var items = ui.Draw();

        // Alpha is 0.8 of the image times 0.5 of the panel group times 0.5 of the outer group,
        // giving 0.2. Red, green and blue are unchanged.
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.2f), items.Single(i => i.Graphic == image).Color);
        // The image beside the panel lies under the outer group only, so its white default is
        // drawn at 0.5.
        Assert.Equal(0.5f, items.Single(i => i.Graphic != image).Color.A);
    }

    [Fact]
    public void A_screen_at_alpha_zero_is_not_drawn_but_its_buttons_still_take_touches()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var screen = ui.Rect("Screen", null, 0, 0, 400, 400);
        // Alpha decides drawing alone; it does not take the group's buttons out of touch handling.
        screen.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.Button("Hidden", screen, 0, 0, 100, 100, clicks);

        ui.Tap(50, 50);

        Assert.Empty(ui.Draw());
        Assert.Equal(new[] { "Hidden" }, clicks);
    }

    [Fact]
    public void Items_come_by_canvas_sort_order_then_hierarchy_with_later_siblings_on_top()
    {
        var ui = new UiFixture();
        ui.Canvas.SortOrder = 1;
        var panel = ui.Rect("Panel", null, 0, 0, 100, 100);
        panel.AddComponent<Image>();
        ui.Rect("PanelChild", panel, 0, 0, 10, 10).AddComponent<Image>();
        ui.Rect("Sibling", null, 0, 0, 100, 100).AddComponent<Image>();
        // This canvas is made last but keeps its default sort order, below the 1 given to the
        // fixture's canvas, so Sky comes first.
        var back = new Node(ui.Runtime, "Background");
        back.AddComponent<Canvas>();
        ui.Rect("Sky", back, 0, 0, 100, 100).AddComponent<Image>();
        var hidden = ui.Rect("Hidden", null, 0, 0, 10, 10);
        hidden.AddComponent<Image>();
        // An inactive node and a disabled image are two separate ways to drop out of the list, and
        // neither name may appear in it.
        hidden.SetActive(false);
        var off = ui.Rect("Off", null, 0, 0, 10, 10).AddComponent<Image>();
        off.Enabled = false;

        Assert.Equal(new[] { "Sky", "Panel", "PanelChild", "Sibling" }, ui.Draw().Select(i => i.Graphic.Node.Name));

        // Moving the panel takes its child along: the whole subtree now follows Sibling, with the
        // parent still ahead of the child.
        panel.SetAsLastSibling();
        Assert.Equal(new[] { "Sky", "Sibling", "Panel", "PanelChild" }, ui.Draw().Select(i => i.Graphic.Node.Name));
    }

    [Fact]
    public void Equal_sort_orders_draw_kept_scenes_first_then_loaded_scenes_in_order()
    {
        var ui = new UiFixture();
        var scenes = ui.Runtime.Scenes;
        scenes.Register("Menu", _ =>
        {
            var node = new Node(ui.Runtime, "MenuCanvas");
            node.AddComponent<Canvas>();
            ui.Rect("MenuImage", node, 0, 0, 10, 10).AddComponent<Image>();
        });
        scenes.Register("Overlay", _ =>
        {
            var node = new Node(ui.Runtime, "OverlayCanvas");
            node.AddComponent<Canvas>();
            ui.Rect("OverlayImage", node, 0, 0, 10, 10).AddComponent<Image>();
        });
        ui.Rect("KeptImage", null, 0, 0, 10, 10).AddComponent<Image>();
        // Must come before LoadNow, so that the fixture's canvas outlives the change of scene and
        // can be compared with the canvases of the loaded scenes.
        ui.Runtime.KeepAcrossLoads(ui.CanvasNode);

        scenes.LoadNow("Menu");
        scenes.LoadAdditive("Overlay");
        ui.Frame();

        Assert.Equal(new[] { "KeptImage", "MenuImage", "OverlayImage" }, ui.Draw().Select(i => i.Graphic.Node.Name));
    }

    [Fact]
    public void A_widget_tints_its_image_by_its_state()
    {
        var ui = new UiFixture();
        var button = ui.Button("Go", null, 0, 0, 100, 100);
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(1f, 0.5f, 0.5f);
        // Collects anew on each call, so it sees the current state; Single also fails if the
        // button yields more than one item.
        Color Drawn() => ui.Draw().Single().Color;

        Assert.Equal(new Color(1f, 0.5f, 0.5f), Drawn());

        ui.Down(50, 50);
        Assert.True(button.IsPressed);
        // The pressed tint multiplies the image's own colour: 1 × 0.78 = 0.78 and 0.5 × 0.78 =
        // 0.39.
        Assert.Equal(new Color(0.78f, 0.39f, 0.39f), Drawn());
        ui.Up(50, 50);

        button.Interactable = false;
        // The disabled tint has the same 0.78 factor and also halves the alpha.
        Assert.Equal(new Color(0.78f, 0.39f, 0.39f, 0.5f), Drawn());

        // The button is still not interactable here, yet without a transition the image's own
        // colour comes through untinted.
        button.Transition = SelectionTransition.None;
        Assert.Equal(new Color(1f, 0.5f, 0.5f), Drawn());
    }

    /// <summary>
    /// The full rectangle is (100, 310, 200, 100) in window pixels, since 720 - 310 - 100 = 310. A
    /// quarter filled horizontally is 50 pixels wide and takes 16 of the 64 texels; from the end it
    /// starts at 300 - 50 = 250 and at texel 48. A vertical fill grows from the bottom, so it
    /// starts at y 310 + 75 = 385, and from the end it hangs from the top.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 100, 310, 50, 100, 0, 0, 16, 64)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 250, 310, 50, 100, 48, 0, 16, 64)]
    [InlineData(FillMethod.Vertical, false, 0.25f, 100, 385, 200, 25, 0, 48, 64, 16)]
    [InlineData(FillMethod.Vertical, true, 0.25f, 100, 310, 200, 25, 0, 0, 64, 16)]
    public void A_filled_image_draws_its_part_of_the_rectangle_and_of_the_sprite(
        FillMethod method, bool fromEnd, float amount,
        float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        var ui = new UiFixture();
        var image = ui.Rect("LifeBar", null, 100, 310, 200, 100).AddComponent<Image>();
        image.Sprite = Sprite.Whole(new Texture(64, 64));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillFromEnd = fromEnd;
        image.FillAmount = amount;

        var item = Assert.Single(ui.Draw());

        Assert.Equal(new UiRect(x, y, w, h), item.Rect);
        Assert.Equal(new UiRect(sx, sy, sw, sh), item.Source);
        Assert.Same(image.Sprite.Texture, item.Texture);

        // An empty fill gives no item at all, not one of zero size.
        image.FillAmount = 0f;
        Assert.Empty(ui.Draw());
    }

    [Fact]
    public void An_image_that_keeps_its_aspect_is_centred_in_its_rectangle()
    {
        var ui = new UiFixture();
        var image = ui.Rect("Icon", null, 0, 0, 200, 100).AddComponent<Image>();
        image.Sprite = Sprite.Whole(new Texture(32, 32));
        image.PreserveAspect = true;

        // The square sprite is limited by the height of 100, which leaves 200 - 100 = 100 pixels
        // over, 50 on either side. The top edge is at 720 - 100 = 620.
        Assert.Equal(new UiRect(50, 620, 100, 100), ui.Draw().Single().Rect);
    }

    [Fact]
    public void A_text_is_drawn_in_window_pixels_with_its_font_size_scaled_to_the_window()
    {
        var ui = new UiFixture(2560, 1440);
        var text = ui.Rect("Score", null, 10, 20, 300, 50).AddComponent<Text>();
        text.Value = "12.34Km";
        text.FontSize = 24;
        text.Font = "Title";
        // A text without a value adds no item, so the Assert.Single below still holds.
        ui.Rect("Empty", null, 0, 0, 10, 10).AddComponent<Text>();

        var item = Assert.Single(ui.Draw());

        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Same(text, item.Text);
        Assert.Equal(48f, item.FontSize);
        // The window is twice 1280 x 720, so units double. The top edge is (20 + 50) × 2 = 140
        // pixels above the bottom.
        Assert.Equal(new UiRect(20, 1440 - 140, 600, 100), item.Rect);
        Assert.Same(ui.Canvas, item.Canvas);
    }

    [Fact]
    public void Font_requests_reach_the_host_when_it_has_fonts()
    {
        var ui = new UiFixture();
        ui.Runtime.Ui.RequestCharacters("Title", "abc", 24, FontStyle.Bold); // no host: ignored
        var fonts = new FontLog();
        ui.Runtime.Ui.Fonts = fonts;

        // The slice starts at index 1 and has length 1, so just "b" may reach the rasterizer.
        ui.Runtime.Ui.RequestCharacters("Title", "abc".AsSpan(1, 1), 24, FontStyle.Bold);

        Assert.Equal(new[] { "Title b 24 Bold" }, fonts.Requests);
    }

    private sealed class FontLog : IFontRasterizer
    {
        public List<string> Requests { get; } = new();

        /// <summary>
        /// Formats the characters into a string at once, because a ReadOnlySpan&lt;char&gt; cannot
        /// be stored in a list.
        /// </summary>
        public void RequestCharacters(string font, ReadOnlySpan<char> characters, int size, FontStyle style) =>
            Requests.Add($"{font} {characters} {size} {style}");
    }

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }
}
