using System.Numerics;

namespace Mirovel.Engine.Tests;

/// <summary>A headless runtime with one root canvas and helpers to place widgets and touch the window.</summary>
internal sealed class UiFixture
{
    private Touch[] m_touches = Array.Empty<Touch>();

    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Runtime.App.ScreenWidth = width;
        Runtime.App.ScreenHeight = height;
        Host.InputScript = input =>
        {
            foreach (var t in m_touches)
            {
                input.AddTouch(t);
            }
        };
        CanvasNode = new Node(Runtime, "Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Node CanvasNode { get; }

    public Canvas Canvas { get; }

    public List<UiDrawItem> Draw()
    {
        var items = new List<UiDrawItem>();
        Runtime.Ui.CollectDrawList(items);
        return items;
    }

    /// <summary>A node whose rectangle sits at (x, y) from the parent's bottom-left corner, in canvas units.</summary>
    public Node Rect(string name, Node? parent, float x, float y, float width, float height)
    {
        var node = new Node(Runtime, name, parent ?? CanvasNode);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return node;
    }

    /// <summary>A button with a background image, counting its clicks in <paramref name="clicks"/>.</summary>
    public Button Button(string name, Node? parent, float x, float y, float width, float height, List<string>? clicks = null)
    {
        var node = Rect(name, parent, x, y, width, height);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        if (clicks != null)
        {
            button.OnClick.AddPersistentListener(() => clicks.Add(name));
        }

        return button;
    }

    /// <summary>Runs one frame with the given touches (window pixels, origin top-left).</summary>
    public void Frame(params Touch[] touches)
    {
        m_touches = touches;
        Host.Step();
        m_touches = Array.Empty<Touch>();
    }

    /// <summary>Converts a canvas point (y up) of the root canvas to window pixels.</summary>
    public Vector2 Screen(float canvasX, float canvasY) => Canvas.CanvasToScreenPoint(new Vector2(canvasX, canvasY));

    public void Down(float canvasX, float canvasY, int finger = 0) =>
        Frame(new Touch(finger, Screen(canvasX, canvasY), TouchPhase.Began));

    public void Up(float canvasX, float canvasY, int finger = 0) =>
        Frame(new Touch(finger, Screen(canvasX, canvasY), TouchPhase.Ended));

    /// <summary>Presses and releases at one canvas point, over two frames.</summary>
    public void Tap(float canvasX, float canvasY, int finger = 0)
    {
        Down(canvasX, canvasY, finger);
        Up(canvasX, canvasY, finger);
    }
}

/// <summary>Records the pointer events its node receives.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = new();

    public PointerEventData? LastData { get; private set; }

    public Vector2 LastPosition { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Record("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Record("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Record("click", eventData);

    private void Record(string what, PointerEventData data)
    {
        Events.Add(what);
        LastData = data;
        LastPosition = data.Position;
    }
}
