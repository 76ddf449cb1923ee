using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// Menus from the keyboard and the gamepad: Up, Down (arrows or D-pad) or Tab show a highlight on a usable
/// widget and move it (Tab in draw order, the arrows to the nearest widget that way); while one is highlighted
/// Left and Right move it too, or change a highlighted slider by a tenth of its range; Enter or the gamepad's
/// lower face button does what a click does. A touch hides the highlight. Left and Right alone never start it,
/// since they steer the bus. The runtime runs it once a frame, just before pointer events, from
/// <see cref="Runtime.Input"/>; hosts only fill the input, so headless tests drive menus as a player does.
/// A text field being edited (<see cref="InputField"/>) gets the keys first and takes them for the frame.
/// </summary>
public sealed class MenuNavigation
{
    private readonly Runtime m_runtime;
    private readonly List<Selectable> m_widgets = new();
    private readonly List<UiRect> m_rects = new();
    private Selectable? m_current;
    private InputField? m_editing;

    internal MenuNavigation(Runtime runtime) => m_runtime = runtime;

    /// <summary>The highlighted widget, or null; the host draws the highlight around it.</summary>
    public Selectable? Current => m_current;

    /// <summary>The text field being edited, which has the keyboard; null when none.</summary>
    public InputField? Editing => m_editing;

    /// <summary>A text field started editing: it takes the keyboard from the next frame, and the highlight stays on it.</summary>
    internal void BeginEditing(InputField field)
    {
        if (m_editing != null && m_editing != field)
        {
            m_editing.PressedElsewhere();
        }

        m_editing = field;
        m_current = field;
    }

    // While a field is edited it has every key and character; a press elsewhere ends the editing first and
    // then is an ordinary press. True when the field took this frame's keys.
    private bool EditText(Input input)
    {
        var field = m_editing;
        if (field == null)
        {
            return false;
        }

        if (!field.IsEditing || !field.IsInteractable())
        {
            field.CancelEdit();
            m_editing = null;
            return false;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !IsOver(field, touch.Position))
            {
                field.PressedElsewhere();
                m_editing = null;
                return false;
            }
        }

        field.Edit(input, m_runtime.Time.UnscaledDeltaTime);
        input.TakeKeys();
        if (!field.IsEditing)
        {
            m_editing = null;
        }

        return true;
    }

    private bool IsOver(InputField field, Vector2 windowPoint)
    {
        for (var n = m_runtime.Ui.Raycast(windowPoint)?.Node; n != null; n = n.Parent)
        {
            if (n == field.Node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads this frame's keys, buttons and touches; run by the runtime before pointer events.</summary>
    internal void Update()
    {
        var input = m_runtime.Input;
        if (EditText(input))
        {
            return;
        }

        for (var i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).Phase == TouchPhase.Began)
            {
                m_current = null;
            }
        }

        if (m_current != null && (!m_current.IsActiveAndEnabled || !m_current.IsInteractable()))
        {
            m_current = null;
        }

        var up = input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp);
        var down = input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown);
        var tab = input.GetKeyDown(Key.Tab);
        var back = tab && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        var left = input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft);
        var right = input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight);
        if (m_current != null && (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.South)))
        {
            m_current.Submit();
            return;
        }

        if (m_current is Slider slider && (left || right))
        {
            var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 10f;
            slider.Value += right ? step : -step;
            return;
        }

        if (!(up || down || tab || (m_current != null && (left || right))))
        {
            return;
        }

        m_runtime.Ui.CollectReachableWidgets(m_widgets);
        m_rects.Clear();
        var index = -1;
        for (var i = 0; i < m_widgets.Count; i++)
        {
            m_rects.Add(m_widgets[i].Node.GetComponent<RectTransform>()?.GetScreenRect() ?? default);
            if (m_widgets[i] == m_current)
            {
                index = i;
            }
        }

        if (m_widgets.Count == 0)
        {
            m_current = null;
            return;
        }

        Vector2? direction = tab ? null : up ? -Vector2.UnitY : down ? Vector2.UnitY : left ? -Vector2.UnitX : Vector2.UnitX;
        var next = index < 0 ? First(m_rects) : direction is { } d ? Nearest(m_rects, index, d)
            : back ? (index + m_widgets.Count - 1) % m_widgets.Count : (index + 1) % m_widgets.Count;
        m_current = m_widgets[next];
    }

    /// <summary>The widget to start from: the top one, leftmost among those on the same row.</summary>
    internal static int First(IReadOnlyList<UiRect> rects)
    {
        var best = 0;
        for (var i = 1; i < rects.Count; i++)
        {
            var a = rects[i].Center;
            var b = rects[best].Center;
            if (a.Y < b.Y - 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The nearest widget from <paramref name="from"/> in a direction (window pixels, y down), among those within
    /// 45 degrees of it: distance along the direction plus twice the distance across it, so a widget straight
    /// ahead beats a closer one off to the side. With none that way, the highlight stays.
    /// </summary>
    internal static int Nearest(IReadOnlyList<UiRect> rects, int from, Vector2 direction)
    {
        var origin = rects[from].Center;
        var best = from;
        var bestScore = float.MaxValue;
        for (var i = 0; i < rects.Count; i++)
        {
            var delta = rects[i].Center - origin;
            var along = Vector2.Dot(delta, direction);
            if (i == from || along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            if (across > along)
            {
                continue; // more to the side than that way
            }

            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }
}
