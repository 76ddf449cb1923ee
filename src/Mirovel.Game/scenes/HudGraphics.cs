using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Pictures and animations of the in-run interface that are drawn in code.</summary>
public static class HudGraphics
{
    [ProcessWide("a sprite built once")]
    private static Sprite? s_disc;
    [ProcessWide("an animation controller built once")]
    private static AnimatorController? s_glow;

    /// <summary>A white disc with a soft edge, tinted by the image that shows it.</summary>
    public static Sprite Disc => s_disc ??= Sprite.Whole(PaintDisc(128), "disc");

    /// <summary>The power-up button's glow: it breathes while a power-up waits in the slot.</summary>
    public static AnimatorController GlowController => s_glow ??= new AnimatorController
    {
        DefaultState = "Still",
        States =
        {
            new AnimationState { Name = "Still", Pose = (n, _) => n.LocalScale = Vector3.One },
            new AnimationState
            {
                Name = "Glowing",
                Duration = 0.8f,
                Loop = true,
                Pose = (n, t) => n.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(t * MathF.PI * 2f)),
            },
        },
        Transitions =
        {
            new AnimationTransition { Parameter = "StartGlowing", To = "Glowing" },
            new AnimationTransition { Parameter = "StopGlowing", To = "Still" },
        },
    };

    private static Texture PaintDisc(int size)
    {
        var t = new Texture(size, size, "disc");
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                var a = Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        return t;
    }
}
