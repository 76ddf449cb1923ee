/*
 * Checks the log from the text of one line up to the sinks that write it, and the switch in front
 * of the game's debug messages. LogLine.Format builds the text, FileLogSink appends it to a file,
 * and PlatformLog.AddSinks attaches console and file output to a Log. BWDebug sits before all that
 * and drops messages unless it is enabled or the call is forced.
 */
using System.Text;
using System.Text.RegularExpressions;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed partial class LogSinkTests : GameTest
{
    private readonly TempFolder m_folder = new();

    public override void Dispose()
    {
        m_folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Level names are padded to five characters and followed by a space, so messages start in the
    /// same column.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} [+-]\d{2}:\d{2} (INFO |WARN |ERROR) ")]
    private static partial Regex LinePrefix();

    [Theory]
    [InlineData(LogLevel.Info, "INFO ")]
    [InlineData(LogLevel.Warning, "WARN ")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void A_line_is_the_local_time_with_its_offset_the_level_and_the_message(LogLevel level, string label)
    {
        // The offset of -5 hours is fixed in the value, so the expected text does not depend on
        // the machine's time zone. 89 milliseconds must come out as 089.
        var time = new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(-5));

        Assert.Equal($"2025-03-04 05:06:07.089 -05:00 {label} hello", LogLine.Format(time, level, "hello"));
    }

    [Theory]
    [InlineData("first\nsecond")]
    [InlineData("first\r\nsecond")]
    [InlineData("first\rsecond")]
    public void A_message_of_several_lines_cannot_pass_for_lines_of_its_own(string message)
    {
        var lines = LogLine.Format(DateTimeOffset.Now, LogLevel.Info, message).Split('\n');

        // Each kind of line break must give exactly two lines, with "\r\n" counted once and no
        // "\r" left behind. The second line is indented by four spaces, so it cannot match the
        // prefix of a real entry.
        Assert.Equal(2, lines.Length);
        Assert.Matches(LinePrefix(), lines[0]);
        Assert.Equal("    second", lines[1]);
    }

    [Fact]
    public void The_file_sink_appends_UTF8_lines_that_are_on_disk_as_soon_as_written()
    {
        var path = m_folder.File("mirovel.log");
        // The first sink is closed before the second opens the same path, so finding both lines
        // later proves that opening appends and does not truncate.
        using (var first = new FileLogSink(path))
        {
            first.Write(LogLevel.Info, "launch 1");
        }

        using var second = new FileLogSink(path);
        second.Write(LogLevel.Error, "coût 中文");

        // Read while the sink is still open: nothing waits for a close.
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[reader.Length];
        reader.ReadExactly(bytes);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), "no byte-order mark");
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePrefix(), l));
        Assert.EndsWith("INFO  launch 1", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("ERROR coût 中文", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_host_gets_console_and_file_sinks_in_the_data_folder()
    {
        var console = new StringWriter();
        var previous = Console.Out;
        // The console is swapped before the sinks are added, so the line is captured whether a
        // sink takes Console.Out when it is made or when it writes.
        Console.SetOut(console);
        try
        {
            var log = new Log();
            // Disposing what AddSinks returns closes the log file before it is read back below.
            using (PlatformLog.AddSinks(log, m_folder.Path))
            {
                log.Warning("started");
            }
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Matches(LinePrefix(), console.ToString());
        Assert.EndsWith("WARN  started" + Environment.NewLine, console.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("WARN  started" + Environment.NewLine, File.ReadAllText(m_folder.File("mirovel.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_and_says_so()
    {
        // An ordinary file stands where a folder would be needed, so nothing can be created
        // beneath it, whatever rights the user has.
        var file = m_folder.File("a-file");
        File.WriteAllText(file, "");
        var folder = Path.Combine(file, "mirovel");
        var previous = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            // Null means there is no file sink to dispose. The warning about it goes through the
            // same Log, where LogLines picks it up.
            Assert.Null(PlatformLog.AddSinks(Log, folder));
        }
        finally
        {
            Console.SetOut(previous);
        }

        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Path.Combine(folder, "mirovel.log"), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_disposed_file_sink_drops_lines_without_failing()
    {
        var sink = new FileLogSink(m_folder.File("mirovel.log"));
        sink.Dispose();

        sink.Write(LogLevel.Info, "late");

        // The sink created the file when it was opened, so the file exists and is empty: the late
        // line was dropped without an exception.
        Assert.Equal("", File.ReadAllText(m_folder.File("mirovel.log")));
    }
}

public sealed class BWDebugTests : GameTest
{
    /// <summary>
    /// The third value is what the first two must give: written when either enabled or force is
    /// true.
    /// </summary>
    public static TheoryData<bool, bool, bool> Switches => new()
    {
        { false, false, false },
        { false, true, true },
        { true, false, true },
        { true, true, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_message_reaches_the_log_only_when_switched_on_or_forced(bool enabled, bool force, bool written)
    {
        BWDebug.m_enabled = enabled;

        BWDebug.Log("info", force);
        BWDebug.LogWarning("warning", force);
        BWDebug.LogError("error", force);

        var expected = written
            ? new[] { (LogLevel.Info, "info"), (LogLevel.Warning, "warning"), (LogLevel.Error, "error") }
            : [];
        // The whole list is compared, so levels, order and the absence of extra lines are checked
        // together.
        Assert.Equal(expected, LogLines.Lines);
    }

    [Fact]
    public void The_switch_is_off_at_launch()
    {
        // Switched on first, so the test passes only if ResetAll really turns it off.
        BWDebug.m_enabled = true;

        GameStatics.ResetAll();
        BWDebug.Log("dropped");

        Assert.Empty(LogLines.Lines);
    }
}
