using Mirovel.Desktop.Audio;
using Mirovel.Engine;

namespace Mirovel.Desktop.Tests;

public class AudioOutputTests
{
    /// <summary>A sound device that keeps a log of calls and which voices sound.</summary>
    private sealed class FakeDevice : ISoundDevice
    {
        private int m_next = 1;

        public List<string> Calls { get; } = new();

        public HashSet<int> Sounding { get; } = new();

        public Dictionary<int, float> Volume { get; } = new();

        public HashSet<int> Voices { get; } = new();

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
        Assert.Empty(stillPaused);
        Assert.Equal(["resume 2"], resumed);
        Assert.Equal(["stop 2"], stopped);
    }

    [Theory]
    [InlineData(true, new[] { "play 2" })]
    [InlineData(false, new string[0])]
    public void A_looping_source_starts_over_when_its_sound_ends_and_another_does_not(bool loop, string[] expected)
    {
        m_source.Loop = loop;
        m_source.Play();
        Frame();

        m_device.Sounding.Clear(); // the clip came to its end on the device
        var next = Frame();

        Assert.Equal(expected, next);
    }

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

        Assert.Equal(expected, m_device.Volume[2], 5);
    }

    [Fact]
    public void A_disabled_source_lets_its_voice_go()
    {
        m_source.Play();
        Frame();

        m_source.Node.SetActive(false);
        var after = Frame();

        Assert.Equal(["free 2"], after);
        Assert.Empty(m_device.Voices);
    }

    [Fact]
    public void One_shots_overlap_up_to_the_pool_then_the_oldest_starts_over()
    {
        var blip = new AudioClip("blip", new float[100], 22050);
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
