using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// On the in-run interface: when the game is sent to the background (the window lost focus, with the
/// setting on) during a run being driven, the pause screen comes up, so the player comes back to a paused run.
/// </summary>
public sealed class FocusPause : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        var ui = UIController.instance;
        if (!paused || ui == null || ui.m_gamePausedScreen == null || ui.IsPaused || Time.TimeScale == 0f)
        {
            return;
        }

        if (BusController.s_instance is { } bus && bus.IsAlive() && bus.m_isMoving && !bus.IsDead())
        {
            ui.displayGamepause();
        }
    }
}
