namespace Mirovel.Engine;

/// <summary>
/// Something the UI draws in its node's rectangle: an <see cref="Image"/> or a <see cref="Text"/>. It is
/// drawn while it is enabled, its node active and its canvas enabled. When <see cref="RaycastTarget"/> is
/// set it also catches touches; the touch then goes to the nearest pointer handler on its node or above it
/// (so a press on a button's label reaches the button).
/// </summary>
public abstract class Graphic : Component
{
    [SceneField] private Color m_color = Color.White;
    [SceneField] private bool m_raycastTarget = true;

    public Color Color
    {
        get => m_color;
        set => m_color = value;
    }

    /// <summary>Catches touches where it is drawn (also when fully transparent).</summary>
    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    /// <summary>The widget whose state tints this graphic (set when the widget takes it as its target).</summary>
    internal Selectable? TintSource { get; set; }

    public RectTransform? RectTransform => Node.GetComponent<RectTransform>();
}

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the sprite and rectangle, <see cref="Image.FillAmount"/> of it along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>A sprite, or a plain rectangle of its colour when it has none, tinted by <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    [SceneField] private Sprite? m_sprite;
    [SceneField] private ImageType m_type;
    [SceneField] private FillMethod m_fillMethod;
    [SceneField] private bool m_fillFromEnd;
    [SceneField] private float m_fillAmount = 1f;
    [SceneField] private bool m_preserveAspect;

    public Sprite? Sprite
    {
        get => m_sprite;
        set => m_sprite = value;
    }

    public ImageType Type
    {
        get => m_type;
        set => m_type = value;
    }

    public FillMethod FillMethod
    {
        get => m_fillMethod;
        set => m_fillMethod = value;
    }

    /// <summary>
    /// False (the default): a filled image grows from the left (horizontal) or the bottom (vertical);
    /// true: from the right or the top.
    /// </summary>
    public bool FillFromEnd
    {
        get => m_fillFromEnd;
        set => m_fillFromEnd = value;
    }

    /// <summary>Part shown by a <see cref="ImageType.Filled"/> image, 0..1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the sprite at its own aspect, as large as fits and centred, instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set => m_preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's size in pixels (one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (m_sprite != null && rt != null)
        {
            rt.SizeDelta = new System.Numerics.Vector2(m_sprite.Width, m_sprite.Height);
        }
    }
}

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}

/// <summary>Where the lines of a text sit in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A stretch of <see cref="Text.DisplayText"/> drawn in one style.</summary>
public readonly record struct TextRun(int Start, int Length, FontStyle Style);

/// <summary>
/// A string drawn in its node's rectangle. <see cref="Font"/> names one of the fonts the game ships (empty:
/// the host's default); <see cref="FontSize"/> is in canvas units. With <see cref="RichText"/> on, the tags
/// &lt;i&gt;…&lt;/i&gt; and &lt;b&gt;…&lt;/b&gt; switch italics and bold on and off; the host draws
/// <see cref="DisplayText"/> (the string without its tags) run by run from <see cref="Runs"/>, each run in the
/// text's <see cref="FontStyle"/> combined with the run's tags. Other text between angle brackets is shown as
/// written.
/// </summary>
public sealed class Text : Graphic
{
    [SceneField] private string m_value = "";
    [SceneField] private string m_font = "";
    [SceneField] private int m_fontSize = 14;
    [SceneField] private FontStyle m_fontStyle;
    [SceneField] private TextAnchor m_alignment = TextAnchor.UpperLeft;
    [SceneField] private bool m_wrap = true;
    [SceneField] private bool m_richText = true;
    [SceneField] private float m_lineSpacing = 1f;

    private readonly List<TextRun> m_runs = new();
    private string? m_parsedValue;
    private bool m_parsedRich;
    private FontStyle m_parsedStyle;
    private string m_displayText = "";

    /// <summary>The string, markup included.</summary>
    public string Value
    {
        get => m_value;
        set => m_value = value ?? "";
    }

    /// <summary>The name of a shipped font; empty for the host's default font.</summary>
    public string Font
    {
        get => m_font;
        set => m_font = value ?? "";
    }

    /// <summary>Height of a line in canvas units (scaled with the canvas like everything else).</summary>
    public int FontSize
    {
        get => m_fontSize;
        set => m_fontSize = Math.Max(1, value);
    }

    public FontStyle FontStyle
    {
        get => m_fontStyle;
        set => m_fontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => m_alignment;
        set => m_alignment = value;
    }

    /// <summary>Breaks lines at spaces to fit the rectangle's width; off, each line runs on past the edge.</summary>
    public bool Wrap
    {
        get => m_wrap;
        set => m_wrap = value;
    }

    public bool RichText
    {
        get => m_richText;
        set => m_richText = value;
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => m_lineSpacing;
        set => m_lineSpacing = value;
    }

    /// <summary>The string as shown: without its style tags.</summary>
    public string DisplayText
    {
        get
        {
            Parse();
            return m_displayText;
        }
    }

    /// <summary>Runs covering <see cref="DisplayText"/> in order, each with its full style (at least one run unless empty).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return m_runs;
        }
    }

    /// <summary>
    /// Splits the string into styled runs, again only after the string or the style changed. A string
    /// without a tag costs no allocation: it is shown as it is.
    /// </summary>
    private void Parse()
    {
        if (ReferenceEquals(m_parsedValue, m_value) && m_parsedRich == m_richText && m_parsedStyle == m_fontStyle)
        {
            return;
        }

        m_parsedValue = m_value;
        m_parsedRich = m_richText;
        m_parsedStyle = m_fontStyle;
        m_runs.Clear();
        var source = m_value;
        if (!m_richText || source.IndexOf('<') < 0)
        {
            m_displayText = source;
            if (source.Length > 0)
            {
                m_runs.Add(new TextRun(0, source.Length, m_fontStyle));
            }

            return;
        }

        var shown = new System.Text.StringBuilder(source.Length);
        var italicDepth = 0;
        var boldDepth = 0;
        var runStart = 0;
        var style = m_fontStyle;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<' && TryTag(source, i, out var length, out var italic, out var closing))
            {
                if (italic)
                {
                    italicDepth = Math.Max(0, italicDepth + (closing ? -1 : 1));
                }
                else
                {
                    boldDepth = Math.Max(0, boldDepth + (closing ? -1 : 1));
                }

                var next = m_fontStyle | (italicDepth > 0 ? FontStyle.Italic : 0) | (boldDepth > 0 ? FontStyle.Bold : 0);
                if (next != style)
                {
                    AddRun(runStart, shown.Length - runStart, style);
                    runStart = shown.Length;
                    style = next;
                }

                i += length;
                continue;
            }

            shown.Append(source[i]);
            i++;
        }

        AddRun(runStart, shown.Length - runStart, style);
        m_displayText = shown.ToString();
    }

    private void AddRun(int start, int length, FontStyle style)
    {
        if (length <= 0)
        {
            return;
        }

        // An empty tag pair leaves two neighbours of one style; they are one run.
        var last = m_runs.Count - 1;
        if (last >= 0 && m_runs[last].Style == style && m_runs[last].Start + m_runs[last].Length == start)
        {
            m_runs[last] = m_runs[last] with { Length = m_runs[last].Length + length };
            return;
        }

        m_runs.Add(new TextRun(start, length, style));
    }

    private static bool TryTag(string s, int at, out int length, out bool italic, out bool closing)
    {
        closing = at + 1 < s.Length && s[at + 1] == '/';
        var letter = at + (closing ? 2 : 1);
        length = letter - at + 2;
        italic = false;
        if (letter + 1 >= s.Length || s[letter + 1] != '>')
        {
            return false;
        }

        var c = char.ToLowerInvariant(s[letter]);
        italic = c == 'i';
        return italic || c == 'b';
    }
}
