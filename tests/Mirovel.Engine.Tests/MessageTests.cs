/*
 * Checks how a message, sent by method name, finds its handlers: SendMessage on one node,
 * BroadcastMessage on a node and what lies below it. All tests but the last start from Tree, whose
 * Listeners write what they hear, under their node's name, into one shared Journal. Messages
 * without an answer and handlers that throw are read from the runtime's log and
 * UnansweredMessages. The last test builds its own small tree and measures memory.
 */
namespace Mirovel.Engine.Tests;

public class MessageTests
{
    private sealed class Listener : Recorder
    {
        /// <summary>
        /// Private on purpose of the tests that send it: a handler is found whatever its access.
        /// </summary>
        private void OnGameStart() => Note("OnGameStart");

        public void OnCountDown(int i) => Note($"OnCountDown({i})");

        public void UpdateData() => Note("UpdateData()");

        public void UpdateData(string text) => Note($"UpdateData({text})");

        public void Fail() => throw new InvalidOperationException("handler failed");
    }

    private sealed class Other : Component
    {
    }

    private static (HeadlessHost Host, Journal Journal, Node Root) Tree()
    {
        // root ─ a ─ a1
        //      └ b (off) ─ b1
        var host = Kit.NewHost();
        var journal = new Journal();
        var root = host.NewNode("root");
        var a = host.NewNode("a", root);
        var b = host.NewNode("b", root);
        var a1 = host.NewNode("a1", a);
        var b1 = host.NewNode("b1", b);
        foreach (var n in new[] { root, a, b, a1, b1 })
        {
            n.Add<Listener>(journal, n.Name);
        }

        // A component without handlers beside the Listener: it must neither stop a message nor
        // count as its answer.
        root.AddComponent<Other>();
        // Switched off only after every node has its Listener; b1 stays active itself but is
        // inactive through its parent. Clearing the journal afterwards drops whatever the setup
        // wrote, so tests can compare it whole.
        b.SetActive(false);
        journal.Clear();
        return (host, journal, root);
    }

    [Theory]
    [InlineData("OnGameStart", null, "OnGameStart")]
    [InlineData("OnCountDown", 3, "OnCountDown(3)")]
    [InlineData("UpdateData", null, "UpdateData()")]
    [InlineData("UpdateData", "seats", "UpdateData(seats)")]
    [InlineData("UpdateData", 5, "UpdateData()")] // an argument the handler cannot take: the parameterless one answers
    public void A_message_to_one_node_reaches_its_handler_with_or_without_an_argument(string name, object? argument, string heard)
    {
        var (_, journal, root) = Tree();

        Assert.True(root.SendMessage(name, argument));

        Assert.Equal([$"root.{heard}"], journal.Lines);
    }

    [Fact]
    public void A_message_nobody_answers_returns_false_and_is_noted_once()
    {
        var (host, journal, root) = Tree();
        var log = new MemoryLogSink();
        host.Runtime.Log.AddSink(log);

        Assert.False(root.SendMessage("Nobody"));
        Assert.False(root.SendMessage("Nobody"));
        // The name exists but takes only an int and has no parameterless overload to fall back on,
        // so this counts as unanswered.
        Assert.False(root.SendMessage("OnCountDown", "not an int"));
        root.BroadcastMessage("NobodyBelow");

        Assert.Empty(journal.Lines);
        Assert.Equal(["Nobody", "NobodyBelow", "OnCountDown"], host.Runtime.UnansweredMessages.Order(StringComparer.Ordinal));
        // Four messages went out under three names; the repeated "Nobody" adds no second warning.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// One answer anywhere in the broadcast is enough, though root and a have no such method. A
    /// message to a node that is off is dropped without being noted, even with a name nobody has.
    /// </summary>
    [Fact]
    public void A_message_answered_somewhere_below_or_sent_to_an_inactive_node_is_not_noted()
    {
        var (host, _, root) = Tree();
        var leaf = root.Find("a")!.Find("a1")!;
        leaf.AddComponent<Only>();

        root.BroadcastMessage("OnlyBelow");
        root.Find("b")!.SendMessage("Nobody");

        Assert.Empty(host.Runtime.UnansweredMessages);
    }

    private sealed class Only : Component
    {
        private void OnlyBelow()
        {
        }
    }

    [Fact]
    public void A_broadcast_reaches_the_node_and_its_active_descendants_parents_first()
    {
        var (_, journal, root) = Tree();

        root.BroadcastMessage("OnCountDown", 2);

        Assert.Equal(["root.OnCountDown(2)", "a.OnCountDown(2)", "a1.OnCountDown(2)"], journal.Lines);
    }

    [Fact]
    public void Messages_reach_disabled_components_but_not_inactive_nodes()
    {
        var (_, journal, root) = Tree();
        root.GetComponent<Listener>()!.Enabled = false;
        var b = root.Find("b")!;

        root.SendMessage("OnGameStart");
        b.SendMessage("OnGameStart");
        b.BroadcastMessage("OnGameStart");

        // Compares the message lines alone, leaving out anything else the journal may hold after
        // the Listener was disabled.
        Assert.Equal(["root.OnGameStart"], journal.Lines.Where(l => l.EndsWith("OnGameStart")));
    }

    [Fact]
    public void A_failing_handler_is_logged()
    {
        var (host, _, root) = Tree();
        var log = new MemoryLogSink();
        host.Runtime.Log.AddSink(log);

        root.BroadcastMessage("Fail");

        // One error each from root, a and a1: a handler that throws does not keep the broadcast
        // from going further down.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("handler failed")));
    }

    private class Counter : Component
    {
        public int Ticks;
        public int Added;

        protected virtual void Tick() => Ticks++;

        private void Add(string text) => Added += text.Length;
    }

    private sealed class DerivedCounter : Counter
    {
        protected override void Tick() => Ticks += 10;
    }

    [Fact]
    public async Task Prepared_handlers_answer_without_allocating_from_the_first_message_on()
    {
        var host = Kit.NewHost();
        var root = host.NewNode("root");
        var counter = root.AddComponent<Counter>();
        var derived = host.NewNode("child", root).AddComponent<DerivedCounter>();
        // Prepare covers the child below root as well, so the loop needs no warm-up round. The
        // first reading comes after the await, which may resume on another thread, because the
        // counter is kept per thread.
        await Messages.Prepare([root], ["Tick", "Add"]);
        object argument = "abc";

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            root.SendMessage("Add", argument);
            root.BroadcastMessage("Tick");
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Add gets "abc" 100 times, 3 letters each, hence 300. The child's 100 ticks of 10 make
        // 1000; answering for both the base method and the override would give 2000.
        Assert.Equal((100, 300), (counter.Ticks, counter.Added));
        Assert.Equal(1000, derived.Ticks); // the override answers, once
    }
}
