using Mirovel.Game.Platform;
using Raylib_cs;

namespace Mirovel.Desktop;

/// <summary>
/// The window's display settings, applied with raylib as the game asks: full screen (a borderless window over
/// the whole monitor, as F11 gives), vertical sync and the frame-rate cap. Measuring runs (<c>--frames</c>,
/// <c>--stats</c>) keep neither sync nor cap, so they measure the game and not the monitor.
/// </summary>
internal sealed class DesktopDisplay(bool startFullscreen, bool measuring) : IDisplayHost
{
    private bool m_forceFullscreen = startFullscreen;
    private DisplayChoice? m_pending;
    private bool m_windowOpen;

    /// <summary>The window is shown over the whole monitor now.</summary>
    public bool IsFullscreen => m_windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The last choice applied to the window.</summary>
    public DisplayChoice? Applied { get; private set; }

    /// <summary>The window is open: a choice made before it is applied now.</summary>
    public void WindowOpened()
    {
        m_windowOpen = true;
        if (m_pending is { } choice)
        {
            Apply(choice);
        }
    }

    public void Apply(DisplayChoice choice)
    {
        if (!m_windowOpen)
        {
            m_pending = choice;
            return;
        }

        // --fullscreen holds for the first choice of the launch only; the player's changes then win.
        var fullscreen = choice.Fullscreen || m_forceFullscreen;
        m_forceFullscreen = false;
        if (fullscreen != IsFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (choice.VSync && !measuring)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Raylib.SetTargetFPS(measuring ? 0 : choice.FrameRateCap);
        Applied = choice with { Fullscreen = fullscreen };
    }
}
