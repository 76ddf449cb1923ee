using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>The player's wallet and record book: coins, best distance per mode, the skin driven this launch.</summary>
public static class PlayerProfile
{
    public static string s_highscoreKey = "highscore";
    public static string s_coinsKey = "coins";
    public static int s_skinchoosedid;

    public static string GetHighScoreKeyForMode(Mode gameMode)
    {
        if (gameMode == Mode.Classic)
        {
            return s_highscoreKey;
        }

        // The HUD reads the mode's record every 20 s of a run: each key is made once (again if the base changes).
        var i = (int)gameMode;
        // Compares references, not text, which is cheap; assigning another string object to
        // s_highscoreKey drops the cached keys.
        if (!ReferenceEquals(s_modeKeysBase, s_highscoreKey))
        {
            Array.Clear(s_modeKeys);
            s_modeKeysBase = s_highscoreKey;
        }

        // The unsigned cast catches negative values as well as those of 8 and above; such modes
        // get a key built on each call.
        if ((uint)i >= (uint)s_modeKeys.Length)
        {
            return s_highscoreKey + "_" + gameMode;
        }

        // The mode's enum name is part of the stored key, so renaming a mode would lose its
        // record.
        return s_modeKeys[i] ??= s_highscoreKey + "_" + gameMode;
    }

    [ProcessWide("the stored key of each mode's record, made from the base key")]
    private static readonly string?[] s_modeKeys = new string?[8];

    [ProcessWide("the base key the mode keys were made from")]
    private static string? s_modeKeysBase;

    /// <summary>The base of the record keys of the machine's other players: "highscore@" and the profile's number.</summary>
    public const string OTHER_PLAYER_RECORDS = "highscore@";

    /// <summary>
    /// Points the records at the player now playing. Each player of the machine has their own best distances,
    /// which their leaderboard scores and rivals are measured against; the first player keeps the original keys,
    /// so a store from before there were several players still holds their records. Coins, the garage and the
    /// levels stay the machine's.
    /// </summary>
    public static void FollowCurrentPlayer()
    {
        s_highscoreKey = Services.Social is LocalSocialService { IsFirstProfile: false } local
            ? OTHER_PLAYER_RECORDS + local.ProfileNumber.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "highscore";
    }

    public static float GetHighScore(Mode gameMode)
    {
        var key = GetHighScoreKeyForMode(gameMode);
        return StoredValues.GetFloat(key, 0f);
    }

    public static void SetHighScore(Mode gameMode, float newHighScore, bool force)
    {
        // Written as a negated comparison so that NaN is refused along with equal or lower scores.
        if (!force && !(newHighScore > GetHighScore(gameMode)))
        {
            return;
        }

        Services.Store.SetFloat(GetHighScoreKeyForMode(gameMode), newHighScore);
        // A forced write replaces the record even with a lower value and is not reported.
        if (!force)
        {
            GameSeams.ReportScore(gameMode, newHighScore);
        }
    }

    public static int GetCoins() => StoredValues.GetInt(s_coinsKey, 0);

    public static void AddCoins(int coins)
    {
        // Saturates at int.MaxValue (and never goes below 0) instead of wrapping.
        Services.Store.SetInt(s_coinsKey, StoredValues.AddCoins(GetCoins(), coins));
        GameSeams.UpdateAllUpgradePanels();
        GameSeams.RefreshGarageView();
    }

    public static void DebitCoins(int amount)
    {
        var coins = GetCoins();
        // A debit larger than the balance changes nothing and the caller is not told.
        if (coins >= amount)
        {
            Services.Store.SetInt(s_coinsKey, coins - amount);
        }
    }

    public static void ResetCoins()
    {
        Services.Store.DeleteKey(s_coinsKey);
        GameSeams.UpdateAllUpgradePanels();
    }

    public static void SetSkinId(int skinId) => s_skinchoosedid = skinId;

    public static int GetSkinId() => s_skinchoosedid;
}
