/*
 * Checks the synthesized sounds by measuring their samples: level, length, silence at the ends,
 * and how music pieces and loops join. AudioClipsFixture registers the clips in one Resources
 * object, and the xUnit collection hands that object to the test classes, so the costly synthesis
 * is not repeated. Theories take their rows from the name lists in AudioContent, so a name added
 * there is tested without further work. Other tests compare those names with the effects folder
 * and with the PlaySound calls in the game's source.
 */
using Mirovel.Engine;
using Mirovel.Game.Audio;

namespace Mirovel.Game.Tests;

/// <summary>Every clip of the game, registered once and synthesized on first use, shared by a test class.</summary>
public sealed class AudioClipsFixture
{
    public Resources Resources { get; } = new();

    public AudioClipsFixture() => AudioContent.RegisterAll(Resources);

    /// <summary>
    /// Load gives null for a name that is not registered. The ! just silences the warning, so a
    /// wrong name shows up where the clip is first used.
    /// </summary>
    public AudioClip Effect(string name) => Resources.Load<AudioClip>("sfx/" + name)!;

    public AudioClip Music(string name) => Resources.Load<AudioClip>("music/game/seq_" + name)!;

    /// <summary>Puts the already-made clips into a runtime's registry under their game paths.</summary>
    public void CopyMusicInto(Resources target)
    {
        // Registers the same clip objects under the same paths, so the target runtime need not
        // synthesize them again.
        foreach (var name in AudioContent.MusicNames)
        {
            target.Register("music/game/seq_" + name, Music(name));
        }
    }
}

/// <summary>The audio test classes share one set of clips, synthesized once.</summary>
[CollectionDefinition(Name)]
public sealed class AudioClipsCollection : ICollectionFixture<AudioClipsFixture>
{
    /// <summary>
    /// Both the collection definition and the test classes refer to this constant. If the names
    /// differed, xUnit would not supply the fixture to the class.
    /// </summary>
    public const string Name = "Audio clips";
}

[Collection(AudioClipsCollection.Name)]
public class AudioContentTests
{
    private readonly AudioClipsFixture m_clips;

    public AudioContentTests(AudioClipsFixture clips)
    {
        // xUnit makes a new instance for each test, so the game's static state is reset before
        // each one, while the clips live on in the fixture.
        GameStatics.ResetAll();
        m_clips = clips;
    }

    public static TheoryData<string> OneShotEffects => new(AudioContent.EffectNames);

    /// <summary>
    /// The engine loop is added here and kept out of the one-shot rows: those must end on silence,
    /// while a loop must keep sounding up to its seam.
    /// </summary>
    public static TheoryData<string> AllEffects => new(AudioContent.EffectNames.Append("engine_loop"));

    public static TheoryData<string> Pieces => new(AudioContent.MusicNames);

    [Fact]
    public void Every_effect_the_game_plays_and_the_engine_loop_are_what_the_effects_folder_holds()
    {
        string[] expected =
        [
            "apprenti_ting", "bus_upgrade", "car_crash", "car_drift", "coin", "coin_drops",
            "fiesta", "flute1", "flute2", "horn", "repair",
            "menu_click", "menu_back", "shield", "magnet", "flight", "engine_loop",
        ];

        var loaded = m_clips.Resources.LoadAll<AudioClip>("sfx").Select(c => c.Name);

        // Both sides are sorted, so registration order does not matter, but a missing, extra or
        // doubled name fails.
        Assert.Equal(expected.Order(), loaded.Order());
        Assert.Equal("sfx/engine_loop", AudioContent.EngineLoopPath);
    }

    [Fact]
    public async Task The_start_up_workers_make_the_very_clips_the_registry_serves()
    {
        await AudioContent.WarmInBackground();

        // A new registry must serve the very objects the fixture has, not equal copies. That shows
        // registries share the made clips, so work done at start-up is not done again on first
        // use.
        var fresh = new Resources();
        AudioContent.RegisterAll(fresh);
        Assert.Same(m_clips.Music("theme"), fresh.Load<AudioClip>("music/game/seq_theme"));
        Assert.Same(m_clips.Resources.Load<AudioClip>(AudioContent.MenuMusicPath), fresh.Load<AudioClip>("music/menu"));
        Assert.Same(m_clips.Effect("coin"), fresh.Load<AudioClip>("sfx/coin"));
    }

    /// <summary>A misspelt name plays nothing and says nothing, so every name the game's code passes is checked here.</summary>
    [Fact]
    public void Every_name_the_game_passes_to_PlaySound_is_an_effect()
    {
        // Climbs from the test's output folder until it meets the solution file. At the top of the
        // drive GetDirectoryName returns null, which ends the search with an error instead of an
        // endless loop.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Mirovel.sln")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
        }

        // Reads the source as text, leaving out the obj folders. The pattern matches calls whose
        // one argument is a string literal, so a name passed through a variable is not covered.
        var calls = Directory.EnumerateFiles(Path.Combine(root, "src", "Mirovel.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), @"PlaySound\(""([^""]*)""\)")
                .Select(m => (File: Path.GetFileName(f), Name: m.Groups[1].Value)))
            .ToList();

        // Assert.All passes on an empty list. Finding one known call first proves that the scan
        // and the pattern still work.
        Assert.Contains(calls, c => c.Name == "coin");
        Assert.All(calls, c => Assert.True(m_clips.Resources.Load<AudioClip>("sfx/" + c.Name) != null, $"{c.File} plays \"{c.Name}\", which is no effect"));
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Every_effect_is_mono_audible_and_never_clips(string name)
    {
        var clip = m_clips.Effect(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 0.1f, 2.5f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // The peak must reach 0.3 to be heard and stay within 1, the full scale, beyond which the
        // sound would clip.
        Assert.InRange(Synth.Peak(clip.Samples), 0.3f, 1f);
        // A single loud sample would satisfy the peak check, so the average level is checked as
        // well.
        Assert.True(Synth.Rms(clip.Samples) > 0.03f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(OneShotEffects))]
    public void One_shot_effects_start_and_end_on_silence(string name)
    {
        var s = m_clips.Effect(name).Samples;

        // The first and last samples must lie within 0.001 of zero, because a jump from or to
        // silence is heard as a click.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name}: {s[0]} … {s[^1]}");
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        var clips = AudioContent.EffectNames.Select(m_clips.Effect).ToArray();
        for (var i = 0; i < clips.Length; i++)
        {
            // Starts after i, so a clip is not compared with itself and each pair is compared
            // once.
            for (var j = i + 1; j < clips.Length; j++)
            {
                Assert.False(clips[i].Samples.AsSpan().SequenceEqual(clips[j].Samples), $"{clips[i].Name} = {clips[j].Name}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_piece_is_whole_bars_of_the_common_tempo_and_never_clips(string name)
    {
        var clip = m_clips.Music(name);

        Assert.Equal("seq_" + name, clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, 8f, 20f);
        // Seconds times beats per minute over 60 gives beats, and dividing by the beats in a bar
        // gives bars. At 120 beats a minute and 4 beats a bar, for example, 16 seconds would be 32
        // beats or 8 bars.
        var bars = clip.Length * MusicPieces.Bpm / 60f / MusicPieces.BeatsPerBar;
        // Compared to three decimals, since a length in whole samples need not hit the bar
        // exactly.
        Assert.Equal(MathF.Round(bars), bars, 3);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.True(Synth.Peak(clip.Samples) <= 1f);
        Assert.True(Synth.Rms(clip.Samples) > 0.05f, $"{name} is nearly silent");
    }

    [Fact]
    public void Each_piece_of_the_sequence_runs_into_the_next_without_a_click()
    {
        var sequence = new GameMusicSequencer().s_mainSequence;
        for (var i = 0; i < sequence.Length; i++)
        {
            var a = m_clips.Music(sequence[i]).Samples;
            // The index wraps around, so the last piece is also checked against the first, as the
            // sequence repeats.
            var b = m_clips.Music(sequence[(i + 1) % sequence.Length]).Samples;
            var pair = $"{sequence[i]} → {sequence[(i + 1) % sequence.Length]}";

            // Silence on both sides of the joint, reached by fades rather than by cutting.
            Assert.True(MathF.Abs(a[^1]) < 1e-3f && MathF.Abs(b[0]) < 1e-3f, pair);
            Assert.True(Synth.Peak(a.AsSpan(a.Length - 64)) < 0.02f, pair + ": the end is cut, not faded");
            // Looks at four samples, against 64 at the end of the other piece: a start may rise
            // quickly, and the check on the first tenth of a second requires it to.
            Assert.True(Synth.Peak(b.AsSpan(0, 4)) < 0.02f, pair + ": the start is cut, not faded");

            // No gap: the music is still playing in the tenth of a second either side of the joint.
            var tenth = Synth.SampleRate / 10;
            Assert.True(Synth.Rms(a.AsSpan(a.Length - tenth)) > 0.01f, pair + ": the first piece dies away before its end");
            Assert.True(Synth.Rms(b.AsSpan(0, tenth)) > 0.05f, pair + ": the second piece starts late");

            // Continuity: the step across the joint is no larger than the steps the music takes around it.
            var around = Math.Max(LargestStep(a, a.Length - 64, a.Length), LargestStep(b, 0, 64));
            // The small allowance keeps the check from failing when the music around the joint
            // hardly moves.
            Assert.True(MathF.Abs(b[0] - a[^1]) <= around + 1e-4f, pair + ": a step at the joint");
        }
    }

    [Theory]
    [InlineData("music/game/seq_game_over")]
    [InlineData("music/menu")]
    [InlineData("sfx/engine_loop")]
    public void Looping_clips_wrap_around_without_a_step(string path)
    {
        var s = m_clips.Resources.Load<AudioClip>(path)!.Samples;
        const int around = 256;
        // When the clip loops, the last sample is followed by the first, so their difference is
        // the step heard at the seam.
        var seam = MathF.Abs(s[0] - s[^1]);
        var before = LargestStep(s, s.Length - around, s.Length);

        // A cut loop jumps by about the signal's level; a continuous one steps like the samples before the
        // seam (notes may start right after it, so only the side before is the yardstick).
        Assert.True(seam <= 2f * before + 1e-4f, $"seam {seam} against {before} before it");
        // A clip that faded out would have a tiny seam and pass the check above, so the last 256
        // samples must still carry sound.
        Assert.True(Synth.Rms(s.AsSpan(s.Length - around)) > 1e-3f, "the loop should not merely fade to silence");
        Assert.True(Synth.Peak(s) <= 1f, "clips");
        Assert.True(Synth.Rms(s) > 0.05f, "nearly silent");
    }

    /// <summary>
    /// Finds the largest jump between neighbouring samples from index from up to, but not
    /// including, to. It starts at from + 1 so that both neighbours lie in the range; 0.1, 0.3, 0.2
    /// gives 0.2. A range of fewer than two samples gives 0.
    /// </summary>
    private static float LargestStep(float[] s, int from, int to)
    {
        var largest = 0f;
        for (var i = from + 1; i < to; i++)
        {
            largest = Math.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        }

        return largest;
    }
}
