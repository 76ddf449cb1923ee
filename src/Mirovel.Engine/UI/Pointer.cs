using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// One pointer (a finger; the mouse is finger 0 on the desktop) as the UI saw it. The UI keeps one instance
/// per finger and reuses it, so a handler reads it during its call and does not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger's id as in <see cref="Touch.FingerId"/>.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Where the finger is now, in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the finger went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the finger's previous event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The node that took the press: the nearest node with a pointer handler at or above the touched graphic.</summary>
    public Node? PressTarget { get; internal set; }
}

/// <summary>A finger went down on the component's node (or on a graphic below it that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A finger that went down on the component's node was lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A finger went down and was lifted over the same node.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A finger that went down on the component's node moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
