namespace Mirovel.Game.Platform;

/// <summary>Where the game keeps its records, log and screenshots.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "MIROVEL_DATA_DIR";

    private const string FOLDER_NAME = "mirovel";

    /// <summary>
    /// The value of <c>--data-dir</c> when given, else <c>MIROVEL_DATA_DIR</c>, else on Linux
    /// <c>$XDG_DATA_HOME/mirovel</c> (by default <c>~/.local/share/mirovel</c>) and elsewhere the user's local
    /// application data folder + <c>mirovel</c>. Always a full path; the folder is not created here.
    /// </summary>
    public static string Resolve(string? fromCommandLine) =>
        Resolve(
            fromCommandLine,
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(
        string? fromCommandLine, Func<string, string?> environment, bool isLinux, string home, string localApplicationData)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (isLinux)
        {
            // The base-directory convention ignores an empty or relative XDG_DATA_HOME.
            var xdg = environment("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(home, ".local", "share");
            return Path.GetFullPath(Path.Combine(dataHome, FOLDER_NAME));
        }

        return Path.GetFullPath(Path.Combine(localApplicationData, FOLDER_NAME));
    }
}
