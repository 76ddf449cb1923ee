/*
 * Gives each test a clean start: the constructor resets the game's statics before it installs its
 * own services, and Dispose resets them again for the next test. Logged and LogText search and
 * print the lines captured in m_logLines.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>Fresh statics, an in-memory store and a captured log (with the logging wrapper switched on).</summary>
public abstract class DailyRaceTestBase : IDisposable
{
    protected readonly MemoryLogSink m_logLines = new();

    protected DailyRaceTestBase()
    {
        GameStatics.ResetAll();
        var log = new Log();
        log.AddSink(m_logLines);
        Services.Use(new GameServices { Log = log });
        BWDebug.m_enabled = true;
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Matches case-sensitively on any part of a message of exactly this level.
    /// </summary>
    protected bool Logged(LogLevel level, string fragment) =>
        m_logLines.Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    protected string LogText() => string.Join("\n", m_logLines.Lines.Select(l => l.Level + ": " + l.Message));
}
