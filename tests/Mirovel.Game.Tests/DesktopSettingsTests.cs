using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The desktop's settings on the settings screen of the real menu, stored in a real store file.</summary>
public sealed class DesktopSettingsTests : MenuTestBase, IDisposable
{
    private readonly TempFolder m_folder = new();
    private IPreferenceStore m_store = null!;

    private DesktopSettingsPanel Open()
    {
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        Services.Use(Services.Current with { Store = m_store });
        Boot();
        Settle(1f);
        Click("HomeScreen/Settings");
        Settle();
        return Get("SettingsScreen").GetComponent<DesktopSettingsPanel>()!;
    }

    /// <summary>Quits and starts again on the same store file, as a player relaunching the game.</summary>
    private void Relaunch()
    {
        (m_store as IDisposable)?.Dispose();
        GameStatics.ResetAll();
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        var run = new HeadlessRun(Mode.Classic, services: new GameServices { Store = m_store });
        run.Host.Step(3);
    }

    private string Label(string path) => Get(path).GetComponent<Text>()?.Value ?? Get(path + "/Label").GetComponent<Text>()!.Value;

    [Fact]
    public void Display_switches_and_the_frame_rate_cap_are_stored_at_once_and_kept()
    {
        Open();
        var version = DesktopSettings.Version;
        Click("SettingsScreen/Fullscreen");
        Click("SettingsScreen/VSync");
        Click("SettingsScreen/FocusPause");
        Click("SettingsScreen/FrameRate");
        Click("SettingsScreen/FrameRate");
        Assert.True(DesktopSettings.Version > version); // the host re-applies
        Assert.Equal("60 FPS", Label("SettingsScreen/FrameRate"));

        Relaunch();
        Assert.True(DesktopSettings.Fullscreen);
        Assert.False(DesktopSettings.VSync);
        Assert.False(DesktopSettings.PauseOnFocusLoss);
        Assert.Equal(60, DesktopSettings.FrameRateCap);
    }

    [Fact]
    public void A_fresh_profile_pauses_on_focus_loss_with_vsync_in_a_window()
    {
        Open();
        Assert.Equal((false, true, true, 0), (DesktopSettings.Fullscreen, DesktopSettings.VSync, DesktopSettings.PauseOnFocusLoss, DesktopSettings.FrameRateCap));
    }

    [Fact]
    public void Choosing_french_rebuilds_the_menu_in_french_at_once_and_the_next_launch_starts_in_french()
    {
        Open();
        Click("SettingsScreen/Language"); // system -> English
        Settle();
        Click("SettingsScreen/Language"); // English -> French
        Settle(1f);
        Assert.True(Shown("SettingsScreen")); // back on the settings after the rebuild
        Assert.Equal("PARAMÈTRES", Label("SettingsScreen/Title"));
        Assert.Equal("Français", Label("SettingsScreen/Language"));

        Relaunch();
        Assert.Equal(Localization.Language.French, Localization.CurrentLanguage);
    }

    [Fact]
    public void A_key_is_remapped_by_the_next_key_pressed_a_taken_key_is_refused_and_the_defaults_come_back()
    {
        Open();
        Click("SettingsScreen/Key2"); // the power-up
        Assert.Equal("...", Label("SettingsScreen/Key2"));
        Assert.True(DesktopSettings.OfferKey('E'));
        Host.Step();
        Assert.Equal("E", Label("SettingsScreen/Key2"));

        Click("SettingsScreen/Key0"); // steer left, offered the power-up's new key
        Assert.False(DesktopSettings.OfferKey('E'));
        Host.Step();
        Assert.Equal("LEFT", Label("SettingsScreen/Key0"));
        Assert.Equal(Localization.GetString("KEY_TAKEN"), Label("SettingsScreen/KeyMessage"));

        Relaunch();
        Assert.Equal('E', DesktopSettings.KeyFor(DesktopSettings.KeyAction.PowerUp));
        DesktopSettings.ResetKeys();
        Assert.Equal(DesktopSettings.DEFAULT_KEYS, Enum.GetValues<DesktopSettings.KeyAction>().Select(DesktopSettings.KeyFor));
    }

    [Theory]
    [InlineData("d_fps_cap", 77, 0)]
    [InlineData("key_Back", -5, 256)]
    [InlineData("d_language", 9, 0)]
    public void A_stored_value_out_of_its_range_reads_as_the_default(string key, int stored, int expected)
    {
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        m_store.SetInt(key, stored);
        Services.Use(Services.Current with { Store = m_store });
        var read = key switch
        {
            "d_fps_cap" => DesktopSettings.FrameRateCap,
            "key_Back" => DesktopSettings.KeyFor(DesktopSettings.KeyAction.Back),
            _ => DesktopSettings.Language,
        };
        Assert.Equal(expected, read);
    }

    public void Dispose()
    {
        (m_store as IDisposable)?.Dispose();
        Localization.s_languageOverride = null;
        GameStatics.ResetAll();
        m_folder.Dispose();
    }
}
