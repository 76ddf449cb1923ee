using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game;

namespace Mirovel.Bench;

/// <summary>
/// How fast the headless game simulates, on one core. The figures vary between processes (JIT, placement in
/// memory, the machine's load), so the parent starts fresh processes, each measuring the same runs, and reports
/// medians and ranges; a last process measures again with the frame profiler on and says where a steady frame
/// spends its time.
/// <para>A steady frame is a driving frame that adds no chunk; a chunk frame adds one. Bytes are counted on this
/// thread, for steady frames and for the chunk frames laid while driving.</para>
/// </summary>
internal static class SimulationBench
{
    private const string RESULT = "RESULT";

    public static int Run(string[] args)
    {
        var processes = BenchSupport.Option(args, "--processes", 7);
        var runs = BenchSupport.Option(args, "--runs", 10);
        var warm = BenchSupport.Option(args, "--warm-seconds", 3);
        var core = BenchSupport.Option(args, "--core", -1);
        var common = $"--runs {runs} --warm-seconds {warm} --core {core}";

        Console.WriteLine($"Simulation benchmark: {Environment.ProcessorCount} cores, measuring on {(core < 0 ? "the idlest core at the start of each process" : $"core {core}")}; " +
                          $"{processes} fresh processes of {runs} Classic runs each, after {warm} s of warm-up runs");
        Console.WriteLine($"load average before: {BenchSupport.LoadAverage()}");
        var results = new List<Result>();
        for (var i = 0; i < processes; i++)
        {
            var lines = Child($"sim-one {common}");
            var r = lines.Select(Result.Parse).FirstOrDefault(x => x != null);
            if (r == null)
            {
                Console.Error.WriteLine("a measuring process gave no result:\n" + string.Join('\n', lines));
                return 1;
            }

            results.Add(r);
            Console.WriteLine($"process {i} (core {r.Core}): {r.Speed:F0}x real time ({r.CpuSpeed:F0}x of its thread's CPU time); " +
                              $"{r.SteadyMicros:F2} us per steady frame (median {r.SteadyMedian:F2}), " +
                              $"{r.ChunkMicros:F1} us per chunk frame; {r.SteadyBytes:F2} B per steady frame, {r.WarmBytes:F2} B after a run's first 15 s, {r.ChunkBytes:F2} B per driving chunk frame " +
                              $"({r.SteadyFrames} steady, {r.ChunkFrames} chunk frames, {r.Km:F2} km in all)");
        }

        Console.WriteLine($"load average after: {BenchSupport.LoadAverage()}");
        Console.WriteLine($"real-time factor on one core: median {BenchSupport.Median(results, x => x.Speed):F0}x " +
                          $"(range {results.Min(x => x.Speed):F0}x to {results.Max(x => x.Speed):F0}x)");
        Console.WriteLine($"real-time factor of the simulating thread's CPU time (leaves out time it waited for its core): median {BenchSupport.Median(results, x => x.CpuSpeed):F0}x " +
                          $"(range {results.Min(x => x.CpuSpeed):F0}x to {results.Max(x => x.CpuSpeed):F0}x)");
        Console.WriteLine($"steady frame, median of the processes' medians: {BenchSupport.Median(results, x => x.SteadyMedian):F2} us " +
                          $"(range {results.Min(x => x.SteadyMedian):F2} to {results.Max(x => x.SteadyMedian):F2})");
        Console.WriteLine($"steady frame, mean: median {BenchSupport.Median(results, x => x.SteadyMicros):F2} us " +
                          $"(range {results.Min(x => x.SteadyMicros):F2} to {results.Max(x => x.SteadyMicros):F2})");
        Console.WriteLine($"chunk frame: median {BenchSupport.Median(results, x => x.ChunkMicros):F1} us " +
                          $"(range {results.Min(x => x.ChunkMicros):F1} to {results.Max(x => x.ChunkMicros):F1})");
        Console.WriteLine($"bytes per steady frame: median {BenchSupport.Median(results, x => x.SteadyBytes):F2} B " +
                          $"(max {results.Max(x => x.SteadyBytes):F2} B); after each run's first 15 s of driving: " +
                          $"median {BenchSupport.Median(results, x => x.WarmBytes):F2} B (max {results.Max(x => x.WarmBytes):F2} B)");
        Console.WriteLine($"bytes per chunk frame laid while driving: median {BenchSupport.Median(results, x => x.ChunkBytes):F2} B " +
                          $"(max {results.Max(x => x.ChunkBytes):F2} B)");
        Console.WriteLine();
        foreach (var line in Child($"sim-profile {common}"))
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    /// <summary>One measuring process: warm-up, then the runs; prints one result line.</summary>
    public static int MeasureOne(string[] args, bool profile)
    {
        var runs = BenchSupport.Option(args, "--runs", 10);
        var warm = BenchSupport.Option(args, "--warm-seconds", 3);
        var core = PinTo(BenchSupport.Option(args, "--core", -1));

        // The JIT compiles hot methods again, optimised, after a while: the figures are those of a game that has
        // been running for some seconds, not of its first ones.
        // The profiler measures the warm-up runs too, so that it has met every kind of component before it counts.
        var profiler = profile ? new FrameProfiler() : null;
        // Or a fixed number of warm-up runs, for a count of instructions that does not depend on the machine's speed.
        var warmRuns = BenchSupport.Option(args, "--warm-runs", -1);
        var clock = Stopwatch.StartNew();
        for (var seed = 1; warmRuns >= 0 ? seed <= warmRuns : clock.Elapsed.TotalSeconds < warm; seed++)
        {
            PlayRun(seed, profiler);
        }

        profiler?.ForgetKept();
        var total = new Tally();
        s_steadyTicks.Clear();
        for (var i = 0; i < runs; i++)
        {
            total.Add(PlayRun(100 + i, profiler));
        }


        if (profiler != null)
        {
            PrintProfile(profiler);
            return 0;
        }

        s_steadyTicks.Sort();
        Console.WriteLine(string.Join(' ', RESULT,
            F(total.Simulated / Seconds(total.Ticks)),
            F(total.Simulated / total.CpuSeconds),
            F(Micros(s_steadyTicks[s_steadyTicks.Count / 2])),
            core.ToString(CultureInfo.InvariantCulture),
            F(Micros(total.SteadyTicks) / Math.Max(1, total.SteadyFrames)),
            F(Micros(total.ChunkTicks) / Math.Max(1, total.ChunkFrames)),
            F(total.SteadyBytes / (double)Math.Max(1, total.SteadyFrames)),
            total.SteadyFrames.ToString(CultureInfo.InvariantCulture),
            total.ChunkFrames.ToString(CultureInfo.InvariantCulture),
            F(total.Km),
            F(total.WarmBytes / (double)Math.Max(1, total.WarmFrames)),
            F(total.DrivingChunkBytes / (double)Math.Max(1, total.DrivingChunkFrames))));
        return 0;
    }

    private sealed class Tally
    {
        public double Simulated;
        public long Ticks;
        public long SteadyTicks;
        public long SteadyFrames;
        public long SteadyBytes;
        public long ChunkTicks;
        public long ChunkFrames;
        public double Km;
        public double CpuSeconds;
        public long WarmFrames;
        public long WarmBytes;
        public long DrivingChunkFrames;
        public long DrivingChunkBytes;

        public void Add(Tally o)
        {
            DrivingChunkFrames += o.DrivingChunkFrames;
            DrivingChunkBytes += o.DrivingChunkBytes;
            WarmFrames += o.WarmFrames;
            WarmBytes += o.WarmBytes;
            CpuSeconds += o.CpuSeconds;
            Simulated += o.Simulated;
            Ticks += o.Ticks;
            SteadyTicks += o.SteadyTicks;
            SteadyFrames += o.SteadyFrames;
            SteadyBytes += o.SteadyBytes;
            ChunkTicks += o.ChunkTicks;
            ChunkFrames += o.ChunkFrames;
            Km += o.Km;
        }
    }

    /// <summary>
    /// A Classic run from the end of its countdown to its end, steered by a seeded random tilt. Each frame is
    /// timed; its bytes are counted when it is steady.
    /// </summary>
    private static Tally PlayRun(int seed, FrameProfiler? profiler)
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

        run.Host.StepSeconds(3.5f);
        run.Runtime.Profiler = profiler;
        var tally = new Tally();
        var frames = 0;
        var cpu = ThreadCpuSeconds();
        while (!run.IsOver && frames < 60 * 60 * 30)
        {
            var chunks = RoadGenerator.s_totalChunksAdded;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            run.Host.Step();
            var ticks = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frames++;
            tally.Simulated += run.Host.FrameTime;
            tally.Ticks += ticks;
            var driving = RunProbe.IsDriving(run.Runtime);
            var chunk = RoadGenerator.s_totalChunksAdded != chunks;
            if (chunk)
            {
                tally.ChunkTicks += ticks;
                tally.ChunkFrames++;
                if (driving)
                {
                    tally.DrivingChunkFrames++;
                    tally.DrivingChunkBytes += bytes;
                }
            }
            else if (driving)
            {
                s_steadyTicks.Add(ticks);
                tally.SteadyTicks += ticks;
                if (frames > WARM_FRAMES)
                {
                    tally.WarmFrames++;
                    tally.WarmBytes += bytes;
                }

                tally.SteadyFrames++;
                tally.SteadyBytes += bytes;
            }

            profiler?.EndFrame(keep: driving && !chunk && frames > WARM_FRAMES);
        }

        tally.CpuSeconds = ThreadCpuSeconds() - cpu;
        run.Runtime.Profiler = null;
        tally.Km = GameState.GetScore();
        return tally;
    }

    // A run's first seconds of driving make its one-time entries (the HUD's first scheduled calls, each first
    // sound and contact of this game): bytes are also given for the steady frames after them.
    private const int WARM_FRAMES = 15 * 60;

    // Every steady frame's time, for the median (which a frame preempted by another process does not move).
    private static readonly List<long> s_steadyTicks = new(1 << 20);

    private static void PrintProfile(FrameProfiler profiler)
    {
        var entries = profiler.Entries();
        var frames = Math.Max(1, profiler.FramesKept);
        var total = entries.Sum(e => e.Microseconds);
        Console.WriteLine($"Profile of {profiler.FramesKept} steady frames after each run's first 15 s (profiler on, so each costs more: " +
                          $"{total / frames:F2} us); share of the frame, us and bytes per frame, calls per frame:");
        foreach (var e in entries)
        {
            if (e.Microseconds / total < 0.002 && e.Bytes == 0)
            {
                continue;
            }

            Console.WriteLine($"  {100 * e.Microseconds / total,5:F1}%  {e.Microseconds / frames,6:F3} us  " +
                              $"{e.Bytes / (double)frames,6:F2} B  {e.Calls / (double)frames,6:F1}x  {e.Name}");
        }

        // The steps of each kind of component, summed: which systems take the frame.
        Console.WriteLine("By system (lifecycle steps of a component type added up):");
        foreach (var g in entries.GroupBy(e => e.Name.Contains(' ') && e.Name.StartsWith("On", StringComparison.Ordinal)
                         ? e.Name[(e.Name.IndexOf(' ') + 1)..] : e.Name)
                     .Select(g => (Name: g.Key, Micros: g.Sum(x => x.Microseconds)))
                     .OrderByDescending(g => g.Micros).Take(12))
        {
            Console.WriteLine($"  {100 * g.Micros / total,5:F1}%  {g.Name}");
        }
    }

    private sealed record Result(double Speed, double CpuSpeed, double SteadyMedian, int Core, double SteadyMicros, double ChunkMicros,
        double SteadyBytes, long SteadyFrames, long ChunkFrames, double Km, double WarmBytes, double ChunkBytes)
    {
        public static Result? Parse(string line)
        {
            var p = line.Split(' ');
            if (p.Length != 13 || p[0] != RESULT)
            {
                return null;
            }

            double D(int i) => double.Parse(p[i], CultureInfo.InvariantCulture);
            return new Result(D(1), D(2), D(3), (int)D(4), D(5), D(6), D(7), (long)D(8), (long)D(9), D(10), D(11), D(12));
        }
    }

    private static List<string> Child(string arguments)
    {
        var info = SelfProcess.StartInfo(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        info.RedirectStandardOutput = true;
        using var process = Process.Start(info)!;
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        process.WaitForExit();
        return lines;
    }

    /// <summary>
    /// One core: the simulation is single-threaded, and its figure should not lean on idle cores. Without a core
    /// given, the one that was idlest over a short look (the machine is shared, and a busy core halves a figure).
    /// </summary>
    private static int PinTo(int core)
    {
        if (core < 0)
        {
            core = IdlestCore();
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << Math.Clamp(core, 0, 63));
        }

        return core;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time of this thread (the one that simulates), without the runtime's own threads; wall time elsewhere.</summary>
    private static double ThreadCpuSeconds()
    {
        const int CLOCK_THREAD_CPUTIME_ID = 3;
        if (OperatingSystem.IsLinux() && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0)
        {
            return t.Seconds + t.Nanoseconds * 1e-9;
        }

        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }

    private static int IdlestCore()
    {
        var last = Environment.ProcessorCount - 1;
        if (!OperatingSystem.IsLinux())
        {
            return last;
        }

        var before = IdleTimes();
        Thread.Sleep(400);
        var after = IdleTimes();
        var best = last;
        long bestIdle = -1;
        foreach (var (cpu, idle) in after)
        {
            if (before.TryGetValue(cpu, out var was) && idle - was > bestIdle && cpu < 64)
            {
                bestIdle = idle - was;
                best = cpu;
            }
        }

        return best;
    }

    /// <summary>Idle time of each core so far (the idle and iowait columns of /proc/stat).</summary>
    private static Dictionary<int, long> IdleTimes()
    {
        var times = new Dictionary<int, long>();
        foreach (var line in File.ReadLines("/proc/stat"))
        {
            if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.Length < 4 || !char.IsDigit(line[3]))
            {
                continue;
            }

            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            times[int.Parse(p[0][3..], CultureInfo.InvariantCulture)] =
                long.Parse(p[4], CultureInfo.InvariantCulture) + long.Parse(p[5], CultureInfo.InvariantCulture);
        }

        return times;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    private static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    private static string F(double v) => v.ToString("F4", CultureInfo.InvariantCulture);
}
