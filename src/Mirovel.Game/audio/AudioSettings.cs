namespace Mirovel.Game;

/// <summary>
/// The music and effects volumes the sound code plays at, 0..1, copied from the stored settings at start-up
/// (<see cref="Init"/>, also run by every <see cref="SoundPlayer"/> when its scene is created) and read again
/// whenever either setting is stored (the settings' hook, or <see cref="SetMusicVolume"/>, <see cref="SetSfxVolume"/>).
/// </summary>
public static class AudioSettings
{
    /// <summary>The music volume, applied unscaled to the main source.</summary>
    public static float MusicVolume { get; internal set; } = 1f;

    /// <summary>The effects volume; effects play at this × <see cref="SfxVolumeSetting.SFX_RATIO"/>.</summary>
    public static float SfxVolume { get; internal set; } = 1f;

    /// <summary>The volume of the bus's engine hum: the effects volume × the effects ratio.</summary>
    public static float EngineVolume => SfxVolume * SfxVolumeSetting.SFX_RATIO;

    /// <summary>
    /// Reads the stored volumes into what the sound code plays with and sets the main source's volume.
    /// The first step of the start-up sequence; safe to call at any time on the main thread.
    /// </summary>
    public static void Init()
    {
        MusicVolume = Checked(MusicVolumeSetting.Get());
        SfxVolume = Checked(SfxVolumeSetting.Get());
        SoundPlayer.SetMainVolume(MusicVolume);
    }

    /// <summary>Stores a new music volume and applies it to the playing music at once.</summary>
    public static void SetMusicVolume(float volume)
    {
        MusicVolumeSetting.Set(Checked(volume));
        Init();
    }

    /// <summary>Stores a new effects volume; the next effect and the engine hum play at it.</summary>
    public static void SetSfxVolume(float volume)
    {
        SfxVolumeSetting.Set(Checked(volume));
        Init();
    }

    // A volume outside 0..1 would be amplified or inverted by the output; NaN would silence it for good.
    private static float Checked(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
}
