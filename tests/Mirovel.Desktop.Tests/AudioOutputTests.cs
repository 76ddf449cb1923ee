/*
 * Checks which sound-device calls AudioOutput makes for the state of the engine's audio sources. A
 * fake device logs the calls and tracks voices, so no sound hardware is needed. Each test changes
 * the source, then Frame steps the host, updates the output and returns the calls of that one
 * update; the expected lists therefore show both what was done and what was left alone. One test
 * leaves the output aside and feeds a real game loop through LoopFeeder sample by sample.
 */
using Mirovel.Desktop.Audio;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class AudioOutputTests
{
    /// <summary>A sound device that keeps a log of calls and which voices sound.</summary>
    private sealed class FakeDevice : ISoundDevice
    {
        /// <summary>
        /// Clips and voices draw from this one counter. A test's first clip takes 1 and its first
        /// voice 2, which is why the expected calls name voice 2.
        /// </summary>
        private int m_next = 1;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// IsPlaying answers from this set. The fake has no clock, so a voice sounds until it is
        /// stopped, paused or freed, or until a test empties the set to act out clips that have run
        /// to their end.
        /// </summary>
        public HashSet<int> Sounding { get; } = new();

        public Dictionary<int, float> Volume { get; } = new();

        /// <summary>
        /// Voices made and not yet freed, whether or not they sound; an empty set means that the
        /// output has let go of all of them.
        /// </summary>
        public HashSet<int> Voices { get; } = new();

        /// <summary>
        /// False makes Open fail, as on a machine without a sound device.
        /// </summary>
        public bool Present { get; init; } = true;

        public bool Open() => Present;

        public int LoadClip(AudioClip clip) => m_next++;

        public void UnloadClip(int clip)
        {
        }

        public int NewVoice(int clip)
        {
            var v = m_next++;
            Voices.Add(v);
            Calls.Add($"new {v}");
            return v;
        }

        public int NewLoopVoice(int clip)
        {
            var v = m_next++;
            Voices.Add(v);
            Calls.Add($"new loop {v}");
            return v;
        }

        public void Update()
        {
        }

        public void FreeVoice(int voice)
        {
            Voices.Remove(voice);
            Sounding.Remove(voice);
            Calls.Add($"free {voice}");
        }

        public void Play(int voice)
        {
            Sounding.Add(voice);
            Calls.Add($"play {voice}");
        }

        public void Stop(int voice)
        {
            Sounding.Remove(voice);
            Calls.Add($"stop {voice}");
        }

        /// <summary>
        /// A paused voice reports not playing, just like one that has ended, so the output has to
        /// tell the two apart by the source's state.
        /// </summary>
        public void Pause(int voice)
        {
            Sounding.Remove(voice);
            Calls.Add($"pause {voice}");
        }

        public void Resume(int voice)
        {
            Sounding.Add(voice);
            Calls.Add($"resume {voice}");
        }

        public bool IsPlaying(int voice) => Sounding.Contains(voice);

        public void SetVolume(int voice, float volume) => Volume[voice] = volume;

        public void SetPitch(int voice, float pitch)
        {
        }

        public void Close()
        {
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host, device and voice
    /// numbers start afresh each time.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly FakeDevice m_device = new();
    private readonly AudioOutput m_output;
    private readonly AudioSource m_source;

    public AudioOutputTests()
    {
        m_output = new AudioOutput(m_host.Runtime.Log, m_device);
        m_source = new Node(m_host.Runtime, "speaker").AddComponent<AudioSource>();
        m_source.Clip = new AudioClip("tone", new float[44100], 44100);
    }

    /// <summary>
    /// Runs one game frame and returns the device calls it caused. The log is cleared first, and
    /// the result is a copy because the next call clears the same list again.
    /// </summary>
    private IReadOnlyList<string> Frame()
    {
        m_device.Calls.Clear();
        m_host.Step();
        m_output.Update(m_host.Runtime.Audio);
        return m_device.Calls.ToArray();
    }

    [Fact]
    public void A_source_plays_once_and_play_again_starts_it_over()
    {
        m_source.Play();
        var first = Frame();
        var still = Frame();
        m_source.Play();
        var again = Frame();

        // Loading the clip used number 1, so the voice is 2. The stop ahead of the play is what
        // makes a second Play start over on the same voice; the frame between them makes no call
        // because the voice still sounds.
        Assert.Equal(["new 2", "stop 2", "play 2"], first);
        Assert.Empty(still);
        Assert.Equal(["stop 2", "play 2"], again);
    }

    [Fact]
    public void Pause_resume_and_stop_follow_the_source()
    {
        m_source.Play();
        Frame();

        m_source.Pause();
        var paused = Frame();
        var stillPaused = Frame();
        m_source.UnPause();
        var resumed = Frame();
        m_source.Stop();
        var stopped = Frame();

        Assert.Equal(["pause 2"], paused);
        // A paused voice is not sounding, yet a further frame must neither pause it again nor
        // start it.
        Assert.Empty(stillPaused);
        Assert.Equal(["resume 2"], resumed);
        Assert.Equal(["stop 2"], stopped);
    }

    [Fact]
    public void A_looping_source_plays_on_a_looping_voice_that_the_output_never_restarts()
    {
        m_source.Loop = true;
        m_source.Play();
        var first = Frame();
        var later = Frame();

        Assert.Equal(["new loop 2", "stop 2", "play 2"], first);
        Assert.Empty(later);
    }

    [Fact]
    public void Turning_looping_on_for_the_same_clip_moves_it_to_a_looping_voice_from_the_start()
    {
        m_source.Play();
        Frame();

        m_source.Loop = true;
        var looping = Frame();
        m_source.Loop = false;
        var once = Frame();

        // A voice is made either looping or not, so changing Loop replaces it. The new voice is 3,
        // not 4: the clip was not loaded a second time, which would have used up a number.
        Assert.Equal(["free 2", "new loop 3", "stop 3", "play 3"], looping);
        Assert.Equal(["free 3", "new 4", "stop 4", "play 4"], once);
    }

    /// <summary>The engine hum as the device streams it: fed in buffers that do not divide the clip, across several laps.</summary>
    [Fact]
    public void A_looping_voice_is_fed_the_clip_round_and_round_with_no_sample_lost_or_doubled()
    {
        var resources = new Resources();
        Mirovel.Game.AudioContent.RegisterAll(resources);
        var clip = resources.Load<AudioClip>(Mirovel.Game.AudioContent.EngineLoopPath)!;
        var feeder = new LoopFeeder(clip.Samples, clip.Channels);
        var streamed = new List<float>();
        var buffer = new float[4096];

        // The whole-number division rounds down and the extra buffer makes up for it, so more than
        // three full laps are streamed. With a clip of 10000 samples that would be 30000 / 4096 =
        // 7, plus 1: 8 buffers or 32768 samples.
        for (var i = 0; i < 3 * clip.Samples.Length / buffer.Length + 1; i++)
        {
            feeder.Fill(buffer);
            streamed.AddRange(buffer);
        }

        for (var i = 0; i < streamed.Count; i++)
        {
            Assert.Equal(clip.Samples[i % clip.Samples.Length], streamed[i]);
        }

        // Across the seam the hum steps no more than it does inside the clip.
        var n = clip.Samples.Length;
        // The largest jump between neighbouring samples within the clip is the yardstick for the
        // seam, where the last sample is followed by the first; a bigger jump there could be heard
        // as a click.
        var inside = Enumerable.Range(1, n - 1).Max(i => MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(MathF.Abs(streamed[n] - streamed[n - 1]) <= inside);

        // The loop above stopped partway through a lap, so getting the first sample again shows
        // that Rewind went back to the start.
        feeder.Rewind();
        feeder.Fill(buffer);
        Assert.Equal(clip.Samples[0], buffer[0]);
    }

    /// <summary>
    /// The third row gives 0.8 * 0.5 = 0.4; in the last, 1.5 is held to the limit of 1.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false, 1f, 0.8f)]
    [InlineData(0.8f, true, 1f, 0f)]
    [InlineData(0.8f, false, 0.5f, 0.4f)]
    [InlineData(1.5f, false, 1f, 1f)]
    public void Volume_is_the_sources_times_mute_times_the_master_volume(float volume, bool mute, float master, float expected)
    {
        m_source.Volume = volume;
        m_source.Mute = mute;
        m_host.Runtime.Audio.MasterVolume = master;
        m_source.Play();

        Frame();

        // Voice 2 is the source's voice; the comparison rounds to five decimals because the
        // product is a float.
        Assert.Equal(expected, m_device.Volume[2], 5);
    }

    [Fact]
    public void A_disabled_source_lets_its_voice_go()
    {
        m_source.Play();
        Frame();

        m_source.Node.SetActive(false);
        var after = Frame();

        // The voice is freed without a stop before it, so freeing has to silence it as well.
        Assert.Equal(["free 2"], after);
        Assert.Empty(m_device.Voices);
    }

    [Fact]
    public void One_shots_overlap_up_to_the_pool_then_the_oldest_starts_over()
    {
        var blip = new AudioClip("blip", new float[100], 22050);
        // Two more than the pool holds, all asked for within one frame, so no voice can end in
        // between.
        for (var i = 0; i < AudioOutput.OneShotVoicesPerClip + 2; i++)
        {
            m_source.PlayOneShot(blip);
        }

        var calls = Frame();

        var created = calls.Where(c => c.StartsWith("new", StringComparison.Ordinal)).ToArray();
        Assert.Equal(AudioOutput.OneShotVoicesPerClip, created.Length);
        Assert.Equal(AudioOutput.OneShotVoicesPerClip, m_device.Sounding.Count);
        // The fifth and sixth take the two voices started first.
        var first = created[0].Split(' ')[1];
        var second = created[1].Split(' ')[1];
        // The log is in call order, so its last four entries belong to the two shots beyond the
        // pool. The voice numbers are read from the "new" entries rather than written out.
        Assert.Equal(["stop " + first, "play " + first, "stop " + second, "play " + second], calls.TakeLast(4));

        // Once a voice is free again the next one-shot takes it instead of a new one.
        m_device.Sounding.Clear();
        m_source.PlayOneShot(blip);
        var later = Frame();
        Assert.DoesNotContain(later, c => c.StartsWith("new", StringComparison.Ordinal));
        Assert.Single(later, c => c.StartsWith("play", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_and_says_so_once()
    {
        var log = new MemoryLogSink();
        // The sink is attached before the silent output is built, so the message is caught whether
        // it comes from the constructor or from an update. Two updates show that it is not
        // repeated.
        m_host.Runtime.Log.AddSink(log);

        var silent = new AudioOutput(m_host.Runtime.Log, new FakeDevice { Present = false });
        m_source.Play();
        m_host.Step();
        silent.Update(m_host.Runtime.Audio);
        silent.Update(m_host.Runtime.Audio);

        Assert.False(silent.Ready);
        Assert.Single(log.Lines, l => l.Message.Contains("without sound", StringComparison.Ordinal));
    }
}
