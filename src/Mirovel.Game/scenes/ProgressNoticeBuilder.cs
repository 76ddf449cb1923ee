using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The line that says progress will not be saved: placed on the home screen and in the run's HUD.</summary>
public static class ProgressNoticeBuilder
{
    private static readonly Color Gold = Color.FromHex(0xFFC928);

    /// <summary>A centred line on <paramref name="screen"/>, anchored as <see cref="UiBuild.Label"/> anchors.</summary>
    public static void Place(Node screen, Vector2 anchor, Vector2 position)
    {
        var notice = UiBuild.Label(screen, "ProgressNotice", anchor, position, new Vector2(1100f, 40f), "", 24, Gold);
        notice.Node.AddComponent(new ProgressNoticeDisplay { m_textRef = notice });
    }
}
