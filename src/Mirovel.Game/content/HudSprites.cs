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

    private static Texture PaintSplash(int index)
    {
        var c = new PaintCanvas(SplashSize, SplashSize, "oilsplash" + index);
        c.Fill(Color.Clear);
        var ink = Color.FromHex(0x121214);
        const float cx = 128f, cy = 128f;
        c.Circle(cx, cy, 62 - index * 8, ink);
        // Blobs round the rim and droplets flung further out, different for each splash.
        for (var i = 0; i < 11; i++)
        {
            var a = (i / 11f + Noise.Hash(i, index, 7) * 0.05f) * MathF.Tau;
            var d = 50 + Noise.Hash(i, index, 8) * 30;
            var r = 14 + Noise.Hash(i, index, 9) * 16;
            var (s, co) = MathF.SinCos(a);
            c.Circle(cx + co * d, cy + s * d, r, ink);
            var far = MathF.Min(d + r + 8 + Noise.Hash(i, index, 10) * 26, 114f);
            c.Circle(cx + co * far, cy + s * far, 3 + Noise.Hash(i, index, 11) * 7, ink);
            c.Line(cx + co * d, cy + s * d, cx + co * (far - 4), cy + s * (far - 4), 5, ink);
        }

        // A dull sheen, so it reads as oil and not as a hole.
        c.Ellipse(cx - 18, cy - 22, 22, 12, Color.FromHex(0x4A4660, 0.5f));
        c.Texture.MarkChanged();
        return c.Texture;
    }
}
