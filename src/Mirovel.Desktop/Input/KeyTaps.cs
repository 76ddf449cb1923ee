namespace Mirovel.Desktop.Input;

/// <summary>
/// The keys whose press arrived this frame, from the window's queue of presses. A key pressed and released
/// between two frames is never seen down by sampling, but its press is queued: reading it here gives the tap one
/// frame of "down" instead of losing it.
/// </summary>
public sealed class KeyTaps
{
    private readonly HashSet<int> m_pressed = [];

    /// <summary>Takes this frame's presses from <paramref name="next"/>, which answers 0 once the queue is empty.</summary>
    public void Collect(Func<int> next)
    {
        m_pressed.Clear();
        for (var key = next(); key != 0; key = next())
        {
            m_pressed.Add(key);
        }
    }

    /// <summary>Whether the key was pressed since the last frame, even if it is already up again.</summary>
    public bool Pressed(int key) => m_pressed.Contains(key);

    /// <summary>Down for the game this frame: held now, or tapped since the last frame.</summary>
    public bool Down(int key, bool heldNow) => heldNow || m_pressed.Contains(key);
}
