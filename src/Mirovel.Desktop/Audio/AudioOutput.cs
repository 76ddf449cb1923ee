using Mirovel.Engine;

namespace Mirovel.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources and one-shots on a sound device. Each source gets its own voice of its
/// clip; it restarts when the source's play serial changes, pauses and resumes with it, and stops with it. A
/// looping source gets a looping voice, which runs its clip's end straight into its start. One-shots take a voice from a small pool per clip, so that they overlap;
/// when all are busy the longest-playing one starts over. Volume is the source's × mute × the master volume.
/// Without a device the game runs silent and says so once.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    /// <summary>How many copies of one clip may sound at once as one-shots.</summary>
    internal const int OneShotVoicesPerClip = 4;

    private readonly ISoundDevice m_device;
    private readonly Dictionary<AudioClip, ClipSounds> m_clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> m_voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> m_gone = new();

    private sealed class ClipSounds(int sound)
    {
        public readonly int Sound = sound;
        public readonly List<int> OneShots = new();
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public bool Looping;
        public int Handle;
        public int Serial = -1;
        public bool Paused;
        public bool Seen;
    }

    public AudioOutput(Log log, ISoundDevice? device = null)
    {
        m_device = device ?? new RaylibSoundDevice();
        Ready = m_device.Open();
        if (!Ready)
        {
            log.Warning("No sound device could be opened; the game runs without sound.");
        }
    }

    public bool Ready { get; }

    /// <summary>
    /// While set, every voice is held paused and one-shots are dropped (the game is in the background); once
    /// cleared, the next update resumes what the sources still play.
    /// </summary>
    public bool Silenced { get; set; }

    /// <summary>Brings the device in line with the sources, and starts this frame's one-shots; call after each frame.</summary>
    public void Update(AudioWorld world)
    {
        if (!Ready)
        {
            return;
        }

        if (Silenced)
        {
            foreach (var voice in m_voices.Values)
            {
                if (voice.Clip != null && !voice.Paused)
                {
                    m_device.Pause(voice.Handle);
                    voice.Paused = true;
                }
            }

            m_device.Update();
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

        // Sources no longer listed were disabled or destroyed: their voices go.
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

        m_device.Update();
    }

    private void UpdateSource(AudioSource source, float master)
    {
        if (!m_voices.TryGetValue(source, out var voice))
        {
            if (source.State == AudioSourceState.Stopped)
            {
                // A silent source needs no voice until it first plays.
                return;
            }

            voice = new Voice();
            m_voices.Add(source, voice);
        }

        voice.Seen = true;
        if (voice.Clip != source.Clip || (voice.Clip != null && voice.Looping != source.Loop))
        {
            Release(voice);
            voice.Clip = source.Clip;
            voice.Looping = source.Loop;
            if (source.Clip != null)
            {
                var sound = SoundsOf(source.Clip).Sound;
                voice.Handle = source.Loop ? m_device.NewLoopVoice(sound) : m_device.NewVoice(sound);
            }
        }

        if (voice.Clip == null)
        {
            return;
        }

        var handle = voice.Handle;
        m_device.SetVolume(handle, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * master);
        m_device.SetPitch(handle, Math.Clamp(source.Pitch, 0.05f, 4f));
        switch (source.State)
        {
            case AudioSourceState.Playing:
                if (voice.Serial != source.PlaySerial)
                {
                    voice.Serial = source.PlaySerial;
                    m_device.Stop(handle);
                    m_device.Play(handle);
                }
                else if (voice.Paused)
                {
                    m_device.Resume(handle);
                }

                voice.Paused = false;
                break;
            case AudioSourceState.Paused:
                if (!voice.Paused)
                {
                    m_device.Pause(handle);
                    voice.Paused = true;
                }

                break;
            default:
                if (voice.Paused || m_device.IsPlaying(handle))
                {
                    m_device.Stop(handle);
                }

                voice.Paused = false;
                break;
        }
    }

    private void PlayOneShot(OneShot shot, float master)
    {
        var sounds = SoundsOf(shot.Clip);
        var pool = sounds.OneShots;
        var voice = -1;
        for (var i = 0; i < pool.Count; i++)
        {
            if (!m_device.IsPlaying(pool[i]))
            {
                voice = pool[i];
                pool.RemoveAt(i);
                break;
            }
        }

        if (voice < 0 && pool.Count < OneShotVoicesPerClip)
        {
            voice = m_device.NewVoice(sounds.Sound);
        }
        else if (voice < 0)
        {
            // All busy: the one started longest ago (first in the pool) starts over.
            voice = pool[0];
            pool.RemoveAt(0);
            m_device.Stop(voice);
        }

        // The pool is kept in starting order, latest last.
        pool.Add(voice);
        m_device.SetVolume(voice, Math.Clamp(shot.Volume, 0f, 1f) * master);
        m_device.SetPitch(voice, Math.Clamp(shot.Pitch, 0.05f, 4f));
        m_device.Play(voice);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (!m_clips.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(m_device.LoadClip(clip));
            m_clips.Add(clip, sounds);
        }

        return sounds;
    }

    private void Release(Voice voice)
    {
        if (voice.Clip != null)
        {
            m_device.FreeVoice(voice.Handle);
        }

        voice.Clip = null;
        voice.Serial = -1;
        voice.Paused = false;
    }

    public void Dispose()
    {
        if (!Ready)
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
            foreach (var voice in sounds.OneShots)
            {
                m_device.FreeVoice(voice);
            }

            m_device.UnloadClip(sounds.Sound);
        }

        m_clips.Clear();
        m_device.Close();
    }
}
