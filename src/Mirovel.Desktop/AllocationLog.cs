using System.Globalization;
using System.Text;
using Mirovel.Engine;

namespace Mirovel.Desktop;

/// <summary>
/// Where the managed bytes of each frame that allocated went, by part of the frame: the runtime's phases, each
/// component type's steps, contacts, scheduled calls and routines, and the host's own parts (drawing the scene,
/// drawing the interface, sound, input). Written when the program ends (--alloc-log FILE), one block a frame.
/// Measuring costs time, so frame times are taken without it.
/// </summary>
internal sealed class AllocationLog
{
    private readonly StringBuilder m_text = new("frame,bytes,part\n");
    private long m_frameStart;

    public AllocationLog(Runtime runtime)
    {
        Profiler = new FrameProfiler();
        runtime.Profiler = Profiler;
        Input = Profiler.Part("host: input");
        Sound = Profiler.Part("host: sound output");
        Highlight = Profiler.Part("host: menu highlight");
        Scene = Profiler.Part("draw: scene");
        Interface = Profiler.Part("draw: interface");
        Present = Profiler.Part("draw: pictures and present");
    }

    public FrameProfiler Profiler { get; }

    public int Input { get; }

    public int Sound { get; }

    public int Highlight { get; }

    public int Scene { get; }

    public int Interface { get; }

    public int Present { get; }

    public void Enter(int part) => Profiler.Enter(part);

    public void Exit() => Profiler.Exit();

    public void BeginFrame() => m_frameStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Closes the frame; one that allocated is written part by part.</summary>
    public void EndFrame(long frame)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - m_frameStart;
        Profiler.EndFrame(keep: bytes > 0);
        if (bytes <= 0)
        {
            return;
        }

        var listed = 0L;
        foreach (var entry in Profiler.Entries())
        {
            if (entry.Bytes > 0)
            {
                listed += entry.Bytes;
                m_text.Append(CultureInfo.InvariantCulture, $"{frame},{entry.Bytes},{entry.Name}\n");
            }
        }

        if (bytes > listed)
        {
            m_text.Append(CultureInfo.InvariantCulture, $"{frame},{bytes - listed},(outside the measured parts)\n");
        }

        Profiler.ForgetKept();
    }

    public void Write(string path) => File.WriteAllText(path, m_text.ToString());
}
