/*
 * Checks how DataFolder.Resolve picks the folder for saved data: command line first, then the
 * environment variable, then the platform's own folder. Most tests pass in the environment lookup,
 * the platform flag and the base folders, so they give the same result on any machine; the last
 * one reads the real process environment.
 */
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class DataFolderTests : GameTest
{
    private const string HOME = "/home/player";
    private const string LOCAL_APP_DATA = "/appdata/local";

    /// <summary>
    /// Blank counts as absent at each level, so "  " and "" fall through to /xdg. A relative XDG
    /// path is ignored, and off Linux XDG is not consulted. Only the platform folders get "mirovel"
    /// appended.
    /// </summary>
    [Theory]
    [InlineData("/cmd", "/env", "/xdg", true, "/cmd")]
    [InlineData(null, "/env", "/xdg", true, "/env")]
    [InlineData("", "/env", null, false, "/env")]
    [InlineData("  ", "", "/xdg", true, "/xdg/mirovel")]
    [InlineData(null, null, null, true, "/home/player/.local/share/mirovel")]
    [InlineData(null, null, "", true, "/home/player/.local/share/mirovel")]
    [InlineData(null, null, "relative/data", true, "/home/player/.local/share/mirovel")]
    [InlineData(null, null, "/xdg", false, "/appdata/local/mirovel")]
    public void The_first_of_command_line_environment_and_platform_folder_wins(
        string? commandLine, string? dataDir, string? xdgDataHome, bool isLinux, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["MIROVEL_DATA_DIR"] = dataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };

        var folder = DataFolder.Resolve(commandLine, k => environment.GetValueOrDefault(k), isLinux, HOME, LOCAL_APP_DATA);

        Assert.Equal(Path.GetFullPath(expected), folder);
    }

    [Fact]
    public void A_relative_folder_is_made_full_against_the_current_folder()
    {
        var folder = DataFolder.Resolve("saves", _ => null, true, HOME, LOCAL_APP_DATA);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), folder);
    }

    [Fact]
    public void The_environment_variable_is_read_from_the_process()
    {
        using var temp = new TempFolder();
        // The variable belongs to the whole process, so its earlier value is put back even if an
        // assertion fails.
        var previous = Environment.GetEnvironmentVariable("MIROVEL_DATA_DIR");
        Environment.SetEnvironmentVariable("MIROVEL_DATA_DIR", temp.Path);
        try
        {
            Assert.Equal(temp.Path, DataFolder.Resolve(null));
            Assert.Equal(temp.File("other"), DataFolder.Resolve(temp.File("other")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("MIROVEL_DATA_DIR", previous);
        }
    }
}
