using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Camera-facing soft sprites drawn in one instanced call: the particles of every emitter, and the glow of spot
/// and point lights. Each instance packs its data in the matrix slot that instancing gives it: the first
/// column holds the centre and the size, the second the colour (the sprite shader reads them so).
/// </summary>
internal sealed class SpriteInstances
{
    /// <summary>How often the scene is walked to find emitters; emitters are few and long-lived.</summary>
    internal const int EmitterScanInterval = 15;

    // Room for a busy road from the start: growing mid-run would make garbage.
    private readonly List<ParticleEmitter> m_emitters = new(256);
    private Matrix4x4[] m_particles = new Matrix4x4[2048];
    private Matrix4x4[] m_glows = new Matrix4x4[256];
    private long m_lastScan;
    private bool m_scanned;

    public Matrix4x4[] Particles => m_particles;

    public int ParticleCount { get; private set; }

    public Matrix4x4[] Glows => m_glows;

    public int GlowCount { get; private set; }

    public void Prepare(Runtime runtime, in ViewInfo view)
    {
        var frame = runtime.Time.FrameCount;
        if (!m_scanned || frame - m_lastScan >= EmitterScanInterval || frame < m_lastScan)
        {
            m_lastScan = frame;
            m_scanned = true;
            ScanEmitters(runtime);
        }

        var count = 0;
        foreach (var emitter in m_emitters)
        {
            if (!emitter.IsActiveAndEnabled)
            {
                continue;
            }

            var particles = emitter.Particles;
            if (count + particles.Length > m_particles.Length)
            {
                Array.Resize(ref m_particles, Math.Max(count + particles.Length, m_particles.Length * 2));
            }

            foreach (ref readonly var p in particles)
            {
                if (p.Color.A <= 0.004f || !view.Frustum.Intersects(p.Position, p.Size))
                {
                    continue;
                }

                m_particles[count++] = Pack(p.Position, p.Size, p.Color);
            }
        }

        ParticleCount = count;

        // Glows show most in the dark: their strength falls as the ambient light rises.
        var ambient = runtime.Rendering.AmbientColor;
        var darkness = 1f - Math.Clamp(0.3f * ambient.R + 0.59f * ambient.G + 0.11f * ambient.B, 0f, 1f);
        var glowAlpha = 0.15f + 0.7f * darkness;
        count = 0;
        foreach (var light in runtime.Rendering.Lights)
        {
            if (light.Type == LightType.Directional || !light.IsActiveAndEnabled)
            {
                continue;
            }

            // A spot light lights the scene itself: its glow is only the flare at the lamp.
            var size = light.Type == LightType.Spot ? 1.2f : Math.Clamp(light.Range * 0.3f, 0.4f, 6f);
            var position = light.Node.Position;
            if (!view.Frustum.Intersects(position, size))
            {
                continue;
            }

            if (count == m_glows.Length)
            {
                Array.Resize(ref m_glows, m_glows.Length * 2);
            }

            var c = light.Color;
            var k = Math.Clamp(light.Intensity, 0f, 2f);
            m_glows[count++] = Pack(position, size, new Color(c.R * k, c.G * k, c.B * k, glowAlpha));
        }

        GlowCount = count;
    }

    /// <summary>Packs one sprite: column 1 = centre and size, column 2 = colour (GL reads columns).</summary>
    internal static Matrix4x4 Pack(Vector3 center, float size, Color color)
    {
        var m = default(Matrix4x4);
        m.M11 = center.X;
        m.M21 = center.Y;
        m.M31 = center.Z;
        m.M41 = size;
        m.M12 = color.R;
        m.M22 = color.G;
        m.M32 = color.B;
        m.M42 = color.A;
        return m;
    }

    private readonly List<Scene> m_scenes = new();

    private void ScanEmitters(Runtime runtime)
    {
        m_emitters.Clear();
        // Into a list of our own: the scenes' enumerator would be garbage every scan.
        runtime.Scenes.GetAllScenes(m_scenes);
        foreach (var scene in m_scenes)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter emitter)
            {
                m_emitters.Add(emitter);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }
}
