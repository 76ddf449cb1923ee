using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>The settings screen's mute-button pictures: a speaker with sound waves, and one crossed out.</summary>
public static class SettingsIcons
{
    public const int Size = 96;

    public static Sprite Unmute => field ??= Sprite.Whole(Paint(muted: false), "unmute");

    public static Sprite Mute => field ??= Sprite.Whole(Paint(muted: true), "mute");

    private static Texture Paint(bool muted)
    {
        var c = new PaintCanvas(Size, Size, muted ? "mute" : "unmute");
        c.Fill(Color.Clear);
        var ink = Color.White;
        c.Rect(14, 36, 32, 60, ink);
        c.Polygon([new Vector2(30, 36), new Vector2(54, 16), new Vector2(54, 80), new Vector2(30, 60)], ink);
        if (muted)
        {
            c.Line(62, 32, 86, 64, 7, Color.FromHex(0xE8553A));
            c.Line(86, 32, 62, 64, 7, Color.FromHex(0xE8553A));
        }
        else
        {
            // Only the right halves of two rings: the waves leaving the speaker.
            c.SetClip(60, 0, Size, Size);
            c.Ring(56, 48, 16, 5, ink);
            c.Ring(56, 48, 30, 5, ink);
            c.ResetClip();
        }

        c.Texture.MarkChanged();
        return c.Texture;
    }
}
