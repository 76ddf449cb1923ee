using Mirovel.Engine;
using Mirovel.Game.Content;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The settings screen of the real menu, opened from the home screen and used as a player does.</summary>
public class SettingsScreenTests : MenuTestBase
{
    private SettingsController Open(Action<IPreferenceStore>? write = null, bool developer = false)
    {
        write?.Invoke(Services.Store);
        if (developer)
        {
            Services.Use(Services.Current with { Settings = Services.Settings with { DeveloperTools = true } });
        }

        Boot();
        Settle(1f);
        Click("HomeScreen/Settings");
        Settle();
        Assert.True(Shown("SettingsScreen"));
        return Get("SettingsScreen").GetComponent<SettingsController>()!;
    }

    private Sprite? Icon(string button) => Get("SettingsScreen/" + button).GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_music_mute_button_toggles_between_silence_and_the_volume_before_muting()
    {
        var settings = Open(store => store.SetFloat("s_musicVolume", 0.8f));
        var slider = settings.m_musicVolumeSlider!;
        Assert.Equal(0.8f, slider.Value);
        Assert.Same(SettingsIcons.Unmute, Icon("MusicMute"));

        Click("SettingsScreen/MusicMute");
        Assert.Equal((0f, 0f), (slider.Value, Services.Store.GetFloat("s_musicVolume")));
        Assert.Same(SettingsIcons.Mute, Icon("MusicMute"));
        Assert.Equal(0f, AudioSettings.MusicVolume);

        Click("SettingsScreen/MusicMute");
        Assert.Equal((0.8f, 0.8f), (slider.Value, Services.Store.GetFloat("s_musicVolume")));
        Assert.Same(SettingsIcons.Unmute, Icon("MusicMute"));
        Assert.Equal(0.8f, AudioSettings.MusicVolume);
    }

    [Fact]
    public void Music_taken_to_zero_by_hand_comes_back_at_half_with_the_mute_button()
    {
        var settings = Open();
        settings.m_musicVolumeSlider!.Value = 0f;
        Click("SettingsScreen/MusicMute");
        Assert.Equal(0.5f, settings.m_musicVolumeSlider.Value);
        Assert.Equal(0.5f, Services.Store.GetFloat("s_musicVolume"));
    }

    [Fact]
    public void Opening_plays_nothing_and_each_effects_change_plays_the_coin_at_the_new_volume()
    {
        var settings = Open(store => store.SetFloat("s_sfxVolume", 0.7f));
        Assert.DoesNotContain("coin", Runtime.Audio.History);
        Click("SettingsScreen/SfxMute");
        Assert.Equal(0f, Services.Store.GetFloat("s_sfxVolume"));
        Assert.Equal(0f, AudioSettings.SfxVolume);
        Assert.Single(Runtime.Audio.History, "coin");
        Click("SettingsScreen/SfxMute");
        Assert.Equal(0.7f, settings.m_sfxVolumeSlider!.Value);
        Assert.Equal(0.7f, AudioSettings.SfxVolume);
        Assert.Equal(2, Runtime.Audio.History.Count(n => n == "coin"));
    }

    [Fact]
    public void The_keyboard_moves_the_music_slider_and_the_value_is_stored_at_once()
    {
        var settings = Open(store => store.SetFloat("s_musicVolume", 0.5f));
        for (var i = 0; i < 20 && Runtime.Ui.Navigation.Current != settings.m_musicVolumeSlider; i++)
        {
            Host.Press(Key.Tab);
        }

        Assert.Same(settings.m_musicVolumeSlider, Runtime.Ui.Navigation.Current);
        Host.Press(Key.Left);
        Host.Press(Key.Left);
        Assert.Equal(0.3f, Services.Store.GetFloat("s_musicVolume"), 3);
    }

    [Theory]
    [InlineData(2, true, false, 0)]
    [InlineData(0, false, true, 2)]
    [InlineData(1, false, true, 2)] // the swipe shows as touch; switching on stores the tilt
    public void The_steering_toggle_shows_and_stores_tilt_or_touch(int stored, bool shownOn, bool after, int storedAfter)
    {
        var settings = Open(store => store.SetInt("s_controlMethod", stored));
        Assert.Equal(shownOn, settings.m_gyroscopeToggle!.IsOn);
        Click("SettingsScreen/Gyroscope");
        Assert.Equal(after, settings.m_gyroscopeToggle.IsOn);
        Assert.Equal(storedAfter, ControlSetting.Get());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_actions_are_shown_only_with_the_developer_option(bool developer)
    {
        Open(developer: developer);
        Assert.Equal(developer, Find("SettingsScreen/DevTools")?.ActiveInHierarchy ?? false);
        PressBack();
        Settle();
        Click("HomeScreen/Settings");
        Settle();
        Assert.Equal(developer, Find("SettingsScreen/DevTools")?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void Resetting_the_high_scores_leaves_the_daily_race_retro_and_pixel_records()
    {
        Open(store =>
        {
            foreach (var mode in Enum.GetValues<Mode>())
            {
                store.SetFloat(PlayerProfile.GetHighScoreKeyForMode(mode), 12f);
            }
        }, developer: true);
        Click("SettingsScreen/Dev1");
        Assert.Equal(
            new[] { 0f, 0f, 0f, 0f, 12f, 12f, 12f },
            new[] { Mode.Classic, Mode.Hardcore, Mode.ByNight, Mode.Turbo, Mode.DailyRace, Mode.Retro, Mode.Pixel }.Select(PlayerProfile.GetHighScore));
        Assert.Equal(1, ProgressionController.GetCurrentLevel());
    }
}
