using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Plays the short effects by name, one-shot and overlapping, at the player's effects volume, and owns the
/// main audio source, whose volume follows the music setting and which is paused around video ads.
/// Its operations are static; they act on the sources found by the last player created.
/// </summary>
public sealed class SoundPlayer : Component
{
    /// <summary>Effects are muted (the P key toggles this).</summary>
    public static bool s_disabled;

    /// <summary>The main source: carries the music volume, paused around ads.</summary>
    public static AudioSource? s_mainAudioSource;

    /// <summary>The source the effects play on: the nearest one without a clip of its own.</summary>
    public static AudioSource? s_altAudioSource;

    /// <summary>
    /// Runs when the node first becomes active: finds the two sources, sets the main one to the stored music
    /// volume and unmutes the effects.
    /// </summary>
    protected override void OnCreated()
    {
        s_mainAudioSource = GetComponentInParent<AudioSource>();
        s_disabled = false;
        s_altAudioSource = FindClipLessSource();
        // Each effect's path is made now, not at its first play mid-run.
        foreach (var name in AudioContent.EffectNames)
        {
            EffectPath(name);
        }

        // Each scene that sounds starts at the stored volumes, whether or not the start-up sequence ran first.
        AudioSettings.Init();
    }

    /// <summary>Every frame: releasing P mutes or unmutes the effects.</summary>
    protected override void OnFrame()
    {
        if (Input.GetKeyUp(Key.P))
        {
            s_disabled = !s_disabled;
        }
    }

    /// <summary>Plays "sfx/" + the name once over whatever is playing; nothing when muted, missing or without a source.</summary>
    public static void PlaySound(string soundName)
    {
        if (s_disabled)
        {
            return;
        }

        var source = s_altAudioSource;
        if (!source.IsAlive())
        {
            return;
        }

        var clip = source!.Runtime.Resources.Load<AudioClip>(EffectPath(soundName));
        if (clip != null)
        {
            source.PlayOneShot(clip, AudioSettings.SfxVolume * SfxVolumeSetting.SFX_RATIO);
        }
    }

    [ProcessWide("resource paths of effect names")]
    private static readonly Dictionary<string, string> s_paths = new(StringComparer.Ordinal);

    // Effects play every few frames while driving; their paths are built once, not at every play.
    private static string EffectPath(string soundName)
    {
        if (!s_paths.TryGetValue(soundName, out var path))
        {
            path = AudioContent.EffectsFolder + "/" + soundName;
            s_paths[soundName] = path;
        }

        return path;
    }

    /// <summary>Sets the main source's volume; the settings screen calls it with the music volume.</summary>
    public static void SetMainVolume(float volume)
    {
        if (s_mainAudioSource.IsAlive())
        {
            s_mainAudioSource!.Volume = volume;
        }
    }

    /// <summary>Pauses the main source while a video ad plays.</summary>
    public static void PauseMainAudioSource()
    {
        if (s_mainAudioSource.IsAlive())
        {
            s_mainAudioSource!.Pause();
        }
    }

    /// <summary>After the ad: plays the main source again from its start (a fresh play, not an un-pause).</summary>
    public static void ResumeMainAudioSource()
    {
        if (s_mainAudioSource.IsAlive())
        {
            s_mainAudioSource!.Play();
        }
    }

    private AudioSource? FindClipLessSource()
    {
        var list = new List<AudioSource>();
        for (var node = Node; node != null; node = node.Parent)
        {
            node.GetComponents(list);
            foreach (var source in list)
            {
                if (source.Clip == null)
                {
                    return source;
                }
            }

            list.Clear();
        }

        return null;
    }
}
