namespace Mirovel.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines end up (console, a file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The platform log. Thread-safe: the network-time worker may log from its own thread.</summary>
public sealed class Log
{
    private readonly List<ILogSink> m_sinks = new();
    private readonly object m_lock = new();

    public void AddSink(ILogSink sink)
    {
        lock (m_lock)
        {
            m_sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (m_lock)
        {
            m_sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (m_lock)
        {
            foreach (var sink in m_sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}

/// <summary>Keeps log lines in memory; used by tests and by anything that wants to show recent lines.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> m_lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (m_lines)
            {
                return m_lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (m_lines)
        {
            m_lines.Add((level, message));
        }
    }

    public bool Contains(string fragment)
    {
        lock (m_lines)
        {
            return m_lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }
}
