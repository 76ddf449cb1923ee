/*
 * Plays many random headless runs, taking the modes in turn, and fails if one of them reports a
 * fault. SoakRun plays and watches each run; the test picks the run count, gathers the results and
 * builds one report. That report goes to the test output, to a file when asked for, and into the
 * failure message.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Mirovel.Game.Tests;

public class RunSoakTests(ITestOutputHelper output)
{
    /// <summary>Runs in CI; the environment variable MIROVEL_SOAK_RUNS asks for more (the long soak plays 2000).</summary>
    private const int CI_RUNS = 140;

    [Fact]
    public void Random_runs_in_every_mode_reach_their_game_over_within_the_frame_bound_and_keep_their_invariants()
    {
        // Unreadable text, zero and negative counts fall back to CI_RUNS.
        var runs = int.TryParse(Environment.GetEnvironmentVariable("MIROVEL_SOAK_RUNS"), out var n) && n > 0 ? n : CI_RUNS;
        var modes = Enum.GetValues<Mode>();
        var clock = Stopwatch.StartNew();
        var results = new List<SoakRun.Result>();
        for (var i = 0; i < runs; i++)
        {
            // The index fixes the seed (run 12 uses 1012), so a failed run can be replayed from
            // its report line.
            results.Add(SoakRun.Play(i, modes[i % modes.Length]));
        }

        clock.Stop();
        var failed = results.Where(r => r.Faults.Count > 0).ToList();
        var frames = results.Select(r => r.Frames).Order().ToList();
        var report = string.Join("\n",
        [
            $"soak: {runs} runs over {modes.Length} modes in {clock.Elapsed.TotalSeconds:F1} s wall time",
            $"frames per run: min {frames[0]}, median {frames[frames.Count / 2]}, max {frames[^1]}, total {frames.Sum(f => (long)f)}, bound {SoakRun.FRAME_BOUND}",
            .. modes.Select(m => $"  {m}: {results.Count(r => r.Mode == m)} runs, median frames {Median(results.Where(r => r.Mode == m))}"),
            $"failures: {failed.Count}",
            .. failed.Take(20).Select(r => $"  run {r.Index} ({r.Mode}, seed {r.Seed}): {string.Join("; ", r.Faults)}"),
        ]);
        output.WriteLine(report);
        // Written before the assertion, so a failed soak leaves its report too.
        if (Environment.GetEnvironmentVariable("MIROVEL_SOAK_REPORT") is { Length: > 0 } path)
        {
            File.WriteAllText(path, report + "\n");
        }

        Assert.True(failed.Count == 0, report);
    }

    private static int Median(IEnumerable<SoakRun.Result> results)
    {
        var frames = results.Select(r => r.Frames).Order().ToList();
        // A mode has no runs when fewer runs than modes are asked for.
        return frames.Count == 0 ? 0 : frames[frames.Count / 2];
    }
}
