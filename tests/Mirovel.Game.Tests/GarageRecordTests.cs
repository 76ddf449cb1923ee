/*
 * Covers the saved side of the garage: upgrade prices and levels, skin ownership, and the notices
 * sent when they change. Each skin has a base level per track, and the store keeps only the
 * upgrades bought on top of it, at most three, so a level is base plus bought. The tests call
 * PersistentGarage directly and then look at the store, the analytics events and m_calls.
 * CarRapide.InitSkins must run first, since base levels and the reset both depend on the skin
 * catalogue.
 */
using Mirovel.Game.Platform;
using static Mirovel.Game.PersistentGarage;

namespace Mirovel.Game.Tests;

public class GarageRecordTests : GameTestBase
{
    /// <summary>
    /// Collects achievements and view refreshes in one list, so a test can also show that a notice
    /// was not sent.
    /// </summary>
    private readonly List<string> m_calls = new();

    public GarageRecordTests()
    {
        CarRapide.InitSkins();
        RunHooks.OnReportAchievement = key => m_calls.Add("Achievement " + key);
        GameSeams.OnUpdateAllUpgradePanels = () => m_calls.Add("UpdateAllPanels");
        GameSeams.OnRefreshGarageView = () => m_calls.Add("RefreshGarageView");
    }

    /// <summary>The prices of the three upgrades of every skin and track, as the players know them.</summary>
    private static readonly (string Skin, int[] Resistance, int[] Luck, int[] Steering)[] s_prices =
    [
        ("CLASSIC", [104, 550, 1725], [157, 495, 1581], [131, 412, 1495]),
        ("ZEFRA MOLLU", [104, 550, 1725], [172, 540, 1718], [137, 431, 1560]),
        ("ORANGE", [110, 575, 1800], [165, 517, 1650], [143, 450, 1625]),
        ("TAXI", [115, 600, 1875], [187, 585, 1856], [137, 431, 1560]),
        ("SAINT-LOUIS", [125, 650, 2025], [157, 495, 1581], [150, 468, 1689]),
        ("TATA RETRO", [115, 600, 1875], [187, 585, 1856], [143, 450, 1625]),
        ("SAVANAH", [120, 625, 1949], [180, 562, 1787], [150, 468, 1689]),
        ("JUNGLE", [115, 600, 1875], [202, 630, 1993], [137, 431, 1560]),
        ("PIROGUE", [115, 600, 1875], [187, 585, 1856], [168, 525, 1885]),
        ("MOUNTAIN", [115, 600, 1875], [187, 585, 1856], [168, 525, 1885]),
        ("ZEBRA", [135, 700, 2175], [195, 607, 1925], [143, 450, 1625]),
        ("SENEGAL", [135, 700, 2175], [202, 630, 1993], [168, 525, 1885]),
    ];

    /// <summary>
    /// Unrolls the table into one case per purchase: 12 skins, 3 tracks and 3 steps give 108 rows.
    /// The index i is the number of upgrades already bought, so 0 is the price of the first one.
    /// </summary>
    public static TheoryData<string, UpgradeType, int, int> UpgradePrices()
    {
        var data = new TheoryData<string, UpgradeType, int, int>();
        foreach (var (skin, resistance, luck, steering) in s_prices)
        {
            for (var i = 0; i < 3; i++)
            {
                data.Add(skin, UpgradeType.Resistance, i, resistance[i]);
                data.Add(skin, UpgradeType.Luck, i, luck[i]);
                data.Add(skin, UpgradeType.Steering, i, steering[i]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(UpgradePrices))]
    public void The_price_of_each_upgrade(string skin, UpgradeType track, int upgradesBought, int price)
    {
        // Prices are asked for by current level, not by purchase count. TAXI has a Resistance base
        // of 3, so its second upgrade is priced at level 4 and costs 600.
        var level = GetSkinBaseLevel(skin, track) + upgradesBought;
        Assert.Equal(price, GetUpgradePrice(skin, track, level));
    }

    [Fact]
    public void The_price_table_covers_every_skin_and_track()
    {
        Assert.Equal(108, UpgradePrices().Count());
        // Names are compared in catalogue order, so adding, renaming or moving a skin fails here
        // until the price table follows.
        Assert.Equal(CarRapide.s_skins.Select(s => s.m_name), s_prices.Select(p => p.Skin));
    }

    [Theory]
    [InlineData(UpgradeType.Resistance, "TAXI_upgrade_lvl_resistance")]
    [InlineData(UpgradeType.Luck, "TAXI_upgrade_lvl_luck")]
    [InlineData(UpgradeType.Steering, "TAXI_upgrade_lvl_steering")]
    public void Upgrade_keys_name_the_skin_and_the_track_in_lower_case(UpgradeType track, string key)
    {
        // Only the track is lowered; the skin name goes in unchanged, capitals and spaces
        // included. These keys address saved progress, so a different spelling would lose the
        // upgrades players have bought.
        Assert.Equal(key, GetUpgradeTypeKey("TAXI", track));
        Assert.Equal("ZEFRA MOLLU_upgrade_lvl_luck", GetUpgradeTypeKey("ZEFRA MOLLU", UpgradeType.Luck));
    }

    [Fact]
    public void A_fresh_profile_has_every_track_at_its_base_level()
    {
        // The ceiling is the base plus three: 1 + 3 = 4 for CLASSIC and 7 + 3 = 10 for SENEGAL.
        foreach (var track in Enum.GetValues<UpgradeType>())
        {
            Assert.Equal(1, GetUpgradeLevel("CLASSIC", track));
            Assert.Equal(4, GetMaxUpgrade("CLASSIC", track));
            Assert.Equal(7, GetUpgradeLevel("SENEGAL", track));
            Assert.Equal(10, GetMaxUpgrade("SENEGAL", track));
        }

        Assert.Equal(104, GetUpgradePrice("CLASSIC", UpgradeType.Resistance, 1));
        Assert.Equal(1581, GetUpgradePrice("CLASSIC", UpgradeType.Luck, 3));
    }

    [Fact]
    public void Three_upgrades_fill_a_track()
    {
        // SetUpgradeLevel takes the full level and stores it less the base: level 6 with a base of
        // 3 is saved as 3. At that ceiling the price is 0, meaning nothing is left to buy.
        for (var level = 4; level <= 6; level++)
        {
            SetUpgradeLevel("TAXI", UpgradeType.Resistance, level);
        }

        Assert.Equal(3, Services.Store.GetInt("TAXI_upgrade_lvl_resistance"));
        Assert.Equal(6, GetUpgradeLevel("TAXI", UpgradeType.Resistance));
        Assert.Equal(0, GetUpgradePrice("TAXI", UpgradeType.Resistance, 6));
        // Other skins and tracks keep their own levels.
        Assert.Equal(5, GetUpgradeLevel("TAXI", UpgradeType.Luck));
        Assert.Equal(1, GetUpgradeLevel("CLASSIC", UpgradeType.Resistance));
    }

    [Fact]
    public void SetUpgradeLevel_reports_the_upgrades_bought_and_redraws_the_panels()
    {
        // ZEFRA MOLLU has a Luck base of 3, so level 5 is reported as 2, the number of upgrades
        // bought. The event field is called level all the same.
        SetUpgradeLevel("ZEFRA MOLLU", UpgradeType.Luck, 5);

        var (name, values) = Assert.Single(Analytics.Events);
        Assert.Equal("ChangeUpgradeLevel", name);
        Assert.Equal(["skinName", "type", "level"], values.Keys);
        Assert.Equal("ZEFRA MOLLU", values["skinName"]);
        Assert.Equal("Luck", values["type"]);
        Assert.Equal(2, Assert.IsType<int>(values["level"]));
        Assert.Equal(["UpdateAllPanels"], m_calls);
    }

    [Fact]
    public void Every_purchase_is_reported_again()
    {
        // UnlockSkin does not check for earlier ownership: the second call leaves the key at 1 but
        // sends the achievement and the event again.
        UnlockSkin("TAXI");
        UnlockSkin("TAXI");

        Assert.True(IsSkinUnlocked("TAXI"));
        Assert.Equal(1, Services.Store.GetInt("skin_TAXI"));
        Assert.Equal(["Achievement pimp_my_bus", "Achievement pimp_my_bus"], m_calls);
        Assert.Equal(2, Analytics.Events.Count);
        Assert.All(Analytics.Events, e =>
        {
            Assert.Equal("SkinUnlock", e.Name);
            Assert.Equal("TAXI", Assert.Single(e.Values).Value);
        });
        // The catalogue record is the buyer's business.
        Assert.False(CarRapide.s_skins[3].m_isUnlocked);
    }

    [Fact]
    public void LockSkin_deletes_the_purchase_only()
    {
        UnlockSkin("ORANGE");
        CarRapide.s_skins[2].m_isUnlocked = true;

        LockSkin("ORANGE");
        // The second call finds no key to delete and must pass quietly. The catalogue flag set
        // above survives, so callers have to update it themselves.
        LockSkin("ORANGE");

        Assert.False(Services.Store.HasKey("skin_ORANGE"));
        Assert.False(IsSkinUnlocked("ORANGE"));
        Assert.True(CarRapide.s_skins[2].m_isUnlocked);
    }

    /// <summary>
    /// Ownership means exactly 1; a key that exists with another value does not count.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_skin_is_owned_when_its_key_holds_1(int stored, bool owned)
    {
        Services.Store.SetInt("skin_JUNGLE", stored);
        Assert.Equal(owned, IsSkinUnlocked("JUNGLE"));
    }

    [Fact]
    public void ResetAllUpgrades_deletes_every_track_of_every_skin_then_refreshes_the_garage()
    {
        foreach (var skin in CarRapide.s_skins)
        {
            foreach (var track in Enum.GetValues<UpgradeType>())
            {
                Services.Store.SetInt(GetUpgradeTypeKey(skin.m_name, track), 2);
            }
        }

        // A purchase key next to the upgrade keys shows that the reset leaves owned skins alone.
        Services.Store.SetInt("skin_TAXI", 1);

        ResetAllUpgrades();

        Assert.All(CarRapide.s_skins, skin => Assert.All(Enum.GetValues<UpgradeType>(),
            track => Assert.False(Services.Store.HasKey(GetUpgradeTypeKey(skin.m_name, track)))));
        Assert.True(IsSkinUnlocked("TAXI"));
        // One refresh follows the whole sweep, with no panel update for each deleted track.
        Assert.Equal(["RefreshGarageView"], m_calls);
    }

    [Fact]
    public void An_unknown_skin_has_base_level_1()
    {
        // Set before the lookups because the test also expects their message in LogSink. An
        // unknown name falls back to base 1 instead of throwing, which gives a ceiling of 4.
        BWDebug.m_enabled = true;

        Assert.Equal(1, GetSkinBaseLevel("NOPE", UpgradeType.Luck));
        Assert.Equal(4, GetMaxUpgrade("NOPE", UpgradeType.Steering));
        Assert.True(LogSink.Contains("PersistentGarage::GetSkinBaseLevel: Skin upgrade base level not found, should not be happening !!"));
    }
}
