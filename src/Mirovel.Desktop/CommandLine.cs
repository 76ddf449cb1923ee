using System.Globalization;
using System.Text;
using Mirovel.Game;

namespace Mirovel.Desktop;

/// <summary>Everything the command line chose: the game's options and the host's own.</summary>
public sealed class DesktopOptions
{
    public GameOptions Game { get; } = new();

    public bool Fullscreen { get; set; }

    /// <summary>Where to save a PNG of the last frame; set together with <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Run this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Log frame time, frames per second and draw calls once a second (developer).</summary>
    public bool Stats { get; set; }

    /// <summary>
    /// Developer: write each frame's time, draw calls, visible triangles and allocated bytes to this file, and
    /// the last frame's visible triangles to the same name + ".geom" (the render benchmark reads both).
    /// </summary>
    public string? FrameLog { get; set; }

    /// <summary>Where each allocating frame's managed bytes went, written to this file at the end (developer option).</summary>
    public string? AllocationLog { get; set; }

    public bool Help { get; set; }

    /// <summary>The game's clock runs this many times faster than real time (developer, for quick runs).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Developer and test option: every frame advances the clock by 1/60 s (times <see cref="Speed"/>), so a run
    /// measured frame by frame plays the same on a slow or busy machine as on a fast one.
    /// </summary>
    public bool FixedStep { get; set; }

    /// <summary>Developer and test option: the seed of the game's random numbers; null seeds them afresh each launch.</summary>
    public int? Seed { get; set; }

    /// <summary>Arguments of the form Key=Value: overrides of the game's settings file.</summary>
    public List<string> SettingArguments { get; } = new();
}

/// <summary>The outcome of parsing: options to run with, or an exit code after a message was printed.</summary>
public sealed record CommandLineResult(DesktopOptions? Options, int? ExitCode);

/// <summary>
/// The command line, as a table of options: each has a name, an optional value, a help line and what it sets.
/// New options (developer switches included) are one more row of <see cref="Table"/>.
/// </summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>One option; <see cref="Apply"/> sets it and returns an error text, or null when the value is good.</summary>
    public sealed record Option(string Name, string? ValueName, string Help, Func<DesktopOptions, string, string?> Apply, bool Developer = false);

    private static readonly string[] s_languages = ["en", "fr", "zh"];

    public static readonly IReadOnlyList<Option> Table =
    [
        new("--data-dir", "DIR", "folder for the player's records and the log", (o, v) =>
        {
            o.Game.DataDir = v;
            return v.Length == 0 ? "--data-dir needs a folder" : null;
        }),
        new("--language", "en|fr|zh", "language of the texts, instead of the system language", (o, v) =>
        {
            o.Game.Language = v;
            return Array.IndexOf(s_languages, v) < 0 ? $"--language must be one of en, fr, zh (not '{v}')" : null;
        }),
        new("--fullscreen", null, "start in full screen (F11 toggles)", (o, _) =>
        {
            o.Fullscreen = true;
            return null;
        }),
        new("--screenshot", "FILE", "save a PNG of the last frame (with --frames N)", (o, v) =>
        {
            o.ScreenshotPath = v;
            return v.Length == 0 ? "--screenshot needs a file name" : null;
        }),
        new("--frames", "N", "run N frames, then exit with code 0", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                return $"--frames needs a whole number of at least 1 (not '{v}')";
            }

            o.Frames = n;
            return null;
        }),
        new("--help", null, "show this help and exit", (o, _) =>
        {
            o.Help = true;
            return null;
        }),
        new("--developer", null, "show the developer actions on the settings screen (the setting DeveloperTools=true)", (o, _) =>
        {
            o.SettingArguments.Add("DeveloperTools=true");
            return null;
        }, Developer: true),
        new("--scene", "NAME", "start with this scene", (o, v) =>
        {
            o.Game.FirstScene = v;
            return v.Length == 0 ? "--scene needs a scene name" : null;
        }, Developer: true),
        new("--mode", "MODE", "play this mode: Classic, Hardcore, ByNight, Turbo, DailyRace, Retro or Pixel", (o, v) =>
        {
            // Exactly one name: Enum.TryParse would also take numbers and "Hardcore,ByNight" as flags (= Turbo).
            var name = Array.Find(Enum.GetNames<Mode>(), n => string.Equals(n, v, StringComparison.OrdinalIgnoreCase));
            if (name == null)
            {
                return $"--mode must be one of {string.Join(", ", Enum.GetNames<Mode>())} (not '{v}')";
            }

            o.Game.Mode = Enum.Parse<Mode>(name);
            return null;
        }, Developer: true),
        new("--start-chunk", "N", "start the road at chunk N (30: first transition, 61: countryside, 91: river town)", (o, v) =>
        {
            if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                return $"--start-chunk needs a whole number of at least 1 (not '{v}')";
            }

            o.Game.StartChunk = n;
            return null;
        }, Developer: true),
        new("--time-of-day", "TIME", "start the run at this time of day: Sunrise, Day, Sunset or Night", (o, v) =>
        {
            if (!Enum.TryParse<DayCycle.TimeOfDay>(v, ignoreCase: true, out var time) || time == DayCycle.TimeOfDay.Max ||
                !Enum.IsDefined(time) || int.TryParse(v, out _))
            {
                return $"--time-of-day must be Sunrise, Day, Sunset or Night (not '{v}')";
            }

            o.Game.TimeOfDay = time;
            return null;
        }, Developer: true),
        new("--frame-log", "FILE", "write each frame's time, draw calls, triangles and allocations to FILE (render benchmark)", (o, v) =>
        {
            o.FrameLog = v;
            return v.Length == 0 ? "--frame-log needs a file name" : null;
        }, Developer: true),
        new("--alloc-log", "FILE", "write where each frame that allocated managed memory allocated it, part by part, to FILE", (o, v) =>
        {
            o.AllocationLog = v;
            return v.Length == 0 ? "--alloc-log needs a file name" : null;
        }, Developer: true),
        new("--log-bus", null, "log where the bus is, twice a second", (o, _) =>
        {
            o.Game.LogBus = true;
            return null;
        }, Developer: true),
        new("--speed", "N", "run the game's clock N times faster than real time (1 to 16)", (o, v) =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n >= 1f && n <= 16f))
            {
                return $"--speed needs a number from 1 to 16 (not '{v}')";
            }

            o.Speed = n;
            return null;
        }, Developer: true),
        new("--fixed-step", null, "advance the game's clock 1/60 s (times --speed) each frame, however long the frame took", (o, _) =>
        {
            o.FixedStep = true;
            return null;
        }, Developer: true),
        new("--seed", "N", "seed the game's random numbers with N, so a run can be played again", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                return $"--seed needs a whole number (not '{v}')";
            }

            o.Seed = n;
            return null;
        }, Developer: true),
        new("--stats", null, "log frame rate and draw calls once a second", (o, _) =>
        {
            o.Stats = true;
            return null;
        }, Developer: true),
    ];

    /// <summary>Reads the arguments; accepts "--name value" and "--name=value".</summary>
    public static (DesktopOptions? Options, string? Error) TryParse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (!arg.StartsWith('-') && arg.IndexOf('=', StringComparison.Ordinal) > 0)
            {
                options.SettingArguments.Add(arg);
                continue;
            }

            var option = Find(name);
            if (option == null)
            {
                return (null, arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }

            string value;
            if (option.ValueName == null)
            {
                if (inline != null)
                {
                    return (null, $"{option.Name} takes no value");
                }

                value = "";
            }
            else if (inline != null)
            {
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                return (null, $"{option.Name} needs a value ({option.ValueName})");
            }

            var error = option.Apply(options, value);
            if (error != null)
            {
                return (null, error);
            }
        }

        if (options.ScreenshotPath != null && options.Frames == null && !options.Help)
        {
            return (null, "--screenshot needs --frames N");
        }

        return (options, null);
    }

    /// <summary>
    /// Parses and handles what needs no window: help goes to <paramref name="output"/> with exit code 0; an error
    /// and the usage go to <paramref name="error"/> with exit code 2.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var (options, message) = TryParse(args);
        if (options == null)
        {
            error.WriteLine($"Mirovel: {message}");
            error.WriteLine();
            error.Write(Usage());
            return new CommandLineResult(null, UsageExitCode);
        }

        if (options.Help)
        {
            output.Write(Usage());
            return new CommandLineResult(null, 0);
        }

        return new CommandLineResult(options, null);
    }

    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: Mirovel [options] [Setting=Value ...]");
        AppendOptions(text, "Options:", developer: false);
        AppendOptions(text, "Developer options:", developer: true);
        text.AppendLine().AppendLine("Setting=Value overrides a value of appsettings.json (for example PhysicsInterval=0.02).");
        return text.ToString();
    }

    private static void AppendOptions(StringBuilder text, string heading, bool developer)
    {
        text.AppendLine().AppendLine(heading);
        foreach (var o in Table)
        {
            if (o.Developer != developer)
            {
                continue;
            }

            var left = o.ValueName == null ? o.Name : $"{o.Name} {o.ValueName}";
            text.Append("  ").Append(left.PadRight(24)).AppendLine(o.Help);
        }
    }

    private static Option? Find(string name)
    {
        foreach (var o in Table)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }
}
