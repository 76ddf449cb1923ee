/*
 * Contrasts two ways of reaching stored values. The persistent wrappers load their key on the
 * first Get and then answer from their own copy, while the settings classes go to the store on
 * each read. The tests show the difference by changing the store behind the reader's back, or by
 * counting reads with CountingStore. Set writes through to the store in both cases.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class PersistentMemberTests : GameTest
{
    [Fact]
    public void Get_reads_the_store_once_and_then_keeps_its_copy()
    {
        var store = new CountingStore();
        Services.Use(Services.Current with { Store = store });
        var value = new PersistentInt("passengers_dropped", 0);

        Assert.Equal(0, value.Get());
        // The count is taken after the first Get and compared later, so the test does not depend
        // on how many reads one load needs.
        var readsAfterLoad = store.Reads;
        store.SetInt("passengers_dropped", 42);

        Assert.Equal(0, value.Get());
        Assert.Equal(0, value.Get());
        Assert.Equal(readsAfterLoad, store.Reads);
    }

    /// <summary>
    /// Set alone does not mark the object as loaded. The next Get therefore goes to the store, and
    /// finds 12.5 only because Set has written it there.
    /// </summary>
    [Fact]
    public void Set_on_a_fresh_object_writes_through_and_Get_reads_it_back_from_the_store()
    {
        var store = new CountingStore();
        Services.Use(Services.Current with { Store = store });
        var value = new PersistentFloat("total_progression", 0f);

        value.Set(12.5f);

        Assert.Equal(12.5f, store.GetFloat("total_progression"));
        var readsBefore = store.Reads;
        Assert.Equal(12.5f, value.Get());
        Assert.True(store.Reads > readsBefore, "a never-loaded object loads on its first Get, even after a Set");
    }

    [Fact]
    public void Set_on_a_loaded_object_changes_its_copy_and_the_store()
    {
        var value = new PersistentInt("coins_collected", 0);
        Assert.Equal(0, value.Get());

        value.Set(7);

        Assert.Equal(7, value.Get());
        Assert.Equal(7, Services.Store.GetInt("coins_collected"));
    }

    /// <summary>
    /// The default is the opposite of the expected result, so falling back to it would fail. A
    /// stored 2 reads false although the default is true: the value is compared with 1, not with 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_when_its_key_holds_1(int stored, bool expected)
    {
        Services.Store.SetInt("flag", stored);

        Assert.Equal(expected, new PersistentBool("flag", !expected).Get());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Setting_a_bool_stores_1_or_0(bool value, int stored)
    {
        // The 5 is neither possible result, so the test fails if Set writes nothing.
        Services.Store.SetInt("flag", 5);

        new PersistentBool("flag", !value).Set(value);

        Assert.Equal(stored, Services.Store.GetInt("flag"));
    }

    [Fact]
    public void An_absent_key_yields_the_default_of_the_wrapper()
    {
        Assert.True(new PersistentBool("absent_bool", true).Get());
        Assert.Equal(9, new PersistentInt("absent_int", 9).Get());
        Assert.Equal(1.5f, new PersistentFloat("absent_float", 1.5f).Get());
        Assert.False(Services.Store.HasKey("absent_int"), "reading a default writes nothing");
    }

    /// <summary>
    /// The text "3.5" is not parsed into a number; the type has to match, or the default of 1 is
    /// used.
    /// </summary>
    [Fact]
    public void A_key_present_with_another_type_reads_as_the_default_and_is_logged()
    {
        Services.Store.SetString("total_progression", "3.5");

        Assert.Equal(1f, new PersistentFloat("total_progression", 1f).Get());
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"total_progression\" holds a string", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_objects_on_one_key_each_load_once_and_keep_their_own_value()
    {
        Services.Store.SetInt("selectedSkin", 1);
        var first = new PersistentInt("selectedSkin", 0);
        var second = new PersistentInt("selectedSkin", 0);
        Assert.Equal(1, first.Get());

        // The second object has not loaded yet, so its later Get finds the 3 in the store. The
        // first loaded 1 earlier and keeps it; nothing passes between wrappers that share a key.
        second.Set(3);

        Assert.Equal(1, first.Get());
        Assert.Equal(3, second.Get());
        Assert.Equal(3, new PersistentInt("selectedSkin", 0).Get());
    }

    /// <summary>
    /// Deleting a key does not reset a wrapper that has loaded: it goes on returning 4, and only a
    /// new object sees the default.
    /// </summary>
    [Fact]
    public void A_deleted_key_is_not_seen_by_an_object_already_loaded()
    {
        Services.Store.SetInt("dr_last_index", 4);
        var value = new PersistentInt("dr_last_index", 0);
        Assert.Equal(4, value.Get());

        Services.Store.DeleteKey("dr_last_index");

        Assert.Equal(4, value.Get());
        Assert.Equal(0, new PersistentInt("dr_last_index", 0).Get());
    }
}

public sealed class SettingsValuesTests : GameTest
{
    [Fact]
    public void A_fresh_profile_steers_by_tilt_and_plays_at_full_volume()
    {
        Assert.Equal(2, ControlSetting.Get());
        Assert.Equal(1f, MusicVolumeSetting.Get());
        Assert.Equal(1f, SfxVolumeSetting.Get());
        Assert.Equal(0.6f, SfxVolumeSetting.Get() * SfxVolumeSetting.SFX_RATIO);
    }

    /// <summary>
    /// The two volumes differ, so swapped keys would be noticed.
    /// </summary>
    [Fact]
    public void Each_setting_writes_under_its_own_key()
    {
        ControlSetting.Set(0);
        MusicVolumeSetting.Set(0.25f);
        SfxVolumeSetting.Set(0.75f);

        Assert.Equal(0, Services.Store.GetInt("s_controlMethod"));
        Assert.Equal(0.25f, Services.Store.GetFloat("s_musicVolume"));
        Assert.Equal(0.75f, Services.Store.GetFloat("s_sfxVolume"));
    }

    /// <summary>
    /// 0 is a valid volume and must not be taken for a missing value, which would bring back full
    /// volume.
    /// </summary>
    [Fact]
    public void A_volume_set_to_0_reads_0_not_the_default()
    {
        MusicVolumeSetting.Set(0f);
        SfxVolumeSetting.Set(0f);

        Assert.Equal(0f, MusicVolumeSetting.Get());
        Assert.Equal(0f, SfxVolumeSetting.Get());
    }

    /// <summary>
    /// Only 0, 1 and 2 name a control mode. Both 7 and -1 come back as 2, the same value a fresh
    /// profile gives.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    [InlineData(-1, 2)]
    public void A_stored_control_value_naming_no_control_mode_reads_as_tilt(int stored, int expected)
    {
        ControlSetting.Set(stored);

        Assert.Equal(expected, ControlSetting.Get());
    }

    [Fact]
    public void Settings_keep_no_copy_so_a_direct_store_write_is_seen_at_once()
    {
        // Reading once before the direct write gives a cached copy the chance to form, which would
        // then return 1 instead of 0.5.
        Assert.Equal(1f, MusicVolumeSetting.Get());

        Services.Store.SetFloat("s_musicVolume", 0.5f);
        Services.Store.SetInt("s_controlMethod", 0);

        Assert.Equal(0.5f, MusicVolumeSetting.Get());
        Assert.Equal(0, ControlSetting.Get());
    }
}
