using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>
/// Posters made by the game for its advertising boards and its cross-promotion panel: one per game mode (its
/// icon and name on the mode's colour), the daily race, and the promoted game. 256 × 128.
/// </summary>
public static class AdPosters
{
    public const int Width = 256;
    public const int Height = 128;

    private static readonly (string Title, uint Colour, int Icon)[] s_posters =
    [
        ("TURBO", 0xE8553A, 3), ("DAILY RACE", 0x2D5FD3, 1), ("BY NIGHT", 0x22283A, 2), ("RETRO", 0x7A3FB8, 6),
        ("PIXEL", 0x1FA58E, 5), ("HARDCORE", 0x8A1C1C, 4),
    ];

    /// <summary>The board posters, built once.</summary>
    public static Texture[] Boards => field ??= [.. s_posters.Select(p => Paint(p.Title, p.Colour, p.Icon))];

    /// <summary>The cross-promotion poster of the promoted game.</summary>
    public static Texture CrossPromo => field ??= Paint("QUENLOW", 0xF2A516, -1);

    private static Texture Paint(string title, uint colour, int icon)
    {
        var c = new PaintCanvas(Width, Height, "poster_" + title);
        c.Fill(Color.FromHex(colour));
        c.Frame(4, 4, Width - 4, Height - 4, 6, Color.White);
        if (icon >= 0)
        {
            var picture = MenuIcons.ModeIcon(icon).Texture;
            for (var y = 0; y < 80; y++)
            {
                for (var x = 0; x < 80; x++)
                {
                    var p = picture.GetPixel(x * picture.Width / 80, y * picture.Height / 80);
                    c.Blend(16 + x, 24 + y, p, p.A);
                }
            }
        }

        var textX = icon >= 0 ? 176f : Width / 2f;
        c.TextCentered(title.Length > 8 ? title.Split(' ')[0] : title, textX, 52, 3, Color.White, Color.Black);
        if (title.Contains(' '))
        {
            c.TextCentered(title.Split(' ')[1], textX, 84, 3, Color.White, Color.Black);
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }
}
