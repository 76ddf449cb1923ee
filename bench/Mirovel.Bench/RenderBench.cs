using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirovel.Bench;

/// <summary>
/// How fast the desktop program draws a run, in a real window (run it under a display, e.g. xvfb-run with a
/// 1280×720 or larger screen). For each surroundings and for night, fresh processes of the real program play a
/// run with --frame-log; after a warm-up (loading, the JIT, the camera's drop) their frames give frames per
/// second, the median and 99th-percentile frame time, draw calls, visible triangles and managed bytes per
/// frame. Beside each, a plain raylib program (this one, "render-ref") draws the same triangles, merged into a
/// few meshes with raylib's own shader, in the same kind of window: the floor that drawing these triangles
/// costs on this machine.
/// <para>dotnet run -c Release --project bench/Mirovel.Bench -- render [--processes N] [--frames F] [--warm W]</para>
/// </summary>
internal static class RenderBench
{
    /// <summary>
    /// Name labels the row in the table; Arguments are appended to the options that all cases
    /// share.
    /// </summary>
    private sealed record Case(string Name, string[] Arguments);

    /// <summary>
    /// The night cases reuse start chunks 1 and 96, so each can be read against the day case with
    /// the same chunk.
    /// </summary>
    private static readonly Case[] s_cases =
    [
        new("city", ["--start-chunk", "1"]),
        new("outskirts", ["--start-chunk", "36"]),
        new("countryside", ["--start-chunk", "66"]),
        new("river town", ["--start-chunk", "96"]),
        new("night (city)", ["--start-chunk", "1", "--mode", "ByNight"]),
        new("night (river town)", ["--start-chunk", "96", "--mode", "ByNight"]),
    ];

    /// <summary>Bytes: the median frame's (frames that lay a chunk or open a screen allocate; the others must not), and the mean.</summary>
    private sealed record Figures(double Fps, double Median, double P99, double DrawCalls, double Triangles, double Bytes, double MeanBytes, double ZeroShare);

    public static int Run(string[] args)
    {
        var processes = BenchSupport.Option(args, "--processes", 3);
        var frames = BenchSupport.Option(args, "--frames", 1500);
        var warm = BenchSupport.Option(args, "--warm", 500);
        var program = DesktopProgram();
        if (program == null)
        {
            Console.Error.WriteLine("The desktop program is not built: dotnet build -c Release src/Mirovel.Desktop");
            return 1;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("No display: run it under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 1;
        }

        Console.WriteLine($"Render benchmark: {Environment.ProcessorCount} cores; window 1280x720; {processes} fresh processes per case, " +
                          $"{frames} frames each, the first {warm} left out");
        Console.WriteLine($"software rasteriser threads (LP_NUM_THREADS) for the game and the reference alike: {s_rasterThreads}");
        Console.WriteLine($"load average before: {BenchSupport.LoadAverage()}");
        Console.WriteLine($"{"case",-20} {"program",-9} {"fps",7} {"median ms",10} {"p99 ms",8} {"draws",6} {"triangles",10} {"B/frame",8} {"mean B",8} {"0 B frames",10}");
        var folder = Path.Combine(Path.GetTempPath(), "mirovel-render-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var c in s_cases)
            {
                var game = new List<Figures>();
                var reference = new List<Figures>();
                for (var p = 0; p < processes; p++)
                {
                    var log = Path.Combine(folder, $"frames-{p}.csv");
                    var data = Path.Combine(folder, "data-" + p);
                    // Straight into a run: the game otherwise starts at its menu.
                    string[] common = ["--data-dir", data, "--scene", "Loading", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-log", log];
                    if (RunChild(Arguments(new ProcessStartInfo("dotnet"), [program, .. common, .. c.Arguments])) != 0 || !File.Exists(log))
                    {
                        Console.Error.WriteLine($"{c.Name}: the program failed");
                        continue;
                    }

                    game.Add(Summarise(log, warm));
                    var refLog = Path.Combine(folder, $"ref-{p}.csv");
                    if (RunChild(SelfProcess.StartInfo(["render-ref", log + ".geom", frames.ToString(CultureInfo.InvariantCulture), refLog])) == 0)
                    {
                        reference.Add(Summarise(refLog, warm));
                    }
                }

                Print(c.Name, "game", game);
                Print("", "reference", reference);
                if (game.Count > 0 && reference.Count > 0)
                {
                    Console.WriteLine($"{"",-20} game / reference fps: {BenchSupport.Median(game, f => f.Fps) / BenchSupport.Median(reference, f => f.Fps):F2}");
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"load average after: {BenchSupport.LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Each column takes its own median over the processes, so the numbers in one row need not come
    /// from the same process.
    /// </summary>
    private static void Print(string name, string program, List<Figures> figures)
    {
        if (figures.Count == 0)
        {
            Console.WriteLine($"{name,-20} {program,-9} no result");
            return;
        }

        Console.WriteLine($"{name,-20} {program,-9} {BenchSupport.Median(figures, f => f.Fps),7:F1} {BenchSupport.Median(figures, f => f.Median),10:F2} {BenchSupport.Median(figures, f => f.P99),8:F2} " +
                          $"{BenchSupport.Median(figures, f => f.DrawCalls),6:F0} {BenchSupport.Median(figures, f => f.Triangles),10:F0} {BenchSupport.Median(figures, f => f.Bytes),8:F0} " +
                          $"{BenchSupport.Median(figures, f => f.MeanBytes),8:F1} {BenchSupport.Median(figures, f => f.ZeroShare),10:P1}");
    }

    /// <summary>The measured frames of one log: median and 99th percentile of their times, and means of the rest.</summary>
    private static Figures Summarise(string log, int warm)
    {
        // Skips the header line and the warm-up frames: 1500 frames with 500 warm leave 1000 rows.
        // Rows with a time of 0 are dropped because Reference leaves 0 for frames it never drew
        // when its window is closed early.
        var rows = File.ReadAllLines(log).Skip(1 + warm)
            .Select(l => l.Split(','))
            .Select(f => (Ms: double.Parse(f[0], CultureInfo.InvariantCulture), Draws: double.Parse(f[1], CultureInfo.InvariantCulture),
                Triangles: double.Parse(f[2], CultureInfo.InvariantCulture), Bytes: double.Parse(f[3], CultureInfo.InvariantCulture)))
            .Where(r => r.Ms > 0)
            .ToList();
        if (rows.Count == 0)
        {
            return new Figures(0, 0, 0, 0, 0, 0, 0, 0);
        }

        var times = rows.Select(r => r.Ms).Order().ToList();
        var median = times[times.Count / 2];
        // Nearest rank: 1000 times give index 989, and 50 give ceil(49.5) - 1 = 49, the slowest.
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        var bytes = rows.Select(r => r.Bytes).Order().ToList();
        // Fps comes from the mean time, so a few slow frames lower it even when the median does
        // not move. The cast keeps the share of zero-byte frames from being an integer division.
        return new Figures(1000.0 / times.Average(), median, p99, rows.Average(r => r.Draws), rows.Average(r => r.Triangles),
            bytes[bytes.Count / 2], bytes.Average(), bytes.Count(b => b == 0) / (double)bytes.Count);
    }

    /// <summary>
    /// The plain reference: the triangles of the game's last frame, merged into meshes of at most 60,000
    /// vertices with their colours, drawn with raylib's default shader from the game's camera.
    /// </summary>
    public static unsafe int Reference(string[] args)
    {
        // The arguments are positional and must match the order in which Run passes them: geometry
        // file, frame count, output log.
        var geometry = args[0];
        var frames = int.Parse(args[1], CultureInfo.InvariantCulture);
        var output = args[2];
        using var file = new BinaryReader(File.OpenRead(geometry));
        // The file starts with nine floats. The camera below uses the first seven (position,
        // target, field of view), but all nine must be read to reach the vertex count that
        // follows.
        var f = new float[9];
        for (var i = 0; i < f.Length; i++)
        {
            f[i] = file.ReadSingle();
        }

        var count = file.ReadInt32();
        var positions = new float[count * 3];
        var colors = new byte[count * 4];
        // Each vertex takes 16 bytes in the file: three floats of position, then four colour
        // bytes.
        for (var i = 0; i < count; i++)
        {
            positions[i * 3] = file.ReadSingle();
            positions[i * 3 + 1] = file.ReadSingle();
            positions[i * 3 + 2] = file.ReadSingle();
            for (var k = 0; k < 4; k++)
            {
                colors[i * 4 + k] = file.ReadByte();
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Mirovel render reference");
        // Zero means no frame rate cap, so the loop runs as fast as the machine and display allow.
        Raylib.SetTargetFPS(0);
        var meshes = new List<Mesh>();
        // A multiple of three, so no triangle is split between meshes: 150,000 vertices become
        // meshes of 60,000, 60,000 and 30,000.
        const int PerMesh = 60_000;
        for (var start = 0; start < count; start += PerMesh)
        {
            var n = Math.Min(PerMesh, count - start);
            var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
            // Mesh holds raw pointers, so its buffers live in native memory, which the garbage
            // collector does not move.
            mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
            mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
            for (var i = 0; i < n * 3; i++)
            {
                mesh.Vertices[i] = positions[start * 3 + i];
            }

            for (var i = 0; i < n * 4; i++)
            {
                mesh.Colors[i] = colors[start * 4 + i];
            }

            // Uploading needs the window's graphics context and filled buffers. It also writes the
            // GPU ids into the struct, so the mesh is added to the list afterwards; a copy stored
            // earlier would lack them.
            Raylib.UploadMesh(ref mesh, false);
            meshes.Add(mesh);
        }

        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), Vector3.UnitY, f[6], CameraProjection.Perspective);
        var times = new double[frames];
        var last = Stopwatch.GetTimestamp();
        // If the window is closed early, the remaining times stay 0 and Summarise leaves them out.
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            foreach (var mesh in meshes)
            {
                Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            }

            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            // Measures from the end of one frame to the end of the next, so clearing, drawing and
            // the buffer swap are all included.
            times[frame] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }

        Raylib.CloseWindow();
        var text = new System.Text.StringBuilder("ms,draw_calls,triangles,bytes\n");
        foreach (var t in times)
        {
            // Same columns as Summarise reads from the game's log. Draw calls are one per mesh,
            // and the bytes are a constant 0, not a measurement, so the reference always shows 0 B
            // per frame.
            text.Append(CultureInfo.InvariantCulture, $"{t:F4},{meshes.Count},{count / 3},0\n");
        }

        File.WriteAllText(output, text.ToString());
        return 0;
    }

    /// <summary>
    /// Walks up from this program's folder to the first one holding the solution file and looks for
    /// the Release build there. Null means that no such folder was found or that the build is
    /// absent.
    /// </summary>
    internal static string? DesktopProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mirovel.sln")))
            {
                var path = Path.Combine(dir.FullName, "src", "Mirovel.Desktop", "bin", "Release", "net10.0", "Mirovel.dll");
                return File.Exists(path) ? path : null;
            }
        }

        return null;
    }

    /// <summary>
    /// ArgumentList passes each item as one argument, so paths with spaces need no quoting. The
    /// same info object is returned, to allow use inside a call.
    /// </summary>
    private static ProcessStartInfo Arguments(ProcessStartInfo info, string[] arguments)
    {
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    /// <summary>
    /// The game caps Mesa's rasteriser at one thread fewer than the cores, at most 6, unless LP_NUM_THREADS is set;
    /// both programs get the same count, or the ratio would compare thread counts rather than drawing.
    /// </summary>
    private static readonly string s_rasterThreads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } set
        ? set
        : Math.Clamp(Environment.ProcessorCount - 1, 1, 6).ToString(CultureInfo.InvariantCulture);

    private static int RunChild(ProcessStartInfo info)
    {
        info.Environment["LP_NUM_THREADS"] = s_rasterThreads;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        return process.ExitCode;
    }
}
