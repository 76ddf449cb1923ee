using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// A language chosen on the settings screen, then the menu as the player goes on through it: the screens are
/// only hidden behind the settings, so every text they wrote themselves has to follow the new language.
/// </summary>
public sealed class LanguageSwitchTests : MenuTestBase
{
    private string TextOf(string path) => Get(path).GetComponent<Text>()!.Value;

    [Fact]
    public void After_french_is_chosen_the_home_screen_and_the_mode_carousel_speak_french()
    {
        Localization.s_languageOverride = "en";
        try
        {
            // A record, so that the carousel entry in memory and the best-score text were written in English first.
            PlayerProfile.SetHighScore(Mode.Classic, 1.5f, true);
            PlayerProfile.AddCoins(22185);
            LaunchToHome();
            Assert.Equal("22,185", TextOf("HomeScreen/Coins"));
            Click("HomeScreen/Play");
            Settle();
            Assert.StartsWith("Go as far as possible", TextOf("ModeSelectionScreen/Description"));
            Click("ModeSelectionScreen/Back");
            Settle();
            Assert.StartsWith("BEST SCORE: ", TextOf("HomeScreen/BestScore"));

            Click("HomeScreen/Settings");
            Settle(1f);
            Click("SettingsScreen/Language/Choice");
            Click("SettingsScreen/Language/Choice");
            Assert.Equal(Localization.Language.French, Localization.CurrentLanguage);
            Click("SettingsScreen/Back");
            Settle(1f);

            Assert.True(Shown("HomeScreen"));
            Assert.Equal("MEILLEUR SCORE : " + 1.5f.ToString("F2", System.Globalization.CultureInfo.CurrentCulture) + "Km", TextOf("HomeScreen/BestScore"));
            Assert.Equal("Gratuit 500", TextOf("HomeScreen/FreeCoins/Label"));
            Assert.Equal("22\u202F185", TextOf("HomeScreen/Coins"));
            var hints = HintTextController.s_hintIds.Select(Localization.GetString).ToList();
            Assert.Contains(TextOf("HomeScreen/Hint"), hints);

            Click("HomeScreen/Play");
            Settle();
            Assert.Equal("Au volant de ton car rapide, va le plus loin possible sur les routes du Sénégal !", TextOf("ModeSelectionScreen/Description"));
        }
        finally
        {
            Localization.s_languageOverride = null;
        }
    }
}
