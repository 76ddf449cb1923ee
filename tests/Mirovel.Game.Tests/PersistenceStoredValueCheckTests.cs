/*
 * Feeds damaged or extreme values into the preference store and checks what the game makes of
 * them. Most tests write through Services.Store and read back through the profile, settings,
 * garage or persistent wrappers; one edits the SQLite file itself to hold a number that SetInt
 * cannot take. Rejected values become a default and leave a warning in LogLines, while coin sums
 * stop at the ends of their range.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>Stored values out of their range or of another type, as the game reads them.</summary>
public sealed class StoredValueCheckTests : GameTest
{
    /// <summary>
    /// The reads are delegates so that they run only after the test has stored the bad value.
    /// Defaults depend on the key: the bad upgrade level reads as 1 for CLASSIC resistance but as 5
    /// for TAXI luck, and control method 3 reads as 2.
    /// </summary>
    public static TheoryData<string, object, Func<object>, object> OutOfRange => new()
    {
        // key, stored value, how the game reads it, what it must read
        { "coins", "abc", () => PlayerProfile.GetCoins(), 0 },
        { "coins", -5, () => PlayerProfile.GetCoins(), 0 },
        { "coins", 2.5f, () => PlayerProfile.GetCoins(), 0 },
        { "highscore", float.NaN, () => PlayerProfile.GetHighScore(Mode.Classic), 0f },
        { "highscore_Turbo", float.PositiveInfinity, () => PlayerProfile.GetHighScore(Mode.Turbo), 0f },
        { "highscore_Retro", -1f, () => PlayerProfile.GetHighScore(Mode.Retro), 0f },
        { "s_controlMethod", 3, () => ControlSetting.Get(), 2 },
        { "s_musicVolume", 1.5f, () => MusicVolumeSetting.Get(), 1f },
        { "s_sfxVolume", float.NaN, () => SfxVolumeSetting.Get(), 1f },
        { "CLASSIC_upgrade_lvl_resistance", -1, () => PersistentGarage.GetUpgradeLevel("CLASSIC", PersistentGarage.UpgradeType.Resistance), 1 },
        { "TAXI_upgrade_lvl_luck", 50, () => PersistentGarage.GetUpgradeLevel("TAXI", PersistentGarage.UpgradeType.Luck), 5 },
        { "selectedSkin", 12, () => new PersistentInt("selectedSkin", 0).Get(), 0 },
        { "total_progression", float.NegativeInfinity, () => new PersistentFloat("total_progression", 0f).Get(), 0f },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_or_of_another_type_reads_as_its_default_and_is_logged_once(
        string key, object stored, Func<object> read, object expected)
    {
        CarRapide.InitSkins();
        Store(key, stored);

        Assert.Equal(expected, read());
        // The second read must not log again. The wrapper rows build a new object for each read,
        // so a copy kept in the object cannot be what prevents the second warning.
        Assert.Equal(expected, read());

        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("coins", 0)]
    [InlineData("coins", int.MaxValue)]
    [InlineData("s_controlMethod", 0)]
    [InlineData("CLASSIC_upgrade_lvl_steering", 3)]
    [InlineData("selectedSkin", 11)]
    public void Values_at_the_ends_of_their_range_read_as_stored(string key, int stored)
    {
        Services.Store.SetInt(key, stored);

        // The fallback of -99 differs from every stored value here, so a value wrongly rejected
        // would show at once.
        Assert.Equal(stored, StoredValues.GetInt(key, -99));
        Assert.DoesNotContain(LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// int.MaxValue - 5 plus 10 would wrap to a negative number; it stops at int.MaxValue instead.
    /// At the other end, 5 minus 10 gives 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(100, 10, 110)]
    [InlineData(5, -10, 0)]
    public void Adding_coins_saturates_instead_of_wrapping(int balance, int added, int expected)
    {
        Services.Store.SetInt("coins", balance);

        PlayerProfile.AddCoins(added);

        Assert.Equal(expected, Services.Store.GetInt("coins"));
    }

    [Fact]
    public void Coins_beyond_32_bits_in_the_store_file_read_as_the_largest_balance()
    {
        using var folder = new TempFolder();
        DamagedStores.Make("out-of-range values", folder.Path);
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it. The value goes in through SQL because 99999999999999 is far above
        // int.MaxValue, 2147483647.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={folder.File("prefs.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE preferences SET value = 99999999999999 WHERE key = 'coins'";
            command.ExecuteNonQuery();
        }

        using var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(folder.Path, Log);
        Services.Use(Services.Current with { Store = store });

        Assert.Equal(int.MaxValue, PlayerProfile.GetCoins());
        PlayerProfile.AddCoins(1);
        Assert.Equal(int.MaxValue, PlayerProfile.GetCoins());
    }

    /// <summary>
    /// A stored level of 50 reads as 1, not as the nearest valid level, and the price is then
    /// looked up with that 1, giving 104. Level 0 still has a price of 100.
    /// </summary>
    [Fact]
    public void A_bus_on_a_damaged_upgrade_count_gets_the_base_life_and_the_price_lookup_holds()
    {
        CarRapide.InitSkins();
        Services.Store.SetInt("CLASSIC_upgrade_lvl_resistance", 50);
        var atBase = PersistentGarage.GetUpgradeLevel("CLASSIC", PersistentGarage.UpgradeType.Resistance);

        Assert.Equal(1, atBase);
        Assert.Equal(104, PersistentGarage.GetUpgradePrice("CLASSIC", PersistentGarage.UpgradeType.Resistance, atBase));
        Assert.Equal(100, PersistentGarage.GetUpgradePrice("CLASSIC", PersistentGarage.UpgradeType.Resistance, 0));
    }

    /// <summary>
    /// The boxed type picks the setter, and so the type found in the store: 2.5f under "coins" is
    /// stored as a float, which the int read must then refuse. Anything but int or float has to be
    /// a string, or the cast throws.
    /// </summary>
    private static void Store(string key, object value)
    {
        switch (value)
        {
            case int i:
                Services.Store.SetInt(key, i);
                break;
            case float f:
                Services.Store.SetFloat(key, f);
                break;
            default:
                Services.Store.SetString(key, (string)value);
                break;
        }
    }
}
