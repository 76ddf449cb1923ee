using System.Numerics;
using Mirovel.Desktop.Rendering;
using Mirovel.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Mirovel.Desktop.Ui;

/// <summary>
/// Draws the UI model's draw list over the 3D view: images (sprite regions, or plain rectangles) and texts
/// laid out in their rectangles with the shipped fonts, <c>&lt;i&gt;</c> in the oblique font and
/// <c>&lt;b&gt;</c> in the bold one. Everything is already in window pixels and in order.
/// </summary>
internal sealed unsafe class UiRenderer : IGlyphMetrics, IDisposable
{
    private readonly List<UiDrawItem> m_items = new();
    private readonly TextLayout m_layout = new();
    private readonly GpuCache m_gpu;
    private readonly FontSet m_fonts;
    private int m_sizeIndex;
    private float m_pixels;

    public UiRenderer(GpuCache gpu, FontSet fonts)
    {
        m_gpu = gpu;
        m_fonts = fonts;
    }

    public void Draw(Runtime runtime)
    {
        runtime.Ui.CollectDrawList(m_items);
        DrawItems(runtime);
        // The widget the keyboard or gamepad has highlighted is framed over everything else.
        if (runtime.Ui.Navigation.Current is { IsDestroyed: false } widget && widget.Node.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.GetScreenRect();
            var thickness = Math.Max(2f, r.Height * 0.06f);
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X - thickness, r.Y - thickness, r.Width + 2 * thickness, r.Height + 2 * thickness), thickness, new RlColor(255, 236, 120, 255));
        }
    }

    private void DrawItems(Runtime runtime)
    {
        if (m_items.Count == 0)
        {
            return;
        }

        // First note every character on screen, so that one rebuild of the Chinese atlas covers them all.
        foreach (var item in m_items)
        {
            if (item.Kind == UiDrawKind.Text && item.Text is { } text)
            {
                m_fonts.Note(text.DisplayCharacters, FontSet.SizeIndex(item.FontSize), text.FontStyle);
            }
        }

        m_fonts.Flush();
        var frame = runtime.Time.FrameCount;
        foreach (var item in m_items)
        {
            if (item.Kind == UiDrawKind.Image)
            {
                DrawImage(item, frame);
            }
            else if (item.Text is { } text)
            {
                DrawText(item, text);
            }
        }
    }

    private void DrawImage(in UiDrawItem item, long frame)
    {
        var r = item.Rect;
        var color = SceneRenderer.ToRl(item.Color);
        if (item.Texture == null)
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
            return;
        }

        var texture = m_gpu.GetTexture(item.Texture, frame);
        var s = item.Source;
        var q = item.Graphic.Node.LocalRotation;
        if (q.Z == 0f)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
            return;
        }

        // An image turned about the screen's axis turns about its centre.
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height), half, -degrees, color);
    }

    private void DrawText(in UiDrawItem item, Text text)
    {
        m_fonts.CheckFamily(text.Font);
        m_pixels = item.FontSize;
        m_sizeIndex = FontSet.SizeIndex(m_pixels);
        var rect = item.Rect;
        m_layout.Build(text.DisplayCharacters, text.Runs, rect.Width, text.Wrap, this);
        if (text.ShrinkToFit && rect.Width > 0f && Widest() is var widest && widest > rect.Width)
        {
            m_pixels *= rect.Width / widest;
            m_sizeIndex = FontSet.SizeIndex(m_pixels);
            m_layout.Build(text.DisplayCharacters, text.Runs, rect.Width, text.Wrap, this);
        }

        var lineHeight = m_pixels * text.LineSpacing;
        var blockHeight = lineHeight * (m_layout.LineCount - 1) + m_pixels;
        var anchor = (int)text.Alignment;
        var column = anchor % 3; // left, centre, right
        var row = anchor / 3; // upper, middle, lower
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };

        var shadow = text.Shadow;
        if (shadow.A > 0f)
        {
            // Under the glyphs, offset down-right by a twentieth of the size, at least one pixel.
            var offset = MathF.Max(1f, MathF.Round(m_pixels * 0.05f));
            DrawLines(top, lineHeight, column, rect, offset, SceneRenderer.ToRl(shadow.WithAlpha(shadow.A * item.Color.A)));
        }

        DrawLines(top, lineHeight, column, rect, 0f, SceneRenderer.ToRl(item.Color));
    }

    private float Widest()
    {
        var widest = 0f;
        foreach (var line in m_layout.Lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        return widest;
    }

    private void DrawLines(float top, float lineHeight, int column, UiRect rect, float offset, RlColor color)
    {
        var glyphs = m_layout.Glyphs;
        var lines = m_layout.Lines;
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.X + rect.Width - line.Width,
            };

            var y = MathF.Round(top + l * lineHeight) + offset;
            for (var g = line.Start; g < line.End; g++)
            {
                var glyph = glyphs[g];
                if (glyph.Codepoint != ' ')
                {
                    DrawGlyph(glyph.Codepoint, glyph.Style, MathF.Round(left + glyph.X) + offset, y, color);
                }
            }
        }
    }

    private void DrawGlyph(int codepoint, FontStyle style, float x, float y, RlColor color)
    {
        var atlas = m_fonts.For(codepoint, style, m_sizeIndex);
        var index = atlas?.GlyphIndex(codepoint) ?? -1;
        if (index < 0)
        {
            if (m_fonts.Lacks(codepoint))
            {
                var box = new Rectangle(x + m_pixels * 0.12f, y + m_pixels * 0.2f, m_pixels * 0.66f, m_pixels * 0.72f);
                Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, m_pixels / 16f), color);
            }

            return;
        }

        var font = atlas!.Font;
        var scale = m_pixels / font.BaseSize;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var pad = font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var target = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
        Raylib.DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, color);
    }

    /// <summary>Advance of a character at the size being laid out; a character still missing from its atlas takes an em.</summary>
    public float Advance(int codepoint, FontStyle style)
    {
        var atlas = m_fonts.For(codepoint, style, m_sizeIndex);
        var index = atlas?.GlyphIndex(codepoint) ?? -1;
        if (index < 0)
        {
            return codepoint == ' ' ? m_pixels * 0.3f : m_pixels;
        }

        var font = atlas!.Font;
        var glyph = font.Glyphs[index];
        var advance = GlyphAdvance(codepoint, glyph.AdvanceX, font.Recs[index].Width);
        if (advance < 0f)
        {
            return Advance(' ', style) * -advance;
        }

        return advance * m_pixels / font.BaseSize;
    }

    /// <summary>
    /// A glyph's advance in its atlas's pixels, from what raylib loaded; a negative value is that many spaces.
    /// raylib leaves blank glyphs other than the space without an advance, so French digit groups (a narrow
    /// no-break space) ran together, "22194" for 22 194.
    /// </summary>
    internal static float GlyphAdvance(int codepoint, int advanceX, float width)
    {
        var advance = advanceX != 0 ? advanceX : width;
        if (advance <= 0f && codepoint is 0xA0 or 0x202F)
        {
            return codepoint == 0xA0 ? -1f : -0.6f;
        }

        return advance;
    }

    public void Dispose() => m_fonts.Dispose();
}
