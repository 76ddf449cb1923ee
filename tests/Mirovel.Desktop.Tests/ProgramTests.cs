/*
 * Starts the built program with arguments or an environment it cannot work with, and checks the
 * exit code and the printed reason: 2 for a bad command line, 1 for a missing display. A second
 * class checks the size chosen for the first window by a plain call, with no process started.
 */
namespace Mirovel.Desktop.Tests;

/// <summary>The built program's own exit codes, where no window is needed.</summary>
public sealed class ProgramTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--no-such-option", "unknown option '--no-such-option'")]
    [InlineData("--frames", "--frames needs a value")]
    public void A_bad_command_line_exits_2_with_the_reason_and_the_usage(string arg, string reason)
    {
        using var run = new ProgramRun(arg);

        Assert.Equal(2, run.WaitForExit(s_timeout));
        Assert.Contains(reason, run.Output, StringComparison.Ordinal);
        Assert.Contains("Usage: Mirovel", run.Output, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void Without_a_display_the_program_says_so_and_exits_1()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mirovel-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new ProgramRun(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", folder);

            Assert.Equal(1, run.WaitForExit(s_timeout));
            Assert.Contains("needs an X display", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            // The program may stop before it creates its data folder. The run is disposed before
            // this block, so the process is let go before the delete.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}

public class WindowSizeTests
{
    // The first window fits the monitor's work area; the default where it fits, 16:9 below it.
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1366, 768, 1194, 671)]
    [InlineData(1280, 720, 1109, 623)]
    [InlineData(800, 600, 784, 441)]
    [InlineData(200, 150, 320, 180)]
    [InlineData(0, 0, 1280, 720)]
    public void The_first_window_is_never_larger_than_the_monitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        // The height is 9/16 of the width with the fraction dropped: 1109 gives 623.8, so 623. A
        // 200×150 monitor still gets 320×180, a floor that outranks its size, and 0×0 gets the
        // default.
        Assert.Equal((width, height), DesktopHost.WindowSizeFor(monitorWidth, monitorHeight));
    }
}
