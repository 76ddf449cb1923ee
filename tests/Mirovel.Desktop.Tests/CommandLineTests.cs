/*
 * Checks how the desktop program reads its command line, through two entry points. TryParse yields
 * an options and error pair, and the tests for accepted input require a null error before they
 * read the options. Parse also takes two writers and returns an exit code, so rejected input and
 * the help text can be checked stream by stream without starting a process. The tests keep no
 * state between them and can run in any order.
 */
using Mirovel.Desktop;

namespace Mirovel.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Null in a row means the option was not given and must stay null. The rows mix "--name value"
    /// with "--name=value" and vary the order. "--data-dir=saves dir" is one argument, so its space
    /// belongs to the value. Frames may stand alone, whereas a screenshot without frames is among
    /// the rejected rows.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, false, null, null)]
    [InlineData(new[] { "--data-dir", "saves" }, "saves", null, false, null, null)]
    [InlineData(new[] { "--data-dir=saves dir" }, "saves dir", null, false, null, null)]
    [InlineData(new[] { "--language", "fr", "--fullscreen" }, null, "fr", true, null, null)]
    [InlineData(new[] { "--language=zh" }, null, "zh", false, null, null)]
    [InlineData(new[] { "--screenshot", "out/shot.png", "--frames", "120" }, null, null, false, "out/shot.png", 120)]
    [InlineData(new[] { "--frames=1", "--screenshot=a.png", "--language", "en" }, null, "en", false, "a.png", 1)]
    [InlineData(new[] { "--frames", "5" }, null, null, false, null, 5)]
    public void Valid_command_lines_set_their_options(string[] args, string? dataDir, string? language, bool fullscreen, string? screenshot, int? frames)
    {
        var (options, error) = CommandLine.TryParse(args);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(dataDir, options.Game.DataDir);
        Assert.Equal(language, options.Game.Language);
        Assert.Equal(fullscreen, options.Fullscreen);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(frames, options.Frames);
        Assert.False(options.Help);
    }

    /// <summary>
    /// Each message is a fragment to be found in the error text. An option is not swallowed as the
    /// value of the one before it: "--data-dir --fullscreen" reports a missing value. A missing
    /// value and an empty one ("--data-dir=") have different messages. The mode rows are forms that
    /// .NET's own enum parsing accepts (comma lists, numbers, surrounding space), so handing the
    /// text straight to it would let them through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--windowed" }, "unknown option '--windowed'")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--language", "de" }, "--language must be one of en, fr, zh")]
    [InlineData(new[] { "--language" }, "--language needs a value")]
    [InlineData(new[] { "--data-dir", "--fullscreen" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--fullscreen=yes" }, "--fullscreen takes no value")]
    [InlineData(new[] { "--mode", "Hardcore,ByNight" }, "--mode must be one of")]
    [InlineData(new[] { "--mode", "3" }, "--mode must be one of")]
    [InlineData(new[] { "--mode", "-1" }, "--mode must be one of")]
    [InlineData(new[] { "--mode", " Turbo" }, "--mode must be one of")]
    [InlineData(new[] { "--fixed-step=1" }, "--fixed-step takes no value")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--speed", "20" }, "--speed needs a number from 1 to 16")]
    public void Bad_command_lines_exit_with_code_2_and_the_usage_on_stderr(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var result = CommandLine.Parse(args, output, error);

        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: Mirovel", error.ToString(), StringComparison.Ordinal);
        // Standard output must stay empty, so that a caller who pipes it never receives error
        // text.
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("hardcore", Mirovel.Game.Mode.Hardcore)]
    [InlineData("BYNIGHT", Mirovel.Game.Mode.ByNight)]
    [InlineData("DailyRace", Mirovel.Game.Mode.DailyRace)]
    public void A_mode_is_one_name_in_any_case(string value, Mirovel.Game.Mode mode)
    {
        var (options, error) = CommandLine.TryParse(["--mode", value]);

        Assert.Null(error);
        Assert.Equal(mode, options!.Game.Mode);
    }

    [Fact]
    public void Help_prints_every_option_to_stdout_and_exits_0()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The valid option before --help shows that help wins: no options come back, though
        // "--data-dir x" is fine by itself.
        var result = CommandLine.Parse(["--data-dir", "x", "--help"], output, error);

        Assert.Null(result.Options);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("", error.ToString());
        // The names come from the parser's own table, so an option added there but missing from
        // the help text fails here.
        foreach (var option in CommandLine.Table)
        {
            Assert.Contains(option.Name, output.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The last row leaves out --speed and expects 1; the first leaves out --seed and expects null.
    /// A seed may be negative, unlike a frame count. 2.5 has an exact float form, so comparing for
    /// equality is sound.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--speed", "3" }, 3f, false, null)]
    [InlineData(new[] { "--fixed-step", "--speed=2.5", "--seed", "7" }, 2.5f, true, 7)]
    [InlineData(new[] { "--seed=-2", "--fixed-step" }, 1f, true, -2)]
    public void A_run_can_be_played_again_with_an_even_clock_and_a_seed(string[] args, float speed, bool fixedStep, int? seed)
    {
        var (options, error) = CommandLine.TryParse(args);

        Assert.Null(error);
        Assert.Equal(speed, options!.Speed);
        Assert.Equal(fixedStep, options.FixedStep);
        Assert.Equal(seed, options.Seed);
    }

    [Fact]
    public void Setting_overrides_pass_through_to_the_settings()
    {
        // The switch stands between two settings to show that it is taken out while they keep
        // their order and text.
        var (options, error) = CommandLine.TryParse(["PhysicsInterval=0.01", "--fullscreen", "NtpHost=time.example"]);

        Assert.Null(error);
        Assert.Equal(["PhysicsInterval=0.01", "NtpHost=time.example"], options!.SettingArguments);
        Assert.True(options.Fullscreen);
    }
}
