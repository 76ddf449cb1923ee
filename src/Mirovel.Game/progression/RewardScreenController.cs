using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Fills the reward screen shown for one level gained: header, kind of reward, its name or amount, picture.</summary>
public sealed class RewardScreenController : Component
{
    public enum RewardType
    {
        CAR = 0,
        COINS = 1,
        GAMEMODE = 2,
    }

    public Image? m_imageRef;
    public Text? m_rewardHeaderRef;
    public Text? m_rewardTitleRef;
    public Text? m_rewardNameRef;
    public Image? m_coinsImageRef;

    public void SetReward(RewardType _type, string _value, int _lvl)
    {
        if (m_rewardHeaderRef != null)
        {
            m_rewardHeaderRef.Value = string.Format(CultureInfo.InvariantCulture, Localization.GetString("REWARD_TITLE"),
                _lvl.ToString(CultureInfo.InvariantCulture));
        }

        if (m_rewardNameRef != null)
        {
            m_rewardNameRef.Value = _value;
        }

        string titleKey;
        Sprite? picture;
        switch (_type)
        {
            case RewardType.GAMEMODE:
                titleKey = "REWARD_MODE_UNLOCKED";
                picture = LevelRewards.ModeUnlockedAt(_lvl)?.Icon;
                break;
            case RewardType.COINS:
                titleKey = "REWARD_COINS";
                picture = m_coinsImageRef?.Sprite;
                break;
            case RewardType.CAR:
                titleKey = "REWARD_CAR_UNLOCKED";
                picture = CarRapide.GetUnlockedCarPreviewSprite(_lvl);
                break;
            default:
                return;
        }

        if (m_imageRef != null)
        {
            m_imageRef.Sprite = picture;
            // The coins picture is its own image; the reward image only shows skins and modes.
            m_imageRef.Enabled = _type != RewardType.COINS && picture != null;
        }

        if (m_coinsImageRef != null)
        {
            m_coinsImageRef.Enabled = _type == RewardType.COINS;
        }

        if (m_rewardTitleRef != null)
        {
            m_rewardTitleRef.Value = Localization.GetString(titleKey);
        }
    }
}

/// <summary>What each level gives, and giving it: a skin tied to the level, else a mode that unlocks there, else coins.</summary>
public static class LevelRewards
{
    /// <summary>A mode that unlocks at a level, as the mode screen knows it.</summary>
    public readonly record struct UnlockedMode(string Name, Sprite? Icon);

    /// <summary>
    /// The mode screen's answer for the mode unlocking at a level; unset (or answering null) means no mode is
    /// known, so the level gives coins, as before the mode screen has first started.
    /// </summary>
    public static Func<int, UnlockedMode?>? s_modeUnlockedAt;

    public static UnlockedMode? ModeUnlockedAt(int level) => s_modeUnlockedAt?.Invoke(level);

    /// <summary>Which reward a level gives, and its name or amount as shown.</summary>
    public static (RewardScreenController.RewardType Type, string Value) RewardFor(int level)
    {
        var car = CarRapide.GetUnlockedCarName(level);
        if (car != CarRapide.NULL_CAR_NAME)
        {
            return (RewardScreenController.RewardType.CAR, car);
        }

        if (ModeUnlockedAt(level) is { } mode)
        {
            return (RewardScreenController.RewardType.GAMEMODE, mode.Name);
        }

        return (RewardScreenController.RewardType.COINS,
            Localization.FormatInteger(ProgressionController.GetCoinRewardForLevel(level)));
    }

    /// <summary>
    /// Gives the level's reward (coins are credited now; skins and modes follow from the level alone) and fills
    /// the reward screen when there is one. Returns the kind given.
    /// </summary>
    public static RewardScreenController.RewardType Apply(int level, RewardScreenController? screen)
    {
        var (type, value) = RewardFor(level);
        if (type == RewardScreenController.RewardType.COINS)
        {
            PlayerProfile.AddCoins(ProgressionController.GetCoinRewardForLevel(level));
        }

        screen?.SetReward(type, value, level);
        return type;
    }

    internal static void ResetStatics() => s_modeUnlockedAt = null;
}
