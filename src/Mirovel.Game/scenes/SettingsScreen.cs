/*
 * Lays out the settings screen and connects it to its controllers. Build puts the settings,
 * desktop and key controllers on the panel, makes each row with a shared helper, stores the
 * widgets in controller fields and attaches the change listeners. Order of construction matters,
 * as later siblings lie over earlier ones: the developer buttons come first, then the keys with
 * their full-screen wait layer, then the player row and its list. The message line made with the
 * keys is passed on to the player row. Last, the home screen gets its settings button.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Content;

namespace Mirovel.Game;

/// <summary>
/// The settings screen, built into the menu's settings panel: sound and steering with the desktop's window,
/// language and play rows on the left, the player and the keys on the right, the developer actions under them
/// (shown only with the developer option). The panel's back button is the menu's; the home screen gets the way in.
/// </summary>
public static partial class SettingsScreen
{
    /// <summary>
    /// These four serve as anchors, in fractions of the parent with y growing upwards: 0 is the
    /// left or bottom edge, 1 the right or top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 LeftMid = new(0f, 0.5f);
    private static readonly Vector2 RightMid = new(1f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color RowBack = new(0f, 0f, 0f, 0.28f);

    private const float ColumnWidth = 600f;
    /// <summary>
    /// Column centres, measured from the middle of the panel. At 600 wide the columns cover -620 to
    /// -20 and 20 to 620, leaving 40 between them.
    /// </summary>
    private const float LeftColumn = -320f;
    private const float RightColumn = 320f;
    private const float FirstRow = -100f;
    /// <summary>
    /// Distance from one row to the next; with RowHeight at 50 it leaves a gap of 6.
    /// </summary>
    private const float RowStep = 56f;
    private const float RowHeight = 50f;
    private const int LabelSize = 24;

    // The right column's first row is the player's; the keys follow.
    private const int KeysRow = 1;

    /// <summary>
    /// Expects a panel that is already placed under the menu, because AddHomeButton looks for the
    /// home screen among its parent's children. Each call adds a full set of controllers and rows,
    /// so it is meant to run once for a panel.
    /// </summary>
    public static void Build(Node panel)
    {
        UiBuild.Label(panel, "Title", Top, new Vector2(0f, -14f), new Vector2(900f, 76f), "SETTINGS", 56, MenuScene.Gold, localize: true);

        var controller = panel.AddComponent(new SettingsController
        {
            m_muteIcon = SettingsIcons.Mute,
            m_unmuteIcon = SettingsIcons.Unmute,
        });
        var desktop = panel.AddComponent<DesktopOptionsController>();
        var keys = panel.AddComponent<KeyRemapController>();

        (controller.m_musicVolumeSlider, controller.m_musicMuteButton) = VolumeRow(panel, "Music", 0, "MUSIC");
        (controller.m_sfxVolumeSlider, controller.m_sfxMuteButton) = VolumeRow(panel, "Effects", 1, "SFX");
        // Rows are numbered by hand, 0 to 8 down the left column. A new row needs a free number,
        // or it lands on top of another.
        controller.m_gyroscopeToggle = ToggleRow(panel, "TiltSteering", 2, "TILT_STEERING");
        controller.m_gyroscopeToggle.OnValueChanged.AddPersistentListener(controller.OnControlMethodChanged);
        desktop.m_mouseSteeringToggle = ToggleRow(panel, "MouseSteering", 3, "MOUSE_STEERING");
        desktop.m_mouseSteeringToggle.OnValueChanged.AddPersistentListener(desktop.OnMouseSteeringChanged);
        desktop.m_focusPauseToggle = ToggleRow(panel, "FocusPause", 4, "PAUSE_ON_FOCUS_LOSS");
        desktop.m_focusPauseToggle.OnValueChanged.AddPersistentListener(desktop.OnFocusPauseChanged);
        desktop.m_fullscreenToggle = ToggleRow(panel, "Fullscreen", 5, "FULLSCREEN");
        desktop.m_fullscreenToggle.OnValueChanged.AddPersistentListener(desktop.OnFullscreenChanged);
        desktop.m_vsyncToggle = ToggleRow(panel, "VSync", 6, "VSYNC");
        desktop.m_vsyncToggle.OnValueChanged.AddPersistentListener(desktop.OnVSyncChanged);
        desktop.m_frameCapLabel = ChoiceRow(panel, "FrameCap", LeftColumn, 7, "FRAME_RATE_CAP", desktop.CycleFrameCap);
        desktop.m_languageLabel = ChoiceRow(panel, "Language", LeftColumn, 8, "LANGUAGE", desktop.CycleLanguage);

        controller.m_devTools = BuildDevTools(panel, controller);
        var message = BuildKeys(panel, keys);
        // Must follow BuildKeys, both for the message line it takes and so that the player list
        // covers the key widgets.
        BuildPlayer(panel, message);
        AddHomeButton(panel);
    }

    // The home screen's way in: a settings button at its top left, under the best score.
    private static void AddHomeButton(Node panel)
    {
        // Without a parent or a home screen this returns early, and then neither the settings
        // button nor the home screen's ads are built.
        var home = panel.Parent?.FindChild("HomeScreen");
        if (home == null)
        {
            return;
        }

        var button = UiBuild.Button(home, "Settings", new Vector2(0f, 1f), new Vector2(24f, -84f), new Vector2(220f, 60f), MenuScene.Slate, "SETTINGS", 28, localize: true);
        // The UIController is looked up at each press, not when the screen is built, so it need
        // not exist yet; a press while there is none does nothing.
        button.OnClick.AddPersistentListener(() => UIController.instance?.FlipHomeSettingsScreen());
        HomeAds.Build(home);
    }

    /// <summary>A row's dark band with its caption at the left.</summary>
    private static Node Row(Node panel, string name, float column, int index, string key, float captionWidth = 330f)
    {
        // Rows count down from the top: index 0 sits at -100 and index 3 at -100 - 3 * 56 = -268.
        var row = UiBuild.Panel(panel, name, Top, new Vector2(column, FirstRow - index * RowStep), new Vector2(ColumnWidth, RowHeight), RowBack);
        row.RaycastTarget = false;
        UiBuild.Label(row.Node, "Caption", LeftMid, new Vector2(16f, 0f), new Vector2(captionWidth, RowHeight), key, LabelSize, MenuScene.Ink, TextAnchor.MiddleLeft, localize: true);
        return row.Node;
    }

    /// <summary>
    /// Unlike ToggleRow this attaches no listeners; the slider and the mute button reach the
    /// SettingsController through the fields Build assigns.
    /// </summary>
    private static (Slider, Button) VolumeRow(Node panel, string name, int index, string key)
    {
        var row = Row(panel, name, LeftColumn, index, key);
        var track = UiBuild.Panel(row, "Slider", RightMid, new Vector2(-76f, 0f), new Vector2(190f, 14f), new Color(1f, 1f, 1f, 0.25f));
        var fill = UiBuild.Fill(track.Node, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = MenuScene.Teal;
        // The fill and the handle ignore presses, so that these land on the track, whose node
        // carries the Slider.
        fillImage.RaycastTarget = false;
        var handleArea = UiBuild.Fill(track.Node, "HandleArea");
        var handle = new Node(panel.Runtime, "Handle", handleArea);
        // The handle is made by hand, not through UiBuild, so it needs its own RectTransform
        // before it can be sized and given to the slider.
        var handleRect = handle.AddComponent<RectTransform>();
        handleRect.SizeDelta = new Vector2(20f, 18f);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = MenuScene.Ink;
        handleImage.RaycastTarget = false;
        var slider = track.Node.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handleRect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Transition = SelectionTransition.None;

        var mute = UiBuild.Button(row, "Mute", RightMid, new Vector2(-10f, 0f), new Vector2(48f, 48f), Color.White, "", 10);
        // The button starts with the Unmute picture; the controller was given both icons and so
        // can swap them.
        mute.Node.GetComponent<Image>()!.Sprite = SettingsIcons.Unmute;
        return (slider, mute);
    }

    /// <summary>
    /// The whole setting is one small box, so the caption may run to 500. The caller adds the
    /// listener that applies the setting.
    /// </summary>
    private static Toggle ToggleRow(Node panel, string name, int index, string key)
    {
        var row = Row(panel, name, LeftColumn, index, key, captionWidth: 500f);
        var box = UiBuild.Panel(row, "Toggle", RightMid, new Vector2(-16f, 0f), new Vector2(38f, 38f), MenuScene.Slate);
        var mark = UiBuild.Panel(box.Node, "Checkmark", Centre, Vector2.Zero, new Vector2(24f, 24f), MenuScene.Gold);
        mark.RaycastTarget = false;
        var toggle = box.Node.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        // Added here so that each toggle row clicks alike, and registered before the caller's own
        // listener.
        toggle.OnValueChanged.AddPersistentListener(MenuSounds.Click);
        return toggle;
    }

    /// <summary>A row whose button steps through its choices; returns the button's caption, which shows the choice.</summary>
    private static Text ChoiceRow(Node panel, string name, float column, int index, string key, Action click)
    {
        var row = Row(panel, name, column, index, key);
        var button = UiBuild.Button(row, "Choice", RightMid, new Vector2(-8f, 0f), new Vector2(220f, 42f), MenuScene.Slate, "", LabelSize);
        button.OnClick.AddPersistentListener(click);
        // The caption is empty when built; the controller that receives this label has to write
        // the current choice into it.
        return button.Node.GetComponentInChildren<Text>(includeInactive: true)!;
    }

    /// <summary>The keys under the player row; returns the message line, which the player row shares.</summary>
    private static Text BuildKeys(Node panel, KeyRemapController keys)
    {
        UiBuild.Label(panel, "KeysTitle", Top, new Vector2(RightColumn, FirstRow - KeysRow * RowStep), new Vector2(ColumnWidth, RowHeight), "KEYS", 30, MenuScene.Gold, localize: true);
        foreach (var action in KeyBindings.s_actions)
        {
            var chosen = action;
            // The action's number is both its slot in m_keyLabels and its row. Action 0 goes to
            // row 2, under the title in row 1, and action 4 to row 6; the message line has row 7,
            // so an action numbered 5 would collide with it.
            keys.m_keyLabels[(int)action] = ChoiceRow(panel, "Key" + action, RightColumn, KeysRow + 1 + (int)action, KeyRemapController.ActionKey(action), () => keys.StartRemap(chosen));
        }

        // Row 8, at -100 - 8 * 56 = -548, just under the message line.
        var reset = UiBuild.Button(panel, "ResetKeys", Top, new Vector2(RightColumn, FirstRow - (KeysRow + 7) * RowStep), new Vector2(320f, RowHeight), MenuScene.Coral, "RESET_KEYS", LabelSize, localize: true);
        reset.OnClick.AddPersistentListener(keys.ResetKeys);

        // Over the whole screen while a key is awaited: the back button is not on top, so Escape only gives up.
        var wait = UiBuild.Panel(panel, "KeyWait", Centre, Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.35f));
        var waitButton = wait.Node.AddComponent<Button>();
        waitButton.Transition = SelectionTransition.None;
        // The layer takes presses anywhere on the screen, so clicking while a key is awaited gives
        // up the remap instead of working the rows beneath.
        waitButton.OnClick.AddPersistentListener(keys.CancelRemap);
        keys.m_waitLayer = wait.Node;

        // Built after the layer, so it shows above it.
        var message = UiBuild.Label(panel, "KeyMessage", Top, new Vector2(RightColumn, FirstRow - (KeysRow + 6) * RowStep), new Vector2(ColumnWidth, RowHeight), "", 22, MenuScene.Gold);
        message.Wrap = true;
        keys.m_message = message;
        // The message line is a sibling of the layer, not its child, so it stays visible when the
        // layer is hidden and can serve the player row too.
        wait.Node.SetActive(false);
        return message;
    }

    /// <summary>
    /// Returns the container so that the controller can show or hide all the buttons through one
    /// node. Nothing here hides it.
    /// </summary>
    private static Node BuildDevTools(Node panel, SettingsController c)
    {
        // Starts in row 9 of the right column, below the reset button, and is two rows high.
        var tools = UiBuild.Rect(panel, "DevTools", Top, new Vector2(RightColumn, FirstRow - (KeysRow + 8) * RowStep), new Vector2(ColumnWidth, 2 * RowStep));
        var actions = new (string Name, Action Click)[]
        {
            ("Upgrades 0", c.ResetUpgrades), ("Scores 0", c.ResetHighScore), ("Level +1", c.IncreaseProgression),
            ("Level 1", c.ResetProgression), ("Daily 0", c.ResetDailyReward), ("Daily -1d", c.DailyAddOneDay),
            ("Skins lock", c.ResetSkins), ("Coins 0", c.ResetCoins), ("+2000", c.AddSomeCoins), ("+20000", c.AddManyCoins),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var x = (i % 5 - 2) * 120f;
            var y = -(i / 5) * RowStep;
            var button = UiBuild.Button(tools, "Dev" + i, Top, new Vector2(x, y), new Vector2(114f, RowHeight - 4f), new Color(0.45f, 0.2f, 0.5f, 1f), actions[i].Name, 17);
            button.OnClick.AddPersistentListener(actions[i].Click);
        }

        return tools;
    }
}
