/*
 * Turns glyphs written as readable text patterns into row bit masks once, when the type is
 * initialised, and paints strings from those masks onto a canvas. Lookups fold the character to
 * upper case, so lower-case text uses the capital shapes. Drawing moves a pen by a fixed advance
 * per character, and the measuring method follows the same arithmetic, so a caller can size or
 * centre a text before painting it. All sizes are font pixels multiplied by an integer scale.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// A 5 × 7 bitmap font of capital letters, digits and a little punctuation, for names and words painted into
/// textures (bus sides, shop signs). Unknown characters draw as blanks.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Must match the patterns in the source table, because the compile step reads exactly this
    /// many columns and rows; a shorter row would throw during type initialisation.
    /// </summary>
    public const int GlyphWidth = 5;
    /// <summary>
    /// Row 0 is the top of the glyph.
    /// </summary>
    public const int GlyphHeight = 7;

    /// <summary>Advance from one character to the next, in font pixels.</summary>
    public const int Advance = 6;

    // Each glyph: seven rows of five columns, '#' inked.
    private static readonly Dictionary<char, string> s_source = new()
    {
        ['A'] = ".###. #...# #...# ##### #...# #...# #...#",
        ['B'] = "####. #...# #...# ####. #...# #...# ####.",
        ['C'] = ".###. #...# #.... #.... #.... #...# .###.",
        ['D'] = "####. #...# #...# #...# #...# #...# ####.",
        ['E'] = "##### #.... #.... ####. #.... #.... #####",
        ['F'] = "##### #.... #.... ####. #.... #.... #....",
        ['G'] = ".###. #...# #.... #.### #...# #...# .####",
        ['H'] = "#...# #...# #...# ##### #...# #...# #...#",
        ['I'] = ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        ['J'] = "..### ...#. ...#. ...#. ...#. #..#. .##..",
        ['K'] = "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        ['L'] = "#.... #.... #.... #.... #.... #.... #####",
        ['M'] = "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        ['N'] = "#...# #...# ##..# #.#.# #..## #...# #...#",
        ['O'] = ".###. #...# #...# #...# #...# #...# .###.",
        ['P'] = "####. #...# #...# ####. #.... #.... #....",
        ['Q'] = ".###. #...# #...# #...# #.#.# #..#. .##.#",
        ['R'] = "####. #...# #...# ####. #.#.. #..#. #...#",
        ['S'] = ".#### #.... #.... .###. ....# ....# ####.",
        ['T'] = "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        ['U'] = "#...# #...# #...# #...# #...# #...# .###.",
        ['V'] = "#...# #...# #...# #...# #...# .#.#. ..#..",
        ['W'] = "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        ['X'] = "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        ['Y'] = "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        ['Z'] = "##### ....# ...#. ..#.. .#... #.... #####",
        ['0'] = ".###. #...# #..## #.#.# ##..# #...# .###.",
        ['1'] = "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        ['2'] = ".###. #...# ....# ...#. ..#.. .#... #####",
        ['3'] = "##### ...#. ..#.. ...#. ....# #...# .###.",
        ['4'] = "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        ['5'] = "##### #.... ####. ....# ....# #...# .###.",
        ['6'] = "..##. .#... #.... ####. #...# #...# .###.",
        ['7'] = "##### ....# ...#. ..#.. .#... .#... .#...",
        ['8'] = ".###. #...# #...# .###. #...# #...# .###.",
        ['9'] = ".###. #...# #...# .#### ....# ...#. .##..",
        ['-'] = "..... ..... ..... .###. ..... ..... .....",
        [' '] = "..... ..... ..... ..... ..... ..... .....",
        ['.'] = "..... ..... ..... ..... ..... ..... ..#..",
        ['!'] = "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        ['?'] = ".###. #...# ....# ...#. ..#.. ..... ..#..",
        ['+'] = "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        ['/'] = "....# ...#. ...#. ..#.. .#... .#... #....",
        ['\''] = "..#.. ..#.. ..... ..... ..... ..... .....",
    };

    // Rows as bit masks, bit 4 = leftmost column.
    private static readonly Dictionary<char, byte[]> s_glyphs = Compile();

    /// <summary>
    /// True for a space too, since it has an entry of its own with no inked pixels.
    /// </summary>
    public static bool HasGlyph(char c) => s_glyphs.ContainsKey(char.ToUpperInvariant(c));

    /// <summary>The rows of a glyph (bit 4 = leftmost column), or null for an unknown character.</summary>
    public static byte[]? Glyph(char c) => s_glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g : null;

    /// <summary>Width of a text in pixels at the given scale, without trailing spacing.</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : ((text.Length - 1) * Advance + GlyphWidth) * scale;

    /// <summary>
    /// The position is the top left corner of the first glyph. It is rounded once, before the loop,
    /// so the spacing between characters stays the same whole number of pixels throughout the text.
    /// </summary>
    public static void Draw(Canvas canvas, string text, float x, float y, int scale, Color c)
    {
        var ox = (int)MathF.Round(x);
        var oy = (int)MathF.Round(y);
        foreach (var ch in text)
        {
            // An unknown character skips the painting but still reaches the advance below, which
            // keeps the drawn width in step with a measurement based on the text's length.
            if (Glyph(ch) is { } rows)
            {
                for (var r = 0; r < GlyphHeight; r++)
                {
                    for (var col = 0; col < GlyphWidth; col++)
                    {
                        // Column 0 tests bit 4 (value 16) and column 4 tests bit 0 (value 1), the
                        // same mapping the compile step uses; change both together.
                        if ((rows[r] & (1 << (GlyphWidth - 1 - col))) != 0)
                        {
                            // Each inked font pixel becomes a square of scale by scale, whose
                            // right edge is the next column's left edge. At scale 3, column 2
                            // spans ox + 6 to ox + 9.
                            canvas.Rect(ox + col * scale, oy + r * scale, ox + (col + 1) * scale, oy + (r + 1) * scale, c);
                        }
                    }
                }
            }

            // At scale 2 the second character starts 12 pixels after the first, so "AB" measures
            // (6 + 5) * 2 = 22.
            ox += Advance * scale;
        }
    }

    /// <summary>
    /// Runs from a static field initialiser and reads the source table, so that table has to stay
    /// declared above the field that calls this; static initialisers run in textual order.
    /// </summary>
    private static Dictionary<char, byte[]> Compile()
    {
        var result = new Dictionary<char, byte[]>();
        foreach (var (ch, src) in s_source)
        {
            // Rows are separated by exactly one space. A doubled space would yield an empty row
            // and an index error below, and blank pixels are therefore written as dots.
            var rows = src.Split(' ');
            var bits = new byte[GlyphHeight];
            for (var r = 0; r < GlyphHeight; r++)
            {
                for (var col = 0; col < GlyphWidth; col++)
                {
                    if (rows[r][col] == '#')
                    {
                        // The top row of 'A', ".###.", sets bits 3, 2 and 1, giving 8 + 4 + 2 =
                        // 14.
                        bits[r] |= (byte)(1 << (GlyphWidth - 1 - col));
                    }
                }
            }

            result[ch] = bits;
        }

        return result;
    }
}
