namespace Mirovel.Game;

/// <summary>One step of the recap slider: the level shown at one end and the slider's position (0 … 1).</summary>
public sealed class ProgressUnit : IEquatable<ProgressUnit>
{
    public int m_level;
    public float m_progress;

    public ProgressUnit(int level, float progress)
    {
        m_level = level;
        m_progress = progress;
    }

    public int Level => m_level;

    public float Progress => m_progress;

    public bool Equals(ProgressUnit? other) => other is not null && other.m_level == m_level && other.m_progress.Equals(m_progress);

    public override bool Equals(object? obj) => Equals(obj as ProgressUnit);

    public override int GetHashCode() => HashCode.Combine(m_level, m_progress);

    public override string ToString() => $"({m_level}, {m_progress})";
}
