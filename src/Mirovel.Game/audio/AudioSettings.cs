namespace Mirovel.Game;

/// <summary>
/// The music and effects volumes the sound code plays at, 0..1. The settings screen copies the stored
/// settings here at start-up and whenever its sliders move; until then both are full.
/// </summary>
public static class AudioSettings
{
    public static float MusicVolume = 1f;

    public static float SfxVolume = 1f;
}
