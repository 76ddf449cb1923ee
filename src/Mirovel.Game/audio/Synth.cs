using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovel.Game.Audio;

/// <summary>Oscillator shapes the synthesizer knows.</summary>
internal enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>
/// Small deterministic generator (xorshift32) for noise and humanising. Every clip draws from its own, so a
/// clip is the same sample for sample at every build, and the engine's random source (which seeded runs
/// depend on) is never touched.
/// </summary>
internal struct SynthRandom
{
    private uint m_state;

    public SynthRandom(uint seed)
    {
        m_state = seed == 0 ? 0x9E3779B9u : seed;
        for (var i = 0; i < 4; i++)
        {
            NextUInt();
        }
    }

    public uint NextUInt()
    {
        var x = m_state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}

/// <summary>
/// Attack, decay, sustain, release. Decay and release follow a cubic curve, which sounds close to an
/// exponential but reaches exactly zero, so a voice never ends on a click.
/// </summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Total sounding time for a note held for <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => gate + Release;

    public float Level(float t, float gate)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t < gate)
        {
            return Held(t);
        }

        var r = t - gate;
        if (r >= Release)
        {
            return 0f;
        }

        var x = 1f - r / Release;
        return Held(gate) * x * x * x;
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        var d = t - Attack;
        if (d >= Decay)
        {
            return Sustain;
        }

        var x = 1f - d / Decay;
        return Sustain + (1f - Sustain) * x * x * x;
    }
}

/// <summary>A phase-accumulating oscillator; saw and square are band-limited with polyBLEP so high notes do not alias.</summary>
internal struct Oscillator
{
    private readonly Wave m_wave;
    private readonly float m_duty;
    private double m_phase;
    private SynthRandom m_random;

    public Oscillator(Wave wave, float duty = 0.5f, uint seed = 1, float phase = 0f)
    {
        m_wave = wave;
        m_duty = duty;
        m_phase = phase;
        m_random = new SynthRandom(seed);
    }

    public float Next(float frequency)
    {
        var dt = frequency * Synth.InvRate;
        var p = (float)m_phase;
        float y;
        switch (m_wave)
        {
            case Wave.Sine:
                y = FastSinOf(p);
                break;
            case Wave.Saw:
                y = 2f * p - 1f - PolyBlep(p, dt);
                break;
            case Wave.Square:
                y = (p < m_duty ? 1f : -1f) + PolyBlep(p, dt) - PolyBlep(Frac(p + 1f - m_duty), dt);
                break;
            case Wave.Triangle:
                y = 4f * MathF.Abs(p - 0.5f) - 1f;
                break;
            default:
                y = m_random.NextSigned();
                break;
        }

        m_phase += dt;
        if (m_phase >= 1.0)
        {
            m_phase -= Math.Floor(m_phase);
        }

        return y;
    }

    private static float FastSinOf(float p) => Synth.FastSin(p);

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }

        return 0f;
    }
}

/// <summary>
/// A sine made by rotating a phasor: four multiplications a sample instead of a call to Sin, for the many
/// fixed-pitch partials of bells, marimbas and bass.
/// </summary>
internal struct SineRotor
{
    private double m_re;
    private double m_im;
    private readonly double m_cos;
    private readonly double m_sin;

    public SineRotor(float frequency, float phase = 0f)
    {
        var w = 2.0 * Math.PI * frequency / Synth.SampleRate;
        m_cos = Math.Cos(w);
        m_sin = Math.Sin(w);
        m_re = Math.Cos(phase * 2.0 * Math.PI);
        m_im = Math.Sin(phase * 2.0 * Math.PI);
    }

    public float Next()
    {
        var y = (float)m_im;
        var re = m_re * m_cos - m_im * m_sin;
        m_im = m_re * m_sin + m_im * m_cos;
        m_re = re;
        return y;
    }
}

/// <summary>One-pole low-pass; cheap smoothing of noise and of bright excitations.</summary>
internal struct OnePole
{
    private float m_a;
    private float m_y;

    public OnePole(float cutoff)
    {
        m_a = 0f;
        m_y = 0f;
        SetCutoff(cutoff);
    }

    public void SetCutoff(float cutoff) => m_a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, Synth.MaxCutoff) * Synth.InvRate);

    public float Low(float x) => m_y += m_a * (x - m_y);
}

/// <summary>State-variable filter (trapezoidal), stable when its cutoff moves: low, band and high outputs.</summary>
internal struct Svf
{
    private float m_a1;
    private float m_a2;
    private float m_a3;
    private float m_k;
    private float m_ic1;
    private float m_ic2;

    public Svf(float cutoff, float q)
    {
        m_a1 = m_a2 = m_a3 = m_k = m_ic1 = m_ic2 = 0f;
        Set(cutoff, q);
    }

    public float LowOut;
    public float BandOut;
    public float HighOut;

    public void Set(float cutoff, float q)
    {
        var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Synth.MaxCutoff) * Synth.InvRate);
        m_k = 1f / Math.Max(q, 0.05f);
        m_a1 = 1f / (1f + g * (g + m_k));
        m_a2 = g * m_a1;
        m_a3 = g * m_a2;
    }

    public void Process(float x)
    {
        var v3 = x - m_ic2;
        var v1 = m_a1 * m_ic1 + m_a2 * v3;
        var v2 = m_ic2 + m_a2 * m_ic1 + m_a3 * v3;
        m_ic1 = 2f * v1 - m_ic1;
        m_ic2 = 2f * v2 - m_ic2;
        LowOut = v2;
        BandOut = v1;
        HighOut = x - m_k * v1 - v2;
    }

    public float Low(float x)
    {
        Process(x);
        return LowOut;
    }

    public float Band(float x)
    {
        Process(x);
        return BandOut;
    }
}

/// <summary>Sample rate, conversions and the buffer operations every clip is built from.</summary>
internal static class Synth
{
    /// <summary>Every clip is mono at this rate.</summary>
    public const int SampleRate = 22050;

    public const float InvRate = 1f / SampleRate;

    /// <summary>Filters stay below Nyquist with some margin.</summary>
    public const float MaxCutoff = SampleRate * 0.45f;

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Semitones(float frequency, float semitones) => frequency * MathF.Pow(2f, semitones / 12f);

    public static float[] NewBuffer(float seconds) => new float[ToSamples(seconds)];

    /// <summary>
    /// sin(2π·<paramref name="phase"/>) for a phase in [0, 1), by a refined parabola: within 0.1 % of the
    /// true sine and several times cheaper, which matters in voices whose pitch moves every sample.
    /// </summary>
    public static float FastSin(float phase)
    {
        var x = MathF.PI - MathF.Tau * phase;
        var y = 1.2732395f * x - 0.40528473f * x * MathF.Abs(x);
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    /// <summary>Soft saturation shaped like tanh (a Padé fit), clamped to ±1 beyond ±3.</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f)
        {
            return -1f;
        }

        if (x >= 3f)
        {
            return 1f;
        }

        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>2^(semitones/12) for the small bends of scoops and vibrato (|semitones| &lt; 2), without Pow.</summary>
    public static float BendRatio(float semitones)
    {
        var y = semitones * 0.057762265f;
        return 1f + y * (1f + y * (0.5f + y * 0.16666667f));
    }

    /// <summary>FNV-1a of the name: a seed that, unlike string hash codes, is the same in every process.</summary>
    public static uint StableSeed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }

        return h;
    }

    /// <summary>A plain oscillator voice with an envelope and an optional exponential pitch sweep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] dst, float at, Wave wave, float frequency, float gate, Adsr env, float gain,
        float frequencyEnd = 0f, float sweepTime = 0f, float duty = 0.5f, uint seed = 1)
    {
        var start = ToSamples(at);
        var length = ToSamples(env.Length(gate));
        var osc = new Oscillator(wave, duty, seed);
        var sweep = frequencyEnd > 0f && sweepTime > 0f;
        var ratio = sweep ? MathF.Pow(frequencyEnd / frequency, InvRate / sweepTime) : 1f;
        var f = frequency;
        var sweepSamples = sweep ? ToSamples(sweepTime) : 0;
        for (var i = 0; i < length; i++)
        {
            var idx = start + i;
            if (idx >= dst.Length)
            {
                break;
            }

            var y = osc.Next(f);
            if (i < sweepSamples)
            {
                f *= ratio;
            }

            if (idx >= 0)
            {
                dst[idx] += y * env.Level(i * InvRate, gate) * gain;
            }
        }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from sample <paramref name="offset"/>, cut at the end of dst.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(float[] dst, float[] src, int offset, float gain = 1f)
    {
        var first = Math.Max(0, -offset);
        var n = Math.Min(src.Length, dst.Length - offset) - first;
        if (n <= 0)
        {
            return;
        }

        var from = src.AsSpan(first, n);
        var to = dst.AsSpan(offset + first, n);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var step = Vector<float>.Count;
            for (; i <= n - step; i += step)
            {
                (new Vector<float>(to[i..]) + new Vector<float>(from[i..]) * g).CopyTo(to[i..]);
            }
        }

        for (; i < n; i++)
        {
            to[i] += from[i] * gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0)
        {
            return 0f;
        }

        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var p = Peak(buffer);
        if (p < 1e-6f)
        {
            return;
        }

        var g = peak / p;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= g;
        }
    }

    /// <summary>
    /// Leaves everything below the knee untouched and bends louder samples smoothly towards 1, so stacked
    /// voices can never clip; it works sample by sample and so keeps loop seams continuous.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(float[] buffer, float knee = 0.8f)
    {
        var room = 1f - knee;
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var a = MathF.Abs(x);
            if (a > knee)
            {
                buffer[i] = MathF.CopySign(knee + room * MathF.Tanh((a - knee) / room), x);
            }
        }
    }

    /// <summary>Raised-cosine fade in over the first and fade out over the last samples.</summary>
    public static void FadeEdges(float[] buffer, float fadeIn, float fadeOut)
    {
        var n = buffer.Length;
        var fi = Math.Min(ToSamples(fadeIn), n);
        for (var i = 0; i < fi; i++)
        {
            buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        }

        var fo = Math.Min(ToSamples(fadeOut), n);
        for (var i = 0; i < fo; i++)
        {
            buffer[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        }
    }

    /// <summary>Removes any constant offset, so the clip's ends can sit on zero.</summary>
    public static void RemoveDc(float[] buffer)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        double sum = 0;
        foreach (var s in buffer)
        {
            sum += s;
        }

        var mean = (float)(sum / buffer.Length);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }

    /// <summary>Copy of the first <paramref name="length"/> samples.</summary>
    public static float[] Cut(float[] buffer, int length)
    {
        var result = new float[length];
        Array.Copy(buffer, result, Math.Min(length, buffer.Length));
        return result;
    }

    /// <summary>
    /// Folds everything past <paramref name="length"/> back onto the start, so notes ringing over the loop
    /// point carry on at the start of the next pass instead of being cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WrapToLoop(float[] buffer, int length)
    {
        var result = new float[length];
        for (var i = 0; i < buffer.Length; i++)
        {
            result[i % length] += buffer[i];
        }

        return result;
    }
}
