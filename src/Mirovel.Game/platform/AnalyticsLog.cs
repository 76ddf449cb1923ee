using System.Globalization;
using System.Text.Json;

namespace Mirovel.Game.Platform;

/// <summary>
/// The local analytics service: every event is appended as one JSON object per line to "analytics.jsonl" in
/// the data folder, {"time": ISO-8601 UTC, "name": ..., "values": {...}}, and flushed before the call returns.
/// A failed write is logged and the event dropped; the game goes on.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly Func<DateTime> m_clock;

    public AnalyticsLog(string dataFolder, Func<DateTime>? utcClock = null)
    {
        FilePath = Path.Combine(dataFolder, FILE_NAME);
        m_clock = utcClock ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        try
        {
            var line = Format(m_clock(), name, values);
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Opened per event: events are rare, and nothing is left buffered if the process dies.
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e)
        {
            Services.Log.Warning($"Analytics: could not record event '{name}': {e.Message}");
        }
    }

    /// <summary>One event as a JSON line, newline included.</summary>
    internal static byte[] Format(DateTime utc, string name, IReadOnlyDictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case IFormattable f:
                w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
