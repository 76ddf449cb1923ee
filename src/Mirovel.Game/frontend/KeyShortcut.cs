using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>The player's key of an action presses the button on the same node, while the button can be pressed.</summary>
public sealed class KeyShortcut : Component
{
    public GameAction m_action;

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyBindings.Get(m_action)) && Node.GetComponent<Button>() is { } button && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }
}
