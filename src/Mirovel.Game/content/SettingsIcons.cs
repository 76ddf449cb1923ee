using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Content;

/// <summary>The settings screen's mute buttons: a white speaker with sound waves, and the same crossed out; 64 × 64.</summary>
public static class SettingsIcons
{
    public const int Size = 64;

    private static Sprite? s_unmute;
    private static Sprite? s_mute;

    /// <summary>Shown while the volume is above 0: pressing mutes.</summary>
    public static Sprite Unmute => s_unmute ??= Sprite.Whole(Paint(muted: false), "speaker_on");

    /// <summary>Shown while the volume is 0.</summary>
    public static Sprite Mute => s_mute ??= Sprite.Whole(Paint(muted: true), "speaker_off");

    private static Texture Paint(bool muted)
    {
        var c = new PaintCanvas(Size, Size, muted ? "speaker_off" : "speaker_on");
        c.Fill(Color.Clear);
        var white = Color.White;
        c.Rect(10, 24, 22, 40, white);
        c.Polygon([new Vector2(20, 24), new Vector2(34, 12), new Vector2(34, 52), new Vector2(20, 40)], white);
        if (muted)
        {
            c.Line(40, 22, 56, 42, 4f, Color.FromHex(0xE8553A));
            c.Line(56, 22, 40, 42, 4f, Color.FromHex(0xE8553A));
        }
        else
        {
            // Only the arcs in front of the speaker.
            c.SetClip(38, 0, Size, Size);
            c.Ring(34, 32, 10, 3f, white);
            c.Ring(34, 32, 19, 3f, white);
            c.ResetClip();
        }

        return c.Texture;
    }
}
