using System.Globalization;
using System.Text;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>The text of one log line: local time with its offset, level, message.</summary>
public static class LogLine
{
    public static string Format(DateTimeOffset time, LogLevel level, string message)
    {
        var label = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };

        // Messages may carry text from outside (player names, exception text): continuation lines are
        // indented so that no message can pass for a line of its own.
        var body = message.ReplaceLineEndings("\n    ");
        return time.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture) + " " + label + " " + body;
    }
}

/// <summary>Writes log lines to the standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Out.WriteLine(LogLine.Format(DateTimeOffset.Now, level, message));
}

/// <summary>
/// Appends log lines to a UTF-8 file, each flushed to the operating system as it is written, so the file
/// tells what happened up to a crash. A write that fails is dropped: logging never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "mirovel.log";

    private readonly StreamWriter m_writer;
    private readonly object m_lock = new();
    private bool m_disposed;

    /// <summary>Opens <paramref name="path"/> for appending; throws when it cannot be opened.</summary>
    public FileLogSink(string path)
    {
        FilePath = path;
        // Shared, so a second instance of the game can log to the same file and anyone can read it meanwhile.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        m_writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        var line = LogLine.Format(DateTimeOffset.Now, level, message);
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            try
            {
                m_writer.WriteLine(line);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            m_disposed = true;
            try
            {
                m_writer.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>Sets up the platform log of the desktop game.</summary>
public static class PlatformLog
{
    /// <summary>
    /// Adds the console sink and the file sink <c>mirovel.log</c> in <paramref name="dataFolder"/> to
    /// <paramref name="log"/>. Returns the file sink, for the host to dispose at exit, or null when the file
    /// cannot be opened; that is logged and the game goes on with the console alone.
    /// </summary>
    public static FileLogSink? AddSinks(Log log, string dataFolder)
    {
        log.AddSink(new ConsoleLogSink());
        var path = Path.Combine(dataFolder, FileLogSink.FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var sink = new FileLogSink(path);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"Log file {path} cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }
}
