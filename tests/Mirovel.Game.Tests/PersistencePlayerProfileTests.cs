/*
 * Checks how PlayerProfile reads and writes coins, high scores and the chosen skin. Tests put
 * values straight into Services.Store, call the profile and look at the store again, so both
 * directions are covered. Calls that leave the profile, such as score reports and panel refreshes,
 * are caught by the hooks set in the constructor and counted in the fields.
 */
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class PlayerProfileTests : GameTest
{
    private readonly List<(Mode Mode, float Km)> m_reports = new();
    private int m_panelRefreshes;
    private int m_garageRefreshes;

    /// <summary>
    /// The hooks are replaced for each test, as xUnit creates a new instance per test case, so the
    /// counts start at 0.
    /// </summary>
    public PlayerProfileTests()
    {
        GameSeams.OnReportScore = (mode, km) => m_reports.Add((mode, km));
        GameSeams.OnUpdateAllUpgradePanels = () => m_panelRefreshes++;
        GameSeams.OnRefreshGarageView = () => m_garageRefreshes++;
    }

    [Theory]
    [InlineData(Mode.Classic, "highscore")]
    [InlineData(Mode.Hardcore, "highscore_Hardcore")]
    [InlineData(Mode.ByNight, "highscore_ByNight")]
    [InlineData(Mode.Turbo, "highscore_Turbo")]
    [InlineData(Mode.DailyRace, "highscore_DailyRace")]
    [InlineData(Mode.Retro, "highscore_Retro")]
    [InlineData(Mode.Pixel, "highscore_Pixel")]
    public void Each_mode_keeps_its_high_score_under_its_own_key(Mode mode, string key)
    {
        Assert.Equal(key, PlayerProfile.GetHighScoreKeyForMode(mode));

        PlayerProfile.SetHighScore(mode, 2.5f, false);

        Assert.Equal(2.5f, Services.Store.GetFloat(key));
        Assert.Equal(2.5f, PlayerProfile.GetHighScore(mode));
    }

    [Fact]
    public void With_no_stored_coins_the_balance_is_0_and_adding_stores_the_sum()
    {
        Assert.Equal(0, PlayerProfile.GetCoins());

        PlayerProfile.AddCoins(25);

        Assert.Equal(25, Services.Store.GetInt("coins"));
        Assert.Equal(1, m_panelRefreshes);
        Assert.Equal(1, m_garageRefreshes);
    }

    /// <summary>
    /// A balance equal to the debit is enough: 1000 goes to 0, while 999 stays whole instead of
    /// going negative. Unlike AddCoins, a debit refreshes neither panels nor garage.
    /// </summary>
    [Theory]
    [InlineData(999, 999)]
    [InlineData(1000, 0)]
    [InlineData(1500, 500)]
    public void A_debit_larger_than_the_balance_is_ignored(int balance, int left)
    {
        Services.Store.SetInt("coins", balance);

        PlayerProfile.DebitCoins(1000);

        Assert.Equal(left, PlayerProfile.GetCoins());
        Assert.Equal(0, m_panelRefreshes + m_garageRefreshes);
    }

    /// <summary>
    /// Both rows end with 3.5 stored, so only the report list tells an equalled record from a
    /// beaten one.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(3.49f, true)]
    public void A_record_is_stored_and_reported_only_when_strictly_greater(float stored, bool isRecord)
    {
        Services.Store.SetFloat("highscore_Hardcore", stored);

        PlayerProfile.SetHighScore(Mode.Hardcore, 3.5f, false);

        Assert.Equal(3.5f, PlayerProfile.GetHighScore(Mode.Hardcore));
        Assert.Equal(isRecord ? [(Mode.Hardcore, 3.5f)] : Array.Empty<(Mode, float)>(), m_reports);
    }

    [Fact]
    public void A_forced_write_stores_over_any_earlier_value_and_reports_nothing()
    {
        Services.Store.SetFloat("highscore_DailyRace", 12.34f);

        PlayerProfile.SetHighScore(Mode.DailyRace, 0f, true);

        // The key is checked as well, because a deleted score could also read as 0.
        Assert.True(Services.Store.HasKey("highscore_DailyRace"));
        Assert.Equal(0f, PlayerProfile.GetHighScore(Mode.DailyRace));
        Assert.Empty(m_reports);
    }

    [Fact]
    public void Resetting_coins_deletes_the_key_and_refreshes_the_panels()
    {
        Services.Store.SetInt("coins", 40);

        PlayerProfile.ResetCoins();

        Assert.False(Services.Store.HasKey("coins"));
        Assert.Equal(0, PlayerProfile.GetCoins());
        Assert.Equal(1, m_panelRefreshes);
    }

    /// <summary>
    /// ResetAll clears the skin held in a static, and the missing key shows that SetSkinId wrote
    /// nothing to the store.
    /// </summary>
    [Fact]
    public void The_chosen_skin_lives_in_memory_only_and_starts_at_0()
    {
        PlayerProfile.SetSkinId(5);
        Assert.Equal(5, PlayerProfile.GetSkinId());

        GameStatics.ResetAll();

        Assert.Equal(0, PlayerProfile.GetSkinId());
        Assert.False(Services.Store.HasKey("selectedSkin"));
    }

    [Fact]
    public void The_profile_keeps_no_cache()
    {
        // This first read would fill a cache if there were one, and the 8 written behind the
        // profile's back would then be missed.
        Assert.Equal(0, PlayerProfile.GetCoins());
        Services.Store.SetInt("coins", 8);
        Services.Store.SetFloat("highscore", 1.25f);

        Assert.Equal(8, PlayerProfile.GetCoins());
        Assert.Equal(1.25f, PlayerProfile.GetHighScore(Mode.Classic));
    }
}
