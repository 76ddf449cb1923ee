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

    /// <summary>A button with a coloured background and a centred label.</summary>
    public static Button Button(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string label, int fontSize, bool localize = false)
    {
        var image = Panel(parent, name, anchor, position, size, color);
        var button = image.Node.AddComponent<Button>();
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

    /// <summary>A screen that the screen flow flips: covers the canvas, carries a canvas group, starts shown or hidden.</summary>
    public static Node Screen(Node parent, string name, bool shown)
    {
        var node = Fill(parent, name);
        node.AddComponent(new CanvasGroup { Alpha = shown ? 1f : 0f, TakesTouches = shown });
        node.SetActive(shown);
        return node;
    }
}

/// <summary>Replaces its text by the text of that key in the chosen language, on its first frame.</summary>
public sealed class LocalizeUIText : Component
{
    protected override void OnFirstFrame()
    {
        var text = Node.GetComponent<Text>();
        if (text != null)
        {
            text.Value = Localization.GetString(text.Value);
        }
    }
}
