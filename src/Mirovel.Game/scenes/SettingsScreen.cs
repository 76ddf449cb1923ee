using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The settings screen, as scene data: the music and effects sliders with their mute buttons and the steering
/// toggle on the left, the developer actions (hidden unless the developer option is on) on the right. Opened
/// from a button at the top left of the home screen; the menu's own Back button closes it.
/// </summary>
internal static class SettingsScreen
{
    private static readonly Color s_ink = Color.White;
    private static readonly Color s_bar = new(1f, 1f, 1f, 0.25f);
    private static readonly Color s_fill = Color.FromHex(0xFFC928);
    private static readonly Color s_slate = Color.FromHex(0x34405A);

    public static void Build(Node panel)
    {
        var backdrop = UiBuild.Panel(panel, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000f, 4000f), Color.FromHex(0x1A2233));
        backdrop.RaycastTarget = false;
        backdrop.Node.SetSiblingIndex(0); // under the menu's own Back button

        var top = new Vector2(0.5f, 1f);
        UiBuild.Label(panel, "Title", top, new Vector2(0f, -20f), new Vector2(800f, 80f), "SETTINGS", 60, s_ink, localize: true);
        var left = new Vector2(0f, 1f);
        var (music, musicMute) = VolumeRow(panel, "Music", "MUSIC", -130f);
        var (sfx, sfxMute) = VolumeRow(panel, "Sfx", "SFX", -215f);
        UiBuild.Label(panel, "ControlsLabel", left, new Vector2(60f, -300f), new Vector2(260f, 60f), "CONTROLS", 34, s_ink, TextAnchor.MiddleLeft, localize: true);
        var toggle = Toggle(panel, "Gyroscope", left, new Vector2(330f, -300f), "GYROSCOPE");

        BuildDesktopRows(panel);
        var devTools = UiBuild.Rect(panel, "DevTools", new Vector2(1f, 1f), new Vector2(-20f, -110f), new Vector2(220f, 560f));
        var controller = panel.AddComponent(new SettingsController
        {
            m_musicVolumeSlider = music,
            m_musicMuteButton = musicMute,
            m_sfxVolumeSlider = sfx,
            m_sfxMuteButton = sfxMute,
            m_gyroscopeToggle = toggle,
            m_devTools = devTools,
            m_muteIcon = SettingsIcons.Mute,
            m_unmuteIcon = SettingsIcons.Unmute,
        });
        toggle.OnValueChanged.AddPersistentListener(_ => controller.OnControlMethodChanged());
        var actions = new (string Name, Action Act)[]
        {
            ("Upgrades to zero", controller.ResetUpgrades), ("High scores to zero", controller.ResetHighScore),
            ("Level up", controller.IncreaseProgression), ("Progression to zero", controller.ResetProgression),
            ("Daily reward now", controller.ResetDailyReward), ("Daily reward: a day back", controller.DailyAddOneDay),
            ("Lock all skins", controller.ResetSkins), ("Coins to zero", controller.ResetCoins),
            ("+2,000 coins", controller.AddSomeCoins), ("+20,000 coins", controller.AddManyCoins),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var button = UiBuild.Button(devTools, "Dev" + i, new Vector2(0.5f, 1f), new Vector2(0f, -i * 52f), new Vector2(220f, 44f), s_slate, actions[i].Name, 18);
            button.OnClick.AddPersistentListener(actions[i].Act);
        }

        AddHomeButton(panel);
    }

    // The desktop's own settings: display and language under the volumes, the keys in a column to the right.
    private static void BuildDesktopRows(Node panel)
    {
        var left = new Vector2(0f, 1f);
        var fullscreen = Toggle(panel, "Fullscreen", left, new Vector2(60f, -375f), "FULLSCREEN");
        var vsync = Toggle(panel, "VSync", left, new Vector2(420f, -375f), "VSYNC");
        var focusPause = Toggle(panel, "FocusPause", left, new Vector2(60f, -445f), "PAUSE_ON_FOCUS");
        UiBuild.Label(panel, "FpsLabel", left, new Vector2(60f, -515f), new Vector2(200f, 56f), "FRAME_RATE", 28, s_ink, TextAnchor.MiddleLeft, localize: true);
        var fps = UiBuild.Button(panel, "FrameRate", left, new Vector2(270f, -515f), new Vector2(200f, 56f), s_slate, "", 26);
        UiBuild.Label(panel, "LanguageLabel", left, new Vector2(490f, -515f), new Vector2(140f, 56f), "LANGUAGE", 28, s_ink, TextAnchor.MiddleLeft, localize: true);
        var language = UiBuild.Button(panel, "Language", left, new Vector2(635f, -515f), new Vector2(160f, 56f), s_slate, "", 26);

        var keysAnchor = new Vector2(1f, 1f);
        UiBuild.Label(panel, "KeysLabel", keysAnchor, new Vector2(-245f, -110f), new Vector2(230f, 50f), "KEYS", 30, s_ink, localize: true);
        var names = new[] { "KEY_STEER_LEFT", "KEY_STEER_RIGHT", "KEY_POWER_UP", "KEY_PAUSE", "KEY_BACK" };
        var keyTexts = new Text?[names.Length];
        var remaps = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var y = -170f - i * 62f;
            UiBuild.Label(panel, names[i], keysAnchor, new Vector2(-360f, y), new Vector2(120f, 52f), names[i], 20, s_ink, TextAnchor.MiddleLeft, localize: true);
            remaps[i] = UiBuild.Button(panel, "Key" + i, keysAnchor, new Vector2(-245f, y), new Vector2(110f, 52f), s_slate, "", 18);
            keyTexts[i] = remaps[i].Node.FindChild("Label")!.GetComponent<Text>();
        }

        var reset = UiBuild.Button(panel, "ResetKeys", keysAnchor, new Vector2(-245f, -170f - names.Length * 62f), new Vector2(230f, 52f), s_slate, "RESET_KEYS", 20, localize: true);
        var message = UiBuild.Label(panel, "KeyMessage", keysAnchor, new Vector2(-245f, -170f - (names.Length + 1) * 62f), new Vector2(230f, 60f), "", 20, s_fill);
        message.Wrap = true;
        var desktop = panel.AddComponent(new DesktopSettingsPanel
        {
            m_fullscreenToggle = fullscreen,
            m_vsyncToggle = vsync,
            m_focusPauseToggle = focusPause,
            m_fpsCapTextRef = fps.Node.FindChild("Label")!.GetComponent<Text>(),
            m_languageTextRef = language.Node.FindChild("Label")!.GetComponent<Text>(),
            m_keyTextRefs = keyTexts,
            m_keyMessageRef = message,
        });
        fullscreen.OnValueChanged.AddPersistentListener(_ => desktop.OnFullscreenChanged());
        vsync.OnValueChanged.AddPersistentListener(_ => desktop.OnVSyncChanged());
        focusPause.OnValueChanged.AddPersistentListener(_ => desktop.OnFocusPauseChanged());
        fps.OnClick.AddPersistentListener(desktop.NextFrameRateCap);
        language.OnClick.AddPersistentListener(desktop.NextLanguage);
        reset.OnClick.AddPersistentListener(desktop.ResetKeys);
        for (var i = 0; i < remaps.Length; i++)
        {
            var action = i;
            remaps[i].OnClick.AddPersistentListener(() => desktop.Remap(action));
        }
    }

    private static (Slider Slider, Button Mute) VolumeRow(Node panel, string name, string key, float y)
    {
        var left = new Vector2(0f, 1f);
        UiBuild.Label(panel, name + "Label", left, new Vector2(60f, y), new Vector2(200f, 60f), key, 34, s_ink, TextAnchor.MiddleLeft, localize: true);
        var slider = UiBuild.Bar(panel, name + "Slider", left, new Vector2(270f, y - 18f), new Vector2(420f, 24f), s_bar, s_fill);
        slider.Interactable = true;
        slider.Node.GetComponent<Image>()!.RaycastTarget = true; // a bar only shows; this one is dragged
        slider.Transition = SelectionTransition.ColorTint;
        var mute = UiBuild.Panel(panel, name + "Mute", left, new Vector2(720f, y), new Vector2(64f, 64f), Color.White);
        mute.Sprite = SettingsIcons.Unmute;
        var button = mute.Node.AddComponent<Button>();
        button.OnClick.AddPersistentListener(MenuSounds.Click);
        return (slider, button);
    }

    /// <summary>A labelled on/off box; the label is a text key.</summary>
    internal static Toggle Toggle(Node parent, string name, Vector2 anchor, Vector2 position, string key)
    {
        var box = UiBuild.Panel(parent, name, anchor, position, new Vector2(60f, 60f), s_slate);
        var check = UiBuild.Panel(box.Node, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f), s_fill);
        check.RaycastTarget = false;
        var toggle = box.Node.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.OnValueChanged.AddPersistentListener(_ => MenuSounds.Click());
        UiBuild.Label(box.Node, "Label", new Vector2(1f, 0.5f), new Vector2(300f, 0f), new Vector2(280f, 60f), key, 30, s_ink, TextAnchor.MiddleLeft, localize: true);
        return toggle;
    }

    // The home screen has no way in of its own: a settings button at its top left, under the best score.
    private static void AddHomeButton(Node panel)
    {
        var home = panel.Parent?.FindChild("HomeScreen");
        if (home == null)
        {
            return;
        }

        var button = UiBuild.Button(home, "Settings", new Vector2(0f, 1f), new Vector2(24f, -84f), new Vector2(220f, 60f), s_slate, "SETTINGS", 28, localize: true);
        button.OnClick.AddPersistentListener(() => UIController.instance?.FlipHomeSettingsScreen());
        button.Node.AddComponent<ReopenSettings>();
        HomeAds.Build(home);
    }
}
