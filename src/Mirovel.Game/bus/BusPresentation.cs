namespace Mirovel.Game;

/// <summary>
/// What the bus asks of the pieces that only show it (camera drop and shake, oil splashes on the screen).
/// The presentation components register themselves here; without them the calls do nothing.
/// </summary>
public static class BusPresentation
{
    public static Action? OnCameraTravellingInProgress;
    public static Action<bool>? OnCameraShake;
    public static Action? OnOilSplash;

    public static void SetCameraTravellingInProgress() => OnCameraTravellingInProgress?.Invoke();

    public static void SetCameraShake(bool on) => OnCameraShake?.Invoke(on);

    public static void DisplayOilSplash() => OnOilSplash?.Invoke();

    internal static void Reset()
    {
        OnCameraTravellingInProgress = null;
        OnCameraShake = null;
        OnOilSplash = null;
    }
}
