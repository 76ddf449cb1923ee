namespace Mirovel.Engine;

/// <summary>PCM sound: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float Length => Samples.Length / (float)(SampleRate * Channels);
}

public enum AudioSourceState
{
    Stopped,
    Playing,
    Paused,
}

/// <summary>
/// Plays a clip: volume, pitch, loop, mute, play, pause, un-pause, stop, and overlapping one-shots.
/// The host's audio output reads these and plays them; the source itself only keeps state.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnEnable;

    public AudioSourceState State { get; private set; }

    /// <summary>Increases at every <see cref="Play"/>, so the output restarts the clip.</summary>
    public int PlaySerial { get; private set; }

    /// <summary>Seconds of the clip played so far, as counted by game frames (approximate; the output keeps its own).</summary>
    public float PlayTime { get; internal set; }

    public bool IsPlaying => State == AudioSourceState.Playing;

    protected internal override void OnEnabled()
    {
        Runtime.Audio.Sources.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Runtime.Audio.Sources.Remove(this);
        State = AudioSourceState.Stopped;
    }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        State = AudioSourceState.Playing;
        PlayTime = 0f;
        PlaySerial++;
    }

    public void Stop() => State = AudioSourceState.Stopped;

    public void Pause()
    {
        if (State == AudioSourceState.Playing)
        {
            State = AudioSourceState.Paused;
        }
    }

    public void UnPause()
    {
        if (State == AudioSourceState.Paused)
        {
            State = AudioSourceState.Playing;
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Runtime.Audio.QueueOneShot(new OneShot(clip, Mute ? 0f : Volume * volumeScale, Pitch));
    }

    internal void Advance(float dt)
    {
        if (State != AudioSourceState.Playing || Clip == null)
        {
            return;
        }

        PlayTime += dt * Pitch;
        if (PlayTime >= Clip.Length)
        {
            if (Loop)
            {
                PlayTime %= Math.Max(Clip.Length, 1e-3f);
            }
            else
            {
                State = AudioSourceState.Stopped;
            }
        }
    }
}

public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch);

/// <summary>Every playing source and the one-shots of this frame, for the host's audio output.</summary>
public sealed class AudioWorld
{
    // Room for a busy frame's effects from the start: the first coin of a game makes no garbage.
    private readonly List<OneShot> m_oneShots = new(16);
    private readonly List<OneShot> m_lastFrame = new(16);

    public List<AudioSource> Sources { get; } = new();

    /// <summary>Master volume multiplier applied by the output.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>One-shots started during the last completed frame.</summary>
    public IReadOnlyList<OneShot> OneShots => m_lastFrame;

    /// <summary>Every one-shot ever queued; tests read it to see which sounds played.</summary>
    public List<string> History { get; } = new();

    public bool KeepHistory { get; set; }

    internal void QueueOneShot(OneShot shot)
    {
        m_oneShots.Add(shot);
        if (KeepHistory)
        {
            History.Add(shot.Clip.Name);
        }
    }

    /// <summary>Ends the frame's audio: its one-shots become <see cref="OneShots"/>; playing sources advance by real time.</summary>
    internal void EndFrame(float dt)
    {
        m_lastFrame.Clear();
        m_lastFrame.AddRange(m_oneShots);
        m_oneShots.Clear();
        foreach (var s in Sources)
        {
            s.Advance(dt);
        }
    }
}
