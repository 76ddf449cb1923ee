using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovel.Engine;

/// <summary>
/// Named messages: a component answers a message by declaring an instance method of that name taking no
/// parameter or one parameter that accepts the argument. Messages reach the components of active nodes only,
/// enabled or not.
/// </summary>
public static class Messages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Handler[]> s_handlers = new();

    /// <param name="Parameter">The type of the one parameter, or null for a method without one.</param>
    private readonly record struct Handler(MethodInfo Method, Type? Parameter);

    /// <summary>Sends the message to the components of one active node. Returns whether any answered.</summary>
    public static bool SendMessage(this Node node, string name, object? argument = null)
    {
        if (!node.ActiveInHierarchy)
        {
            return false;
        }

        var answered = DeliverToNode(node, name, argument);
        if (!answered)
        {
            node.Runtime.NoteUnanswered(name);
        }

        return answered;
    }

    /// <summary>Sends the message to the node and every active descendant, parents before children.</summary>
    public static void BroadcastMessage(this Node node, string name, object? argument = null)
    {
        if (node.ActiveInHierarchy && !Broadcast(node, name, argument))
        {
            node.Runtime.NoteUnanswered(name);
        }
    }

    private static bool Broadcast(Node node, string name, object? argument)
    {
        if (!node.ActiveInHierarchy)
        {
            return false;
        }

        var answered = DeliverToNode(node, name, argument);
        for (var i = 0; i < node.ChildCount; i++)
        {
            answered |= Broadcast(node.GetChild(i), name, argument);
        }

        return answered;
    }

    private static bool DeliverToNode(Node node, string name, object? argument)
    {
        // By index: a handler may add components (they hear it too); removals wait for the end of the frame.
        var answered = false;
        var list = node.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                answered |= Deliver(list[i], name, argument);
            }
        }

        return answered;
    }

    private static bool Deliver(Component c, string name, object? argument)
    {
        var handlers = s_handlers.GetOrAdd((c.GetType(), name), static key => FindHandlers(key.Type, key.Name));
        foreach (var h in handlers)
        {
            object?[]? args;
            if (h.Parameter == null)
            {
                args = null;
            }
            else if (argument == null ? !h.Parameter.IsValueType || Nullable.GetUnderlyingType(h.Parameter) != null
                     : h.Parameter.IsInstanceOfType(argument))
            {
                args = [argument];
            }
            else
            {
                continue;
            }

            try
            {
                h.Method.Invoke(c, args);
            }
            catch (TargetInvocationException e)
            {
                c.Runtime.Log.Error($"Message '{name}' to {c} failed: {e.InnerException}");
            }

            return true;
        }

        return false;
    }

    private static Handler[] FindHandlers(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.ContainsGenericParameters &&
                    !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    list.Add(m);
                }
            }
        }

        // Handlers taking the argument come first, then the parameterless one.
        return list.Select(m => new Handler(m, m.GetParameters() is [var p] ? p.ParameterType : null))
            .OrderBy(h => h.Parameter == null)
            .ToArray();
    }
}
