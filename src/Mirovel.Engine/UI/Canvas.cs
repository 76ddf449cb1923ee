using System.Numerics;

namespace Mirovel.Engine;

/// <summary>
/// The root of a piece of UI drawn over the 3D view. Its <see cref="Component.Enabled"/> switch shows or
/// hides everything it draws, without deactivating its node: a disabled canvas draws nothing and takes no
/// touches, while its components go on running.
/// <para>A root canvas (no canvas on any ancestor) covers the window. Its area measures
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> canvas units at the reference window size and
/// scales with the window keeping the aspect: with <see cref="MatchWidthOrHeight"/> 1 (the default) the
/// window's height is always <see cref="ReferenceHeight"/> units and the width follows the window's shape.</para>
/// <para>A canvas below another one (a nested canvas) is laid out like any UI node; it only adds its own
/// switch: disabled, it hides its subtree. Draw order between root canvases: lower <see cref="SortOrder"/>
/// first, then hierarchy order; nested canvases draw in hierarchy order within their root.</para>
/// </summary>
public sealed class Canvas : Component
{
    [SceneField] private int m_sortOrder;
    [SceneField] private float m_referenceWidth = 1280f;
    [SceneField] private float m_referenceHeight = 720f;
    [SceneField] private float m_match = 1f;

    /// <summary>Root canvases with a higher order are drawn over those with a lower one.</summary>
    public int SortOrder
    {
        get => m_sortOrder;
        set => m_sortOrder = value;
    }

    public float ReferenceWidth
    {
        get => m_referenceWidth;
        set => m_referenceWidth = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float ReferenceHeight
    {
        get => m_referenceHeight;
        set => m_referenceHeight = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>0 scales with the window's width, 1 with its height; in between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set => m_match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>No canvas on any ancestor: this canvas covers the window and sets the scale.</summary>
    public bool IsRoot => FindRoot() == this;

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas => FindRoot();

    /// <summary>Window pixels per canvas unit for the current window size (of the root canvas).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = FindRoot();
            var app = Runtime.App;
            return root.ComputeScaleFactor(app.ScreenWidth, app.ScreenHeight);
        }
    }

    /// <summary>A point in window pixels (origin top-left, y down) as root canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 windowPoint)
    {
        var scale = ScaleFactor;
        return new Vector2(windowPoint.X / scale, (Runtime.App.ScreenHeight - windowPoint.Y) / scale);
    }

    /// <summary>A point in root canvas units (y up) as window pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        var scale = ScaleFactor;
        return new Vector2(canvasPoint.X * scale, Runtime.App.ScreenHeight - canvasPoint.Y * scale);
    }

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screenWidth / m_referenceWidth);
        var logHeight = MathF.Log2(screenHeight / m_referenceHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m_match);
    }

    private Canvas FindRoot()
    {
        var root = this;
        for (var n = Node.Parent; n != null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c != null)
            {
                root = c;
            }
        }

        return root;
    }

    protected internal override void OnEnabled() => Runtime.Ui.Register(this);

    protected internal override void OnDisabled() => Runtime.Ui.Unregister(this);
}

/// <summary>
/// Settings for a node and everything below it: <see cref="Alpha"/> multiplies the opacity of all it draws
/// (nested groups multiply), <see cref="TakesTouches"/> false lets touches pass through its elements to
/// whatever lies below them, and <see cref="Interactable"/> false makes its buttons, sliders and toggles
/// unusable (they still take the touch, so nothing below them gets it). A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SceneField] private float m_alpha = 1f;
    [SceneField] private bool m_takesTouches = true;
    [SceneField] private bool m_interactable = true;

    /// <summary>Opacity 0..1 (values outside are clamped).</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool TakesTouches
    {
        get => m_takesTouches;
        set => m_takesTouches = value;
    }

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }
}
