/*
 * Steps emitters in a headless host and reads their live particles to check alpha and velocity.
 * The Emitter helper fixes the frame time and emission, so each test varies only opacity, fade-in
 * or inherited motion. Motion comes from moving the emitter's node between steps.
 */
using System.Numerics;

namespace Mirovel.Engine.Tests;

/// <summary>How an emitter's particles look and move: see-through, fading in, drifting with a moving emitter.</summary>
public class ParticleEmitterTests
{
    /// <summary>
    /// At 50 a second and 0.02 s a frame about one particle is born per step, and with a life of 1
    /// s about 50 are alive, well below the cap of 100.
    /// </summary>
    private static (HeadlessHost Host, Node Node, ParticleEmitter Emitter) Emitter(float opacity = 1f, float fadeIn = 0f, float inherit = 0f)
    {
        var host = Kit.NewHost(frameTime: 0.02f);
        var node = host.NewNode("smoke");
        var emitter = node.AddComponent(new ParticleEmitter
        {
            MaxParticles = 100,
            EmissionRate = 50f,
            Lifetime = 1f,
            StartColor = new Color(0.2f, 0.2f, 0.2f, 0.8f),
            Opacity = opacity,
            FadeIn = fadeIn,
            InheritVelocity = inherit,
        });
        return (host, node, emitter);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.45f, 0f)]
    [InlineData(0.45f, 0.2f)]
    public void Particles_never_show_more_than_the_start_alpha_times_the_opacity_and_fade_in_when_asked(float opacity, float fadeIn)
    {
        var (host, _, emitter) = Emitter(opacity, fadeIn);
        var peak = 0f;
        var youngest = 1f;
        // 120 frames are 2.4 s, more than two lifetimes, so particles of all ages are seen.
        for (var f = 0; f < 120; f++)
        {
            host.Step();
            foreach (var p in emitter.Particles)
            {
                peak = MathF.Max(peak, p.Color.A);
                if (p.Age / p.Lifetime < 0.05f)
                {
                    youngest = MathF.Min(youngest, p.Color.A);
                }
            }
        }

        Assert.True(emitter.Count > 20);
        // At opacity 0.45 the ceiling is 0.8 × 0.45 = 0.36 and the peak must reach at least 0.252,
        // so particles that are too faint fail as well.
        Assert.InRange(peak, 0.8f * opacity * 0.7f, 0.8f * opacity + 1e-4f);
        if (fadeIn > 0f)
        {
            // Born clear, so a new puff does not pop up as a hard dot.
            Assert.True(youngest < 0.8f * opacity * 0.3f, $"the youngest particles showed at {youngest}");
        }
    }

    [Fact]
    public void Particles_of_a_moving_emitter_take_part_of_its_motion_with_them()
    {
        var (host, node, still) = Emitter(inherit: 0.8f);
        var moving = host.NewNode("moving").AddComponent(new ParticleEmitter { MaxParticles = 100, EmissionRate = 50f, InheritVelocity = 0.8f });
        for (var f = 0; f < 60; f++)
        {
            // The move comes before the step, so each 0.02 s frame sees 0.2 units of travel, a
            // speed of 10.
            moving.Node.Position += new Vector3(0f, 0f, 10f * 0.02f);
            host.Step();
        }

        // The still emitter's puffs drift back a little (-0.5 ± spread); the moving one's go along at 0.8 × 10 less that.
        Assert.All(still.Particles.ToArray(), p => Assert.InRange(p.Velocity.Z, -0.7f, -0.3f));
        Assert.All(moving.Particles.ToArray(), p => Assert.InRange(p.Velocity.Z, 7.3f, 7.7f));
        Assert.Equal(Vector3.Zero, node.Position);
    }

    [Fact]
    public void An_emitter_switched_off_moved_and_switched_on_again_does_not_fling_its_particles()
    {
        var (host, node, emitter) = Emitter(inherit: 0.8f);
        host.Step(10);
        node.SetActive(false);
        // Removes the particles from before the move, so those checked below were all born after
        // it.
        emitter.Clear();
        // Taken as the motion of one frame, 500 units in 0.02 s would be a speed of 25,000, far
        // beyond the limit of 2 below.
        node.Position = new Vector3(0f, 0f, 500f);
        host.Step();
        node.SetActive(true);
        host.Step(5);

        // Needed because Assert.All passes on an empty list.
        Assert.True(emitter.Count > 0);
        Assert.All(emitter.Particles.ToArray(), p => Assert.True(p.Velocity.Length() < 2f, $"flung at {p.Velocity}"));
    }
}
