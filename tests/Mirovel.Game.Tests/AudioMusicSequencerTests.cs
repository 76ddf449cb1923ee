/*
 * Checks the order, timing and control calls of the music sequencer on a headless host stepped in
 * fixed frames. A test registers clips of known length, builds a sequencer and steps it with Run;
 * after each frame Note compares the source's PlaySerial with the last one seen and appends any
 * new start to m_started, which the assertions read. The sequencer is steered through static calls
 * and static fields, so the constructor resets the game's statics first. A static call that starts
 * a piece between frames needs a Note of its own.
 */
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

[Collection(AudioClipsCollection.Name)]
public class AudioMusicSequencerTests
{
    /// <summary>
    /// Seconds per step. The chain can only move on at a frame, so this is also the lateness the
    /// timing assertions allow.
    /// </summary>
    private const float Frame = 0.05f;

    // Short stand-ins, each of its own length, so a piece scheduled by the wrong clip's length shows.
    private static readonly Dictionary<string, float> s_lengths = new()
    {
        ["drums"] = 1f,
        ["theme"] = 2f,
        ["theme_alt1"] = 1.5f,
        ["theme_alt2"] = 1.25f,
        ["orchestra"] = 0.75f,
        ["game_over"] = 3f,
    };

    private readonly AudioClipsFixture m_clips;
    private readonly HeadlessHost m_host;
    private readonly List<(double Time, string Piece)> m_started = new();
    private AudioSource m_source = null!;
    /// <summary>
    /// The serial, not the clip, marks a new start: theme follows theme in the sequence, and
    /// comparing clips would miss the second one.
    /// </summary>
    private int m_lastSerial;

    public AudioMusicSequencerTests(AudioClipsFixture clips)
    {
        // xUnit builds a new instance for each test, but static fields outlive it, so they are
        // cleared before the host is made.
        GameStatics.ResetAll();
        m_clips = clips;
        m_host = new HeadlessHost(Frame);
    }

    private Runtime Runtime => m_host.Runtime;

    private void RegisterStubs(params string[] leaveOut)
    {
        foreach (var (name, length) in s_lengths)
        {
            if (!leaveOut.Contains(name))
            {
                // At 1000 samples a second the sample count gives the length exactly: 1.25 s
                // becomes 1250 samples.
                Runtime.Resources.Register("music/game/seq_" + name, new AudioClip(name, new float[(int)(length * 1000)], 1000));
            }
        }
    }

    private GameMusicSequencer BuildSequencer()
    {
        var node = new Node(Runtime, "Music");
        m_source = node.AddComponent<AudioSource>();
        // Read before the sequencer is added, so that its very first start already shows as a
        // change.
        m_lastSerial = m_source.PlaySerial;
        return node.AddComponent<GameMusicSequencer>();
    }

    /// <summary>Steps frame by frame, noting the game time at which each piece was started.</summary>
    private void Run(float seconds)
    {
        // Rounded because the float quotient can land just below a whole number, and a bare cast
        // would then lose a frame; 0.5 s gives 10 frames.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            m_host.Step();
            Note();
        }
    }

    /// <summary>
    /// Records at most one start per call: if two pieces began between calls, only the later one
    /// would be listed. GameTime stands still while the time scale is 0, so paused frames add
    /// nothing to the gaps.
    /// </summary>
    private void Note()
    {
        if (m_source.PlaySerial != m_lastSerial)
        {
            m_lastSerial = m_source.PlaySerial;
            m_started.Add((Runtime.Time.GameTime, m_source.Clip!.Name));
        }
    }

    /// <summary>
    /// Counts occurrences from the start of the test, and returns without stepping if there are
    /// already enough. The limit of 10,000 frames, 500 s of stepping, turns a stalled chain into a
    /// failure instead of an endless loop.
    /// </summary>
    private void RunUntilPiece(string piece, int occurrence = 1)
    {
        var frames = 0;
        while (m_started.Count(s => s.Piece == piece) < occurrence)
        {
            Assert.True(++frames < 10_000, $"{piece} never started");
            Run(Frame);
        }
    }

    [Fact]
    public void Pieces_follow_the_sequence_end_to_end_and_start_again_at_drums()
    {
        RegisterStubs();
        BuildSequencer();

        // The tenth piece is due after 13.5 s of music. Nine changes, each up to a frame late, add
        // at most 0.45 s, so 14 s is just enough.
        Run(14f);

        string[] expected = ["drums", "theme", "theme", "theme_alt1", "theme", "theme_alt2", "orchestra", "drums", "theme", "theme"];
        Assert.Equal(expected, m_started.Take(expected.Length).Select(s => s.Piece));
        // The first piece starts inside the first frame's physics step, before this test can note the time,
        // so its start is noted a frame late; the gaps are measured from the second piece on.
        for (var i = 2; i < m_started.Count; i++)
        {
            // Each piece starts in the first frame at which the one before has run its length: no gap.
            var gap = m_started[i].Time - m_started[i - 1].Time - s_lengths[m_started[i - 1].Piece];
            Assert.InRange(gap, -1e-4, Frame + 1e-4);
        }

        Assert.False(m_source.Loop);
    }

    [Fact]
    public void Game_over_during_theme_alt1_stops_the_chain_and_loops_the_game_over_piece()
    {
        RegisterStubs();
        var sequencer = BuildSequencer();
        RunUntilPiece("theme_alt1");
        // Stops 0.5 s into a 1.5 s piece, while the next change is still pending.
        Run(0.5f);

        GameMusicSequencer.OnGameOver();
        Note();
        Run(5f);

        Assert.Equal("game_over", m_started[^1].Piece);
        Assert.Equal("game_over", m_source.Clip!.Name);
        Assert.True(m_source.Loop);
        Assert.True(m_source.IsPlaying, "the looping piece keeps playing past its own length");
        Assert.True(GameMusicSequencer.s_gameOver);
        // A change left pending would replace the loop about a second after the game over.
        Assert.False(sequencer.IsScheduled(nameof(GameMusicSequencer.PlayNext)));
    }

    [Fact]
    public void The_final_game_over_after_the_offer_lets_the_game_over_loop_play_on()
    {
        RegisterStubs();
        BuildSequencer();
        Run(1f);
        GameMusicSequencer.OnGameOver();
        Note();
        Run(5f);

        // The piece is already looping here. A restart would raise the serial and add a second
        // game_over entry, which the Single assertion would catch.
        GameMusicSequencer.OnGameOver();
        Note();
        Run(1f);

        Assert.Single(m_started, s => s.Piece == "game_over");
        Assert.True(m_source.IsPlaying && m_source.Loop);
    }

    [Fact]
    public void Continuing_starts_drums_at_once_with_looping_off_and_the_chain_runs_again_once()
    {
        RegisterStubs();
        BuildSequencer();
        RunUntilPiece("theme_alt1");
        GameMusicSequencer.OnGameOver();
        Run(1f);

        GameMusicSequencer.ResumeContinue();

        Assert.Equal("drums", m_source.Clip!.Name);
        Assert.False(m_source.Loop);
        Assert.True(m_source.IsPlaying);
        Assert.False(GameMusicSequencer.s_gameOver);
        // The index already points past drums, to the piece that comes next.
        Assert.Equal(1, GameMusicSequencer.sequenceIndex);

        Note();
        var resumedAt = m_started.Count - 1;
        // The fourth piece starts about 5 s after the resume and lasts 1.5 s, so 6 s shows exactly
        // four starts. A second chain left over from before the game over would add more.
        Run(6f);
        Assert.Equal(["drums", "theme", "theme", "theme_alt1"], m_started.Skip(resumedAt).Select(s => s.Piece));
    }

    [Fact]
    public void Pausing_holds_the_piece_and_the_chain_together()
    {
        RegisterStubs();
        BuildSequencer();
        RunUntilPiece("theme");
        var themeStart = m_started[^1].Time;
        Run(0.5f);

        GameMusicSequencer.Pause();
        Runtime.Time.TimeScale = 0f;
        // Steps for twice the theme's length, so a chain that ignored the pause would have moved
        // on.
        Run(4f);
        Assert.Equal(AudioSourceState.Paused, m_source.State);
        Assert.Equal("theme", m_started[^1].Piece);

        Runtime.Time.TimeScale = 1f;
        GameMusicSequencer.UnPause();
        Assert.True(m_source.IsPlaying);
        RunUntilPiece("theme", 2);
        // Measured in game time: 0.5 s before the pause and the remaining 1.5 s after it make up
        // the theme's 2 s.
        Assert.InRange(m_started[^1].Time - themeStart, 2.0 - 1e-4, 2.0 + Frame + 1e-4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_runs_sequencer_plays_only_once_the_game_over_flag_is_cleared(bool cleared)
    {
        RegisterStubs();
        var first = BuildSequencer();
        m_host.Step();
        GameMusicSequencer.OnGameOver();
        // Only the node goes; the static game-over flag outlives it and meets the next sequencer.
        Runtime.Destroy(first.Node);
        m_host.Step();

        if (cleared)
        {
            GameMusicSequencer.NoGameOver();
        }

        var second = BuildSequencer();
        Run(Frame);

        Assert.Same(second, GameMusicSequencer.s_instance);
        // BuildSequencer has overwritten m_source, so this is the second node's source.
        Assert.Same(m_source, GameMusicSequencer.s_audioSource);
        Assert.Equal(cleared, m_source.IsPlaying);
        Assert.Equal(cleared ? "drums" : null, m_source.Clip?.Name);
    }

    [Fact]
    public void A_missing_piece_ends_the_chain_quietly_with_an_error_in_the_log()
    {
        var log = new MemoryLogSink();
        Runtime.Log.AddSink(log);
        RegisterStubs(leaveOut: "theme");
        var sequencer = BuildSequencer();

        Run(5f);

        Assert.Equal(["drums"], m_started.Select(s => s.Piece));
        // The missing clip keeps its key with a null value, so the lookup itself does not throw.
        Assert.Null(GameMusicSequencer.m_audioClips["theme"]);
        Assert.False(m_source.IsPlaying);
        Assert.False(sequencer.IsScheduled(nameof(GameMusicSequencer.PlayNext)));
        Assert.True(log.Contains("theme"));
    }

    [Fact]
    public void The_static_calls_are_harmless_before_any_sequencer_exists()
    {
        GameMusicSequencer.OnGameOver();
        GameMusicSequencer.Pause();
        GameMusicSequencer.UnPause();
        Assert.True(GameMusicSequencer.s_gameOver);

        GameMusicSequencer.ResumeContinue();
        Assert.False(GameMusicSequencer.s_gameOver);
        // With no sequencer nothing starts, so the index stays at 0 instead of moving on to 1.
        Assert.Equal(0, GameMusicSequencer.sequenceIndex);
    }

    [Fact]
    public void The_real_pieces_chain_at_their_own_lengths()
    {
        m_clips.CopyMusicInto(Runtime.Resources);
        BuildSequencer();

        RunUntilPiece("seq_theme", 2);

        Assert.Equal(["seq_drums", "seq_theme", "seq_theme"], m_started.Select(s => s.Piece));
        // The first start is noted up to a frame late, which can shorten this gap; the next gap
        // needs no such allowance below.
        Assert.InRange(m_started[1].Time - m_started[0].Time, 8.0 - Frame - 1e-4, 8.0 + Frame + 1e-4);
        Assert.InRange(m_started[2].Time - m_started[1].Time, 16.0 - 1e-4, 16.0 + Frame + 1e-4);
        Assert.Equal(6, GameMusicSequencer.m_audioClips.Count);
        Assert.All(GameMusicSequencer.m_audioClips.Values, Assert.NotNull);
    }
}
