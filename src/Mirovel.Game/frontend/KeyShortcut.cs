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

/// <summary>
/// On the in-run interface: when the game goes to the background (the window lost the focus, with the
/// player's setting on, or was minimised) during a run, the pause screen opens, so the run waits for the player.
/// </summary>
public sealed class PauseInBackground : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && UIController.instance is { } ui && ui.m_inGameScreen is { ActiveInHierarchy: true } && !ui.IsPaused &&
            BusController.s_instance is { } bus && bus.IsAlive())
        {
            ui.displayGamepause();
        }
    }
}
