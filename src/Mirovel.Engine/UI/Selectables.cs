using System.Numerics;

namespace Mirovel.Engine;

public enum SelectionTransition
{
    /// <summary>The target graphic is drawn as it is, whatever the widget's state.</summary>
    None,

    /// <summary>The target graphic's colour is multiplied by the colour of the widget's state.</summary>
    ColorTint,
}

/// <summary>
/// Base of the widgets the player works: <see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>.
/// A widget is usable when <see cref="Interactable"/> is set, it is active and enabled, and no enclosing
/// <see cref="CanvasGroup"/> has its interactable flag cleared. An unusable widget ignores presses but still
/// takes them, so elements under it get nothing. Its state tints its <see cref="TargetGraphic"/> (by default
/// the image, else the first graphic, on its node) unless <see cref="Transition"/> is None.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [SceneField] private bool m_interactable = true;
    [SceneField] private SelectionTransition m_transition = SelectionTransition.ColorTint;
    [SceneField] private Color m_normalColor = Color.White;
    [SceneField] private Color m_pressedColor = new(0.78f, 0.78f, 0.78f);
    [SceneField] private Color m_disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    [SceneField] private Graphic? m_targetGraphic;
    private int m_pressCount;

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    public SelectionTransition Transition
    {
        get => m_transition;
        set => m_transition = value;
    }

    public Color NormalColor
    {
        get => m_normalColor;
        set => m_normalColor = value;
    }

    public Color PressedColor
    {
        get => m_pressedColor;
        set => m_pressedColor = value;
    }

    public Color DisabledColor
    {
        get => m_disabledColor;
        set => m_disabledColor = value;
    }

    /// <summary>The graphic tinted by the widget's state.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic;
        set
        {
            if (m_targetGraphic != null && m_targetGraphic.TintSource == this)
            {
                m_targetGraphic.TintSource = null;
            }

            m_targetGraphic = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>A finger that went down on the widget while it was usable is still down.</summary>
    public bool IsPressed => m_pressCount > 0;

    /// <summary>Whether the widget answers presses now (its own flag, its node, its canvas groups).</summary>
    public bool IsInteractable()
    {
        if (!m_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var n = Node; n != null; n = n.Parent)
        {
            var list = n.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The colour its state multiplies into the target graphic.</summary>
    internal Color CurrentTint
    {
        get
        {
            if (m_transition == SelectionTransition.None)
            {
                return Color.White;
            }

            if (!IsInteractable())
            {
                return m_disabledColor;
            }

            return m_pressCount > 0 ? m_pressedColor : m_normalColor;
        }
    }

    protected internal override void OnCreated()
    {
        TargetGraphic = m_targetGraphic ?? (Graphic?)GetComponent<Image>() ?? GetComponent<Graphic>();
    }

    protected internal override void OnDisabled()
    {
        m_pressCount = 0;
    }

    protected internal override void OnDestroyed()
    {
        TargetGraphic = null;
    }

    /// <summary>What a click does, for the keyboard's Enter: a button is clicked, a toggle flipped; nothing when unusable.</summary>
    public virtual void Submit()
    {
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            m_pressCount++;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (m_pressCount > 0)
        {
            m_pressCount--;
        }
    }
}

/// <summary>
/// A button: a click (press and release over it) while usable invokes <see cref="OnClick"/>. Scene builders
/// attach its actions with <c>OnClick.AddPersistentListener</c>; code that rewires it at run time uses
/// <c>AddListener</c> and <c>RemoveAllListeners</c>, which leaves the scene's actions in place. A press
/// plays no sound by itself.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [SceneField] private UiEvent m_onClick;

    public Button()
    {
        m_onClick = new UiEvent(this);
    }

    public UiEvent OnClick => m_onClick = m_onClick.For(this);

    /// <summary>Invokes <see cref="OnClick"/> when the button is usable.</summary>
    public void OnPointerClick(PointerEventData eventData) => Submit();

    public override void Submit()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>
/// An on/off switch: a click while usable flips <see cref="IsOn"/>. Each change of <see cref="IsOn"/> (by a
/// click or by code) invokes <see cref="OnValueChanged"/> with the new state; setting the state it already
/// has does nothing. The <see cref="Checkmark"/> graphic is enabled exactly while the toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SceneField] private bool m_isOn;
    [SceneField] private Graphic? m_checkmark;
    [SceneField] private UiEvent<bool> m_onValueChanged;

    public Toggle()
    {
        m_onValueChanged = new UiEvent<bool>(this);
    }

    public UiEvent<bool> OnValueChanged => m_onValueChanged = m_onValueChanged.For(this);

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Checkmark
    {
        get => m_checkmark;
        set
        {
            m_checkmark = value;
            UpdateCheckmark();
        }
    }

    /// <summary>Sets the state without invoking <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Submit();

    public override void Submit()
    {
        if (IsInteractable())
        {
            IsOn = !m_isOn;
        }
    }

    protected internal override void OnEnabled() => UpdateCheckmark();

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            return;
        }

        m_isOn = value;
        UpdateCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateCheckmark()
    {
        if (m_checkmark != null)
        {
            m_checkmark.Enabled = m_isOn;
        }
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill and a handle. Each change
/// of <see cref="Value"/> (by code, by a range change that clamps it, or by the pointer) invokes
/// <see cref="OnValueChanged"/> with the new value; setting the value it already has does nothing.
/// <para>The fill (<see cref="FillRect"/>) is stretched from the start of its parent to the value and the
/// handle (<see cref="HandleRect"/>) anchored at the value: the slider sets their anchors along its
/// direction, so give them zero size delta and position along that axis. While usable, pressing and
/// dragging sets the value from the finger's place along the handle's parent (else the fill's parent, else
/// the slider's own rectangle).</para>
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [SceneField] private float m_minValue;
    [SceneField] private float m_maxValue = 1f;
    [SceneField] private float m_value;
    [SceneField] private bool m_wholeNumbers;
    [SceneField] private SliderDirection m_direction;
    [SceneField] private RectTransform? m_fillRect;
    [SceneField] private RectTransform? m_handleRect;
    [SceneField] private UiEvent<float> m_onValueChanged;

    public Slider()
    {
        m_onValueChanged = new UiEvent<float>(this);
    }

    public UiEvent<float> OnValueChanged => m_onValueChanged = m_onValueChanged.For(this);

    /// <summary>Lower end of the range; the value is clamped into the new range (which may invoke the event).</summary>
    public float MinValue
    {
        get => m_minValue;
        set
        {
            m_minValue = value;
            Set(m_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Upper end of the range; the value is clamped into the new range (which may invoke the event).</summary>
    public float MaxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = value;
            Set(m_value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => m_wholeNumbers;
        set
        {
            m_wholeNumbers = value;
            Set(m_value, notify: true);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => m_direction;
        set
        {
            m_direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => m_fillRect;
        set
        {
            m_fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => m_handleRect;
        set
        {
            m_handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, always within the range.</summary>
    public float Value
    {
        get => m_value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => m_maxValue == m_minValue ? 0f : Math.Clamp((m_value - m_minValue) / (m_maxValue - m_minValue), 0f, 1f);
        set => Value = m_minValue + (m_maxValue - m_minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value (clamped) without invoking <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPressed)
        {
            SetFromPointer(eventData.Position);
        }
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    private float Clamp(float input)
    {
        var lo = Math.Min(m_minValue, m_maxValue);
        var hi = Math.Max(m_minValue, m_maxValue);
        var v = Math.Clamp(input, lo, hi);
        return m_wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (m_value == v)
        {
            return;
        }

        m_value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private bool Reversed => m_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private int Axis => m_direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (m_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min[axis] = 1f - t;
            }
            else
            {
                max[axis] = t;
            }

            m_fillRect.AnchorMin = min;
            m_fillRect.AnchorMax = max;
        }

        if (m_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            min[axis] = max[axis] = Reversed ? 1f - t : t;
            m_handleRect.AnchorMin = min;
            m_handleRect.AnchorMax = max;
        }
    }

    private void SetFromPointer(Vector2 windowPoint)
    {
        var track = m_handleRect?.Node.Parent ?? m_fillRect?.Node.Parent ?? Node;
        if (!UiLayout.Resolve(track, out var space, out var local))
        {
            return;
        }

        var rect = space.Apply(local);
        var yUp = new Vector2(windowPoint.X, Runtime.App.ScreenHeight - windowPoint.Y);
        var axis = Axis;
        var length = axis == 0 ? rect.Width : rect.Height;
        if (length <= 0f)
        {
            return;
        }

        var t = Math.Clamp(((axis == 0 ? yUp.X : yUp.Y) - (axis == 0 ? rect.X : rect.Y)) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
