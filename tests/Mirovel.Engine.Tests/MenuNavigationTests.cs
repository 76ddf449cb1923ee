/*
 * Checks menu navigation at two levels: the geometry that picks a rectangle from an array, and the
 * running highlight driven by keys, gamepad, Tab and touch. The geometry tests call MenuNavigation
 * directly on s_menu. The others each build a fresh Menu, whose constructor lays out two buttons
 * and a slider on a headless host; they press inputs, then read Current for the highlight and
 * Clicks or Slider for the effect. The first Down or Tab just makes the highlight appear, so
 * moving it takes one press more.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class MenuNavigationTests
{
    // A menu in window pixels (y down): two buttons in a column, one to the right of the lower one.
    private static readonly UiRect[] s_menu =
    [
        new(100, 100, 200, 50), // 0: top
        new(100, 300, 200, 50), // 1: below 0
        new(400, 310, 200, 50), // 2: right of 1, a little lower
        new(380, 90, 200, 50), // 3: right of 0
    ];

    /// <summary>
    /// The starting index comes back when nothing suitable lies that way. From 0 going up, rect 3
    /// is 10 px higher but 280 px to the right, so the answer stays 0; from 1 going right, rect 2
    /// counts although it is 10 px lower.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 1)]
    [InlineData(1, 0f, -1f, 0)]
    [InlineData(1, 1f, 0f, 2)]
    [InlineData(0, 1f, 0f, 3)]
    [InlineData(2, 0f, -1f, 3)]
    [InlineData(0, 0f, -1f, 0)]
    [InlineData(0, -1f, 0f, 0)]
    public void Arrows_move_to_the_nearest_widget_that_way(int from, float dx, float dy, int expected)
    {
        Assert.Equal(expected, MenuNavigation.Nearest(s_menu, from, new Vector2(dx, dy)));
    }

    /// <summary>
    /// Height decides before the left edge: rect 3 wins with y = 90 although rect 0, at y = 100, is
    /// further left.
    /// </summary>
    [Fact]
    public void The_highlight_starts_on_the_top_left_widget() => Assert.Equal(3, MenuNavigation.First(s_menu));

    private sealed class Menu
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Clicks = new();

        /// <summary>
        /// Creation order matters, because Tab follows it: Play, Garage, Volume. Here y grows
        /// upward, unlike in s_menu, so Play at 500 is the top one and Down leads to 400, then 300.
        /// </summary>
        public Menu()
        {
            var canvas = new Node(Host.Runtime, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            Button("Play", canvas, 500);
            Button("Garage", canvas, 400);
            Slider = AddSlider(canvas, 300);
        }

        public Slider Slider { get; }

        private Button Button(string name, Node canvas, float y)
        {
            var node = new Node(Host.Runtime, name, canvas);
            node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, y), new Vector2(300, 60));
            node.AddComponent<Image>();
            var button = node.AddComponent<Button>();
            button.OnClick.AddPersistentListener(() => Clicks.Add(name));
            return button;
        }

        private Slider AddSlider(Node canvas, float y)
        {
            var node = new Node(Host.Runtime, "Volume", canvas);
            node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, y), new Vector2(300, 30));
            node.AddComponent<Image>();
            var slider = node.AddComponent<Slider>();
            slider.Value = 0.5f;
            return slider;
        }

        public void Press(Key key) => Host.Press(key);

        public void Press(GamepadButton button) => Host.Press(button);

        public void Touch(Vector2 at)
        {
            Host.InputScript = input => input.AddTouch(new Touch(0, at, TouchPhase.Began));
            Host.Step();
            // Removed after the one step, so that a later step does not begin the same touch
            // again.
            Host.InputScript = null;
        }

        public string? Current => Host.Runtime.Ui.Navigation.Current?.Node.Name;
    }

    [Fact]
    public void Down_shows_the_highlight_then_moves_it_and_enter_clicks_the_widget()
    {
        var menu = new Menu();

        menu.Press(Key.Down);
        Assert.Equal("Play", menu.Current);
        menu.Press(Key.Down);
        Assert.Equal("Garage", menu.Current);
        menu.Press(Key.Enter);

        Assert.Equal(["Garage"], menu.Clicks);
    }

    [Fact]
    public void The_gamepad_moves_the_highlight_and_its_lower_face_button_clicks()
    {
        var menu = new Menu();

        menu.Press(GamepadButton.DpadDown);
        menu.Press(GamepadButton.DpadDown);
        menu.Press(GamepadButton.DpadUp);
        menu.Press(GamepadButton.South);

        Assert.Equal(["Play"], menu.Clicks);
    }

    [Fact]
    public void Left_and_right_alone_never_start_the_highlight()
    {
        var menu = new Menu();

        menu.Press(Key.Left);
        menu.Press(Key.Right);
        menu.Press(Key.Enter);

        Assert.Null(menu.Current);
        Assert.Empty(menu.Clicks);
    }

    [Fact]
    public void Left_and_right_change_a_highlighted_slider_by_a_tenth()
    {
        var menu = new Menu();
        menu.Press(Key.Down);
        menu.Press(Key.Down);
        menu.Press(Key.Down);
        Assert.Equal("Volume", menu.Current);

        menu.Press(Key.Right);
        menu.Press(Key.Right);
        menu.Press(Key.Left);

        // 0.5 + 0.1 + 0.1 - 0.1 = 0.6, compared to four decimals because tenths are not exact in a
        // float.
        Assert.Equal(0.6f, menu.Slider.Value, 4);
    }

    [Theory]
    [InlineData(Key.LeftShift)]
    [InlineData(Key.RightShift)]
    public void Tab_moves_forward_in_draw_order_and_shift_tab_backward(Key shift)
    {
        var menu = new Menu();
        menu.Press(Key.Tab);
        Assert.Equal("Play", menu.Current);
        menu.Press(Key.Tab);
        Assert.Equal("Garage", menu.Current);

        // The script stays set, so shift is held for both Tab presses: the first goes back from
        // Garage to Play, the second wraps from the first widget to the last.
        menu.Host.InputScript = input => input.SetKey(shift, true);
        menu.Press(Key.Tab);
        Assert.Equal("Play", menu.Current);
        menu.Press(Key.Tab);
        Assert.Equal("Volume", menu.Current);
    }

    [Fact]
    public void A_touch_hides_the_highlight()
    {
        var menu = new Menu();
        menu.Press(Key.Tab);
        Assert.NotNull(menu.Current);

        menu.Touch(new Vector2(5, 5));

        Assert.Null(menu.Current);
    }
}
