using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace Mirovel.Game.Tests;

/// <summary>
/// The reset list of <see cref="GameStatics.ResetAll"/> is complete: after a few whole runs and the reset,
/// every static of the game holds what it holds in a freshly loaded copy of the game after its first reset.
/// The statics are found by reflection, so one added later without a reset fails here.
/// </summary>
public class StaticResetTests
{
    private const BindingFlags STATICS = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags FIELDS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const int DEPTH = 4;
    private const int ITEMS = 64;

    [Fact]
    public void After_runs_and_the_reset_every_static_of_the_game_is_back_to_its_launch_value()
    {
        var launch = LaunchValues();
        foreach (var (mode, seed) in new[] { (Mode.Classic, 7), (Mode.DailyRace, 4242), (Mode.Hardcore, 11) })
        {
            var run = new HeadlessRun(mode, engineSeed: seed);
            var frame = 0;
            run.Host.InputScript = input => input.Acceleration = new System.Numerics.Vector3(0.4f * MathF.Sin(frame++ * 0.02f), 0f, 0f);
            Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
            run.Host.StepSeconds(3f);
        }

        GameStatics.ResetAll();
        var now = Snapshot(typeof(GameStatics).Assembly);

        var differences = launch.Keys.Union(now.Keys)
            .Where(k => launch.GetValueOrDefault(k) != now.GetValueOrDefault(k))
            .Order(StringComparer.Ordinal)
            .Select(k => $"{k}: launch {Short(launch.GetValueOrDefault(k))}, after the reset {Short(now.GetValueOrDefault(k))}")
            .ToList();
        Assert.True(differences.Count == 0,
            "Statics not put back by GameStatics.ResetAll (add them there, or mark a process-wide cache [ProcessWide]):\n" + string.Join("\n", differences));
    }

    private static string Short(string? description) =>
        description == null ? "(absent)" : description.Length <= 160 ? description : description[..160] + "…";

    [Fact]
    public void The_guard_sees_a_static_that_was_left_out()
    {
        GameStatics.ResetAll();
        var before = Snapshot(typeof(GameStatics).Assembly);
        RoadGenerator.s_totalChunksAdded = 99;

        var after = Snapshot(typeof(GameStatics).Assembly);
        GameStatics.ResetAll();

        Assert.NotEqual(before["Mirovel.Game.RoadGenerator.s_totalChunksAdded"], after["Mirovel.Game.RoadGenerator.s_totalChunksAdded"]);
    }

    /// <summary>The statics of a copy of the game loaded afresh, after its first reset, as a launched game holds them.</summary>
    private static Dictionary<string, string> LaunchValues()
    {
        var folder = Path.GetDirectoryName(typeof(GameStatics).Assembly.Location)!;
        var context = new FreshGame(folder);
        try
        {
            var game = context.LoadFromAssemblyPath(Path.Combine(folder, "Mirovel.Game.dll"));
            game.GetType(typeof(GameStatics).FullName!)!.GetMethod(nameof(GameStatics.ResetAll))!.Invoke(null, null);
            return Snapshot(game);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Loads the game and its engine afresh; every other library is shared with the tests.</summary>
    private sealed class FreshGame(string folder) : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is "Mirovel.Game" or "Mirovel.Engine" ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }

    /// <summary>Every static field of the game's own types, by name, described by value.</summary>
    private static Dictionary<string, string> Snapshot(Assembly game)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in game.GetTypes())
        {
            // content/ builds meshes, textures and sprites once for the process and keeps no state of a game.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<') || type.ContainsGenericParameters ||
                type.Namespace == typeof(Content.ContentRegistry).Namespace)
            {
                continue;
            }

            foreach (var field in type.GetFields(STATICS))
            {
                if (field.IsLiteral || IsProcessWide(field) || (field.Name.Contains('<') && !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)))
                {
                    continue;
                }

                var text = new StringBuilder();
                Describe(field.GetValue(null), text, DEPTH);
                result[type.FullName + "." + field.Name] = text.ToString();
            }
        }

        return result;
    }

    private static bool IsProcessWide(FieldInfo field)
    {
        // By name, since the fresh copy's attribute is another type than ours.
        if (field.GetCustomAttributesData().Any(a => a.AttributeType.Name == nameof(ProcessWideAttribute)))
        {
            return true;
        }

        // The field of a property without a setter (`X => field ??= Build()`): built once, nothing can put
        // another value there.
        const string SUFFIX = ">k__BackingField";
        if (field.Name.StartsWith('<') && field.Name.EndsWith(SUFFIX, StringComparison.Ordinal))
        {
            var property = field.DeclaringType!.GetProperty(field.Name[1..^SUFFIX.Length], STATICS);
            return property is { SetMethod: null };
        }

        return false;
    }

    /// <summary>A value as text: scalars as themselves, collections by their items, objects by their fields.</summary>
    private static void Describe(object? value, StringBuilder text, int depth)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case IFormattable f when value.GetType().IsPrimitive || value is Enum or decimal or DateTime or TimeSpan:
                text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                return;
            case bool b:
                text.Append(b ? "true" : "false");
                return;
            case Delegate d:
                foreach (var one in d.GetInvocationList())
                {
                    text.Append(one.Method.DeclaringType?.FullName).Append("::").Append(one.Method.Name).Append(';');
                }

                return;
            case Random:
                // An unseeded generator's state is not a launch value; a seeded one is set again by its owner.
                text.Append("Random");
                return;
            case MemberInfo m:
                text.Append(m.DeclaringType?.FullName).Append("::").Append(m.Name);
                return;
        }

        var type = value.GetType();
        if (depth == 0)
        {
            text.Append(type.FullName).Append("{…}");
            return;
        }

        if (value is IEnumerable items)
        {
            text.Append(type.Name).Append('[');
            var count = 0;
            foreach (var item in items)
            {
                if (count++ < ITEMS)
                {
                    Describe(item, text, depth - 1);
                    text.Append(',');
                }
            }

            text.Append("](").Append(count).Append(')');
            return;
        }

        text.Append(type.FullName).Append('{');
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(FIELDS))
            {
                text.Append(field.Name).Append('=');
                Describe(field.GetValue(value), text, depth - 1);
                text.Append(' ');
            }
        }

        text.Append('}');
    }
}
