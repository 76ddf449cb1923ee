/*
 * Builds the 512 × 256 skin texture of the bus body and two 256 × 256 garage pictures as seen from
 * its right side. PaintSkin asks the style for a colour at the body point behind each pixel, then
 * lays shared details and the name on top, in that order, so later steps cover earlier ones.
 * PaintPreview and PaintLockedPreview both go through DrawBus, which takes its body colour from a
 * callback: one samples a finished skin, the other returns plain slate. A skin must therefore be
 * painted before its preview. Nothing is cached here, so each call paints a new canvas.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Mirovel.Engine;
using static Mirovel.Game.Content.SkinLayout;

namespace Mirovel.Game.Content;

/// <summary>Paints skins on the body layout and draws the garage previews from them.</summary>
public static class SkinPainter
{
    private static readonly Color Arch = Color.FromHex(0x1C1C1F);
    /// <summary>
    /// Partly transparent, so a seam darkens the skin's own colour instead of replacing it.
    /// </summary>
    private static readonly Color Seam = Color.FromHex(0x000000, 0.35f);

    public static Texture PaintSkin(SkinStyle style)
    {
        var canvas = new Canvas(Width, Height, style.Id);
        // The regions leave gaps, such as rows 240 to 255; this colour stays there.
        canvas.Fill(Color.FromHex(0x202022));
        foreach (var region in Regions)
        {
            PaintRegion(canvas, region, style.Paint);
        }

        // Must follow the region loop, which writes every pixel of the regions and would wipe
        // these details out.
        PaintCommonDetails(canvas);
        PaintName(canvas, style);
        canvas.Texture.MarkChanged();
        return canvas.Texture;
    }

    /// <summary>
    /// Walks the region's pixels and turns each one back into a body point through BodyPoint, so
    /// styles can paint in body units and patterns can meet across faces. The callback runs 114,688
    /// times for one skin, so it should stay cheap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRegion(Canvas canvas, Region r, Func<SkinPoint, Color> paint)
    {
        // The underside gets one flat colour and the style is never asked about it.
        if (r.Face == Face.Bottom)
        {
            canvas.Rect(r.X, r.Y, r.X + r.W, r.Y + r.H, Color.FromHex(0x1A1A1A));
            return;
        }

        var inner = new Vector2(r.W - 2 * Bleed, r.H - 2 * Bleed);
        // Covers the whole rectangle, Bleed border included. The clamps below give border pixels
        // the edge coordinate: in a side region column 0 yields (0.5 − 2) / 252, clamped to 0, so
        // filtering near the edge meets matching colours.
        for (var py = r.Y; py < r.Y + r.H; py++)
        {
            var v = Math.Clamp((py + 0.5f - r.Y - Bleed) / inner.Y, 0f, 1f);
            for (var px = r.X; px < r.X + r.W; px++)
            {
                var u = Math.Clamp((px + 0.5f - r.X - Bleed) / inner.X, 0f, 1f);
                var p = BodyPoint(r.Face, u, v);
                canvas.Set(px, py, paint(new SkinPoint(r.Face, p, u, v)));
            }
        }
    }

    /// <summary>Pixel position in the texture of a body point on a face.</summary>
    public static Vector2 Pixel(Face face, Vector3 p) => BodyUv(face, p) * new Vector2(Width, Height);

    /// <summary>
    /// Draws what all skins share, placing it by body coordinates through Pixel so that it follows
    /// the layout when the regions move.
    /// </summary>
    private static void PaintCommonDetails(Canvas c)
    {
        // The two scales differ, about 57.3 pixels a unit along and 79.4 up, so a round arch on
        // the bus has to be an ellipse in the texture. Both side regions have the same size, so
        // LeftSide serves for both.
        var sx = (LeftSide.W - 2f * Bleed) / Length; // pixels per unit along the body
        var sy = (LeftSide.H - 2f * Bleed) / BodyHeight;
        foreach (var face in new[] { Face.Left, Face.Right })
        {
            var region = RegionOf(face);
            // Keeps the arches inside their own side; an ellipse running past the lower edge would
            // otherwise spill into the roof and front regions.
            c.SetClip(region.X, region.Y, region.X + region.W, region.Y + region.H);
            var x = face == Face.Left ? -HalfWidth : HalfWidth;
            // Wheel arches: a dark half disc with a thin lighter lip.
            foreach (var axle in new[] { BusModel.FrontAxleZ, BusModel.RearAxleZ })
            {
                var centre = Pixel(face, new Vector3(x, BusModel.WheelRadius, axle));
                var rx = 0.5f * sx;
                var ry = 0.5f * sy;
                // Goes first and is 2 pixels larger, so only its rim shows around the arch.
                c.Ellipse(centre.X, centre.Y, rx + 2, ry + 2, Color.FromHex(0x000000, 0.4f));
                c.Ellipse(centre.X, centre.Y, rx, ry, Arch);
            }

            // Door seams: the front doors on both sides, the passengers' door at the back on the right.
            Seams(c, face, x, 0.44f, 1.86f);
            if (face == Face.Right)
            {
                Seams(c, face, x, -2.12f, -1.28f);
                var handle = Pixel(face, new Vector3(x, 0.9f, -1.4f));
                c.Rect(handle.X - 4, handle.Y - 1, handle.X + 4, handle.Y + 2, Color.FromHex(0xCCCCCC));
            }

        }

        // The front and back regions lie outside the last side's clip, so nothing below would
        // appear without this.
        c.ResetClip();

        // Front: grille recess, indicator housings; back: number plate.
        var g0 = Pixel(Face.Front, new Vector3(0.5f, 0.78f, NoseZ));
        // The front is seen from ahead, so x runs backwards: 0.5 lands on pixel 257, the left
        // edge, and −0.5 on 319, the right. On the back x runs forwards, and the plate starts from
        // its negative end.
        var g1 = Pixel(Face.Front, new Vector3(-0.5f, 0.46f, NoseZ));
        c.RoundRect(g0.X, g0.Y, g1.X, g1.Y, 3, Color.FromHex(0x202226));
        var p0 = Pixel(Face.Back, new Vector3(-0.38f, 0.64f, BackZ));
        var p1 = Pixel(Face.Back, new Vector3(0.22f, 0.48f, BackZ));
        c.Rect(p0.X - 1, p0.Y - 1, p1.X + 1, p1.Y + 1, Color.FromHex(0x222222));
        c.Rect(p0.X, p0.Y, p1.X, p1.Y, Color.FromHex(0xF4F4EE));
        c.TextCentered("DK 7", (p0.X + p1.X) / 2, (p0.Y + p1.Y) / 2 + 0.5f, 1, Color.FromHex(0x1A1A1A));
    }

    /// <summary>
    /// Outlines a door between z0 and z1 with two uprights and a sill line, leaving the top open.
    /// The left side is unwrapped nose first, so a larger z gives a smaller pixel x there; Min and
    /// Max sort the edges for both sides.
    /// </summary>
    private static void Seams(Canvas c, Face face, float x, float z0, float z1)
    {
        var a = Pixel(face, new Vector3(x, 1.62f, z0));
        var b = Pixel(face, new Vector3(x, 0.34f, z1));
        var left = MathF.Min(a.X, b.X);
        var right = MathF.Max(a.X, b.X);
        c.Rect(left, a.Y, left + 1, b.Y, Seam);
        c.Rect(right - 1, a.Y, right, b.Y, Seam);
        c.Rect(left, b.Y - 1, right, b.Y, Seam);
    }

    private static void PaintName(Canvas c, SkinStyle style)
    {
        foreach (var face in new[] { Face.Left, Face.Right })
        {
            var x = face == Face.Left ? -HalfWidth : HalfWidth;
            var centre = Pixel(face, new Vector3(x, style.NameY, -0.3f));
            c.TextCentered(style.Name, centre.X, centre.Y, 2, style.NameColor, style.NameOutline);
        }

        // Small again at the back, above the plate, as painters do on the tailgate.
        var back = Pixel(Face.Back, new Vector3(-0.08f, 0.82f, BackZ));
        // x = −0.08 is the middle of the plate's −0.38 to 0.22, so the name stays centred over it;
        // move both together.
        c.TextCentered(style.Name, back.X, back.Y, 1, style.NameColor, style.NameOutline);
    }

    // ---- previews ---------------------------------------------------------------------------------------------

    private const int PreviewSize = 256;
    private const float PreviewScale = 50f; // pixels per unit
    private const float PreviewGround = 186f;
    private const float PreviewCentreX = 128f;

    /// <summary>
    /// Maps body z and y to preview pixels, with y flipped because rows count downwards. The nose
    /// bottom (2.2, 0.3) lands on (238, 171) and the tail on x = 18.
    /// </summary>
    private static Vector2 PreviewPoint(float z, float y) => new(PreviewCentreX + z * PreviewScale, PreviewGround - y * PreviewScale);

    /// <summary>The bus seen from its right side, nose to the right, wearing the skin; transparent around it.</summary>
    public static Texture PaintPreview(Texture skin, string name)
    {
        var c = new Canvas(PreviewSize, PreviewSize, name + "Preview");
        c.Fill(Color.Clear);
        // The right side is the one sampled because its region, like the preview, has the nose on
        // the right.
        DrawBus(c, (p, _) => SampleSide(skin, p), Palette.GlassTint, true);
        c.Texture.MarkChanged();
        return c.Texture;
    }

    /// <summary>A slate silhouette of the bus with a golden padlock over it.</summary>
    public static Texture PaintLockedPreview()
    {
        var c = new Canvas(PreviewSize, PreviewSize, "CarLockedPreview");
        c.Fill(Color.Clear);
        var slate = Color.FromHex(0x3B4352);
        DrawBus(c, (_, _) => slate, Color.FromHex(0x2A303B), false);

        // Padlock: shackle ring, body, keyhole.
        const float cx = 128f, cy = 128f;
        // Each dark shape is followed by a smaller bright one, which leaves a rim. The shackle
        // comes before the body so that the body hides its lower half.
        c.Ring(cx, cy - 20, 26, 12, Color.FromHex(0x1E222A));
        c.Ring(cx, cy - 20, 26, 8, Color.FromHex(0xC9CED6));
        c.RoundRect(cx - 42, cy - 14, cx + 42, cy + 48, 9, Color.FromHex(0x1E222A));
        c.RoundRect(cx - 38, cy - 10, cx + 38, cy + 44, 7, Color.FromHex(0xF2C230));
        c.RoundRect(cx - 38, cy - 10, cx + 38, cy + 2, 6, Color.FromHex(0xFFDF6A));
        c.Circle(cx, cy + 12, 8, Color.FromHex(0x3A2A08));
        c.Polygon([new(cx - 4, cy + 14), new(cx + 4, cy + 14), new(cx + 6, cy + 32), new(cx - 6, cy + 32)], Color.FromHex(0x3A2A08));
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Color SampleSide(Texture skin, Vector2 zy)
    {
        var px = Pixel(Face.Right, new Vector3(HalfWidth, zy.Y, zy.X));
        return Canvas.Sample(skin, px.X, px.Y);
    }

    /// <summary>
    /// Paints from back to front: shadow, bumpers, body, windows, rack, lamps, mirror, wheels.
    /// bodyColor receives the body point as (z, y) and the pixel; details turns on the luggage,
    /// lamps and window shine, and picks the full colours over the silhouette's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawBus(Canvas c, Func<Vector2, Vector2, Color> bodyColor, Color glass, bool details)
    {
        // Ground shadow.
        c.Ellipse(PreviewCentreX, PreviewGround + 2, 2.5f * PreviewScale, 9, Color.FromHex(0x000000, 0.22f));

        // Body: every pixel inside the profile takes the side of the skin at that place, shaded towards the bottom.
        var profile = new Vector2[Profile.Length];
        for (var i = 0; i < Profile.Length; i++)
        {
            profile[i] = PreviewPoint(Profile[i].X, Profile[i].Y);
        }

        var outline = Color.FromHex(0x141416);
        Bumper(c, NoseZ, outline);
        // Bumper extends 0.14 forwards from the z it is given, so the rear one starts that much
        // behind the tail.
        Bumper(c, BackZ - 0.14f, outline);
        // Bounds of the profile with a pixel to spare on each side, so that partly covered edge
        // pixels are visited too.
        var top = (int)PreviewPoint(0, RoofY).Y - 1;
        var bottom = (int)PreviewPoint(0, BottomY).Y + 1;
        var left = (int)PreviewPoint(BackZ, 0).X - 1;
        var right = (int)PreviewPoint(NoseZ, 0).X + 1;
        for (var py = top; py <= bottom; py++)
        {
            for (var px = left; px <= right; px++)
            {
                var cover = Canvas.Coverage(profile, px, py);
                if (cover <= 0f)
                {
                    continue;
                }

                // The inverse of PreviewPoint, taken at the pixel's centre: column 128 and row 136
                // give z = 0.01 and y = 0.99.
                var zy = new Vector2((px + 0.5f - PreviewCentreX) / PreviewScale, (PreviewGround - py - 0.5f) / PreviewScale);
                var col = bodyColor(zy, new Vector2(px, py));
                // Full brightness from y = 0.75 up, falling to about 0.89 at the bottom edge, y =
                // 0.3.
                var shade = 1f - Math.Clamp((0.75f - zy.Y) * 0.25f, 0f, 0.12f);
                c.Blend(px, py, Palette.Shade(col, shade), cover);
            }
        }

        for (var i = 0; i < profile.Length; i++)
        {
            var a = profile[i];
            // The remainder joins the last corner to the first and closes the outline.
            var b = profile[(i + 1) % profile.Length];
            c.Line(a.X, a.Y, b.X, b.Y, 2f, outline.WithAlpha(0.8f));
        }

        // Windows as the mesh has them.
        (float Z0, float Z1)[] panes = [(-2.05f, -1.32f), (-1.22f, -0.49f), (-0.39f, 0.36f)];
        foreach (var (z0, z1) in panes)
        {
            Window(c, [PreviewPoint(z0, 1.1f), PreviewPoint(z1, 1.1f), PreviewPoint(z1, 1.55f), PreviewPoint(z0, 1.55f)], glass, details);
        }

        // The front pane's slanted edge runs about 0.1 behind the windscreen line of the profile.
        Window(c, [PreviewPoint(0.46f, 1.1f), PreviewPoint(1.81f, 1.1f), PreviewPoint(1.48f, 1.55f), PreviewPoint(0.46f, 1.55f)], glass, details);

        // Rack and luggage.
        var rack = details ? Color.FromHex(0x33363B) : Color.FromHex(0x2A303B);
        var r0 = PreviewPoint(-1.95f, RoofY + 0.24f);
        var r1 = PreviewPoint(1.2f, RoofY + 0.1f);
        if (details)
        {
            c.Rect(PreviewPoint(-1.6f, 0).X, PreviewPoint(0, RoofY + 0.42f).Y, PreviewPoint(-0.9f, 0).X, r1.Y, Color.FromHex(0xC8382E));
            c.Rect(PreviewPoint(-0.95f, 0).X, PreviewPoint(0, RoofY + 0.36f).Y, PreviewPoint(-0.25f, 0).X, r1.Y, Color.FromHex(0xA8743F));
            c.Ellipse(PreviewPoint(0.05f, 0).X, PreviewPoint(0, RoofY + 0.26f).Y, 0.36f * PreviewScale, 0.16f * PreviewScale, Color.FromHex(0x3E9A4A));
            c.Rect(PreviewPoint(0.35f, 0).X, PreviewPoint(0, RoofY + 0.42f).Y, PreviewPoint(0.55f, 0).X, r1.Y, Color.FromHex(0xF2C12E));
            c.Rect(PreviewPoint(0.6f, 0).X, PreviewPoint(0, RoofY + 0.32f).Y, PreviewPoint(1.1f, 0).X, r1.Y, Color.FromHex(0x6A4C9C));
        }
        else
        {
            c.Rect(PreviewPoint(-1.6f, 0).X, PreviewPoint(0, RoofY + 0.4f).Y, PreviewPoint(1.1f, 0).X, r1.Y, Color.FromHex(0x323946));
        }

        // The rails follow the luggage so that they cross in front of it.
        c.Rect(r0.X, r0.Y, r1.X, r0.Y + 2, rack);
        c.Rect(r0.X, r1.Y - 2, r1.X, r1.Y + 1, rack);
        // Six posts, from −1.95 to 1.2; the limit of 1.21 keeps rounding in the sum from dropping
        // the last.
        for (var z = -1.95f; z <= 1.21f; z += 0.63f)
        {
            var p = PreviewPoint(z, RoofY);
            c.Rect(p.X - 1, r0.Y, p.X + 1, p.Y, rack);
        }

        // Lamps, mirror, wheels.
        if (details)
        {
            var head = PreviewPoint(NoseZ, 0.7f);
            c.Ellipse(head.X, head.Y, 3, 6, Color.FromHex(0xFFF4C8));
            var tail = PreviewPoint(BackZ, 0.62f);
            c.Rect(tail.X - 1, tail.Y - 6, tail.X + 3, tail.Y + 6, Color.FromHex(0xE0302A));
        }

        var mirror = PreviewPoint(1.9f, 1.24f);
        c.Rect(mirror.X - 3, mirror.Y - 6, mirror.X + 3, mirror.Y + 6, outline);
        // Wheels come last to cover the body's lower edge. Their centre is one radius up, so they
        // touch the ground line.
        foreach (var axle in new[] { BusModel.FrontAxleZ, BusModel.RearAxleZ })
        {
            var w = PreviewPoint(axle, BusModel.WheelRadius);
            var r = BusModel.WheelRadius * PreviewScale;
            c.Circle(w.X, w.Y, r, details ? Palette.Tyre : Color.FromHex(0x1E222A));
            c.Circle(w.X, w.Y, r * 0.55f, details ? Palette.Chrome : Color.FromHex(0x323946));
            c.Circle(w.X, w.Y, r * 0.2f, details ? Color.FromHex(0x8A9097) : Color.FromHex(0x2A303B));
        }
    }

    private static void Bumper(Canvas c, float z, Color outline)
    {
        var a = PreviewPoint(z, 0.44f);
        var b = PreviewPoint(z + 0.14f, 0.28f);
        c.Rect(a.X - 1, a.Y - 1, b.X + 1, b.Y + 1, outline);
        c.Rect(a.X, a.Y, b.X, b.Y, Palette.Chrome);
    }

    /// <summary>
    /// Expects the corners in the order lower left, lower right, upper right, upper left, since the
    /// shine reads its position from quad[0], quad[1] and quad[3].
    /// </summary>
    private static void Window(Canvas c, Vector2[] quad, Color glass, bool shine)
    {
        c.Polygon(quad, glass);
        if (shine)
        {
            var w = quad[1].X - quad[0].X;
            var x = quad[0].X + w * 0.25f;
            // A band 6 pixels wide that leans 8 to the right, kept 2 from the top and bottom. In
            // the narrowest pane, 36.5 pixels, it spans about 9 to 23 and so stays on the glass.
            c.Polygon([new(x, quad[0].Y - 2), new(x + 6, quad[0].Y - 2), new(x + 14, quad[3].Y + 2), new(x + 8, quad[3].Y + 2)], Palette.GlassShine.WithAlpha(0.8f));
        }
    }
}
