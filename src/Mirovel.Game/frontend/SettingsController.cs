using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The settings screen's sound and steering part: the music and effects sliders with their mute buttons, the
/// tilt-steering toggle, and the developer actions, whose panel shows only when the program was started with
/// the developer option (<c>--developer</c>, the setting "DeveloperTools"). The volumes themselves live in <see cref="AudioSettings"/>, which the sound code reads.
/// </summary>
public sealed class SettingsController : Component
{
    public Slider? m_musicVolumeSlider;
    public Button? m_musicMuteButton;
    public Slider? m_sfxVolumeSlider;
    public Button? m_sfxMuteButton;
    public Toggle? m_gyroscopeToggle;
    public Node? m_devTools;
    public Sprite? m_muteIcon;
    public Sprite? m_unmuteIcon;

    /// <summary>Volume the music mute button restores; 0 means the button mutes next. Not stored.</summary>
    public static float s_musicMuteNextVal;

    /// <summary>The same for the effects.</summary>
    public static float s_sfxMuteNextVal;

    public static float s_musicVolume => AudioSettings.MusicVolume;

    public static float s_sfxVolume => AudioSettings.SfxVolume;

    /// <summary>Reads the stored volumes; the first step of the start-up sequence.</summary>
    public static void Init() => AudioSettings.Init();

    protected override void OnCreated() => ShowDevTools();

    // Every opening of the screen decides again, so a player never finds the panel left open.
    protected override void OnEnabled() => ShowDevTools();

    private void ShowDevTools() => m_devTools?.SetActive(Services.Settings.DeveloperTools);

    protected override void OnFirstFrame()
    {
        m_musicVolumeSlider?.OnValueChanged.AddListener(_ => SetMusicVolume(m_musicVolumeSlider.Value));
        m_sfxVolumeSlider?.OnValueChanged.AddListener(_ => SetSfxVolume(m_sfxVolumeSlider.Value));
        if (m_musicVolumeSlider != null)
        {
            m_musicVolumeSlider.Value = s_musicVolume;
        }

        if (m_sfxVolumeSlider != null)
        {
            m_sfxVolumeSlider.Value = s_sfxVolume;
        }

        // A slider already at the stored value fired nothing: its button still has to show the state.
        ShowMuteIcon(m_musicMuteButton, s_musicVolume);
        ShowMuteIcon(m_sfxMuteButton, s_sfxVolume);
        m_gyroscopeToggle?.SetIsOnWithoutNotify(ControlSetting.Get() == (int)BusController.ControlMode.GyroscopeTilt);
        // After the values are set, so opening the screen plays nothing.
        m_sfxVolumeSlider?.OnValueChanged.AddListener(_ => SoundPlayer.PlaySound("coin"));
        m_musicMuteButton?.OnClick.AddListener(MuteMusic);
        m_sfxMuteButton?.OnClick.AddListener(MuteSfx);
    }

    /// <summary>The toggle's change: tilt steering when on, the sides of the screen when off (never the swipe).</summary>
    public void OnControlMethodChanged()
    {
        var tilt = m_gyroscopeToggle?.IsOn ?? false;
        ControlSetting.Set((int)(tilt ? BusController.ControlMode.GyroscopeTilt : BusController.ControlMode.TouchScreenSides));
    }

    private void SetMusicVolume(float _volume)
    {
        AudioSettings.SetMusicVolume(_volume);
        s_musicMuteNextVal = NextAfterChange(s_musicVolume, s_musicMuteNextVal);
        ShowMuteIcon(m_musicMuteButton, s_musicVolume);
    }

    private void SetSfxVolume(float _volume)
    {
        AudioSettings.SetSfxVolume(_volume);
        s_sfxMuteNextVal = NextAfterChange(s_sfxVolume, s_sfxMuteNextVal);
        ShowMuteIcon(m_sfxMuteButton, s_sfxVolume);
    }

    /// <summary>
    /// What the mute button restores after the volume changed: nothing while sound is heard (it mutes next);
    /// after a silence, what muting remembered, or 0.5 when the slider was taken to 0 by hand.
    /// </summary>
    private static float NextAfterChange(float volume, float nextVal) => volume != 0f ? 0f : nextVal == 0f ? 0.5f : nextVal;

    private void MuteMusic() => s_musicMuteNextVal = Mute(m_musicVolumeSlider, s_musicVolume, s_musicMuteNextVal);

    private void MuteSfx() => s_sfxMuteNextVal = Mute(m_sfxVolumeSlider, s_sfxVolume, s_sfxMuteNextVal);

    /// <summary>
    /// Silence, remembering the volume, or back to the remembered volume; returns the new remembered value.
    /// The slider's own listener stores the volume and changes the icon.
    /// </summary>
    private static float Mute(Slider? slider, float volume, float nextVal)
    {
        if (slider == null)
        {
            return nextVal;
        }

        if (nextVal == 0f)
        {
            slider.Value = 0f;
            return volume;
        }

        slider.Value = nextVal;
        return 0f;
    }

    private void ShowMuteIcon(Button? button, float volume)
    {
        if (button?.Node.GetComponent<Image>() is { } image)
        {
            image.Sprite = volume != 0f ? m_unmuteIcon : m_muteIcon;
        }
    }

    // Developer actions ---------------------------------------------------------------------------------

    public void ResetUpgrades() => PersistentGarage.ResetAllUpgrades();

    public void ResetHighScore()
    {
        foreach (var mode in new[] { Mode.Classic, Mode.ByNight, Mode.Hardcore, Mode.Turbo })
        {
            PlayerProfile.SetHighScore(mode, 0f, force: true);
        }

        ProgressionController.ResetProgression();
    }

    public void IncreaseProgression()
    {
        var level = ProgressionController.GetCurrentLevel();
        ProgressionController.AddProgression(ProgressionController.GetKmBetweenLevels(level, level + 1), fromCheat: true);
    }

    public void ResetProgression() => ProgressionController.ResetProgression();

    public void ResetDailyReward() => DailyReward.Reset();

    public void DailyAddOneDay() => DailyReward.AddOneDay();

    public void ResetSkins()
    {
        foreach (var skin in CarRapide.s_skins)
        {
            PersistentGarage.LockSkin(skin.m_name);
        }
    }

    public void ResetCoins() => PlayerProfile.ResetCoins();

    public void AddSomeCoins() => AddCoins(2000);

    public void AddManyCoins() => AddCoins(20000);

    private static void AddCoins(int _value) => PlayerProfile.AddCoins(_value);

    internal static void ResetStatics()
    {
        s_musicMuteNextVal = 0f;
        s_sfxMuteNextVal = 0f;
    }
}
