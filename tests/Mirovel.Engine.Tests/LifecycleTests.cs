/*
 * Fixes the order and number of hook calls that components receive while nodes are activated,
 * stepped, disabled and destroyed. Tests attach Recorder components, which write lines such as
 * "a.Created" to a shared Journal, step a headless host, and compare the lines; the journal is
 * cleared where only later events matter. Within one step the expected order is first-frame,
 * physics, frame and late hooks, then drawing, then queued destruction. Small private components
 * switch nodes, destroy others or throw from inside a hook, to test changes made while hooks are
 * running.
 */
namespace Mirovel.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void A_component_added_to_an_active_node_is_created_at_once_and_steps_in_frame_order()
    {
        var host = Kit.NewHost(frameTime: 0.02f);
        var journal = new Journal();
        var node = host.NewNode("n");
        node.Add<Recorder>(journal, "a");

        // Creation and enabling happen inside Add, before any step; only the first-frame hook
        // waits for the host to step.
        Assert.Equal(["a.Created", "a.Enabled"], journal.Lines);

        host.Step();
        Assert.Equal(["a.Created", "a.Enabled", "a.FirstFrame", "a.Physics", "a.Frame", "a.Late"], journal.Lines);

        journal.Clear();
        host.Step();
        Assert.Equal(["a.Physics", "a.Frame", "a.Late"], journal.Lines);
    }

    [Fact]
    public void First_frame_comes_before_the_first_frame_step_even_without_a_physics_step()
    {
        var host = Kit.NewHost(frameTime: 0.01f); // half a physics interval: frame 1 has no physics step
        var journal = new Journal();
        host.NewNode("n").Add<Recorder>(journal, "a");
        journal.Clear();

        host.Step();
        Assert.Equal(["a.FirstFrame", "a.Frame", "a.Late"], journal.Lines);
        host.Step();
        // The second 0.01 s brings the accumulated time to 0.02 s, so exactly one physics step is
        // due. FirstFrame has already run and is not repeated.
        Assert.Equal(["a.FirstFrame", "a.Frame", "a.Late", "a.Physics", "a.Frame", "a.Late"], journal.Lines);
    }

    [Fact]
    public void A_component_on_a_node_created_inactive_is_created_only_at_its_first_activation()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var root = host.NewNode("root", active: false);
        var child = host.NewNode("child", root);
        root.Add<Recorder>(journal, "root");
        child.Add<Recorder>(journal, "child");

        host.Step(3);
        Assert.Empty(journal.Lines);
        // The child's own flag is on, but its root is off. ActiveSelf reports the flag alone,
        // while ActiveInHierarchy also needs every ancestor to be on.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        Assert.Equal(["root.Created", "root.Enabled", "child.Created", "child.Enabled"], journal.Lines);

        journal.Clear();
        host.Step();
        // Both first-frame hooks come before any other hook of the step, so the child is ready
        // before the root's physics or frame hook can use it.
        Assert.Equal(["root.FirstFrame", "child.FirstFrame"], journal.Lines.Take(2));
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_the_subtree_and_reactivating_enables_it_without_a_new_creation()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var root = host.NewNode("root");
        var mid = host.NewNode("mid", root);
        var leaf = host.NewNode("leaf", mid);
        root.Add<Recorder>(journal, "root");
        mid.Add<Recorder>(journal, "mid");
        leaf.Add<Recorder>(journal, "leaf");
        host.Step();
        journal.Clear();

        root.SetActive(false);
        // Disabling goes from the leaf up, the reverse of enabling, so a child's Disabled hook
        // runs while its parent's components have not yet had theirs.
        Assert.Equal(["leaf.Disabled", "mid.Disabled", "root.Disabled"], journal.Lines);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        journal.Clear();
        host.Step(2);
        Assert.Empty(journal.Lines);

        root.SetActive(true);
        Assert.Equal(["root.Enabled", "mid.Enabled", "leaf.Enabled"], journal.Lines);
        journal.Clear();
        host.Step();
        // Creation and first frame happen once in a component's life; reactivation brings only
        // Enabled and then the ordinary steps.
        Assert.DoesNotContain(journal.Lines, l => l.EndsWith("FirstFrame") || l.EndsWith("Created"));
        // The leading dot matters: "root.FirstFrame" ends with "Frame" but not with ".Frame", so
        // first-frame lines are not counted.
        Assert.Equal(3, journal.Lines.Count(l => l.EndsWith(".Frame")));
    }

    [Fact]
    public void A_child_switched_off_under_a_switched_off_parent_stays_off_when_the_parent_returns()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var root = host.NewNode("root");
        var child = host.NewNode("child", root);
        child.Add<Recorder>(journal, "child");
        root.SetActive(false);
        // Changes only the child's own flag, since the root has already made it inactive. That
        // flag is what keeps it off when the root returns.
        child.SetActive(false);
        journal.Clear();

        root.SetActive(true);

        Assert.Empty(journal.Lines);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void First_frame_waits_until_the_component_is_enabled_and_runs_once()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var node = host.NewNode("n");
        // Enabled is false before the component joins the active node, so the node creates it at
        // once but leaves out Enabled and all steps.
        var a = new Recorder { Journal = journal, Label = "a", Enabled = false };
        node.AddComponent(a);
        Assert.Equal(["a.Created"], journal.Lines);

        host.Step(3);
        Assert.Equal(["a.Created"], journal.Lines);

        a.Enabled = true;
        // On, off and on again, with one step in each state: the first enabled step delivers
        // FirstFrame, the disabled step delivers nothing, and the last delivers only physics,
        // frame and late.
        host.Step();
        a.Enabled = false;
        host.Step();
        a.Enabled = true;
        host.Step();

        Assert.Equal(1, journal.Lines.Count(l => l == "a.FirstFrame"));
        Assert.Equal(
            ["a.Created", "a.Enabled", "a.FirstFrame", "a.Physics", "a.Frame", "a.Late", "a.Disabled", "a.Enabled", "a.Physics", "a.Frame", "a.Late"],
            journal.Lines);
    }

    [Fact]
    public void First_frame_is_not_called_on_a_component_switched_off_before_its_first_frame()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var node = host.NewNode("n");
        node.Add<Recorder>(journal, "a");
        // The component has already been created and enabled here but not stepped, so a pending
        // first-frame call must be dropped or held back when its node goes off.
        node.SetActive(false);

        host.Step(2);

        Assert.DoesNotContain("a.FirstFrame", journal.Lines);
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_while_its_neighbours_do()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var node = host.NewNode("n");
        var a = node.Add<Recorder>(journal, "a");
        node.Add<Recorder>(journal, "b");
        host.Step();

        a.Enabled = false;
        Assert.False(a.IsActiveAndEnabled);
        journal.Clear();
        host.Step(2);

        // Filtering by label separates the two components, which share one journal: nothing from
        // "a", and one frame line per step from "b".
        Assert.Empty(journal.Of("a."));
        Assert.Equal(2, journal.Of("b.Frame").Count);
    }

    /// <summary>Switches its target off and on again inside its own frame step.</summary>
    private sealed class Flicker : Component
    {
        public Node? Target;

        protected internal override void OnFrame()
        {
            // Off and on within the same pass takes the target out of stepping and puts it back
            // while the frame hooks are being run, which could lead to a second or a missed call.
            Target!.SetActive(false);
            Target.SetActive(true);
        }
    }

    [Fact]
    public void A_node_switched_off_and_on_within_a_frame_still_steps_once_per_frame()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var target = host.NewNode("target");
        target.Add<Recorder>(journal, "t");
        host.NewNode("flicker").AddComponent(new Flicker { Target = target });
        host.Step();
        journal.Clear();

        for (var i = 0; i < 3; i++)
        {
            // A second toggle between frames, on top of the one Flicker makes during each frame.
            // Over three frames the target still gets three physics, three frame and three late
            // calls.
            target.SetActive(false);
            target.SetActive(true);
            host.Step();
        }

        Assert.Equal(3, journal.Of("t.Physics").Count);
        Assert.Equal(3, journal.Of("t.Late").Count);
        Assert.Equal(3, journal.Lines.Count(l => l == "t.Frame"));
        // The two entries are the recorder and Flicker. Repeated toggling must not leave extra
        // entries behind, or the count would grow with each cycle.
        Assert.Equal(2, host.Runtime.Lifecycle.FrameStepCount);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_leaves_the_objects_not_alive()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var root = host.NewNode("root");
        var child = host.NewNode("child", root);
        var a = root.Add<Recorder>(journal, "root");
        var b = child.Add<Recorder>(journal, "child");
        host.Step();
        journal.Clear();

        host.Runtime.Draw = _ => journal.Add("draw");
        // Destroy only queues the node. It stays alive, takes part in the whole next step and is
        // drawn, and is removed after that.
        host.Runtime.Destroy(root);
        Assert.True(root.IsAlive());
        host.Step();

        // Teardown runs from the child up, and each component gets Disabled before Destroyed, so a
        // child can still rely on its parent in its last hook.
        Assert.Equal(
            ["root.Physics", "child.Physics", "root.Frame", "child.Frame", "root.Late", "child.Late", "draw",
             "child.Disabled", "child.Destroyed", "root.Disabled", "root.Destroyed"],
            journal.Lines);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(host.Runtime.Scenes.ActiveScene.Roots);

        journal.Clear();
        host.Step();
        // Drawing goes on with an empty scene, and no hook reaches the destroyed components.
        Assert.Equal(["draw"], journal.Lines);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_node_and_neighbours()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var node = host.NewNode("n");
        var a = node.Add<Recorder>(journal, "a");
        node.Add<Recorder>(journal, "b");
        host.Step();

        host.Runtime.Destroy(a);
        Assert.Same(a, node.GetComponent<Recorder>()); // still there until the end of the frame
        host.Step();

        Assert.False(a.IsAlive());
        Assert.True(node.IsAlive());
        // With "a" gone, the same lookup moves on to the next Recorder on the node.
        Assert.Equal("b", node.GetComponent<Recorder>()!.Label);
        Assert.Single(node.Components);
        Assert.Equal(["a.Disabled", "a.Destroyed"], journal.Of("a.").TakeLast(2));
    }

    [Fact]
    public void A_component_never_created_is_destroyed_without_hooks()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var node = host.NewNode("n", active: false);
        var a = node.Add<Recorder>(journal, "a");

        host.Runtime.Destroy(node);
        host.Step();

        // The node was never active, so its component never had Created; it therefore gets neither
        // Disabled nor Destroyed, yet still ends up not alive.
        Assert.Empty(journal.Lines);
        Assert.False(a.IsAlive());
        // IsAlive accepts null and returns false. The casts give null the static type that the
        // call needs.
        Assert.False(((Component?)null).IsAlive());
        Assert.False(((Node?)null).IsAlive());
    }

    /// <summary>Destroys a second node when it is destroyed itself.</summary>
    private sealed class ChainDestroyer : Recorder
    {
        public Node? Next;

        protected internal override void OnDestroyed()
        {
            base.OnDestroyed();
            if (Next != null)
            {
                // Queues another node while destruction is already under way. For it to go in the
                // same frame, the pass has to continue until no queued objects remain.
                Runtime.Destroy(Next);
            }
        }
    }

    [Fact]
    public void Objects_destroyed_by_a_destroy_hook_go_in_the_same_frame()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        var second = host.NewNode("second");
        second.Add<Recorder>(journal, "second");
        var first = host.NewNode("first");
        first.AddComponent(new ChainDestroyer { Journal = journal, Label = "first", Next = second });

        host.Runtime.Destroy(first);
        // One step only: if the second node were left for the next frame, it would still be alive
        // at the assertions below.
        host.Step();

        Assert.False(second.IsAlive());
        Assert.Contains("second.Destroyed", journal.Lines);
    }

    /// <summary>Reads a neighbour's field when created, as scene components do.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// Three outcomes can be told apart: -1 means OnCreated never ran, -2 means it ran but
        /// found no Writer, and any other value was read from one.
        /// </summary>
        public int SeenWhenCreated = -1;
        public int SeenOnChildWhenCreated = -1;

        protected internal override void OnCreated()
        {
            SeenWhenCreated = Node.GetComponent<Writer>()?.Value ?? -2;
            SeenOnChildWhenCreated = Node.GetChild(0).GetComponent<Writer>()?.Value ?? -2;
        }
    }

    private sealed class Writer : Component
    {
        public int Value;
    }

    [Fact]
    public void Components_of_a_built_scene_are_created_once_the_builder_has_set_everything_up()
    {
        var host = Kit.NewHost();
        Reader? reader = null;
        host.Runtime.Scenes.Register("S", _ =>
        {
            var node = new Node(host.Runtime, "n");
            // Reader is added before the child, the Writers and their values exist. Were it
            // created at once, as on an active node outside a builder, it could not see 7 and 8,
            // so creation has to wait until the builder returns.
            reader = node.AddComponent<Reader>();
            var child = new Node(host.Runtime, "child", node);
            node.AddComponent<Writer>().Value = 7;
            child.AddComponent<Writer>().Value = 8;
        });

        host.Runtime.Scenes.LoadNow("S");

        Assert.Equal(7, reader!.SeenWhenCreated);
        Assert.Equal(8, reader.SeenOnChildWhenCreated);
    }

    private sealed class Thrower : Recorder
    {
        /// <summary>
        /// Throws without calling the base hook, so "bad" writes no frame line. It is added ahead
        /// of "good", which puts the exception before the hook that must still run.
        /// </summary>
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_others_still_run()
    {
        var host = Kit.NewHost(out var log);
        var journal = new Journal();
        var node = host.NewNode("n");
        node.Add<Thrower>(journal, "bad");
        node.Add<Recorder>(journal, "good");

        host.Step(2);

        // Two lines for two steps: the exception stops neither the rest of its own frame nor the
        // following one.
        Assert.Equal(2, journal.Of("good.Frame").Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Application_pause_and_resume_reach_active_enabled_components()
    {
        var host = Kit.NewHost();
        var journal = new Journal();
        host.NewNode("on").Add<Recorder>(journal, "on");
        host.NewNode("off", active: false).Add<Recorder>(journal, "off");
        var disabled = host.NewNode("disabled").Add<Recorder>(journal, "disabled");
        disabled.Enabled = false;
        journal.Clear();

        host.Runtime.SetApplicationPaused(true);
        // A repeated pause with the same value changes nothing, so only one Paused line is
        // expected. The inactive node and the disabled component receive neither call.
        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);

        Assert.Equal(["on.Paused", "on.Resumed"], journal.Lines);
    }
}

/// <summary>
/// Checks that a node which one component switches off during its own OnEnabled does not go on to
/// enable the components after it. Both are added while the node is inactive, so a single
/// SetActive(true) wakes them in the order they were added, with SwitchesOff first; the following
/// step shows that Counts is not enabled later either.
/// </summary>
public class SwitchOffWhileWakingTests
{
    private sealed class SwitchesOff : Component
    {
        protected internal override void OnEnabled() => Node.SetActive(false);
    }

    private sealed class Counts : Component
    {
        public int EnabledCount;

        protected internal override void OnEnabled() => EnabledCount++;
    }

    [Fact]
    public void A_node_switched_off_by_one_component_does_not_wake_the_next()
    {
        var host = new HeadlessHost();
        var node = new Node("pickup");
        node.SetActive(false);
        node.AddComponent<SwitchesOff>();
        var counts = node.AddComponent<Counts>();
        node.SetActive(true);
        host.Step();
        Assert.False(node.ActiveSelf);
        Assert.Equal(0, counts.EnabledCount);
    }
}
