/*
 * Builds the part of the settings screen that deals with players: the row with the current name
 * and the pop-up list for switching. BuildPlayer creates the row and its
 * ProfileSettingsController, wires the row to it, then has BuildPlayerList make the list and hand
 * its widgets to the same controller. The widgets hold no logic of their own; presses and edits go
 * to the controller, which gets the references it needs through its fields.
 */
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

public static partial class SettingsScreen
{
    /// <summary>
    /// Rows on one page of the list, and the length of the button and label arrays given to the
    /// controller. The frame's height is fixed, so more rows need a taller frame or a smaller step.
    /// </summary>
    public const int PLAYER_LIST_ROWS = 6;

    /// <summary>
    /// The player row at the top of the right column (caption, the name to edit, the switch button) and the list
    /// of this computer's players it opens, built last so that it lies over the whole screen.
    /// </summary>
    private static void BuildPlayer(Node panel, Text message)
    {
        // The caption is narrowed from the usual 330 to 130 because the name box starts 150 into
        // the row.
        var row = Row(panel, "Player", RightColumn, 0, "PLAYER", captionWidth: 130f);
        var box = UiBuild.Panel(row, "Name", LeftMid, new Vector2(150f, 0f), new Vector2(300f, 42f), MenuScene.Slate);
        var shown = UiBuild.NameLabel(box.Node, "Text", LeftMid, new Vector2(10f, 0f), new Vector2(284f, 42f), LabelSize, MenuScene.Ink, TextAnchor.MiddleLeft);
        var field = box.Node.AddComponent<InputField>();
        field.TextComponent = shown;
        var switchButton = UiBuild.Button(row, "SwitchPlayer", RightMid, new Vector2(-8f, 0f), new Vector2(136f, 42f), MenuScene.Teal, "SWITCH_PLAYER", LabelSize, localize: true);

        var controller = panel.AddComponent(new ProfileSettingsController
        {
            m_nameField = field,
            m_switchButton = switchButton,
            m_message = message,
        });
        // Submitted and refused edits arrive as separate events, so an empty name goes to
        // RefuseEmptyName and not to Rename.
        field.OnSubmit.AddPersistentListener(controller.Rename);
        field.OnRefused.AddPersistentListener(controller.RefuseEmptyName);
        switchButton.OnClick.AddPersistentListener(controller.OpenPlayers);
        BuildPlayerList(panel, controller);
    }

    /// <summary>
    /// Needs the controller to exist already, and fills in the fields BuildPlayer left unset.
    /// </summary>
    private static void BuildPlayerList(Node panel, ProfileSettingsController controller)
    {
        // A press beside the list closes it, as the back key does.
        var layer = UiBuild.Panel(panel, "Players", Centre, Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.55f));
        var outside = layer.Node.AddComponent<Button>();
        // Without this the full-screen dimming would react visibly to being pressed, as a button
        // does.
        outside.Transition = SelectionTransition.None;
        outside.OnClick.AddPersistentListener(controller.ClosePlayers);
        var frame = UiBuild.Panel(layer.Node, "Frame", Centre, Vector2.Zero, new Vector2(720f, 600f), Color.FromHex(0x22283A));
        // The frame takes presses itself, so one between the rows does not close the list.
        frame.Node.AddComponent<Button>().Transition = SelectionTransition.None;
        UiBuild.Label(frame.Node, "Title", Top, new Vector2(0f, -16f), new Vector2(680f, 60f), "PLAYERS", 32, MenuScene.Gold, localize: true);

        const float ROW = 62f;
        var buttons = new Button[PLAYER_LIST_ROWS];
        var labels = new Text[PLAYER_LIST_ROWS];
        for (var i = 0; i < PLAYER_LIST_ROWS; i++)
        {
            // The loop variable is shared by all the lambdas, so each needs its own copy;
            // otherwise each button would choose player 6, the value left after the loop. The slot
            // is a place on the page, 0 to 5.
            var slot = i;
            buttons[i] = UiBuild.Button(frame.Node, "Player" + i, Top, new Vector2(0f, -90f - i * ROW), new Vector2(520f, 54f), MenuScene.Slate, "", 28);
            buttons[i].OnClick.AddPersistentListener(() => controller.ChoosePlayer(slot));
            labels[i] = buttons[i].Node.GetComponentInChildren<Text>(includeInactive: true)!;
            // Names are typed text, so markup in them is shown as it stands, and a long one
            // shrinks to fit its button.
            labels[i].RichText = false;
            labels[i].ShrinkToFit = true;
        }

        // Halfway between the first and last rows: -90 - 5 * 62 / 2 = -245, so the page arrows
        // stay centred if the row count changes.
        var middle = -90f - (PLAYER_LIST_ROWS - 1) * ROW / 2f;
        var previous = UiBuild.Button(frame.Node, "PreviousPage", Top, new Vector2(-315f, middle), new Vector2(60f, 60f), MenuScene.Slate, "<", 36);
        previous.OnClick.AddPersistentListener(controller.PreviousPage);
        var next = UiBuild.Button(frame.Node, "NextPage", Top, new Vector2(315f, middle), new Vector2(60f, 60f), MenuScene.Slate, ">", 36);
        next.OnClick.AddPersistentListener(controller.NextPage);

        var bottom = new Vector2(0.5f, 0f);
        var add = UiBuild.Button(frame.Node, "NewPlayer", bottom, new Vector2(-130f, 22f), new Vector2(320f, 64f), MenuScene.Teal, "NEW_PLAYER", 28, localize: true);
        add.OnClick.AddPersistentListener(controller.NewPlayer);
        var close = UiBuild.Button(frame.Node, "Close", bottom, new Vector2(180f, 22f), new Vector2(220f, 64f), MenuScene.Coral, "BACK", 28, localize: true);
        close.OnClick.AddPersistentListener(controller.ClosePlayers);
        close.Node.AddComponent<BackButton>();

        controller.m_playersPanel = layer.Node;
        controller.m_playerButtons = buttons;
        controller.m_playerLabels = labels;
        controller.m_previousPage = previous;
        controller.m_nextPage = next;
        // Hidden only once the controller holds the layer, since that reference is its way to show
        // the list again.
        layer.Node.SetActive(false);
    }
}
