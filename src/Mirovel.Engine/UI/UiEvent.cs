namespace Mirovel.Engine;

/// <summary>
/// Listener lists shared by <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>. Two kinds of listener are kept
/// apart: those set in the scene (by the code that builds it) and those added at run time. Removing "all
/// listeners" only drops the run-time ones, so a screen that rewires a button at run time never loses what
/// its scene gave it.
/// <para>Invocation runs scene listeners, then run-time listeners, each in the order added, over the lists
/// as they stood when the call began: a listener that adds or removes listeners (or invokes the same event)
/// changes only later calls. A listener that throws is logged and the rest still run.</para>
/// <para>A widget copied with <see cref="NodeCloner"/> gets its own event on first use, carrying the scene
/// listeners of the original (not its run-time ones).</para>
/// </summary>
public abstract class UiEventBase<TCallback> where TCallback : Delegate
{
    private readonly List<TCallback> m_persistent = new();
    private readonly List<TCallback> m_runtime = new();
    private TCallback[] m_snapshot = Array.Empty<TCallback>();
    private bool m_dirty;

    private protected UiEventBase(Component? owner)
    {
        Owner = owner;
    }

    /// <summary>The widget this event belongs to; used to give copied widgets their own event.</summary>
    internal Component? Owner { get; }

    /// <summary>Listeners set in the scene.</summary>
    public int PersistentListenerCount => m_persistent.Count;

    /// <summary>Listeners added at run time.</summary>
    public int ListenerCount => m_runtime.Count;

    /// <summary>Adds a listener that belongs to the scene; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddPersistentListener(TCallback listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_persistent.Add(listener);
        m_dirty = true;
    }

    /// <summary>Removes every listener set in the scene (scene builders only).</summary>
    public void RemoveAllPersistentListeners()
    {
        m_persistent.Clear();
        m_dirty = true;
    }

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(TCallback listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_runtime.Add(listener);
        m_dirty = true;
    }

    /// <summary>Removes the last-added run-time listener equal to <paramref name="listener"/>; scene listeners are never removed here.</summary>
    public bool RemoveListener(TCallback listener)
    {
        var index = m_runtime.LastIndexOf(listener);
        if (index < 0)
        {
            return false;
        }

        m_runtime.RemoveAt(index);
        m_dirty = true;
        return true;
    }

    /// <summary>Removes every run-time listener; the scene's listeners stay.</summary>
    public void RemoveAllListeners()
    {
        if (m_runtime.Count == 0)
        {
            return;
        }

        m_runtime.Clear();
        m_dirty = true;
    }

    /// <summary>
    /// The listeners to call, scene ones first. Rebuilt only after a change, and never in place, so a
    /// running invocation keeps iterating the array it started with.
    /// </summary>
    private protected TCallback[] Snapshot()
    {
        if (m_dirty)
        {
            var calls = new TCallback[m_persistent.Count + m_runtime.Count];
            m_persistent.CopyTo(calls, 0);
            m_runtime.CopyTo(calls, m_persistent.Count);
            m_snapshot = calls;
            m_dirty = false;
        }

        return m_snapshot;
    }

    private protected void CopyPersistentTo(UiEventBase<TCallback> target)
    {
        target.m_persistent.AddRange(m_persistent);
        target.m_dirty = true;
    }

    private protected void Report(Exception e)
    {
        var log = Owner?.NodeOrNull?.Runtime.Log ?? Runtime.Current?.Log;
        log?.Error($"A listener of {Owner?.ToString() ?? "a UI event"} failed: {e}");
    }
}

/// <summary>An event without argument, such as a button's click. See <see cref="UiEventBase{TCallback}"/>.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public UiEvent()
        : base(null)
    {
    }

    internal UiEvent(Component? owner)
        : base(owner)
    {
    }

    /// <summary>Calls the scene listeners, then the run-time listeners.</summary>
    public void Invoke()
    {
        var calls = Snapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i]();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    /// <summary>This event when it belongs to <paramref name="owner"/>, else a copy for it with the scene listeners.</summary>
    internal UiEvent For(Component owner)
    {
        if (Owner == owner)
        {
            return this;
        }

        var copy = new UiEvent(owner);
        CopyPersistentTo(copy);
        return copy;
    }
}

/// <summary>An event with one argument, such as a slider's new value. See <see cref="UiEventBase{TCallback}"/>.</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public UiEvent()
        : base(null)
    {
    }

    internal UiEvent(Component? owner)
        : base(owner)
    {
    }

    /// <summary>Adds a scene listener that does not need the argument (a screen operation without parameters).</summary>
    public void AddPersistentListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AddPersistentListener(_ => listener());
    }

    /// <summary>Calls the scene listeners, then the run-time listeners, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        var calls = Snapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i](value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    internal UiEvent<T> For(Component owner)
    {
        if (Owner == owner)
        {
            return this;
        }

        var copy = new UiEvent<T>(owner);
        CopyPersistentTo(copy);
        return copy;
    }
}
