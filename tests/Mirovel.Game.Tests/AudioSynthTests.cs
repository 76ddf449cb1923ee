/*
 * Tests the music synthesiser from note names up to written files. Song patterns are rendered with
 * GateVoice, whose flat level lets At read at a given second whether a note is sounding and how
 * strongly. The real instruments are rendered one note at a time and their pitch is measured by
 * FundamentalHz. The WAV tests check the header and samples of a tiny clip, then write out every
 * clip from the shared fixture.
 */
using Mirovel.Engine;
using Mirovel.Game.Audio;

namespace Mirovel.Game.Tests;

[Collection(AudioClipsCollection.Name)]
public class AudioSynthTests
{
    private const float R = Synth.SampleRate;

    private readonly AudioClipsFixture m_clips;

    public AudioSynthTests(AudioClipsFixture clips)
    {
        GameStatics.ResetAll();
        m_clips = clips;
    }

    /// <summary>A voice that holds a level of 1 for its gate: the rendered song shows where notes start, how long they hold, and how many sound at once.</summary>
    private static int GateVoice(float[] dst, int at, float frequency, float gate, float velocity, ref SynthRandom random)
    {
        var n = Synth.ToSamples(gate);
        for (var i = 0; i < n && at + i < dst.Length; i++)
        {
            dst[at + i] += velocity;
        }

        return n;
    }

    private static float At(float[] s, float seconds) => s[Synth.ToSamples(seconds)];

    /// <summary>
    /// The number is 12 times the octave plus one, plus the semitone above C: F#3 is 4 * 12 + 6 =
    /// 54, and B-1 is 0 + 11, which shows the minus sign being read as part of the octave.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("B-1", 11)]
    public void Notes_are_read_as_midi_numbers(string note, int midi) => Assert.Equal(midi, Song.ParseNote(note));

    /// <summary>
    /// In turn: a letter that is no note, a missing octave, and an unknown sign between letter and
    /// octave.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx4")]
    public void Malformed_notes_are_refused(string note) => Assert.Throws<FormatException>(() => Song.ParseNote(note));

    [Fact]
    public void Held_notes_rests_chords_and_repeats_land_on_their_steps()
    {
        // At 120 bpm a step is 0.125 s; an eight-step pattern plays twice in the bar.
        var song = new Song(120f, 1).Notes(GateVoice, 1f, "C4 - - . E4+G4 . . .");
        var s = song.Render(1, 0f);

        Assert.Equal(Synth.ToSamples(2f), s.Length);
        var single = At(s, 0.06f);
        Assert.InRange(single, 0.7f, 0.9f);
        Assert.True(At(s, 0.36f) > 0f, "held for three steps");
        Assert.Equal(0f, At(s, 0.45f));
        // Two equal notes would give a ratio near 2 and a lone one near 1. The bound of 1.6 tells
        // them apart while leaving room for notes of slightly different strength.
        Assert.True(At(s, 0.55f) / single > 1.6f, "both notes of the chord sound");
        Assert.Equal(0f, At(s, 0.7f));
        Assert.True(At(s, 1.06f) > 0f, "the pattern repeats");
        Assert.Equal(0f, At(s, 1.45f));
    }

    [Fact]
    public void Swing_delays_every_second_step()
    {
        // The second step is due at 0.125 s. A swing of 0.4 delays it by 0.4 of a step, 0.05 s, so
        // it is still silent 0.04 s after that time and sounding at 0.06 s.
        var s = new Song(120f, 1, swing: 0.4f).Notes(GateVoice, 1f, ". C4").Render(1, 0f);

        Assert.Equal(0f, At(s, 0.125f + 0.04f));
        Assert.True(At(s, 0.125f + 0.06f) > 0f);
    }

    [Fact]
    public void Capital_drum_letters_strike_harder()
    {
        DrumSound[] kit = [new('k', GateVoice)];
        var s = new Song(120f, 1).Drums("k.K.", 1f, kit).Render(1, 0f);

        // The capital falls on step 2, from 0.25 s, and the small letter on step 0; 0.2 s lies in
        // the rest between them.
        Assert.True(At(s, 0.3f) > At(s, 0.05f));
        Assert.Equal(0f, At(s, 0.2f));
    }

    /// <summary>
    /// Twelve steps fill neither a 16-step bar nor two bars of 32 a whole number of times. Bars
    /// count from 0, so in a two-bar song bar 2 does not exist, and three bars from bar 0 run past
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("C4 . . . . . . . . . . .", 0, 2, typeof(FormatException))]
    [InlineData("C4", 2, 1, typeof(ArgumentOutOfRangeException))]
    [InlineData("C4", 0, 3, typeof(ArgumentOutOfRangeException))]
    public void Patterns_that_do_not_fit_their_bars_are_refused(string pattern, int fromBar, int bars, Type error)
    {
        var song = new Song(120f, 2);

        Assert.Throws(error, () => song.Notes(GateVoice, 1f, pattern, fromBar, bars));
    }

    [Fact]
    public void Drum_letters_outside_the_kit_are_refused()
    {
        DrumSound[] kit = [new('k', GateVoice)];

        Assert.Throws<FormatException>(() => new Song(120f, 1).Drums("k.z.", 1f, kit));
    }

    [Theory]
    [InlineData("guitar", 69)]
    [InlineData("guitar", 79)]
    [InlineData("kora", 86)]
    [InlineData("kora", 88)]
    [InlineData("bass", 43)]
    [InlineData("marimba", 76)]
    [InlineData("flute", 79)]
    [InlineData("brass", 67)]
    [InlineData("pad", 55)]
    public void Pitched_voices_sound_at_their_note(string voice, int midi)
    {
        NoteRenderer render = voice switch
        {
            "guitar" => Instruments.Guitar,
            "kora" => Instruments.Kora,
            "bass" => Instruments.Bass,
            "marimba" => Instruments.Marimba,
            "flute" => Instruments.Flute,
            "brass" => Instruments.Brass,
            _ => Instruments.Pad,
        };
        var buffer = new float[Synth.ToSamples(1.5f)];
        // A fixed seed makes the rendering, and so the measured pitch, the same on every run.
        var random = new SynthRandom(7);
        var expected = Synth.MidiToHz(midi);

        render(buffer, 0, expected, 1f, 0.8f, ref random);
        // Skips the first 0.08 s, where the attack can blur the pitch, and measures the next 0.12
        // s, nearly 12 periods of the lowest note here, about 98 Hz.
        var measured = FundamentalHz(buffer.AsSpan(Synth.ToSamples(0.08f), Synth.ToSamples(0.12f)), expected);

        // A semitone is 100 cents, so the limit is a tenth of one. A silent voice measures as NaN,
        // which fails the comparison too.
        var cents = 1200f * MathF.Log2(measured / expected);
        Assert.True(MathF.Abs(cents) < 10f, $"{voice} {midi}: {measured:F1} Hz for {expected:F1} Hz ({cents:F1} cents)");
    }

    /// <summary>The lag of highest autocorrelation near the expected period, refined by a parabola.</summary>
    private static float FundamentalHz(ReadOnlySpan<float> s, float near)
    {
        var period = R / near;
        // Staying between 0.75 and 1.33 periods keeps out half and double the period, where the
        // autocorrelation can also peak and give a result an octave off.
        var lo = (int)(period * 0.75f);
        var hi = (int)(period * 1.33f) + 1;
        var corr = new double[hi + 2];
        // Goes one lag beyond the search range on both sides, so the best lag has two neighbours
        // for the parabola even at the edge.
        for (var lag = lo - 1; lag <= hi + 1; lag++)
        {
            double sum = 0;
            for (var i = 0; i + lag < s.Length; i++)
            {
                sum += s[i] * s[i + lag];
            }

            // Longer lags have fewer products to sum; dividing by their number keeps short lags
            // from winning for that reason alone.
            corr[lag] = sum / (s.Length - lag);
        }

        var best = lo;
        for (var lag = lo; lag <= hi; lag++)
        {
            if (corr[lag] > corr[best])
            {
                best = lag;
            }
        }

        var (a, b, c) = (corr[best - 1], corr[best], corr[best + 1]);
        // The top of the parabola through the three points. With 0.8, 1 and 0.9 the shift is -0.1
        // / -0.6, about 0.17 of a lag towards the higher neighbour. Whole lags alone would be too
        // coarse for 10 cents once a period is shorter than about 87 samples.
        var shift = (a - c) / (2 * (a - 2 * b + c));
        return (float)(R / (best + shift));
    }

    [Fact]
    public void Wav_files_carry_the_clip_as_16_bit_pcm()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -1f, 2f], 22050);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);

        var b = stream.ToArray();
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 leading bytes: 52 in all, less 8.
        Assert.Equal(36 + 8, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(b, 20));
        Assert.Equal(1, BitConverter.ToInt16(b, 22));
        Assert.Equal(22050, BitConverter.ToInt32(b, 24));
        // Bytes per second: 22050 samples of 2 bytes on one channel.
        Assert.Equal(44100, BitConverter.ToInt32(b, 28));
        Assert.Equal(16, BitConverter.ToInt16(b, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(8, BitConverter.ToInt32(b, 40));
        short[] samples = [BitConverter.ToInt16(b, 44), BitConverter.ToInt16(b, 46), BitConverter.ToInt16(b, 48), BitConverter.ToInt16(b, 50)];
        // Samples are scaled by 32767 and rounded, so 0.5 gives 16384 and -1 gives -32767; 2 is
        // out of range and is clamped to 32767.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, samples);
    }

    /// <summary>
    /// Writes every clip as a WAV file, for listening and for measuring levels with sox ("sox file.wav -n stats").
    /// Set MIROVEL_AUDIO_DUMP_DIR to keep them; otherwise they go to a temporary folder that is removed.
    /// </summary>
    [Fact]
    public void Every_clip_can_be_written_out_for_listening()
    {
        var keep = Environment.GetEnvironmentVariable("MIROVEL_AUDIO_DUMP_DIR");
        var folder = keep ?? Path.Combine(Path.GetTempPath(), "mirovel-audio-" + Guid.NewGuid().ToString("N"));
        var resources = m_clips.Resources;
        try
        {
            var clips = resources.LoadAll<AudioClip>("sfx").Concat(resources.LoadAll<AudioClip>("music")).ToList();
            foreach (var clip in clips)
            {
                var path = WavWriter.WriteFile(folder, clip);
                // A 44-byte header and two bytes per sample, so a truncated file would be noticed.
                Assert.Equal(44 + 2L * clip.Samples.Length, new FileInfo(path).Length);
            }

            Assert.Equal(AudioContent.EffectNames.Count + 1 + AudioContent.MusicNames.Count + 1, clips.Count);
        }
        finally
        {
            if (keep == null)
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
