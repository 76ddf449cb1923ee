namespace Mirovel.Engine;

public enum SleepMode
{
    /// <summary>The device's own screen time-out applies.</summary>
    SystemSetting,

    /// <summary>The display stays on while the game is in front.</summary>
    KeepAwake,
}

/// <summary>What the host does for the application that the engine cannot do itself.</summary>
public interface IPlatformHooks
{
    /// <summary>Opens an http or https address in the user's browser, without a shell.</summary>
    void OpenUrl(Uri address);
}

/// <summary>Screen and application: size, sleep setting, platform, version, data folder, quit, web addresses.</summary>
public sealed class App
{
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public SleepMode SleepMode { get; set; } = SleepMode.SystemSetting;

    public string Platform { get; set; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    public string Version { get; set; } = "0.0.0";

    public bool IsDebugBuild { get; set; }

    /// <summary>The folder where the game keeps its records; empty when none was given.</summary>
    public string DataPath { get; set; } = "";

    public bool QuitRequested { get; private set; }

    public IPlatformHooks? Hooks { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens a web address. Only absolute http and https addresses are passed on; anything else is refused
    /// and false returned.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            return false;
        }

        Hooks?.OpenUrl(uri);
        return true;
    }

    /// <summary>Whether <paramref name="address"/> is one <see cref="OpenUrl"/> would open: absolute, http or https.</summary>
    public static bool IsWebAddress(string address, out Uri uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
