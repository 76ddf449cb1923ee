namespace Mirovel.Game.Platform;

/// <summary>How the window should be shown.</summary>
/// <param name="FrameRateCap">Frames per second at most; 0 for no cap.</param>
public readonly record struct DisplayChoice(bool Fullscreen, bool VSync, int FrameRateCap);

/// <summary>
/// The host's window, for the settings only a desktop can apply. The game never draws through it; it only
/// says how the window should be shown, at start-up and at every change of the settings.
/// </summary>
public interface IDisplayHost
{
    /// <summary>Shows the window so, at once.</summary>
    void Apply(DisplayChoice choice);
}

/// <summary>No window (tests, benchmarks): remembers the choice it was given last, nothing else.</summary>
public sealed class HeadlessDisplayHost : IDisplayHost
{
    /// <summary>The last choice applied, or null.</summary>
    public DisplayChoice? Applied { get; private set; }

    public void Apply(DisplayChoice choice) => Applied = choice;
}
