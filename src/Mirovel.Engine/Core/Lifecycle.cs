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
    private readonly List<Component> m_frame = new();
    private readonly List<Component> m_physics = new();
    private readonly List<Component> m_late = new();
    private readonly List<Component> m_pendingStart = new();
    private readonly List<Component> m_startBatch = new();
    private bool m_frameDirty;
    private bool m_physicsDirty;
    private bool m_lateDirty;

    internal Lifecycle(Runtime runtime)
    {
        m_runtime = runtime;
    }

    internal void OnComponentBecameActive(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.OnCreated(), "OnCreated");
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
        Safe(c, static x => x.OnEnabled(), "OnEnabled");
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

        if (info.HasFrame && !c.InFrameList)
        {
            c.InFrameList = true;
            m_frame.Add(c);
        }

        if (info.HasPhysics && !c.InPhysicsList)
        {
            c.InPhysicsList = true;
            m_physics.Add(c);
        }

        if (info.HasLate && !c.InLateList)
        {
            c.InLateList = true;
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
        if (c.InFrameList)
        {
            c.InFrameList = false;
            m_frameDirty = true;
        }

        if (c.InPhysicsList)
        {
            c.InPhysicsList = false;
            m_physicsDirty = true;
        }

        if (c.InLateList)
        {
            c.InLateList = false;
            m_lateDirty = true;
        }

        Safe(c, static x => x.OnDisabled(), "OnDisabled");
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
                    Safe(c, static x => x.OnFirstFrame(), "OnFirstFrame");
                }
            }
        }

        m_startBatch.Clear();
    }

    internal void RunPhysicsSteps()
    {
        var count = m_physics.Count;
        for (var i = 0; i < count; i++)
        {
            var c = m_physics[i];
            if (c.InPhysicsList && c.Started)
            {
                Safe(c, static x => x.OnPhysicsStep(), "OnPhysicsStep");
            }
        }

        Compact(m_physics, ref m_physicsDirty, static c => !c.InPhysicsList);
    }

    internal void RunFrameSteps()
    {
        var count = m_frame.Count;
        for (var i = 0; i < count; i++)
        {
            var c = m_frame[i];
            if (c.InFrameList && c.Started)
            {
                Safe(c, static x => x.OnFrame(), "OnFrame");
            }
        }

        Compact(m_frame, ref m_frameDirty, static c => !c.InFrameList);
    }

    internal void RunLateSteps()
    {
        var count = m_late.Count;
        for (var i = 0; i < count; i++)
        {
            var c = m_late[i];
            if (c.InLateList && c.Started)
            {
                Safe(c, static x => x.OnLateFrame(), "OnLateFrame");
            }
        }

        Compact(m_late, ref m_lateDirty, static c => !c.InLateList);
    }

    public int FrameStepCount => m_frame.Count;

    private static void Compact(List<Component> list, ref bool dirty, Predicate<Component> gone)
    {
        if (!dirty)
        {
            return;
        }

        list.RemoveAll(gone);
        dirty = false;
    }

    internal void Safe(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            m_runtime.Log.Error($"{what} of {c} failed: {e}");
        }
    }
}
