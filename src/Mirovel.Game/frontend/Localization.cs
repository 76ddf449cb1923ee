using System.Globalization;

namespace Mirovel.Game;

/// <summary>
/// Every text the player reads: one string table, chosen from the language (the host's
/// <see cref="s_languageOverride"/>, else the player's stored choice, else the system's user-interface
/// language) and rebuilt when the player changes it, and integers written in that language's number format.
/// Main thread only.
/// </summary>
public static class Localization
{
    /// <summary>The languages the game has texts for. Any other system language gets English.</summary>
    public enum Language
    {
        English = 0,
        French = 1,
        Chinese = 2,
    }

    /// <summary>The table has been built; it is rebuilt only when the player changes the language.</summary>
    internal static bool s_initDone;

    /// <summary>The string table of the chosen language, key → text.</summary>
    internal static Dictionary<string, string> s_currentLanguage = new(StringComparer.Ordinal);

    /// <summary>The culture <see cref="FormatInteger"/> writes numbers with; null until the table is built.</summary>
    internal static CultureInfo? s_cultureInfo;

    /// <summary>
    /// "en", "fr" or "zh" from the host's command line, in place of the system language; null (or a value
    /// that names none of the three) leaves the choice to the system language. Set it before the first
    /// lookup. It is launch configuration, not game state, so <see cref="ResetStatics"/> keeps it.
    /// </summary>
    public static string? s_languageOverride;

    private static Language s_language = Language.English;

    /// <summary>The keys of the credits screen's four role titles, in the order the credits list the people.</summary>
    public static IReadOnlyList<string> CreditTitleKeys => LocalizationTables.s_creditTitleKeys;

    /// <summary>The language of the table; builds the table first when nothing has yet.</summary>
    public static Language CurrentLanguage
    {
        get
        {
            Init();
            return s_language;
        }
    }

    /// <summary>
    /// Chooses the language and builds the table, once per process: at start-up, or on the first lookup.
    /// A later call changes nothing, even if the language settings have changed since.
    /// </summary>
    public static void Init()
    {
        if (s_initDone)
        {
            return;
        }

        // The command line wins for its launch; then the player's choice in the settings; then the system.
        var language = s_languageOverride == null && LanguageSetting.Get() is { } stored
            ? stored
            : ChooseLanguage(s_languageOverride, CultureInfo.CurrentUICulture);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in EntriesOf(language))
        {
            table[key] = text;
        }

        s_cultureInfo = CultureFor(language);
        s_currentLanguage = table;
        s_language = language;
        s_initDone = true;
        Mirovel.Engine.Runtime.Current?.Log.Info($"Texts in {language}");
    }

    /// <summary>Grows by one each time the table is rebuilt in another language, so texts on screen know to look again.</summary>
    public static int TextVersion => s_textVersion;

    private static int s_textVersion;

    /// <summary>
    /// The player chose a language in the settings (null: the system's): it is stored, beats the command line
    /// from now on, and the table is rebuilt at once; captions on screen follow on their next frame.
    /// </summary>
    public static void ChangeLanguage(Language? language)
    {
        LanguageSetting.Set(language);
        s_languageOverride = null;
        s_initDone = false;
        Init();
        s_textVersion++;
    }

    /// <summary>The text of the key in the chosen language; the key itself when the table has none.</summary>
    public static string GetString(string _original)
    {
        if (!s_initDone)
        {
            Init();
        }

        // Scene data may hand over a widget with no text at all; that is not worth an error.
        if (_original is null)
        {
            return string.Empty;
        }

        return s_currentLanguage.TryGetValue(_original, out var text) ? text : _original;
    }

    /// <summary>
    /// The integer with no decimals and its digits grouped by three ("N0") in the chosen language's culture.
    /// Does not build the table: before <see cref="Init"/> it uses the current culture.
    /// </summary>
    public static string FormatInteger(int _originalValue) =>
        _originalValue.ToString("N0", s_cultureInfo ?? CultureInfo.CurrentCulture);

    /// <summary>
    /// The language a code names: "en", "fr" or "zh", in any case, alone or followed by a region
    /// ("fr-CA", "zh_TW"); null for anything else.
    /// </summary>
    public static Language? ParseLanguageCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var trimmed = code.Trim();
        var end = trimmed.IndexOfAny(['-', '_']);
        var primary = end < 0 ? trimmed : trimmed[..end];
        return primary.ToLowerInvariant() switch
        {
            "en" => Language.English,
            "fr" => Language.French,
            "zh" => Language.Chinese,
            _ => null,
        };
    }

    /// <summary>
    /// Every character, as sorted distinct Unicode codepoints, that the game may draw in the language: all
    /// its texts (captions that are their own keys included), printable ASCII for the numbers, names and
    /// units the callers append, and what its number formats produce (group and decimal separators, minus
    /// sign). The host builds its font atlas from it.
    /// </summary>
    public static int[] GetAllCharacters(Language language)
    {
        var codepoints = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            codepoints.Add(c);
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in EntriesOf(language))
        {
            table[key] = text;
        }

        foreach (var key in LocalizationTables.AllKeys())
        {
            AddCodepoints(codepoints, table.TryGetValue(key, out var text) ? text : key);
        }

        // Integers use the language's culture; kilometres ("F2") use the system's own culture.
        foreach (var culture in new[] { CultureFor(language), CultureInfo.CurrentCulture })
        {
            AddCodepoints(codepoints, (-1234567890).ToString("N0", culture));
            AddCodepoints(codepoints, (-1234567.25).ToString("F2", culture));
        }

        return [.. codepoints];
    }

    /// <summary>Puts the table back to not built, as at launch. <see cref="s_languageOverride"/> stays.</summary>
    internal static void ResetStatics()
    {
        s_initDone = false;
        s_currentLanguage = new Dictionary<string, string>(StringComparer.Ordinal);
        s_cultureInfo = null;
        s_language = Language.English;
        s_textVersion = 0;
    }

    /// <summary>The override when it names a language, else the language of the user-interface culture.</summary>
    internal static Language ChooseLanguage(string? languageOverride, CultureInfo uiCulture)
    {
        if (languageOverride != null)
        {
            var chosen = ParseLanguageCode(languageOverride);
            if (chosen.HasValue)
            {
                return chosen.Value;
            }

            BWDebug.LogWarning("Localization: unknown language '" + languageOverride + "', the system language is used");
        }

        // The ISO code, not the culture name's first letters: "frr" (North Frisian) is not French.
        // Traditional and simplified Chinese both read the one (simplified) Chinese set.
        return uiCulture.TwoLetterISOLanguageName switch
        {
            "fr" => Language.French,
            "zh" => Language.Chinese,
            _ => Language.English,
        };
    }

    internal static (string Key, string Text)[] EntriesOf(Language language) => language switch
    {
        Language.French => LocalizationTables.s_french,
        Language.Chinese => LocalizationTables.s_chinese,
        _ => LocalizationTables.s_english,
    };

    // English keeps the player's own number format; French and Chinese use their language's.
    private static CultureInfo CultureFor(Language language) => language switch
    {
        Language.French => CultureInfo.GetCultureInfo("fr-FR"),
        Language.Chinese => CultureInfo.GetCultureInfo("zh-CN"),
        _ => CultureInfo.CurrentCulture,
    };

    private static void AddCodepoints(SortedSet<int> codepoints, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints.Add(rune.Value);
        }
    }
}
