/*
 * Checks how anchors, pivots, offsets and the canvas scale turn into window rectangles, and how
 * window points convert back. Nodes are laid out in canvas units with y up, and GetScreenRect
 * reports pixels with y down, so expected tops are written as window height minus the scaled top
 * edge. Tests at 2560 x 1440 have a scale of 2, which exposes a missed or doubled conversion. The
 * two assert helpers compare by component, with a tolerance for float rounding.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Take the bottom bar at 1280 x 720: its anchors span 1280 units, and a size delta of -20
    /// leaves 1260, centred, so it starts at x 10. It reaches from 10 to 90 units above the bottom,
    /// hence y 720 - 90 = 630. At 1920 x 1080 these numbers are multiplied by 1.5.
    /// </summary>
    public static TheoryData<string, float[], int, int, UiRect> Layouts => new()
    {
        // name, { anchorMin x y, anchorMax x y, pivot x y, position x y, sizeDelta x y }, window, expected (window pixels, y down)
        { "centred", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f }, 1280, 720, new UiRect(540, 310, 200, 100) },
        { "centred", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f }, 2560, 1440, new UiRect(1080, 620, 400, 200) },
        { "top-right corner", new[] { 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f }, 1280, 720, new UiRect(1170, 20, 100, 50) },
        // A wider window keeps the height in units: the corner element follows the right edge, same size.
        { "top-right corner", new[] { 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f }, 1920, 720, new UiRect(1810, 20, 100, 50) },
        { "top-right corner", new[] { 1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f }, 640, 360, new UiRect(585, 10, 50, 25) },
        { "bottom bar", new[] { 0f, 0f, 1f, 0f, .5f, 0f, 0f, 10f, -20f, 80f }, 1280, 720, new UiRect(10, 630, 1260, 80) },
        { "bottom bar", new[] { 0f, 0f, 1f, 0f, .5f, 0f, 0f, 10f, -20f, 80f }, 1920, 1080, new UiRect(15, 945, 1890, 120) },
        { "pivot at bottom-left", new[] { .5f, .5f, .5f, .5f, 0f, 0f, 0f, 0f, 100f, 100f }, 1280, 720, new UiRect(640, 260, 100, 100) },
    };

    /// <summary>
    /// The array holds five x, y pairs in the order given above the data. The name only labels the
    /// case and the node.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_follows_its_anchors_and_pivot_at_any_window_size(string name, float[] v, int width, int height, UiRect expected)
    {
        var ui = new UiFixture(width, height);
        var rt = new Node(ui.Runtime, name, ui.CanvasNode).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(v[0], v[1]);
        rt.AnchorMax = new Vector2(v[2], v[3]);
        rt.Pivot = new Vector2(v[4], v[5]);
        rt.AnchoredPosition = new Vector2(v[6], v[7]);
        rt.SizeDelta = new Vector2(v[8], v[9]);

        AssertRect(expected, rt.GetScreenRect());
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_and_scaled_with_it_about_the_parent_pivot()
    {
        var ui = new UiFixture(2560, 1440);
        var parent = ui.Rect("Panel", null, 100, 100, 400, 200);
        var child = new Node(ui.Runtime, "Inner", parent).AddComponent<RectTransform>().FillParent(left: 10, bottom: 20, right: 30, top: 40);

        // Canvas units (100 + 10, 100 + 20) .. (500 - 30, 300 - 40), doubled to pixels, y from the top of 1440.
        AssertRect(new UiRect(220, 1440 - 520, 720, 280), child.GetScreenRect());
        // Size stays in canvas units, 400 - 10 - 30 by 200 - 20 - 40, while the screen rectangle
        // above is twice that.
        Assert.Equal(new Vector2(360, 140), child.Size);

        parent.LocalScale = new Vector3(0.5f, 0.5f, 1f); // pivot at the panel's bottom-left (100, 100)
        // Child corners (110, 120)..(470, 260) shrink towards (100, 100): (105, 110)..(285, 180).
        AssertRect(new UiRect(210, 1440 - 360, 360, 140), child.GetScreenRect());
    }

    [Fact]
    public void Moving_the_node_moves_its_rectangle_by_as_many_canvas_units()
    {
        var ui = new UiFixture(2560, 1440);
        var marker = ui.Rect("Marker", null, 0, 0, 10, 10);
        var before = marker.GetComponent<RectTransform>()!.GetScreenRect();

        // At scale 2, 32 units across become 64 pixels and 5 units up become 10.
        marker.LocalPosition += new Vector3(32, 5, 0);

        var after = marker.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(before.X + 64, after.X, 3);
        Assert.Equal(before.Y - 10, after.Y, 3); // up in canvas units is towards the top of the window
    }

    [Fact]
    public void Offsets_move_the_corners_of_a_stretched_rectangle()
    {
        var ui = new UiFixture();
        var bar = ui.Rect("Bar", null, 0, 0, 600, 40);
        var fill = new Node(ui.Runtime, "Fill", bar).AddComponent<RectTransform>();
        // An uneven pivot, so the offsets must be worked out correctly for a pivot that is neither
        // a corner nor the centre.
        fill.Pivot = new Vector2(0.2f, 0.7f);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;

        fill.OffsetMin = new Vector2(32, 4);
        fill.OffsetMax = new Vector2(-32, -6);

        // Both offsets are read back after both were set, which shows that setting the second did
        // not shift the first.
        AssertVector(new Vector2(32, 4), fill.OffsetMin);
        AssertVector(new Vector2(-32, -6), fill.OffsetMax);
        // 600 - 32 - 32 = 536 wide and 40 - 4 - 6 = 30 high, with the top edge 34 units above the
        // bottom of the window.
        Assert.Equal(536f, fill.Width, 3);
        AssertRect(new UiRect(32, 720 - 34, 536, 30), fill.GetScreenRect());
    }

    /// <summary>
    /// A match of 1 gives height / 720 and a match of 0 gives width / 1280. Halfway between is the
    /// geometric mean: for 2560 x 720 the ratios are 2 and 1, and the square root of 2 is 1.4142. A
    /// window of zero size gives 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(2560, 1440, 1f, 2f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421354f)]
    [InlineData(0, 0, 1f, 1f)]
    public void The_canvas_scale_matches_the_window_height_or_width(int width, int height, float match, float expected)
    {
        var ui = new UiFixture(width, height);
        ui.Canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void Window_points_convert_to_canvas_and_local_points_with_y_up()
    {
        var ui = new UiFixture(2560, 1440);
        var button = ui.Rect("Button", null, 600, 300, 80, 60); // pivot at its bottom-left corner
        var rt = button.GetComponent<RectTransform>()!;

        AssertVector(new Vector2(640, 360), ui.Canvas.ScreenToCanvasPoint(new Vector2(1280, 720)));
        // The point is (640, 360) on the canvas; less the pivot at (600, 300) that leaves (40,
        // 60).
        AssertVector(new Vector2(40, 60), rt.ScreenToLocalPoint(new Vector2(1280, 1440 - 720)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(1250, 1440 - 650)));
        // Unflipped, y 650 is (1440 - 650) / 2 = 395 canvas units, above the button's top edge at
        // 360. The same x was inside one line earlier, so y alone decides.
        Assert.False(rt.ContainsScreenPoint(new Vector2(1250, 650)));
    }

    [Fact]
    public void A_node_without_a_rectangle_passes_its_parent_rectangle_on()
    {
        var ui = new UiFixture();
        var panel = ui.Rect("Panel", null, 100, 100, 300, 200);
        // The group has no RectTransform, so the child below it must fill the panel's rectangle
        // instead.
        var group = new Node(ui.Runtime, "Group", panel);
        var child = new Node(ui.Runtime, "Fill", group).AddComponent<RectTransform>().FillParent();

        AssertRect(new UiRect(100, 720 - 300, 300, 200), child.GetScreenRect());
    }

    private static void AssertVector(Vector2 expected, Vector2 actual)
    {
        // Compared to three decimals.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
