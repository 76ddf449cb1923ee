using System.Runtime.CompilerServices;
using Mirovel.Engine;

namespace Mirovel.Game.Audio;

/// <summary>
/// The game's sound effects, each synthesized on demand. Every effect starts and ends on silence and is
/// brought to its own peak level, chosen so the effects sit together at one volume setting.
/// </summary>
internal static class SoundEffects
{
    /// <summary>The effects the game plays by name.</summary>
    public static readonly string[] Names =
    [
        "apprenti_ting", "bus_upgrade", "car_crash", "car_drift", "coin", "coin_drops",
        "fiesta", "flute1", "flute2", "horn", "repair",
        "menu_click", "menu_back", "shield", "magnet", "flight",
    ];

    /// <summary>The bus engine's hum, looped by the bus with a changing pitch.</summary>
    public const string EngineLoopName = "engine_loop";

    private const float R = Synth.SampleRate;

    /// <summary>Synthesizes the named effect; null for an unknown name.</summary>
    public static AudioClip? Build(string name)
    {
        var random = new SynthRandom(Synth.StableSeed(name));
        (float[] samples, float peak)? made = name switch
        {
            "apprenti_ting" => (Ting(ref random), 0.75f),
            "bus_upgrade" => (BusUpgrade(ref random), 0.8f),
            "car_crash" => (CarCrash(ref random), 0.95f),
            "car_drift" => (CarDrift(ref random), 0.65f),
            "coin" => (Coin(), 0.42f),
            "coin_drops" => (CoinDrops(ref random), 0.75f),
            "fiesta" => (Fiesta(ref random), 0.9f),
            "flute1" => (Flute(ref random, [("G5", 0.13f), ("A5", 0.13f), ("G5", 0.13f), ("E5", 0.13f), ("G5", 0.4f)]), 0.65f),
            "flute2" => (Flute(ref random, [("D5", 0.1f), ("E5", 0.1f), ("G5", 0.1f), ("A5", 0.1f), ("B5", 0.1f), ("D6", 0.45f)]), 0.65f),
            "horn" => (Horn(), 0.45f),
            "repair" => (Repair(ref random), 0.8f),
            "menu_click" => (MenuClick(ref random), 0.5f),
            "menu_back" => (MenuBack(ref random), 0.5f),
            "shield" => (Shield(ref random), 0.7f),
            "magnet" => (Magnet(ref random), 0.5f),
            "flight" => (Flight(ref random), 0.7f),
            // The hum sounds all the time, so it sits some 4 dB under the music; coins come often, so they are kept light.
            EngineLoopName => (EngineLoop(ref random), 0.4f),
            _ => null,
        };
        if (made is not { } m)
        {
            return null;
        }

        var samples = m.samples;
        Synth.RemoveDc(samples);
        Synth.Normalize(samples, m.peak);
        if (name != EngineLoopName)
        {
            Synth.FadeEdges(samples, 0.001f, 0.01f);
        }

        return new AudioClip(name, samples, Synth.SampleRate);
    }

    private static int At(float seconds) => Synth.ToSamples(seconds);

    private static float Hz(string note) => Synth.MidiToHz(Song.ParseNote(note));

    /// <summary>A bright bell: inharmonic partials with a slightly detuned twin for shimmer.</summary>
    private static float[] Ting(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.3f);
        const float f = 1760f;
        Instruments.Partials(buffer, 0, f, 0.8f, [1f, 2.76f, 5.4f], [0.7f, 0.3f, 0.12f], [0.35f, 0.15f, 0.06f], 0.001f, 1.2f);
        Instruments.Partials(buffer, 0, f * 1.0025f, 0.8f, [1f, 2.76f], [0.35f, 0.12f], [0.3f, 0.12f], 0.001f, 1.2f);
        Instruments.Click(buffer, 0, 0.15f, 0.002f, ref rnd);
        return buffer;
    }

    /// <summary>A ratchet winding faster and higher, a clunk as it locks, then a rising chime.</summary>
    private static float[] BusUpgrade(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.6f);
        var t = 0.0f;
        var gap = 0.075f;
        var i = 0;
        while (t < 0.55f)
        {
            var progress = t / 0.55f;
            Instruments.NoiseHit(buffer, At(t), 0.7f, 1500f + 2500f * progress, 3f, 0.006f, false, ref rnd);
            Instruments.Partials(buffer, At(t), 2000f + 1500f * progress, 0.15f, [1f, 1.7f], [1f, 0.5f], [0.012f, 0.008f]);
            t += gap;
            gap = Math.Max(0.03f, gap * 0.9f);
            i++;
        }

        Instruments.PitchedDrum(buffer, At(0.58f), 0.6f, 140f, 240f, 0.01f, 0.04f, 0.3f, ref rnd);
        float[] chime = [Hz("C6"), Hz("E6"), Hz("G6"), Hz("C7")];
        for (var n = 0; n < chime.Length; n++)
        {
            var v = n == chime.Length - 1 ? 0.6f : 0.45f;
            Instruments.Partials(buffer, At(0.62f + 0.07f * n), chime[n], v, [1f, 2.76f, 5.4f], [0.7f, 0.25f, 0.1f],
                [0.35f, 0.15f, 0.06f], 0.001f, 0.9f - 0.07f * n);
        }

        return buffer;
    }

    /// <summary>A heavy thump with a crunch, then metal and glass bits clattering down.</summary>
    private static float[] CarCrash(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.2f);
        Instruments.PitchedDrum(buffer, 0, 1f, 38f, 130f, 0.05f, 0.16f, 0.4f, ref rnd);
        var body = Synth.NewBuffer(0.6f);
        Instruments.NoiseHit(body, 0, 1.2f, 700f, 0.6f, 0.09f, false, ref rnd);
        Synth.Mix(buffer, body, 0);
        Instruments.NoiseHit(buffer, At(0.005f), 0.6f, 2600f, 0.8f, 0.06f, false, ref rnd);
        var t = 0.08f;
        var amp = 0.5f;
        while (t < 0.95f)
        {
            var f = rnd.Range(1100f, 4200f);
            Instruments.Partials(buffer, At(t), f, amp, [1f, 1.47f, 2.31f], [0.6f, 0.4f, 0.25f],
                [rnd.Range(0.03f, 0.08f), 0.03f, 0.02f], 0.0005f);
            if (rnd.NextFloat() < 0.5f)
            {
                Instruments.NoiseHit(buffer, At(t), amp * 0.5f, rnd.Range(2000f, 5000f), 1.5f, 0.01f, false, ref rnd);
            }

            t += rnd.Range(0.03f, 0.11f);
            amp *= 0.86f;
        }

        return buffer;
    }

    /// <summary>Tyre squeal: a near-tonal screech that wobbles, over a rough scrub of the road.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] CarDrift(ref SynthRandom rnd)
    {
        const float length = 0.85f;
        var buffer = Synth.NewBuffer(length);
        var env = new Adsr(0.05f, 0.1f, 0.8f, 0.25f);
        var gate = length - env.Release;
        var squeal = new Svf(1000f, 12f);
        var scrub = new Svf(500f, 0.7f);
        var wander = new OnePole(4f);
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / R;
            var drift = wander.Low(rnd.NextSigned()) * 40f;
            var contour = 1f + 0.08f * MathF.Sin(MathF.PI * t / length);
            var f = (950f + drift) * contour * (1f + 0.025f * MathF.Sin(MathF.Tau * 13f * t));
            phase += f / R;
            phase -= Math.Floor(phase);
            var p = (float)phase * MathF.Tau;
            var tone = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            if ((i & 15) == 0)
            {
                squeal.Set(f, 12f);
            }

            var hiss = squeal.Band(rnd.NextSigned()) * 2.5f;
            var rough = scrub.Low(rnd.NextSigned()) * 0.35f;
            buffer[i] = (tone * 0.5f + hiss + rough) * env.Level(t, gate);
        }

        return buffer;
    }

    /// <summary>The classic pick-up: a short square blip and a higher ringing one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Coin()
    {
        var buffer = Synth.NewBuffer(0.5f);
        Synth.Tone(buffer, 0f, Wave.Square, Hz("B5"), 0.075f, new Adsr(0.002f, 0f, 1f, 0.006f), 0.8f);
        Synth.Tone(buffer, 0.08f, Wave.Square, Hz("E6"), 0.39f, new Adsr(0.002f, 0.38f, 0f, 0.01f), 0.8f);
        var soften = new OnePole(6000f);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = soften.Low(buffer[i]);
        }

        return buffer;
    }

    /// <summary>A handful of small coins raining onto a pile: bright clinks thinning out, some bouncing once.</summary>
    private static float[] CoinDrops(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.35f);
        var t = 0f;
        var amp = 0.8f;
        while (t < 1.05f)
        {
            var f = rnd.Range(2300f, 4200f);
            var decay = rnd.Range(0.05f, 0.11f);
            Instruments.Partials(buffer, At(t), f, amp, [1f, 2.7f, 1.52f], [0.7f, 0.25f, 0.3f], [decay, decay * 0.5f, decay * 0.7f], 0.0005f);
            if (rnd.NextFloat() < 0.4f)
            {
                var bounce = t + rnd.Range(0.03f, 0.06f);
                Instruments.Partials(buffer, At(bounce), f * 1.01f, amp * 0.4f, [1f, 2.7f], [0.7f, 0.25f], [decay * 0.6f, decay * 0.3f], 0.0005f);
            }

            t += rnd.Range(0.025f, 0.045f) + t * 0.06f;
            amp = Math.Max(0.3f, amp * 0.95f);
        }

        return buffer;
    }

    /// <summary>Festive fanfare: a brass triplet pick-up into a C major chord, cymbal, claps and a marimba run.</summary>
    private static float[] Fiesta(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.6f);
        const float step = 0.11f;
        for (var i = 0; i < 3; i++)
        {
            Instruments.Brass(buffer, At(step * i), Hz("G4"), step * 0.7f, 0.6f, ref rnd);
        }

        var hit = step * 3;
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
        {
            Instruments.Brass(buffer, At(hit), Hz(n), 0.95f, 0.5f, ref rnd);
        }

        Instruments.Crash(buffer, At(hit), 0f, 0f, 0.55f, ref rnd);
        Instruments.Kick(buffer, At(hit), 0f, 0f, 0.7f, ref rnd);
        Instruments.Clap(buffer, At(hit), 0f, 0f, 0.6f, ref rnd);
        Instruments.Clap(buffer, At(hit + 0.3f), 0f, 0f, 0.5f, ref rnd);
        Instruments.Clap(buffer, At(hit + 0.6f), 0f, 0f, 0.5f, ref rnd);
        var run = new[] { "C5", "E5", "G5", "C6", "E6", "G6" };
        for (var i = 0; i < run.Length; i++)
        {
            Instruments.Marimba(buffer, At(hit + 0.05f + 0.055f * i), Hz(run[i]), 0.3f, 0.45f, ref rnd);
        }

        for (var i = 0; i < 8; i++)
        {
            Instruments.Shaker(buffer, At(hit + 0.075f * i), 0f, 0f, i % 2 == 0 ? 0.8f : 0.5f, ref rnd);
        }

        return buffer;
    }

    /// <summary>A short legato phrase on the wooden flute.</summary>
    private static float[] Flute(ref SynthRandom rnd, (string Note, float Seconds)[] phrase)
    {
        var total = phrase.Sum(p => p.Seconds) + 0.2f;
        var buffer = Synth.NewBuffer(total);
        var t = 0f;
        for (var i = 0; i < phrase.Length; i++)
        {
            var (note, seconds) = phrase[i];
            var last = i == phrase.Length - 1;
            Instruments.Flute(buffer, At(t), Hz(note), last ? seconds : seconds * 0.92f, last ? 0.9f : 0.8f, ref rnd);
            t += seconds;
        }

        return buffer;
    }

    /// <summary>The minibus horn: two reedy tones a major third apart, blown twice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Horn()
    {
        var buffer = Synth.NewBuffer(0.8f);
        (float start, float gate)[] blasts = [(0f, 0.18f), (0.28f, 0.4f)];
        float[] tones = [370f, 466f];
        var env = new Adsr(0.012f, 0.05f, 0.9f, 0.04f);
        foreach (var (start, gate) in blasts)
        {
            var begin = At(start);
            var length = At(env.Length(gate));
            var oscillators = tones.Select((_, k) => new Oscillator(Wave.Saw, phase: 0.3f * k)).ToArray();
            var filter = new Svf(1800f, 1.2f);
            for (var i = 0; i < length && begin + i < buffer.Length; i++)
            {
                var t = i / R;
                var droop = 1f - 0.03f * MathF.Exp(-t / 0.02f);
                var x = 0f;
                for (var k = 0; k < tones.Length; k++)
                {
                    x += oscillators[k].Next(tones[k] * droop);
                }

                var y = Synth.SoftClip(filter.Low(x) * 1.6f);
                buffer[begin + i] += y * env.Level(t, gate);
            }
        }

        return buffer;
    }

    /// <summary>A wrench: three ratchet clicks and a clank, then a sparkle of rising bells.</summary>
    private static float[] Repair(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(1.3f);
        for (var i = 0; i < 3; i++)
        {
            var t = 0.085f * i;
            Instruments.NoiseHit(buffer, At(t), 0.8f, 3200f, 3f, 0.008f, false, ref rnd);
            Instruments.Partials(buffer, At(t), 2750f, 0.25f, [1f, 1.6f], [1f, 0.5f], [0.02f, 0.012f], 0.0005f);
        }

        Instruments.Partials(buffer, At(0.27f), 820f, 0.5f, [1f, 2.32f, 4.25f], [0.6f, 0.35f, 0.2f], [0.1f, 0.06f, 0.03f], 0.0005f);
        var sparkle = new[] { "C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7" };
        for (var i = 0; i < sparkle.Length; i++)
        {
            Instruments.Partials(buffer, At(0.36f + 0.045f * i), Hz(sparkle[i]), 0.32f + 0.02f * i, [1f, 2.76f], [0.7f, 0.2f],
                [0.22f, 0.08f], 0.001f, 0.9f - 0.045f * i);
        }

        for (var i = 0; i < 10; i++)
        {
            Instruments.NoiseHit(buffer, At(0.4f + 0.05f * i), 0.12f, 7000f, 2f, 0.02f, false, ref rnd);
        }

        return buffer;
    }

    /// <summary>A menu press: a light wooden tick and a short high mallet note.</summary>
    private static float[] MenuClick(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(0.16f);
        Instruments.NoiseHit(buffer, 0, 0.5f, 2400f, 2f, 0.004f, false, ref rnd);
        Instruments.Partials(buffer, 0, Hz("E6"), 0.6f, [1f, 4f], [0.8f, 0.15f], [0.03f, 0.008f], 0.001f);
        return buffer;
    }

    /// <summary>Back or close: the same tick with two mallet notes stepping down a fourth.</summary>
    private static float[] MenuBack(ref SynthRandom rnd)
    {
        var buffer = Synth.NewBuffer(0.3f);
        Instruments.NoiseHit(buffer, 0, 0.4f, 1800f, 2f, 0.004f, false, ref rnd);
        Instruments.Partials(buffer, 0, Hz("B5"), 0.55f, [1f, 4f], [0.8f, 0.15f], [0.03f, 0.008f], 0.001f);
        Instruments.Partials(buffer, At(0.07f), Hz("F#5"), 0.6f, [1f, 4f], [0.8f, 0.15f], [0.05f, 0.01f], 0.001f);
        return buffer;
    }

    /// <summary>The shield going up: a bright chord swelling and rising a fifth, with a shimmer, capped by a bell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shield(ref SynthRandom rnd)
    {
        const float length = 0.9f;
        var buffer = Synth.NewBuffer(length);
        var env = new Adsr(0.12f, 0.2f, 0.6f, 0.35f);
        var gate = length - env.Release;
        float[] chord = [Hz("E5"), Hz("G#5"), Hz("B5")];
        var phases = new double[chord.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / R;
            // Up a fifth over the swell, then held.
            var glide = MathF.Pow(1.5f, Math.Min(t / 0.3f, 1f)) / 1.5f;
            var shimmer = 1f + 0.3f * MathF.Sin(MathF.Tau * 11f * t);
            var x = 0f;
            for (var k = 0; k < chord.Length; k++)
            {
                phases[k] += chord[k] * glide * (1f + 0.002f * k) / R;
                phases[k] -= Math.Floor(phases[k]);
                var p = (float)phases[k];
                x += Synth.FastSin(p) + 0.25f * Synth.FastSin((p * 2f) % 1f);
            }

            buffer[i] = x * shimmer * env.Level(t, gate) * 0.3f;
        }

        Instruments.Partials(buffer, At(0.3f), Hz("B6"), 0.35f, [1f, 2.76f], [0.7f, 0.2f], [0.25f, 0.1f], 0.002f);
        return buffer;
    }

    /// <summary>The magnet switching on: an electric hum wobbling through a resonant filter, rising, with two pings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Magnet(ref SynthRandom rnd)
    {
        const float length = 0.85f;
        var buffer = Synth.NewBuffer(length);
        var env = new Adsr(0.03f, 0.1f, 0.8f, 0.3f);
        var gate = length - env.Release;
        var a = new Oscillator(Wave.Saw);
        var b = new Oscillator(Wave.Saw, phase: 0.4f);
        var filter = new Svf(600f, 4f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / R;
            var f = Hz("E3") * (1f + 0.5f * t / length);
            var wobble = 0.5f - 0.5f * MathF.Cos(MathF.Tau * 7f * t);
            if ((i & 15) == 0)
            {
                filter.Set(400f + 1800f * wobble + 600f * t, 4f);
            }

            var x = a.Next(f) + b.Next(f * 1.005f);
            buffer[i] = Synth.SoftClip(filter.Low(x) * 1.2f) * env.Level(t, gate);
        }

        Instruments.Partials(buffer, At(0.05f), Hz("E6"), 0.3f, [1f, 2.76f], [0.7f, 0.2f], [0.12f, 0.05f]);
        Instruments.Partials(buffer, At(0.2f), Hz("B6"), 0.3f, [1f, 2.76f], [0.7f, 0.2f], [0.15f, 0.05f]);
        return buffer;
    }

    /// <summary>Take-off: a rush of air opening up and a tone gliding up an octave as the bus lifts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Flight(ref SynthRandom rnd)
    {
        const float length = 1.3f;
        var buffer = Synth.NewBuffer(length);
        var env = new Adsr(0.25f, 0.3f, 0.7f, 0.5f);
        var gate = length - env.Release;
        var air = new Svf(300f, 1.5f);
        var lift = new Oscillator(Wave.Triangle);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / R;
            var rise = Math.Min(t / 0.8f, 1f);
            if ((i & 15) == 0)
            {
                air.Set(300f + 2700f * rise * rise, 1.5f);
            }

            var whoosh = air.Band(rnd.NextSigned()) * 1.6f;
            var tone = lift.Next(Hz("G4") * MathF.Pow(2f, rise)) * 0.35f;
            buffer[i] = (whoosh + tone) * env.Level(t, gate);
        }

        Instruments.Partials(buffer, At(0.8f), Hz("G6"), 0.3f, [1f, 2.76f], [0.7f, 0.2f], [0.2f, 0.08f], 0.002f);
        return buffer;
    }

    /// <summary>
    /// One second of small-diesel hum that loops seamlessly: 36 firings a second from four slightly unequal
    /// cylinders, each a knock and a ringing of the block, over a low rumble. Everything is laid down modulo
    /// the loop length and filtered around the circle, so the end runs straight into the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] EngineLoop(ref SynthRandom rnd)
    {
        const float seconds = 1f;
        const int firings = 36;
        var n = Synth.ToSamples(seconds);
        var buffer = new float[n];
        float[] cylinder = [1f, 0.82f, 0.93f, 0.78f];
        var pulse = new float[At(0.12f)];
        var block = new SineRotor(95f);
        var ring = new SineRotor(210f);
        var knock = new Svf(1400f, 1.5f);
        for (var i = 0; i < pulse.Length; i++)
        {
            var t = i / R;
            var attack = Math.Min(1f, t / 0.002f);
            pulse[i] = attack * (block.Next() * MathF.Exp(-t / 0.03f) + 0.5f * ring.Next() * MathF.Exp(-t / 0.015f)
                + 0.6f * knock.Band(rnd.NextSigned()) * MathF.Exp(-t / 0.004f));
        }

        for (var k = 0; k < firings; k++)
        {
            var start = (int)MathF.Round(k * n / (float)firings);
            var gain = cylinder[k % cylinder.Length];
            for (var i = 0; i < pulse.Length; i++)
            {
                buffer[(start + i) % n] += pulse[i] * gain;
            }
        }

        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            noise[i] = rnd.NextSigned();
        }

        var rumble = new Svf(120f, 0.8f);
        CircularFilter(noise, x => rumble.Low(x));
        for (var i = 0; i < n; i++)
        {
            buffer[i] += 0.8f * noise[i];
        }

        var smooth = new Svf(1500f, 0.7f);
        CircularFilter(buffer, x => smooth.Low(x));
        return buffer;
    }

    /// <summary>
    /// Runs a filter over a looping buffer twice round and keeps the second pass, by which the filter has
    /// forgotten its start, so the result loops as smoothly as the input.
    /// </summary>
    private static void CircularFilter(float[] buffer, Func<float, float> filter)
    {
        var n = buffer.Length;
        for (var i = 0; i < n; i++)
        {
            filter(buffer[i]);
        }

        var copy = (float[])buffer.Clone();
        for (var i = 0; i < n; i++)
        {
            buffer[i] = filter(copy[i]);
        }
    }
}
