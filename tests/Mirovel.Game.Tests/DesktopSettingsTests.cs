/*
 * Drives the settings screen over a preference store kept in a temporary folder, and checks what
 * the settings classes then read. Open() puts that store into Services before booting the menu, so
 * clicks on the screen are written to it. Relaunch() closes the store, opens another on the same
 * folder and starts a second headless run with its own display. The range test skips the menu and
 * writes raw numbers straight into the store. Services and the settings are static, so Dispose()
 * resets them after each test.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The desktop's settings made on the settings screen of the real menu, in a real store file, and a relaunch on it.</summary>
public sealed class DesktopSettingsTests : MenuTestBase, IDisposable
{
    private readonly TempFolder m_folder = new();
    private IPreferenceStore m_store = null!;

    /// <summary>
    /// Boots to the open settings screen. The store has to be in Services before Boot(), or the
    /// menu would start on a different one.
    /// </summary>
    private void Open()
    {
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        Services.Use(Services.Current with { Store = m_store });
        Boot();
        Settle(1f);
        Click("HomeScreen/Settings");
        Settle(1f);
    }

    /// <summary>Quits and starts the game again on the same store file, as a player relaunching it.</summary>
    private HeadlessRun Relaunch()
    {
        (m_store as IDisposable)?.Dispose();
        // The new store is opened only after the old one is disposed, so it starts from what
        // reached the folder and not from the first store's memory.
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        var display = new HeadlessDisplayHost();
        var run = new HeadlessRun(Mode.Classic, services: new GameServices { Store = m_store, Display = display });
        run.Host.Step(3);
        return run;
    }

    [Fact]
    public void A_fresh_profile_plays_in_a_window_with_vsync_capped_at_144_pausing_on_focus_loss_without_mouse_steering()
    {
        Open();
        Assert.Equal(new DisplayChoice(false, true, 144), DisplaySettings.Current);
        Assert.True(PlaySettings.s_pauseOnFocusLoss.Get());
        Assert.False(PlaySettings.s_mouseSteering.Get());
        // Compares key by key, so s_defaults must keep the same order as s_actions.
        Assert.Equal(KeyBindings.s_defaults, KeyBindings.s_actions.Select(KeyBindings.Get));
    }

    [Fact]
    public void What_the_screen_sets_is_kept_and_handed_to_the_display_at_the_next_launch()
    {
        Open();
        Click("SettingsScreen/Fullscreen/Toggle");
        Click("SettingsScreen/VSync/Toggle");
        // One click moves the cap from the default 144 to the next choice, 240.
        Click("SettingsScreen/FrameCap/Choice");
        Click("SettingsScreen/MouseSteering/Toggle");
        Click("SettingsScreen/KeyPowerUp/Choice");
        // The click before this leaves the row waiting for a key, and the next key pressed becomes
        // the binding.
        Host.Press(Key.E);
        // Two clicks lead from the default language choice to French.
        Click("SettingsScreen/Language/Choice");
        Click("SettingsScreen/Language/Choice");

        var run = Relaunch();
        Assert.Equal(new DisplayChoice(true, false, 240), ((HeadlessDisplayHost)run.Services.Display).Applied);
        Assert.True(PlaySettings.s_mouseSteering.Get());
        Assert.Equal(Key.E, KeyBindings.Get(GameAction.PowerUp));
        Assert.Equal(Localization.Language.French, Localization.CurrentLanguage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_full_screen_box_follows_F11_pressed_while_the_screen_is_open(bool startFullscreen)
    {
        Open();
        var toggle = Get("SettingsScreen/Fullscreen/Toggle").GetComponent<Toggle>()!;
        // Sets a known starting state through the settings class, so the flip below is tested in
        // both directions.
        DisplaySettings.SetFullscreen(startFullscreen);
        Settle(0.1f);
        Assert.Equal(startFullscreen, toggle.IsOn);

        // What the host's F11 does: the stored choice flips without the screen's toggle being touched.
        DisplaySettings.SetFullscreen(!startFullscreen);
        Settle(0.1f);
        Assert.Equal(!startFullscreen, toggle.IsOn);
        Assert.Equal(!startFullscreen, DisplaySettings.s_fullscreen.Get());
    }

    [Theory]
    [InlineData("s_frameRateCap", 77, 144)]
    [InlineData("s_frameRateCap", -1, 144)]
    [InlineData("s_key_back", -5, (int)Key.Backspace)]
    [InlineData("s_key_back", 100000, (int)Key.Backspace)]
    [InlineData("s_language", 9, LanguageSetting.SYSTEM)]
    [InlineData("s_vsync", 2, 1)]
    public void A_stored_value_out_of_its_range_reads_as_the_default(string key, int stored, int expected)
    {
        m_store = PreferenceStoreFactory.Open(m_folder.Path, Services.Log);
        m_store.SetInt(key, stored);
        Services.Use(Services.Current with { Store = m_store });
        // Brings each setting to an int so one theory can cover them all: a switch reads as 1 or
        // 0, and a language that is not set reads as SYSTEM. A stored vsync of 2 is neither 0 nor
        // 1, so it reads as the default, on.
        var read = key switch
        {
            "s_frameRateCap" => DisplaySettings.FrameRateCap,
            "s_key_back" => (int)KeyBindings.Get(GameAction.Back),
            "s_vsync" => DisplaySettings.s_vsync.Get() ? 1 : 0,
            _ => LanguageSetting.Get() is { } l ? (int)l : LanguageSetting.SYSTEM,
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The store is closed before its folder is removed, and the statics are reset in between so
    /// the next test does not inherit this store.
    /// </summary>
    public void Dispose()
    {
        (m_store as IDisposable)?.Dispose();
        GameStatics.ResetAll();
        m_folder.Dispose();
    }
}
