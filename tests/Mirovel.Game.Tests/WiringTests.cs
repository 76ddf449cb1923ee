/*
 * Checks that the game's static hooks and named messages are connected, using reflection for the
 * declarations and headless play for what is really sent. A PendingHook mark reverses the
 * expectation: an unmarked hook must be set and an unmarked message answered, while a marked one
 * must not be, so a mark cannot outlive the wiring. The reflection tests find a message that no
 * component type could answer; the play tests read UnansweredMessages, which depends on what
 * happened while the game ran.
 */
using System.Reflection;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The game as Install wires it: every hook connected or marked pending, every message answered.</summary>
public class WiringTests
{
    private static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>
    /// Serves both hook fields and the MessageNames constants, since both are looked up as fields.
    /// </summary>
    private static bool IsPending(FieldInfo f) => f.GetCustomAttribute<PendingHookAttribute>() != null;

    [Fact]
    public void After_Install_every_hook_is_set_unless_it_is_marked_pending()
    {
        // Built only for its side effect of filling the static hooks, which are read below.
        _ = new HeadlessRun(Mode.Classic);

        // With no hooks listed, the check below would pass without testing anything.
        Assert.NotEmpty(HookTables.All);
        var unset = HookTables.All.Where(f => !IsPending(f) && f.GetValue(null) == null).Select(Name).ToList();
        Assert.True(unset.Count == 0, "Hooks left unset after Install (wire them in GameWiring, or mark them [PendingHook]): " + string.Join(", ", unset));
    }

    [Fact]
    public void A_hook_marked_pending_is_not_set_after_Install()
    {
        _ = new HeadlessRun(Mode.Classic);

        var stale = HookTables.All.Where(f => IsPending(f) && f.GetValue(null) != null).Select(Name).ToList();
        Assert.True(stale.Count == 0, "Hooks wired but still marked [PendingHook] (remove the mark): " + string.Join(", ", stale));
    }

    [Fact]
    public void The_reset_takes_back_every_hook_a_test_put_in()
    {
        GameStatics.ResetAll();
        // One marker can go only into fields of exactly this type; SetValue throws on a delegate
        // type that does not match.
        var hooks = HookTables.All.Where(f => f.FieldType == typeof(Action)).ToList();
        Action marker = () => { };
        foreach (var f in hooks)
        {
            f.SetValue(null, marker);
        }

        GameStatics.ResetAll();

        // Assert.All passes on an empty list, so the list itself is checked.
        Assert.NotEmpty(hooks);
        // Only the marker must be gone; null or another delegate is accepted.
        Assert.All(hooks, f => Assert.NotSame(marker, f.GetValue(null)));
    }

    /// <summary>Component types of the game that answer a message of this name.</summary>
    private static IEnumerable<Type> Answering(string message) =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Where(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Any(m => m.Name == message && m.GetParameters().Length <= 1));

    /// <summary>
    /// Yields field names, not message texts, so that the test can find the field again and read
    /// its mark.
    /// </summary>
    public static TheoryData<string> MessageNameFields() =>
        new(typeof(MessageNames).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => f.Name));

    [Theory]
    [MemberData(nameof(MessageNameFields))]
    public void Every_message_name_has_a_component_that_answers_it_unless_it_is_marked_pending(string field)
    {
        var constant = typeof(MessageNames).GetField(field)!;
        var message = (string)constant.GetRawConstantValue()!;
        // A method of that name with at most one parameter counts, private or inherited; a base
        // class's private methods are not seen through a derived type.
        var answering = Answering(message).ToList();

        if (IsPending(constant))
        {
            Assert.True(answering.Count == 0, $"'{message}' is answered by {string.Join(", ", answering.Select(t => t.Name))}: remove its [PendingHook] mark");
        }
        else
        {
            Assert.True(answering.Count > 0, $"No component answers the message '{message}'");
        }
    }

    [Theory]
    [InlineData(Mode.Classic, 7)]
    [InlineData(Mode.DailyRace, 4242)]
    public void A_whole_run_sends_no_message_that_nobody_answers(Mode mode, int seed)
    {
        var run = new HeadlessRun(mode, engineSeed: seed);
        var frame = 0;
        // Steering swings between -0.4 and 0.4, one full cycle in about 314 calls (2π / 0.02).
        run.Host.InputScript = input => input.Acceleration = new System.Numerics.Vector3(0.4f * MathF.Sin(frame++ * 0.02f), 0f, 0f);

        Assert.True(run.PlayToTheEnd(60 * 60 * 30), "the run never ended");
        // Stepping on includes the messages sent after the run has ended.
        run.Host.StepSeconds(3f);

        Assert.True(run.Runtime.UnansweredMessages.Count == 0, "Messages nobody answered: " + string.Join(", ", run.Runtime.UnansweredMessages));
    }

    [Fact]
    public void The_start_up_into_the_menu_sends_no_message_that_nobody_answers()
    {
        var host = new HeadlessHost();
        // Installs on a bare host instead of through HeadlessRun, so the game goes through its own
        // start-up to the menu.
        MirovelGame.Install(host.Runtime, new GameServices(), new GameOptions { WarmSoundsInBackground = false });

        Assert.True(host.StepUntil(() => UIController.instance != null, 600), "the menu never came up");
        host.StepSeconds(3f);

        Assert.True(host.Runtime.UnansweredMessages.Count == 0, "Messages nobody answered: " + string.Join(", ", host.Runtime.UnansweredMessages));
    }
}
