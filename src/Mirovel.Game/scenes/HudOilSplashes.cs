using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>The three oil splashes of the in-run display, hidden (transparent) until the bus skids.</summary>
public static class HudOilSplashes
{
    // Where the splashes land (anchor, offset, size): off the centre, so the road ahead stays in sight.
    private static readonly (Vector2 Anchor, Vector2 Position, float Size)[] s_places =
    [
        (new Vector2(0.22f, 0.62f), Vector2.Zero, 330f),
        (new Vector2(0.74f, 0.7f), Vector2.Zero, 260f),
        (new Vector2(0.6f, 0.28f), Vector2.Zero, 210f),
    ];

    public static OilSplashControl Build(Node screen)
    {
        var images = new Image?[HudSprites.SplashCount];
        for (var i = 0; i < images.Length; i++)
        {
            var (anchor, position, size) = s_places[i];
            var image = UiBuild.Panel(screen, "OilSplash" + i, anchor, position, new Vector2(size, size), Color.Clear);
            image.Sprite = HudSprites.OilSplash(i);
            image.RaycastTarget = false;
            images[i] = image;
        }

        return screen.AddComponent(new OilSplashControl { m_Splashes = images, m_frequence = 0.1f, m_dimingStep = 0.04f });
    }
}
