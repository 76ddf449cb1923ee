/*
 * Checks how scenes are loaded, replaced and kept apart, and how nodes are found by tag. TwoScenes
 * registers factories for scenes A and B and loads A, whose Loader component asks for a further
 * load from inside its own frame step when a test sets one of its fields. Such a load is carried
 * out at the end of that frame, while LoadNow acts before it returns. The tests step the host
 * frame by frame and compare the journal's lines, the list of loaded scenes and the loader's
 * counters.
 */
using System.Collections;

namespace Mirovel.Engine.Tests;

public class SceneTests
{
    /// <summary>Asks for a scene change from its frame step, once, and keeps a routine and a repeating call running.</summary>
    private sealed class Loader : Recorder
    {
        /// <summary>
        /// A test sets this between frames; the next OnFrame reads it and puts it back to null, so
        /// one assignment asks for one load. LoadAdditive works the same way.
        /// </summary>
        public string? LoadInPlace;
        public string? LoadAdditive;
        public SceneLoad? Operation;
        public int RoutineTicks;
        public int Calls;

        protected internal override void OnFirstFrame()
        {
            base.OnFirstFrame();
            StartRoutine(Tick());
            ScheduleRepeating(nameof(Call), 0f, 0.02f);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                RoutineTicks++;
                yield return null;
            }
        }

        private void Call() => Calls++;

        protected internal override void OnFrame()
        {
            // Without the base call the "a.Frame" line would be missing from the journal that the
            // tests compare.
            base.OnFrame();
            if (LoadInPlace != null)
            {
                Runtime.Scenes.Load(LoadInPlace);
                LoadInPlace = null;
            }

            if (LoadAdditive != null)
            {
                Operation = Runtime.Scenes.LoadAdditive(LoadAdditive);
                // Inside the frame step the load is requested but not yet carried out, so progress
                // is still 0. It is 1 by the time host.Step returns.
                Assert.Equal(0f, Operation.Progress);
                Assert.False(Operation.IsDone);
                LoadAdditive = null;
            }
        }
    }

    private static (HeadlessHost Host, Journal Journal, Loader Loader) TwoScenes(out MemoryLogSink log)
    {
        var host = Kit.NewHost(out log);
        var journal = new Journal();
        Loader? loader = null;
        // The factory sets the captured local when A is built, which LoadNow below does before
        // returning. Loading A again builds another Loader, but the returned tuple still holds the
        // first.
        host.Runtime.Scenes.Register("A", _ => loader = new Node(host.Runtime, "a").Add<Loader>(journal, "a"));
        host.Runtime.Scenes.Register("B", _ => new Node(host.Runtime, "b").Add<Recorder>(journal, "b"));
        host.Runtime.Scenes.LoadNow("A");
        host.Step();
        journal.Clear();
        return (host, journal, loader!);
    }

    [Fact]
    public void A_load_in_place_takes_effect_after_the_frame_and_kept_nodes_survive_it()
    {
        var (host, journal, loader) = TwoScenes(out _);
        var scenes = host.Runtime.Scenes;
        var kept = host.NewNode("kept");
        var keptChild = host.NewNode("keptChild", kept);
        keptChild.Add<Recorder>(journal, "kept");
        host.Runtime.KeepAcrossLoads(keptChild); // keeps its whole tree
        host.Step();
        journal.Clear();
        host.Runtime.Draw = _ => journal.Add("draw");

        loader.LoadInPlace = "B";
        host.Step();

        // Scene A lives through its whole frame, draw included. It is then taken down before B is
        // built, and B's first step waits for the next frame.
        Assert.Equal(
            ["a.Physics", "kept.Physics", "a.Frame", "kept.Frame", "a.Late", "kept.Late", "draw",
             "a.Disabled", "a.Destroyed", "b.Created", "b.Enabled"],
            journal.Lines);
        Assert.False(loader.IsAlive());
        Assert.Equal("B", scenes.ActiveScene.Name);
        // Surviving nodes do not hold their former scene in the list of loaded ones.
        Assert.Equal(["B"], scenes.Loaded.Select(s => s.Name));
        Assert.True(kept.IsAlive());
        Assert.True(keptChild.ActiveInHierarchy);
        // The child was passed to KeepAcrossLoads, yet the root carries the mark as well.
        Assert.True(kept.KeptAcrossLoads);

        // Both counters are read after the load. If the routine or the repeating call had outlived
        // its component, the next step would raise them.
        var ticks = loader.RoutineTicks;
        var calls = loader.Calls;
        journal.Clear();
        host.Step();
        // B's first-frame call comes ahead of the physics step. In each phase the kept node, which
        // is older, runs before B's.
        Assert.Equal(["b.FirstFrame", "kept.Physics", "b.Physics", "kept.Frame", "b.Frame", "kept.Late", "b.Late", "draw"], journal.Lines);
        Assert.Equal(ticks, loader.RoutineTicks);
        Assert.Equal(calls, loader.Calls);

        // A second load shows that the mark is not used up by the first.
        scenes.LoadNow("A");
        Assert.True(keptChild.IsAlive());
    }

    [Fact]
    public void An_additive_load_builds_the_scene_beside_the_others_and_its_progress_reaches_exactly_one()
    {
        var (host, journal, loader) = TwoScenes(out _);
        var scenes = host.Runtime.Scenes;

        loader.LoadAdditive = "B";
        host.Step();

        var op = loader.Operation!;
        Assert.Equal(1f, op.Progress);
        Assert.True(op.IsDone);
        Assert.Equal("B", op.Scene!.Name);
        Assert.Equal(["A", "B"], scenes.Loaded.Select(s => s.Name));
        Assert.Equal("A", scenes.ActiveScene.Name);
        Assert.True(loader.IsAlive());
        // The new scene is created and enabled within the requesting frame, but its first frame
        // has not run yet.
        Assert.Equal(["b.Created", "b.Enabled"], journal.Of("b."));

        // A later load in place replaces both.
        scenes.LoadNow("A");
        Assert.Equal(["A"], scenes.Loaded.Select(s => s.Name));
        // The journal still holds B's earlier lines, so just the last two are compared.
        Assert.Equal(["b.Disabled", "b.Destroyed"], journal.Of("b.").TakeLast(2));
    }

    [Fact]
    public void Loading_a_scene_that_is_not_registered_logs_an_error_and_changes_nothing()
    {
        var (host, _, loader) = TwoScenes(out var log);
        var scenes = host.Runtime.Scenes;

        scenes.Load("Nowhere");
        var op = scenes.LoadAdditive("Nowhere");
        // Two frames give a postponed load time to happen. The additive request still returned an
        // operation, which stays undone, and each of the two requests logs one error.
        host.Step(2);

        Assert.True(loader.IsAlive());
        Assert.Equal(["A"], scenes.Loaded.Select(s => s.Name));
        Assert.False(op.IsDone);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Nowhere")));
    }

    [Fact]
    public void New_root_nodes_join_the_active_scene()
    {
        var (host, _, _) = TwoScenes(out _);

        var node = host.NewNode("late");

        Assert.Same(host.Runtime.Scenes.ActiveScene, node.Scene);
        Assert.Contains(node, host.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_living_nodes()
    {
        var host = Kit.NewHost();
        var runtime = host.Runtime;
        var first = host.NewNode("first");
        var parent = host.NewNode("parent");
        var second = host.NewNode("second", parent);
        var third = host.NewNode("third");
        foreach (var n in new[] { first, second, third })
        {
            n.Tag = "Player";
        }

        Assert.Same(first, runtime.FindWithTag("Player"));
        Assert.Equal([first, second, third], runtime.FindAllWithTag("Player"));

        first.SetActive(false);
        // This hides second through its parent, with its own tag and switch untouched, and leaves
        // third as the single match.
        parent.SetActive(false);
        Assert.Same(third, runtime.FindWithTag("Player"));

        runtime.Destroy(third);
        // Destruction is completed by the frame, so a step is needed before third is gone from the
        // search.
        host.Step();
        Assert.Null(runtime.FindWithTag("Player"));

        parent.SetActive(true);
        // The search follows a tag changed later. first still has "Player" but is off, so nothing
        // matches that tag.
        second.Tag = "Other";
        Assert.Null(runtime.FindWithTag("Player"));
        Assert.Same(second, runtime.FindWithTag("Other"));
        Assert.Empty(runtime.FindAllWithTag("Nothing"));
    }
}
