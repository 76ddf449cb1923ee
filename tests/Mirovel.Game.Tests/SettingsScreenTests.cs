/*
 * Works the settings screen through a headless host: a test stores any settings it needs, opens
 * the screen, clicks nodes by their path or presses keys, then compares what the screen shows with
 * what the setting classes now hold. Stored values are put in place before OpenSettings where a
 * test checks how the screen opens. The constructor swaps in a display that remembers the last
 * choice handed to it, which is how the window rows are checked. Services, Localization and the
 * setting classes are static, so tests reach them without passing anything to the screen.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The settings screen of the menu the game boots into, worked with clicks and the keyboard.</summary>
public class SettingsScreenTests : MenuTestBase
{
    private readonly HeadlessDisplayHost m_display = new();

    public SettingsScreenTests()
    {
        // xUnit builds a new instance of the class for each test case, so this size is in force
        // before any test body opens the menu.
        Runtime.App.ScreenWidth = 1280;
        Runtime.App.ScreenHeight = 720;
        // The copy replaces the display alone; the other services already in force stay as they
        // are.
        Services.Use(Services.Current with { Display = m_display });
    }

    /// <summary>
    /// Replaces the settings record inside the services record. The tests call it before
    /// OpenSettings, so the screen finds the option already decided.
    /// </summary>
    private static void UseDeveloperOption(bool on) =>
        Services.Use(Services.Current with { Settings = Services.Settings with { DeveloperTools = on } });

    private Slider SliderOf(string row) => Get("SettingsScreen/" + row + "/Slider").GetComponent<Slider>()!;

    private Sprite? MuteIcon(string row) => Get("SettingsScreen/" + row + "/Mute").GetComponent<Image>()!.Sprite;

    /// <summary>
    /// Reads a text held below the node, as on buttons. Where the Text sits on the node itself, as
    /// with Title or KeyMessage, the tests use GetComponent instead.
    /// </summary>
    private string Caption(string path) => Get(path).GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Only "Music" picks the music volume; another name, even a mistyped one, reads the effects
    /// volume.
    /// </summary>
    private static float Stored(string row) => row == "Music" ? MusicVolumeSetting.Get() : SfxVolumeSetting.Get();

    [Theory]
    [InlineData("Music")]
    [InlineData("Effects")]
    public void Mute_silences_and_brings_back_the_volume_in_force_and_a_hand_made_silence_comes_back_at_half(string row)
    {
        OpenSettings();
        var slider = SliderOf(row);
        Assert.Equal(1f, slider.Value);
        // The icon shows the present state, not what a click would do: Unmute while there is
        // sound, Mute at zero.
        Assert.Same(Content.SettingsIcons.Unmute, MuteIcon(row));

        // 0.8 differs from both the opening 1 and the fallback 0.5, so getting it back proves that
        // the volume before the mute was remembered.
        slider.Value = 0.8f;
        Click("SettingsScreen/" + row + "/Mute");
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, Stored(row));
        Assert.Same(Content.SettingsIcons.Mute, MuteIcon(row));

        Click("SettingsScreen/" + row + "/Mute");
        Assert.Equal(0.8f, slider.Value, 4);
        Assert.Equal(0.8f, Stored(row), 4);
        Assert.Same(Content.SettingsIcons.Unmute, MuteIcon(row));

        // Silence set on the slider itself leaves nothing to bring back: the click gives 0.5, not
        // the 0.8 restored a moment ago.
        slider.Value = 0f;
        Click("SettingsScreen/" + row + "/Mute");
        Assert.Equal(0.5f, slider.Value, 4);
        Assert.Equal(0.5f, Stored(row), 4);
    }

    [Fact]
    public void The_sliders_open_at_the_stored_volumes_and_the_arrows_step_a_highlighted_slider_silently_for_music()
    {
        // Neither value is the usual 1, so the sliders must have read the store. The zero also has
        // to open with the Mute icon.
        MusicVolumeSetting.Set(0.3f);
        SfxVolumeSetting.Set(0f);
        OpenSettings();
        Assert.Equal(0.3f, SliderOf("Music").Value, 4);
        Assert.Same(Content.SettingsIcons.Mute, MuteIcon("Effects"));
        // Filling in the sliders at opening must not count as a change by the player, or the
        // effects slider would sound its coin here.
        Assert.DoesNotContain("coin", Runtime.Audio.History);

        Host.Press(Key.Down);
        Assert.Same(SliderOf("Music"), Runtime.Ui.Navigation.Current);
        // One arrow press moves a slider by 0.1, here from 0.3 to 0.4, and both the stored and the
        // playing volume follow. The coin belongs to effects changes, so music stays silent.
        Host.Press(Key.Right);
        Assert.Equal(0.4f, MusicVolumeSetting.Get(), 4);
        Assert.Equal(0.4f, AudioSettings.MusicVolume, 4);
        Assert.DoesNotContain("coin", Runtime.Audio.History);

        Host.Press(Key.Down);
        Assert.Same(SliderOf("Effects"), Runtime.Ui.Navigation.Current);
        Host.Press(Key.Right);
        Assert.Equal(0.1f, SfxVolumeSetting.Get(), 4);
        Assert.Contains("coin", Runtime.Audio.History);
    }

    /// <summary>
    /// Only a stored 2 shows the toggle on. A click on it stores 0, while a click from either 0 or
    /// 1 stores 2, so a stored 1 is read as "not tilt" but is not what turning tilt off writes.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, false, 2)]
    public void The_steering_toggle_shows_tilt_only_for_tilt_and_stores_tilt_or_screen_sides(int stored, bool shownOn, int afterClick)
    {
        ControlSetting.Set(stored);
        OpenSettings();
        var toggle = Get("SettingsScreen/TiltSteering/Toggle").GetComponent<Toggle>()!;
        Assert.Equal(shownOn, toggle.IsOn);
        Click("SettingsScreen/TiltSteering/Toggle");
        Assert.Equal(afterClick, ControlSetting.Get());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_actions_show_only_with_the_developer_option_at_every_opening(bool developer)
    {
        UseDeveloperOption(developer);
        OpenSettings();
        // A missing node and an inactive one both count as hidden, because the pattern fails on
        // null as well.
        Assert.Equal(developer, Find("SettingsScreen/DevTools") is { ActiveInHierarchy: true });
        // Leaves for the home screen and comes back, so that a rule applied only when the screen
        // is first built would be caught at the second opening.
        Click("SettingsScreen/Back");
        Settle(1f);
        Click("HomeScreen/Settings");
        Settle(1f);
        Assert.Equal(developer, Find("SettingsScreen/DevTools") is { ActiveInHierarchy: true });
    }

    [Fact]
    public void A_developer_adds_coins_and_a_level()
    {
        UseDeveloperOption(true);
        OpenSettings();
        // Coins are checked as a gain over this balance, whereas the level below is checked as a
        // plain 2 and so depends on the level the test starts from.
        var coins = PlayerProfile.GetCoins();
        Click("SettingsScreen/DevTools/Dev8");
        Assert.Equal(coins + 2000, PlayerProfile.GetCoins());
        Click("SettingsScreen/DevTools/Dev2");
        Assert.Equal(2, ProgressionController.GetCurrentLevel());
    }

    [Fact]
    public void Resetting_the_high_scores_leaves_the_daily_race_retro_and_pixel_records()
    {
        foreach (var mode in Enum.GetValues<Mode>())
        {
            // Each mode gets the same record, written straight to the store, so a 0 afterwards can
            // only come from the reset and a 12 only from being spared.
            Services.Store.SetFloat(PlayerProfile.GetHighScoreKeyForMode(mode), 12f);
        }

        UseDeveloperOption(true);
        OpenSettings();
        Click("SettingsScreen/DevTools/Dev1");
        Assert.Equal(
            new[] { 0f, 0f, 0f, 0f, 12f, 12f, 12f },
            new[] { Mode.Classic, Mode.Hardcore, Mode.ByNight, Mode.Turbo, Mode.DailyRace, Mode.Retro, Mode.Pixel }.Select(PlayerProfile.GetHighScore));
        Assert.Equal(1, ProgressionController.GetCurrentLevel());
    }

    [Fact]
    public void Opening_plays_nothing_and_each_effects_change_plays_the_coin_at_the_new_volume()
    {
        SfxVolumeSetting.Set(0.7f);
        OpenSettings();
        Assert.DoesNotContain("coin", Runtime.Audio.History);
        // Muting is itself a change, so it plays the coin once although the volume is now 0; the
        // unmute makes it two. The history holds only names, so the volume is checked through
        // AudioSettings.
        Click("SettingsScreen/Effects/Mute");
        Assert.Equal(0f, AudioSettings.SfxVolume);
        Assert.Single(Runtime.Audio.History, "coin");
        Click("SettingsScreen/Effects/Mute");
        Assert.Equal(0.7f, AudioSettings.SfxVolume, 4);
        Assert.Equal(2, Runtime.Audio.History.Count(n => n == "coin"));
    }

    [Fact]
    public void A_key_taken_by_another_action_or_kept_for_the_menus_is_refused_and_Escape_gives_up_without_leaving()
    {
        OpenSettings();
        // The click makes the row wait for a key, and the next accepted key press becomes the
        // binding.
        Click("SettingsScreen/KeySteerLeft/Choice");
        Host.Press(Key.Q);
        Assert.Equal(Key.Q, KeyBindings.Get(GameAction.SteerLeft));
        Assert.Equal("Q", Caption("SettingsScreen/KeySteerLeft/Choice"));

        Click("SettingsScreen/KeyPowerUp/Choice");
        Assert.Equal("?", Caption("SettingsScreen/KeyPowerUp/Choice"));
        // A refusal changes nothing and leaves the row waiting, which is why Enter, P and Escape
        // can follow without another click on Choice.
        Host.Press(Key.Q);
        Assert.Equal(Key.Space, KeyBindings.Get(GameAction.PowerUp));
        Assert.Equal("Q is already used for: Steer left. Choose another key.", Get("SettingsScreen/KeyMessage").GetComponent<Text>()!.Value);
        Host.Press(Key.Enter);
        Assert.Equal(Key.Space, KeyBindings.Get(GameAction.PowerUp));
        Assert.Equal("Enter has a fixed use in the game. Choose another key.", Get("SettingsScreen/KeyMessage").GetComponent<Text>()!.Value);

        // P mutes the effects and F11 switches the full screen: neither belongs to the menus, and the message says so.
        Host.Press(Key.P);
        Assert.Equal("P has a fixed use in the game. Choose another key.", Get("SettingsScreen/KeyMessage").GetComponent<Text>()!.Value);
        Assert.DoesNotContain("menu", Get("SettingsScreen/KeyMessage").GetComponent<Text>()!.Value);

        // Escape is the back key as well, in the same frame, as the desktop fills it.
        Host.InputScript = input =>
        {
            input.SetKey(Key.Escape, true);
            input.BackKeyDown = true;
        };
        Host.Step();
        // The script would run again in the next frame and hold Escape down, so it is removed
        // after one step.
        Host.InputScript = null;
        Host.Step();
        // Gives the screen time to close if the back key had been acted on as well; only then does
        // Shown prove that Escape was spent on the waiting row.
        Settle(1f);
        Assert.True(Shown("SettingsScreen"));
        Assert.Null(Get("SettingsScreen").GetComponent<KeyRemapController>()!.Waiting);
        Assert.Equal("Space", Caption("SettingsScreen/KeyPowerUp/Choice"));
        // E is free, so it would be bound if the row were still waiting.
        Host.Press(Key.E);
        Assert.Equal(Key.Space, KeyBindings.Get(GameAction.PowerUp));
    }

    [Fact]
    public void A_key_is_chosen_through_the_keyboard_alone_and_the_reset_brings_every_default_back()
    {
        OpenSettings();
        Click("SettingsScreen/KeyBack/Choice");
        Host.Press(Key.Delete);
        Click("SettingsScreen/KeyPause/Choice");
        Host.Press(Key.M);
        Assert.Equal(Key.Delete, KeyBindings.Get(GameAction.Back));
        Assert.Equal(Key.M, KeyBindings.Get(GameAction.Pause));

        Click("SettingsScreen/ResetKeys");
        // The defaults are compared by position with the keys read in the order of s_actions, so
        // the two lists have to stay parallel.
        Assert.Equal(KeyBindings.s_defaults, KeyBindings.s_actions.Select(KeyBindings.Get));
        Assert.Equal("Backspace", Caption("SettingsScreen/KeyBack/Choice"));
        // The reset removes the stored entry instead of writing the default into it.
        Assert.False(Services.Store.HasKey("s_key_back"));
    }

    [Fact]
    public void The_language_changes_the_texts_on_screen_at_once_and_is_kept()
    {
        OpenSettings();
        // The component is fetched once and read after each change, so the text already on screen
        // must change, not just one built later.
        var title = Get("SettingsScreen/Title").GetComponent<Text>()!;
        Assert.Equal("SETTINGS", title.Value);
        Click("SettingsScreen/Language/Choice"); // system -> English
        Click("SettingsScreen/Language/Choice"); // -> French
        Host.Step();
        Assert.Equal("PARAMÈTRES", title.Value);
        Assert.Equal("Français", Caption("SettingsScreen/Language/Choice"));
        Assert.Equal("Langue", Get("SettingsScreen/Language/Caption").GetComponent<Text>()!.Value);
        Assert.Equal(Localization.Language.French, LanguageSetting.Get());

        Click("SettingsScreen/Language/Choice"); // -> Chinese
        Host.Step();
        Assert.Equal("设置", title.Value);
        // The home screen was not showing when the language changed, yet it has to come back in
        // Chinese too.
        Click("SettingsScreen/Back");
        Settle(1f);
        Assert.Equal("开始", Caption("HomeScreen/Play"));
    }

    [Fact]
    public void The_stored_language_is_the_one_a_launch_starts_in_unless_the_command_line_names_another()
    {
        LanguageSetting.Set(Localization.Language.French);
        // Drops the language already worked out, so the next read decides it again as a launch
        // would.
        Localization.ResetStatics();
        Assert.Equal(Localization.Language.French, Localization.CurrentLanguage);

        Localization.ResetStatics();
        // French is still stored at this point, so reading Chinese shows that the override wins
        // over the store.
        Localization.s_languageOverride = "zh";
        try
        {
            Assert.Equal(Localization.Language.Chinese, Localization.CurrentLanguage);
        }
        finally
        {
            // The override is static and would carry over into later tests, so it is cleared even
            // when the assertion fails.
            Localization.s_languageOverride = null;
        }
    }

    [Fact]
    public void Window_rows_store_their_choice_and_hand_it_to_the_display_at_once()
    {
        OpenSettings();
        Click("SettingsScreen/Fullscreen/Toggle");
        // The values are full screen, vertical sync and frame cap. One click turned the first on;
        // the other two are the starting values. The next clicks turn sync off and move the cap
        // from 144 to 240, then to 0, which the row words as "No cap".
        Assert.Equal(new DisplayChoice(true, true, 144), m_display.Applied);
        Click("SettingsScreen/VSync/Toggle");
        Click("SettingsScreen/FrameCap/Choice");
        Assert.Equal(new DisplayChoice(true, false, 240), m_display.Applied);
        Click("SettingsScreen/FrameCap/Choice");
        Assert.Equal("No cap", Caption("SettingsScreen/FrameCap/Choice"));
        Assert.Equal(0, m_display.Applied!.Value.FrameRateCap);
        Assert.True(DisplaySettings.s_fullscreen.Get());

        // The two start out opposite, focus pause on and mouse steering off, so one click on each
        // gives false and true.
        Click("SettingsScreen/FocusPause/Toggle");
        Click("SettingsScreen/MouseSteering/Toggle");
        Assert.False(PlaySettings.s_pauseOnFocusLoss.Get());
        Assert.True(PlaySettings.s_mouseSteering.Get());
    }
}
