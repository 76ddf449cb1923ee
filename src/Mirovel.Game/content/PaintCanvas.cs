/*
 * Draws into a texture's RGBA byte array, which the painting methods share along with one clip
 * rectangle. Round shapes and thick lines go through a signed-distance loop, polygons and stars
 * through a scanline fill, and both hand each touched pixel and its coverage to Blend, which
 * applies the bounds, the clip and the alpha mixing. Opaque rectangles, Fill, Set and SetAlpha
 * write bytes directly instead. Later calls paint over earlier ones, so call order decides what
 * shows, and a clip stays in force until it is replaced or reset. The static helpers at the end
 * test polygons and sample textures without touching a canvas.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Paints into a <see cref="Texture"/>: rectangles, anti-aliased round shapes, polygons and bitmap text,
/// blended over what is there. Coordinates are pixels from the top-left; shapes take float coordinates so
/// that pictures can be drawn at any size.
/// </summary>
public sealed class PaintCanvas
{
    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, rows from the top, so pixel (x, y) starts at (y
    /// * Width + x) * 4. The array is fetched once in the constructor and must hold Width * Height
    /// * 4 bytes.
    /// </summary>
    private readonly byte[] m_px;

    public PaintCanvas(Texture texture)
    {
        Texture = texture;
        m_px = texture.Pixels;
        Width = texture.Width;
        Height = texture.Height;
    }

    public PaintCanvas(int width, int height, string name = "")
        : this(new Texture(width, height, name))
    {
    }

    /// <summary>
    /// Tests the clip rectangle alone. With the initial limits it lets coordinates past the right
    /// and bottom edges through, so callers must check the canvas bounds as well.
    /// </summary>
    private bool Clipped(int x, int y) => x < m_clipX0 || y < m_clipY0 || x >= m_clipX1 || y >= m_clipY1;

    public Texture Texture { get; }

    public int Width { get; }

    public int Height { get; }

    private int m_clipX0;
    private int m_clipY0;
    /// <summary>
    /// The open limits mean "no clip" before SetClip or ResetClip is first called; Rect still takes
    /// the smaller of these and the canvas size.
    /// </summary>
    private int m_clipX1 = int.MaxValue;
    private int m_clipY1 = int.MaxValue;

    /// <summary>Limits painting to a rectangle (x1, y1 excluded) until <see cref="ResetClip"/>.</summary>
    public void SetClip(int x0, int y0, int x1, int y1)
    {
        // Replaces the previous clip rather than intersecting with it, and trims the new one to
        // the canvas: on a 16-pixel-wide canvas, -5..20 becomes 0..16. If the result is empty, as
        // when x1 <= x0, clipped painting does nothing.
        m_clipX0 = Math.Max(0, x0);
        m_clipY0 = Math.Max(0, y0);
        m_clipX1 = Math.Min(Width, x1);
        m_clipY1 = Math.Min(Height, y1);
    }

    public void ResetClip()
    {
        m_clipX0 = 0;
        m_clipY0 = 0;
        m_clipX1 = Width;
        m_clipY1 = Height;
    }

    public void Fill(Color c)
    {
        // Red sits in the lowest byte, so a little-endian machine stores the number as R, G, B, A,
        // the layout the other methods index. Elsewhere the bytes are swapped first.
        var rgba = (uint)ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);
        if (!BitConverter.IsLittleEndian)
        {
            rgba = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgba);
        }

        // Overwrites the whole array, alpha included, with no blending and regardless of the clip.
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(m_px.AsSpan()).Fill(rgba);
    }

    public Color Get(int x, int y) => Texture.GetPixel(x, y);

    /// <summary>
    /// Sets the alpha of a rectangle, keeping its colours. Opaque materials read a texture's alpha as a glow
    /// mask (1 − alpha is how much it shines at night), so this marks lit windows.
    /// </summary>
    public void SetAlpha(int x0, int y0, int x1, int y1, float alpha)
    {
        var a = ToByte(alpha);
        // The loop limits trim the rectangle to the canvas, so out-of-range corners are harmless;
        // the clip rectangle is not consulted.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                m_px[(y * Width + x) * 4 + 3] = a;
            }
        }
    }

    /// <summary>Blends a colour over one pixel with an extra coverage factor (0..1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        // Casting to uint turns a negative coordinate into a huge number, so one comparison
        // rejects both ends of the range. Shape loops rely on this test for the clip, which they
        // do not apply themselves.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || Clipped(x, y))
        {
            return;
        }

        var a = c.A * coverage;
        if (a <= 0f)
        {
            return;
        }

        var i = (y * Width + x) * 4;
        // Nearly opaque paint replaces the pixel outright, skipping the reads and the division
        // below.
        if (a >= 0.999f)
        {
            m_px[i] = ToByte(c.R);
            m_px[i + 1] = ToByte(c.G);
            m_px[i + 2] = ToByte(c.B);
            m_px[i + 3] = 255;
            return;
        }

        var da = m_px[i + 3] / 255f;
        // Source-over blending with colours not premultiplied by alpha. Half-opaque white over
        // opaque black gives oa = 0.5 + 1 * 0.5 = 1 and a channel of 0.5, stored as 128.
        var oa = a + da * (1f - a);
        if (oa <= 0f)
        {
            return;
        }

        // Weight of the colour already there. Over a fully transparent pixel it is 0, and dividing
        // by oa returns the new colour unchanged, so hidden colour does not bleed into soft edges.
        var k = da * (1f - a);
        m_px[i] = ToByte((c.R * a + m_px[i] / 255f * k) / oa);
        m_px[i + 1] = ToByte((c.G * a + m_px[i + 1] / 255f * k) / oa);
        m_px[i + 2] = ToByte((c.B * a + m_px[i + 2] / 255f * k) / oa);
        m_px[i + 3] = ToByte(oa);
    }

    /// <summary>Writes a pixel as it is, alpha included.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height && !Clipped(x, y))
        {
            var i = (y * Width + x) * 4;
            m_px[i] = ToByte(c.R);
            m_px[i + 1] = ToByte(c.G);
            m_px[i + 2] = ToByte(c.B);
            m_px[i + 3] = ToByte(c.A);
        }
    }

    /// <summary>A filled rectangle over whole pixels from (x0, y0) up to but excluding (x1, y1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rect(float x0, float y0, float x1, float y1, Color c)
    {
        // Edges snap to whole pixels, so two rectangles sharing an edge coordinate meet without
        // gap or overlap. MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5
        // becomes 4. The clip and canvas limits are folded in here, which lets the opaque loop
        // write without checking each pixel.
        var ix0 = Math.Max(Math.Max(0, m_clipX0), (int)MathF.Round(x0));
        var iy0 = Math.Max(Math.Max(0, m_clipY0), (int)MathF.Round(y0));
        var ix1 = Math.Min(Math.Min(Width, m_clipX1), (int)MathF.Round(x1));
        var iy1 = Math.Min(Math.Min(Height, m_clipY1), (int)MathF.Round(y1));
        if (c.A >= 0.999f)
        {
            var r = ToByte(c.R);
            var g = ToByte(c.G);
            var b = ToByte(c.B);
            for (var y = iy0; y < iy1; y++)
            {
                var i = (y * Width + ix0) * 4;
                for (var x = ix0; x < ix1; x++, i += 4)
                {
                    m_px[i] = r;
                    m_px[i + 1] = g;
                    m_px[i + 2] = b;
                    m_px[i + 3] = 255;
                }
            }

            return;
        }

        for (var y = iy0; y < iy1; y++)
        {
            // Translucent paint has to be mixed with what each pixel already holds, so it goes
            // through Blend.
            for (var x = ix0; x < ix1; x++)
            {
                Blend(x, y, c);
            }
        }
    }

    /// <summary>A rectangle outline of the given width, drawn inside the rectangle.</summary>
    public void Frame(float x0, float y0, float x1, float y1, float width, Color c)
    {
        // The top and bottom bars take the full width and the sides fit between them, so corners
        // are painted once; painting them twice would show with a translucent colour. A 10 × 10
        // frame of width 2 has sides running from y = 2 to 8.
        Rect(x0, y0, x1, y0 + width, c);
        Rect(x0, y1 - width, x1, y1, c);
        Rect(x0, y0 + width, x0 + width, y1 - width, c);
        Rect(x1 - width, y0 + width, x1, y1 - width, c);
    }

    /// <summary>
    /// Selects the distance formula in FillShape and with it the meaning of the two vectors passed
    /// along, so each public shape method must pack them to match its case. Capsule is handled by
    /// the default branch.
    /// </summary>
    private enum ShapeKind
    {
        Circle,
        Ring,
        Ellipse,
        RoundRect,
        Capsule,
    }

    /// <summary>Paints a shape given by its signed distance (negative inside) with a one-pixel soft edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillShape(ShapeKind kind, Vector4 a, Vector4 b, float x0, float y0, float x1, float y1, Color c)
    {
        // The caller's box is widened by a pixel on each side to leave room for the soft edge,
        // then trimmed to the canvas. Blend applies the clip later.
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(Width, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(Height, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y < iy1; y++)
        {
            // Distances are measured from pixel centres, which lie half a pixel in from the
            // corner.
            var py = y + 0.5f;
            for (var x = ix0; x < ix1; x++)
            {
                var px = x + 0.5f;
                float d;
                switch (kind)
                {
                    case ShapeKind.Circle:
                        d = MathF.Sqrt((px - a.X) * (px - a.X) + (py - a.Y) * (py - a.Y)) - a.Z;
                        break;
                    case ShapeKind.Ring:
                        // Distance from the centre line of the band, less half the width, so the
                        // band straddles radius a.Z equally on both sides.
                        d = MathF.Abs(MathF.Sqrt((px - a.X) * (px - a.X) + (py - a.Y) * (py - a.Y)) - a.Z) - a.W * 0.5f;
                        break;
                    case ShapeKind.Ellipse:
                    {
                        var dx = (px - a.X) / a.Z;
                        var dy = (py - a.Y) / a.W;
                        // An approximation, exact when both radii are equal. With radii 10 and 5,
                        // a point 12 to the right of the centre gives (1.2 - 1) * 5 = 1 although
                        // it is 2 away, so the edge is softer at the ends of the long axis.
                        d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(a.Z, a.W);
                        break;
                    }

                    case ShapeKind.RoundRect:
                    {
                        // Measures to an inner box already shrunk by the radius, then subtracts
                        // the radius in b.X, which rounds the corners. A 20 × 10 rectangle with
                        // radius 3 has inner half-sizes 7 and 2.
                        var qx = MathF.Abs(px - a.X) - a.Z;
                        var qy = MathF.Abs(py - a.Y) - a.W;
                        var ox = MathF.Max(qx, 0);
                        var oy = MathF.Max(qy, 0);
                        d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - b.X;
                        break;
                    }

                    default:
                    {
                        var dx = a.Z - a.X;
                        var dy = a.W - a.Y;
                        // Finds the nearest point on the segment as a fraction t; clamping to 0..1
                        // is what makes the ends round. The tiny minimum divisor avoids 0/0 for a
                        // zero-length line, which then paints a dot.
                        var t = Math.Clamp(((px - a.X) * dx + (py - a.Y) * dy) / MathF.Max(dx * dx + dy * dy, 1e-6f), 0f, 1f);
                        var ex = a.X + dx * t - px;
                        var ey = a.Y + dy * t - py;
                        d = MathF.Sqrt(ex * ex + ey * ey) - b.X;
                        break;
                    }
                }

                // Turns distance into coverage across one pixel: 0.5 inside gives 1, exactly on
                // the edge gives 0.5, and 0.5 outside gives 0.
                var cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f)
                {
                    Blend(x, y, c, cover);
                }
            }
        }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        FillShape(ShapeKind.Circle, new(cx, cy, r, 0), default, cx - r, cy - r, cx + r, cy + r, c);

    public void Ring(float cx, float cy, float r, float width, Color c) =>
        FillShape(ShapeKind.Ring, new(cx, cy, r, width), default, cx - r - width, cy - r - width, cx + r + width, cy + r + width, c);

    public void Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        FillShape(ShapeKind.Ellipse, new(cx, cy, rx, ry), default, cx - rx, cy - ry, cx + rx, cy + ry, c);

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color c) =>
        FillShape(ShapeKind.RoundRect, new((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius), new(radius, 0, 0, 0), x0, y0, x1, y1, c);

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var r = width / 2;
        FillShape(ShapeKind.Capsule, new(x0, y0, x1, y1), new(r, 0, 0, 0), MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, c);
    }

    /// <summary>
    /// A filled polygon (any simple or self-crossing outline, even-odd). Scanline fill over 4 sub-rows a pixel,
    /// with exact horizontal coverage, so edges come out smooth at the cost of one pass over the edges a sub-row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Polygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3)
        {
            return;
        }

        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        var ix0 = Math.Max(0, (int)MathF.Floor(minX));
        var iy0 = Math.Max(0, (int)MathF.Floor(minY));
        var ix1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        var iy1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        // Nothing lies within the canvas horizontally. Returning here also keeps a negative length
        // from reaching the array allocation below.
        if (ix1 <= ix0)
        {
            return;
        }

        const int subRows = 4;
        // Holds covered width per pixel column, summed over the sub-rows of one pixel row and
        // cleared before the next.
        var cover = new float[ix1 - ix0 + 1];
        // One slot per edge is enough, since a sub-row crosses a straight edge at most once. Only
        // small outlines use the stack.
        Span<float> xs = pts.Length <= 64 ? stackalloc float[pts.Length] : new float[pts.Length];
        for (var y = iy0; y < iy1; y++)
        {
            Array.Clear(cover);
            var any = false;
            for (var k = 0; k < subRows; k++)
            {
                // Sub-rows run through the middle of each quarter: y + 0.125, 0.375, 0.625 and
                // 0.875.
                var sy = y + (k + 0.5f) / subRows;
                var n = 0;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[i];
                    var b = pts[j];
                    // An edge counts only when its ends fall on different sides of the sub-row.
                    // This skips horizontal edges, so the division cannot be by zero, and gives an
                    // even number of crossings for the closed outline even when a vertex lies on
                    // the row.
                    if ((a.Y > sy) != (b.Y > sy))
                    {
                        xs[n++] = a.X + (sy - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                    }
                }

                xs[..n].Sort();
                // Sorted crossings are taken in pairs, with the inside between the first and
                // second, third and fourth, and so on; this is the even-odd rule.
                for (var s = 0; s + 1 < n; s += 2)
                {
                    var xa = Math.Clamp(xs[s], ix0, ix1);
                    var xb = Math.Clamp(xs[s + 1], ix0, ix1);
                    if (xb <= xa)
                    {
                        continue;
                    }

                    any = true;
                    var pa = (int)xa;
                    var pb = (int)xb;
                    if (pa == pb)
                    {
                        cover[pa - ix0] += xb - xa;
                        continue;
                    }

                    // Splits the span into a partial first pixel, full middle ones and a partial
                    // last one. From 2.25 to 4.5, pixel 2 gets 0.75, pixel 3 gets 1 and pixel 4
                    // gets 0.5.
                    cover[pa - ix0] += pa + 1 - xa;
                    for (var p = pa + 1; p < pb; p++)
                    {
                        cover[p - ix0] += 1f;
                    }

                    // A span clamped to the right limit ends exactly at ix1, where no pixel is
                    // left to receive a share.
                    if (pb < ix1)
                    {
                        cover[pb - ix0] += xb - pb;
                    }
                }
            }

            if (!any)
            {
                continue;
            }

            for (var x = ix0; x < ix1; x++)
            {
                var cv = cover[x - ix0] / subRows;
                if (cv > 0f)
                {
                    Blend(x, y, c, MathF.Min(cv, 1f));
                }
            }
        }
    }

    /// <summary>A star of <paramref name="points"/> tips; rotation 0 puts a tip straight up.</summary>
    public void Star(float cx, float cy, float outer, float inner, int points, Color c, float rotationDegrees = 0f)
    {
        // Tips and notches alternate, so there are two vertices a point, on the stack; keep the
        // count modest. Zero points yields an empty outline, which Polygon ignores.
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Y grows downwards, so -90 degrees points up. Five points give ten vertices 36
            // degrees apart.
            var t = (rotationDegrees - 90f) * MathUtil.Deg2Rad + i * MathF.PI / points;
            pts[i] = new Vector2(cx + MathF.Cos(t) * r, cy + MathF.Sin(t) * r);
        }

        Polygon(pts, c);
    }

    /// <summary>Bitmap text at (x, y) top-left, each font pixel drawn as a scale × scale block.</summary>
    public void Text(string text, float x, float y, int scale, Color c, Color? outline = null)
    {
        if (outline is { } o)
        {
            // A solid rim as thick as half a font pixel: every offset up to that width, in all directions.
            var width = Math.Max(1, scale / 2);
            for (var dy = -width; dy <= width; dy++)
            {
                for (var dx = -width; dx <= width; dx++)
                {
                    // Stamps only the border of the offset square: scale 4 gives width 2 and 16
                    // stamps instead of 24. The blocks are wide enough for these to join up, and
                    // the final text covers the middle.
                    if ((dx != 0 || dy != 0) && (Math.Abs(dx) == width || Math.Abs(dy) == width))
                    {
                        // The stamps overlap, so a translucent rim would build up unevenly; alpha
                        // 1 is requested whatever the outline colour carries.
                        PixelFont.Draw(this, text, x + dx, y + dy, scale, o.WithAlpha(1f));
                    }
                }
            }
        }

        PixelFont.Draw(this, text, x, y, scale, c);
    }

    /// <summary>Text centred on (cx, cy).</summary>
    public void TextCentered(string text, float cx, float cy, int scale, Color c, Color? outline = null) =>
        Text(text, cx - PixelFont.Measure(text, scale) / 2f, cy - PixelFont.GlyphHeight * scale / 2f, scale, c, outline);

    /// <summary>How much of pixel (x, y) a polygon covers, 0..1, from 4 samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Coverage(ReadOnlySpan<Vector2> pts, int x, int y)
    {
        var hits = 0;
        // The four sample points use each quarter column and each quarter row once, so upright and
        // level edges also produce steps of 0.25. A vertical edge at x + 0.5 with the polygon on
        // its left hits two samples and gives 0.5.
        if (Inside(pts, x + 0.375f, y + 0.125f))
        {
            hits++;
        }

        if (Inside(pts, x + 0.875f, y + 0.375f))
        {
            hits++;
        }

        if (Inside(pts, x + 0.625f, y + 0.875f))
        {
            hits++;
        }

        if (Inside(pts, x + 0.125f, y + 0.625f))
        {
            hits++;
        }

        return hits / 4f;
    }

    /// <summary>Bilinear sample of a texture at pixel coordinates (centres at +0.5).</summary>
    public static Color Sample(Texture t, float px, float py)
    {
        // Moves texel centres onto whole numbers, so sampling at 0.5 returns the first texel
        // unmixed.
        px -= 0.5f;
        py -= 0.5f;
        var x0 = Math.Clamp((int)MathF.Floor(px), 0, t.Width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(py), 0, t.Height - 1);
        var x1 = Math.Min(x0 + 1, t.Width - 1);
        var y1 = Math.Min(y0 + 1, t.Height - 1);
        // Uses the clamped x0, so positions beyond the border repeat the edge texel: px = 0
        // becomes -0.5, x0 is 0 and the fraction is clamped to 0.
        var fx = Math.Clamp(px - x0, 0f, 1f);
        var fy = Math.Clamp(py - y0, 0f, 1f);
        var top = Color.LerpUnclamped(t.GetPixel(x0, y0), t.GetPixel(x1, y0), fx);
        var bottom = Color.LerpUnclamped(t.GetPixel(x0, y1), t.GetPixel(x1, y1), fx);
        return Color.LerpUnclamped(top, bottom, fy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Inside(ReadOnlySpan<Vector2> pts, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // Counts edges crossed by a ray going right from the point; an odd count means inside.
            // The first test must come first, as it rules out level edges that would divide by
            // zero. In a square from 0 to 4, the point (1, 2) passes only the edge at x = 4, so it
            // is inside.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Adding 0.5 before truncation rounds to the nearest step, so 0.5 becomes 128; values outside
    /// 0..1 are held to 0 or 255 instead of wrapping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
