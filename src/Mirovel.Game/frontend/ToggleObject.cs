using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// Shows and hides the canvas on its own node without deactivating the node; its static part parks nodes out
/// of sight by moving them (road decor is hidden that way so it keeps its state).
/// </summary>
public class ToggleObject : Component
{
    public static readonly Vector3 s_displayedLayoutPosition = Vector3.Zero;
    public static readonly Vector3 s_hiddenLayoutPosition = new(0f, 0f, -1000f);

    /// <summary>The canvas on this node, looked up when the component is created; null while the node has none.</summary>
    [RuntimeState]
    public Component? m_canvasRef;

    protected override void OnCreated() => m_canvasRef = FindCanvas(Node);

    protected void Show()
    {
        if (m_canvasRef.IsAlive())
        {
            m_canvasRef!.Enabled = true;
        }
    }

    protected void Hide()
    {
        if (m_canvasRef.IsAlive())
        {
            m_canvasRef!.Enabled = false;
        }
    }

    public static void ShowOject(Node node) => node.LocalPosition = s_displayedLayoutPosition;

    public static void HideObject(Node node) => node.LocalPosition = s_hiddenLayoutPosition;

    private static Component? FindCanvas(Node node)
    {
        foreach (var c in node.Components)
        {
            if (c.GetType().Name == "Canvas")
            {
                return c;
            }
        }

        return null;
    }
}
