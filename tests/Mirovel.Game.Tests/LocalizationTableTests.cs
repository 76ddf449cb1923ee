/*
 * Checks the texts of the English, French and Chinese sets against one expected key list that
 * these tests build themselves. Most checks read a text through Text, which searches the raw
 * entries and gives back the key when there is none, so a missing entry shows up as its own key.
 * Queries that collect offending keys end in AssertNone, which names them all in one failure. The
 * character list test goes through the game's own GetString instead, so it sets the shared
 * language override, which the base class clears before and after each test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using static Mirovel.Game.Localization;

namespace Mirovel.Game.Tests;

/// <summary>The content of the three sets: complete, and safe for the callers that fill and append to them.</summary>
public sealed partial class LocalizationTableTests : LocalizationTestBase
{
    /// <summary>Scene captions written in English that stand for themselves: the English set has no entry.</summary>
    private static readonly string[] s_selfStandingCaptions =
    [
        "BACK", "CONTINUE", "BUY", "OK", "Touch screen to START.", "STRENGTH", "STEERING", "LUCK",
        "Resume", "Restart", "Exit", "GAME OVER", "SCORE:", "BEST SCORE:", "COINS", "COLLECTED",
        "PASSENGERS", "x2 MULTIPLIER", "NEW RECORD!!!", "RANKING", "SETTINGS", "MUSIC", "SFX", "CONTROLS",
        "GYROSCOPE", "TOUCH SCREEN", "LIFE", "GARAGE", "MAX", "PLAY", "STATS", "CREDITS", "QUIT", "YES", "NO",
        "SELECT", "START", "MENU", "PAUSE", "LEADERBOARDS", "ACHIEVEMENTS", "SHARE",
    ];

    /// <summary>Every key the game looks up or puts on a scene text, besides the four credit titles.</summary>
    private static readonly string[] s_namedKeys =
    [
        "LEVEL_REQUIRED", "GET_FREE_COINS", "AD_GET_ONLINE", "AD_WATCH_AD", "TIME_SYNC_FAILED",
        "BEYOND_HIGHSCORE", "TO_HIGHSCORE", "BEYOND_CHALLENGER_HIGHSCORE", "TO_CHALLENGER_HIGHSCORE",
        "REWARD_TITLE", "REWARD_CAR_UNLOCKED", "REWARD_MODE_UNLOCKED", "REWARD_COINS", "DAYX",
        "NOTIFICATION_DAILY_REWARD_TITLE", "NOTIFICATION_DAILY_REWARD", "NOTIFICATION_LONG_TIME_NO_SEE",
        "MODE_CLASSIC", "MODE_HARDCORE", "MODE_BYNIGHT", "MODE_TURBO", "MODE_DAILYRACE", "MODE_RETRO",
        "MODE_PIXEL", "MODE_DESC_CLASSIC", "MODE_DESC_HARDCORE", "MODE_DESC_BYNIGHT", "MODE_DESC_TURBO",
        "MODE_DESC_DAILYRACE", "MODE_DESC_RETRO", "MODE_DESC_PIXEL", "HINT_AD", "HINT_LETTERS",
        "HINT_GARAGE_SKIN", "HINT_GARAGE_UPGRADE", "HINT_GARAGE_LUCK", "CURRENT_LEVEL", "TOTAL_KM",
        "TOTAL_COINS", "TOTAL_PASSENGER", "SHARE_TEXT", "SHARE_TEXT_PROGRESSION", "THANK_YOU", "EXTRA_SFX",
        "FONTS", "BEST SCORE: ", "PROGRESSION", "DAILY_REWARD", "GAME_MODE", "HINT", "LOADING",
        "CONTINUE_TITLE", "CTN_AD", "TIME_SYNC_KEYS", "PROGRESS_NOT_SAVED", "STORE_READ_ONLY", "STORE_NOT_A_FILE",
        "STORE_NO_DATA_FOLDER", "STORE_NOT_WRITABLE", "QUIT_CONFIRM", "CLAIM",
        "SCOPE_TODAY", "SCOPE_WEEK", "SCOPE_ALL_TIME", "LB_EMPTY", "LB_SIGNED_OUT", "LB_LOADING", "LB_WORLD", "LB_FRIENDS", "LINK_PAGE", "LINK_WEBSITE", "ACHIEVEMENT_LOCKED",
        "ACHIEVEMENT_UNLOCKED_ON", "ACH_2km", "ACH_5km", "ACH_10km", "ACH_20km", "ACH_gold_rush", "ACH_greedy",
        "ACH_solitaire", "ACH_people_person", "ACH_stuntman", "ACH_to_the_moon", "ACH_pimp_my_bus",
        "SCREENSHOT_SAVED", "SCREENSHOT_FAILED",
        "TILT_STEERING", "MOUSE_STEERING", "PAUSE_ON_FOCUS_LOSS", "FULLSCREEN", "VSYNC", "FRAME_RATE_CAP", "FPS_UNLIMITED",
        "LANGUAGE", "LANGUAGE_SYSTEM", "KEYS", "KEY_STEER_LEFT", "KEY_STEER_RIGHT", "KEY_POWER_UP", "KEY_PAUSE", "KEY_BACK",
        "RESET_KEYS", "KEY_PRESS_FOR", "KEY_IN_USE", "KEY_RESERVED", "KEYS_RESET_DONE",
        "PLAYER", "SWITCH_PLAYER", "PLAYERS", "NEW_PLAYER", "NEW_PLAYER_NAME", "NAME_EMPTY", "NAME_TAKEN", "NAME_SAVED",
        "NAME_NOT_SAVED", "PLAYER_NOW",
    ];

    // Words that French writes as English does.
    private static readonly string[] s_frenchSameAsEnglish = ["BONUS", "Hardcore", "Turbo", "Pixel", "OK", "GYROSCOPE", "Progression", "GARAGE", "MAX", "MENU", "PAUSE"];

    /// <summary>
    /// A new key must join one of these sources, or the set that holds it fails as having unknown
    /// keys. "BEST SCORE: " with a trailing space and "BEST SCORE:" without are two keys: the first
    /// needs an English entry, the second stands for itself.
    /// </summary>
    private static IEnumerable<string> ExpectedKeys() => s_namedKeys.Concat(CreditTitleKeys).Concat(s_selfStandingCaptions);

    /// <summary>
    /// Feeds the theories that run once per language. Several facts spell out the same three
    /// languages in arrays of their own, so another language has to be added there too.
    /// </summary>
    public static TheoryData<Language> Languages => new(Language.English, Language.French, Language.Chinese);

    /// <summary>What the player reads for the key in the language: the set's text, else the key.</summary>
    private static string Text(Language language, string key)
    {
        var found = EntriesOf(language).Where(e => e.Key == key).Select(e => e.Text).ToList();
        // On a repeated key the last entry wins. The fallback to the key is what lets a caption
        // such as "BACK" read correctly in English without an entry.
        return found.Count > 0 ? found[^1] : key;
    }

    [Fact]
    public void EverySetHoldsEachOfItsKeysOnceAndFrenchAndChineseHoldThemAll()
    {
        var expected = ExpectedKeys().ToHashSet(StringComparer.Ordinal);
        // 116 named keys, 4 credit titles and 42 captions make 162. The set drops repeats, so a
        // key listed in two of the sources lowers the count and fails here; adding a key means
        // raising the number.
        Assert.Equal(162, expected.Count);

        foreach (var language in new[] { Language.English, Language.French, Language.Chinese })
        {
            var keys = EntriesOf(language).Select(e => e.Key).ToList();
            var duplicates = keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key);
            AssertNone(duplicates, language + " repeats");
            AssertNone(keys.Where(k => !expected.Contains(k)), language + " has unknown keys");
            // English is excused here because it omits the self-standing captions; its own gaps
            // are checked in the next test.
            if (language != Language.English)
            {
                AssertNone(expected.Where(k => !keys.Contains(k)), language + " lacks");
            }
        }
    }

    [Fact]
    public void EnglishLeavesOutExactlyTheCaptionsThatAreTheirOwnText()
    {
        var english = EntriesOf(Language.English).Select(e => e.Key).ToHashSet(StringComparer.Ordinal);

        // The 162 expected keys less the 42 self-standing captions. A new named key raises both
        // numbers, a new caption only the 162.
        Assert.Equal(120, english.Count);
        AssertNone(s_selfStandingCaptions.Where(english.Contains), "English carries captions that stand for themselves");
        // What English may lack is limited to the captions, so with the check above each expected
        // key is either an entry or a caption, not both.
        AssertNone(ExpectedKeys().Where(k => !english.Contains(k) && !s_selfStandingCaptions.Contains(k)), "English lacks");
    }

    [Fact]
    public void CreditsHaveFourDistinctRoleTitlesInEveryLanguage()
    {
        Assert.Equal(4, CreditTitleKeys.Distinct().Count());
        foreach (var language in new[] { Language.English, Language.French, Language.Chinese })
        {
            var titles = CreditTitleKeys.Select(k => Text(language, k)).ToList();
            Assert.Equal(4, titles.Distinct().Count());
            // A title equal to a key would mean the lookup fell back for want of an entry, and
            // four such keys would still pass the distinct count above.
            Assert.DoesNotContain(titles, t => CreditTitleKeys.Contains(t));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextIsPrintableAndNotBlank(Language language)
    {
        foreach (var key in ExpectedKeys())
        {
            var text = Text(language, key);
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            // No control characters, and only plain spaces: the font atlas holds the glyphs it is told of.
            Assert.DoesNotContain(text, c => char.IsControl(c) || (char.IsWhiteSpace(c) && c != ' '));
            // Double spaces are refused only in the translations; an English text may hold them.
            if (language != Language.English)
            {
                Assert.DoesNotContain("  ", text);
            }
        }
    }

    [Fact]
    public void PlaceholdersAgreeAcrossLanguagesAndFormat()
    {
        foreach (var key in ExpectedKeys())
        {
            // Sets are compared, so a translation may reorder or repeat placeholders but not drop
            // or add one: "{1} / {0}" agrees with "{0} / {1}", while "{0}" alone does not.
            var english = Placeholders(Text(Language.English, key));
            Assert.True(english.SetEquals(Placeholders(Text(Language.French, key))), key + " (French)");
            Assert.True(english.SetEquals(Placeholders(Text(Language.Chinese, key))), key + " (Chinese)");

            foreach (var language in new[] { Language.English, Language.French, Language.Chinese })
            {
                // A stray brace would throw at the caller's string.Format.
                var formatted = string.Format(CultureInfo.InvariantCulture, Text(language, key), "A", "B", "C");
                // Escaped braces do not throw, but "{{" comes out as "{" and is refused here. With
                // three arguments given, the highest usable placeholder is {2}; {3} makes Format
                // throw.
                Assert.DoesNotContain('{', formatted);
                Assert.DoesNotContain('}', formatted);
            }
        }
    }

    [Fact]
    public void PrefixesAndSuffixesKeepTheirSpaceInEveryLanguage()
    {
        foreach (var key in ExpectedKeys())
        {
            var english = Text(Language.English, key);
            foreach (var language in new[] { Language.French, Language.Chinese })
            {
                var text = Text(language, key);
                // Callers join such texts to a number or name, as with " KM to beat ", so a lost
                // or added edge space would show on screen. Only whether a space is there is
                // compared, not how many.
                Assert.True(english.StartsWith(' ') == text.StartsWith(' '), $"{key} ({language}) starts: '{text}'");
                Assert.True(english.EndsWith(' ') == text.EndsWith(' '), $"{key} ({language}) ends: '{text}'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ItalicTagsAreBalancedAndTheOnlyMarkup(Language language)
    {
        foreach (var key in ExpectedKeys())
        {
            var text = Text(language, key);
            var tags = TagPattern().Matches(text).Select(m => m.Value).ToList();
            // Each '<' must open something the pattern takes as a tag. A bare "<" or a tag with
            // attributes, such as "<a b>", is counted on the left but not matched, so the numbers
            // differ.
            Assert.Equal(text.Count(c => c == '<'), tags.Count);
            for (var i = 0; i < tags.Count; i++)
            {
                // Even positions must open and odd ones close, which rules out nesting and other
                // tags: "<i><i>" fails at index 1, "<b>" at index 0.
                Assert.Equal(i % 2 == 0 ? "<i>" : "</i>", tags[i]);
            }

            // A lone "<i>" passes the loop, since index 0 may open; its odd count of 1 fails here.
            Assert.True(tags.Count % 2 == 0, key);
        }
    }

    [Fact]
    public void EveryChineseTextIsWrittenInChinese()
    {
        // One character from U+4E00 to U+9FFF is enough, so a text may mix in Latin words or
        // digits. A missing entry falls back to its key, which has no such character, and is
        // reported too.
        var untranslated = ExpectedKeys().Where(k => !Text(Language.Chinese, k).Any(c => c >= '\u4E00' && c <= '\u9FFF'));
        AssertNone(untranslated, "untranslated");
    }

    [Fact]
    public void EveryFrenchTextIsTranslatedButForWordsFrenchShares()
    {
        // The allowed words are matched against the text, not the key: REWARD_COINS passes if
        // French also reads "BONUS". The match is exact in case, so "PROGRESSION" is not covered
        // by "Progression".
        var untranslated = ExpectedKeys()
            .Where(k => Text(Language.French, k) == Text(Language.English, k))
            .Where(k => !s_frenchSameAsEnglish.Contains(Text(Language.French, k)));
        AssertNone(untranslated, "untranslated");
    }

    [Fact]
    public void FrenchPutsASpaceBeforeDoublePunctuationAndNoneBeforeCommasOrStops()
    {
        foreach (var key in ExpectedKeys())
        {
            var text = Text(Language.French, key);
            Assert.False(FrenchMissingSpace().IsMatch(text), $"{key}: '{text}'");
            Assert.False(SpaceBeforeCommaOrStop().IsMatch(text), $"{key}: '{text}'");
        }
    }

    /// <summary>
    /// Exact English wordings, edge spaces included. "GAME OVER" has no entry in the set and passes
    /// through the fallback to the key.
    /// </summary>
    public static TheoryData<string, string> EnglishTextsOthersRelyOn => new()
    {
        { "BEST SCORE: ", "BEST SCORE: " },
        { "LEVEL_REQUIRED", "REQUIRED LEVEL: " },
        { "GET_FREE_COINS", "{0} free" },
        { "TIME_SYNC_FAILED", "CONNECTION TO SERVER FAILED, DAILY RACE REQUIRES AN INTERNET CONNECTION." },
        { "BEYOND_HIGHSCORE", " KM better than your high score!" },
        { "TO_CHALLENGER_HIGHSCORE", " KM to beat " },
        { "REWARD_TITLE", "Level {0} reached!" },
        { "REWARD_CAR_UNLOCKED", "Now available in the garage!" },
        { "REWARD_MODE_UNLOCKED", "Game mode unlocked!" },
        { "REWARD_COINS", "BONUS" },
        { "DAYX", "Day {0}" },
        { "NOTIFICATION_DAILY_REWARD", "Your daily reward is ready!" },
        { "NOTIFICATION_LONG_TIME_NO_SEE", "How about a road trip in Senegal?" },
        { "MODE_BYNIGHT", "By Night" },
        { "MODE_DAILYRACE", "Daily Race" },
        { "LOADING", "LOADING..." },
        { "CONTINUE_TITLE", "CONTINUE?" },
        { "HINT", "Advice my friend?" },
        { "GAME OVER", "GAME OVER" },
    };

    [Theory]
    [MemberData(nameof(EnglishTextsOthersRelyOn))]
    public void EnglishTextsAreTheWordingOtherScreensUse(string key, string expected) =>
        Assert.Equal(expected, Text(Language.English, key));

    [Theory]
    [MemberData(nameof(Languages))]
    public void ProgressionShareTextGivesBestScoreThenTotalDistance(Language language)
    {
        // {1} is the best score and {2} the total distance in every language: one call fills all three.
        var text = string.Format(CultureInfo.InvariantCulture, Text(language, "SHARE_TEXT_PROGRESSION"), "7", "11.11", "222.22");
        var best = text.IndexOf("11.11", StringComparison.Ordinal);
        var total = text.IndexOf("222.22", StringComparison.Ordinal);
        // A number that is not found has index -1, so a missing best score falls below 0 and a
        // missing total makes the upper bound -2; both fail. The sample numbers share no digits,
        // so neither can be found inside the other.
        Assert.InRange(best, 0, total - 1);
        var bestWord = language switch
        {
            Language.French => "meilleur score",
            Language.Chinese => "最好成绩",
            _ => "best score",
        };
        // The label must stand before the number it names, in this exact case; a missing label
        // gives -1 and fails. This catches a text whose numbers are in order but whose labels are
        // swapped.
        Assert.InRange(text.IndexOf(bestWord, StringComparison.Ordinal), 0, best - 1);
    }

    public static TheoryData<Mode, Language> ModesAndLanguages()
    {
        // Modes are read from the enumeration, so a new one is tested without a change here and
        // fails until its name and description exist in all three languages.
        var data = new TheoryData<Mode, Language>();
        foreach (var mode in Enum.GetValues<Mode>())
        {
            foreach (var language in new[] { Language.English, Language.French, Language.Chinese })
            {
                data.Add(mode, language);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ModesAndLanguages))]
    public void EveryModeHasANameAndDescriptionBuiltFromItsEnumName(Mode mode, Language language)
    {
        // The mode screen builds these keys from the enumeration's names at run time.
        var name = "MODE_" + mode.ToString().ToUpperInvariant();
        var description = "MODE_DESC_" + mode.ToString().ToUpperInvariant();
        // Text returns the key itself when there is no entry, so being different from the key
        // proves that one exists.
        Assert.NotEqual(name, Text(language, name));
        Assert.NotEqual(description, Text(language, description));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheCharacterListCoversEveryTextAndNumberTheLanguageShows(Language language)
    {
        // Numbers are formatted the German way for all three languages, so the list must cover
        // separators that differ from the English ones. The scope restores the previous cultures
        // when the test ends, even if it fails.
        using var system = SystemCulture(language == Language.English ? "en-US" : "de-DE", "de-DE");
        var listed = GetAllCharacters(language);

        // The list must already be in ascending order and free of repeats, since sorting and
        // removing repeats has to leave it unchanged.
        Assert.Equal(listed.Distinct().Order(), listed);
        var set = listed.ToHashSet();
        // GetString takes no language, so the override has to be set before the loop for it to
        // read the set under test.
        Localization.s_languageOverride = language switch
        {
            Language.French => "fr",
            Language.Chinese => "zh",
            _ => "en",
        };
        foreach (var key in ExpectedKeys())
        {
            // Runes are whole code points, so a character stored as two chars is looked up as one
            // number, as the list holds it.
            Assert.All(GetString(key).EnumerateRunes(), r => Assert.Contains(r.Value, set));
        }

        // Negative values bring in the minus sign as well; under the German culture the second one
        // reads "-9876,50".
        Assert.All((FormatInteger(-1234567) + (-9876.5).ToString("F2", CultureInfo.CurrentCulture)).EnumerateRunes(), r => Assert.Contains(r.Value, set));
        Assert.All("0123456789 Km+-/v.".EnumerateRunes(), r => Assert.Contains(r.Value, set));
    }

    [Fact]
    public void OnlyTheChineseCharacterListAsksForChineseGlyphs()
    {
        static bool IsCjk(int c) => c >= 0x2E80;

        Assert.DoesNotContain(GetAllCharacters(Language.English), IsCjk);
        Assert.DoesNotContain(GetAllCharacters(Language.French), IsCjk);
        // The two checks above would also pass on an empty list; these two show that the Chinese
        // and French lists really hold their own letters.
        Assert.Contains((int)'每', GetAllCharacters(Language.Chinese));
        Assert.Contains((int)'é', GetAllCharacters(Language.French));
    }

    /// <summary>
    /// Runs the query once and keeps the result, so the count and the message agree and one failure
    /// shows all the offenders.
    /// </summary>
    private static void AssertNone(IEnumerable<string> offenders, string what)
    {
        var list = offenders.ToList();
        Assert.True(list.Count == 0, what + ": " + string.Join(" | ", list));
    }

    private static HashSet<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Only plain numbered placeholders are seen; one with a format, such as "{0:F2}", is not
    /// matched and so not compared between languages.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();

    [GeneratedRegex(@"</?[a-zA-Z]+>")]
    private static partial Regex TagPattern();

    /// <summary>
    /// Finds a mark stuck to the character before it: "Score:" matches at "e:", "Score :" does not.
    /// '!' and '?' are left out of the first class so that " !!!" passes, needing a space only
    /// before its first mark.
    /// </summary>
    [GeneratedRegex(@"[^\s!?][!?:;]")]
    private static partial Regex FrenchMissingSpace();

    /// <summary>
    /// An ellipsis after a space, as in "Attendez ...", matches as well, because its first dot
    /// follows the space.
    /// </summary>
    [GeneratedRegex(@"\s[,.]")]
    private static partial Regex SpaceBeforeCommaOrStop();
}
