using System.Globalization;
using Microsoft.Extensions.Configuration;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// The game's settings for outside services and the engine: read from <c>appsettings.json</c> beside the
/// program (optional), then environment variables prefixed <c>MIROVEL_</c> (for example
/// <c>MIROVEL_NtpHost</c>; <c>__</c> separates a section from its key), then <c>Key=Value</c> arguments of the
/// command line. A value that does not parse keeps its default and is logged.
/// </summary>
public sealed record GameSettings
{
    public const string FileName = "appsettings.json";
    public const string EnvironmentPrefix = "MIROVEL_";

    /// <summary>Network-time server of the daily race.</summary>
    public string NtpHost { get; init; } = "pool.ntp.org";

    public int NtpPort { get; init; } = 123;

    /// <summary>Physics interval in seconds.</summary>
    public float PhysicsInterval { get; init; } = 0.02f;

    /// <summary>
    /// Shows the developer actions on the settings screen: "DeveloperTools=true" on the command line, or the
    /// environment variable MIROVEL_DeveloperTools=true. Off for every player.
    /// </summary>
    public bool DeveloperTools { get; init; }

    // Identifiers of the outside services and web page addresses: each a section of name → value, filled by
    // the subsystem that uses it (leaderboards by mode, achievements, links of the menu). The video-ad game
    // identifier goes here too when the ad service needs one.

    /// <summary>Section "LeaderboardIds": leaderboard identifier by name.</summary>
    public IReadOnlyDictionary<string, string> LeaderboardIds { get; init; } = s_empty;

    /// <summary>Section "AchievementIds": achievement identifier by name.</summary>
    public IReadOnlyDictionary<string, string> AchievementIds { get; init; } = s_empty;

    /// <summary>Section "WebAddresses": web page address by name.</summary>
    public IReadOnlyDictionary<string, string> WebAddresses { get; init; } = s_empty;

    private static readonly IReadOnlyDictionary<string, string> s_empty = new Dictionary<string, string>();

    /// <summary>
    /// Reads the settings once at start-up. <paramref name="programFolder"/> is the folder of the program
    /// (<see cref="AppContext.BaseDirectory"/>); of <paramref name="commandLine"/> only the arguments holding
    /// "=" are read, so the host's own options pass by. Never throws: an unreadable file is logged and skipped.
    /// </summary>
    public static GameSettings Load(string programFolder, IReadOnlyList<string> commandLine, Log log)
    {
        var overrides = commandLine.Where(a => a.Contains('=', StringComparison.Ordinal)).ToArray();
        var file = Path.Combine(programFolder, FileName);
        IConfiguration configuration;
        try
        {
            configuration = Build(file, overrides);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {file} cannot be read ({e.Message}); using the built-in settings.");
            try
            {
                configuration = Build(null, overrides);
            }
            catch (FormatException f)
            {
                log.Warning($"Settings on the command line cannot be read ({f.Message}); ignoring them.");
                configuration = Build(null, []);
            }
        }

        return From(configuration, log);
    }

    /// <summary>Shortest and longest physics interval accepted, in seconds: outside them the bus freezes or tunnels.</summary>
    public const float MIN_PHYSICS_INTERVAL = 0.001f;
    public const float MAX_PHYSICS_INTERVAL = 0.1f;

    internal static GameSettings From(IConfiguration configuration, Log log)
    {
        WarnOfUnknownKeys(configuration, log);
        var defaults = new GameSettings();
        return new GameSettings
        {
            NtpHost = Read(configuration, nameof(NtpHost), defaults.NtpHost, log,
                v => string.IsNullOrWhiteSpace(v) ? null : v.Trim()),
            NtpPort = Read(configuration, nameof(NtpPort), defaults.NtpPort, log,
                v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is > 0 and <= 65535 ? p : null),
            PhysicsInterval = Read(configuration, nameof(PhysicsInterval), defaults.PhysicsInterval, log,
                v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= MIN_PHYSICS_INTERVAL and <= MAX_PHYSICS_INTERVAL ? s : null),
            DeveloperTools = Read(configuration, nameof(DeveloperTools), defaults.DeveloperTools, log,
                v => bool.TryParse(v, out var on) ? on : (bool?)null),
            LeaderboardIds = Section(configuration, nameof(LeaderboardIds)),
            AchievementIds = Section(configuration, nameof(AchievementIds)),
            WebAddresses = Section(configuration, nameof(WebAddresses)),
        };
    }

    // A misspelt key would otherwise be ignored without a word. Known keys are this record's properties, so a
    // setting added here is known at once; the data-folder variable shares the prefix but is read elsewhere.
    private static void WarnOfUnknownKeys(IConfiguration configuration, Log log)
    {
        var known = typeof(GameSettings).GetProperties().Select(p => p.Name)
            .Append(DataFolder.EnvironmentVariable[EnvironmentPrefix.Length..])
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        var unknown = configuration.GetChildren().Select(c => c.Key).Where(k => !known.Contains(k))
            .Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.OrdinalIgnoreCase).ToList();
        if (unknown.Count > 0)
        {
            log.Warning($"Unknown setting{(unknown.Count == 1 ? "" : "s")} ignored: {string.Join(", ", unknown)}.");
        }
    }

    private static IConfiguration Build(string? file, string[] overrides)
    {
        var builder = new ConfigurationBuilder();
        if (file is not null)
        {
            builder.AddJsonFile(new Microsoft.Extensions.FileProviders.PhysicalFileProvider(Path.GetDirectoryName(file)!),
                Path.GetFileName(file), optional: true, reloadOnChange: false);
        }

        return builder
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(overrides)
            .Build();
    }

    private static T Read<T>(IConfiguration configuration, string key, T fallback, Log log, Func<string, T?> parse)
        where T : struct
    {
        var text = configuration[key];
        if (text is null)
        {
            return fallback;
        }

        if (parse(text) is { } value)
        {
            return value;
        }

        log.Warning($"Setting {key} = \"{text}\" is not valid; using {Convert.ToString(fallback, CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private static string Read(IConfiguration configuration, string key, string fallback, Log log, Func<string, string?> parse)
    {
        var text = configuration[key];
        if (text is null)
        {
            return fallback;
        }

        if (parse(text) is { } value)
        {
            return value;
        }

        log.Warning($"Setting {key} = \"{text}\" is not valid; using {fallback}.");
        return fallback;
    }

    private static IReadOnlyDictionary<string, string> Section(IConfiguration configuration, string name) =>
        configuration.GetSection(name).GetChildren()
            .Where(c => c.Value is not null)
            .ToDictionary(c => c.Key, c => c.Value!, StringComparer.Ordinal);
}
