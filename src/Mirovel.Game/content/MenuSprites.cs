using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>Pictures of the garage and level screens drawn in code: coin, lock, arrows, level marks, cursor, panels.</summary>
public static class MenuSprites
{
    private static readonly Color Gold = Color.FromHex(0xFFC928);
    private static readonly Color GoldDark = Color.FromHex(0xC98A12);

    public static Sprite Coin => field ??= Paint("menu_coin", 64, c =>
    {
        c.Circle(32, 32, 29, GoldDark);
        c.Circle(32, 32, 25, Gold);
        c.Ring(32, 32, 17, 3, GoldDark);
        c.Rect(29, 20, 35, 44, GoldDark);
    });

    public static Sprite Lock => field ??= Paint("menu_lock", 64, c =>
    {
        c.Ring(32, 24, 12, 6, Color.White);
        c.RoundRect(12, 26, 52, 58, 6, Color.White);
        c.Circle(32, 40, 5, Color.FromHex(0x303040));
        c.Rect(30, 40, 34, 50, Color.FromHex(0x303040));
    });

    /// <summary>An arrow pointing right; a left arrow is the same picture with its image turned.</summary>
    public static Sprite ArrowRight => field ??= Paint("menu_arrow", 64, c =>
        c.Polygon([new Vector2(18, 8), new Vector2(52, 32), new Vector2(18, 56), new Vector2(26, 32)], Color.White));

    public static Sprite ArrowLeft => field ??= Paint("menu_arrow_left", 64, c =>
        c.Polygon([new Vector2(46, 8), new Vector2(12, 32), new Vector2(46, 56), new Vector2(38, 32)], Color.White));

    /// <summary>The level bar's cursor: a triangle pointing down at the bar.</summary>
    public static Sprite Cursor => field ??= Paint("menu_cursor", 64, c =>
    {
        c.Polygon([new Vector2(6, 8), new Vector2(58, 8), new Vector2(32, 56)], Color.FromHex(0x303040));
        c.Polygon([new Vector2(13, 12), new Vector2(51, 12), new Vector2(32, 47)], Gold);
    });

    /// <summary>The four upgrade marks: empty, base level, bought upgrade, upgrade for sale.</summary>
    public static Sprite[] BarMarks => field ??=
    [
        Paint("mark_empty", 32, c => c.RoundRect(4, 4, 28, 28, 6, new Color(1f, 1f, 1f, 0.22f))),
        Paint("mark_base", 32, c => c.RoundRect(4, 4, 28, 28, 6, Color.White)),
        Paint("mark_bought", 32, c => c.RoundRect(4, 4, 28, 28, 6, Color.FromHex(0x4CD964))),
        Paint("mark_buyable", 32, c =>
        {
            c.RoundRect(4, 4, 28, 28, 6, new Color(1f, 0.79f, 0.16f, 0.35f));
            c.Frame(5, 5, 27, 27, 3, Gold);
        }),
    ];

    private static Sprite Paint(string name, int size, Action<PaintCanvas> draw)
    {
        var canvas = new PaintCanvas(size, size, name);
        canvas.Fill(Color.Clear);
        draw(canvas);
        canvas.Texture.MarkChanged();
        return Sprite.Whole(canvas.Texture, name);
    }
}
