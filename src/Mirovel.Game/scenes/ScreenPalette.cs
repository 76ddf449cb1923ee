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
}
