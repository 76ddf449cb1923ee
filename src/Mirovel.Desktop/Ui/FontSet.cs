using Mirovel.Engine;
using Mirovel.Game;
using Raylib_cs;

namespace Mirovel.Desktop.Ui;

/// <summary>
/// The shipped fonts as raylib glyph atlases. The shipped files are subsets holding only what the game's texts
/// need (made by tools/fonts/make-subsets.py), and an atlas holds only the characters of the chosen language
/// (<see cref="Localization.GetAllCharacters"/>) that its file has. Characters of Latin scripts and common
/// punctuation come from the Latin fonts (regular, bold, oblique); every other one from the Chinese font, whose
/// atlas starts with the language's characters and is rebuilt when a new one turns up. Each atlas exists at a
/// few pixel sizes, made on first use, so text is drawn near its own size.
/// </summary>
internal sealed unsafe class FontSet : IFontRasterizer, IDisposable
{
    public const string DefaultFamily = "DejaVuSans";

    /// <summary>Atlas sizes in pixels; a text uses the smallest one at least as big as it (else the biggest).</summary>
    internal static readonly int[] Sizes = [24, 48, 96];

    private static readonly int[] s_latinCodepoints = LatinCodepoints();

    private readonly string m_folder;
    private readonly Log m_log;
    private readonly Atlas?[,] m_latin = new Atlas?[3, 3];
    private readonly Atlas?[] m_cjk = new Atlas?[3];
    private readonly SortedSet<int> m_cjkWanted = new();
    private readonly HashSet<string> m_unknownFamilies = new();
    private byte[]? m_cjkFile;
    private HashSet<int>? m_cjkCovered;
    private HashSet<int>? m_latinCovered;
    private int[]? m_needed;
    private bool m_cjkDirty;
    private int m_cjkSizes;
    private bool m_failed;

    /// <summary>One loaded atlas and a fast lookup from codepoint to glyph.</summary>
    internal sealed class Atlas(Font font)
    {
        public readonly Font Font = font;
        private readonly Dictionary<int, int> m_index = BuildIndex(font);

        public int GlyphIndex(int codepoint) => m_index.TryGetValue(codepoint, out var i) ? i : -1;

        private static Dictionary<int, int> BuildIndex(Font font)
        {
            var index = new Dictionary<int, int>(font.GlyphCount);
            for (var i = 0; i < font.GlyphCount; i++)
            {
                index.TryAdd(font.Glyphs[i].Value, i);
            }

            return index;
        }
    }

    public FontSet(string folder, Log log)
    {
        m_folder = folder;
        m_log = log;
    }

    /// <summary>Characters drawn from the Latin fonts; the rest go to the Chinese font.</summary>
    public static bool IsLatin(int codepoint) => Array.BinarySearch(s_latinCodepoints, codepoint) >= 0;

    public static int SizeIndex(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels * 0.9f)
            {
                return i;
            }
        }

        return Sizes.Length - 1;
    }

    /// <summary>
    /// The atlas for a character in a style at a size, or null when none is loaded yet. A Chinese character
    /// not yet in its atlas is noted, and is there after the next <see cref="Flush"/>.
    /// </summary>
    public Atlas? For(int codepoint, FontStyle style, int sizeIndex)
    {
        if (IsLatin(codepoint))
        {
            var s = (style & FontStyle.Bold) != 0 ? 1 : (style & FontStyle.Italic) != 0 ? 2 : 0;
            return m_latin[s, sizeIndex] ??= LoadLatin(s, sizeIndex);
        }

        if (m_cjkWanted.Count == 0)
        {
            // The first Chinese character asked for brings all of the language's, so the atlas is built once.
            foreach (var cp in Needed)
            {
                if (!IsLatin(cp))
                {
                    m_cjkWanted.Add(cp);
                }
            }

            m_cjkDirty = true;
        }

        if (m_cjkWanted.Add(codepoint))
        {
            m_cjkDirty = true;
        }

        if ((m_cjkSizes & (1 << sizeIndex)) == 0)
        {
            m_cjkSizes |= 1 << sizeIndex;
            m_cjkDirty = true;
        }

        return m_cjk[sizeIndex];
    }

    /// <summary>Notes the family a text asks for; only the shipped family exists, others fall back to it once noted.</summary>
    public void CheckFamily(string family)
    {
        if (family.Length > 0 && family != DefaultFamily && m_unknownFamilies.Add(family))
        {
            m_log.Warning($"Font '{family}' is not shipped; texts use {DefaultFamily}.");
        }
    }

    /// <summary>Notes every character of a text, so that the next <see cref="Flush"/> puts the missing ones in the atlases.</summary>
    public void Note(ReadOnlySpan<char> characters, int sizeIndex, FontStyle style)
    {
        for (var i = 0; i < characters.Length; i++)
        {
            var cp = CodepointAt(characters, ref i);
            if (cp >= 32 && !IsLatin(cp))
            {
                For(cp, style, sizeIndex);
            }
        }
    }

    public void RequestCharacters(string font, ReadOnlySpan<char> characters, int size, FontStyle style)
    {
        CheckFamily(font);
        var sizeIndex = SizeIndex(size);
        for (var i = 0; i < characters.Length; i++)
        {
            var cp = CodepointAt(characters, ref i);
            if (cp >= 32)
            {
                For(cp, style, sizeIndex);
            }
        }

        Flush();
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    /// <summary>Rebuilds the Chinese atlases when characters or sizes were added; call once a frame before drawing.</summary>
    public void Flush()
    {
        if (!m_cjkDirty)
        {
            return;
        }

        m_cjkDirty = false;
        m_cjkFile ??= ReadFile("DroidSansFallbackFull.ttf");
        if (m_cjkFile == null)
        {
            return;
        }

        m_cjkCovered ??= TrueTypeCmap.Codepoints(m_cjkFile);
        var codepoints = m_cjkWanted.Where(m_cjkCovered.Contains).ToArray();
        for (var i = 0; i < Sizes.Length; i++)
        {
            if ((m_cjkSizes & (1 << i)) == 0)
            {
                continue;
            }

            if (m_cjk[i] is { } old)
            {
                Raylib.UnloadFont(old.Font);
            }

            m_cjk[i] = Load(m_cjkFile, Sizes[i], codepoints);
        }

        CjkRebuilds++;
    }

    /// <summary>How often the Chinese atlases were rebuilt.</summary>
    public int CjkRebuilds { get; private set; }

    /// <summary>Characters the Chinese atlases hold (or will hold after the next flush).</summary>
    public int CjkCharacterCount => m_cjkWanted.Count;

    private Atlas? LoadLatin(int style, int sizeIndex)
    {
        var file = ReadFile(style switch
        {
            1 => "DejaVuSans-Bold.ttf",
            2 => "DejaVuSans-Oblique.ttf",
            _ => "DejaVuSans.ttf",
        });
        if (file == null)
        {
            return null;
        }

        var covered = TrueTypeCmap.Codepoints(file);
        if (style == 0)
        {
            m_latinCovered = covered;
        }

        // Every Latin character the file has, not only the texts': a player's name may hold any of them.
        var codepoints = s_latinCodepoints.Where(covered.Contains).ToArray();
        return Load(file, Sizes[sizeIndex], codepoints);
    }

    /// <summary>
    /// No shipped font has this character (known once its font was read): the text shows an empty box in its
    /// place, so a name typed in another script still shows how many characters it has and where.
    /// </summary>
    public bool Lacks(int codepoint) => IsLatin(codepoint)
        ? m_latinCovered != null && !m_latinCovered.Contains(codepoint)
        : m_cjkCovered != null && !m_cjkCovered.Contains(codepoint);

    /// <summary>
    /// The characters the texts, numbers and glyph cache of every language draw: the settings screen switches
    /// the language while the game runs, so the Latin atlases hold the French accents from the start.
    /// </summary>
    private int[] Needed => m_needed ??= Enum.GetValues<Localization.Language>().SelectMany(Localization.GetAllCharacters).Distinct().Order().ToArray();

    /// <summary>Characters the Latin atlases hold at a size index, once loaded (for tests).</summary>
    public int LatinCharacterCount(int sizeIndex) => m_latin[0, sizeIndex]?.Font.GlyphCount ?? 0;

    private static Atlas Load(byte[] file, int size, int[] codepoints)
    {
        // raylib warns about every glyph taller than the size (capitals with accents): expected, so not shown.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Atlas(font);
    }

    private byte[]? ReadFile(string name)
    {
        var path = Path.Combine(m_folder, name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_failed)
            {
                m_failed = true;
                m_log.Error($"Font {path} cannot be read ({e.Message}); texts that need it are not drawn.");
            }

            return null;
        }
    }

    private static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        // Punctuation that French and English texts use: dashes, quotes, ellipsis, bullet, per mille,
        // narrow no-break space, euro and trade mark.
        for (var c = 0x2010; c <= 0x2027; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x202F, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2122]);
        list.Sort();
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var atlas in m_latin)
        {
            if (atlas != null)
            {
                Raylib.UnloadFont(atlas.Font);
            }
        }

        foreach (var atlas in m_cjk)
        {
            if (atlas != null)
            {
                Raylib.UnloadFont(atlas.Font);
            }
        }
    }
}
