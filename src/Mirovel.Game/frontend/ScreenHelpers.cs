using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>A yes/no question box; the loading scene and the menu hold one each.</summary>
public sealed class ModalPanel : Component
{
    public Text? m_message;
    public Button? m_yesButton;
    public Button? m_noButton;
    public Node? m_modalPanelObject;
    public static ModalPanel? modalPanel;

    /// <summary>The registered box; on first use the active one of the loaded scenes is registered and closed.</summary>
    public static ModalPanel? Instance()
    {
        if (!modalPanel.IsAlive())
        {
            modalPanel = Runtime.Current?.FindObjectOfType<ModalPanel>();
            if (modalPanel != null)
            {
                modalPanel.ClosePanel();
            }
            else
            {
                BWDebug.LogError("There needs to be one active ModalPanel script on a GameObject in your scene.");
            }
        }

        return modalPanel;
    }

    /// <summary>Shows the question; a press closes the box first, then runs the chosen action.</summary>
    public void Choice(string text, Action yesEvent, Action noEvent)
    {
        m_modalPanelObject?.SetActive(true);
        Arm(m_yesButton, yesEvent);
        Arm(m_noButton, noEvent);
        if (m_message != null)
        {
            m_message.Value = text;
        }
    }

    /// <summary>The box is shown.</summary>
    public bool IsOpen => m_modalPanelObject != null && m_modalPanelObject.ActiveSelf;

    private void Arm(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(ClosePanel);
        button.OnClick.AddListener(action);
        button.Node.SetActive(true);
    }

    private void ClosePanel() => m_modalPanelObject?.SetActive(false);
}

/// <summary>
/// The device's back key (Escape, a gamepad's B) presses the button on the same node, when the player could
/// press it: shown and on top (a question box over the screen, a hidden canvas or a fading screen stop it).
/// </summary>
public sealed class BackButton : Component
{
    protected override void OnFrame()
    {
        if (Input.BackKeyDown && Node.GetComponent<Button>() is { } button && button.IsInteractable() && IsOnTop())
        {
            button.OnClick.Invoke();
            // One press of the key acts once, even when another screen's back button runs later this frame.
            Input.BackKeyDown = false;
        }
    }

    private bool IsOnTop()
    {
        var rect = Node.GetComponent<RectTransform>();
        if (rect == null)
        {
            return false;
        }

        for (var hit = Runtime.Ui.Raycast(rect.GetScreenRect().Center)?.Node; hit != null; hit = hit.Parent)
        {
            if (hit == Node)
            {
                return true;
            }
        }

        return false;
    }
}


/// <summary>
/// Scales a root canvas so its whole reference area stays in the window at any shape: by the height in wide
/// windows, by the width in narrow ones (800 × 600 shows all of a 1280 × 720 layout, with room to spare
/// above and below). Anchored layouts then never cut off or overlap.
/// </summary>
public sealed class CanvasFit : Component
{
    private Canvas? m_canvas;

    protected override void OnCreated()
    {
        m_canvas = Node.GetComponent<Canvas>();
        Fit();
    }

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (m_canvas == null)
        {
            return;
        }

        var app = Runtime.App;
        var wide = app.ScreenWidth * m_canvas.ReferenceHeight >= app.ScreenHeight * m_canvas.ReferenceWidth;
        m_canvas.MatchWidthOrHeight = wide ? 1f : 0f;
    }
}
