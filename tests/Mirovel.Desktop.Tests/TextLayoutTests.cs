/*
 * Checks where TextLayout breaks lines, how wide it reports them and which style each glyph keeps.
 * A fake font with fixed widths replaces real glyph metrics, so each expected break can be worked
 * out by counting characters.
 */
using Mirovel.Desktop.Ui;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 pixels wide, a Chinese one 20: easy to count in the cases below.</summary>
    private sealed class FixedWidth : IGlyphMetrics
    {
        /// <summary>
        /// The style is ignored, so bold or italic text can't shift a break.
        /// </summary>
        public float Advance(int codepoint, FontStyle style) => codepoint >= 0x2E80 ? 20f : 10f;
    }

    private static string[] Lay(string text, float width, bool wrap = true)
    {
        // Lays the text out as a single run and turns each line's glyphs back into a string. A
        // space at a break stays in the glyphs of the line before it, which is why some expected
        // lines end in one.
        var layout = new TextLayout();
        layout.Build(text, [new TextRun(0, text.Length, FontStyle.Normal)], width, wrap, new FixedWidth());
        var lines = new string[layout.LineCount];
        for (var l = 0; l < layout.LineCount; l++)
        {
            var line = layout.Lines[l];
            var chars = new System.Text.StringBuilder();
            for (var g = line.Start; g < line.End; g++)
            {
                chars.Append(char.ConvertFromUtf32(layout.Glyphs[g].Codepoint));
            }

            lines[l] = chars.ToString();
        }

        return lines;
    }

    /// <summary>
    /// The space at a break doesn't count towards the width: "one two " fits in 75 because its
    /// visible part is 70 wide. "Score 按下" is 60 + 40 = 100 wide and fits in 110, while a third
    /// Chinese character would make 120. A word too long for the line is cut, here after four
    /// letters in 45.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two ", "three" })]
    [InlineData("one two three", 50f, new[] { "one ", "two ", "three" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("abcdefghij", 45f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("按下次数很多", 70f, new[] { "按下次", "数很多" })]
    [InlineData("Score 按下次数", 110f, new[] { "Score 按下", "次数" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_line_feeds_spaces_and_between_chinese_characters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lay(text, width));
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_width()
    {
        Assert.Equal(["one two three"], Lay("one two three", 20f, wrap: false));
    }

    [Fact]
    public void A_line_is_as_wide_as_its_glyphs_without_the_space_it_broke_at()
    {
        var layout = new TextLayout();
        // "ab " is 30 wide and "ab c" would be 40, over the limit of 35, so the line breaks after
        // the space. The italic run begins at that space.
        const string text = "ab cd";
        layout.Build(text, [new TextRun(0, 2, FontStyle.Normal), new TextRun(2, 3, FontStyle.Italic)], 35f, true, new FixedWidth());

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(20f, layout.Lines[0].Width);
        Assert.Equal(20f, layout.Lines[1].Width);
        // Positions start again from 0 on each line.
        Assert.Equal(0f, layout.Glyphs[layout.Lines[1].Start].X);
        Assert.Equal(FontStyle.Italic, layout.Glyphs[layout.Lines[1].Start].Style);
        Assert.Equal(FontStyle.Normal, layout.Glyphs[0].Style);
    }
}
