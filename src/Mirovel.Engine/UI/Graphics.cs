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
/// <see cref="DisplayCharacters"/> (the text without its tags) run by run from <see cref="Runs"/>, each run in
/// the text's <see cref="FontStyle"/> combined with the run's tags. Other text between angle brackets is shown
/// as written.
/// <para>Numbers that change often are shown with <see cref="SetCharacters"/>: the characters are copied into a
/// buffer the text keeps and reuses, so showing a new value makes no string. <see cref="Value"/> still reads
/// the text as a string (made when it is read).</para>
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
    [SceneField] private Color m_shadow = Color.Clear;
    [SceneField] private bool m_shrinkToFit;

    // Characters given by SetCharacters; while m_fromChars holds, they are the text and m_value is made from
    // them only when read. Scene data too, so a copy of the node shows the same (arrays are copied, not shared).
    [SceneField] private char[] m_chars = [];
    [SceneField] private int m_charCount;
    [SceneField] private bool m_fromChars;
    [SceneField] private bool m_valueStale;

    private readonly List<TextRun> m_runs = new();
    private int m_version;
    private int m_parsedVersion = -1;
    private string? m_parsedValue;
    private bool m_parsedRich;
    private FontStyle m_parsedStyle;

    // The shown text: a slice of the source when it has no tags, else the tag-free copy in m_shownChars.
    private bool m_shownIsSource = true;
    private char[] m_shownChars = [];
    private int m_shownCount;
    private string? m_shownString;

    /// <summary>The text, markup included.</summary>
    public string Value
    {
        get
        {
            if (m_valueStale)
            {
                m_value = new string(m_chars, 0, m_charCount);
                m_valueStale = false;
            }

            return m_value;
        }
        set
        {
            m_value = value ?? "";
            m_fromChars = false;
            m_valueStale = false;
            m_version++;
        }
    }

    /// <summary>The text, markup included, without making a string.</summary>
    public ReadOnlySpan<char> Characters => m_fromChars ? m_chars.AsSpan(0, m_charCount) : m_value.AsSpan();

    /// <summary>
    /// Shows these characters: they are copied into the text's own buffer, which grows only when a longer text
    /// comes and is reused otherwise, so a display that writes a number many times a second allocates nothing.
    /// Showing the characters already shown changes nothing.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(Characters))
        {
            return;
        }

        if (m_chars.Length < characters.Length)
        {
            m_chars = new char[Math.Max(characters.Length, Math.Max(16, m_chars.Length * 2))];
        }

        characters.CopyTo(m_chars);
        m_charCount = characters.Length;
        m_fromChars = true;
        m_valueStale = true;
        m_version++;
    }

    /// <summary>
    /// Makes room for texts of up to this many characters ahead, at scene build, so that the first long one
    /// shown during play makes no garbage. What is shown does not change.
    /// </summary>
    public void ReserveCharacters(int count)
    {
        if (m_chars.Length < count)
        {
            var room = new char[count];
            m_chars.AsSpan(0, m_charCount).CopyTo(room);
            m_chars = room;
        }

        // And for the shown copy of a text with tags, and its runs.
        if (m_shownChars.Length < count)
        {
            var shown = new char[count];
            m_shownChars.AsSpan(0, m_shownCount).CopyTo(shown);
            m_shownChars = shown;
            m_shownString = null;
        }

        m_runs.EnsureCapacity(8);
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

    /// <summary>
    /// A line wider than the rectangle is drawn smaller, just enough to fit it (texts the player types, such as
    /// names, whose length the layout cannot know). Off: it runs on past the edge.
    /// </summary>
    public bool ShrinkToFit
    {
        get => m_shrinkToFit;
        set => m_shrinkToFit = value;
    }

    /// <summary>
    /// A drop shadow drawn under the glyphs (transparent: none), so a big text stays readable over a bright
    /// scene; its alpha follows the text's, so it fades with it.
    /// </summary>
    public Color Shadow
    {
        get => m_shadow;
        set => m_shadow = value;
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

    /// <summary>The text as shown, without its style tags, as a string (made when a buffer's text is read).</summary>
    public string DisplayText
    {
        get
        {
            Parse();
            if (m_shownIsSource)
            {
                return Value;
            }

            return m_shownString ??= new string(m_shownChars, 0, m_shownCount);
        }
    }

    /// <summary>The text as shown, without its style tags; what the host draws, without making a string.</summary>
    public ReadOnlySpan<char> DisplayCharacters
    {
        get
        {
            Parse();
            return m_shownIsSource ? Characters : m_shownChars.AsSpan(0, m_shownCount);
        }
    }

    /// <summary>Runs covering <see cref="DisplayCharacters"/> in order, each with its full style (at least one run unless empty).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            return m_runs;
        }
    }

    /// <summary>
    /// Splits the text into styled runs, again only after the text or the style changed. A text without a tag
    /// costs no allocation: it is shown as it is.
    /// </summary>
    private void Parse()
    {
        if (m_parsedVersion == m_version && m_parsedRich == m_richText && m_parsedStyle == m_fontStyle &&
            (m_fromChars || ReferenceEquals(m_parsedValue, m_value)))
        {
            return;
        }

        m_parsedVersion = m_version;
        m_parsedValue = m_fromChars ? null : m_value;
        m_parsedRich = m_richText;
        m_parsedStyle = m_fontStyle;
        m_runs.Clear();
        var source = Characters;
        if (!m_richText || source.IndexOf('<') < 0)
        {
            m_shownIsSource = true;
            if (source.Length > 0)
            {
                m_runs.Add(new TextRun(0, source.Length, m_fontStyle));
            }

            return;
        }

        m_shownIsSource = false;
        m_shownString = null;
        if (m_shownChars.Length < source.Length)
        {
            m_shownChars = new char[Math.Max(source.Length, 16)];
        }

        var shown = 0;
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
                    AddRun(runStart, shown - runStart, style);
                    runStart = shown;
                    style = next;
                }

                i += length;
                continue;
            }

            m_shownChars[shown++] = source[i];
            i++;
        }

        AddRun(runStart, shown - runStart, style);
        m_shownCount = shown;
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

    private static bool TryTag(ReadOnlySpan<char> s, int at, out int length, out bool italic, out bool closing)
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
