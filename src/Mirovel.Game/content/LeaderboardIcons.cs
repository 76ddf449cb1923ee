using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Pictures of the home screen's leaderboard panel, 64 × 64 on a transparent background: the globe of the world
/// list, the two players of the friends list, and the player picture a row shows while it has none of its own.
/// </summary>
public static class LeaderboardIcons
{
    public const int Size = 64;

    private static readonly Color Ink = Color.FromHex(0x1B1D24);
    private static readonly Color Sea = Color.FromHex(0x3D8BFF);
    private static readonly Color Land = Color.FromHex(0x7EC850);
    private static readonly Color Skin = Color.FromHex(0xF3C892);

    public static Sprite World => field ??= Sprite.Whole(PaintWorld(), "lb_world");

    public static Sprite Friends => field ??= Sprite.Whole(PaintFriends(), "lb_friends");

    public static Sprite Player => field ??= Sprite.Whole(PaintPlayer(), "lb_player");

    private static Texture PaintWorld()
    {
        var c = new PaintCanvas(Size, Size, "lb_world");
        c.Fill(Color.Clear);
        c.Circle(32, 32, 30, Ink);
        c.Circle(32, 32, 27, Sea);
        c.Ellipse(22, 24, 9, 7, Land);
        c.Ellipse(41, 41, 10, 8, Land);
        // The equator, the middle meridian and one meridian either side, as a squeezed ring of short lines.
        c.Line(6, 32, 58, 32, 2f, Color.White);
        c.Line(32, 6, 32, 58, 2f, Color.White);
        const int STEPS = 24;
        for (var i = 0; i < STEPS; i++)
        {
            var a0 = MathF.Tau * i / STEPS;
            var a1 = MathF.Tau * (i + 1) / STEPS;
            c.Line(32 + 13 * MathF.Cos(a0), 32 + 26 * MathF.Sin(a0), 32 + 13 * MathF.Cos(a1), 32 + 26 * MathF.Sin(a1), 2f, Color.White);
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintFriends()
    {
        var c = new PaintCanvas(Size, Size, "lb_friends");
        c.Fill(Color.Clear);
        Person(c, 22, 0.85f, Color.FromHex(0xE8553A));
        Person(c, 42, 1f, Color.FromHex(0x1FA58E));
        c.Texture.MarkChanged();
        return c.Texture;
    }

    private static Texture PaintPlayer()
    {
        var c = new PaintCanvas(Size, Size, "lb_player");
        c.Fill(Color.Clear);
        c.Circle(32, 32, 31, Ink);
        c.Circle(32, 32, 28, Color.FromHex(0x34405A));
        c.SetClip(4, 4, 60, 60);
        Person(c, 32, 1f, Color.FromHex(0xFFC928));
        c.ResetClip();
        c.Texture.MarkChanged();
        return c.Texture;
    }

    // Head and shoulders, standing on the bottom of the picture (rows grow downwards).
    private static void Person(PaintCanvas c, float x, float scale, Color shirt)
    {
        c.Ellipse(x, 62 - 6 * scale, 16 * scale, 16 * scale, Ink);
        c.Ellipse(x, 62 - 6 * scale, 14 * scale, 14 * scale, shirt);
        c.Circle(x, 62 - 30 * scale, 10 * scale, Ink);
        c.Circle(x, 62 - 30 * scale, 8.5f * scale, Skin);
    }
}
