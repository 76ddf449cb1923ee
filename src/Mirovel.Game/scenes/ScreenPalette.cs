using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The colours of the garage, level and recap screens, in one place so the screens match.</summary>
internal static class ScreenPalette
{
    public static readonly Color Ink = Color.White;
    public static readonly Color Gold = Color.FromHex(0xFFC928);
    public static readonly Color Teal = Color.FromHex(0x1FA58E);
    public static readonly Color Coral = Color.FromHex(0xE8553A);
    public static readonly Color Frame = Color.FromHex(0x22283A);
    public static readonly Color PanelBack = new(0.08f, 0.1f, 0.16f, 0.72f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Darkens everything behind a screen. It goes first among the screen's children, so it lies under what the
    /// screen's frame placed before (the back button) as well as under what comes after.
    /// </summary>
    public static void Backdrop(Node screen, float alpha)
    {
        var dim = UiBuild.Panel(screen, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, alpha));
        dim.RaycastTarget = false;
        dim.Node.SetSiblingIndex(0);
    }
}
