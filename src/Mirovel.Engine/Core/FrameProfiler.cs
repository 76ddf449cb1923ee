using System.Diagnostics;

namespace Mirovel.Engine;

/// <summary>One line of a profile: a part of the frame, its own time and managed bytes (its inner parts not counted), and how often it ran.</summary>
public readonly record struct ProfileEntry(string Name, long Ticks, long Bytes, long Calls)
{
    public double Microseconds => Ticks * 1e6 / Stopwatch.Frequency;
}

/// <summary>
/// Where the time and the managed allocations of frames go, by part of the frame (the runtime's phases, the
/// physics world's stages) and by component type for the lifecycle steps. Off unless a profiler is set on
/// <see cref="Runtime.Profiler"/>: a runtime without one pays a null test per phase. Parts nest; each keeps
/// its own share, so the entries add up to the time measured. Measuring costs time itself, so a profile says
/// what share each part takes, and a timing is taken with the profiler off.
/// </summary>
public sealed class FrameProfiler
{
    // Room for many parts from the start, and the names of component parts made only when read: a profiler
    // meeting a new kind of component makes no garbage, so the bytes it counts are the game's.
    private const int ROOM = 1024;
    private readonly List<string?> m_names = new(ROOM);
    private readonly List<(string Hook, Type Type)> m_typeParts = new(ROOM);
    private readonly Dictionary<string, int> m_byName = new(ROOM);
    private readonly Dictionary<(string Hook, Type Type), int> m_byType = new(ROOM);
    // This frame's figures, and those of the frames kept.
    private long[] m_ticks = new long[ROOM];
    private long[] m_bytes = new long[ROOM];
    private long[] m_calls = new long[ROOM];
    private long[] m_keptTicks = new long[ROOM];
    private long[] m_keptBytes = new long[ROOM];
    private long[] m_keptCalls = new long[ROOM];
    private long[] m_inner = new long[ROOM];
    private long[] m_keptInner = new long[ROOM];

    // What measuring costs: ticks a measured part adds to its own figure, and to its parent's.
    private readonly double m_ownCost;
    private readonly double m_parentCost;

    private readonly int[] m_stack = new int[64];
    private readonly long[] m_startTicks = new long[64];
    private readonly long[] m_startBytes = new long[64];
    private readonly long[] m_innerTicks = new long[64];
    private readonly long[] m_innerBytes = new long[64];
    private int m_depth;

    public FrameProfiler()
    {
        PhysicsSteps = Part("physics: component steps");
        PhysicsRoutines = Part("physics: routines");
        Bodies = Part("physics: bodies");
        Bounds = Part("physics: bounds");
        Sort = Part("physics: sort");
        Solids = Part("physics: solids");
        Contacts = Part("physics: contacts");
        Exits = Part("physics: exits");
        Dispatch = Part("physics: contact events");
        Pointer = Part("UI pointer");
        FirstFrames = Part("first frames");
        FrameSteps = Part("frame steps");
        Scheduled = Part("scheduled calls");
        Routines = Part("routines");
        LateSteps = Part("late steps");
        Audio = Part("audio");
        Draw = Part("draw");
        EndOfFrame = Part("end-of-frame routines");
        Destroy = Part("destructions");
        Scenes = Part("scene switches");
        Other = Part("rest of the frame");
        (m_ownCost, m_parentCost) = Calibrate();
    }

    /// <summary>Measures empty parts nested in another, so that the cost of measuring can be taken off the figures.</summary>
    private (double Own, double Parent) Calibrate()
    {
        var outer = Part("calibration outer");
        var inner = Part("calibration inner");
        const int N = 20000;
        double own = double.MaxValue, parent = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            Enter(outer);
            for (var i = 0; i < N; i++)
            {
                Enter(inner);
                Exit();
            }

            Exit();
            own = Math.Min(own, m_ticks[inner] / (double)N);
            parent = Math.Min(parent, m_ticks[outer] / (double)N);
            EndFrame(keep: false);
        }

        return (own, parent);
    }

    // The runtime's own parts.
    internal readonly int PhysicsSteps;
    internal readonly int PhysicsRoutines;
    internal readonly int Bodies;
    internal readonly int Bounds;
    internal readonly int Sort;
    internal readonly int Solids;
    internal readonly int Contacts;
    internal readonly int Exits;
    internal readonly int Dispatch;
    internal readonly int Pointer;
    internal readonly int FirstFrames;
    internal readonly int FrameSteps;
    internal readonly int Scheduled;
    internal readonly int Routines;
    internal readonly int LateSteps;
    internal readonly int Audio;
    internal readonly int Draw;
    internal readonly int EndOfFrame;
    internal readonly int Destroy;
    internal readonly int Scenes;
    internal readonly int Other;

    /// <summary>The id of a named part; the same name gives the same id.</summary>
    public int Part(string name)
    {
        if (!m_byName.TryGetValue(name, out var id))
        {
            id = NewPart(name, default);
            m_byName[name] = id;
        }

        return id;
    }

    private int NewPart(string? name, (string Hook, Type Type) typePart)
    {
        var id = m_names.Count;
        m_names.Add(name);
        m_typeParts.Add(typePart);
        if (id == m_ticks.Length)
        {
            Array.Resize(ref m_ticks, id * 2);
            Array.Resize(ref m_bytes, id * 2);
            Array.Resize(ref m_calls, id * 2);
            Array.Resize(ref m_keptTicks, id * 2);
            Array.Resize(ref m_keptBytes, id * 2);
            Array.Resize(ref m_keptCalls, id * 2);
            Array.Resize(ref m_inner, id * 2);
            Array.Resize(ref m_keptInner, id * 2);
        }

        return id;
    }

    /// <summary>The id of a lifecycle step of a component's type, remembered on the type's step table.</summary>
    internal int PartOf(string hook, Component c)
    {
        var info = c.TypeInfoCache!;
        if (info.ProfiledBy != this)
        {
            info.ProfiledBy = this;
            info.FramePart = PartOf(nameof(Component.OnFrame), c.GetType());
            info.PhysicsPart = PartOf(nameof(Component.OnPhysicsStep), c.GetType());
            info.LatePart = PartOf(nameof(Component.OnLateFrame), c.GetType());
        }

        return hook switch
        {
            nameof(Component.OnFrame) => info.FramePart,
            nameof(Component.OnPhysicsStep) => info.PhysicsPart,
            _ => info.LatePart,
        };
    }

    /// <summary>The id of a lifecycle hook of one component type ("OnFrame SpinningCollectible").</summary>
    public int PartOf(string hook, Type type)
    {
        if (!m_byType.TryGetValue((hook, type), out var id))
        {
            id = NewPart(null, (hook, type));
            m_byType[(hook, type)] = id;
        }

        return id;
    }

    public void Enter(int part)
    {
        var d = m_depth++;
        m_stack[d] = part;
        m_innerTicks[d] = 0;
        m_innerBytes[d] = 0;
        m_startBytes[d] = GC.GetAllocatedBytesForCurrentThread();
        m_startTicks[d] = Stopwatch.GetTimestamp();
    }

    public void Exit()
    {
        var now = Stopwatch.GetTimestamp();
        var bytesNow = GC.GetAllocatedBytesForCurrentThread();
        var d = --m_depth;
        var part = m_stack[d];
        var ticks = now - m_startTicks[d];
        var bytes = bytesNow - m_startBytes[d];
        m_ticks[part] += ticks - m_innerTicks[d];
        m_bytes[part] += bytes - m_innerBytes[d];
        m_calls[part]++;
        if (d > 0)
        {
            m_innerTicks[d - 1] += ticks;
            m_innerBytes[d - 1] += bytes;
            m_inner[m_stack[d - 1]]++;
        }
    }

    /// <summary>Frames kept so far.</summary>
    public long FramesKept { get; private set; }

    /// <summary>
    /// Closes the frame just run: its figures join those of the kept frames, or are dropped (so a profile can
    /// hold only frames of one kind, known once they have run).
    /// </summary>
    public void EndFrame(bool keep)
    {
        if (keep)
        {
            for (var i = 0; i < m_names.Count; i++)
            {
                m_keptTicks[i] += m_ticks[i];
                m_keptBytes[i] += m_bytes[i];
                m_keptCalls[i] += m_calls[i];
                m_keptInner[i] += m_inner[i];
            }

            FramesKept++;
        }

        Array.Clear(m_ticks);
        Array.Clear(m_bytes);
        Array.Clear(m_calls);
        Array.Clear(m_inner);
        m_depth = 0;
    }

    /// <summary>Forgets the kept frames (the parts keep their ids).</summary>
    public void ForgetKept()
    {
        Array.Clear(m_keptTicks);
        Array.Clear(m_keptBytes);
        Array.Clear(m_keptCalls);
        Array.Clear(m_keptInner);
        FramesKept = 0;
    }

    /// <summary>The figures of the kept frames, most time first, the cost of measuring taken off.</summary>
    public List<ProfileEntry> Entries()
    {
        var list = new List<ProfileEntry>();
        for (var i = 0; i < m_names.Count; i++)
        {
            if (m_keptCalls[i] > 0)
            {
                var ticks = m_keptTicks[i] - m_keptCalls[i] * m_ownCost - m_keptInner[i] * m_parentCost;
                var name = m_names[i] ?? $"{m_typeParts[i].Hook} {m_typeParts[i].Type.Name}";
                list.Add(new ProfileEntry(name, (long)Math.Max(0, ticks), m_keptBytes[i], m_keptCalls[i]));
            }
        }

        list.Sort(static (a, b) => b.Ticks.CompareTo(a.Ticks));
        return list;
    }
}
