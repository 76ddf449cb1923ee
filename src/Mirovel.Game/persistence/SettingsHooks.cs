namespace Mirovel.Game;

/// <summary>Calls from the stored settings to the code that uses them, set in <see cref="GameWiring"/>. Unset, nothing follows a write.</summary>
[HookTable]
public static class SettingsHooks
{
    /// <summary>The music or effects volume was stored: what plays follows it.</summary>
    public static Action? OnVolumeStored;

    public static void VolumeStored() => OnVolumeStored?.Invoke();
}
