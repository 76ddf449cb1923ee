using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game;

/// <summary>
/// The settings screen: music and effects sliders, each with a mute button that toggles between silence and
/// the volume in force before muting, the tilt/touch steering toggle, and a panel of developer actions shown
/// only when the program runs with the developer option ("DeveloperTools=true").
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
    public static float s_musicVolume = 1f;
    public static float s_sfxVolume = 1f;
    public static float s_musicMuteNextVal;
    public static float s_sfxMuteNextVal;

    /// <summary>Reads the stored volumes into what the game plays with; the first step of the start-up.</summary>
    public static void Init()
    {
        AudioSettings.Init();
        s_musicVolume = AudioSettings.MusicVolume;
        s_sfxVolume = AudioSettings.SfxVolume;
    }

    protected override void OnCreated() => m_devTools?.SetActive(Services.Settings.DeveloperTools);

    protected override void OnEnabled() => m_devTools?.SetActive(Services.Settings.DeveloperTools);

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

        // A slider already at the stored value fires nothing: the icons are set here too.
        ShowIcon(m_musicMuteButton, s_musicVolume);
        ShowIcon(m_sfxMuteButton, s_sfxVolume);
        m_gyroscopeToggle?.SetIsOnWithoutNotify(ControlSetting.Get() == (int)BusController.ControlMode.GyroscopeTilt);
        m_sfxVolumeSlider?.OnValueChanged.AddListener(_ => SoundPlayer.PlaySound("coin"));
        m_musicMuteButton?.OnClick.AddListener(OnMusicMute);
        m_sfxMuteButton?.OnClick.AddListener(OnSfxMute);
    }

    private void SetMusicVolume(float _volume)
    {
        AudioSettings.SetMusicVolume(_volume);
        s_musicVolume = _volume;
        SoundPlayer.SetMainVolume(m_musicVolumeSlider?.Value ?? _volume);
        ShowIcon(m_musicMuteButton, s_musicVolume);
        if (s_musicVolume != 0f)
        {
            s_musicMuteNextVal = 0f;
        }
        else if (s_musicMuteNextVal == 0f)
        {
            s_musicMuteNextVal = 0.5f;
        }
    }

    private void SetSfxVolume(float _volume)
    {
        AudioSettings.SetSfxVolume(_volume);
        s_sfxVolume = _volume;
        ShowIcon(m_sfxMuteButton, s_sfxVolume);
        if (s_sfxVolume != 0f)
        {
            s_sfxMuteNextVal = 0f;
        }
        else if (s_sfxMuteNextVal == 0f)
        {
            s_sfxMuteNextVal = 0.5f;
        }
    }

    public void OnMusicMute() => Mute(m_musicVolumeSlider, ref s_musicMuteNextVal, s_musicVolume);

    public void OnSfxMute() => Mute(m_sfxVolumeSlider, ref s_sfxMuteNextVal, s_sfxVolume);

    private static void Mute(Slider? slider, ref float nextValue, float volume)
    {
        if (slider == null)
        {
            return;
        }

        if (nextValue == 0f)
        {
            nextValue = volume;
            slider.Value = 0f;
        }
        else
        {
            var restore = nextValue;
            slider.Value = restore;
            nextValue = 0f;
        }
    }

    private void ShowIcon(Button? button, float volume)
    {
        if (button?.Node.GetComponent<Image>() is { } image && m_muteIcon != null && m_unmuteIcon != null)
        {
            image.Sprite = volume == 0f ? m_muteIcon : m_unmuteIcon;
        }
    }

    /// <summary>Bound to the toggle: on is tilt steering, off touch steering (never the swipe).</summary>
    public void OnControlMethodChanged()
    {
        var tilt = m_gyroscopeToggle?.IsOn ?? false;
        ControlSetting.Set((int)(tilt ? BusController.ControlMode.GyroscopeTilt : BusController.ControlMode.TouchScreenSides));
    }

    public void ResetUpgrades() => PersistentGarage.ResetAllUpgrades();

    public void ResetHighScore()
    {
        foreach (var mode in new[] { Mode.Classic, Mode.ByNight, Mode.Hardcore, Mode.Turbo })
        {
            PlayerProfile.SetHighScore(mode, 0f, true);
        }

        ProgressionController.ResetProgression();
    }

    public void IncreaseProgression()
    {
        var level = ProgressionController.GetCurrentLevel();
        ProgressionController.AddProgression(ProgressionController.GetKmBetweenLevels(level, level + 1), true);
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
        s_musicVolume = 1f;
        s_sfxVolume = 1f;
        s_musicMuteNextVal = 0f;
        s_sfxMuteNextVal = 0f;
    }
}
