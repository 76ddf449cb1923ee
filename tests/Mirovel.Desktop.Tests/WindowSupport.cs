/*
 * Starts the built desktop program as a child process, drives it with xdotool and reads back its
 * output lines and PNG pictures. In ProgramRun, callbacks on other threads queue the lines in
 * m_lines, and the test's thread moves them to m_seen through Output or WaitForLine, so a line
 * once read can be found again. Click joins the two sides: it sends a press, then watches the
 * output for the program's report of it. The attributes skip tests whose display, tool or system
 * is absent, and Png decodes pictures for the pixel checks.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;

namespace Mirovel.Desktop.Tests;

/// <summary>A test that opens a real window: skipped when there is no X display, or no xdotool when it needs one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsXdotool = false)
    {
        // Setting Skip makes xUnit report the test as skipped with this text. The display is
        // checked first, so its message wins when xdotool is missing as well.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is not set); run the tests under xvfb-run to include the window tests.";
        }
        else if (needsXdotool && !ProgramRun.OnPath("xdotool"))
        {
            Skip = "xdotool is not installed; it sends the real mouse and key events of this test.";
        }
    }
}

/// <summary>A test of behaviour that only Linux has (the X display).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: elsewhere the window needs no X display.";
        }
    }
}

/// <summary>The built desktop program, started as its own process with its output collected line by line.</summary>
internal sealed class ProgramRun : IDisposable
{
    private readonly Process m_process;
    /// <summary>
    /// Filled by the two output callbacks, which can run at the same time, hence a thread-safe
    /// collection.
    /// </summary>
    private readonly BlockingCollection<string> m_lines = new();
    /// <summary>
    /// Lines already taken from m_lines, in that order. It has no lock, so one ProgramRun must be
    /// read from one thread only.
    /// </summary>
    private readonly List<string> m_seen = new();

    public ProgramRun(params string[] args)
        : this(null, args)
    {
    }

    /// <summary>Starts the program; <paramref name="environment"/> entries with a null value are removed.</summary>
    public ProgramRun(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // The test project references the desktop project, so the program is built beside this assembly.
        var program = Path.Combine(AppContext.BaseDirectory, "Mirovel.dll");
        // Runs the dotnet found on the PATH. Both streams can be redirected only with
        // UseShellExecute off.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The assembly must come first: dotnet passes what follows it to the program. ArgumentList
        // also takes care of quoting, so paths with spaces arrive whole.
        start.ArgumentList.Add(program);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Environment starts as a copy of this process's variables, so names not listed here are
        // inherited.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        m_process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        m_process.OutputDataReceived += (_, e) =>
        {
            // A null marks the end of the stream and is not a line.
            if (e.Data != null)
            {
                m_lines.Add(e.Data);
            }
        };
        m_process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                m_lines.Add(e.Data);
            }
        };
        // Without these calls no line would arrive, and a full pipe could block the program. They
        // come after the handlers are attached, so no early line is lost.
        m_process.BeginOutputReadLine();
        m_process.BeginErrorReadLine();
    }

    public int Id => m_process.Id;

    public bool HasExited => m_process.HasExited;

    public string Output
    {
        // Reading moves the waiting lines into m_seen and joins everything seen so far, so
        // repeated reads give the earlier text again with new lines after it.
        get
        {
            while (m_lines.TryTake(out var line))
            {
                m_seen.Add(line);
            }

            return string.Join('\n', m_seen);
        }
    }

    /// <summary>Waits for an output line containing <paramref name="fragment"/>.</summary>
    public string WaitForLine(string fragment, TimeSpan timeout)
    {
        // Lines taken earlier count as well, so a fragment already logged returns at once. This
        // method therefore cannot wait for a second occurrence.
        foreach (var line in m_seen)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                return line;
            }
        }

        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            // Waits in slices of 100 ms so that the deadline is checked even when the program
            // prints nothing.
            if (m_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                m_seen.Add(line);
                if (line.Contains(fragment, StringComparison.Ordinal))
                {
                    return line;
                }
            }
        }

        throw new TimeoutException($"No line with '{fragment}' within {timeout.TotalSeconds} s. Output so far:\n{Output}");
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            throw new TimeoutException($"The program did not exit within {timeout.TotalSeconds} s. Output:\n{Output}");
        }

        // The timed wait can return while the last output is still being delivered; the call
        // without a limit also waits for both streams to end, so Output is complete afterwards.
        m_process.WaitForExit();
        return m_process.ExitCode;
    }

    /// <summary>
    /// Returns without waiting for the end; call WaitForExit next when the program's files are to
    /// be opened.
    /// </summary>
    public void Kill() => m_process.Kill(entireProcessTree: true);

    /// <summary>Output lines so far that contain <paramref name="fragment"/>.</summary>
    public int CountLines(string fragment) => Output.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Clicks at a point of the window (its pixels from the top left), the pointer moved there first, and waits
    /// until the program says it saw the press (it runs with --log-pointer). raylib reads the button once a
    /// frame: on a busy machine a press and its release can fall between two frames and go unseen, and then, and
    /// only then, the click is made again.
    /// </summary>
    public void Click(string window, int x, int y, double holdSeconds = 0.15)
    {
        // xdotool needs a decimal point: 0.15 must not become 0,15 under another culture.
        var hold = holdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // Counted before the press, so reports of earlier clicks are not taken for this one.
            var before = CountLines(PointerDown);
            // One xdotool call does the whole chain, so no process start adds to the time the
            // button is held.
            Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
                y.ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.15", "mousedown", "1", "sleep", hold, "mouseup", "1");
            // Each attempt gets 10 seconds, so a click that is never seen fails after about 40.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (DateTime.UtcNow < deadline)
            {
                if (CountLines(PointerDown) > before)
                {
                    return;
                }

                Thread.Sleep(50);
            }
        }

        throw new TimeoutException($"The program never saw a click at {x},{y}. Output:\n{Output}");
    }

    /// <summary>
    /// Must match the start of the line the program logs for a press; if that wording changes,
    /// Click times out.
    /// </summary>
    private const string PointerDown = "Pointer down at ";

    public void Dispose()
    {
        // Also covers a test that failed halfway. Waiting after the kill means the process is gone
        // before the test's folder is deleted.
        if (!m_process.HasExited)
        {
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }

    /// <summary>Runs xdotool with the given arguments and returns its output; fails the test when it fails.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while xdotool runs; waiting for its exit first could hang once a
        // pipe is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // This limit also ends a search with --sync for a window that never appears.
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish.");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        // The text keeps its final newline, so callers that split it must drop empty entries.
        return output.Result;
    }

    /// <summary>
    /// An unset PATH counts as empty and gives false. Empty entries are skipped, since they would
    /// make the lookup relative to the current folder.
    /// </summary>
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));
}

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the program writes) into pixels.</summary>
internal static class Png
{
    /// <summary>
    /// Pixels run row by row from the top left, so (x, y) is at y * Width + x, each as 0xRRGGBB.
    /// </summary>
    public sealed record Picture(int Width, int Height, uint[] Pixels);

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum; the loop
        // needs at least the first 8 bytes to go on.
        while (at + 8 <= bytes.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                // Colour type 2 is RGB and 6 is RGBA; palette and grey pictures are refused.
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new NotSupportedException($"PNG colour type {data[9]}"),
                };
                // Byte 12 is the interlace method. It must be 0, as Unfilter expects the rows once
                // each, from top to bottom.
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, so they are joined before
                // anything is decompressed.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // The 12 bytes are length, type and checksum. IHDR holds 13 bytes, so the position
            // goes from 8 to 33.
            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind the decompressor would find
        // nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new Picture(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // Each row has one filter byte before its pixels. At 1280 × 720 in RGBA the stride is
        // 5120, so 5121 * 720 = 3,687,120 bytes are expected.
        Assert.Equal((stride + 1) * height, raw.Length);
        // Starts as zeros, which is what PNG prescribes above the first row. The two buffers
        // change places after each row, so no new ones are needed.
        var previous = new byte[stride];
        var row = new byte[stride];
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var i = 0; i < stride; i++)
            {
                // a is the same channel of the pixel to the left, b the byte above and c the one
                // above to the left. They come from rows already restored, not from the raw data,
                // and count as 0 outside the picture.
                int a = i >= channels ? row[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                };
                // The cast keeps the low 8 bits, as PNG adds modulo 256: 200 + 100 = 300 becomes
                // 44.
                row[i] = (byte)(line[i] + predictor);
            }

            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                // Alpha is dropped, so RGB and RGBA pictures give values that can be compared
                // directly.
                pixels[y * width + x] = (uint)(row[p] << 16 | row[p + 1] << 8 | row[p + 2]);
            }

            (previous, row) = (row, previous);
        }

        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
