namespace Mirovel.Desktop;

/// <summary>Builds the desktop host from the command line and runs the game until the window closes.</summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
