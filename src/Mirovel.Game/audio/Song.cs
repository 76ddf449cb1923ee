using System.Globalization;
using System.Runtime.CompilerServices;

namespace Mirovel.Game.Audio;

/// <summary>One drum of a kit: the pattern letter that strikes it, its voice, and a pitch for tuned drums.</summary>
internal readonly record struct DrumSound(char Symbol, NoteRenderer Voice, float Frequency = 0f, float Gain = 1f);

/// <summary>
/// A tiny step sequencer: a tempo, a number of 4/4 bars of sixteen steps, and tracks of notes for instruments.
/// <para>Note patterns are whitespace-separated tokens, one per step: a note ("G4", "F#3", "Bb5"), a chord
/// ("G3+B3+D4"), "-" to hold the previous note one more step, "." for a rest; "|" marks bars for the eye and
/// takes no step. A note may end in "!" (accent) or "?" (soft).</para>
/// <para>Drum patterns are one character a step: "." rests, a kit letter strikes that drum, its capital strikes
/// it accented.</para>
/// A pattern shorter than its range repeats to fill it, so it must divide the range exactly.
/// </summary>
internal sealed class Song
{
    public const int StepsPerBar = 16;
    private const float NormalVelocity = 0.8f;

    private readonly List<Event> m_events = new();

    public Song(float bpm, int bars, float swing = 0f)
    {
        Bpm = bpm;
        Bars = bars;
        Swing = swing;
    }

    public float Bpm { get; }

    public int Bars { get; }

    /// <summary>Fraction of a step by which every second sixteenth is late.</summary>
    public float Swing { get; }

    public float StepSeconds => 15f / Bpm;

    public float Seconds => Bars * StepsPerBar * StepSeconds;

    public int LengthSamples => Synth.ToSamples(Seconds);

    public int TotalSteps => Bars * StepsPerBar;

    private readonly record struct Event(int Step, float Frequency, int HoldSteps, float Velocity, NoteRenderer Voice, int Variants);

    /// <summary>
    /// Adds a note track over bars [fromBar, fromBar + bars); bars &lt; 0 means to the end. Voices with noise
    /// in them (plucked strings) sound more alive with <paramref name="variants"/> &gt; 1 takes of each note.
    /// </summary>
    public Song Notes(NoteRenderer voice, float gain, string pattern, int fromBar = 0, int bars = -1, int transpose = 0, int variants = 1)
    {
        var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        var (first, count) = Range(fromBar, bars, tokens.Length, pattern);
        for (var s = 0; s < count; s++)
        {
            var token = tokens[s % tokens.Length];
            if (token is "-" or ".")
            {
                continue;
            }

            var hold = 1;
            while (s + hold < count && tokens[(s + hold) % tokens.Length] == "-")
            {
                hold++;
            }

            var velocity = NormalVelocity;
            if (token.EndsWith('!'))
            {
                velocity = 1f;
                token = token[..^1];
            }
            else if (token.EndsWith('?'))
            {
                velocity = 0.5f;
                token = token[..^1];
            }

            foreach (var note in token.Split('+'))
            {
                var midi = ParseNote(note) + transpose;
                m_events.Add(new Event(first + s, Synth.MidiToHz(midi), hold, velocity * gain, voice, variants));
            }
        }

        return this;
    }

    /// <summary>Adds a drum track over bars [fromBar, fromBar + bars).</summary>
    public Song Drums(string pattern, float gain, DrumSound[] kit, int fromBar = 0, int bars = -1)
    {
        var steps = pattern.Where(c => c is not (' ' or '|')).ToArray();
        var (first, count) = Range(fromBar, bars, steps.Length, pattern);
        for (var s = 0; s < count; s++)
        {
            var c = steps[s % steps.Length];
            if (c == '.')
            {
                continue;
            }

            var accent = char.IsUpper(c);
            var symbol = char.ToLowerInvariant(c);
            var found = false;
            foreach (var d in kit)
            {
                if (d.Symbol == symbol)
                {
                    m_events.Add(new Event(first + s, d.Frequency, 1, (accent ? 1f : NormalVelocity * 0.85f) * d.Gain * gain, d.Voice, DrumVariants));
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                throw new FormatException($"Drum pattern letter '{c}' is not in the kit: {pattern}");
            }
        }

        return this;
    }

    /// <summary>
    /// Renders every track; the buffer runs <paramref name="tail"/> seconds past the song so last notes can ring.
    /// Every voice is linear in velocity, so each distinct note is synthesized once (noisy voices in a few
    /// takes, so they do not repeat exactly) and then mixed in at each of its velocities: patterns repeat a lot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(uint seed, float tail)
    {
        var buffer = new float[LengthSamples + Synth.ToSamples(tail)];
        var rendered = new Dictionary<(NoteRenderer, float, int, bool, int), float[]>();
        var scratch = new float[Synth.ToSamples(MaxVoiceSeconds)];
        var humanize = new SynthRandom(seed);
        foreach (var e in m_events)
        {
            var swung = (e.Step & 1) == 1 && Swing > 0f;
            var late = swung ? Swing * StepSeconds : 0f;
            var variant = (int)(humanize.NextUInt() % (uint)e.Variants);
            var key = (e.Voice, e.Frequency, e.HoldSteps, swung, variant);
            if (!rendered.TryGetValue(key, out var note))
            {
                var random = new SynthRandom(seed ^ ((uint)rendered.Count + 1) * 0x9E3779B9u);
                var gate = e.HoldSteps * StepSeconds - late - 0.005f;
                var used = Math.Min(e.Voice(scratch, 0, e.Frequency, gate, 1f, ref random), scratch.Length);

                note = scratch[..used];
                Array.Clear(scratch, 0, used);
                rendered[key] = note;
            }

            var velocity = e.Velocity * (1f + 0.08f * humanize.NextSigned());
            Synth.Mix(buffer, note, Synth.ToSamples(e.Step * StepSeconds + late), velocity);
        }

        return buffer;
    }

    /// <summary>Longest a single note may sound, release included.</summary>
    private const float MaxVoiceSeconds = 6f;

    private const int DrumVariants = 3;

    private (int First, int Count) Range(int fromBar, int bars, int patternSteps, string pattern)
    {
        if (bars < 0)
        {
            bars = Bars - fromBar;
        }

        var count = bars * StepsPerBar;
        if (fromBar < 0 || bars <= 0 || fromBar + bars > Bars)
        {
            throw new ArgumentOutOfRangeException(nameof(fromBar), $"Bars {fromBar}..{fromBar + bars} are outside the song's {Bars}.");
        }

        if (patternSteps == 0 || count % patternSteps != 0)
        {
            throw new FormatException($"A pattern of {patternSteps} steps does not fill {count} steps: {pattern}");
        }

        return (fromBar * StepsPerBar, count);
    }

    /// <summary>"C4" is MIDI 60; sharps with "#", flats with "b".</summary>
    public static int ParseNote(string note)
    {
        if (note.Length < 2)
        {
            throw new FormatException($"Not a note: '{note}'");
        }

        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note: '{note}'"),
        };
        var i = 1;
        if (note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (note[i] == 'b')
        {
            semitone--;
            i++;
        }

        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"Not a note: '{note}'");
        }

        return (octave + 1) * 12 + semitone;
    }

    /// <summary>
    /// Writes a note pattern from one chord a bar and a one-bar shape: digit k plays the chord's k-th note,
    /// "x" the whole chord, "-" holds, "." rests. Chords are written "G3:B3:D4", one per bar, space-separated.
    /// </summary>
    public static string Arpeggio(string chords, string shape)
    {
        var cells = shape.Where(c => c != ' ').ToArray();
        if (cells.Length != StepsPerBar)
        {
            throw new FormatException($"A shape needs {StepsPerBar} steps: {shape}");
        }

        var result = new List<string>();
        foreach (var chord in chords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var notes = chord.Split(':');
            foreach (var c in cells)
            {
                result.Add(c switch
                {
                    '-' => "-",
                    '.' => ".",
                    'x' => string.Join('+', notes),
                    _ when char.IsAsciiDigit(c) => notes[(c - '0') % notes.Length],
                    _ => throw new FormatException($"Unknown shape step '{c}': {shape}"),
                });
            }
        }

        return string.Join(' ', result);
    }
}
