using Mirovel.Game.Platform;

namespace Mirovel.Game;

// The three player settings. They keep no copy: every Get reads the store, so a write from the settings
// screen is seen at once by the bus and the sound code.

/// <summary>The steering control method, a <c>BusController.ControlMode</c> value; tilt by default.</summary>
public static class ControlSetting
{
    public static readonly string s_key = "s_controlMethod";
    public static readonly int s_default = 2;

    /// <summary>The stored control mode; the default when what is stored names none (the bus could not be steered).</summary>
    public static int Get() => StoredValues.GetInt(s_key, s_default);

    public static void Set(int _controlMethod) => Services.Store.SetInt(s_key, _controlMethod);
}

/// <summary>The music volume, 0 … 1, applied unscaled.</summary>
public static class MusicVolumeSetting
{
    public static readonly string s_key = "s_musicVolume";
    public static readonly float s_default = 1.0f;

    public static float Get() => StoredValues.GetFloat(s_key, s_default);

    public static void Set(float _volume)
    {
        Services.Store.SetFloat(s_key, _volume);
        SettingsHooks.VolumeStored();
    }
}

/// <summary>The sound-effects volume, 0 … 1. Every effect plays at this volume × <see cref="SFX_RATIO"/>.</summary>
public static class SfxVolumeSetting
{
    public const float SFX_RATIO = 0.6f;

    public static readonly string s_key = "s_sfxVolume";
    public static readonly float s_default = 1.0f;

    public static float Get() => StoredValues.GetFloat(s_key, s_default);

    public static void Set(float _volume)
    {
        Services.Store.SetFloat(s_key, _volume);
        SettingsHooks.VolumeStored();
    }
}
