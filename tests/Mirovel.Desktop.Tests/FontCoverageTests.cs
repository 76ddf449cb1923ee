/*
 * Checks the shipped fonts by reading each file's character map and comparing it with the
 * characters that the game's texts need. Paths are found from the repository root, so the tests
 * need a source checkout around their output folder. Uncovered does the comparison for the
 * language and single-character cases, while other tests compare the maps with the whole source
 * fonts and try the map reader itself. AdvancesOf goes further and measures glyph widths with
 * raylib's own loader and the renderer's advance rule.
 */
using Mirovel.Desktop.Ui;
using Mirovel.Game;
using static Mirovel.Game.Localization;

namespace Mirovel.Desktop.Tests;

/// <summary>The shipped fonts are small subsets, and every character the game's texts draw is in one of them.</summary>
public class FontCoverageTests
{
    private static readonly string[] s_latinFonts = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf"];
    private const string CjkFont = "DroidSansFallbackFull.ttf";

    private static string RepoFolder(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until a folder holds the solution file. At the
        // drive's root Parent is null, which ends the loop and fails the assertion below.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mirovel.sln")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    private static string Shipped(string font) => Path.Combine(RepoFolder("src", "Mirovel.Game", "content", "fonts"), font);

    private static HashSet<int> Cmap(string path) => TrueTypeCmap.Codepoints(File.ReadAllBytes(path));

    /// <summary>The characters no shipped font that would draw them has: Latin ones need all three styles.</summary>
    private static List<string> Uncovered(IEnumerable<int> codepoints)
    {
        // The maps are read from disk again on each call, and ToList keeps the lazy query from
        // reading them again for every character.
        var latin = s_latinFonts.Select(f => Cmap(Shipped(f))).ToList();
        var cjk = Cmap(Shipped(CjkFont));
        // A Latin character is reported if even one style lacks it, so one present in two of the
        // three still counts as missing. Any other is looked up in the Chinese font alone. A
        // missing 0xE9 is listed as U+00E9 with the character after it.
        return codepoints
            .Where(cp => FontSet.IsLatin(cp) ? latin.Any(font => !font.Contains(cp)) : !cjk.Contains(cp))
            .Select(cp => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'")
            .ToList();
    }

    public static TheoryData<Language> Languages => new(Language.English, Language.French, Language.Chinese);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_the_texts_numbers_and_glyph_cache_is_in_a_shipped_font(Language language)
    {
        var missing = Uncovered(GetAllCharacters(language));
        Assert.True(missing.Count == 0, "not in the shipped fonts (run tools/fonts/make-subsets.py): " + string.Join(", ", missing));
    }

    /// <summary>
    /// The false rows matter as much as the true ones: they prove that Uncovered can report a gap,
    /// without which the language test could pass on anything.
    /// </summary>
    [Theory]
    [InlineData('é', true)]
    [InlineData('Ô', true)]
    [InlineData('每', true)]
    [InlineData('！', true)]
    [InlineData('€', true)]
    [InlineData('ø', true)] // in no text, but a name may hold it
    [InlineData('鑫', true)]
    [InlineData('龘', false)] // beyond the common Chinese set
    [InlineData('⛵', false)]
    public void A_character_outside_the_subsets_is_reported(char c, bool covered) =>
        Assert.Equal(covered, Uncovered([c]).Count == 0);

    [Fact]
    public void The_shipped_fonts_are_subsets_with_their_licences_beside_them()
    {
        var whole = Cmap(RepoFolder("tools", "fonts", "source", CjkFont));
        var shipped = Cmap(Shipped(CjkFont));
        Assert.True(whole.Count > 20000, $"the whole Chinese font maps {whole.Count}");
        // The common Chinese set that names may use, and the texts' characters: a fraction of the whole font.
        Assert.InRange(shipped.Count, 6000, 9000);
        // The first argument is the superset: every character shipped must also be in the whole
        // font.
        Assert.Subset(whole, shipped);
        foreach (var font in s_latinFonts)
        {
            Assert.InRange(Cmap(Shipped(font)).Count, 95, 400);
        }

        foreach (var licence in new[] { "LICENSE-DejaVu.txt", "LICENSE-DroidSansFallback.txt", "LICENSE-Apache-2.0.txt" })
        {
            Assert.True(File.Exists(Shipped(licence)), licence);
        }
    }

    /// <summary>Advances as the renderer lays out the shipped Latin font, from the glyphs raylib itself loads (no window needed).</summary>
    private static unsafe float[] AdvancesOf(int[] codepoints)
    {
        var file = File.ReadAllBytes(Shipped("DejaVuSans.ttf"));
        // Both arrays stay pinned while the native loader reads them through raw pointers.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, 32, cps, codepoints.Length, Raylib_cs.FontType.Default);
            try
            {
                // Glyphs come back in the order of the codepoints, so callers must put the space
                // first: index 0 is taken as its measure.
                var space = UiRenderer.GlyphAdvance(' ', glyphs[0].AdvanceX, glyphs[0].Image.Width);
                return codepoints.Select((cp, i) =>
                {
                    var advance = UiRenderer.GlyphAdvance(cp, glyphs[i].AdvanceX, glyphs[i].Image.Width);
                    // A negative advance is a share of the space's width: -0.5 with a space of 10
                    // gives 5.
                    return advance < 0f ? space * -advance : advance;
                }).ToArray();
            }
            finally
            {
                // The glyphs are native memory that the collector does not free, so they are
                // released even when a measurement throws.
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    [Fact]
    public void French_digit_groups_and_no_break_spaces_keep_their_gap()
    {
        // 22 194 in French: the digits are grouped by a narrow no-break space.
        Assert.Contains('\u202F', 22194.ToString("N0", new System.Globalization.CultureInfo("fr-FR")));
        var advances = AdvancesOf([' ', '2', 0x202F, 0xA0]);
        // The narrow space must be at least 0.3 of a normal space, so that groups stay apart, and
        // no wider than a digit.
        Assert.InRange(advances[2], advances[0] * 0.3f, advances[1]);
        Assert.Equal(advances[0], advances[3]);
    }

    [Fact]
    public void The_cmap_reader_finds_what_the_whole_fonts_hold()
    {
        var latin = Cmap(RepoFolder("tools", "fonts", "source", "DejaVuSans.ttf"));
        Assert.Contains('é', latin);
        Assert.Contains(0x20AC, latin);
        Assert.DoesNotContain('每', latin);
        Assert.Contains('每', Cmap(RepoFolder("tools", "fonts", "source", CjkFont)));
        // Bytes that are no font give an empty set, not an exception.
        Assert.Empty(TrueTypeCmap.Codepoints("not a font at all"u8));
    }
}
