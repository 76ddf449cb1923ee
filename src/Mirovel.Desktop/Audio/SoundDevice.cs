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

    void FreeVoice(int voice);

    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void Close();
}

/// <summary>raylib's audio: a clip is a Sound made from a Wave of its float samples; a voice is an alias of it.</summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    private readonly Dictionary<int, Sound> m_sounds = new();
    private int m_next = 1;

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
        return Add(sound);
    }

    public void UnloadClip(int clip)
    {
        if (m_sounds.Remove(clip, out var sound))
        {
            Raylib.UnloadSound(sound);
        }
    }

    public int NewVoice(int clip) => Add(Raylib.LoadSoundAlias(m_sounds[clip]));

    public void FreeVoice(int voice)
    {
        if (m_sounds.Remove(voice, out var sound))
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Play(int voice) => Raylib.PlaySound(m_sounds[voice]);

    public void Stop(int voice) => Raylib.StopSound(m_sounds[voice]);

    public void Pause(int voice) => Raylib.PauseSound(m_sounds[voice]);

    public void Resume(int voice) => Raylib.ResumeSound(m_sounds[voice]);

    public bool IsPlaying(int voice) => Raylib.IsSoundPlaying(m_sounds[voice]);

    public void SetVolume(int voice, float volume) => Raylib.SetSoundVolume(m_sounds[voice], volume);

    public void SetPitch(int voice, float pitch) => Raylib.SetSoundPitch(m_sounds[voice], pitch);

    public void Close() => Raylib.CloseAudioDevice();

    private int Add(Sound sound)
    {
        var id = m_next++;
        m_sounds.Add(id, sound);
        return id;
    }
}
