using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Pictures of the menus drawn in code, 128 × 128 on a transparent background: the seven mode icons in icon-id
/// order (classic road, daily calendar, night moon, turbo bolt, hardcore skull, pixel blocks, retro television),
/// the padlock of a locked mode and the two carousel arrows.
/// </summary>
public static class MenuIcons
{
    public const int Size = 128;
    public const int ModeIconCount = 7;

    private static readonly Color Ink = Color.FromHex(0x1B1D24);
    private static readonly Sprite?[] s_modes = new Sprite?[ModeIconCount];
    private static Sprite? s_padlock;
    private static Sprite? s_arrowRight;
    private static Sprite? s_arrowLeft;

    /// <summary>The seven mode icons, indexed by a mode's icon id.</summary>
    public static Sprite[] ModeIcons => [.. Enumerable.Range(0, ModeIconCount).Select(ModeIcon)];

    public static Sprite ModeIcon(int id) => s_modes[id] ??= Sprite.Whole(PaintMode(id), "mode" + id);

    public static Sprite Padlock => s_padlock ??= Sprite.Whole(PaintPadlock(), "padlock");

    /// <summary>White triangles pointing right and left, tinted by their image.</summary>
    public static Sprite ArrowRight => s_arrowRight ??= Sprite.Whole(PaintArrow(right: true), "arrow_right");

    public static Sprite ArrowLeft => s_arrowLeft ??= Sprite.Whole(PaintArrow(right: false), "arrow_left");

    private static Texture PaintMode(int id)
    {
        var c = new PaintCanvas(Size, Size, "mode" + id);
        c.Fill(Color.Clear);
        c.Circle(64, 64, 60, Ink);
        switch (id)
        {
            case 0: // classic: a road running away
                c.Circle(64, 64, 54, Color.FromHex(0x7EC850));
                c.Polygon([new Vector2(50, 16), new Vector2(78, 16), new Vector2(108, 110), new Vector2(20, 110)], Color.FromHex(0x4A4D57));
                for (var y = 24; y < 104; y += 22)
                {
                    c.Rect(61, y, 67, y + 12, Color.FromHex(0xFFFFFF));
                }

                break;
            case 1: // daily race: a calendar page
                c.Circle(64, 64, 54, Color.FromHex(0x3D8BFF));
                c.RoundRect(30, 30, 98, 100, 8, Color.White);
                c.Rect(30, 30, 98, 50, Color.FromHex(0xE8553A));
                // The days as a grid, today's in red.
                for (var row = 0; row < 3; row++)
                {
                    for (var col = 0; col < 4; col++)
                    {
                        var x = 36 + col * 15;
                        var y = 58 + row * 13;
                        c.Rect(x, y, x + 11, y + 9, row == 1 && col == 2 ? Color.FromHex(0xE8553A) : Color.FromHex(0x9AA3B5));
                    }
                }
                break;
            case 2: // by night: a crescent moon and stars
                c.Circle(64, 64, 54, Color.FromHex(0x1D2A5C));
                c.Circle(58, 64, 30, Color.FromHex(0xFFE27A));
                c.Circle(72, 56, 27, Color.FromHex(0x1D2A5C));
                c.Star(96, 36, 8, 3.5f, 5, Color.White);
                c.Star(90, 88, 6, 2.5f, 5, Color.White);
                break;
            case 3: // turbo: a lightning bolt
                c.Circle(64, 64, 54, Color.FromHex(0xFF8A1F));
                c.Polygon([new Vector2(72, 14), new Vector2(34, 70), new Vector2(60, 70), new Vector2(52, 114), new Vector2(94, 54), new Vector2(68, 54)], Color.FromHex(0xFFF3A0));
                break;
            case 4: // hardcore: a skull
                c.Circle(64, 64, 54, Color.FromHex(0xB3202A));
                c.Circle(64, 58, 30, Color.White);
                c.Rect(48, 72, 80, 96, Color.White);
                c.Circle(52, 58, 8, Ink);
                c.Circle(76, 58, 8, Ink);
                c.Rect(55, 86, 59, 96, Ink);
                c.Rect(69, 86, 73, 96, Ink);
                break;
            case 5: // pixel: a block picture
                c.Circle(64, 64, 54, Color.FromHex(0x8E44C9));
                for (var y = 0; y < 4; y++)
                {
                    for (var x = 0; x < 4; x++)
                    {
                        var on = (x + y) % 2 == 0;
                        c.Rect(36 + x * 14, 36 + y * 14, 48 + x * 14, 48 + y * 14, on ? Color.FromHex(0x66F2C2) : Color.FromHex(0xFFD84A));
                    }
                }

                break;
            default: // retro: a black and white television
                c.Circle(64, 64, 54, Color.FromHex(0x8A8A8A));
                c.Line(50, 22, 62, 40, 4, Ink);
                c.Line(80, 22, 66, 40, 4, Ink);
                c.RoundRect(28, 40, 100, 98, 10, Ink);
                c.RoundRect(36, 47, 84, 91, 6, Color.FromHex(0xDADADA));
                c.Circle(92, 56, 4, Color.FromHex(0xDADADA));
                break;
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintPadlock()
    {
        var c = new PaintCanvas(Size, Size, "padlock");
        c.Fill(Color.Clear);
        c.Ring(64, 50, 24, 10, Ink);
        c.Ring(64, 50, 24, 6, Color.FromHex(0xC9CED6));
        c.RoundRect(30, 54, 98, 112, 10, Ink);
        c.RoundRect(35, 59, 93, 107, 8, Color.FromHex(0xFFC928));
        c.Circle(64, 78, 8, Ink);
        c.Rect(61, 80, 67, 96, Ink);
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintArrow(bool right)
    {
        var c = new PaintCanvas(Size, Size, right ? "arrow_right" : "arrow_left");
        c.Fill(Color.Clear);
        Vector2 P(float x, float y) => new(right ? x : Size - x, y);
        c.Polygon([P(34, 14), P(108, 64), P(34, 114)], Color.White);
        c.Texture.MarkChanged();
        return c.Texture;
    }
}
