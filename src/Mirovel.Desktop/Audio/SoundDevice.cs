using Mirovel.Engine;
using Raylib_cs;

namespace Mirovel.Desktop.Audio;

/// <summary>
/// What the audio output needs of a sound device: a sound per clip, voices (copies that play on their own)
/// of it, and play, stop, pause, resume, volume and pitch per voice. Handles are the device's own numbers.
/// </summary>
internal interface ISoundDevice
{
    /// <summary>Opens the device; false when there is none (the game then runs silent).</summary>
    bool Open();

    int LoadClip(AudioClip clip);

    void UnloadClip(int clip);

    int NewVoice(int clip);

    /// <summary>A voice that plays its clip over and over, the end running straight into the start, until stopped.</summary>
    int NewLoopVoice(int clip);

    void FreeVoice(int voice);

    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Keeps the looping voices fed; call once a frame.</summary>
    void Update();

    void Close();
}

/// <summary>
/// raylib's audio. A clip is a Sound made from a Wave of its float samples and a voice is an alias of it; a
/// looping voice is an audio stream that this device fills from the clip itself, because a Sound cannot loop
/// and restarting it at its end leaves a gap of up to a frame at every seam.
/// </summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    // Frames per half of a looping voice's buffer: about 0.19 s at 22,050 Hz, so a frame as slow as 0.15 s
    // (or a pitch of 1.3) still finds the next half filled in time.
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, Sound> m_sounds = new();
    private readonly Dictionary<int, AudioClip> m_clips = new();
    private readonly Dictionary<int, LoopVoice> m_loops = new();
    private int m_next = 1;

    private sealed class LoopVoice(AudioStream stream, AudioClip clip)
    {
        public readonly AudioStream Stream = stream;
        public readonly LoopFeeder Feeder = new(clip.Samples, Math.Max(1, clip.Channels));
        public readonly float[] Chunk = new float[StreamFrames * Math.Max(1, clip.Channels)];
        public bool Started;
    }

    public bool Open()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public int LoadClip(AudioClip clip)
    {
        var channels = Math.Max(1, clip.Channels);
        var frames = clip.Samples.Length / channels;
        var count = Math.Max(1, frames * channels);
        var data = (float*)Raylib.MemAlloc((uint)(count * sizeof(float)));
        new Span<float>(data, count).Clear();
        clip.Samples.AsSpan(0, frames * channels).CopyTo(new Span<float>(data, count));
        var wave = new Wave
        {
            // raylib reads this field as the number of frames (samples per channel).
            SampleCount = (uint)frames,
            SampleRate = (uint)Math.Max(1, clip.SampleRate),
            SampleSize = 32,
            Channels = (uint)channels,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var id = Add(sound);
        m_clips.Add(id, clip);
        return id;
    }

    public void UnloadClip(int clip)
    {
        m_clips.Remove(clip);
        if (m_sounds.Remove(clip, out var sound))
        {
            Raylib.UnloadSound(sound);
        }
    }

    public int NewVoice(int clip) => Add(Raylib.LoadSoundAlias(m_sounds[clip]));

    public int NewLoopVoice(int clip)
    {
        var source = m_clips[clip];
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)Math.Max(1, source.SampleRate), 32, (uint)Math.Max(1, source.Channels));
        Raylib.SetAudioStreamBufferSizeDefault(0);
        var id = m_next++;
        m_loops.Add(id, new LoopVoice(stream, source));
        return id;
    }

    public void FreeVoice(int voice)
    {
        if (m_loops.Remove(voice, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
        else if (m_sounds.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Play(int voice)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            // From the start: both halves of the buffer are filled before the stream is let go.
            Raylib.StopAudioStream(loop.Stream);
            loop.Feeder.Rewind();
            Feed(loop);
            Raylib.PlayAudioStream(loop.Stream);
            loop.Started = true;
        }
        else
        {
            Raylib.PlaySound(m_sounds[voice]);
        }
    }

    public void Stop(int voice)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            loop.Started = false;
        }
        else
        {
            Raylib.StopSound(m_sounds[voice]);
        }
    }

    public void Pause(int voice)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            Raylib.PauseAudioStream(loop.Stream);
        }
        else
        {
            Raylib.PauseSound(m_sounds[voice]);
        }
    }

    public void Resume(int voice)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            Raylib.ResumeAudioStream(loop.Stream);
        }
        else
        {
            Raylib.ResumeSound(m_sounds[voice]);
        }
    }

    public bool IsPlaying(int voice) =>
        m_loops.TryGetValue(voice, out var loop) ? Raylib.IsAudioStreamPlaying(loop.Stream) : Raylib.IsSoundPlaying(m_sounds[voice]);

    public void SetVolume(int voice, float volume)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            Raylib.SetAudioStreamVolume(loop.Stream, volume);
        }
        else
        {
            Raylib.SetSoundVolume(m_sounds[voice], volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (m_loops.TryGetValue(voice, out var loop))
        {
            Raylib.SetAudioStreamPitch(loop.Stream, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(m_sounds[voice], pitch);
        }
    }

    public void Update()
    {
        foreach (var loop in m_loops.Values)
        {
            if (loop.Started)
            {
                Feed(loop);
            }
        }
    }

    public void Close() => Raylib.CloseAudioDevice();

    // Fills every half of the stream's buffer that has been played, with the clip's next frames.
    private static void Feed(LoopVoice loop)
    {
        while (Raylib.IsAudioStreamProcessed(loop.Stream))
        {
            loop.Feeder.Fill(loop.Chunk);
            fixed (float* data = loop.Chunk)
            {
                Raylib.UpdateAudioStream(loop.Stream, data, StreamFrames);
            }
        }
    }

    private int Add(Sound sound)
    {
        var id = m_next++;
        m_sounds.Add(id, sound);
        return id;
    }
}
