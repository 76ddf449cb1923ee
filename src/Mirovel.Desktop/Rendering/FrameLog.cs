using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Per-frame figures for the render benchmark: time from one frame's start to the next, draw calls, visible
/// triangles and managed bytes allocated on the main thread; and, for tests of the window, whether the bus was
/// driving, the chunks laid and the coins picked up so far. Kept in arrays made up front, so that recording
/// allocates nothing.
/// </summary>
internal sealed class FrameLog(int capacity)
{
    private readonly double[] m_milliseconds = new double[capacity];
    private readonly int[] m_drawCalls = new int[capacity];
    private readonly int[] m_triangles = new int[capacity];
    private readonly long[] m_bytes = new long[capacity];
    private readonly bool[] m_driving = new bool[capacity];
    private readonly int[] m_chunks = new int[capacity];
    private readonly int[] m_coins = new int[capacity];
    private long m_frameStart;
    private long m_allocatedAtStart;
    private int m_count;

    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (m_frameStart != 0 && m_count > 0)
        {
            m_milliseconds[m_count - 1] = (now - m_frameStart) * 1000.0 / Stopwatch.Frequency;
        }

        m_frameStart = now;
        m_allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame(RenderStats stats, bool driving, int chunks, int coins)
    {
        if (m_count >= m_drawCalls.Length)
        {
            return;
        }

        m_bytes[m_count] = GC.GetAllocatedBytesForCurrentThread() - m_allocatedAtStart;
        m_drawCalls[m_count] = stats.DrawCalls;
        m_triangles[m_count] = stats.Triangles;
        m_driving[m_count] = driving;
        m_chunks[m_count] = chunks;
        m_coins[m_count] = coins;
        m_count++;
    }

    /// <summary>One line per frame: milliseconds, draw calls, triangles, bytes, driving (0/1), chunks, coins. The last frame has no time (0).</summary>
    public void Write(string path)
    {
        var text = new StringBuilder("ms,draw_calls,triangles,bytes,driving,chunks,coins\n");
        for (var i = 0; i < m_count; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{m_milliseconds[i]:F4},{m_drawCalls[i]},{m_triangles[i]},{m_bytes[i]},{(m_driving[i] ? 1 : 0)},{m_chunks[i]},{m_coins[i]}\n");
        }

        File.WriteAllText(path, text.ToString());
    }
}
