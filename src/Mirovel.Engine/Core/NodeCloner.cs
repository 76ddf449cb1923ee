using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovel.Engine;

/// <summary>Marks a non-public field as scene data: it is copied when a node tree is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state: it is not copied when a node tree is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}

/// <summary>
/// Copies a node tree as a template would be instantiated. Each component of the copy is a new instance
/// (its constructor and field initialisers run), then its scene data is copied: public fields and fields
/// marked <see cref="SceneFieldAttribute"/>. References to nodes and components inside the template are
/// mapped to their copies; arrays and lists of them are copied element by element; everything else
/// (meshes, materials, colours, numbers) is shared or copied by value.
/// </summary>
public static class NodeCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static Node Clone(Runtime runtime, Node template, Node? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = new Node(runtime, template.Name, parent);
        root.SetActive(false); // nothing below starts until the whole copy is ready
        CopyInto(runtime, template, root, map, pairs);

        foreach (var (from, to) in pairs)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                f.SetValue(to, MapValue(f.GetValue(from), map));
            }

            to.Enabled = from.Enabled;
            ((Node)map[from.Node]).AddComponent(to);
        }

        // Switching the root on creates the components parents first, in child order.
        root.SetActive(template.ActiveSelf);
        return root;
    }

    private static void CopyInto(Runtime runtime, Node source, Node copy, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        map[source] = copy;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var instance = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = instance;
            pairs.Add((c, instance));
        }

        foreach (var child in source.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childCopy = new Node(runtime, child.Name, copy);
            childCopy.SetActive(child.ActiveSelf);
            CopyInto(runtime, child, childCopy, map, pairs);
        }
    }

    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when IsReferenceElement(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(MapValue(array.GetValue(i), map), i);
                }

                return copy;
            }
            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(MapValue(item, map));
                }

                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type t) => typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<SceneFieldAttribute>() == null)
                {
                    continue;
                }

                var scene = f.IsPublic ? f.GetCustomAttribute<RuntimeStateAttribute>() == null
                    : f.GetCustomAttribute<SceneFieldAttribute>() != null;
                if (scene)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });
}
