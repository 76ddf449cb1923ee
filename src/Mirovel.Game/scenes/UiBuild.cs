using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>Small helpers for scene builders that lay out interface nodes (canvas units, y up from the bottom-left).</summary>
public static class UiBuild
{
    /// <summary>A node whose rectangle sits at <paramref name="anchor"/> of its parent with the same pivot.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new Node(parent.Runtime, name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.Place(anchor, position, size);
        return node;
    }

    /// <summary>A node covering its parent, with margins.</summary>
    public static Node Fill(Node parent, string name)
    {
        var node = new Node(parent.Runtime, name, parent);
        node.AddComponent<RectTransform>().FillParent();
        return node;
    }

    public static Image Panel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var node = Rect(parent, name, anchor, position, size);
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string value,
        int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool localize = false)
    {
        var node = Rect(parent, name, anchor, position, size);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        if (localize)
        {
            node.AddComponent<LocalizeUIText>();
        }

        return text;
    }

    /// <summary>
    /// A label that shows a player's name: as typed, never read as markup, on one line that shrinks to fit, since
    /// the layout cannot know how long a name is.
    /// </summary>
    public static Text NameLabel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Label(parent, name, anchor, position, size, "", fontSize, color, alignment);
        text.RichText = false;
        text.Wrap = false;
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>A button with a coloured background and a centred label; a press sounds the menu click.</summary>
    public static Button Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label, int fontSize, bool localize = false) =>
        SoundingButton(parent, name, anchor, position, size, color, label, fontSize, localize, MenuSounds.Click);

    private static Button SoundingButton(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label, int fontSize, bool localize, Action sound)
    {
        var image = Panel(parent, name, anchor, position, size, color);
        var button = image.Node.AddComponent<Button>();
        button.OnClick.AddPersistentListener(sound);
        Label(image.Node, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, fontSize, Color.White, localize: localize);
        return button;
    }

    /// <summary>A horizontal bar: a dark back and a fill that follows the value.</summary>
    public static Slider Bar(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var image = Panel(parent, name, anchor, position, size, back);
        image.RaycastTarget = false;
        var fillNode = Fill(image.Node, "Fill");
        var fillImage = fillNode.AddComponent<Image>();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = image.Node.AddComponent<Slider>();
        slider.FillRect = fillNode.GetComponent<RectTransform>();
        slider.Interactable = false;
        slider.Transition = SelectionTransition.None;
        return slider;
    }

    /// <summary>
    /// A screen's button in a bottom corner (24 units in from the edges), its caption a text key; a back button
    /// also answers the back key.
    /// </summary>
    public static Button BottomButton(Node screen, string name, Vector2 corner, string key, Color color, Action click, bool back = false)
    {
        var x = corner.X < 0.5f ? 24f : corner.X > 0.5f ? -24f : 0f;
        // A way back sounds its own step down instead of the click.
        var button = SoundingButton(screen, name, corner, new Vector2(x, 24f), new Vector2(220f, 76f), color, key, 34, true,
            back ? MenuSounds.Back : MenuSounds.Click);
        button.OnClick.AddPersistentListener(click);
        if (back)
        {
            button.Node.AddComponent<BackButton>();
        }

        return button;
    }

    /// <summary>
    /// The scene's yes/no question box: a dimmed full-window layer with the message and two buttons, hidden
    /// until asked; no is the back key's answer. Built last, so it lies over every screen.
    /// </summary>
    public static ModalPanel QuestionBox(Node root)
    {
        var holder = Fill(root, "ModalPanel");
        var box = Fill(holder, "Box");
        box.SetActive(false);
        box.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        var centre = new Vector2(0.5f, 0.5f);
        Panel(box, "Frame", centre, Vector2.Zero, new Vector2(860f, 360f), Color.FromHex(0x22283A)).RaycastTarget = false;
        var message = Label(box, "Message", centre, new Vector2(0f, 60f), new Vector2(780f, 180f), "", 34, Color.White);
        message.Wrap = true;
        var yes = Button(box, "Yes", centre, new Vector2(-160f, -100f), new Vector2(260f, 84f), Color.FromHex(0x1FA58E), "YES", 38, localize: true);
        var no = Button(box, "No", centre, new Vector2(160f, -100f), new Vector2(260f, 84f), Color.FromHex(0xE8553A), "NO", 38, localize: true);
        no.Node.AddComponent<BackButton>();
        return holder.AddComponent(new ModalPanel { m_message = message, m_yesButton = yes, m_noButton = no, m_modalPanelObject = box });
    }

    /// <summary>A screen that the screen flow flips: covers the canvas, carries a canvas group, starts shown or hidden.</summary>
    public static Node Screen(Node parent, string name, bool shown)
    {
        var node = Fill(parent, name);
        node.AddComponent(new CanvasGroup { Alpha = shown ? 1f : 0f, TakesTouches = shown });
        node.SetActive(shown);
        return node;
    }
}

/// <summary>
/// Replaces its text by the text of that key in the chosen language, on its first frame, and again whenever
/// the player changes the language.
/// </summary>
public sealed class LocalizeUIText : Component
{
    private string? m_key;
    private int m_version;

    protected override void OnFirstFrame()
    {
        var text = Node.GetComponent<Text>();
        if (text != null)
        {
            m_key = text.Value;
            m_version = Localization.TextVersion;
            text.Value = Localization.GetString(m_key);
        }
    }

    protected override void OnFrame()
    {
        if (m_key != null && m_version != Localization.TextVersion && Node.GetComponent<Text>() is { } text)
        {
            m_version = Localization.TextVersion;
            text.Value = Localization.GetString(m_key);
        }
    }
}
