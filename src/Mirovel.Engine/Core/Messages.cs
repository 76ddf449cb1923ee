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

    // Each type's methods that could answer a message (at most one parameter), found once.
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> s_candidates = new();

    /// <param name="Parameter">The type of the one parameter, or null for a method without one.</param>
    /// <param name="Call">Calls the method on a component with the argument: a typed delegate, made once, so a
    /// delivery allocates nothing (reflection's invoke makes an argument array and builds its own code on the
    /// second call).</param>
    private readonly record struct Handler(MethodInfo Method, Type? Parameter, Action<Component, object?> Call);

    /// <summary>
    /// Finds, for every component under the <paramref name="roots"/> (active or not), how it answers each of the
    /// <paramref name="names"/>, so that the first time a message reaches it mid-game finds that already done
    /// (looking methods up and binding them allocates, and takes a while). The components' types are listed
    /// now; the looking up is done on a worker thread (the tables are safe to share), and the task ends with it.
    /// </summary>
    public static Task Prepare(IReadOnlyList<Node> roots, IReadOnlyList<string> names)
    {
        var types = new HashSet<Type>();
        var components = new List<Component>();
        foreach (var root in roots)
        {
            components.Clear();
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var c in components)
            {
                types.Add(c.GetType());
            }
        }

        return Task.Run(() =>
        {
            foreach (var type in types)
            {
                foreach (var name in names)
                {
                    HandlersOf(type, name);
                }
            }
        });
    }

    private static Handler[] HandlersOf(Type type, string name) =>
        s_handlers.GetOrAdd((type, name), static key => FindHandlers(key.Type, key.Name));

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
        var handlers = HandlersOf(c.GetType(), name);
        foreach (var h in handlers)
        {
            if (h.Parameter != null && !(argument == null
                    ? !h.Parameter.IsValueType || Nullable.GetUnderlyingType(h.Parameter) != null
                    : h.Parameter.IsInstanceOfType(argument)))
            {
                continue;
            }

            try
            {
                h.Call(c, h.Parameter == null ? null : argument);
            }
            catch (Exception e)
            {
                c.Runtime.Log.Error($"Message '{name}' to {c} failed: {(e is TargetInvocationException { InnerException: { } inner } ? inner : e)}");
            }

            return true;
        }

        return false;
    }

    private static Handler[] FindHandlers(Type type, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var m in s_candidates.GetOrAdd(type, static t => FindCandidates(t)))
        {
            if (m.Name == name && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
            {
                list.Add(m);
            }
        }

        if (list.Count == 0)
        {
            return [];
        }

        // Handlers taking the argument come first, then the parameterless one.
        return list.Select(m => m.GetParameters() is [var p] ? (Method: m, Parameter: p.ParameterType) : (Method: m, Parameter: null))
            .OrderBy(h => h.Parameter == null)
            .Select(h => new Handler(h.Method, h.Parameter, Bind(h.Method, h.Parameter)))
            .ToArray();
    }

    /// <summary>The methods of the type and its bases up to <see cref="Component"/>, derived ones first.</summary>
    private static MethodInfo[] FindCandidates(Type type)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                           BindingFlags.DeclaredOnly))
            {
                if (m.GetParameters().Length <= 1 && !m.ContainsGenericParameters)
                {
                    list.Add(m);
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// A typed call of the method. Methods a delegate cannot stand for (a value returned, a by-reference or
    /// pointer parameter) are called through reflection.
    /// </summary>
    private static Action<Component, object?> Bind(MethodInfo method, Type? parameter)
    {
        var declaring = method.DeclaringType;
        if (method.ReturnType == typeof(void) && declaring != null && declaring.IsSubclassOf(typeof(Component)) &&
            parameter is not { IsByRef: true } and not { IsPointer: true } and not { IsByRefLike: true })
        {
            var binder = parameter == null
                ? typeof(Messages).GetMethod(nameof(BindNone), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring)
                : typeof(Messages).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(declaring, parameter);
            return (Action<Component, object?>)binder.Invoke(null, [method])!;
        }

        return parameter == null ? (c, _) => method.Invoke(c, null) : (c, a) => method.Invoke(c, [a]);
    }

    private static Action<Component, object?> BindNone<T>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return (c, _) => call((T)c);
    }

    private static Action<Component, object?> BindOne<T, TArgument>(MethodInfo method)
        where T : Component
    {
        var call = method.CreateDelegate<Action<T, TArgument>>();
        return (c, a) => call((T)c, (TArgument)a!);
    }
}
