/*
 * Checks the interface widgets by their visible results: the scene and run-time listeners of
 * UiEvent, the value and fill of Slider, the state of Toggle, and the styled runs of Text. Most
 * tests build a fresh UiFixture, put a widget on a node with a known rectangle, then set its
 * properties or drive it with touches through the fixture. Callbacks append to a local list, so
 * one comparison checks order, count and values together. The Markup table feeds both ways of
 * giving Text its characters, by string and by buffer, which must agree.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

public class UiWidgetTests
{
    // Listeners ------------------------------------------------------------------------------------------

    [Fact]
    public void Scene_listeners_run_before_run_time_listeners_and_survive_removing_all_listeners()
    {
        // The two kinds are registered alternately on purpose. Plain registration order would give
        // runtime 1, scene 1, runtime 2, scene 2, so the expected list can come about only if
        // scene listeners go first and each kind keeps its own order.
        var calls = new List<string>();
        var click = new UiEvent();
        click.AddListener(() => calls.Add("runtime 1"));
        click.AddPersistentListener(() => calls.Add("scene 1"));
        click.AddListener(() => calls.Add("runtime 2"));
        click.AddPersistentListener(() => calls.Add("scene 2"));

        click.Invoke();
        Assert.Equal(new[] { "scene 1", "scene 2", "runtime 1", "runtime 2" }, calls);

        calls.Clear();
        click.RemoveAllListeners();
        click.Invoke();
        Assert.Equal(new[] { "scene 1", "scene 2" }, calls);
        // The two counts are separate: after the removal the run-time count is 0 while the two
        // scene listeners are still counted as persistent.
        Assert.Equal(0, click.ListenerCount);
        Assert.Equal(2, click.PersistentListenerCount);
    }

    [Fact]
    public void Removing_a_listener_never_takes_a_scene_listener()
    {
        var calls = new List<string>();
        Action shared = () => calls.Add("shared");
        var click = new UiEvent();
        click.AddPersistentListener(shared);

        // The delegate is registered at this point, but as a scene listener. RemoveListener looks
        // among the run-time listeners, so it finds nothing and returns false.
        Assert.False(click.RemoveListener(shared));
        click.AddListener(shared);
        Assert.True(click.RemoveListener(shared));

        // One call is left, not two or none: the run-time registration of the delegate is gone and
        // its scene registration still stands.
        click.Invoke();
        Assert.Equal(new[] { "shared" }, calls);
    }

    [Fact]
    public void Rewiring_during_a_click_takes_effect_from_the_next_click()
    {
        // A question box that asks again from its own answer: the running click keeps its listeners.
        var calls = new List<string>();
        var yes = new UiEvent();
        yes.AddPersistentListener(() => calls.Add("scene"));
        // The second listener calls Ask again while Invoke is still running, so the listeners are
        // cleared and refilled in mid-click. If the running click saw the new ones, "close" and
        // the next answer could run in the same click.
        void Ask(string answer)
        {
            yes.RemoveAllListeners();
            yes.AddListener(() => calls.Add("close"));
            yes.AddListener(() =>
            {
                calls.Add(answer);
                Ask("second");
            });
        }

        Ask("first");
        yes.Invoke();
        Assert.Equal(new[] { "scene", "close", "first" }, calls);

        calls.Clear();
        // The first click ended with Ask("second") done, so this click finds a fresh close and
        // answer pair. "scene" leads again because RemoveAllListeners leaves it in place.
        yes.Invoke();
        Assert.Equal(new[] { "scene", "close", "second" }, calls);
    }

    [Fact]
    public void An_invocation_keeps_the_listeners_it_started_with_even_when_invoked_again_inside()
    {
        var calls = new List<string>();
        var click = new UiEvent();
        // Lets the inner Invoke happen once. An inner invocation that wrongly ran the old
        // listeners would otherwise reach this one again and recurse without end.
        var nested = false;
        click.AddPersistentListener(() => calls.Add("scene"));
        click.AddListener(() =>
        {
            calls.Add("a");
            // Three listeners are replaced by three others. An invocation that read the live list
            // by index would go on with y and z in the places of b and c, and the expected order
            // would show it.
            click.RemoveAllListeners();
            click.AddListener(() => calls.Add("x"));
            click.AddListener(() => calls.Add("y"));
            click.AddListener(() => calls.Add("z"));
        });
        click.AddListener(() =>
        {
            calls.Add("b");
            if (!nested)
            {
                nested = true;
                // The inner invocation starts from the listeners registered now, so it runs scene,
                // x, y and z. The outer one then goes on to c, although c has been removed in the
                // meantime.
                click.Invoke();
            }
        });
        click.AddListener(() => calls.Add("c"));

        click.Invoke();

        Assert.Equal(new[] { "scene", "a", "b", "scene", "x", "y", "z", "c" }, calls);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var ui = new UiFixture();
        var log = new MemoryLogSink();
        // The sink hangs on the runtime's own log, so the test can find the exception's text there
        // after the click.
        ui.Runtime.Log.AddSink(log);
        var button = ui.Button("Play", null, 0, 0, 100, 50);
        var calls = new List<string>();
        // A scene listener runs before the run-time ones, so the failure comes first and "after"
        // can be recorded only if the invocation carries on past it.
        button.OnClick.AddPersistentListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("after"));

        // The exception must not escape from here either, or the test would fail before its
        // assertions.
        button.OnClick.Invoke();

        Assert.Equal(new[] { "after" }, calls);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void A_copied_button_keeps_the_scene_listeners_but_has_its_own_run_time_listeners()
    {
        var ui = new UiFixture();
        var calls = new List<string>();
        var template = ui.Button("Row", null, 0, 0, 100, 50);
        template.OnClick.AddPersistentListener(() => calls.Add("scene"));
        template.OnClick.AddListener(() => calls.Add("template runtime"));

        // The copy is made after both template listeners are in place, so what it lacks was left
        // out by the copying. Invoking both buttons checks the separation in both directions.
        var copy = ui.Runtime.Instantiate(template.Node, ui.CanvasNode).GetComponent<Button>()!;
        copy.OnClick.AddListener(() => calls.Add("copy runtime"));

        copy.OnClick.Invoke();
        Assert.Equal(new[] { "scene", "copy runtime" }, calls);

        calls.Clear();
        template.OnClick.Invoke();
        Assert.Equal(new[] { "scene", "template runtime" }, calls);
    }

    // Slider ---------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -2f, 0f)]
    [InlineData(0f, 100f, 140f, 100f)]
    [InlineData(3f, 0f, 5f, 3f)] // a range given upside down still clamps
    public void A_slider_value_is_clamped_to_the_range(float min, float max, float set, float expected)
    {
        var slider = new UiFixture().Rect("Slider", null, 0, 0, 200, 20).AddComponent<Slider>();
        // Raising the maximum first keeps the minimum from being set above it. For the row 3, 0
        // the range goes to a maximum of 3, then a minimum of 3, and turns upside down at the last
        // assignment.
        slider.MaxValue = Math.Max(min, max);
        slider.MinValue = min;
        slider.MaxValue = max;

        slider.Value = set;

        // For the upside-down row, 5 must come out as 3, the larger bound. Math.Clamp throws when
        // its minimum exceeds its maximum, so the bounds cannot simply be handed to it as they
        // stand.
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_slider_reports_each_change_of_its_value_once()
    {
        var slider = new UiFixture().Rect("Volume", null, 0, 0, 200, 20).AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.8f;
        slider.Value = 0.8f; // unchanged: no event
        slider.Value = 5f; // clamped to 1
        // 0.3 must not appear in the list of seen values, which is what sets this call apart from
        // assigning Value.
        slider.SetValueWithoutNotify(0.3f);
        slider.MaxValue = 0.2f; // the range change clamps 0.3 to 0.2
        // The value 0.2 already lies within 0 to 0.2, so this range change moves nothing and must
        // add no fourth event.
        slider.MinValue = 0f;

        Assert.Equal(new[] { 0.8f, 1f, 0.2f }, seen);
        Assert.Equal(0.2f, slider.Value);
    }

    [Fact]
    public void A_slider_with_whole_numbers_rounds_its_value()
    {
        var slider = new UiFixture().Rect("Health", null, 0, 0, 200, 20).AddComponent<Slider>();
        // The range has to grow before the value is set, since 42.6 would be clamped to the
        // default maximum of 1.
        slider.MaxValue = 100;
        slider.WholeNumbers = true;

        slider.Value = 42.6f;

        Assert.Equal(43f, slider.Value);
        // The fraction comes from the rounded value: 43 / 100 = 0.43. The unrounded 42.6 would
        // give 0.426 and fail at four decimals.
        Assert.Equal(0.43f, slider.NormalizedValue, 4);
    }

    /// <summary>
    /// The last four numbers are the fill's expected anchors, as fractions of the slider's
    /// rectangle with y growing upwards. The fill grows from the side where the direction starts:
    /// RightToLeft at 0.25 spans x from 1 - 0.25 = 0.75 to 1, and TopToBottom spans y from 0.75 to
    /// 1. The other axis stays at 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.25f, 0f, 0.75f, 1f, 1f)]
    public void The_fill_stretches_from_the_start_to_the_value(SliderDirection direction, float value, float minX, float minY, float maxX, float maxY)
    {
        var ui = new UiFixture();
        var node = ui.Rect("Slider", null, 0, 0, 200, 20);
        // The fill is a child of the slider's node, so its anchors measure it against the slider
        // and the 200 by 20 size plays no part in the expected numbers.
        var fill = new Node(ui.Runtime, "Fill", node).AddComponent<RectTransform>().FillParent();
        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Direction = direction;

        slider.Value = value;

        Assert.Equal(new Vector2(minX, minY), fill.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), fill.AnchorMax);
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_from_the_finger_along_the_track()
    {
        var ui = new UiFixture(2560, 1440);
        var node = ui.Rect("Slider", null, 100, 100, 400, 40); // canvas x 100..500
        node.AddComponent<Image>();
        var slider = node.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The press alone sets the value, before any movement: (200 - 100) / 400 = 0.25.
        ui.Down(200, 120);
        Assert.Equal(0.25f, slider.Value, 4);

        // A raw Touch needs screen coordinates, so the canvas point goes through Screen first. It
        // keeps finger id 0, and although y = 300 lies below or above the 40-unit-high track, x
        // still counts: (400 - 100) / 400 = 0.75.
        ui.Frame(new Touch(0, ui.Screen(400, 300), TouchPhase.Moved)); // off the slider: still its drag
        Assert.Equal(0.75f, slider.Value, 4);

        // x = 900 would be (900 - 100) / 400 = 2, which clamps to 1. Lifting the finger at the
        // same point changes nothing, so no second 1 is reported.
        ui.Frame(new Touch(0, ui.Screen(900, 300), TouchPhase.Moved));
        ui.Up(900, 300);
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_finger()
    {
        var ui = new UiFixture();
        var node = ui.Rect("Cooldown", null, 100, 100, 400, 40);
        node.AddComponent<Image>();
        var slider = node.AddComponent<Slider>();
        // The value starts full so that an accepted touch would show: x = 150 would give (150 -
        // 100) / 400 of 3, which is 0.375, and x = 120 would give 0.15.
        slider.MaxValue = 3;
        slider.Value = 3;
        slider.Interactable = false;

        ui.Down(150, 120);
        ui.Frame(new Touch(0, ui.Screen(120, 120), TouchPhase.Moved));
        ui.Up(120, 120);

        Assert.Equal(3f, slider.Value);
    }

    // Toggle ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_click_flips_a_toggle_and_reports_the_new_state()
    {
        var ui = new UiFixture();
        var node = ui.Rect("Tilt", null, 0, 0, 100, 100);
        node.AddComponent<Image>();
        // The checkmark is an Image on a child node. The toggle shows its state through that
        // image's Enabled flag, which the test follows next to IsOn.
        var check = new Node(ui.Runtime, "Check", node).AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Tap(50, 50);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);

        ui.Tap(50, 50);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        toggle.IsOn = false; // unchanged: no event
        // The silent setter still updates the checkmark but reports nothing, so the list holds
        // just the two taps.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_keeps_its_state()
    {
        var ui = new UiFixture();
        var node = ui.Rect("Tilt", null, 0, 0, 100, 100);
        node.AddComponent<Image>();
        var toggle = node.AddComponent<Toggle>();
        toggle.Interactable = false;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        // The toggle starts off, so an accepted tap would show both as IsOn and as an entry in the
        // list.
        ui.Tap(50, 50);

        Assert.False(toggle.IsOn);
        Assert.Empty(seen);
    }

    [Fact]
    public void A_toggle_scene_listener_without_argument_runs_on_each_change()
    {
        var toggle = new UiFixture().Rect("Tilt", null, 0, 0, 100, 100).AddComponent<Toggle>();
        var count = 0;
        // The event carries a bool, yet this scene listener takes no argument. Switching on and
        // off must both run it, hence a count of 2.
        toggle.OnValueChanged.AddPersistentListener(() => count++);

        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal(2, count);
    }

    // Text -----------------------------------------------------------------------------------------------

    public static TheoryData<string, bool, string, string> Markup => new()
    {
        // source, rich text, shown text, runs as "start:length:style" separated by spaces
        { "Best: 12.50Km", true, "Best: 12.50Km", "0:13:Normal" },
        { "The <i>car rapide</i> in 1950", true, "The car rapide in 1950", "0:4:Normal 4:10:Italic 14:8:Normal" },
        { "驾驶<i>car rapide</i>!", true, "驾驶car rapide!", "0:2:Normal 2:10:Italic 12:1:Normal" },
        { "<b>Go <i>now</i></b>", true, "Go now", "0:3:Bold 3:3:BoldItalic" },
        { "a<i></i>b", true, "ab", "0:2:Normal" },
        { "<i>unclosed", true, "unclosed", "0:8:Italic" },
        { "1 < 2 <u>x</u>", true, "1 < 2 <u>x</u>", "0:14:Normal" },
        { "<i>raw</i>", false, "<i>raw</i>", "0:10:Normal" },
        { "", true, "", "" },
    };

    /// <summary>
    /// Run positions count characters of the shown text, not of the source. In "The &lt;i&gt;car
    /// rapide&lt;/i&gt; in 1950" the tags drop out, leaving "The " as 0:4, the italic words as 4:10
    /// and " in 1950" as 14:8, which together cover all 22 characters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Markup))]
    public void Style_tags_become_runs_of_the_shown_text(string source, bool rich, string shown, string runs)
    {
        var text = new UiFixture().Rect("Label", null, 0, 0, 300, 40).AddComponent<Text>();
        text.RichText = rich;
        text.Value = source;

        Assert.Equal(shown, text.DisplayText);
        // The table fixes the edge cases: an empty tag pair leaves one merged run, an unclosed tag
        // lasts to the end, an unknown tag such as <u> stays visible as text, and an empty string
        // has no runs, which joins to "".
        Assert.Equal(runs, string.Join(" ", text.Runs.Select(r => $"{r.Start}:{r.Length}:{r.Style}")));
    }

    [Fact]
    public void Runs_follow_a_new_string_and_the_base_style()
    {
        var text = new UiFixture().Rect("Label", null, 0, 0, 300, 40).AddComponent<Text>();
        text.Value = "<i>a</i>b";
        // Reading the runs here makes sure they have been worked out once, so the checks below
        // would catch runs left over from the old style or string.
        Assert.Equal(2, text.Runs.Count);

        // A style change alone must restyle the runs, without a new Value. The tag adds to the
        // base style: the italic "a" becomes BoldItalic and the plain "b" becomes Bold.
        text.FontStyle = FontStyle.Bold;
        Assert.Equal(new[] { FontStyle.BoldItalic, FontStyle.Bold }, text.Runs.Select(r => r.Style));

        text.Value = "plain";
        Assert.Equal("plain", text.DisplayText);
        Assert.Equal(new TextRun(0, 5, FontStyle.Bold), Assert.Single(text.Runs));
    }

    [Theory]
    [MemberData(nameof(Markup))]
    public void Characters_from_a_buffer_show_as_the_same_string_would(string source, bool rich, string shown, string runs)
    {
        var text = new UiFixture().Rect("Label", null, 0, 0, 300, 40).AddComponent<Text>();
        text.RichText = rich;
        // The label first holds a different text with a tag in it, and its runs are read. Anything
        // the buffer call failed to replace would then show up in the results.
        text.Value = "something else <b>first</b>";
        _ = text.Runs;

        text.SetCharacters(source.ToCharArray());

        Assert.Equal(shown, text.DisplayCharacters.ToString());
        Assert.Equal(runs, string.Join(" ", text.Runs.Select(r => $"{r.Start}:{r.Length}:{r.Style}")));
        // Value gives back the source with its tags, while DisplayText gives the text without
        // them, just as after assigning a string.
        Assert.Equal(source, text.Value);
        Assert.Equal(shown, text.DisplayText);
    }

    [Fact]
    public void A_number_shown_again_and_again_through_the_buffer_allocates_nothing()
    {
        var text = new UiFixture().Rect("Label", null, 0, 0, 300, 40).AddComponent<Text>();
        // Sixteen characters are enough for any int; the longest, -2147483648, takes eleven.
        var digits = new char[16];
        // Reads the characters and the runs after each change, so that work put off until the
        // first read falls inside the measured stretch too.
        void Show(int n)
        {
            n.TryFormat(digits, out var length);
            text.SetCharacters(digits.AsSpan(0, length));
            _ = text.DisplayCharacters;
            _ = text.Runs.Count;
        }

        // These two calls are the warm-up. 1234567 has seven digits, as many as every number from
        // 1000000 to 1000999 in the loop, so no buffer needs to grow while allocation is measured.
        Show(7);
        Show(1234567); // the buffer has grown to its size
        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Show(1000000 + i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The text is turned into a string after the measurement, because ToString allocates.
        Assert.Equal("1000999", text.DisplayCharacters.ToString());
        Assert.Equal("1000999", text.Value);
    }

    [Fact]
    public void Buffer_and_string_take_turns_and_a_copy_shows_the_buffer_text()
    {
        var fixture = new UiFixture();
        var text = fixture.Rect("Label", null, 0, 0, 300, 40).AddComponent<Text>();
        text.SetCharacters("12.50Km");
        // A string set after a buffer takes over completely, and its tags are parsed as usual.
        text.Value = "<i>Go</i>";
        Assert.Equal("Go", text.DisplayCharacters.ToString());

        text.SetCharacters("3 / 16");
        // The copy is taken while the text lives in the buffer. The next text has the same length,
        // so with a shared array the copy would turn to "4 / 16" as well.
        var copy = fixture.Runtime.Instantiate(text.Node).GetComponent<Text>()!;
        text.SetCharacters("4 / 16"); // the copy has its own buffer

        Assert.Equal("3 / 16", copy.DisplayCharacters.ToString());
        Assert.Equal("3 / 16", copy.Value);
        Assert.Equal("4 / 16", text.Value);
    }
}
