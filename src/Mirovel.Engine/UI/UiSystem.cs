using System.Numerics;

namespace Mirovel.Engine;

public enum UiDrawKind
{
    /// <summary>A sprite region, or a plain rectangle when <see cref="UiDrawItem.Texture"/> is null.</summary>
    Image,

    /// <summary>A text; the host lays out <see cref="Text.Runs"/> of <see cref="Text.DisplayText"/> in the rectangle.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in window pixels. Items come in draw order: each is drawn over the ones before it.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Where to draw, in window pixels (origin top-left, y down).</summary>
    public UiRect Rect { get; init; }

    /// <summary>The final colour: the graphic's colour, its widget's tint, and the canvas groups' alpha multiplied in.</summary>
    public Color Color { get; init; }

    /// <summary>For images: the texture to draw from, or null for a plain rectangle of <see cref="Color"/>.</summary>
    public Texture? Texture { get; init; }

    /// <summary>
    /// For images with a texture: the region to draw, in texture pixels from the texture's top-left corner
    /// (the sprite's X, Y, Width, Height, cut down for a filled image).
    /// </summary>
    public UiRect Source { get; init; }

    /// <summary>For texts: the text widget (string, runs, font, style, alignment, wrapping, line spacing).</summary>
    public Text? Text { get; init; }

    /// <summary>For texts: the font size in window pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>The graphic this item comes from.</summary>
    public Graphic Graphic { get; init; }

    /// <summary>The root canvas it belongs to.</summary>
    public Canvas Canvas { get; init; }
}

/// <summary>Renders glyphs of a font ahead of use; the desktop host implements it and sets <see cref="UiSystem.Fonts"/>.</summary>
public interface IFontRasterizer
{
    /// <summary>Makes sure the characters of <paramref name="font"/> at this size and style are ready to draw.</summary>
    void RequestCharacters(string font, ReadOnlySpan<char> characters, int size, FontStyle style);
}

/// <summary>
/// The UI of all loaded scenes: it knows the enabled canvases, lays them out for the current window size
/// (<see cref="App.ScreenWidth"/> × <see cref="App.ScreenHeight"/>), turns touches into pointer events and lists
/// what to draw.
/// <para>Draw and touch order: root canvases by <see cref="Canvas.SortOrder"/>, then hierarchy order (scenes
/// kept across loads first, then loaded scenes oldest first); inside a canvas depth first, a node before its
/// children, children in order, so later siblings are drawn on top. Only active nodes, enabled graphics and
/// enabled canvases take part.</para>
/// <para>Pointer events (<see cref="ProcessPointer"/>, once a frame after the physics steps and before the
/// frame steps): a touch lands on the topmost graphic under it that is a raycast target and not below a
/// canvas group that takes no touches. The press goes to the nearest node, from that graphic's node up, that
/// has an enabled component handling pointer events; that node gets pointer-down when the finger goes down,
/// drags while it moves, pointer-up when it is lifted, and a click when it is lifted over the same node.</para>
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime m_runtime;
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Canvas> m_roots = new();
    private readonly List<Hit> m_hits = new();
    private readonly List<PointerState> m_pointers = new();
    private readonly List<Component> m_handlers = new();
    private readonly Comparison<Canvas> m_canvasOrder;
    private List<UiDrawItem>? m_drawTarget;
    private bool m_hitsValid;
    private int m_screenHeight;

    internal UiSystem(Runtime runtime)
    {
        m_runtime = runtime;
        m_canvasOrder = CompareCanvases;
        Navigation = new MenuNavigation(runtime);
    }

    /// <summary>Keyboard and gamepad navigation of the menus; its highlighted widget is drawn by the host.</summary>
    public MenuNavigation Navigation { get; }

    /// <summary>Glyph rendering of the host; null in the headless host, where requests are ignored.</summary>
    public IFontRasterizer? Fonts { get; set; }

    /// <summary>Canvases that are enabled on active nodes, roots and nested ones, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> EnabledCanvases => m_canvases;

    /// <summary>Asks the host to render glyphs ahead of use (font pre-caching); nothing without a host.</summary>
    public void RequestCharacters(string font, ReadOnlySpan<char> characters, int size, FontStyle style) =>
        Fonts?.RequestCharacters(font, characters, size, style);

    internal void Register(Canvas canvas)
    {
        if (!m_canvases.Contains(canvas))
        {
            m_canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => m_canvases.Remove(canvas);

    // Drawing ------------------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="items"/> (cleared first) with what the UI shows now, in draw order. Call it in the
    /// draw phase (<see cref="Runtime.Draw"/>) after drawing the 3D view, and draw each item over the previous
    /// ones, in window pixels (origin top-left), with alpha blending:
    /// <list type="bullet">
    /// <item>an image with a <see cref="UiDrawItem.Texture"/>: its <see cref="UiDrawItem.Source"/> region
    /// stretched over <see cref="UiDrawItem.Rect"/>, multiplied by <see cref="UiDrawItem.Color"/>;</item>
    /// <item>an image without one: <see cref="UiDrawItem.Rect"/> filled with <see cref="UiDrawItem.Color"/>;</item>
    /// <item>a text: the runs of <see cref="Text.DisplayText"/> (<see cref="Text.Runs"/>, each with its
    /// style) in <see cref="Text.Font"/> at <see cref="UiDrawItem.FontSize"/> pixels, in
    /// <see cref="UiDrawItem.Color"/>, placed in the rectangle by <see cref="Text.Alignment"/>, broken into
    /// lines to fit its width when <see cref="Text.Wrap"/> is set, lines <see cref="Text.LineSpacing"/> ×
    /// the font size apart.</item>
    /// </list>
    /// Fully transparent items are left out. Nothing is clipped to a parent's rectangle. Reusing the same
    /// list each frame allocates nothing once it has grown.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        m_drawTarget = items;
        try
        {
            WalkAll();
        }
        finally
        {
            m_drawTarget = null;
        }
    }

    /// <summary>
    /// The topmost graphic that catches a touch at <paramref name="windowPoint"/> (window pixels, origin
    /// top-left), or null when the touch would reach the 3D view.
    /// </summary>
    public Graphic? Raycast(Vector2 windowPoint)
    {
        m_hitsValid = false;
        return RaycastCached(windowPoint);
    }

    /// <summary>
    /// Whether the finger went down on the UI (a raycast target caught it). Answers from the finger's press
    /// until the frame after it was lifted, so game code reading touches in its frame step can leave UI
    /// touches alone.
    /// </summary>
    public bool IsPointerOverUi(int fingerId)
    {
        var state = FindPointer(fingerId);
        return state != null && state.OverUi;
    }

    /// <summary>
    /// Fills <paramref name="widgets"/> (cleared first) with the usable widgets the player could touch now, in
    /// draw order: shown, usable, and on top at the centre of their own graphic (a box opened over a screen
    /// hides that screen's buttons). For keyboard and gamepad menus: move a highlight between them by their
    /// <see cref="RectTransform.GetScreenRect"/> and call <see cref="Selectable.Submit"/> on Enter. Allocates
    /// nothing once the list has grown; meant for frames with a key press, not for every frame.
    /// </summary>
    public void CollectReachableWidgets(List<Selectable> widgets)
    {
        widgets.Clear();
        m_hitsValid = false;
        EnsureHits();
        for (var i = 0; i < m_hits.Count; i++)
        {
            var hit = m_hits[i];
            var node = FindHandlerNode(hit.Graphic.Node);
            var widget = node?.GetComponent<Selectable>();
            if (widget == null || !widget.IsInteractable() || widgets.Contains(widget))
            {
                continue;
            }

            var top = RaycastCached(hit.Rect.Center);
            if (top != null && FindHandlerNode(top.Node) == node)
            {
                widgets.Add(widget);
            }
        }
    }

    private void WalkAll()
    {
        m_screenHeight = m_runtime.App.ScreenHeight;
        m_roots.Clear();
        for (var i = 0; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot)
            {
                m_roots.Add(c);
            }
        }

        SortStable(m_roots, m_canvasOrder);
        var none = default(UiSpace);
        var nothing = default(UiRect);
        for (var i = 0; i < m_roots.Count; i++)
        {
            Walk(m_roots[i].Node, m_roots[i], none, nothing, 1f, isRoot: true);
        }
    }

    private void Walk(Node node, Canvas root, in UiSpace parentSpace, in UiRect parentRect, float alpha, bool isRoot)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var drawing = m_drawTarget != null;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas nested when !isRoot && (!nested.Enabled || nested.IsDestroyed):
                    return;
                case CanvasGroup { Enabled: true, IsDestroyed: false } group:
                    if (!drawing && !group.TakesTouches)
                    {
                        return; // nothing below can catch a touch
                    }

                    alpha *= group.Alpha;
                    break;
            }
        }

        if (drawing && alpha <= 0f)
        {
            return;
        }

        UiSpace space;
        UiRect rect;
        if (isRoot)
        {
            UiLayout.RootArea(root, out space, out rect);
        }
        else
        {
            UiLayout.Step(node, parentSpace, parentRect, out space, out rect);
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Enabled: true, IsDestroyed: false } graphic)
            {
                var screen = UiLayout.FlipToScreen(space.Apply(rect), m_screenHeight);
                if (drawing)
                {
                    Emit(graphic, root, screen, MathF.Abs(space.Scale.Y), alpha);
                }
                else if (graphic.RaycastTarget)
                {
                    m_hits.Add(new Hit(graphic, screen));
                }
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Walk(node.GetChild(i), root, space, rect, alpha, isRoot: false);
        }
    }

    private void Emit(Graphic graphic, Canvas root, UiRect screen, float unitsToPixels, float alpha)
    {
        var color = graphic.Color;
        var source = graphic.TintSource;
        if (source != null && !source.IsDestroyed)
        {
            var tint = source.CurrentTint;
            color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
        }

        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0f)
        {
            return;
        }

        if (graphic is Text text)
        {
            if (text.Characters.IsEmpty)
            {
                return;
            }

            m_drawTarget!.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                Rect = screen,
                Color = color,
                Text = text,
                FontSize = text.FontSize * unitsToPixels,
                Graphic = graphic,
                Canvas = root,
            });
            return;
        }

        if (graphic is not Image image)
        {
            return;
        }

        var sprite = image.Sprite;
        var src = sprite == null ? default : new UiRect(sprite.X, sprite.Y, sprite.Width, sprite.Height);
        if (sprite != null && image.PreserveAspect && sprite.Width > 0f && sprite.Height > 0f)
        {
            screen = FitAspect(screen, sprite.Width / sprite.Height);
        }

        if (image.Type == ImageType.Filled && !CutFill(image, ref screen, ref src))
        {
            return;
        }

        m_drawTarget!.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Rect = screen,
            Color = color,
            Texture = sprite?.Texture,
            Source = src,
            Graphic = graphic,
            Canvas = root,
        });
    }

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (r.Height <= 0f || r.Width <= 0f)
        {
            return r;
        }

        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }

        var h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Keeps the filled part of the rectangle and of the sprite region; false when nothing is left.</summary>
    private static bool CutFill(Image image, ref UiRect screen, ref UiRect src)
    {
        var f = image.FillAmount;
        if (f <= 0f)
        {
            return false;
        }

        if (f >= 1f)
        {
            return true;
        }

        if (image.FillMethod == FillMethod.Horizontal)
        {
            // From the left unless filling from the end.
            var skip = image.FillFromEnd ? 1f - f : 0f;
            screen = new UiRect(screen.X + screen.Width * skip, screen.Y, screen.Width * f, screen.Height);
            src = new UiRect(src.X + src.Width * skip, src.Y, src.Width * f, src.Height);
        }
        else
        {
            // Screen and texture rows both run downwards: filling from the bottom skips the top part.
            var skip = image.FillFromEnd ? 0f : 1f - f;
            screen = new UiRect(screen.X, screen.Y + screen.Height * skip, screen.Width, screen.Height * f);
            src = new UiRect(src.X, src.Y + src.Height * skip, src.Width, src.Height * f);
        }

        return true;
    }

    // Pointer events -----------------------------------------------------------------------------------

    /// <summary>
    /// Turns this frame's touches into pointer events; the runtime calls it once a frame after the physics
    /// steps and before the frame steps. A finger that is no longer listed is taken as lifted without a click.
    /// </summary>
    internal void ProcessPointer()
    {
        m_hitsValid = false;
        for (var i = 0; i < m_pointers.Count; i++)
        {
            var p = m_pointers[i];
            if (p.Released)
            {
                p.InUse = false;
                p.Released = false;
            }

            p.Seen = false;
        }

        var touches = m_runtime.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var state = FindPointer(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (state is { Released: false })
                    {
                        Release(state, state.Data.Position, click: false);
                    }

                    state = Acquire(touch.FingerId);
                    state.Seen = true;
                    Press(state, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (state is { Released: false })
                    {
                        state.Seen = true;
                        Drag(state, touch.Position);
                    }

                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (state is { Released: false })
                    {
                        state.Seen = true;
                        Release(state, touch.Position, click: touch.Phase == TouchPhase.Ended);
                    }

                    break;
            }
        }

        for (var i = 0; i < m_pointers.Count; i++)
        {
            var p = m_pointers[i];
            if (p.InUse && !p.Released && !p.Seen)
            {
                Release(p, p.Data.Position, click: false);
            }
        }
    }

    private PointerState? FindPointer(int fingerId)
    {
        for (var i = 0; i < m_pointers.Count; i++)
        {
            var p = m_pointers[i];
            if (p.InUse && p.Data.PointerId == fingerId)
            {
                return p;
            }
        }

        return null;
    }

    private PointerState Acquire(int fingerId)
    {
        PointerState? state = null;
        for (var i = 0; i < m_pointers.Count; i++)
        {
            var p = m_pointers[i];
            if (!p.InUse || p.Data.PointerId == fingerId)
            {
                state = p;
                break;
            }
        }

        if (state == null)
        {
            state = new PointerState();
            m_pointers.Add(state);
        }

        state.InUse = true;
        state.Released = false;
        state.Data.PointerId = fingerId;
        return state;
    }

    private void Press(PointerState state, Vector2 position)
    {
        var hit = RaycastCached(position);
        var target = hit == null ? null : FindHandlerNode(hit.Node);
        state.OverUi = hit != null;
        state.Target = target;
        var data = state.Data;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.PressTarget = target;
        if (target != null)
        {
            Send(target, PointerEventKind.Down, data);
        }
    }

    private void Drag(PointerState state, Vector2 position)
    {
        var data = state.Data;
        if (position == data.Position)
        {
            return;
        }

        data.Delta = position - data.Position;
        data.Position = position;
        if (state.Target is { IsDestroyed: false } target)
        {
            Send(target, PointerEventKind.Drag, data);
        }
    }

    private void Release(PointerState state, Vector2 position, bool click)
    {
        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        var target = state.Target;
        state.Target = null;
        state.Released = true;
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        // What lies under the finger is decided before the up event can change the screen.
        Node? over = null;
        if (click)
        {
            var hit = RaycastCached(position);
            over = hit == null ? null : FindHandlerNode(hit.Node);
        }

        Send(target, PointerEventKind.Up, data);
        if (over == target && !target.IsDestroyed && target.ActiveInHierarchy)
        {
            Send(target, PointerEventKind.Click, data);
        }
    }

    private void EnsureHits()
    {
        if (!m_hitsValid)
        {
            m_hits.Clear();
            WalkAll();
            m_hitsValid = true;
        }
    }

    private Graphic? RaycastCached(Vector2 windowPoint)
    {
        EnsureHits();

        for (var i = m_hits.Count - 1; i >= 0; i--)
        {
            if (m_hits[i].Rect.Contains(windowPoint))
            {
                return m_hits[i].Graphic;
            }
        }

        return null;
    }

    /// <summary>The touched node or its nearest ancestor with an enabled pointer handler.</summary>
    private static Node? FindHandlerNode(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler && c.IsActiveAndEnabled)
                {
                    return n;
                }
            }
        }

        return null;
    }

    private void Send(Node target, PointerEventKind kind, PointerEventData data)
    {
        m_handlers.Clear();
        var comps = target.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            m_handlers.Add(comps[i]);
        }

        for (var i = 0; i < m_handlers.Count; i++)
        {
            var c = m_handlers[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerEventKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerEventKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case PointerEventKind.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    default:
                        continue;
                }
            }
            catch (Exception e)
            {
                m_runtime.Log.Error($"Pointer {kind} of {c} failed: {e}");
            }

            // The handler may have changed what is on screen.
            m_hitsValid = false;
        }

        m_handlers.Clear();
    }

    // Canvas order -------------------------------------------------------------------------------------

    private int CompareCanvases(Canvas a, Canvas b)
    {
        var bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : CompareHierarchy(a.Node, b.Node);
    }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of all scenes.</summary>
    private int CompareHierarchy(Node a, Node b)
    {
        if (a == b)
        {
            return 0;
        }

        if (a.Scene != b.Scene)
        {
            return SceneIndex(a.Scene).CompareTo(SceneIndex(b.Scene));
        }

        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }

        if (x == y)
        {
            return a == x ? -1 : 1; // an ancestor comes before its descendants
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private int SceneIndex(Scene scene)
    {
        if (scene == m_runtime.Scenes.KeptScene)
        {
            return -1;
        }

        var loaded = m_runtime.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (loaded[i] == scene)
            {
                return i;
            }
        }

        return int.MaxValue;
    }

    private static int Depth(Node n)
    {
        var d = 0;
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }

    /// <summary>Insertion sort: stable and allocation-free, and the list is nearly sorted from frame to frame.</summary>
    private static void SortStable(List<Canvas> list, Comparison<Canvas> order)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && order(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private enum PointerEventKind
    {
        Down,
        Up,
        Click,
        Drag,
    }

    private readonly record struct Hit(Graphic Graphic, UiRect Rect);

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool InUse;
        public bool Released;
        public bool Seen;
        public bool OverUi;
        public Node? Target;
    }
}
