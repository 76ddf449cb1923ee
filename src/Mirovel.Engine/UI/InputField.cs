namespace Mirovel.Engine;

/// <summary>
/// A line of text the player types, shown by <see cref="TextComponent"/>. A click on it, or Enter while the
/// menu highlight is on it, starts editing: from then on it takes the keyboard (<see cref="Input.KeysTaken"/>)
/// until it ends, so typing never steers, goes back or moves the highlight. While editing: typed characters go
/// in at the caret (a steady "|"), up to <see cref="CharacterLimit"/>; Backspace and Delete remove the character
/// before or after it, Left, Right, Home and End move it (held keys repeat); Enter confirms, Escape gives up
/// and puts back the text it had, and neither also reaches the screen. A confirmed text is trimmed; a blank
/// one is refused (<see cref="OnRefused"/>, editing goes on), as is one that <see cref="Validate"/> turns down.
/// A press elsewhere confirms as Enter would, or gives up when the text would be refused. Characters are kept
/// whole: a pair of surrogates is one character for the caret, the limit and the keys.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const char CARET = '|';
    private const float REPEAT_DELAY = 0.45f;
    private const float REPEAT_EVERY = 0.04f;

    private static readonly Key[] s_repeating = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    [SceneField] private Text? m_textComponent;
    [SceneField] private int m_characterLimit;
    [SceneField] private UiEvent<string> m_onSubmit;
    [SceneField] private UiEvent m_onRefused;
    [SceneField] private string m_value = "";

    // The text being edited and what it is shown as (with the caret): kept buffers, so typing makes no garbage.
    private char[] m_edit = new char[16];
    private int m_length;
    private char[] m_shown = new char[17];
    private int m_caret;
    private string m_before = "";
    private bool m_editing;
    private Key? m_held;
    private float m_heldFor;

    public InputField()
    {
        m_onSubmit = new UiEvent<string>(this);
        m_onRefused = new UiEvent(this);
    }

    /// <summary>Invoked with the confirmed (trimmed) text when editing ends by Enter or a press elsewhere.</summary>
    public UiEvent<string> OnSubmit => m_onSubmit = m_onSubmit.For(this);

    /// <summary>Invoked when Enter finds the text blank: nothing is confirmed and editing goes on.</summary>
    public UiEvent OnRefused => m_onRefused = m_onRefused.For(this);

    /// <summary>Turns down a confirmed text (false keeps editing); it says why itself. Null accepts every text that is not blank.</summary>
    public Func<string, bool>? Validate { get; set; }

    public Text? TextComponent
    {
        get => m_textComponent;
        set
        {
            m_textComponent = value;
            Show();
        }
    }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit. A text set by code is not cut.</summary>
    public int CharacterLimit
    {
        get => m_characterLimit;
        set => m_characterLimit = Math.Max(0, value);
    }

    /// <summary>The text; setting it gives up any editing under way and invokes nothing.</summary>
    public string Value
    {
        get => m_value;
        set
        {
            m_editing = false;
            m_value = value ?? "";
            Show();
        }
    }

    public bool IsEditing => m_editing;

    /// <summary>The caret, in UTF-16 units from the start of the text being edited.</summary>
    public int CaretPosition => m_caret;

    /// <summary>What is being typed (a string made when read).</summary>
    public string EditedText => m_editing ? new string(m_edit, 0, m_length) : m_value;

    /// <summary>Starts editing with the caret at the end; the menu navigation hands it the keyboard from the next frame.</summary>
    public void BeginEdit() => BeginEdit(empty: false);

    /// <summary>
    /// Starts editing; with <paramref name="empty"/> the text starts blank (a new name typed from scratch) and
    /// Escape still brings back the one it had.
    /// </summary>
    public void BeginEdit(bool empty)
    {
        if (!IsInteractable() || m_editing)
        {
            return;
        }

        m_before = m_value;
        m_length = 0;
        m_caret = 0;
        if (!empty)
        {
            Insert(m_value.AsSpan(), limit: false);
        }

        m_editing = true;
        m_held = null;
        Runtime.Ui.Navigation.BeginEditing(this);
        Show();
    }

    /// <summary>Gives up editing: the text it had before comes back.</summary>
    public void CancelEdit()
    {
        if (!m_editing)
        {
            return;
        }

        m_editing = false;
        m_value = m_before;
        Show();
    }

    /// <summary>Confirms the text being edited; false when it is refused (editing goes on).</summary>
    public bool TrySubmit()
    {
        if (!m_editing)
        {
            return false;
        }

        var text = new string(m_edit, 0, m_length).Trim();
        if (text.Length == 0)
        {
            OnRefused.Invoke();
            return false;
        }

        if (Validate is { } validate && !validate(text))
        {
            return false;
        }

        m_editing = false;
        m_value = text;
        Show();
        OnSubmit.Invoke(text);
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => BeginEdit();

    public override void Submit() => BeginEdit();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        CancelEdit();
    }

    protected internal override void OnEnabled() => Show();

    /// <summary>One frame of editing from the keys and characters of <paramref name="input"/>; run by the menu navigation.</summary>
    internal void Edit(Input input, float realDelta)
    {
        // A gamepad has no letters: its buttons end the editing as Escape and Enter do, so it never gets stuck in it.
        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.East))
        {
            CancelEdit();
            return;
        }

        if (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South))
        {
            TrySubmit();
            return;
        }

        for (var i = 0; i < input.TypedCount; i++)
        {
            Type(input.GetTyped(i));
        }

        foreach (var key in s_repeating)
        {
            if (input.GetKeyDown(key))
            {
                m_held = key;
                m_heldFor = 0f;
                Press(key);
            }
        }

        if (m_held is { } held)
        {
            if (!input.GetKey(held))
            {
                m_held = null;
            }
            else if (!input.GetKeyDown(held))
            {
                // The first repeat after a pause, then one every few hundredths of a second.
                m_heldFor += realDelta;
                for (var n = 0; m_heldFor >= REPEAT_DELAY && n < 8; n++)
                {
                    Press(held);
                    m_heldFor -= REPEAT_EVERY;
                }

                m_heldFor = Math.Min(m_heldFor, REPEAT_DELAY);
            }
        }

        if (input.GetKeyDown(Key.Home))
        {
            m_caret = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            m_caret = m_length;
        }

        Show();
    }

    /// <summary>A press outside the field while editing: confirm what it can, else give up.</summary>
    internal void PressedElsewhere()
    {
        if (m_edit.AsSpan(0, m_length).IsWhiteSpace() || !TrySubmit())
        {
            CancelEdit();
        }
    }

    private void Press(Key key)
    {
        switch (key)
        {
            case Key.Backspace when m_caret > 0:
                var back = StepBack(m_caret);
                Remove(back, m_caret - back);
                m_caret = back;
                break;
            case Key.Delete when m_caret < m_length:
                Remove(m_caret, StepForward(m_caret) - m_caret);
                break;
            case Key.Left:
                m_caret = StepBack(m_caret);
                break;
            case Key.Right:
                m_caret = StepForward(m_caret);
                break;
        }
    }

    private void Type(int codepoint)
    {
        Span<char> units = stackalloc char[2];
        var count = new System.Text.Rune(codepoint).EncodeToUtf16(units);
        Insert(units[..count], limit: true);
    }

    private void Insert(ReadOnlySpan<char> units, bool limit)
    {
        if (limit && m_characterLimit > 0 && m_length + units.Length > m_characterLimit)
        {
            return;
        }

        if (m_edit.Length < m_length + units.Length)
        {
            Array.Resize(ref m_edit, Math.Max(m_edit.Length * 2, m_length + units.Length));
        }

        m_edit.AsSpan(m_caret, m_length - m_caret).CopyTo(m_edit.AsSpan(m_caret + units.Length));
        units.CopyTo(m_edit.AsSpan(m_caret));
        m_length += units.Length;
        m_caret += units.Length;
    }

    private void Remove(int at, int count)
    {
        m_edit.AsSpan(at + count, m_length - at - count).CopyTo(m_edit.AsSpan(at));
        m_length -= count;
    }

    private int StepBack(int at) =>
        at <= 0 ? 0 : at >= 2 && char.IsLowSurrogate(m_edit[at - 1]) && char.IsHighSurrogate(m_edit[at - 2]) ? at - 2 : at - 1;

    private int StepForward(int at) =>
        at >= m_length ? m_length : at + 1 < m_length && char.IsHighSurrogate(m_edit[at]) && char.IsLowSurrogate(m_edit[at + 1]) ? at + 2 : at + 1;

    private void Show()
    {
        if (m_textComponent == null)
        {
            return;
        }

        if (!m_editing)
        {
            m_textComponent.Value = m_value;
            return;
        }

        if (m_shown.Length < m_length + 1)
        {
            m_shown = new char[m_edit.Length + 1];
        }

        m_edit.AsSpan(0, m_caret).CopyTo(m_shown);
        m_shown[m_caret] = CARET;
        m_edit.AsSpan(m_caret, m_length - m_caret).CopyTo(m_shown.AsSpan(m_caret + 1));
        m_textComponent.SetCharacters(m_shown.AsSpan(0, m_length + 1));
    }
}
