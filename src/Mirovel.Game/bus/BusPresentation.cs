namespace Mirovel.Game;

/// <summary>
/// What the bus asks of the pieces that only show it (camera drop and shake, oil splashes on the screen).
/// Set in <see cref="GameWiring"/>; unset, the calls do nothing.
/// </summary>
[HookTable]
public static class BusPresentation
{
    /// <summary>The countdown began: the camera starts its drop towards the bus.</summary>
    public static Action? OnCameraTravellingInProgress;

    /// <summary>The boost began (true) or ended (false): the camera shakes while it lasts.</summary>
    public static Action<bool>? OnCameraShake;

    /// <summary>The bus drove through oil: splashes cover the screen for a moment.</summary>
    public static Action? OnOilSplash;

    public static void SetCameraTravellingInProgress() => OnCameraTravellingInProgress?.Invoke();

    public static void SetCameraShake(bool on) => OnCameraShake?.Invoke(on);

    public static void DisplayOilSplash() => OnOilSplash?.Invoke();
}
