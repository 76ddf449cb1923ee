using System.Globalization;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The desktop part of the settings screen: window or full screen, vsync, the frame-rate cap, the language
/// (applied at once: the menu is built again in it and the settings come back), pausing on focus loss, and
/// the remappable keys with a reset. Every change is stored at once; the desktop host applies it.
/// </summary>
public sealed class DesktopSettingsPanel : Component
{
    /// <summary>Set while the menu is rebuilt in a new language, so the settings screen opens again.</summary>
    public static bool s_reopenSettings;

    public Toggle? m_fullscreenToggle;
    public Toggle? m_vsyncToggle;
    public Toggle? m_focusPauseToggle;
    public Text? m_fpsCapTextRef;
    public Text? m_languageTextRef;
    public Text?[] m_keyTextRefs = new Text?[5];
    public Text? m_keyMessageRef;
    private int m_shownVersion = -1;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        // A key taken (or refused) by the host while capturing changes the version.
        if (m_shownVersion != DesktopSettings.Version)
        {
            Refresh();
        }
    }

    public void OnFullscreenChanged() => DesktopSettings.Fullscreen = m_fullscreenToggle?.IsOn ?? false;

    public void OnVSyncChanged() => DesktopSettings.VSync = m_vsyncToggle?.IsOn ?? true;

    public void OnFocusPauseChanged() => DesktopSettings.PauseOnFocusLoss = m_focusPauseToggle?.IsOn ?? true;

    public void NextFrameRateCap()
    {
        var caps = DesktopSettings.FPS_CAPS;
        DesktopSettings.FrameRateCap = caps[(Array.IndexOf(caps, DesktopSettings.FrameRateCap) + 1) % caps.Length];
        Refresh();
    }

    /// <summary>The next language, applied at once: the menu is built again with its texts.</summary>
    public void NextLanguage()
    {
        ChooseLanguage((DesktopSettings.Language + 1) % DesktopSettings.LANGUAGES.Length);
    }

    public void ChooseLanguage(int index)
    {
        DesktopSettings.Language = index;
        Localization.SwitchTo(DesktopSettings.LanguageCode);
        s_reopenSettings = true;
        UIController.LoadMainMenu(Runtime);
    }

    /// <summary>The next key pressed becomes this action's key (the host hands it over).</summary>
    public void Remap(int action)
    {
        DesktopSettings.s_capturing = (DesktopSettings.KeyAction)action;
        if (m_keyTextRefs[action] is { } text)
        {
            text.Value = "...";
        }

        Refresh();
    }

    public void ResetKeys()
    {
        DesktopSettings.ResetKeys();
        Refresh();
    }

    private void Refresh()
    {
        m_shownVersion = DesktopSettings.Version;
        m_fullscreenToggle?.SetIsOnWithoutNotify(DesktopSettings.Fullscreen);
        m_vsyncToggle?.SetIsOnWithoutNotify(DesktopSettings.VSync);
        m_focusPauseToggle?.SetIsOnWithoutNotify(DesktopSettings.PauseOnFocusLoss);
        if (m_fpsCapTextRef != null)
        {
            var cap = DesktopSettings.FrameRateCap;
            m_fpsCapTextRef.Value = cap == 0 ? Localization.GetString("FPS_NO_CAP") : cap.ToString(CultureInfo.InvariantCulture) + " FPS";
        }

        if (m_languageTextRef != null)
        {
            m_languageTextRef.Value = Localization.GetString(DesktopSettings.Language switch
            {
                1 => "LANGUAGE_EN",
                2 => "LANGUAGE_FR",
                3 => "LANGUAGE_ZH",
                _ => "LANGUAGE_SYSTEM",
            });
        }

        for (var i = 0; i < m_keyTextRefs.Length; i++)
        {
            if (m_keyTextRefs[i] is { } text && DesktopSettings.s_capturing != (DesktopSettings.KeyAction)i)
            {
                text.Value = DesktopSettings.KeyName(DesktopSettings.KeyFor((DesktopSettings.KeyAction)i));
            }
        }

        if (m_keyMessageRef != null)
        {
            m_keyMessageRef.Value = DesktopSettings.s_capturing != null ? Localization.GetString("PRESS_A_KEY")
                : DesktopSettings.s_lastKeyRefused ? Localization.GetString("KEY_TAKEN") : "";
        }
    }

    internal static void ResetStatics() => s_reopenSettings = false;
}

/// <summary>
/// On the home screen: opens the settings again after the menu was rebuilt for a new language, and keeps the
/// start-up's daily-reward pop-up from covering them (the reward waits for the next start).
/// </summary>
public sealed class ReopenSettings : Component
{
    protected override void OnFirstFrame()
    {
        if (DesktopSettingsPanel.s_reopenSettings && UIController.instance != null)
        {
            DesktopSettingsPanel.s_reopenSettings = false;
            UIController.instance.FlipHomeSettingsScreen();
            StartRoutine(CloseRewardLayer());
        }
    }

    // The start-up opens the pop-up on its own first frame, which may come after this one.
    private System.Collections.IEnumerator CloseRewardLayer()
    {
        yield return null;
        Runtime.FindObjectOfType<DailyRewardLayer>()?.Close();
    }
}
