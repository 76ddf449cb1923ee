using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovel.Engine;

/// <summary>
/// Calls scheduled by method name on game time: once or repeating. They stand still at time scale 0,
/// go on while the component's node is switched off, and end when the component is destroyed.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private readonly Runtime m_runtime;
    private readonly List<Entry> m_entries = new(128);

    // Spent entries with their delegates: a component that schedules the same call again (a splash's fade on
    // each oil patch, a boost's end) reuses both, so scheduling in a driving frame makes no garbage.
    private readonly List<Entry> m_spare = new(SPARE_ENTRIES);
    // Made with the scheduler: a lambda made on its first use would allocate in the first frame that drops a spare.
    private readonly Predicate<Entry> m_ownerDestroyed = static e => e.Owner.IsDestroyed;
    private const int SPARE_ENTRIES = 64;
    private bool m_hasCancelled;

    // Stands in the list where a cancelled entry was, until the list is swept: the entry itself is spare at once.
    private readonly Entry m_tombstone = new() { Owner = null!, Name = "", Call = static () => { }, Cancelled = true };

    internal Scheduler(Runtime runtime)
    {
        m_runtime = runtime;
    }

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Interval;
        public bool Cancelled;

        /// <summary>Rises each time the entry is retired, so a run that holds it sees it was reused.</summary>
        public int Generation;
    }

    internal void Schedule(Component owner, string methodName, float delay, float interval)
    {
        for (var i = 0; i < m_spare.Count; i++)
        {
            var spare = m_spare[i];
            if (spare.Owner == owner && spare.Name == methodName)
            {
                m_spare[i] = m_spare[^1];
                m_spare.RemoveAt(m_spare.Count - 1);
                spare.Due = m_runtime.Time.GameTime + Math.Max(0f, delay);
                spare.Interval = interval;
                spare.Cancelled = false;
                m_entries.Add(spare);
                return;
            }
        }

        NewEntry(owner, methodName, delay, interval);
    }

    /// <summary>Makes the entry of a call ahead, spare, so that scheduling it later makes no garbage.</summary>
    internal void Prepare(Component owner, string methodName)
    {
        foreach (var spare in m_spare)
        {
            if (spare.Owner == owner && spare.Name == methodName)
            {
                return;
            }
        }

        var count = m_entries.Count;
        NewEntry(owner, methodName, 0f, -1f);
        if (m_entries.Count > count && m_spare.Count < SPARE_ENTRIES)
        {
            var e = m_entries[^1];
            m_entries.RemoveAt(m_entries.Count - 1);
            e.Cancelled = true;
            m_spare.Add(e);
        }
        else if (m_entries.Count > count)
        {
            m_entries.RemoveAt(m_entries.Count - 1);
        }
    }

    // Apart from Schedule: the lambda's captures would make a closure at the start of whichever method holds it,
    // also when an entry is reused.
    private void NewEntry(Component owner, string methodName, float delay, float interval)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            m_runtime.Log.Error($"{owner}: no method '{methodName}' to schedule.");
            return;
        }

        m_entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = method.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), owner, method)
                : () => method.Invoke(owner, null), // a value it returns is dropped
            Due = m_runtime.Time.GameTime + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void Cancel(Component owner, string? methodName)
    {
        for (var i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            if (!e.Cancelled && e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
                m_hasCancelled = true;
                m_entries[i] = m_tombstone;
                Retire(e);
            }
        }
    }

    /// <summary>A cancelled or spent entry becomes spare, keeping its delegate, unless its component is gone.</summary>
    private void Retire(Entry e)
    {
        e.Generation++;
        if (!e.Owner.IsDestroyed && m_spare.Count < SPARE_ENTRIES)
        {
            m_spare.Add(e);
        }
    }

    internal bool IsScheduled(Component owner, string methodName)
    {
        foreach (var e in m_entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    internal void CancelAllOf(Component owner) => Cancel(owner, null);

    /// <summary>Runs every call that has fallen due by the current game time.</summary>
    internal void Run()
    {
        var now = m_runtime.Time.GameTime;
        var count = m_entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = m_entries[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                m_hasCancelled = true;
                continue;
            }

            if (e.Interval <= 0f)
            {
                // Spare before it runs, so a call that schedules itself again (a chain of music pieces) takes
                // its own entry back instead of making a new one; the tombstone keeps the list's order.
                e.Cancelled = true;
                m_hasCancelled = true;
                m_entries[i] = m_tombstone;
                Retire(e);
                Invoke(e);
                continue;
            }

            // A repeating call catches up with the calls it owes, in order (until it is cancelled, even if it is
            // then scheduled again by its own call: the new schedule starts afresh).
            var generation = e.Generation;
            while (!e.Cancelled && e.Generation == generation && e.Due <= now)
            {
                e.Due += e.Interval;
                Invoke(e);
            }
        }

        if (m_hasCancelled)
        {
            m_hasCancelled = false;
            var kept = 0;
            for (var i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                if (!e.Cancelled)
                {
                    m_entries[kept++] = e;
                }
                else if (e != m_tombstone)
                {
                    Retire(e); // a call made once, or one whose component was destroyed
                }
            }

            m_entries.RemoveRange(kept, m_entries.Count - kept);
            // Spares of destroyed components would keep them alive.
            m_spare.RemoveAll(m_ownerDestroyed);
        }
    }

    private void Invoke(Entry e)
    {
        var p = m_runtime.Profiler;
        p?.Enter(p.PartOf("scheduled call of", e.Owner.GetType()));
        try
        {
            e.Call();
        }
        catch (Exception ex)
        {
            m_runtime.Log.Error($"Scheduled call {e.Owner}.{e.Name} failed: {ex}");
        }

        p?.Exit();
    }

    internal static MethodInfo? FindMethod(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                                BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                {
                    return m;
                }
            }

            return null;
        });
}
