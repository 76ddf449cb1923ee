namespace Mirovel.Engine;

/// <summary>Lays out the UI and sends pointer events to the topmost interactable element.</summary>
public sealed class UiSystem
{
    private readonly Runtime m_runtime;

    internal UiSystem(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Turns this frame's touches into pointer events.</summary>
    internal void ProcessPointer()
    {
        _ = m_runtime;
    }
}
