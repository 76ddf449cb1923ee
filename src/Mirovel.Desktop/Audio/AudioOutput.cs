using Mirovel.Engine;
using Raylib_cs;

namespace Mirovel.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources and one-shots through raylib. Each source gets its own voice (an alias of
/// its clip's sound); one-shots take a voice from a small pool per clip so that they overlap. Without a sound
/// device the game runs silent and says so once.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>How many copies of one clip may sound at once as one-shots.</summary>
    internal const int OneShotVoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> m_clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> m_voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> m_gone = new();
    private readonly bool m_ready;

    private sealed class ClipSounds(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly List<Sound> OneShots = new();
        public int Next;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public int Serial = -1;
        public bool Paused;
        public bool Seen;
    }

    public AudioOutput(Log log)
    {
        Raylib.InitAudioDevice();
        m_ready = Raylib.IsAudioDeviceReady();
        if (!m_ready)
        {
            log.Warning("No sound device could be opened; the game runs without sound.");
        }
    }

    public bool Ready => m_ready;

    /// <summary>Brings the sound output in line with the sources after a frame ran.</summary>
    public void Update(AudioWorld world)
    {
        if (!m_ready)
        {
            return;
        }

        var master = Math.Clamp(world.MasterVolume, 0f, 1f);
        foreach (var voice in m_voices.Values)
        {
            voice.Seen = false;
        }

        foreach (var source in world.Sources)
        {
            UpdateSource(source, master);
        }

        // Sources no longer listed were disabled or destroyed: silence their voices.
        m_gone.Clear();
        foreach (var (source, voice) in m_voices)
        {
            if (!voice.Seen)
            {
                m_gone.Add(source);
            }
        }

        foreach (var source in m_gone)
        {
            m_voices.Remove(source, out var voice);
            Release(voice!);
        }

        foreach (var shot in world.OneShots)
        {
            PlayOneShot(shot, master);
        }
    }

    private void UpdateSource(AudioSource source, float master)
    {
        if (!m_voices.TryGetValue(source, out var voice))
        {
            voice = new Voice();
            m_voices.Add(source, voice);
        }

        voice.Seen = true;
        if (voice.Clip != source.Clip)
        {
            Release(voice);
            voice.Clip = source.Clip;
            if (source.Clip != null)
            {
                voice.Sound = Raylib.LoadSoundAlias(SoundsOf(source.Clip).Sound);
            }
        }

        if (voice.Clip == null)
        {
            return;
        }

        var sound = voice.Sound;
        Raylib.SetSoundVolume(sound, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * master);
        Raylib.SetSoundPitch(sound, Math.Clamp(source.Pitch, 0.05f, 4f));
        switch (source.State)
        {
            case AudioSourceState.Playing:
                if (voice.Serial != source.PlaySerial)
                {
                    voice.Serial = source.PlaySerial;
                    Raylib.StopSound(sound);
                    Raylib.PlaySound(sound);
                }
                else if (voice.Paused)
                {
                    Raylib.ResumeSound(sound);
                }
                else if (source.Loop && !Raylib.IsSoundPlaying(sound))
                {
                    Raylib.PlaySound(sound);
                }

                voice.Paused = false;
                break;
            case AudioSourceState.Paused:
                if (!voice.Paused)
                {
                    Raylib.PauseSound(sound);
                    voice.Paused = true;
                }

                break;
            default:
                if (Raylib.IsSoundPlaying(sound) || voice.Paused)
                {
                    Raylib.StopSound(sound);
                }

                voice.Paused = false;
                break;
        }
    }

    private void PlayOneShot(OneShot shot, float master)
    {
        var sounds = SoundsOf(shot.Clip);
        Sound voice;
        var free = sounds.OneShots.FindIndex(s => !Raylib.IsSoundPlaying(s));
        if (free >= 0)
        {
            voice = sounds.OneShots[free];
        }
        else if (sounds.OneShots.Count < OneShotVoicesPerClip)
        {
            voice = Raylib.LoadSoundAlias(sounds.Sound);
            sounds.OneShots.Add(voice);
        }
        else
        {
            // All busy: the oldest one starts over.
            voice = sounds.OneShots[sounds.Next];
            sounds.Next = (sounds.Next + 1) % sounds.OneShots.Count;
            Raylib.StopSound(voice);
        }

        Raylib.SetSoundVolume(voice, Math.Clamp(shot.Volume, 0f, 1f) * master);
        Raylib.SetSoundPitch(voice, Math.Clamp(shot.Pitch, 0.05f, 4f));
        Raylib.PlaySound(voice);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!m_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(LoadSound(clip));
            m_clips.Add(clip, sounds);
        }

        return sounds;
    }

    /// <summary>Makes a raylib sound from the clip's float samples (raylib converts it to the device's format).</summary>
    internal static Sound LoadSound(AudioClip clip)
    {
        var channels = Math.Max(1, clip.Channels);
        var frames = clip.Samples.Length / channels;
        var bytes = Math.Max(1, frames * channels) * sizeof(float);
        var data = (float*)Raylib.MemAlloc((uint)bytes);
        clip.Samples.AsSpan(0, frames * channels).CopyTo(new Span<float>(data, frames * channels));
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
        return sound;
    }

    private static void Release(Voice voice)
    {
        if (voice.Clip != null)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }

        voice.Clip = null;
        voice.Serial = -1;
        voice.Paused = false;
    }

    public void Dispose()
    {
        if (!m_ready)
        {
            return;
        }

        foreach (var voice in m_voices.Values)
        {
            Release(voice);
        }

        m_voices.Clear();
        foreach (var sounds in m_clips.Values)
        {
            foreach (var alias in sounds.OneShots)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(sounds.Sound);
        }

        m_clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
