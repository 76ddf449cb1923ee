/*
 * Checks how GameSettings.Load combines built-in defaults, appsettings.json, MIROVEL_ environment
 * variables and key=value arguments, each source overriding the ones before it. Bad values, a
 * malformed file and unknown keys never stop the load: the affected part is skipped and one
 * warning is logged. Each test loads from an empty temporary folder unless it writes a file there
 * or names the program's real folder. Environment variables are shared by the whole process, so
 * they have to be removed after each test.
 */
using System.Globalization;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class GameSettingsTests : GameTest
{
    /// <summary>
    /// Dispose clears these after each test. A test that sets any other variable must add it here
    /// or remove it itself, or it leaks into later tests.
    /// </summary>
    private static readonly string[] s_variables =
        ["MIROVEL_NtpHost", "MIROVEL_NtpPort", "MIROVEL_PhysicsInterval", "MIROVEL_WebAddresses__Rate"];

    private readonly TempFolder m_program = new();

    public override void Dispose()
    {
        foreach (var variable in s_variables)
        {
            // Setting a variable to null deletes it.
            Environment.SetEnvironmentVariable(variable, null);
        }

        m_program.Dispose();
        base.Dispose();
    }

    private GameSettings Load(params string[] commandLine) => GameSettings.Load(m_program.Path, commandLine, Log);

    private void WriteFile(string json) => File.WriteAllText(m_program.File("appsettings.json"), json);

    [Fact]
    public void The_file_shipped_beside_the_program_holds_the_defaults()
    {
        // Checked first because a missing file would go unnoticed: Load gives the same values from
        // its built-in defaults.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "appsettings.json")));

        var settings = GameSettings.Load(AppContext.BaseDirectory, [], Log);

        Assert.Equal(("pool.ntp.org", 123, 0.02f), (settings.NtpHost, settings.NtpPort, settings.PhysicsInterval));
        // An empty log also shows that the shipped file has no unknown key and no refused value.
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void Without_a_file_the_built_in_defaults_hold()
    {
        var settings = Load();

        Assert.Equal(new GameSettings().NtpHost, settings.NtpHost);
        Assert.Equal(123, settings.NtpPort);
        Assert.Equal(0.02f, settings.PhysicsInterval);
        Assert.Empty(settings.LeaderboardIds);
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void The_environment_overrides_the_file_and_the_command_line_overrides_both()
    {
        // The three keys show the three levels: the host is set only in the file, the port in the
        // file and the environment, and the interval in all three sources.
        WriteFile("""{ "NtpHost": "file.example", "NtpPort": 1000, "PhysicsInterval": 0.01 }""");
        Environment.SetEnvironmentVariable("MIROVEL_NtpPort", "2000");
        Environment.SetEnvironmentVariable("MIROVEL_PhysicsInterval", "0.03");

        var settings = Load("PhysicsInterval=0.04");

        Assert.Equal(("file.example", 2000, 0.04f), (settings.NtpHost, settings.NtpPort, settings.PhysicsInterval));
    }

    [Fact]
    public void Only_key_value_arguments_are_read_so_the_hosts_options_pass_by()
    {
        // Arguments without an equals sign, such as "--data-dir" and "saves", are passed over
        // without a warning. Leading dashes do not matter when there is one, so "--NtpPort=77" is
        // read.
        var settings = Load("--data-dir", "saves", "--fullscreen", "--frames", "3", "NtpHost=cli.example", "--NtpPort=77");

        Assert.Equal(("cli.example", 77), (settings.NtpHost, settings.NtpPort));
        Assert.Empty(LogLines.Lines);
    }

    /// <summary>
    /// Some of these do parse and are refused for their range or content: ports 0 and 70000,
    /// intervals outside 0.001 to 0.1, and a blank host. "0,02" is refused because only a point is
    /// accepted as the decimal sign.
    /// </summary>
    [Theory]
    [InlineData("NtpPort", "0")]
    [InlineData("NtpPort", "70000")]
    [InlineData("NtpPort", "12x")]
    [InlineData("PhysicsInterval", "0")]
    [InlineData("PhysicsInterval", "-0.02")]
    [InlineData("PhysicsInterval", "NaN")]
    [InlineData("PhysicsInterval", "Infinity")]
    [InlineData("PhysicsInterval", "0,02")]
    [InlineData("PhysicsInterval", "1e-9")]
    [InlineData("PhysicsInterval", "1e9")]
    [InlineData("PhysicsInterval", "0.0009")]
    [InlineData("PhysicsInterval", "0.11")]
    [InlineData("NtpHost", " ")]
    public void A_value_that_does_not_parse_keeps_its_default_and_is_logged(string key, string value)
    {
        var settings = Load($"{key}={value}");

        var defaults = new GameSettings();
        // All three settings are compared, so a bad value for one key must not disturb the others
        // either.
        Assert.Equal(
            (defaults.NtpHost, defaults.NtpPort, defaults.PhysicsInterval),
            (settings.NtpHost, settings.NtpPort, settings.PhysicsInterval));
        var line = Assert.Single(LogLines.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(key, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Numbers_are_read_the_same_whatever_the_players_language()
    {
        var previous = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so reading "0.05" by the current culture would fail
        // or give another number. The file and the command line are both tried.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            WriteFile("""{ "PhysicsInterval": 0.025 }""");

            Assert.Equal(0.025f, Load().PhysicsInterval);
            Assert.Equal(0.05f, Load("PhysicsInterval=0.05").PhysicsInterval);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_malformed_file_is_logged_and_skipped_while_the_other_sources_still_apply()
    {
        // The JSON breaks off after a complete first pair. That pair must not be used either,
        // since the file is skipped as a whole.
        WriteFile("""{ "NtpHost": "file.example", """);
        Environment.SetEnvironmentVariable("MIROVEL_NtpPort", "4123");

        var settings = Load("NtpHost=cli.example");

        Assert.Equal(("cli.example", 4123), (settings.NtpHost, settings.NtpPort));
        var line = Assert.Single(LogLines.Lines);
        // The warning gives the full path, so a player can find the file to correct.
        Assert.Contains(m_program.File("appsettings.json"), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Identifier_and_address_sections_become_maps_that_the_environment_can_extend()
    {
        WriteFile("""
            {
              "LeaderboardIds": { "Classic": "lb_classic", "Hardcore": "lb_hardcore" },
              "AchievementIds": { "FirstRun": "ach_first" },
              "WebAddresses": { "Credits": "https://example.org/credits" }
            }
            """);
        // The double underscore separates section from key, so this adds Rate to WebAddresses
        // beside the Credits entry from the file.
        Environment.SetEnvironmentVariable("MIROVEL_WebAddresses__Rate", "https://example.org/rate");

        var settings = Load();

        Assert.Equal("lb_hardcore", settings.LeaderboardIds["Hardcore"]);
        Assert.Equal(2, settings.LeaderboardIds.Count);
        Assert.Equal("ach_first", settings.AchievementIds["FirstRun"]);
        Assert.Equal("https://example.org/rate", settings.WebAddresses["Rate"]);
        Assert.Equal("https://example.org/credits", settings.WebAddresses["Credits"]);
    }

    /// <summary>
    /// Both bounds are themselves allowed; 0.0009 and 0.11 in the table of refused values lie just
    /// outside them.
    /// </summary>
    [Theory]
    [InlineData("0.001", 0.001f)]
    [InlineData("0.1", 0.1f)]
    public void The_physics_interval_is_taken_up_to_its_bounds(string value, float expected)
    {
        Assert.Equal(expected, Load($"PhysicsInterval={value}").PhysicsInterval);
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void Unknown_keys_from_every_source_get_one_warning_naming_them()
    {
        // The misspelt host key is the unknown one from the file; the valid interval next to it
        // must not be named.
        WriteFile("""{ "NtpHots": "typo.example", "PhysicsInterval": 0.02 }""");
        Environment.SetEnvironmentVariable("MIROVEL_Volume", "3");
        // The data folder variable shares the prefix but is read elsewhere, so it must not be
        // reported as an unknown setting.
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/somewhere");
        try
        {
            var settings = Load("Fullscreen=1", "NtpPort=124");

            Assert.Equal(124, settings.NtpPort);
            var line = Assert.Single(LogLines.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            // One unknown key from each source ends up in a single line, with the prefix removed
            // from the environment's name, so MIROVEL_Volume appears as Volume.
            Assert.Equal("Unknown settings ignored: Fullscreen, NtpHots, Volume.", line.Message);
        }
        finally
        {
            // These two are not in s_variables, so they are removed here.
            Environment.SetEnvironmentVariable("MIROVEL_Volume", null);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        }
    }
}
