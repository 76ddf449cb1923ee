/*
 * Launches the desktop program several times in a row and reports two times for each process, then
 * their medians. Run gives each launch its own data folder; MeasureOne starts the process, and a
 * handler stamps every output line on arrival and queues it. Meanwhile the measuring thread
 * alternates between WaitFor, which takes lines off that queue, and clicks sent through xdotool.
 * Lines passed over while waiting are gone, so the waits must follow the order in which the
 * program prints.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Mirovel.Bench;

/// <summary>
/// How fast the desktop program comes up, in fresh processes of the real program in a window (run it under a
/// display, with xdotool installed): from the launch to the home screen's first frame (the menu says "Menu up"
/// in the frame it first draws), and from the garage's start button to the play button (the program says how
/// long in its log). The way from home to the garage is played with real clicks.
/// <para>dotnet run -c Release --project bench/Mirovel.Bench -- startup [--processes N]</para>
/// </summary>
internal static partial class StartupBench
{
    [GeneratedRegex(@"Play offered ([0-9]+) ms")]
    private static partial Regex PlayOffered();

    public static int Run(string[] args)
    {
        var processes = 7;
        // Stopping one short of the end leaves a value to read after the option: a trailing
        // "--processes" is ignored and 7 stands.
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--processes")
            {
                processes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }

        var program = RenderBench.DesktopProgram();
        if (program == null)
        {
            Console.Error.WriteLine("The desktop program is not built: dotnet build -c Release src/Mirovel.Desktop");
            return 1;
        }

        Console.WriteLine($"Start-up benchmark: {Environment.ProcessorCount} cores; {processes} fresh processes");
        Console.WriteLine($"load average before: {BenchSupport.LoadAverage()}");
        var home = new List<double>();
        var play = new List<double>();
        var folder = Path.Combine(Path.GetTempPath(), "mirovel-startup-bench-" + Environment.ProcessId);
        try
        {
            for (var p = 0; p < processes; p++)
            {
                // A new data folder makes each process a first launch, which the click on the
                // daily reward relies on.
                var (toHome, toPlay) = MeasureOne(program, Path.Combine(folder, "data-" + p));
                Console.WriteLine($"process {p + 1}: home screen {toHome:F0} ms after launch, play button {toPlay:F0} ms after start");
                home.Add(toHome);
                play.Add(toPlay);
            }
        }
        finally
        {
            // A folder that was never created also raises an IOException, so cleaning up then
            // neither loses the medians nor hides an earlier failure.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Console.WriteLine($"median: home screen {BenchSupport.Median(home):F0} ms after launch (bar 1000), play button {BenchSupport.Median(play):F0} ms after the garage's start (bar 500)");
        Console.WriteLine($"load average after: {BenchSupport.LoadAverage()}");
        return 0;
    }

    private static (double Home, double Play) MeasureOne(string program, string data)
    {
        var lines = new BlockingCollection<(double At, string Line)>();
        // Started before the process, so the home time includes the .NET runtime's own start.
        var clock = Stopwatch.StartNew();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--data-dir", data })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lines.Add((clock.Elapsed.TotalMilliseconds, e.Data));
            }
        };
        // Errors are read and dropped: a redirected pipe that nobody empties fills up and blocks
        // the program.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var home = WaitFor(lines, "Menu up").At;
            var window = Xdotool("search", "--sync", "--all", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "Mirovel").Split('\n')[0];
            Xdotool("windowfocus", "--sync", window);
            // The fixed sleeps don't count in either result: the home time is already stamped, and
            // the play time is the program's own figure.
            Thread.Sleep(1000);
            // A first launch opens on the daily reward: claim it.
            Click(window, 640, 545);
            Thread.Sleep(800);
            Click(window, 640, 540);
            WaitFor(lines, "Screen shown: ModeSelectionScreen");
            Click(window, 640, 636);
            WaitFor(lines, "Screen shown: GarageScreen");
            Thread.Sleep(300);
            Click(window, 1106, 651);
            var offered = WaitFor(lines, "Play offered").Line;
            // "Play offered 312 ms" gives 312; a line of another form makes the parse throw.
            return (home, double.Parse(PlayOffered().Match(offered).Groups[1].Value, CultureInfo.InvariantCulture));
        }
        finally
        {
            // Waiting for the exit keeps this process from overlapping the next launch or the
            // deletion of its data folder.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static (double At, string Line) WaitFor(BlockingCollection<(double At, string Line)> lines, string fragment)
    {
        // The 60 seconds apply to each line, not to the whole wait: any line that arrives starts
        // them again.
        while (lines.TryTake(out var line, TimeSpan.FromSeconds(60)))
        {
            if (line.Line.Contains(fragment, StringComparison.Ordinal))
            {
                return line;
            }
        }

        throw new TimeoutException("the program never said " + fragment);
    }

    /// <summary>
    /// Coordinates are relative to the window, so they hold only for one window size and layout.
    /// The button stays down for 0.1 s, about six frames at 60 a second.
    /// </summary>
    private static void Click(string window, int x, int y) =>
        Xdotool("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Read to the end before waiting, since xdotool could block on a full pipe and never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }
}
