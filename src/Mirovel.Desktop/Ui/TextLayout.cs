using Mirovel.Engine;

namespace Mirovel.Desktop.Ui;

/// <summary>How wide a character is, in pixels, at the size being laid out.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, FontStyle style);
}

/// <summary>
/// Breaks a text into lines: at line feeds, and, when wrapping, at the last space that fits or before a Chinese
/// character (which needs no space to break); a word longer than the width is cut where it overflows. Reuses
/// its buffers, so laying out the same texts each frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public struct Glyph
    {
        public int Codepoint;
        public FontStyle Style;
        public float X;
        public float Advance;
    }

    public struct Line
    {
        public int Start;
        public int End;
        public float Width;
    }

    private Glyph[] m_glyphs = new Glyph[64];
    private Line[] m_lines = new Line[8];

    public ReadOnlySpan<Glyph> Glyphs => m_glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<Line> Lines => m_lines.AsSpan(0, LineCount);

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    public void Build(ReadOnlySpan<char> text, IReadOnlyList<TextRun> runs, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        GlyphCount = 0;
        LineCount = 0;
        var lineStart = 0;
        var lineWidth = 0f;
        var breakAt = -1; // first glyph of the next line if we break at the last opportunity
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var end = Math.Min(run.Start + run.Length, text.Length);
            for (var i = run.Start; i < end; i++)
            {
                var cp = FontSet.CodepointAt(text, ref i);
                if (cp == '\n')
                {
                    EndLine(lineStart, GlyphCount);
                    lineStart = GlyphCount;
                    lineWidth = 0f;
                    breakAt = -1;
                    continue;
                }

                if (cp < 32)
                {
                    continue;
                }

                var advance = metrics.Advance(cp, run.Style);
                var cjk = !FontSet.IsLatin(cp) && cp >= 0x2E80;
                if (wrap && GlyphCount > lineStart && cp != ' ' && lineWidth + advance > maxWidth)
                {
                    var next = cjk ? GlyphCount : breakAt > lineStart ? breakAt : GlyphCount;
                    EndLine(lineStart, next);
                    lineStart = next;
                    lineWidth = 0f;
                    for (var g = next; g < GlyphCount; g++)
                    {
                        lineWidth += m_glyphs[g].Advance;
                    }

                    breakAt = -1;
                }

                if (cjk && GlyphCount > lineStart)
                {
                    breakAt = GlyphCount;
                }

                Add(cp, run.Style, advance);
                lineWidth += advance;
                if (cp == ' ' || cjk)
                {
                    breakAt = GlyphCount;
                }
            }
        }

        if (GlyphCount > lineStart || LineCount == 0)
        {
            EndLine(lineStart, GlyphCount);
        }
    }

    private void Add(int codepoint, FontStyle style, float advance)
    {
        if (GlyphCount == m_glyphs.Length)
        {
            Array.Resize(ref m_glyphs, m_glyphs.Length * 2);
        }

        m_glyphs[GlyphCount++] = new Glyph { Codepoint = codepoint, Style = style, Advance = advance };
    }

    /// <summary>Closes a line of glyphs [start, end): places them from x = 0; trailing spaces do not count in its width (a wrap leaves the space at the end of the line it ends).</summary>
    private void EndLine(int start, int end)
    {
        var x = 0f;
        var width = 0f;
        for (var g = start; g < end; g++)
        {
            m_glyphs[g].X = x;
            x += m_glyphs[g].Advance;
            if (m_glyphs[g].Codepoint != ' ')
            {
                width = x;
            }
        }

        if (LineCount == m_lines.Length)
        {
            Array.Resize(ref m_lines, m_lines.Length * 2);
        }

        m_lines[LineCount++] = new Line { Start = start, End = end, Width = width };
    }
}
