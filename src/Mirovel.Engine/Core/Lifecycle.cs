using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovel.Engine;

/// <summary>Which lifecycle hooks a component type overrides, so that steps are only called where they do work.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public bool HasFrame;
    public bool HasPhysics;
    public bool HasLate;
    public bool HasFirstFrame;

    // Profile parts of the three steps, for the profiler that asked last.
    public FrameProfiler? ProfiledBy;
    public int FramePart;
    public int PhysicsPart;
    public int LatePart;

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasFrame = Overrides(t, nameof(Component.OnFrame)),
        HasPhysics = Overrides(t, nameof(Component.OnPhysicsStep)),
        HasLate = Overrides(t, nameof(Component.OnLateFrame)),
        HasFirstFrame = Overrides(t, nameof(Component.OnFirstFrame)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Drives the component lifecycle: creation on first activation, enable and disable, first frame, the three
/// kinds of step, destruction at the end of the frame.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime m_runtime;
    private readonly StepList m_frame = new(StepList.Frame);
    private readonly StepList m_physics = new(StepList.Physics);
    private readonly StepList m_late = new(StepList.Late);
    private readonly List<Component> m_pendingStart = new(2048);
    private readonly List<Component> m_startBatch = new(2048);

    internal Lifecycle(Runtime runtime)
    {
        m_runtime = runtime;
    }

    /// <summary>Components that get a frame step.</summary>
    public int FrameStepCount => m_frame.LiveCount;

    internal void OnComponentBecameActive(Component c)
    {
        // A sibling's hook may have switched the node off again while its components were being woken.
        if (c.IsDestroyed || !c.Node.ActiveInHierarchy)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Profiled(c, static x => x.OnCreated(), "OnCreated");
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy)
            {
                return;
            }
        }

        if (!c.Enabled || c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = true;
        Profiled(c, static x => x.OnEnabled(), "OnEnabled");
        if (!c.IsActiveAndEnabled || !c.EnabledCalled)
        {
            return;
        }

        var info = c.TypeInfoCache ??= ComponentTypeInfo.Of(c.GetType());
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            m_pendingStart.Add(c);
        }

        if (info.HasFrame)
        {
            m_frame.Add(c);
        }

        if (info.HasPhysics)
        {
            m_physics.Add(c);
        }

        if (info.HasLate)
        {
            m_late.Add(c);
        }
    }

    internal void OnComponentBecameInactive(Component c, bool stopRoutines)
    {
        if (stopRoutines)
        {
            m_runtime.Routines.StopAll(c);
        }

        if (!c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = false;
        m_frame.Remove(c);
        m_physics.Remove(c);
        m_late.Remove(c);
        Profiled(c, static x => x.OnDisabled(), "OnDisabled");
    }

    /// <summary>Calls the first-frame hook of every component enabled since the last call.</summary>
    internal void RunPendingStarts()
    {
        while (m_pendingStart.Count > 0)
        {
            m_startBatch.Clear();
            m_startBatch.AddRange(m_pendingStart);
            m_pendingStart.Clear();
            foreach (var c in m_startBatch)
            {
                c.PendingStart = false;
                if (c.Started || !c.IsActiveAndEnabled)
                {
                    continue; // re-queued the next time it is enabled
                }

                c.Started = true;
                if (c.TypeInfoCache!.HasFirstFrame)
                {
                    Profiled(c, static x => x.OnFirstFrame(), "OnFirstFrame");
                }
            }
        }

        m_startBatch.Clear();
    }

    internal void RunPhysicsSteps() => m_physics.Run(this, static x => x.OnPhysicsStep(), nameof(Component.OnPhysicsStep), m_runtime.Profiler);

    internal void RunFrameSteps() => m_frame.Run(this, static x => x.OnFrame(), nameof(Component.OnFrame), m_runtime.Profiler);

    internal void RunLateSteps() => m_late.Run(this, static x => x.OnLateFrame(), nameof(Component.OnLateFrame), m_runtime.Profiler);

    /// <summary>A hook other than a step, measured by component type when a profiler is on.</summary>
    internal void Profiled(Component c, Action<Component> hook, string what)
    {
        var p = m_runtime.Profiler;
        if (p == null)
        {
            Safe(c, hook, what);
            return;
        }

        p.Enter(p.PartOf(what, c.GetType()));
        Safe(c, hook, what);
        p.Exit();
    }

    internal void Safe(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Failed(c, what, e);
        }
    }

    private void Failed(Component c, string what, Exception e) => m_runtime.Log.Error($"{what} of {c} failed: {e}");

    /// <summary>
    /// Components of one kind of step, in the order they were enabled. A removal only clears the component's
    /// flag and the slot is swept after the next run, so a component switched off and on again within a frame
    /// keeps its place and still runs once.
    /// </summary>
    private sealed class StepList(byte bit)
    {
        public const byte Frame = 1;
        public const byte Physics = 2;
        public const byte Late = 4;

        // Room for the components of a long road: growing in the middle of a run would make garbage.
        private readonly List<Component> m_items = new(1024);
        private bool m_dirty;

        public int LiveCount
        {
            get
            {
                var n = 0;
                foreach (var c in m_items)
                {
                    n += (c.StepWanted & bit) != 0 ? 1 : 0;
                }

                return n;
            }
        }

        public void Add(Component c)
        {
            c.StepWanted |= bit;
            if ((c.StepListed & bit) == 0)
            {
                c.StepListed |= bit;
                m_items.Add(c);
            }
        }

        public void Remove(Component c)
        {
            if ((c.StepWanted & bit) != 0)
            {
                c.StepWanted &= (byte)~bit;
                m_dirty = true;
            }
        }

        /// <summary>Steps the components listed when the run began; those enabled meanwhile wait for the next run.</summary>
        public void Run(Lifecycle lifecycle, Action<Component> step, string what, FrameProfiler? profiler)
        {
            var count = m_items.Count;
            if (profiler != null)
            {
                for (var i = 0; i < count; i++)
                {
                    var c = m_items[i];
                    if ((c.StepWanted & bit) != 0 && c.Started)
                    {
                        profiler.Enter(profiler.PartOf(what, c));
                        lifecycle.Safe(c, step, what);
                        profiler.Exit();
                    }
                }
            }
            else
            {
                RunFast(lifecycle, count, what);
            }

            if (!m_dirty)
            {
                return;
            }

            m_dirty = false;
            var kept = 0;
            for (var i = 0; i < m_items.Count; i++)
            {
                var c = m_items[i];
                if ((c.StepWanted & bit) != 0)
                {
                    m_items[kept++] = c;
                }
                else
                {
                    c.StepListed &= (byte)~bit;
                }
            }

            m_items.RemoveRange(kept, m_items.Count - kept);
        }

        /// <summary>
        /// The steps called directly, one guard around the loop rather than one per call: a hundred components
        /// step every frame, and a failing one is logged and the loop goes on after it.
        /// </summary>
        private void RunFast(Lifecycle lifecycle, int count, string what)
        {
            var i = 0;
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        var c = m_items[i];
                        if ((c.StepWanted & bit) == 0 || !c.Started)
                        {
                            continue;
                        }

                        switch (bit)
                        {
                            case Frame:
                                c.OnFrame();
                                break;
                            case Physics:
                                c.OnPhysicsStep();
                                break;
                            default:
                                c.OnLateFrame();
                                break;
                        }
                    }
                }
                catch (Exception e)
                {
                    lifecycle.Failed(m_items[i], what, e);
                    i++;
                }
            }
        }
    }
}
