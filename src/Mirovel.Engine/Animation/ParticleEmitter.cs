using System.Numerics;

namespace Mirovel.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

/// <summary>
/// A simple particle emitter: a maximum count, a start colour, on or off. Particles rise from the node and
/// fade; they use their own random numbers so that effects never change the game's random draws.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] m_particles = new Particle[50];
    [SceneField] private int m_maxParticles = 50;
    private int m_count;
    private float m_spawnDebt;
    private uint m_seed = 2463534242;

    /// <summary>The most particles alive at once. Room for them is made when the value is set, so that a
    /// scene that sets the most it will ask for makes no garbage later, when the emitter fills up.</summary>
    public int MaxParticles
    {
        get => m_maxParticles;
        set
        {
            m_maxParticles = value;
            Reserve(value);
        }
    }
    public Color StartColor = Color.White;
    public float EmissionRate = 30f;
    public float Lifetime = 1.2f;
    public float StartSpeed = 1.2f;
    public float StartSize = 0.25f;
    public float EndSize = 0.6f;
    public float Spread = 0.35f;
    public bool Emitting = true;

    /// <summary>Scales every particle's opacity: 1 draws the start colour's own alpha, less is see-through.</summary>
    public float Opacity = 1f;

    /// <summary>Part of a particle's life (0..1) over which it fades in, so new ones do not pop up as hard dots.</summary>
    public float FadeIn;

    /// <summary>
    /// Part of the emitter's own motion a particle takes with it when it is born: smoke from a moving vehicle
    /// drifts behind it instead of staying where it was puffed out.
    /// </summary>
    public float InheritVelocity;

    private Vector3 m_lastOrigin;
    private Vector3 m_motion;
    private int m_motionFrames;

    public int Count => m_count;

    public ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_count);

    // A copy of a node gets the value without the setter.
    protected internal override void OnCreated() => Reserve(m_maxParticles);

    // Switched off and on again (it may have been moved meanwhile): its motion is measured afresh.
    protected internal override void OnEnabled() => m_motionFrames = 0;

    /// <summary>
    /// The emitter's motion, smoothed over a few frames: its node may move in physics steps that do not fall
    /// one to a frame.
    /// </summary>
    private void TrackMotion(Vector3 origin, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (m_motionFrames > 0)
        {
            var raw = (origin - m_lastOrigin) / dt;
            m_motion = m_motionFrames == 1 ? raw : m_motion + (raw - m_motion) * MathF.Min(1f, dt / 0.2f);
        }
        else
        {
            m_motion = Vector3.Zero;
        }

        m_lastOrigin = origin;
        m_motionFrames = Math.Min(m_motionFrames + 1, 2);
    }

    private void Reserve(int count)
    {
        if (m_particles.Length < count)
        {
            Array.Resize(ref m_particles, count);
        }
    }

    protected internal override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        // The settings in locals: stores into the particles would otherwise make the loop read them again each time.
        var particles = m_particles.AsSpan();
        var count = m_count;
        var startSize = StartSize;
        var growth = EndSize - StartSize;
        var color = StartColor;
        var opacity = color.A * Opacity;
        var fadeIn = FadeIn;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                i--;
                continue;
            }

            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = startSize + growth * t;
            var fade = fadeIn > 0f && t < fadeIn ? t / fadeIn : 1f;
            p.Color = color.WithAlpha(opacity * fade * (1f - t));
        }

        m_count = count;
        var origin = Node.Position;
        TrackMotion(origin, dt);
        if (!Emitting)
        {
            return;
        }

        m_spawnDebt += EmissionRate * dt;
        var inherited = m_motion * InheritVelocity;
        while (m_spawnDebt >= 1f)
        {
            m_spawnDebt -= 1f;
            if (m_count >= m_maxParticles)
            {
                continue;
            }

            if (m_count == m_particles.Length)
            {
                Reserve(Math.Max(m_maxParticles, m_particles.Length * 2));
            }

            m_particles[m_count++] = new Particle
            {
                Position = origin,
                Velocity = inherited + new Vector3((Next() - 0.5f) * Spread, StartSpeed, (Next() - 0.5f) * Spread - 0.5f),
                Lifetime = Lifetime * (0.7f + 0.6f * Next()),
                Size = StartSize,
                Color = StartColor.WithAlpha(fadeIn > 0f ? 0f : opacity),
            };
        }
    }

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;

    public void Clear() => m_count = 0;

    private float Next()
    {
        m_seed ^= m_seed << 13;
        m_seed ^= m_seed >> 17;
        m_seed ^= m_seed << 5;
        return (m_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
