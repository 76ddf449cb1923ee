using System.Globalization;

namespace Mirovel.Bench;

/// <summary>What every benchmark needs: its options, the machine's load, medians.</summary>
internal static class BenchSupport
{
    /// <summary>The whole line of /proc/loadavg (1, 5 and 15 minutes, tasks), or "unknown" where there is none.</summary>
    public static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The integer after <paramref name="name"/> on the command line, else <paramref name="fallback"/>.</summary>
    public static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public static double Median<T>(IEnumerable<T> items, Func<T, double> value) => Median(items.Select(value));

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
