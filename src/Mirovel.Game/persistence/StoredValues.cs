using System.Globalization;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The range and type of every value the game reads from the preference store, next to its key, and the
/// checked reads that use them. A value stored with another type, or out of its range (edited by hand, left by
/// a bug, damaged), is logged once per launch and read as its default; coins are clamped instead, so a
/// balance is never lost to an overflow. Keys with no rule here are read as they are.
/// </summary>
public static class StoredValues
{
    /// <summary>The allowed values of one int key; <see cref="Clamp"/> pulls an outlier to the nearest bound.</summary>
    public sealed record IntRule(int Min, int Max, bool Clamp = false);

    /// <summary>The allowed values of one float key; NaN is never allowed.</summary>
    public sealed record FloatRule(float Min, float Max);

    // Best distances, lifetime kilometres: finite and not negative.
    private static readonly FloatRule s_distance = new(0f, float.MaxValue);
    private static readonly FloatRule s_volume = new(0f, 1f);
    private static readonly IntRule s_count = new(0, int.MaxValue);
    private static readonly IntRule s_switch = new(0, 1);
    private static readonly IntRule s_keyCode = new(0, Enum.GetValues<Mirovel.Engine.Key>().Length - 1);

    /// <summary>Int keys: "coins", the control method, lifetime counts, the garage's skin, the daily-reward day, the desktop settings.</summary>
    public static readonly IReadOnlyDictionary<string, IntRule> IntRules = new Dictionary<string, IntRule>(StringComparer.Ordinal)
    {
        ["coins"] = new(0, int.MaxValue, Clamp: true),
        // A BusController.ControlMode value; any other leaves the bus unsteerable.
        ["s_controlMethod"] = new(0, 2),
        ["passengers_dropped"] = s_count,
        ["coins_collected"] = s_count,
        // An index of the twelve-skin catalogue.
        ["selectedSkin"] = new(0, 11),
        // The streak day claimed last, modulo 5.
        ["dr_last_index"] = new(0, 4),
        // Desktop settings: switches are 0 or 1; the cap is frames per second (0: none); the language a
        // Localization.Language, or -1 to follow the system.
        ["s_fullscreen"] = s_switch,
        ["s_vsync"] = s_switch,
        ["s_frameRateCap"] = new(0, 1000),
        ["s_language"] = new(-1, 2),
        ["s_pauseOnFocusLoss"] = s_switch,
        ["s_mouseSteering"] = s_switch,
        // A key of each game action: an engine Key number.
        ["s_key_steerLeft"] = s_keyCode,
        ["s_key_steerRight"] = s_keyCode,
        ["s_key_powerUp"] = s_keyCode,
        ["s_key_pause"] = s_keyCode,
        ["s_key_back"] = s_keyCode,
    };

    /// <summary>Float keys: every high score, the two volumes, the lifetime kilometres.</summary>
    public static readonly IReadOnlyDictionary<string, FloatRule> FloatRules = new Dictionary<string, FloatRule>(StringComparer.Ordinal)
    {
        ["highscore"] = s_distance,
        ["highscore_Hardcore"] = s_distance,
        ["highscore_ByNight"] = s_distance,
        ["highscore_Turbo"] = s_distance,
        ["highscore_DailyRace"] = s_distance,
        ["highscore_Retro"] = s_distance,
        ["highscore_Pixel"] = s_distance,
        ["s_musicVolume"] = s_volume,
        ["s_sfxVolume"] = s_volume,
        ["total_progression"] = s_distance,
    };

    /// <summary>Stem of the upgrade keys (skin name + stem + track): upgrades bought on one track, 0 … 3.</summary>
    public const string UPGRADE_KEY_STEM = "_upgrade_lvl_";

    /// <summary>Upgrades bought on one track; the garage sells at most three.</summary>
    public static readonly IntRule UpgradesBought = new(0, 3);

    // Keys already reported this launch: the game reads some values every frame, the log says it once.
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>The rule of an int key, or null when it has none.</summary>
    public static IntRule? IntRuleFor(string key) =>
        IntRules.TryGetValue(key, out var rule) ? rule
        : key.Contains(UPGRADE_KEY_STEM, StringComparison.Ordinal) ? UpgradesBought
        : null;

    /// <summary>
    /// The int under <paramref name="key"/>, checked against its rule: <paramref name="fallback"/> when absent,
    /// stored as another type, or out of range (unless the rule clamps).
    /// </summary>
    public static int GetInt(string key, int fallback)
    {
        if (!IsStoredAs(key, StoredKind.Int, fallback))
        {
            return fallback;
        }

        var value = Services.Store.GetInt(key);
        if (IntRuleFor(key) is not { } rule || (value >= rule.Min && value <= rule.Max))
        {
            return value;
        }

        if (rule.Clamp)
        {
            var clamped = Math.Clamp(value, rule.Min, rule.Max);
            Report(key, $"holds {value}, outside {rule.Min} … {rule.Max}", clamped);
            return clamped;
        }

        Report(key, $"holds {value}, outside {rule.Min} … {rule.Max}", fallback);
        return fallback;
    }

    /// <summary>The float under <paramref name="key"/>, checked like <see cref="GetInt"/>; NaN is always refused.</summary>
    public static float GetFloat(string key, float fallback)
    {
        if (!IsStoredAs(key, StoredKind.Float, fallback))
        {
            return fallback;
        }

        var value = Services.Store.GetFloat(key);
        if (float.IsNaN(value))
        {
            Report(key, "holds NaN", fallback);
            return fallback;
        }

        if (FloatRuleFor(key) is { } rule && (value < rule.Min || value > rule.Max))
        {
            Report(key, $"holds {value.ToString(CultureInfo.InvariantCulture)}, outside {rule.Min.ToString(CultureInfo.InvariantCulture)} … {rule.Max.ToString(CultureInfo.InvariantCulture)}", fallback);
            return fallback;
        }

        return value;
    }

    // The records of the machine's other players follow the rule of the first player's.
    private static FloatRule? FloatRuleFor(string key) =>
        FloatRules.TryGetValue(key, out var rule) ? rule
        : key.StartsWith(PlayerProfile.OTHER_PLAYER_RECORDS, StringComparison.Ordinal) ? s_distance : null;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held within 0 … int.MaxValue instead of wrapping.</summary>
    public static int AddCoins(int a, int b) => (int)Math.Clamp((long)a + b, 0L, int.MaxValue);

    /// <summary>Forgets which keys were reported, so a new game reports again.</summary>
    public static void ResetStatics() => s_reported.Clear();

    // False when the key is absent, or holds another type (reported); the caller then reads its fallback.
    // Generic, so that the fallback is boxed only when a problem is reported: the HUD reads records in a run.
    private static bool IsStoredAs<T>(string key, StoredKind kind, T fallback)
    {
        var store = Services.Store;
        if (!store.HasKey(key))
        {
            return false;
        }

        if (store.KindOf(key) is { } stored && stored != kind)
        {
            var expected = kind == StoredKind.Int ? "an int" : "a float";
            Report(key, $"holds a {stored.ToString().ToLowerInvariant()}, not {expected}", fallback);
            return false;
        }

        return true;
    }

    private static void Report<T>(string key, string problem, T readAs)
    {
        if (s_reported.Add(key))
        {
            Services.Log.Warning($"Stored \"{key}\" {problem}; read as {Convert.ToString(readAs, CultureInfo.InvariantCulture)}.");
        }
    }
}
