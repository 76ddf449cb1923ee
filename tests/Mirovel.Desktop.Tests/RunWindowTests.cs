using System.Globalization;
using System.Text.RegularExpressions;

namespace Mirovel.Desktop.Tests;

/// <summary>The game's run, played by the real program in a real window.</summary>
public sealed partial class RunWindowTests : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);
    private readonly string m_folder = ScratchFolder.Make("run");

    public void Dispose()
    {
        ScratchFolder.Delete(m_folder);
    }

    /// <summary>
    /// Takes plain decimals with an optional minus: "Bus at x=-1.25 z=3.5" gives the groups "-1.25"
    /// and "3.5".
    /// </summary>
    [GeneratedRegex(@"Bus at x=(-?[0-9.]+) z=(-?[0-9.]+)")]
    internal static partial Regex BusLine();

    internal static (float X, float Z) LastBus(string output)
    {
        var matches = BusLine().Matches(output);
        Assert.NotEmpty(matches);
        // Output keeps lines in the order they arrived, so the last match is the newest position.
        var m = matches[^1];
        return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [WindowFact]
    public void A_screenshot_in_mid_run_shows_the_road_world_and_the_interface()
    {
        var shot = Path.Combine(m_folder, "run.png");
        // Frame 500 is the same moment of the run on a slow machine as on a fast one: the clock steps evenly.
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data"), "--fixed-step", "--screenshot", shot, "--frames", "500");
        Assert.Equal(0, run.WaitForExit(s_timeout));
        Assert.Contains("Loading complete !", run.Output);

        var picture = Png.Read(shot);
        var colours = picture.Pixels.Distinct().Count();
        Assert.True(colours > 1000, $"only {colours} colours");
        // The distance display's dark panel sits at the top left, over the 3D view.
        var panel = picture.Pixels[50 * 1280 + 40];
        Assert.True((panel >> 16) < 0x90 && ((panel >> 8) & 0xFF) < 0x90, $"pixel {panel:X6} is not the dark panel");
    }

    [WindowFact(needsXdotool: true)]
    public void Holding_the_left_key_moves_the_bus_left()
    {
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data"), "--log-bus");
        run.WaitForLine("First frame shown", s_timeout);
        var window = ProgramRun.Xdotool("search", "--sync", "--all", "--pid", run.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        // Wait for the countdown: the bus has started to move.
        var deadline = DateTime.UtcNow + s_timeout;
        // IsMatch goes first because LastBus fails the test when no position has been printed yet.
        while (DateTime.UtcNow < deadline && (!BusLine().IsMatch(run.Output) || LastBus(run.Output).Z < 3f))
        {
            Thread.Sleep(200);
        }

        var before = LastBus(run.Output);
        // No window manager runs under a bare X server: focus the window, then send real key events.
        ProgramRun.Xdotool("windowfocus", "--sync", window);
        ProgramRun.Xdotool("keydown", "Left", "sleep", "1.5", "keyup", "Left");
        // Leaves time for positions logged after the key press to reach the output.
        Thread.Sleep(700);
        var after = LastBus(run.Output);
        run.Kill();
        Assert.True(after.Z > before.Z, "the bus did not drive on");
        Assert.True(after.X < before.X - 0.5f, $"the bus went from x {before.X} to {after.X}");
    }

    [WindowFact]
    public void A_store_file_full_of_garbage_is_kept_aside_and_the_game_starts_with_defaults()
    {
        var data = Path.Combine(m_folder, "data");
        Directory.CreateDirectory(data);
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(data, "prefs.db"), garbage);

        using var run = new ProgramRun("--data-dir", data, "--frames", "30");
        Assert.Equal(0, run.WaitForExit(s_timeout));

        var kept = Directory.GetFiles(data, "prefs-damaged-*.db");
        Assert.Single(kept);
        Assert.Equal(garbage, File.ReadAllBytes(kept[0]));
        var log = File.ReadAllText(Path.Combine(data, "mirovel.log"));
        Assert.Contains(Path.GetFileName(kept[0]), log);
    }
}
