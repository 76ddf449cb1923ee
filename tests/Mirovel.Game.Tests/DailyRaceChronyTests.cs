/*
 * Runs DailyRace's time sync against a real chronyd started for the test on a loopback port.
 * ChronydFact skips the test where FindExecutable finds no chronyd. ChronydServer.Start writes the
 * config, launches the process and returns only after a query has been answered, so the sync
 * doesn't race the server's startup; Dispose kills the process and removes its folder. The test
 * points DailyRace's static host and port at the server before it starts the sync.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The whole exchange against a real NTP server: chronyd serving its own clock on loopback.</summary>
public sealed class DailyRaceChronyTests : DailyRaceTestBase
{
    [ChronydFact]
    public void SyncsWithChronydOnLoopback()
    {
        using var server = ChronydServer.Start();
        DailyRace.s_ntpHost = "127.0.0.1";
        DailyRace.s_ntpPort = server.Port;

        DailyRace.SyncServerTime();
        // The sync may finish after the call returns, so the test polls. Ending on failure too
        // lets the next assert report the logs at once instead of waiting out a timeout.
        DailyRaceSyncTests.WaitUntil(() => DailyRace.HasServerSeed() || DailyRace.HasFailed());

        Assert.True(DailyRace.HasServerSeed(), LogText() + "\n" + server.Output);
        // s_serverTime is held shifted by PST_timediff hours, so the same shift is put on the
        // local UTC clock. chronyd serves that very clock, and the minute either way covers the
        // time taken.
        var expected = DateTime.UtcNow.AddHours(DailyRace.PST_timediff);
        Assert.InRange(DailyRace.s_serverTime, expected.AddMinutes(-1), expected.AddMinutes(1));
        Assert.Equal(DailyRace.GetServerSeed(), Services.Store.GetFloat("LastKnownSeed"));
    }
}

/// <summary>A fact that is skipped, saying why, where chronyd is not installed.</summary>
public sealed class ChronydFactAttribute : FactAttribute
{
    public ChronydFactAttribute()
    {
        if (ChronydServer.FindExecutable() == null)
        {
            Skip = "chronyd not found on PATH or at /usr/sbin/chronyd (install the chrony package)";
        }
    }
}

/// <summary>
/// A private chronyd: its own config, pid and drift files in a temp folder, NTP on a free loopback port,
/// no command sockets, hands off the system clock (-x), and a time limit of its own in case we die first.
/// </summary>
internal sealed class ChronydServer : IDisposable
{
    private readonly Process m_process;
    private readonly DirectoryInfo m_folder;
    private readonly StringBuilder m_output = new();

    private ChronydServer(Process process, DirectoryInfo folder, int port)
    {
        m_process = process;
        m_folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string Output
    {
        get
        {
            // Output arrives on other threads and StringBuilder isn't thread-safe, so Append takes
            // the same lock.
            lock (m_output)
            {
                return m_output.ToString();
            }
        }
    }

    public static string? FindExecutable()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var candidates = path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "chronyd"))
            .Append("/usr/sbin/chronyd");
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>Starts chronyd and returns once it has answered a query.</summary>
    public static ChronydServer Start()
    {
        var executable = FindExecutable() ?? throw new InvalidOperationException("chronyd not found");
        var folder = Directory.CreateTempSubdirectory("mirovel-chronyd-");
        var port = FreeUdpPort();
        var config = Path.Combine(folder.FullName, "chrony.conf");
        // "local stratum 10" lets chronyd answer from its own clock with no upstream source, and
        // "cmdport 0" closes its UDP command port.
        var lines = new List<string>
        {
            $"port {port}",
            "bindaddress 127.0.0.1",
            "allow 127.0.0.1",
            "local stratum 10",
            "cmdport 0",
            "bindcmdaddress /", // no Unix command socket beside a system chronyd's
            $"pidfile {Path.Combine(folder.FullName, "chronyd.pid")}",
            $"driftfile {Path.Combine(folder.FullName, "chronyd.drift")}",
        };
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -d keeps chronyd in the foreground as our child, so Kill reaches it and its log comes
        // through the redirected streams; -t ends it after 120 seconds.
        foreach (var arg in new[] { "-f", config, "-d", "-x", "-t", "120" })
        {
            start.ArgumentList.Add(arg);
        }

        if (Environment.IsPrivilegedProcess)
        {
            lines.Add("user root"); // keep access to the private temp folder
        }
        else
        {
            start.ArgumentList.Add("-U"); // run without root; -x needs no clock privileges
        }

        // Written only now because the branch above may still add a line, and before the start
        // because chronyd reads the file on starting.
        File.WriteAllLines(config, lines);
        var process = Process.Start(start) ?? throw new InvalidOperationException("chronyd did not start");
        var server = new ChronydServer(process, folder, port);
        process.OutputDataReceived += (_, e) => server.Append(e.Data);
        process.ErrorDataReceived += (_, e) => server.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            server.WaitUntilAnswering();
        }
        catch
        {
            // The caller gets no object to dispose when the wait fails, so the process and folder
            // are cleared up here.
            server.Dispose();
            throw;
        }

        return server;
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill();
        }

        // Kill doesn't wait for the process to end. chronyd should be gone before the folder with
        // its pid and drift files is deleted.
        m_process.WaitForExit(5000);
        m_process.Dispose();
        try
        {
            m_folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static int FreeUdpPort()
    {
        // Port 0 makes the system pick a free port. The probe closes on return, which frees the
        // port for chronyd.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private void WaitUntilAnswering()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (true)
        {
            // Checked before each query so that a rejected config is reported at once with
            // chronyd's output, not after 15 seconds of retries.
            if (m_process.HasExited)
            {
                throw new InvalidOperationException("chronyd exited early:\n" + Output);
            }

            try
            {
                SntpClient.QueryUtc("127.0.0.1", Port, 250);
                return;
            }
            catch (Exception e) when (e is SntpException or SocketException)
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException($"chronyd never answered ({e.Message}):\n" + Output);
                }

                Thread.Sleep(50);
            }
        }
    }

    private void Append(string? line)
    {
        // A null line marks the end of the stream.
        if (line == null)
        {
            return;
        }

        lock (m_output)
        {
            m_output.AppendLine(line);
        }
    }
}
