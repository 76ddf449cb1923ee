/*
 * Paints five icons procedurally and caches each as a sprite the first time its index is asked
 * for. A request goes through the painter, which clears a new canvas, picks a drawing method by
 * index and hands back the texture. The drawing methods build point lists with the arc, curve and
 * rotation helpers, then lay down an outlined shape followed by highlights and details, so later
 * calls cover earlier ones. Coordinates are canvas pixels with y growing downwards.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// The power-up icons of the HUD slot, 128 × 128 on a transparent background, in slot index order:
/// magnet, shield, horn wave, plane, boost. Registered as sprites under "textures/ingame/icons/NAME".
/// </summary>
public static class PowerUpIcons
{
    public const int Size = 128;

    /// <summary>
    /// The order is shared with the switch in the painter. A name added at the end also needs its
    /// own case there, or the default branch paints the bolt for it.
    /// </summary>
    public static readonly string[] Names = ["magnet", "shield", "horn", "plane", "boost"];

    /// <summary>
    /// Sized from the name list, which must therefore stay declared above it.
    /// </summary>
    private static readonly Sprite?[] s_sprites = new Sprite?[Names.Length];

    public static string Path(int index) => ContentRegistry.InGame + "icons/" + Names[index];

    /// <summary>
    /// Repeated calls with one index return the same sprite; an index outside the list throws.
    /// </summary>
    public static Sprite Sprite(int index) => s_sprites[index] ??= Engine.Sprite.Whole(Paint(index), "icon_" + Names[index]);

    /// <summary>All five, in slot index order.</summary>
    public static Sprite[] Sprites => [.. Enumerable.Range(0, Names.Length).Select(Sprite)];

    private static readonly Color Ink = Color.FromHex(0x1B1D24);

    private static Texture Paint(int index)
    {
        var c = new Canvas(Size, Size, "icon_" + Names[index]);
        c.Fill(Color.Clear);
        switch (index)
        {
            case 0:
                Magnet(c);
                break;
            case 1:
                Shield(c);
                break;
            case 2:
                Horn(c);
                break;
            case 3:
                Plane(c);
                break;
            default:
                Boost(c);
                break;
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }

    /// <summary>A polygon with a dark outline around it.</summary>
    private static void Outlined(Canvas c, ReadOnlySpan<Vector2> pts, Color fill, float outline = 7f)
    {
        // The modulo closes the loop: with four points the last edge runs from point 3 back to
        // point 0. The edges come before the fill, which then covers the part of each stroke lying
        // inside the shape.
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            c.Line(a.X, a.Y, b.X, b.Y, outline, Ink);
        }

        c.Polygon(pts, fill);
    }

    /// <summary>
    /// Angles are in degrees and both ends are included, giving steps + 1 points, so steps must be
    /// at least 1. With y downwards, 0 to 180 passes through the bottom: centre (64, 66) and radius
    /// 40 run from (104, 66) through (64, 106) to (24, 66). A start angle above the end angle
    /// reverses the direction.
    /// </summary>
    private static List<Vector2> Arc(float cx, float cy, float r, float a0, float a1, int steps)
    {
        var list = new List<Vector2>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = (a0 + (a1 - a0) * i / steps) * MathUtil.Deg2Rad;
            list.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }

        return list;
    }

    /// <summary>
    /// With y downwards, a positive angle turns the points clockwise on screen.
    /// </summary>
    private static Vector2[] Rotate(IEnumerable<Vector2> pts, Vector2 centre, float degrees)
    {
        var (s, co) = MathF.SinCos(degrees * MathUtil.Deg2Rad);
        return [.. pts.Select(p => centre + new Vector2((p.X - centre.X) * co - (p.Y - centre.Y) * s, (p.X - centre.X) * s + (p.Y - centre.Y) * co))];
    }

    private static void Magnet(Canvas c)
    {
        var centre = new Vector2(64, 64);
        // A U of two legs joined by a half ring, turned so it pulls towards the lower left.
        var outer = Arc(64, 66, 40, 0, 180, 16);
        // Runs from 180 back to 0, opposite to the outer arc, so the joined list traces a single
        // loop: down the right leg, round the bend, up the left leg and back along the inside.
        var inner = Arc(64, 66, 17, 180, 0, 12);
        var shape = new List<Vector2> { new(104, 22) };
        shape.AddRange(outer);
        shape.Add(new Vector2(24, 22));
        shape.Add(new Vector2(47, 22));
        shape.AddRange(inner);
        shape.Add(new Vector2(81, 22));
        var u = Rotate(shape, centre, 35f);
        Outlined(c, u, Color.FromHex(0xE53935));
        // Bright stripe along the bend, then the steel tips.
        var shine = Rotate(Arc(64, 66, 30, 25, 155, 12), centre, 35f);
        for (var i = 0; i + 1 < shine.Length; i++)
        {
            c.Line(shine[i].X, shine[i].Y, shine[i + 1].X, shine[i + 1].Y, 4, Color.FromHex(0xFF8A80));
        }

        foreach (var x0 in new[] { 24f, 81f })
        {
            // Each tip is 23 wide, the same as a leg (104 - 81 and 47 - 24), and reaches from y 12
            // to 30, overlapping the leg end at 22. Using the magnet's own centre and angle keeps
            // them lined up.
            var tip = Rotate([new(x0, 12), new(x0 + 23, 12), new(x0 + 23, 30), new(x0, 30)], centre, 35f);
            Outlined(c, tip, Color.FromHex(0xE3E8EE), 6f);
        }

        // Sparks.
        c.Line(14, 100, 26, 92, 5, Color.FromHex(0xFFD54F));
        c.Line(24, 114, 34, 102, 5, Color.FromHex(0xFFD54F));
    }

    /// <summary>
    /// Quadratic curve that leaves out its start point, since callers already have it in their
    /// list, and ends exactly on b. Halfway it yields a / 4 + ctrl / 2 + b / 4.
    /// </summary>
    private static IEnumerable<Vector2> Bezier(Vector2 a, Vector2 ctrl, Vector2 b, int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            yield return (1 - t) * (1 - t) * a + 2 * (1 - t) * t * ctrl + t * t * b;
        }
    }

    private static void Shield(Canvas c)
    {
        var right = new List<Vector2> { new(64, 10), new(108, 24), new(106, 60) };
        right.AddRange(Bezier(new(106, 60), new(100, 100), new(64, 118), 10));
        var left = new List<Vector2> { new(64, 118) };
        left.AddRange(Bezier(new(64, 118), new(28, 100), new(22, 60), 10));
        left.Add(new Vector2(20, 24));
        // The right side runs down to the bottom point (64, 118) and the left side starts there,
        // so one copy is skipped to avoid an edge of zero length. The left list keeps its copy for
        // the lighter half.
        Outlined(c, [.. right, .. left.Skip(1)], Color.FromHex(0x1E88E5));
        // Lighter left half, then a white star.
        c.Polygon([new(64, 10), .. left], Color.FromHex(0x64B5F6));
        c.Star(64, 62, 27, 11, 5, Color.White);
    }

    private static void Horn(Canvas c)
    {
        // The bell opens to the right; the mouthpiece sits on the left.
        Vector2[] bell = [new(18, 56), new(52, 52), new(82, 30), new(88, 30), new(88, 98), new(82, 98), new(52, 76), new(18, 72)];
        Outlined(c, bell, Color.FromHex(0xFFC107));
        c.Polygon([new(52, 56), new(80, 38), new(80, 48), new(52, 62)], Color.FromHex(0xFFE082));
        Outlined(c, [new(8, 58), new(20, 58), new(20, 70), new(8, 70)], Color.FromHex(0xB0BEC5), 6f);
        // Sound waves.
        for (var k = 0; k < 3; k++)
        {
            // Radii are 18, 30 and 42, each spanning 40 degrees above and below the horizontal.
            var arc = Arc(84, 64, 18 + k * 12, -40, 40, 10);
            for (var i = 0; i + 1 < arc.Count; i++)
            {
                c.Line(arc[i].X, arc[i].Y, arc[i + 1].X, arc[i + 1].Y, 9, Ink);
            }

            // A second pass over the whole arc, because drawing dark and white per segment would
            // let the next dark stroke cover the end of the previous white one.
            for (var i = 0; i + 1 < arc.Count; i++)
            {
                c.Line(arc[i].X, arc[i].Y, arc[i + 1].X, arc[i + 1].Y, 4, Color.White);
            }
        }
    }

    private static void Plane(Canvas c)
    {
        // Seen from above, nose up and to the right.
        Vector2[] plane =
        [
            new(64, 8), new(71, 20), new(71, 50), new(114, 72), new(114, 82), new(71, 70), new(70, 98), new(86, 110),
            new(86, 118), new(64, 112), new(42, 118), new(42, 110), new(58, 98), new(57, 70), new(14, 82), new(14, 72),
            new(57, 50), new(57, 20),
        ];
        // The body, cockpit and stripe are laid out upright and turned by the same centre and
        // angle, so change all three together.
        var turned = Rotate(plane, new Vector2(64, 64), 40f);
        Outlined(c, turned, Color.FromHex(0xF5F7FA));
        var cockpit = Rotate([new(60, 22), new(68, 22), new(68, 36), new(60, 36)], new Vector2(64, 64), 40f);
        c.Polygon(cockpit, Color.FromHex(0x42A5F5));
        var stripe = Rotate([new(57, 56), new(71, 56), new(71, 62), new(57, 62)], new Vector2(64, 64), 40f);
        c.Polygon(stripe, Color.FromHex(0xFFB030));
    }

    private static void Boost(Canvas c)
    {
        Vector2[] bolt = [new(78, 6), new(30, 70), new(60, 70), new(44, 122), new(100, 50), new(68, 50), new(88, 6)];
        Outlined(c, bolt, Color.FromHex(0xFFB300));
        c.Polygon([new(78, 12), new(40, 64), new(52, 64), new(82, 14)], Color.FromHex(0xFFF176));
        // Speed lines behind.
        c.Line(10, 40, 30, 40, 7, Ink);
        c.Line(4, 58, 22, 58, 7, Ink);
        c.Line(12, 90, 32, 90, 7, Ink);
        // The same three lines again but thinner, which leaves the dark strokes showing as an
        // outline.
        c.Line(10, 40, 30, 40, 3, Color.White);
        c.Line(4, 58, 22, 58, 3, Color.White);
        c.Line(12, 90, 32, 90, 3, Color.White);
    }
}
