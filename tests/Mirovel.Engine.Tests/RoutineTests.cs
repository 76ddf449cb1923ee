/*
 * Checks when routines start, in which phase of a frame they resume, what they can wait for and
 * what ends them. Each test builds a headless host and drives it with host.Step, where one call is
 * one frame of a set length, so waits turn into countable frames. A routine body runs to its first
 * yield inside the start call, and the following steps carry it on. Many tests write to a journal
 * shared by the routine, a clock recorder and the draw callback, and compare the order of its
 * lines; others count ticks or look at the routine's handle.
 */
using System.Collections;

namespace Mirovel.Engine.Tests;

public class RoutineTests
{
    /// <summary>A host with a "clock" recorder and a draw mark, so a journal shows in which phase a routine ran.</summary>
    private static (HeadlessHost Host, Journal Journal, Owner Owner) Setup(float frameTime = 0.02f)
    {
        var host = Kit.NewHost(frameTime);
        var journal = new Journal();
        host.NewNode("clock").Add<Recorder>(journal, "clock");
        var owner = host.NewNode("owner").AddComponent<Owner>();
        host.Runtime.Draw = _ => journal.Add("draw");
        // The first frame brings one-off lines such as the recorder's first-frame entry. Stepping
        // once and clearing leaves the tests with the lines of a settled frame.
        host.Step();
        journal.Clear();
        return (host, journal, owner);
    }

    /// <summary>
    /// Journals "start" within the start call and "resumed" once the wait is over, so the place of
    /// "resumed" among the clock's lines tells the phase. A null wait is valid and means the next
    /// frame.
    /// </summary>
    private static IEnumerator WaitOnce(Journal journal, object? wait)
    {
        journal.Add("start");
        yield return wait;
        journal.Add("resumed");
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the theories pass a name that is
    /// turned into the wait object here. The text "null" gives a null wait; an unknown name throws.
    /// </summary>
    private static object? WaitOf(string kind) => kind switch
    {
        "null" => null,
        "NextFrame" => Wait.NextFrame,
        "PhysicsStep" => Wait.PhysicsStep,
        "EndOfFrame" => Wait.EndOfFrame,
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("null", "clock.Frame")]
    [InlineData("NextFrame", "clock.Frame")]
    [InlineData("PhysicsStep", "clock.Physics")]
    [InlineData("EndOfFrame", "draw")]
    public void A_routine_started_between_frames_resumes_in_the_next_frame_at_its_phase(string kind, string after)
    {
        var (host, journal, owner) = Setup();

        owner.StartRoutine(WaitOnce(journal, WaitOf(kind)));
        // The body has already run to its yield when StartRoutine returns, before a frame is
        // stepped.
        Assert.Equal(["start"], journal.Lines);
        host.Step();

        // A frame of 0.02 s holds one physics step, so clock.Physics stands here once. "resumed"
        // goes right behind the line of its phase: for PhysicsStep at index 0 + 1, which gives
        // clock.Physics, resumed, clock.Frame, clock.Late, draw.
        var frame = new List<string> { "clock.Physics", "clock.Frame", "clock.Late", "draw" };
        frame.Insert(frame.IndexOf(after) + 1, "resumed");
        Assert.Equal(["start", .. frame], journal.Lines);
    }

    [Theory]
    [InlineData("null", "clock.Frame")]
    [InlineData("PhysicsStep", "clock.Physics")]
    [InlineData("EndOfFrame", "draw")]
    public void A_detached_routine_started_after_others_ended_or_stopped_waits_like_a_new_one(string kind, string after)
    {
        var (host, journal, owner) = Setup();

        // Spend some detached routines: one ends after a long wait, one is stopped with its node.
        owner.StartDetachedRoutine(WaitOnce(journal, new WaitSeconds(0.05f)));
        // Four frames of 0.02 s make 0.08 s, enough for the 0.05 s wait to run out. The 10 s wait
        // started next is still pending when the node goes off.
        host.Step(4);
        owner.StartDetachedRoutine(WaitOnce(journal, new WaitSeconds(10f)));
        // Switching the node off ends a detached routine too, and switching it on again does not
        // revive it, as the count of 0 below confirms.
        owner.Node.SetActive(false);
        owner.Node.SetActive(true);
        host.Step(2);
        Assert.Equal(0, host.Runtime.Routines.Count);
        journal.Clear();

        owner.StartDetachedRoutine(WaitOnce(journal, WaitOf(kind)));
        // With two routines started, state left over from an earlier wait would show even if it
        // reached just one of them, as a missing or misplaced "resumed".
        owner.StartDetachedRoutine(WaitOnce(journal, WaitOf(kind)));
        Assert.Equal(["start", "start"], journal.Lines);
        host.Step();

        var frame = new List<string> { "clock.Physics", "clock.Frame", "clock.Late", "draw" };
        frame.InsertRange(frame.IndexOf(after) + 1, ["resumed", "resumed"]);
        Assert.Equal(["start", "start", .. frame], journal.Lines);
    }

    /// <summary>Starts a routine from one of its steps and counts how often the routine's loop runs.</summary>
    private sealed class StarterInStep : Component
    {
        /// <summary>
        /// Picks the step that starts the loop: "frame", "physics" or "late". Another value would
        /// start nothing.
        /// </summary>
        public string Phase = "frame";
        public object? WaitWith;
        public List<long> Resumes { get; } = new();
        /// <summary>
        /// Holds the loop to a single start, although the step method runs again in later frames.
        /// </summary>
        private bool m_started;

        protected internal override void OnFrame() => StartOnce("frame");

        protected internal override void OnPhysicsStep() => StartOnce("physics");

        protected internal override void OnLateFrame() => StartOnce("late");

        private void StartOnce(string phase)
        {
            if (phase == Phase && !m_started)
            {
                m_started = true;
                StartRoutine(Loop());
            }
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                // Records the counter that fits the wait. With two physics steps a frame, the
                // frame count would repeat even for a routine resumed correctly at each physics
                // step.
                Resumes.Add(WaitWith == Wait.PhysicsStep ? Time.PhysicsStepCount : Time.FrameCount);
                yield return WaitWith;
            }
        }
    }

    [Theory]
    [InlineData("frame", null)]
    [InlineData("late", null)]
    [InlineData("physics", "PhysicsStep")]
    public void A_routine_started_inside_a_step_is_not_resumed_twice_in_the_same_frame_or_physics_step(string phase, string? kind)
    {
        var host = Kit.NewHost(frameTime: 0.04f); // two physics steps a frame
        var starter = host.NewNode("n").AddComponent(new StarterInStep { Phase = phase, WaitWith = kind == null ? null : WaitOf(kind) });

        host.Step(4);

        // One entry per frame (or per physics step), each a different one, none skipped.
        var r = starter.Resumes;
        Assert.Equal(r.Distinct(), r);
        Assert.Equal(Enumerable.Range((int)r[0], r.Count).Select(i => (long)i), r);
        // The first entry falls in the starting step itself, then each resume adds one: 4 frames
        // give 4 entries, and 4 frames of 2 physics steps give 8. A second resume in the starting
        // step would add a duplicate.
        Assert.Equal(kind == "PhysicsStep" ? 8 : 4, r.Count);
    }

    /// <summary>
    /// At 0.125 s a frame, 0.5 s takes 0.5 / 0.125 = 4 frames in real time or at scale 1, and 0.5 /
    /// 0.0625 = 8 at half scale. Real waits ignore the scale; a game-time wait at scale 0 does not
    /// end, which -1 stands for.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(true, 1f, 4)]
    [InlineData(true, 0f, 4)]
    [InlineData(false, 0f, -1)]
    [InlineData(false, 0.5f, 8)]
    public void Second_waits_count_game_time_or_real_time(bool real, float timeScale, int expectedFrames)
    {
        var (host, journal, owner) = Setup(frameTime: 0.125f);
        host.Runtime.Time.TimeScale = timeScale;
        object wait = real ? new WaitRealSeconds(0.5f) : new WaitSeconds(0.5f);
        owner.StartRoutine(WaitOnce(journal, wait));

        var frames = 0;
        // The limit of 20 ends the loop for the wait that does not finish; the slowest one that
        // does needs 8 frames.
        while (!journal.Lines.Contains("resumed") && frames < 20)
        {
            host.Step();
            frames++;
        }

        Assert.Equal(expectedFrames, journal.Lines.Contains("resumed") ? frames : -1);
    }

    [Fact]
    public void A_game_time_wait_stands_still_while_time_is_frozen_and_goes_on_afterwards()
    {
        var (host, journal, owner) = Setup(frameTime: 0.125f);
        owner.StartRoutine(WaitOnce(journal, new WaitSeconds(0.5f)));
        // Two frames use up 0.25 s of the 0.5 s and the ten frozen ones add nothing. Two more are
        // then needed: the first reaches 0.375 s, the second 0.5 s.
        host.Step(2);
        host.Runtime.Time.TimeScale = 0f;
        host.Step(10);
        Assert.DoesNotContain("resumed", journal.Lines);

        host.Runtime.Time.TimeScale = 1f;
        host.Step();
        Assert.DoesNotContain("resumed", journal.Lines);
        host.Step();
        Assert.Contains("resumed", journal.Lines);
    }

    [Fact]
    public void A_wait_instance_can_be_yielded_again_and_reads_its_value_each_time()
    {
        var (host, journal, owner) = Setup(frameTime: 0.125f);
        var wait = new WaitSeconds(0.25f);

        IEnumerator Body()
        {
            yield return wait;
            journal.Add($"first@{host.Frame()}");
            // The length changes between two yields, and the second yield must pick it up: 0.25 s
            // takes 2 frames and 0.5 s takes 4 more, hence start + 2 and start + 6.
            wait.Seconds = 0.5f;
            yield return wait;
            journal.Add($"second@{host.Frame()}");
        }

        var start = host.Frame();
        owner.StartRoutine(Body());
        host.Step(6);

        Assert.Equal([$"first@{start + 2}", $"second@{start + 6}"], journal.Of("first").Concat(journal.Of("second")));
    }

    [Fact]
    public void A_routine_waiting_for_another_goes_on_as_soon_as_that_one_ends()
    {
        var (host, journal, owner) = Setup();

        IEnumerator Inner()
        {
            journal.Add("inner.start");
            yield return null;
            yield return null;
            journal.Add("inner.end");
        }

        IEnumerator Outer()
        {
            journal.Add("outer.start");
            yield return owner.StartRoutine(Inner());
            journal.Add("outer.resumed");
            yield return Inner(); // a bare routine body runs as a routine too
            journal.Add("outer.end");
        }

        // Outer starts Inner during its own first run, so both start lines come before a frame is
        // stepped. Inner's two yields last until frame 2, where Outer resumes and starts the bare
        // body, which ends in frame 4.
        var outer = owner.StartRoutine(Outer());
        host.Step(4);

        // With the other phases filtered out, each clock.Frame marks one frame. "outer.resumed"
        // directly behind "inner.end" therefore shows that no frame passes between the two.
        Assert.Equal(
            ["outer.start", "inner.start", "clock.Frame", "clock.Frame", "inner.end", "outer.resumed", "inner.start",
             "clock.Frame", "clock.Frame", "inner.end", "outer.end"],
            journal.Lines.Where(l => l != "clock.Physics" && l != "clock.Late" && l != "draw"));
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void A_routine_waiting_for_one_that_was_stopped_goes_on_in_the_next_frame()
    {
        var (host, journal, owner) = Setup();

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
            }
        }

        // Started ahead of Outer, so that Outer waits on the handle of a routine already running,
        // which the test can stop from outside.
        var inner = owner.StartRoutine(Forever());
        IEnumerator Outer()
        {
            yield return inner;
            journal.Add($"resumed@{host.Frame()}");
        }

        owner.StartRoutine(Outer());
        host.Step(2);
        owner.StopRoutine(inner);
        // StopRoutine does not run the waiting routine on the spot; that happens in the next step.
        Assert.Empty(journal.Of("resumed"));
        host.Step();

        Assert.Equal([$"resumed@{host.Frame()}"], journal.Of("resumed"));
    }

    public enum Interruption
    {
        DeactivateNode,
        DeactivateParent,
        DestroyNode,
        DestroyComponent,
        DisableComponent,
        StopByHand,
        StopAll,
    }

    [Theory]
    [InlineData(Interruption.DeactivateNode, false)]
    [InlineData(Interruption.DeactivateParent, false)]
    [InlineData(Interruption.DestroyNode, false)]
    [InlineData(Interruption.DestroyComponent, false)]
    [InlineData(Interruption.StopByHand, false)]
    [InlineData(Interruption.StopAll, false)]
    [InlineData(Interruption.DisableComponent, true)]
    public void A_routine_stops_with_its_node_or_by_hand_but_not_when_only_its_component_is_disabled(Interruption how, bool goesOn)
    {
        var host = Kit.NewHost();
        var parent = host.NewNode("parent");
        var node = host.NewNode("n", parent);
        var owner = node.AddComponent<Owner>();
        var ticks = 0;

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        // Tick counts once at the start and once a frame, so ticks stands at 3 after the two
        // frames.
        var routine = owner.StartRoutine(Tick());
        host.Step(2);
        switch (how)
        {
            case Interruption.DeactivateNode: node.SetActive(false); break;
            case Interruption.DeactivateParent: parent.SetActive(false); break;
            case Interruption.DestroyNode: host.Runtime.Destroy(node); break;
            case Interruption.DestroyComponent: host.Runtime.Destroy(owner); break;
            case Interruption.DisableComponent: owner.Enabled = false; break;
            case Interruption.StopByHand: owner.StopRoutine(routine); break;
            case Interruption.StopAll: owner.StopAllRoutines(); break;
        }

        var before = ticks;
        host.Step(3);
        // Both nodes are switched on whatever the case, to show that a stopped routine does not
        // come back with its node.
        node.SetActive(true);
        parent.SetActive(true);
        host.Step(2);

        // A destroyed node's routine still runs through the frame of the destruction.
        var expectedStopped = how is Interruption.DestroyNode or Interruption.DestroyComponent ? before + 1 : before;
        // With before at 3, a disabled component's routine goes on for 3 + 2 frames to 8, a
        // destroyed one reaches 4, and the others stay at 3.
        Assert.Equal(goesOn ? before + 5 : expectedStopped, ticks);
        Assert.Equal(!goesOn, routine.IsFinished);
    }

    [Fact]
    public void A_routine_that_switches_its_own_node_off_stops_there()
    {
        var host = Kit.NewHost();
        var node = host.NewNode("n");
        var owner = node.AddComponent<Owner>();
        var after = false;

        IEnumerator Body()
        {
            yield return null;
            // The pass in progress is not cut short: the body goes on to its next yield and sets
            // after to true. A later resume would set it back to false, so the final value shows
            // that none came.
            node.SetActive(false);
            after = true;
            yield return null;
            after = false;
        }

        owner.StartRoutine(Body());
        host.Step(3);
        node.SetActive(true);
        host.Step(2);

        Assert.True(after);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_node()
    {
        var host = Kit.NewHost(out var log);
        var node = host.NewNode("n", active: false);
        var owner = node.AddComponent<Owner>();
        var ran = false;

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        // The caller gets a finished handle rather than null, and the body is not entered at all,
        // not even up to its first yield.
        var routine = owner.StartRoutine(Body());

        Assert.True(routine.IsFinished);
        Assert.False(ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_routine_that_throws_ends_with_a_logged_error_and_the_others_go_on()
    {
        var host = Kit.NewHost(out var log);
        var owner = host.NewNode("n").AddComponent<Owner>();
        var ticks = 0;

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken routine");
        }

        IEnumerator Good()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var bad = owner.StartRoutine(Bad());
        owner.StartRoutine(Good());
        // Bad throws when it is resumed in the first of these frames. Good counts once at its
        // start and once in each frame, that one included: 1 + 3 = 4.
        host.Step(3);

        Assert.True(bad.IsFinished);
        Assert.Equal(4, ticks);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken routine"));
    }

    [Fact]
    public void Switching_a_tree_on_one_child_per_frame_cascades_in_order()
    {
        var host = Kit.NewHost();
        var root = host.NewNode("layout", active: false);
        var children = Enumerable.Range(0, 3).Select(i => host.NewNode($"c{i}", root, active: false)).ToArray();
        // The routines run on a node outside the tree, since a routine cannot start on an inactive
        // node and the tree is off at first.
        var owner = host.NewNode("chunk").AddComponent<Owner>();
        var seen = new List<string>(); // what each frame draws

        // Writes one digit per node, root first: "1100" means that the root and c0 were active
        // when the frame was drawn.
        host.Runtime.Draw = _ =>
            seen.Add(string.Concat(new[] { root }.Concat(children).Select(n => n.ActiveInHierarchy ? "1" : "0")));

        IEnumerator SetActiveRecursivelyEachFrame(Node node, bool active)
        {
            node.SetActive(active);
            // EndOfFrame resumes after the draw, so whatever is switched on next first shows in
            // the following frame's draw.
            yield return Wait.EndOfFrame;
            for (var i = 0; i < node.ChildCount; i++)
            {
                // The child is switched on within this call. Its routine is not waited for; the
                // yield below sets the pace of one child per frame.
                owner.StartRoutine(SetActiveRecursivelyEachFrame(node.GetChild(i), active));
                yield return Wait.EndOfFrame;
            }
        }

        host.Step();
        owner.StartRoutine(SetActiveRecursivelyEachFrame(root, true));
        Assert.True(root.ActiveInHierarchy); // in the frame of the request
        Assert.False(children[0].ActiveInHierarchy);
        host.Step(5);

        // "0000" comes from the step before the request. The next four frames each add a digit,
        // and the fifth repeats "1111" with no routine left.
        Assert.Equal(["0000", "1000", "1100", "1110", "1111", "1111"], seen);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}
