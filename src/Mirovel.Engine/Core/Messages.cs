using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovel.Engine;

/// <summary>
/// Named messages: a component answers a message by declaring an instance method of that name taking no
/// parameter or one parameter that accepts the argument.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo[]> s_handlers = new();

    /// <summary>Sends the message to the components of one node. Returns whether any answered.</summary>
    public static bool SendMessage(this Node node, string name, object? argument = null)
    {
        var answered = false;
        foreach (var c in node.ComponentList.ToArray())
        {
            if (!c.IsDestroyed)
            {
                answered |= Deliver(c, name, argument);
            }
        }

        return answered;
    }

    /// <summary>Sends the message to the node and every active descendant, parents before children.</summary>
    public static void BroadcastMessage(this Node node, string name, object? argument = null)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        node.SendMessage(name, argument);
        foreach (var child in node.Children.ToArray())
        {
            child.BroadcastMessage(name, argument);
        }
    }

    private static bool Deliver(Component c, string name, object? argument)
    {
        var handlers = s_handlers.GetOrAdd((c.GetType(), name), static key => FindHandlers(key.Type, key.Name));
        foreach (var m in handlers)
        {
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0)
                {
                    m.Invoke(c, null);
                    return true;
                }

                if (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument))
                {
                    m.Invoke(c, [argument]);
                    return true;
                }
            }
            catch (TargetInvocationException e)
            {
                c.Runtime.Log.Error($"Message '{name}' to {c} failed: {e.InnerException}");
                return true;
            }
        }

        return false;
    }

    private static MethodInfo[] FindHandlers(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    list.Add(m);
                }
            }
        }

        // Handlers taking the argument come first, then the parameterless one.
        list.Sort((a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        return list.ToArray();
    }
}
