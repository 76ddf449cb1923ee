/*
 * Checks the static localization table: which language wins between the system culture and the
 * command line, what a lookup gives for known and unknown keys, and how integers are grouped. Most
 * tests call StartWith, which sets both cultures and the override and then builds the table; the
 * returned scope sits in a using so the cultures come back at the end. Tests about when the table
 * is built use SystemCulture instead, which leaves s_initDone false until a first lookup. Table,
 * override and flag are statics, so the base class clears them around each test.
 */
using System.Globalization;
using static Mirovel.Game.Localization;

namespace Mirovel.Game.Tests;

/// <summary>Choosing the language, looking texts up and writing integers.</summary>
public sealed class LocalizationTests : LocalizationTestBase
{
    /// <summary>
    /// Read from the runtime's culture data, since that data decides which kind of no-break space
    /// French uses, and the character could not be told from a plain space in a literal.
    /// </summary>
    private static readonly string s_frenchGroup = CultureInfo.GetCultureInfo("fr-FR").NumberFormat.NumberGroupSeparator;

    /// <summary>
    /// Regional and script variants follow their language part. "frr-DE" begins with the letters fr
    /// but is another language, so a plain prefix test would wrongly give French.
    /// </summary>
    public static TheoryData<string, Language, string> SystemLanguages => new()
    {
        { "fr-FR", Language.French, "Course du Jour" },
        { "fr-CA", Language.French, "Course du Jour" },
        { "fr", Language.French, "Course du Jour" },
        { "zh-CN", Language.Chinese, "每日竞赛" },
        { "zh-TW", Language.Chinese, "每日竞赛" },
        { "zh-Hant", Language.Chinese, "每日竞赛" },
        { "zh-HK", Language.Chinese, "每日竞赛" },
        { "en-US", Language.English, "Daily Race" },
        { "en-GB", Language.English, "Daily Race" },
        { "de-DE", Language.English, "Daily Race" },
        { "ja-JP", Language.English, "Daily Race" },
        { "frr-DE", Language.English, "Daily Race" },
        { "", Language.English, "Daily Race" },
    };

    [Theory]
    [MemberData(nameof(SystemLanguages))]
    public void TheSystemLanguageChoosesTheTable(string uiCulture, Language expected, string dailyRace)
    {
        using var system = StartWith(uiCulture);

        Assert.Equal(expected, CurrentLanguage);
        // The looked-up text is checked as well as the enum, so a right choice with the wrong
        // table behind it would still fail.
        Assert.Equal(dailyRace, GetString("MODE_DAILYRACE"));
    }

    /// <summary>
    /// Rows are command-line value, system culture, expected language. Blanks round the value and
    /// its case are ignored, and a region may follow after - or _. "french" is refused because the
    /// language part must match exactly. The accepted values are paired with a system language that
    /// would give another answer, so only the override can explain the result.
    /// </summary>
    public static TheoryData<string, string, Language> Overrides => new()
    {
        { "fr", "en-US", Language.French },
        { "zh", "fr-FR", Language.Chinese },
        { "en", "zh-CN", Language.English },
        { "FR", "en-US", Language.French },
        { " zh ", "en-US", Language.Chinese },
        { "zh-TW", "en-US", Language.Chinese },
        { "fr_CA", "en-US", Language.French },
        // Not one of ours: the system language decides, as if nothing had been given.
        { "de", "zh-CN", Language.Chinese },
        { "xx", "en-US", Language.English },
        { "", "fr-FR", Language.French },
        { "french", "en-US", Language.English },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void TheCommandLineLanguageWinsOverTheSystemLanguage(string languageOverride, string uiCulture, Language expected)
    {
        using var system = StartWith(uiCulture, languageOverride);

        Assert.Equal(expected, CurrentLanguage);
    }

    [Theory]
    [InlineData("en-US", "Touch screen to START.")]
    [InlineData("fr-FR", "Toucher l'écran pour jouer")]
    [InlineData("zh-CN", "触摸屏幕开始游戏")]
    public void ACaptionKeyShowsAsWrittenInEnglishAndTranslatedElsewhere(string uiCulture, string expected)
    {
        using var system = StartWith(uiCulture);

        // The key is the English sentence itself, full stop included; without the full stop it is
        // a miss, as the next test shows.
        Assert.Equal(expected, GetString("Touch screen to START."));
    }

    [Theory]
    [InlineData("en-US", "NOT_A_KEY")]
    [InlineData("fr-FR", "NOT_A_KEY")]
    [InlineData("zh-CN", "NOT_A_KEY")]
    [InlineData("fr-FR", "mode_classic")]
    [InlineData("zh-CN", "Touch screen to START")]
    [InlineData("fr-FR", "")]
    [InlineData("zh-CN", "Some words a scene author wrote")]
    public void AKeyNoSetHoldsComesBackUnchanged(string uiCulture, string key)
    {
        using var system = StartWith(uiCulture);

        // Same, not Equal: a miss hands back the very string passed in. The rows "mode_classic"
        // and the caption without its full stop show that keys match exactly, case and punctuation
        // included.
        Assert.Same(key, GetString(key));
    }

    [Fact]
    public void AFirstLookupBuildsTheTableAndLaterChangesOfLanguageWaitForTheNextLaunch()
    {
        using (SystemCulture("fr-FR"))
        {
            // SystemCulture only sets the cultures, so the lookup on the next line has to build
            // the table itself.
            Assert.False(s_initDone);
            Assert.Equal("Classique", GetString("MODE_CLASSIC"));
            Assert.True(s_initDone);
        }

        using (SystemCulture("zh-CN"))
        {
            s_languageOverride = "zh";
            // System language and override now both ask for Chinese, and Init is called again, yet
            // a table already built stays as it is. The number format stays French with it.
            Init();
            Assert.Equal("Classique", GetString("MODE_CLASSIC"));
            Assert.Equal(Language.French, CurrentLanguage);
            Assert.Equal("1" + s_frenchGroup + "000", FormatInteger(1000));
        }
    }

    [Fact]
    public void ResettingTheGameKeepsTheCommandLineLanguage()
    {
        using var system = StartWith("en-US", "fr");
        Assert.Equal("RETOUR", GetString("BACK"));

        GameStatics.ResetAll();

        // The reset drops the table but not the override, so the lookup below rebuilds it in
        // French on an English system.
        Assert.False(s_initDone);
        Assert.Equal("fr", s_languageOverride);
        Assert.Equal("RETOUR", GetString("BACK"));
    }

    /// <summary>
    /// int.MinValue is among the rows because it has no positive counterpart in an int: grouping
    /// code that negated the value first would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(-999, "-999")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void ChineseGroupsByThreeWithCommas(int value, string expected)
    {
        // On a German system too: the number format follows the language, not the system.
        using var system = StartWith("zh-TW", formatCulture: "de-DE");

        // Chinese uses the zh-CN culture even when the system asked for zh-TW.
        Assert.Equal("zh-CN", s_cultureInfo!.Name);
        Assert.Equal(expected, FormatInteger(value));
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1_000")]
    [InlineData(1234567, "1_234_567")]
    [InlineData(-20000, "-20_000")]
    public void FrenchGroupsByThreeWithItsSpace(int value, string pattern)
    {
        using var system = StartWith("en-US", "fr");

        // Guards the patterns below: they prove grouping with a space only if the separator really
        // is one whitespace character.
        Assert.Equal(1, s_frenchGroup.Length);
        Assert.True(char.IsWhiteSpace(s_frenchGroup[0]));
        Assert.Equal(pattern.Replace("_", s_frenchGroup, StringComparison.Ordinal), FormatInteger(value));
    }

    /// <summary>
    /// The second row parts the two cultures: an en-US interface with a de-DE format writes dots,
    /// so the format culture decides and not the interface language.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en-US", null, "1,234,567")]
    [InlineData("de-DE", "de-DE", null, "1.234.567")]
    [InlineData("en-US", "de-DE", null, "1.234.567")]
    // English from the command line on a French system keeps the player's own number format.
    [InlineData("fr-FR", "fr-FR", "en", "1_234_567")]
    public void EnglishWritesNumbersInTheSystemFormat(string uiCulture, string formatCulture, string? languageOverride, string pattern)
    {
        using var system = StartWith(uiCulture, languageOverride, formatCulture);

        Assert.Equal(Language.English, CurrentLanguage);
        Assert.Equal(pattern.Replace("_", s_frenchGroup, StringComparison.Ordinal), FormatInteger(1234567));
    }

    [Fact]
    public void FormattingBeforeTheTableIsBuiltUsesTheSystemFormatAndBuildsNothing()
    {
        using var system = SystemCulture("zh-CN", "de-DE");

        // Unlike GetString, FormatInteger does not build the table when it is missing; it falls
        // back on the current format culture, hence German dots although the interface language is
        // Chinese.
        Assert.Equal("1.234.567", FormatInteger(1234567));
        Assert.False(s_initDone);
        Assert.Empty(s_currentLanguage);
    }

    /// <summary>
    /// The part before - or _ must be a whole known code, compared without case; "frr" and "e" are
    /// therefore refused. Null, blank and unknown codes all give null, which leaves the choice to
    /// the system language.
    /// </summary>
    [Fact]
    public void TheLanguagesCodesAreParsedLikeCultureNames()
    {
        Assert.Equal(Language.English, ParseLanguageCode("en"));
        Assert.Equal(Language.English, ParseLanguageCode("EN-us"));
        Assert.Equal(Language.French, ParseLanguageCode("fr"));
        Assert.Equal(Language.Chinese, ParseLanguageCode("zh_Hant"));
        Assert.Null(ParseLanguageCode(null));
        Assert.Null(ParseLanguageCode("  "));
        Assert.Null(ParseLanguageCode("frr"));
        Assert.Null(ParseLanguageCode("e"));
    }
}
