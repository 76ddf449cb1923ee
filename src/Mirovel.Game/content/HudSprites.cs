using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Sprites of the interface drawn in code: the three oil splashes thrown on the screen after a skid
/// (registered as "textures/ingame/hud/oilsplash0..2"; white-tinted images fade them out) and a soft disc.
/// </summary>
public static class HudSprites
{
    public const int SplashCount = 3;
    public const int SplashSize = 256;

    private static readonly Sprite?[] s_splashes = new Sprite?[SplashCount];

    public static string SplashPath(int index) => ContentRegistry.InGame + "hud/oilsplash" + index;

    public static Sprite OilSplash(int index) => s_splashes[index] ??= Sprite.Whole(PaintSplash(index), "oilsplash" + index);

    /// <summary>A white disc with a soft edge, tinted by the image that shows it (buttons, level marks).</summary>
    public static Sprite Disc => field ??= Sprite.Whole(PaintDisc(128), "disc");

    private static Texture PaintDisc(int size)
    {
        var t = new Texture(size, size, "disc");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return t;
    }

    /// <summary>
    /// A splash of oil thrown on the screen: a thick dark-brown pool with blobs round its rim and droplets flung
    /// out on thin streaks, the shapes melted together like a liquid (a field of soft balls). It is see-through,
    /// more where it is thin (amber at the rim), with soft edges and a glossy highlight from its own slopes, so
    /// it reads as oil on the glass and not as a black hole in the picture.
    /// </summary>
    private static Texture PaintSplash(int index)
    {
        var balls = SplashBalls(index);
        var height = new float[SplashSize * SplashSize];
        for (var y = 0; y < SplashSize; y++)
        {
            for (var x = 0; x < SplashSize; x++)
            {
                height[y * SplashSize + x] = SplashHeight(balls, x + 0.5f, y + 0.5f);
            }
        }

        var c = new PaintCanvas(SplashSize, SplashSize, "oilsplash" + index);
        var light = Vector3.Normalize(new Vector3(-0.5f, -0.6f, 0.65f));
        var half = Vector3.Normalize(light + Vector3.UnitZ);
        for (var y = 0; y < SplashSize; y++)
        {
            for (var x = 0; x < SplashSize; x++)
            {
                var h = height[y * SplashSize + x];
                if (h <= 0f)
                {
                    c.Set(x, y, Color.Clear);
                    continue;
                }

                // Soft edge over the first sliver of height; the surface's slopes give its gloss.
                var cover = Smooth(0f, 0.3f, h);
                var gx = At(height, x + 1, y) - At(height, x - 1, y);
                var gy = At(height, x, y + 1) - At(height, x, y - 1);
                var normal = Vector3.Normalize(new Vector3(-gx * 5f, -gy * 5f, 1f));
                var gloss = MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), 24f) * cover;
                var deep = Smooth(0.05f, 0.8f, h);
                var r = Lerp(0.34f, 0.06f, deep) + gloss * 0.85f;
                var g = Lerp(0.2f, 0.045f, deep) + gloss * 0.85f;
                var b = Lerp(0.06f, 0.04f, deep) + gloss * 0.8f;
                var a = MathF.Max(cover * (0.4f + 0.36f * deep), gloss * 0.8f);
                c.Set(x, y, new Color(MathF.Min(1f, r), MathF.Min(1f, g), MathF.Min(1f, b), MathF.Min(0.92f, a)));
            }
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static float At(float[] height, int x, int y) =>
        height[Math.Clamp(y, 0, SplashSize - 1) * SplashSize + Math.Clamp(x, 0, SplashSize - 1)];

    /// <summary>The balls whose field makes splash <paramref name="index"/>: x, y and radius in pixels.</summary>
    private static Vector3[] SplashBalls(int index)
    {
        const float cx = SplashSize / 2f, cy = SplashSize / 2f;
        var balls = new List<Vector3> { new(cx, cy, 48 - index * 6) };
        for (var i = 0; i < 11; i++)
        {
            var a = (i / 11f + Noise.Hash(i, index, 7) * 0.05f) * MathF.Tau;
            var d = 44 + Noise.Hash(i, index, 8) * 26;
            var r = 10 + Noise.Hash(i, index, 9) * 12;
            var (s, co) = MathF.SinCos(a);
            balls.Add(new Vector3(cx + co * d, cy + s * d, r));
            // A droplet flung further out, joined to its blob by a thinning streak.
            var far = MathF.Min(d + r + 10 + Noise.Hash(i, index, 10) * 24, 112f);
            var steps = (int)((far - d) / 3f);
            for (var k = 1; k < steps; k++)
            {
                var t = d + (far - d) * k / steps;
                balls.Add(new Vector3(cx + co * t, cy + s * t, 3.6f - 1.6f * k / steps));
            }

            balls.Add(new Vector3(cx + co * far, cy + s * far, 3 + Noise.Hash(i, index, 11) * 5));
        }

        return [.. balls];
    }

    /// <summary>
    /// The pool's height at a pixel, 0 outside: balls of compact reach melt together where they meet, and each
    /// ball alone ends at its radius.
    /// </summary>
    private static float SplashHeight(Vector3[] balls, float x, float y)
    {
        const float reach = 1.6f;
        const float edge = (1f - 1f / (reach * reach)) * (1f - 1f / (reach * reach));
        var f = 0f;
        foreach (var ball in balls)
        {
            var dx = x - ball.X;
            var dy = y - ball.Y;
            var q = 1f - (dx * dx + dy * dy) / (ball.Z * ball.Z * reach * reach);
            if (q > 0f)
            {
                f += q * q;
            }
        }

        // Rounds off where balls pile up, instead of a flat top with a hard rim.
        return f <= edge ? 0f : 1f - MathF.Exp(-2.5f * (f - edge) / (1f - edge));
    }

    private static float Smooth(float e0, float e1, float v)
    {
        var t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
