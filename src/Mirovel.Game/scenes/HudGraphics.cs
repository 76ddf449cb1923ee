/*
 * Defines the two-state scale animation of the power-up button, where the parameters StartGlowing
 * and StopGlowing move it between a still pose and a looping pulse.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Animations of the in-run interface.</summary>
public static class HudGraphics
{
    /// <summary>
    /// Filled on the first read of GlowController and reused after that, so its users share one
    /// instance. The pulse keeps the scale between 0.92 and 1.08.
    /// </summary>
    [ProcessWide("an animation controller built once")]
    private static AnimatorController? s_glow;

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
}
