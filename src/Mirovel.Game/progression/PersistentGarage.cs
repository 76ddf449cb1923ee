using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>Which skins were bought and how far each skin's three tracks were upgraded; upgrade prices.</summary>
public static class PersistentGarage
{
    public enum UpgradeType
    {
        Resistance = 0,
        Luck = 1,
        Steering = 2,
    }

    /// <summary>Upgrades per track above the skin's base level.</summary>
    public static readonly int s_maxUpgrade = 3;

    /// <summary>Price growth per absolute track level.</summary>
    public const float UPGRADE_LEVEL_MULTIPLIER = 0.05f;

    public static readonly int[] s_resistanceUpgradePrice = { 100, 500, 1500 };
    public static readonly int[] s_luckUpgradePrice = { 150, 450, 1375 };
    public static readonly int[] s_engineUpgradePrice = { 125, 375, 1300 };

    private static readonly string[] s_trackKeyNames = { "resistance", "luck", "steering" };

    public static int GetSkinBaseLevel(string _skinId, UpgradeType _upgradeType)
    {
        foreach (var skin in CarRapide.s_skins)
        {
            if (skin.m_name == _skinId)
            {
                return _upgradeType switch
                {
                    UpgradeType.Resistance => skin.m_baseResistance,
                    UpgradeType.Luck => skin.m_baseLuck,
                    _ => skin.m_baseEngine,
                };
            }
        }

        BWDebug.LogError("PersistentGarage::GetSkinBaseLevel: Skin upgrade base level not found, should not be happening !!");
        return 1;
    }

    public static int GetMaxUpgrade(string _skinId, UpgradeType _upgradeType) =>
        GetSkinBaseLevel(_skinId, _upgradeType) + s_maxUpgrade;

    public static string GetUpgradeTypeKey(string _skinId, UpgradeType _upgradeType) =>
        _skinId + StoredValues.UPGRADE_KEY_STEM + s_trackKeyNames[(int)_upgradeType];

    /// <summary>The track's base level plus the upgrades bought.</summary>
    public static int GetUpgradeLevel(string _skinId, UpgradeType _upgradeType)
    {
        var level = GetSkinBaseLevel(_skinId, _upgradeType);
        var key = GetUpgradeTypeKey(_skinId, _upgradeType);
        return level + StoredValues.GetInt(key, 0);
    }

    /// <summary>Stores the track's level as upgrades above its base, reports it, and redraws the upgrade panels.</summary>
    public static void SetUpgradeLevel(string _skinId, UpgradeType _upgradeType, int _level)
    {
        var bought = _level - GetSkinBaseLevel(_skinId, _upgradeType);
        Services.Store.SetInt(GetUpgradeTypeKey(_skinId, _upgradeType), bought);
        Services.Analytics.CustomEvent("ChangeUpgradeLevel", new Dictionary<string, object>
        {
            ["skinName"] = _skinId,
            ["type"] = _upgradeType.ToString(),
            ["level"] = bought,
        });
        GameSeams.UpdateAllUpgradePanels();
    }

    /// <summary>
    /// Price of the next upgrade of a track now at <paramref name="_level"/>; 0 when the track is full.
    /// Computed in single precision and truncated, so 1.05 × 100 costs 104.
    /// </summary>
    public static int GetUpgradePrice(string _skinId, UpgradeType _upgradeType, int _level)
    {
        // A level below the base is never sold; it is priced as the first upgrade rather than read off the table.
        var bought = Math.Max(_level - GetSkinBaseLevel(_skinId, _upgradeType), 0);
        if (bought >= s_maxUpgrade)
        {
            return 0;
        }

        var prices = _upgradeType switch
        {
            UpgradeType.Resistance => s_resistanceUpgradePrice,
            UpgradeType.Luck => s_luckUpgradePrice,
            _ => s_engineUpgradePrice,
        };

        // Each step rounded to single precision on its own, as the price table was made.
        var growth = (float)(_level * UPGRADE_LEVEL_MULTIPLIER);
        growth = (float)(growth + 1f);
        var price = (float)(growth * prices[bought]);
        return (int)price;
    }

    public static string GetSkinKey(string _skinName) => "skin_" + _skinName;

    /// <summary>Records a purchase; the caller marks the catalogue record owned.</summary>
    public static void UnlockSkin(string _skinName)
    {
        Services.Store.SetInt(GetSkinKey(_skinName), 1);
        RunHooks.ReportAchievement("pimp_my_bus");
        Services.Analytics.CustomEvent("SkinUnlock", new Dictionary<string, object> { ["name"] = _skinName });
    }

    public static void LockSkin(string _skinName)
    {
        var key = GetSkinKey(_skinName);
        if (Services.Store.HasKey(key))
        {
            Services.Store.DeleteKey(key);
        }
    }

    public static bool IsSkinUnlocked(string _skinName)
    {
        var key = GetSkinKey(_skinName);
        return Services.Store.HasKey(key) && Services.Store.GetInt(key) == 1;
    }

    /// <summary>Deletes every skin's upgrade keys, then redraws the garage if one is up.</summary>
    public static void ResetAllUpgrades()
    {
        foreach (var skin in CarRapide.s_skins)
        {
            Services.Store.DeleteKey(GetUpgradeTypeKey(skin.m_name, UpgradeType.Steering));
            Services.Store.DeleteKey(GetUpgradeTypeKey(skin.m_name, UpgradeType.Luck));
            Services.Store.DeleteKey(GetUpgradeTypeKey(skin.m_name, UpgradeType.Resistance));
        }

        GameSeams.RefreshGarageView();
    }
}
