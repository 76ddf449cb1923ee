using System.Runtime.CompilerServices;

namespace Mirovel.Game.Audio;

/// <summary>
/// Adds one note into a buffer: start sample, pitch in Hz (ignored by unpitched drums), gate in seconds,
/// velocity 0..1. Returns how many samples from the start the note may have written.
/// </summary>
internal delegate int NoteRenderer(float[] dst, int at, float frequency, float gate, float velocity, ref SynthRandom random);

/// <summary>The voices music and effects are played on. Each adds into the buffer and stays within it.</summary>
internal static class Instruments
{
    private const float R = Synth.SampleRate;

    // Strings ---------------------------------------------------------------------------------------

    /// <summary>
    /// Karplus–Strong plucked string: a burst of filtered noise circulating in a delay line one period long.
    /// <paramref name="brightness"/> (0..1) colours the pluck, <paramref name="sustain"/> is the loop gain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PluckedString(float[] dst, int at, float frequency, float gate, float velocity, ref SynthRandom random,
        float brightness, float sustain, float maxSeconds)
    {
        // Averaging in the loop adds half a sample; an all-pass supplies the fraction left, so notes stay in tune.
        var period = R / frequency - 0.5f;
        var n = (int)period;
        var delta = period - n;
        if (delta < 0.1f && n > 2)
        {
            n--;
            delta += 1f;
        }

        var c = (1f - delta) / (1f + delta);
        var line = new float[Math.Max(n, 2)];
        var tone = new OnePole(200f + brightness * brightness * (Synth.MaxCutoff - 200f));
        var mean = 0f;
        for (var i = 0; i < line.Length; i++)
        {
            line[i] = tone.Low(random.NextSigned());
            mean += line[i];
        }

        mean /= line.Length;
        var peak = 1e-6f;
        for (var i = 0; i < line.Length; i++)
        {
            line[i] -= mean;
            peak = Math.Max(peak, MathF.Abs(line[i]));
        }

        var gain = velocity / peak;
        var mute = Synth.ToSamples(0.04f);
        var held = Math.Min(Synth.ToSamples(gate), Synth.ToSamples(maxSeconds));
        var length = held + mute;
        float last = 0f, apIn = 0f, apOut = 0f;
        var idx = 0;
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            var y = line[idx];
            var filtered = sustain * 0.5f * (y + last);
            last = y;
            var ap = c * filtered + apIn - c * apOut;
            apIn = filtered;
            apOut = ap;
            line[idx] = ap;
            if (++idx == line.Length)
            {
                idx = 0;
            }

            // A ramp of a few samples keeps the pluck from starting on a step.
            var env = i < held ? Math.Min(1f, i / 24f) : 1f - (i - held) / (float)mute;
            if (pos >= 0)
            {
                dst[pos] += y * gain * env * env;
            }
        }

        return length;
    }

    /// <summary>Highlife guitar: bright, short, muted by the gate.</summary>
    public static int Guitar(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        PluckedString(dst, at, f, gate, v, ref rnd, 0.75f, 0.996f, 0.6f);

    /// <summary>Kora-like harp string: brighter and ringing longer.</summary>
    public static int Kora(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        PluckedString(dst, at, f, Math.Max(gate, 0.6f), v, ref rnd, 0.9f, 0.998f, 1.4f);

    // Mallets and bells --------------------------------------------------------------------------------

    /// <summary>Sum of decaying sine partials; ratios and decay times per partial, a short attack against clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Partials(float[] dst, int at, float frequency, float velocity, ReadOnlySpan<float> ratios,
        ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> decays, float attack = 0.002f, float gate = 10f)
    {
        var attackSamples = Math.Max(1, Synth.ToSamples(attack));
        var longest = 0;
        for (var p = 0; p < ratios.Length; p++)
        {
            var f = frequency * ratios[p];
            if (f >= Synth.MaxCutoff)
            {
                continue;
            }

            // Each partial stops once it has died away (under -40 dB), with a short fade so it ends on zero.
            var length = Synth.ToSamples(Math.Min(decays[p] * 4.6f, gate + 0.05f));
            var mute = Math.Min(Synth.ToSamples(0.05f), length);
            longest = Math.Max(longest, length);
            var rotor = new SineRotor(f);
            var k = MathF.Exp(-1f / (decays[p] * R));
            var amp = amplitudes[p] * velocity;
            var end = Math.Min(length, dst.Length - at);
            for (var i = Math.Max(0, -at); i < end; i++)
            {
                var y = rotor.Next() * amp;
                amp *= k;
                if (i < attackSamples)
                {
                    y *= i / (float)attackSamples;
                }

                var fromEnd = length - i;
                if (fromEnd < mute)
                {
                    y *= fromEnd / (float)mute;
                }

                dst[at + i] += y;
            }
        }

        return longest;
    }

    /// <summary>Marimba or balafon bar: the fundamental and the bright fourth partial, with a mallet tick.</summary>
    public static int Marimba(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var decay = Math.Clamp(120f / f, 0.12f, 0.6f);
        var n = Partials(dst, at, f, v, [1f, 4f, 9.9f], [0.8f, 0.22f, 0.05f], [decay, decay * 0.25f, 0.03f], 0.001f);
        return Math.Max(n, Click(dst, at, 0.08f * v, 0.002f, ref rnd));
    }

    /// <summary>Agogo-like iron bell of the percussion.</summary>
    public static int Agogo(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        Partials(dst, at, f, v, [1f, 2.48f, 3.9f], [0.5f, 0.25f, 0.1f], [0.14f, 0.07f, 0.04f], 0.0015f);

    // Bass and held voices -------------------------------------------------------------------------------

    /// <summary>Round electric-style bass: sine with some triangle, plucked envelope, soft saturation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var env = new Adsr(0.004f, 0.25f, 0.45f, 0.05f);
        var length = Synth.ToSamples(env.Length(gate));
        var sine = new SineRotor(f);
        var tri = new Oscillator(Wave.Triangle);
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            var t = i / R;
            var x = (sine.Next() + 0.35f * tri.Next(f)) * 1.4f;
            var y = Synth.SoftClip(x) * env.Level(t, gate) * v;
            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    /// <summary>Brass section stab: detuned saws through a low-pass that opens with the attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Brass(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var env = new Adsr(0.03f, 0.2f, 0.7f, 0.12f);
        var length = Synth.ToSamples(env.Length(gate));
        var a = new Oscillator(Wave.Saw, seed: rnd.NextUInt(), phase: rnd.NextFloat());
        var b = new Oscillator(Wave.Saw, seed: rnd.NextUInt(), phase: rnd.NextFloat());
        var fa = Synth.Semitones(f, 0.08f);
        var fb = Synth.Semitones(f, -0.08f);
        var filter = new Svf(800f, 0.9f);
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            var t = i / R;
            var e = env.Level(t, gate);
            if ((i & 15) == 0)
            {
                filter.Set(f * 1.5f + 2600f * e, 0.9f);
            }

            var y = filter.Low(0.5f * (a.Next(fa) + b.Next(fb))) * e * v;
            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    /// <summary>Soft string pad: three detuned saws, slow attack, gentle low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pad(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var env = new Adsr(0.35f, 0.3f, 0.85f, 0.6f);
        var length = Synth.ToSamples(env.Length(gate));
        var o1 = new Oscillator(Wave.Saw, phase: rnd.NextFloat());
        var o2 = new Oscillator(Wave.Saw, phase: rnd.NextFloat());
        var o3 = new Oscillator(Wave.Saw, phase: rnd.NextFloat());
        var f2 = Synth.Semitones(f, 0.12f);
        var f3 = Synth.Semitones(f, -0.1f);
        var filter = new Svf(Math.Min(f * 4f, 2200f), 0.7f);
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            var y = filter.Low((o1.Next(f) + o2.Next(f2) + o3.Next(f3)) * 0.33f) * env.Level(i / R, gate) * v;
            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    /// <summary>
    /// Wooden flute: a nearly pure tone with a little second and third harmonic, breath noise, a scoop into
    /// the note and vibrato that sets in after the attack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Flute(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var env = new Adsr(0.05f, 0.1f, 0.8f, 0.08f);
        var length = Synth.ToSamples(env.Length(gate));
        var breath = new Svf(Math.Min(f * 2f, Synth.MaxCutoff), 2f);
        var phase = 0f;
        var vibratoPhase = rnd.NextFloat();
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            var t = i / R;
            var scoop = t < 0.04f ? -0.3f * (1f - t / 0.04f) : 0f;
            var depth = Math.Clamp((t - 0.15f) * 4f, 0f, 1f) * 0.22f;
            var vib = 5.2f * t + vibratoPhase;
            var semis = scoop + depth * Synth.FastSin(vib - MathF.Floor(vib));
            phase += f * Synth.BendRatio(semis) / R;
            phase -= MathF.Floor(phase);
            var p2 = 2f * phase;
            var p3 = 3f * phase;
            var tone = Synth.FastSin(phase) + 0.18f * Synth.FastSin(p2 - MathF.Floor(p2)) + 0.07f * Synth.FastSin(p3 - MathF.Floor(p3));
            var e = env.Level(t, gate);
            var noise = breath.Band(rnd.NextSigned()) * (0.25f + 0.5f * MathF.Max(0f, 1f - t / 0.08f));
            var y = (tone * 0.8f + noise) * e * v;
            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    // Drums ------------------------------------------------------------------------------------------

    /// <summary>Sine drum with a falling pitch: kicks and the low hand-drum strokes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int PitchedDrum(float[] dst, int at, float velocity, float low, float high, float drop, float decay,
        float noise, ref SynthRandom rnd)
    {
        var length = Synth.ToSamples(decay * 5f);
        var phase = 0f;
        var amp = velocity;
        var k = MathF.Exp(-1f / (decay * R));
        var kDrop = MathF.Exp(-1f / (drop * R));
        var sweep = high - low;
        var nk = MathF.Exp(-1f / (0.004f * R));
        var na = noise * velocity;
        var tone = new OnePole(3500f);
        var tail = Synth.ToSamples(0.02f);
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            phase += (low + sweep) / R;
            if (phase >= 1f)
            {
                phase -= 1f;
            }

            sweep *= kDrop;
            var y = Synth.FastSin(phase) * amp + tone.Low(rnd.NextSigned()) * na;
            amp *= k;
            na *= nk;
            if (i < 16)
            {
                y *= i / 16f;
            }

            var fromEnd = length - i;
            if (fromEnd < tail)
            {
                y *= fromEnd / (float)tail;
            }

            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    /// <summary>Filtered noise burst: shakers, slaps, claps, cymbals, clatter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int NoiseHit(float[] dst, int at, float velocity, float cutoff, float q, float decay, bool highPass,
        ref SynthRandom rnd, float attack = 0.001f)
    {
        var length = Synth.ToSamples(decay * 5f);
        var filter = new Svf(cutoff, q);
        var amp = velocity;
        var k = MathF.Exp(-1f / (decay * R));
        var attackSamples = Math.Max(1, Synth.ToSamples(attack));
        var tail = Math.Min(Synth.ToSamples(0.01f), length);
        for (var i = 0; i < length; i++)
        {
            var pos = at + i;
            if (pos >= dst.Length)
            {
                break;
            }

            filter.Process(rnd.NextSigned());
            var y = (highPass ? filter.HighOut : filter.BandOut) * amp;
            amp *= k;
            if (i < attackSamples)
            {
                y *= i / (float)attackSamples;
            }

            var fromEnd = length - i;
            if (fromEnd < tail)
            {
                y *= fromEnd / (float)tail;
            }

            if (pos >= 0)
            {
                dst[pos] += y;
            }
        }

        return length;
    }

    /// <summary>A few samples of bright noise: the strike of a mallet or a pick.</summary>
    public static int Click(float[] dst, int at, float velocity, float decay, ref SynthRandom rnd) =>
        NoiseHit(dst, at, velocity, 4000f, 0.7f, decay, true, ref rnd, 0.0002f);

    public static int Kick(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        PitchedDrum(dst, at, v, 48f, 110f, 0.035f, 0.16f, 0.25f, ref rnd);

    /// <summary>Djembe bass stroke in the middle of the skin.</summary>
    public static int DjembeBass(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        PitchedDrum(dst, at, v * 0.9f, 70f, 115f, 0.03f, 0.12f, 0.2f, ref rnd);

    /// <summary>Open tone at the rim.</summary>
    public static int DjembeTone(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var n = PitchedDrum(dst, at, v * 0.6f, 240f, 310f, 0.012f, 0.07f, 0.15f, ref rnd);
        return Math.Max(n, NoiseHit(dst, at, v * 0.25f, 700f, 1.2f, 0.02f, false, ref rnd));
    }

    /// <summary>Slap: a sharp crack with little pitch.</summary>
    public static int DjembeSlap(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        var n = NoiseHit(dst, at, v * 0.9f, 1900f, 1.1f, 0.035f, false, ref rnd);
        return Math.Max(n, PitchedDrum(dst, at, v * 0.25f, 380f, 520f, 0.01f, 0.03f, 0f, ref rnd));
    }

    public static int Conga(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        PitchedDrum(dst, at, v * 0.55f, f, f * 1.3f, 0.01f, 0.11f, 0.1f, ref rnd);

    public static int Shaker(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        NoiseHit(dst, at, v * 0.45f, 6500f, 0.8f, 0.025f, true, ref rnd, 0.004f);

    public static int Clap(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd)
    {
        // Several hands a few milliseconds apart make the clap.
        var n = 0;
        for (var i = 0; i < 3; i++)
        {
            var offset = Synth.ToSamples(0.009f * i);
            n = Math.Max(n, offset + NoiseHit(dst, at + offset, v * (i == 2 ? 0.8f : 0.45f), 1400f, 1.4f, i == 2 ? 0.07f : 0.01f, false, ref rnd));
        }

        return n;
    }

    public static int Crash(float[] dst, int at, float f, float gate, float v, ref SynthRandom rnd) =>
        NoiseHit(dst, at, v * 0.35f, 5000f, 0.5f, 0.45f, true, ref rnd, 0.002f);
}
