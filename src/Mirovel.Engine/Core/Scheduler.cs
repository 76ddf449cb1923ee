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
    private readonly List<Entry> m_entries = new();
    private bool m_hasCancelled;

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
    }

    internal void Schedule(Component owner, string methodName, float delay, float interval)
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
        foreach (var e in m_entries)
        {
            if (e.Owner == owner && (methodName == null || e.Name == methodName))
            {
                e.Cancelled = true;
                m_hasCancelled = true;
            }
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
                e.Cancelled = true;
                m_hasCancelled = true;
                Invoke(e);
                continue;
            }

            // A repeating call catches up with the calls it owes, in order.
            while (!e.Cancelled && e.Due <= now)
            {
                e.Due += e.Interval;
                Invoke(e);
            }
        }

        if (m_hasCancelled)
        {
            m_entries.RemoveAll(static e => e.Cancelled);
            m_hasCancelled = false;
        }
    }

    private void Invoke(Entry e)
    {
        try
        {
            e.Call();
        }
        catch (Exception ex)
        {
            m_runtime.Log.Error($"Scheduled call {e.Owner}.{e.Name} failed: {ex}");
        }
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
