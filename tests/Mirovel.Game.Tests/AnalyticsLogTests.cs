/*
 * Checks that the analytics log writes one JSON object per line and keeps the game running when it
 * cannot write. Each test points a real AnalyticsLog at a folder of its own under the temp path,
 * sends events and reads analytics.jsonl back from disk. Dispose removes that folder afterwards.
 */
using System.Text.Json;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class AnalyticsLogTests : GameTestBase, IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own path, so runs do not meet. The folder is not
    /// created here; that is left to the log.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "mirovel-analytics-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test. The check is needed because a test may leave no folder
    /// behind, as when the path was used for a file.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, true);
        }
    }

    [Fact]
    public void Each_event_is_one_json_line_appended_to_the_log()
    {
        // A fixed UTC clock makes the time predictable, and the 250 milliseconds check that the
        // fraction is written as ".250Z".
        var time = new DateTime(2024, 3, 15, 7, 0, 1, 250, DateTimeKind.Utc);
        // Neither the folder nor its "data" subfolder exists yet, so the log has to create both
        // levels.
        var log = new AnalyticsLog(Path.Combine(m_folder, "data"), () => time);

        log.CustomEvent("GameOver", new Dictionary<string, object>
        {
            ["gameMode"] = "Classic",
            ["score"] = 1.99f,
            ["coinsCollected"] = 134,
            ["multiplier"] = true,
        });
        log.CustomEvent("SkinUnlock", new Dictionary<string, object> { ["name"] = "ZEFRA MOLLU" });

        var lines = File.ReadAllLines(Path.Combine(m_folder, "data", "analytics.jsonl"));
        Assert.Equal(2, lines.Length);

        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal("2024-03-15T07:00:01.250Z", root.GetProperty("time").GetString());
        Assert.Equal("GameOver", root.GetProperty("name").GetString());
        var values = root.GetProperty("values");
        Assert.Equal("Classic", values.GetProperty("gameMode").GetString());
        Assert.Equal(1.99f, values.GetProperty("score").GetSingle());
        Assert.Equal(134, values.GetProperty("coinsCollected").GetInt32());
        Assert.True(values.GetProperty("multiplier").GetBoolean());
        // The values must also keep the order in which they were given, which the lookups by name
        // would not notice.
        Assert.Equal(["gameMode", "score", "coinsCollected", "multiplier"], values.EnumerateObject().Select(p => p.Name));

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("ZEFRA MOLLU", second.RootElement.GetProperty("values").GetProperty("name").GetString());
    }

    [Fact]
    public void Events_of_an_earlier_session_are_kept()
    {
        new AnalyticsLog(m_folder).CustomEvent("OnBoot", new Dictionary<string, object>());
        // A second log on the same folder stands for a later session. Two lines at the end mean
        // that it appended rather than starting the file afresh.
        new AnalyticsLog(m_folder).CustomEvent("OnBoot", new Dictionary<string, object>());

        Assert.Equal(2, File.ReadAllLines(Path.Combine(m_folder, "analytics.jsonl")).Length);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_game_goes_on()
    {
        // The data folder is a file: nothing can be written below it.
        File.WriteAllText(m_folder, "");
        try
        {
            var log = new AnalyticsLog(m_folder);
            // This call must return normally. The failure shows up as a log line naming the event,
            // not as an exception.
            log.CustomEvent("GameOver", new Dictionary<string, object> { ["score"] = float.NaN });

            Assert.True(LogSink.Contains("could not record event 'GameOver'"));
        }
        finally
        {
            // Dispose looks for a directory and would leave this file behind, so it is deleted
            // here even when an assertion fails.
            File.Delete(m_folder);
        }
    }

    [Fact]
    public void Values_that_json_cannot_hold_are_written_as_text()
    {
        var log = new AnalyticsLog(m_folder);
        // JSON has no number for NaN, so it is expected as the string "NaN". The enum value is
        // expected by its name, not its number.
        log.CustomEvent("Odd", new Dictionary<string, object> { ["nan"] = float.NaN, ["mode"] = Mode.Pixel });

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_folder, "analytics.jsonl")));
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal("NaN", values.GetProperty("nan").GetString());
        Assert.Equal("Pixel", values.GetProperty("mode").GetString());
    }
}
