using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovel.Game.Content;

/// <summary>
/// How the bus body is unwrapped onto one skin texture of 512 × 256 pixels (pixel rectangles, rows from the top):
/// <code>
///   LeftSide   x   0..256, y   0..112   the −x side seen from outside: nose on the LEFT of the picture
///   RightSide  x 256..512, y   0..112   the +x side seen from outside: nose on the RIGHT
///   Roof       x   0..224, y 112..240   seen from above: nose on the right, the left (−x) edge at the top
///   Front      x 224..352, y 112..240   windscreen, bonnet and grille panel, from the roof edge (top) down
///                                       to the bottom edge; seen from the front, so the bus's left is on the right
///   Back       x 352..480, y 112..208   the tail seen from behind, roof edge at the top
///   Bottom     x 480..512, y 112..144   underside, painted dark
/// </code>
/// Side regions span the whole length (z −2.2..2.2) and height (y 0.3..1.66) of the body. UVs stay
/// <see cref="Bleed"/> pixels inside each rectangle so bilinear filtering never reads the neighbour.
/// </summary>
public static class SkinLayout
{
    public const int Width = 512;
    public const int Height = 256;
    public const int Bleed = 2;

    public enum Face
    {
        Left,
        Right,
        Roof,
        Front,
        Back,
        Bottom,
    }

    public readonly record struct Region(Face Face, int X, int Y, int W, int H)
    {
        public bool Contains(Vector2 uv, float epsilon = 1e-4f)
        {
            var px = uv.X * SkinLayout.Width;
            var py = uv.Y * SkinLayout.Height;
            return px >= X - epsilon && px <= X + W + epsilon && py >= Y - epsilon && py <= Y + H + epsilon;
        }
    }

    public static readonly Region LeftSide = new(Face.Left, 0, 0, 256, 112);
    public static readonly Region RightSide = new(Face.Right, 256, 0, 256, 112);
    public static readonly Region Roof = new(Face.Roof, 0, 112, 224, 128);
    public static readonly Region Front = new(Face.Front, 224, 112, 128, 128);
    public static readonly Region Back = new(Face.Back, 352, 112, 128, 96);
    public static readonly Region Bottom = new(Face.Bottom, 480, 112, 32, 32);

    public static readonly Region[] Regions = [LeftSide, RightSide, Roof, Front, Back, Bottom];

    public static Region RegionOf(Face face) => Regions[(int)face];

    // Body shell: the side profile (z, y), counter-clockwise, extruded across x = ±HalfWidth.
    public const float HalfWidth = 1.0f;
    public const float BottomY = 0.30f;
    public const float RoofY = 1.66f;
    public const float BackZ = -2.2f;
    public const float NoseZ = 2.2f;

    public static readonly Vector2 BackBottom = new(BackZ, BottomY);
    public static readonly Vector2 NoseBottom = new(NoseZ, BottomY);
    public static readonly Vector2 GrilleTop = new(NoseZ, 0.93f);
    public static readonly Vector2 ScreenBase = new(1.95f, 1.05f);
    public static readonly Vector2 ScreenTop = new(1.50f, RoofY);
    public static readonly Vector2 RoofBack = new(BackZ, RoofY);

    public static readonly Vector2[] Profile = [BackBottom, NoseBottom, GrilleTop, ScreenBase, ScreenTop, RoofBack];

    public static float Length => NoseZ - BackZ;

    public static float BodyHeight => RoofY - BottomY;

    /// <summary>Length of the front panel strip: windscreen, bonnet, grille panel.</summary>
    public static float FrontStripLength =>
        Vector2.Distance(ScreenTop, ScreenBase) + Vector2.Distance(ScreenBase, GrilleTop) + Vector2.Distance(GrilleTop, NoseBottom);

    /// <summary>Texture UV of a point (u, v in 0..1 across the region's painted area).</summary>
    public static Vector2 ToUv(Region r, float u, float v) =>
        new((r.X + Bleed + u * (r.W - 2 * Bleed)) / Width, (r.Y + Bleed + v * (r.H - 2 * Bleed)) / Height);

    /// <summary>Where on a face a body point lies, as (u, v) in 0..1 of its region.</summary>
    public static Vector2 FaceCoords(Face face, Vector3 p) => face switch
    {
        Face.Left => new((NoseZ - p.Z) / Length, (RoofY - p.Y) / BodyHeight),
        Face.Right => new((p.Z - BackZ) / Length, (RoofY - p.Y) / BodyHeight),
        Face.Roof => new((p.Z - BackZ) / (ScreenTop.X - BackZ), (p.X + HalfWidth) / (2 * HalfWidth)),
        Face.Front => new((HalfWidth - p.X) / (2 * HalfWidth), FrontArc(new Vector2(p.Z, p.Y)) / FrontStripLength),
        Face.Back => new((p.X + HalfWidth) / (2 * HalfWidth), (RoofY - p.Y) / BodyHeight),
        _ => new((p.X + HalfWidth) / (2 * HalfWidth), (p.Z - BackZ) / Length),
    };

    public static Vector2 BodyUv(Face face, Vector3 p)
    {
        var f = FaceCoords(face, p);
        return ToUv(RegionOf(face), Math.Clamp(f.X, 0f, 1f), Math.Clamp(f.Y, 0f, 1f));
    }

    /// <summary>The body point shown at (u, v) of a face's region: the inverse of <see cref="FaceCoords"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 BodyPoint(Face face, float u, float v)
    {
        switch (face)
        {
            case Face.Left:
                return new Vector3(-HalfWidth, RoofY - v * BodyHeight, NoseZ - u * Length);
            case Face.Right:
                return new Vector3(HalfWidth, RoofY - v * BodyHeight, BackZ + u * Length);
            case Face.Roof:
                return new Vector3(-HalfWidth + v * 2 * HalfWidth, RoofY, BackZ + u * (ScreenTop.X - BackZ));
            case Face.Front:
                var zy = FrontPoint(v * FrontStripLength);
                return new Vector3(HalfWidth - u * 2 * HalfWidth, zy.Y, zy.X);
            case Face.Back:
                return new Vector3(-HalfWidth + u * 2 * HalfWidth, RoofY - v * BodyHeight, BackZ);
            default:
                return new Vector3(-HalfWidth + u * 2 * HalfWidth, BottomY, BackZ + v * Length);
        }
    }

    /// <summary>Distance along the front strip from the roof edge to a point on it.</summary>
    private static float FrontArc(Vector2 zy)
    {
        ReadOnlySpan<Vector2> strip = [ScreenTop, ScreenBase, GrilleTop, NoseBottom];
        var best = float.MaxValue;
        var arc = 0f;
        var acc = 0f;
        for (var i = 0; i < 3; i++)
        {
            var a = strip[i];
            var b = strip[i + 1];
            var d = b - a;
            var len = d.Length();
            var t = Math.Clamp(Vector2.Dot(zy - a, d) / (len * len), 0f, 1f);
            var dist = Vector2.Distance(a + d * t, zy);
            if (dist < best)
            {
                best = dist;
                arc = acc + t * len;
            }

            acc += len;
        }

        return arc;
    }

    private static Vector2 FrontPoint(float s)
    {
        ReadOnlySpan<Vector2> strip = [ScreenTop, ScreenBase, GrilleTop, NoseBottom];
        for (var i = 0; i < 3; i++)
        {
            var len = Vector2.Distance(strip[i], strip[i + 1]);
            if (s <= len || i == 2)
            {
                return Vector2.Lerp(strip[i], strip[i + 1], Math.Clamp(s / len, 0f, 1f));
            }

            s -= len;
        }

        return NoseBottom;
    }
}
