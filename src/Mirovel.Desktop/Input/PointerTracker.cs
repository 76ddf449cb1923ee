using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Desktop.Input;

/// <summary>
/// Turns the mouse into one finger: the frame the button goes down is Began, then Moved or Stationary while it is
/// held, and Ended on the frame it comes up (at the release position). No button, no finger.
/// </summary>
public sealed class PointerTracker
{
    private bool m_down;
    private Vector2 m_last;

    /// <summary>The finger of this frame, or null when none touches the screen.</summary>
    public Touch? Update(bool buttonDown, Vector2 position)
    {
        Touch? touch;
        if (buttonDown && !m_down)
        {
            touch = new Touch(0, position, TouchPhase.Began);
        }
        else if (buttonDown)
        {
            touch = new Touch(0, position, position == m_last ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        else if (m_down)
        {
            touch = new Touch(0, position, TouchPhase.Ended);
        }
        else
        {
            touch = null;
        }

        m_down = buttonDown;
        m_last = position;
        return touch;
    }
}
