namespace Mirovel.Desktop.Audio;

/// <summary>Reads a clip's samples round and round, a buffer at a time, so a looping stream has no seam.</summary>
internal sealed class LoopFeeder
{
    private readonly float[] m_samples;
    private readonly int m_channels;
    private int m_cursor;

    public LoopFeeder(float[] samples, int channels)
    {
        m_samples = samples;
        m_channels = channels;
    }

    /// <summary>Back to the clip's first frame.</summary>
    public void Rewind() => m_cursor = 0;

    /// <summary>
    /// Fills <paramref name="buffer"/> (whole frames) with the next samples, wrapping to the start at the end;
    /// silence for an empty clip.
    /// </summary>
    public void Fill(Span<float> buffer)
    {
        var length = m_samples.Length - m_samples.Length % m_channels;
        if (length == 0)
        {
            buffer.Clear();
            return;
        }

        var written = 0;
        while (written < buffer.Length)
        {
            var n = Math.Min(buffer.Length - written, length - m_cursor);
            m_samples.AsSpan(m_cursor, n).CopyTo(buffer[written..]);
            written += n;
            m_cursor += n;
            if (m_cursor == length)
            {
                m_cursor = 0;
            }
        }
    }
}
