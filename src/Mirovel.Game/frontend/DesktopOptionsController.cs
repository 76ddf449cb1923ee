using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The settings screen's desktop rows: full screen, vertical sync, the frame-rate cap, the language, pausing
/// when the window loses focus, and mouse steering. Each change is stored and applied at once; every opening
/// of the screen shows what is stored, and the full-screen box follows F11 while the screen is open.
/// </summary>
public sealed class DesktopOptionsController : Component
{
    public Toggle? m_fullscreenToggle;
    public Toggle? m_vsyncToggle;
    public Text? m_frameCapLabel;
    public Text? m_languageLabel;
    public Toggle? m_focusPauseToggle;
    public Toggle? m_mouseSteeringToggle;

    /// <summary>The choices of the language button, in its order: the system's, then the game's three.</summary>
    public static readonly Localization.Language?[] s_languageChoices = [null, Localization.Language.English, Localization.Language.French, Localization.Language.Chinese];

    protected override void OnEnabled() => Refresh();

    // F11 switches the window while the screen may be open: the box follows what is stored.
    protected override void OnFrame()
    {
        var fullscreen = DisplaySettings.s_fullscreen.Get();
        if (m_fullscreenToggle != null && m_fullscreenToggle.IsOn != fullscreen)
        {
            m_fullscreenToggle.SetIsOnWithoutNotify(fullscreen);
        }
    }

    /// <summary>Shows the stored values without applying anything.</summary>
    public void Refresh()
    {
        m_fullscreenToggle?.SetIsOnWithoutNotify(DisplaySettings.s_fullscreen.Get());
        m_vsyncToggle?.SetIsOnWithoutNotify(DisplaySettings.s_vsync.Get());
        m_focusPauseToggle?.SetIsOnWithoutNotify(PlaySettings.s_pauseOnFocusLoss.Get());
        m_mouseSteeringToggle?.SetIsOnWithoutNotify(PlaySettings.s_mouseSteering.Get());
        ShowFrameCap();
        ShowLanguage();
    }

    public void OnFullscreenChanged(bool on) => DisplaySettings.SetFullscreen(on);

    public void OnVSyncChanged(bool on) => DisplaySettings.SetVSync(on);

    public void OnFocusPauseChanged(bool on) => PlaySettings.s_pauseOnFocusLoss.Set(on);

    public void OnMouseSteeringChanged(bool on) => PlaySettings.s_mouseSteering.Set(on);

    public void CycleFrameCap()
    {
        DisplaySettings.CycleFrameRateCap();
        ShowFrameCap();
    }

    /// <summary>The next language of the list; the texts on screen change at once.</summary>
    public void CycleLanguage()
    {
        var index = Array.IndexOf(s_languageChoices, LanguageSetting.Get());
        Localization.ChangeLanguage(s_languageChoices[(index + 1) % s_languageChoices.Length]);
        ShowLanguage();
    }

    private void ShowFrameCap()
    {
        if (m_frameCapLabel != null)
        {
            var cap = DisplaySettings.FrameRateCap;
            m_frameCapLabel.Value = cap == 0 ? Localization.GetString("FPS_UNLIMITED") : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowLanguage()
    {
        if (m_languageLabel != null)
        {
            m_languageLabel.Value = LanguageName(LanguageSetting.Get());
        }
    }

    /// <summary>A language by its own name, so a player who cannot read the current one still finds theirs.</summary>
    public static string LanguageName(Localization.Language? language) => language switch
    {
        Localization.Language.English => "English",
        Localization.Language.French => "Français",
        Localization.Language.Chinese => "中文",
        _ => Localization.GetString("LANGUAGE_SYSTEM"),
    };
}
