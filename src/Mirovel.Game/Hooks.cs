using System.Reflection;

namespace Mirovel.Game;

/// <summary>
/// Marks a static class of hooks: public static delegate fields through which one subsystem calls another
/// that it must not know. Every hook is set in <see cref="GameWiring"/>, or marked <see cref="PendingHookAttribute"/>.
/// Callers go through the table's wrapper methods, which answer a launch default while a hook is unset.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class HookTableAttribute : Attribute
{
}

/// <summary>
/// A hook that nothing fills yet, on purpose: says who will. A test fails on any other unset hook. Also put on
/// a message name of <see cref="MessageNames"/> whose answering component is not built yet.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PendingHookAttribute(string filledBy) : Attribute
{
    public string FilledBy { get; } = filledBy;
}

/// <summary>Finds the hook tables of the game and empties them.</summary>
public static class HookTables
{
    private static FieldInfo[]? s_hooks;

    /// <summary>Every hook field of every table, in a stable order.</summary>
    public static IReadOnlyList<FieldInfo> All => s_hooks ??= Find();

    /// <summary>Sets every hook to null.</summary>
    public static void ClearAll()
    {
        foreach (var field in All)
        {
            field.SetValue(null, null);
        }
    }

    private static FieldInfo[] Find() =>
        typeof(HookTables).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<HookTableAttribute>() != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral))
            .ToArray();
}
