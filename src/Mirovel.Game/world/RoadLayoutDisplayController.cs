using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>A layout preview switcher: shows one child layout of its node at a time.</summary>
public sealed class RoadLayoutDisplayController : Component
{
    [RuntimeState]
    public Node? m_lastActiveRoadLayout;

    public void SwitchLayout(int index)
    {
        m_lastActiveRoadLayout?.SetActive(false);
        var layout = Node.GetChild(index);
        layout.SetActive(true);
        m_lastActiveRoadLayout = layout;
    }

    public void SetActive(int layoutIndex) => SwitchLayout(layoutIndex);

    public void DisableLastLayout() => m_lastActiveRoadLayout?.SetActive(false);

    public int GetChildrenCount() => Node.ChildCount;
}
