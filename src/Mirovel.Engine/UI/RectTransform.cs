using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// The rectangle of a UI node, laid out inside its parent's rectangle (or, right under a canvas, inside the
/// canvas's area).
/// <para>Units and axes: canvas units, the reference pixels of the root <see cref="Canvas"/> (1280×720 by
/// default, scaled to the window); x to the right and <b>y up</b>, anchors 0..1 from the parent's bottom-left
/// corner. Window pixels, as touches arrive, run y down from the top-left; use
/// <see cref="ScreenToLocalPoint"/>, <see cref="ContainsScreenPoint"/>, <see cref="GetScreenRect"/> or
/// <see cref="Canvas.ScreenToCanvasPoint"/> to convert.</para>
/// <para>Layout: the anchor box is the part of the parent's rectangle between <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/>; the size is the anchor box's size plus <see cref="SizeDelta"/>; the
/// <see cref="Pivot"/> (0..1 of the own rectangle) sits at the pivot's place in the anchor box plus
/// <see cref="AnchoredPosition"/>.</para>
/// <para><see cref="AnchoredPosition"/> is the node's local position (x, y): code that moves a UI node by its
/// <see cref="Node.LocalPosition"/> moves its rectangle by as many canvas units. The node's local scale
/// (x, y) scales the rectangle and everything below it about the pivot; rotation is not applied to UI.</para>
/// <para>A node without a RectTransform inside a canvas takes its parent's rectangle unchanged.</para>
/// </summary>
public sealed class RectTransform : Component
{
    [SceneField] private Vector2 m_anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 m_anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 m_sizeDelta = new(100f, 100f);
    [SceneField] private Vector2 m_pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => m_anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => m_anchorMax = value;
    }

    /// <summary>Size added to the anchor box's size; with both anchors at one point, simply the size.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => m_sizeDelta = value;
    }

    /// <summary>The point of the rectangle that is placed and about which it scales, 0..1 from its bottom-left.</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set => m_pivot = value;
    }

    /// <summary>Offset of the pivot from its place in the anchor box, in canvas units; stored as the node's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Node.LocalPosition = new Vector3(value.X, value.Y, Node.LocalPosition.Z);
    }

    /// <summary>Bottom-left corner relative to the anchor box's bottom-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var delta = value - OffsetMin;
            m_sizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - m_pivot);
        }
    }

    /// <summary>Top-right corner relative to the anchor box's top-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var delta = value - OffsetMax;
            m_sizeDelta += delta;
            AnchoredPosition += delta * m_pivot;
        }
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins (canvas units).</summary>
    public RectTransform FillParent(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.One;
        m_pivot = new Vector2(0.5f, 0.5f);
        m_sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// A fixed-size rectangle hung on one point of the parent: anchors and pivot at <paramref name="anchor"/>
    /// (for example (1, 1) for the top-right corner), the pivot <paramref name="position"/> away from it.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        m_anchorMin = anchor;
        m_anchorMax = anchor;
        m_pivot = anchor;
        m_sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The rectangle's size in canvas units, from the current layout of its parents.</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout.Resolve(Node, out _, out var rect);
            return rect.Size;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in window pixels (origin top-left, y down), as it is drawn now; meaningless outside a canvas.</summary>
    public UiRect GetScreenRect()
    {
        var inCanvas = UiLayout.Resolve(Node, out var space, out var rect);
        var r = space.Apply(rect);
        return inCanvas ? UiLayout.FlipToScreen(r, Runtime.App.ScreenHeight) : r;
    }

    /// <summary>Whether a point in window pixels (origin top-left, as touches come) falls on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint) => GetScreenRect().Contains(windowPoint);

    /// <summary>
    /// A point in window pixels (origin top-left) as canvas units relative to the pivot, y up: (0, 0) is the
    /// pivot, and the rectangle spans from −Size × Pivot to Size × (1 − Pivot).
    /// </summary>
    public Vector2 ScreenToLocalPoint(Vector2 windowPoint)
    {
        UiLayout.Resolve(Node, out var space, out var rect);
        var yUp = new Vector2(windowPoint.X, Runtime.App.ScreenHeight - windowPoint.Y);
        return space.Inverse(yUp) - PivotPoint(rect);
    }

    /// <summary>The place of the pivot in a rectangle laid out for this transform.</summary>
    internal Vector2 PivotPoint(in UiRect rect) => rect.Min + rect.Size * m_pivot;

    /// <summary>The own rectangle inside <paramref name="parent"/>, both in the parent's local units.</summary>
    internal UiRect Layout(in UiRect parent)
    {
        var boxMin = parent.Min + parent.Size * m_anchorMin;
        var boxSize = parent.Size * (m_anchorMax - m_anchorMin);
        var size = boxSize + m_sizeDelta;
        var pivotAt = boxMin + boxSize * m_pivot + AnchoredPosition;
        var min = pivotAt - size * m_pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}

/// <summary>Layout steps shared by the draw walk (top-down) and by queries on one node (bottom-up).</summary>
internal static class UiLayout
{
    /// <summary>The space and rectangle of a root canvas: the whole window, in canvas units scaled to window pixels.</summary>
    public static void RootArea(Canvas canvas, out UiSpace space, out UiRect rect)
    {
        var app = canvas.Runtime.App;
        var scale = canvas.ComputeScaleFactor(app.ScreenWidth, app.ScreenHeight);
        space = new UiSpace(new Vector2(scale), Vector2.Zero);
        rect = new UiRect(0f, 0f, app.ScreenWidth / scale, app.ScreenHeight / scale);
    }

    /// <summary>Lays a node out inside its parent's space and rectangle.</summary>
    public static void Step(Node node, in UiSpace parentSpace, in UiRect parentRect, out UiSpace space, out UiRect rect)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt == null)
        {
            space = parentSpace;
            rect = parentRect;
            return;
        }

        rect = rt.Layout(parentRect);
        var s = node.LocalScale;
        space = s.X == 1f && s.Y == 1f ? parentSpace : parentSpace.Child(rt.PivotPoint(rect), new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Lays out the chain from the root canvas down to <paramref name="node"/>; false when no canvas is above
    /// it (the rectangle is then laid out in an empty parent at the origin).
    /// </summary>
    public static bool Resolve(Node node, out UiSpace space, out UiRect rect)
    {
        var parent = node.Parent;
        var inCanvas = false;
        if (parent != null)
        {
            inCanvas = Resolve(parent, out space, out rect);
        }
        else
        {
            space = new UiSpace(Vector2.One, Vector2.Zero);
            rect = default;
        }

        if (!inCanvas)
        {
            var canvas = node.GetComponent<Canvas>();
            if (canvas != null)
            {
                RootArea(canvas, out space, out rect);
                return true;
            }
        }

        var parentSpace = space;
        var parentRect = rect;
        Step(node, parentSpace, parentRect, out space, out rect);
        return inCanvas;
    }

    /// <summary>From window pixels with y up to window pixels with y down.</summary>
    public static UiRect FlipToScreen(in UiRect r, float screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);
}
