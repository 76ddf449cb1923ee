using System.Diagnostics;
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game;

namespace Mirovel.Bench;

/// <summary>
/// Benchmarks of the headless game, run by hand (never in CI): how much faster than real time a Classic run
/// simulates on one core, and how many managed bytes a driving frame allocates.
/// Usage: dotnet run -c Release --project bench/Mirovel.Bench -- [runs] [warm-up runs]
/// The warm-up runs let the JIT finish its tiers first, so the figures are those of a game that has been
/// running for a while, not of its first seconds.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        var warmRuns = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 15;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            // One core: the simulation is single-threaded, and the figure should not lean on idle cores. The last
            // core, since the first one is where the system tends to put its own work.
            Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << (Math.Min(Environment.ProcessorCount, 63) - 1));
        }

        Console.WriteLine($"Machine: {Environment.ProcessorCount} cores; measuring on one. Runs: {runs} after {warmRuns} to warm up");
        for (var i = 0; i < warmRuns; i++)
        {
            MeasureRun(seed: 1 + i);
        }

        var speeds = new List<double>();
        var allocations = new List<double>();
        var settled = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (speed, bytesPerFrame, settledBytes, frames, score) = MeasureRun(seed: 100 + i);
            speeds.Add(speed);
            allocations.Add(bytesPerFrame);
            settled.Add(settledBytes);
            Console.WriteLine($"run {i}: {frames} frames, {score:F2} km, {speed:F0}x real time; per driving frame that adds no chunk {bytesPerFrame:F2} B, of which once its layout is on {settledBytes:F2} B");
        }

        speeds.Sort();
        allocations.Sort();
        settled.Sort();
        Console.WriteLine($"median: {speeds[speeds.Count / 2]:F0}x real time; {allocations[allocations.Count / 2]:F2} B per frame that adds no chunk; {settled[settled.Count / 2]:F2} B once the layout is on");
        return 0;
    }

    private static (double Speed, double BytesPerFrame, double SettledBytes, int Frames, float Score) MeasureRun(int seed)
    {
        var run = new HeadlessRun(Mode.Classic, engineSeed: seed);
        var random = new Random(seed);
        var tilt = 0f;
        run.Host.InputScript = input =>
        {
            if (random.Next(40) == 0)
            {
                tilt = (float)(random.NextDouble() - 0.5) * 0.8f;
            }

            input.Acceleration = new Vector3(tilt, 0f, 0f);
        };

        // Let the run start (countdown) before timing.
        run.Host.StepSeconds(3.5f);
        var frames = 0;
        long quietBytes = 0;
        var quietFrames = 0;
        long settledBytes = 0;
        var settledFrames = 0;
        var watch = Stopwatch.StartNew();
        var simulated = 0.0;
        while (!run.IsOver && frames < 60 * 60 * 30)
        {
            var chunks = RoadGenerator.s_totalChunksAdded;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            var after = GC.GetAllocatedBytesForCurrentThread();
            frames++;
            simulated += run.Host.FrameTime;
            var driving = run.Bus is { } bus && bus.m_isMoving && !bus.IsDead() && run.Runtime.Time.TimeScale > 0f;
            var since = SinceChunk(run);
            if (driving && RoadGenerator.s_totalChunksAdded == chunks && frames > 600)
            {
                quietBytes += after - before;
                quietFrames++;

                // The frames just after a chunk was added still switch its layout on, one node a frame.
                if (since > 30)
                {
                    settledBytes += after - before;
                    settledFrames++;
                }
            }
        }

        watch.Stop();
        return (simulated / watch.Elapsed.TotalSeconds, quietFrames == 0 ? 0 : quietBytes / (double)quietFrames,
            settledFrames == 0 ? 0 : settledBytes / (double)settledFrames, frames, GameState.GetScore());
    }

    private static int s_lastChunk;
    private static long s_lastChunkFrame;

    private static long SinceChunk(HeadlessRun run)
    {
        var frame = run.Runtime.Time.FrameCount;
        if (RoadGenerator.s_totalChunksAdded != s_lastChunk)
        {
            s_lastChunk = RoadGenerator.s_totalChunksAdded;
            s_lastChunkFrame = frame;
        }

        return frame - s_lastChunkFrame;
    }
}
