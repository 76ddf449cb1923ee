/*
 * Checks which particles and light glows SpriteInstances collects for drawing, and what it writes
 * into their matrices, without a window or graphics device. A headless host steps the engine, then
 * Prepare gathers the sprites for a fixed camera, and the tests read the resulting counts and
 * matrices.
 */
using System.Numerics;
using Mirovel.Desktop.Rendering;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class SpriteInstancesTests
{
    private readonly HeadlessHost m_host = new();
    private readonly SpriteInstances m_sprites = new();

    private static ViewInfo View()
    {
        // The camera stands at the origin and looks along +z, so an object at z 10 is in view and
        // one at z -10 is behind it.
        var viewProj = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 16f / 9f, 0.1f, 500f);
        return new ViewInfo(Vector3.Zero, Frustum.FromViewProjection(viewProj), 500f);
    }

    private ParticleEmitter Emitter(Vector3 at)
    {
        var node = new Node(m_host.Runtime, "smoke");
        node.Position = at;
        var emitter = node.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Color(0.5f, 0.6f, 0.7f, 0.8f);
        emitter.EmissionRate = 60f;
        return emitter;
    }

    [Fact]
    public void Particles_of_active_emitters_in_view_are_drawn_with_their_place_size_and_colour()
    {
        var seen = Emitter(new Vector3(0, 0, 10));
        var behind = Emitter(new Vector3(0, 0, -10));
        var off = Emitter(new Vector3(0, 0, 20));
        // All three emitters get the same ten steps before one is switched off.
        m_host.Step(10);
        off.Node.SetActive(false);

        m_sprites.Prepare(m_host.Runtime, View());

        // Shows that the emitter behind the camera does have particles, so the equal count below
        // means they were left out and not merely missing.
        Assert.True(seen.Count > 0 && behind.Count > 0);
        Assert.Equal(seen.Count, m_sprites.ParticleCount);
        var first = m_sprites.Particles[0];
        // Column 1 (what the shader reads as centre and size) and column 2 (colour).
        Assert.InRange(first.M31, 9f, 11f);
        // Row 4 of column 1 holds the size, which lies between the start and end sizes at any age.
        Assert.InRange(first.M41, seen.StartSize, seen.EndSize);
        Assert.Equal(0.5f, first.M12, 4);
        // Row 4 of column 2 is the alpha: it starts at 0.8 and may have faded, but not to nothing.
        Assert.InRange(first.M42, 0.01f, 0.8f);
    }

    [Fact]
    public void An_emitter_made_later_is_found_within_the_scan_interval()
    {
        // Prepares once with no emitter present, so the new one has to be found by a later scan.
        m_sprites.Prepare(m_host.Runtime, View());
        Emitter(new Vector3(0, 0, 10));

        // Runs one frame more than the interval, so a scan falls inside the loop.
        for (var i = 0; i <= SpriteInstances.EmitterScanInterval; i++)
        {
            m_host.Step();
            m_sprites.Prepare(m_host.Runtime, View());
        }

        Assert.True(m_sprites.ParticleCount > 0);
    }

    [Fact]
    public void Spot_and_point_lights_glow_and_the_sun_does_not()
    {
        // The three lights share one place in view, so only their type can decide which of them
        // glows.
        foreach (var type in new[] { LightType.Directional, LightType.Spot, LightType.Point })
        {
            var node = new Node(m_host.Runtime, type.ToString());
            node.Position = new Vector3(0, 1, 15);
            var light = node.AddComponent<Light>();
            light.Type = type;
            light.Color = new Color(1f, 0.9f, 0.5f);
        }

        m_host.Runtime.Rendering.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        m_sprites.Prepare(m_host.Runtime, View());
        // The number is copied out now because the next Prepare fills the glows again for
        // daylight.
        var nightGlow = m_sprites.Glows[0].M42;
        m_host.Runtime.Rendering.AmbientColor = Color.White;
        m_sprites.Prepare(m_host.Runtime, View());

        Assert.Equal(2, m_sprites.GlowCount);
        Assert.True(nightGlow > m_sprites.Glows[0].M42, "a glow is stronger at night than by day");
    }
}
