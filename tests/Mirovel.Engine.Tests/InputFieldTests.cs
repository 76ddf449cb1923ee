/*
 * Drives an InputField through a headless host and checks its text, caret, events and hold on the
 * keyboard. Each test builds a Form, starts editing through BeginEdit, a key, a gamepad button or
 * a tap, and feeds keys frame by frame. It then reads the field, its label and the lists that
 * record what was submitted, refused or clicked. Scripted input goes in through the host's
 * InputScript, and a Probe on a node of its own counts the keyboard input still left once the UI
 * has run.
 */
namespace Mirovel.Engine.Tests;

public class InputFieldTests
{
    /// <summary>A canvas with a name field over a back button, and a probe of what reaches components after the UI.</summary>
    private sealed class Form
    {
        public readonly UiFixture Ui = new();
        public readonly InputField Field;
        public readonly Text Shown;
        public readonly List<string> Submitted = new();
        public readonly List<string> Events = new();
        public readonly Probe Listener;

        public Form(string initial = "", int limit = 0)
        {
            var node = Ui.Rect("Name", null, 100, 500, 400, 60);
            node.AddComponent<Image>();
            var label = Ui.Rect("Label", node, 0, 0, 400, 60);
            Shown = label.AddComponent<Text>();
            Field = node.AddComponent<InputField>();
            Field.TextComponent = Shown;
            Field.CharacterLimit = limit;
            Field.Value = initial;
            Field.OnSubmit.AddPersistentListener(Submitted.Add);
            Field.OnRefused.AddPersistentListener(() => Events.Add("refused"));
            // The button writes its name into the same list as the refusals, so an empty Events
            // shows both that nothing was refused and that the button was not clicked.
            Ui.Button("Other", null, 100, 300, 400, 60, Events);
            Listener = new Node(Ui.Runtime, "Listener").AddComponent<Probe>();
        }

        public HeadlessHost Host => Ui.Host;

        /// <summary>
        /// Plays keys as frames: plain characters typed together in one frame; {BS} {DEL} {L} {R} {HOME} {END}
        /// {ENTER} {ESC} each one press (a frame down, a frame up).
        /// </summary>
        public void Play(string keys)
        {
            // The loop has no step of its own: a braced key moves i past its closing brace, a
            // plain run moves it by the length of the run.
            for (var i = 0; i < keys.Length;)
            {
                if (keys[i] == '{')
                {
                    var end = keys.IndexOf('}', i);
                    Host.Press(keys[(i + 1)..end] switch
                    {
                        "BS" => Key.Backspace,
                        "DEL" => Key.Delete,
                        "L" => Key.Left,
                        "R" => Key.Right,
                        "HOME" => Key.Home,
                        "END" => Key.End,
                        "ENTER" => Key.Enter,
                        "ESC" => Key.Escape,
                        var other => throw new ArgumentException(other),
                    });
                    i = end + 1;
                    continue;
                }

                // A plain run ends at the next brace or at the end of the string. For "Ana{ENTER}"
                // next is 3, so "Ana" goes in as one frame and i stops at the brace.
                var next = keys.IndexOf('{', i);
                var chunk = next < 0 ? keys[i..] : keys[i..next];
                Type(chunk);
                i += chunk.Length;
            }
        }

        public void Type(string text) => Frame(input =>
        {
            // Goes by code point, not by char: an emoji is two UTF-16 units but must arrive as one
            // typed character, so "a😀" makes two AddTyped calls.
            foreach (var rune in text.EnumerateRunes())
            {
                input.AddTyped(rune.Value);
            }
        });

        /// <summary>One frame with this input over the fixture's own (its touches).</summary>
        public void Frame(Action<Input> script)
        {
            // The script is swapped in for one step and the former one put back, so keys can be
            // played without losing touches the fixture has set. The touches run first, so the
            // test's own input has the last word.
            var touches = Host.InputScript;
            Host.InputScript = input =>
            {
                touches?.Invoke(input);
                script(input);
            };
            Host.Step();
            Host.InputScript = touches;
        }
    }

    /// <summary>Notes what components that run after the UI see of the keyboard.</summary>
    private sealed class Probe : Component
    {
        public int BackKeys;
        public int KeysA;
        public int Typed;

        protected internal override void OnFrame()
        {
            BackKeys += Input.BackKeyDown ? 1 : 0;
            KeysA += Input.GetKeyDown(Key.A) ? 1 : 0;
            Typed += Input.TypedCount;
        }
    }

    /// <summary>
    /// Editing starts with the caret at the end. In "Bob", two Lefts put it at 1 and Delete takes
    /// the "o", leaving "Bb"; a fourth Left stays at 0, where Backspace has nothing to erase. With
    /// "abcde" full at 5, the "x" is dropped, two Backspaces take "d" and "c", and "y" fits. The
    /// limit counts UTF-16 units: after "abc" with a limit of 4 the emoji needs two, so it is left
    /// out whole and "d" still goes in.
    /// </summary>
    [Theory]
    [InlineData("", 0, "Ana{ENTER}", "Ana")]
    [InlineData("Bob", 0, "{BS}{BS}en{ENTER}", "Ben")]
    [InlineData("Bob", 0, "{HOME}X{END}Y{ENTER}", "XBobY")]
    [InlineData("Bob", 0, "{L}{L}{DEL}{ENTER}", "Bb")]
    [InlineData("Bob", 0, "{L}{L}{L}{L}{BS}Z{ENTER}", "ZBob")]
    [InlineData("", 5, "abcdefg{ENTER}", "abcde")]
    [InlineData("abcde", 5, "{L}x{BS}{BS}y{ENTER}", "abye")]
    [InlineData("", 0, "  Zoé Ærø  {ENTER}", "Zoé Ærø")]
    [InlineData("", 0, "小明{L}大{ENTER}", "小大明")]
    [InlineData("", 0, "a😀{BS}b{ENTER}", "ab")]
    [InlineData("", 0, "😀😀{L}{DEL}{ENTER}", "😀")]
    [InlineData("", 4, "abc😀d{ENTER}", "abcd")]
    public void Keys_edit_the_text_and_enter_confirms_it_trimmed(string initial, int limit, string keys, string expected)
    {
        var form = new Form(initial, limit);
        form.Field.BeginEdit();

        form.Play(keys);

        Assert.False(form.Field.IsEditing);
        Assert.Equal(expected, form.Field.Value);
        // Exactly one submit, carrying the trimmed text; the label must show that text too,
        // without the caret.
        Assert.Equal([expected], form.Submitted);
        Assert.Equal(expected, form.Shown.Value);
    }

    /// <summary>
    /// Spaces count as blank, the wide U+3000 among them. Enter then raises OnRefused once, submits
    /// nothing and leaves the field open for more typing.
    /// </summary>
    [Theory]
    [InlineData("{BS}{BS}{BS}{ENTER}")]
    [InlineData("{BS}{BS}{BS}   \u3000{ENTER}")]
    public void A_blank_text_is_refused_and_editing_goes_on_until_escape_brings_back_the_old_one(string keys)
    {
        var form = new Form("Bob");
        form.Field.BeginEdit();

        form.Play(keys);

        Assert.True(form.Field.IsEditing);
        Assert.Equal(["refused"], form.Events);
        Assert.Empty(form.Submitted);

        form.Play("Al{ESC}");

        Assert.False(form.Field.IsEditing);
        Assert.Equal("Bob", form.Field.Value);
        Assert.Equal("Bob", form.Shown.Value);
        Assert.Empty(form.Submitted);
    }

    /// <summary>
    /// With empty: true only the edited text starts blank. The old value is kept for Escape, and
    /// what is typed replaces it rather than being added to it.
    /// </summary>
    [Fact]
    public void Editing_from_scratch_starts_blank_and_escape_still_brings_back_the_old_text()
    {
        var form = new Form("Player 2");
        form.Field.BeginEdit(empty: true);
        Assert.Equal("|", form.Shown.Value);

        form.Play("Ben{ESC}");
        Assert.Equal("Player 2", form.Field.Value);

        form.Field.BeginEdit(empty: true);
        form.Play("Ben{ENTER}");
        Assert.Equal(["Ben"], form.Submitted);
    }

    /// <summary>
    /// The bar is drawn into the label's text at the caret. Two Lefts from the end of "Bob" take
    /// the caret from 3 to 1, hence "B|ob".
    /// </summary>
    [Fact]
    public void The_caret_shows_where_the_next_character_goes_only_while_editing()
    {
        var form = new Form("Bob");
        Assert.Equal("Bob", form.Shown.Value);

        form.Field.BeginEdit();
        Assert.Equal("Bob|", form.Shown.Value);
        form.Play("{L}{L}");
        Assert.Equal("B|ob", form.Shown.Value);
        Assert.Equal(1, form.Field.CaretPosition);
    }

    /// <summary>
    /// South both opens the field and confirms it, giving "Bob" plus "by"; East drops the typed
    /// letters.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.South, "Bobby")]
    [InlineData(GamepadButton.East, "Bob")]
    public void A_gamepad_button_ends_the_editing_it_started(GamepadButton button, string expected)
    {
        var form = new Form("Bob");
        // The highlight has to be moved onto the field first, or South would have nothing to act
        // on.
        form.Host.Press(GamepadButton.DpadDown);
        form.Host.Press(GamepadButton.South);
        Assert.True(form.Field.IsEditing);

        form.Play("by");
        form.Host.Press(button);

        Assert.False(form.Field.IsEditing);
        Assert.Equal(expected, form.Field.Value);
    }

    /// <summary>
    /// Validate is asked when Enter is pressed. On false the rejected text stays in the field,
    /// which is why three more Backspaces are needed before "Ann" can be typed.
    /// </summary>
    [Fact]
    public void A_validator_that_turns_the_text_down_keeps_the_field_editing()
    {
        var form = new Form("Bob");
        form.Field.Validate = text => text != "Ana";
        form.Field.BeginEdit();

        form.Play("{BS}{BS}{BS}Ana{ENTER}");
        Assert.True(form.Field.IsEditing);
        Assert.Empty(form.Submitted);

        form.Play("{BS}{BS}{BS}Ann{ENTER}");
        Assert.Equal(["Ann"], form.Submitted);
    }

    [Fact]
    public void While_editing_the_keyboard_is_the_fields_alone_and_escape_does_not_go_back()
    {
        var form = new Form("Bob");
        form.Field.BeginEdit();

        // A key down, a typed character and the back key all arrive in one frame, so the field has
        // to hold back each of the three from the Probe.
        form.Frame(input =>
        {
            input.SetKey(Key.A, true);
            input.AddTyped('a');
            input.BackKeyDown = true; // the back key is Backspace or Escape on the desktop
        });
        // A is let go before editing ends, so that the press at the end of the test counts as a
        // new one.
        form.Frame(input => input.SetKey(Key.A, false));
        form.Play("{ESC}");

        Assert.Equal(0, form.Listener.KeysA);
        Assert.Equal(0, form.Listener.BackKeys);
        Assert.Equal(0, form.Listener.Typed);
        Assert.Equal("Bob", form.Field.Value);

        // Once editing ended, the keys reach the game again.
        form.Host.Press(Key.A);
        Assert.Equal(1, form.Listener.KeysA);
    }

    [Fact]
    public void The_menu_highlight_reaches_the_field_enter_edits_and_arrows_stay_in_it()
    {
        var form = new Form("Bob");
        var navigation = form.Ui.Runtime.Ui.Navigation;

        form.Host.Press(Key.Down);
        Assert.Same(form.Field, navigation.Current);
        form.Host.Press(Key.Enter);
        Assert.True(form.Field.IsEditing);
        Assert.Same(form.Field, navigation.Editing);

        // Neither key may move the highlight while the field is being edited; otherwise the Enter
        // played next could click the other button. The caret goes from 3 to 2, so "x" lands
        // before the last "b".
        form.Host.Press(Key.Down);
        form.Host.Press(Key.Tab);
        form.Play("{L}x{ENTER}");

        Assert.Equal("Boxb", form.Field.Value);
        Assert.Same(form.Field, navigation.Current);
        Assert.Null(navigation.Editing);
        Assert.Empty(form.Events); // the other button was never clicked

        // The next Enter edits again rather than doing anything else.
        form.Host.Press(Key.Enter);
        Assert.True(form.Field.IsEditing);
    }

    /// <summary>
    /// The taps hit the centres of the two rectangles: 100 + 400 / 2 = 300 across, and 500 + 60 / 2
    /// = 530 or 300 + 60 / 2 = 330 in height. A press elsewhere confirms a usable text, but a blank
    /// one brings "Bob" back without a refusal, unlike Enter, which would keep the field open.
    /// </summary>
    [Theory]
    [InlineData("{BS}{BS}{BS}Zed", "Zed", "Other")]
    [InlineData("{BS}{BS}{BS}", "Bob", "Other")]
    public void A_click_starts_editing_and_a_press_elsewhere_confirms_or_gives_up(string keys, string expected, string clicked)
    {
        var form = new Form("Bob");

        form.Ui.Tap(300, 530);
        Assert.True(form.Field.IsEditing);
        form.Play(keys);
        form.Ui.Tap(300, 330);

        Assert.False(form.Field.IsEditing);
        Assert.Equal(expected, form.Field.Value);
        Assert.Equal(expected == "Bob" ? [] : [expected], form.Submitted);
        Assert.Equal([clicked], form.Events); // the press elsewhere is an ordinary press too
    }

    [Fact]
    public void A_field_hidden_while_editing_gives_up()
    {
        var form = new Form("Bob");
        form.Field.BeginEdit();
        form.Play("{BS}x");

        // The step while hidden lets the UI run with the field gone. Showing it again must not
        // resume the edit: the label is back to "Bob" rather than "Box", and A reaches the Probe.
        form.Field.Node.SetActive(false);
        form.Host.Step();
        form.Field.Node.SetActive(true);
        form.Host.Press(Key.A);

        Assert.False(form.Field.IsEditing);
        Assert.Equal("Bob", form.Shown.Value);
        Assert.Equal(1, form.Listener.KeysA);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_pause()
    {
        var form = new Form("abcdefghijklmnopqrstuvwxyz");
        form.Host.FrameTime = 1f / 60f;
        form.Field.BeginEdit();

        for (var i = 0; i < 24; i++)
        {
            form.Frame(input => input.SetKey(Key.Backspace, true)); // 0.4 s: the first press only
        }

        Assert.Equal("abcdefghijklmnopqrstuvwxy", form.Field.EditedText);
        for (var i = 0; i < 36; i++)
        {
            form.Frame(input => input.SetKey(Key.Backspace, true)); // another 0.6 s: repeating
        }

        form.Frame(input => input.SetKey(Key.Backspace, false));

        // 25 letters were left after the first press, so 15 or fewer means the repeat erased at
        // least ten in 0.6 s; at least one left means it did not run away.
        Assert.InRange(form.Field.EditedText.Length, 1, 15);
    }

    [Fact]
    public void Typing_makes_no_garbage_once_warmed_up()
    {
        var form = new Form("");
        form.Field.CharacterLimit = 8;
        form.Field.BeginEdit();
        // A single script serves all the frames, since Frame creates delegates on each call and
        // those would be counted as garbage.
        var frame = 0;
        // Type, then erase, over and over.
        form.Host.InputScript = input =>
        {
            // In each twelve frames, 0 to 7 type and Backspace goes down on 8 and 10 and up on 9
            // and 11. The first round fills the field to its limit of 8 and erases two; later
            // rounds refill those two and have six characters turned away, so full and non-full
            // fields are both measured.
            input.SetKey(Key.Backspace, frame % 12 >= 8 && frame % 2 == 0);
            if (frame++ % 12 < 8)
            {
                input.AddTyped('é');
            }
        };
        form.Host.Step(120);

        // The counter covers this thread alone, and is read after ten rounds of warming up and
        // again after twenty more.
        var before = GC.GetAllocatedBytesForCurrentThread();
        form.Host.Step(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
