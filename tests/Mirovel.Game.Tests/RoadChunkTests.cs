/*
 * Checks how a road chunk picks and shows its contents: the collectible layout for its type and
 * difficulty, the surroundings group, and the weighted decor inside a group. Most tests build a
 * chunk through MakeChunk, set its type and difficulty, call one method, then read the node tree
 * under the chunk. Where one exact draw matters, the runtime's random source is reseeded just
 * before the call; the frequency tests count many draws instead. Layout items come on over several
 * frames, so those tests advance the host step by step. The remaining tests cover parking nodes,
 * switching a canvas and previewing layouts.
 */
using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.RoadChunkController;
using Environment = Mirovel.Game.RoadGenerator.EnvironmentType;

namespace Mirovel.Game.Tests;

public class RoadChunkTests : GameTestBase
{
    /// <summary>
    /// A tag's position here is the child index of its layout, and the expected index lists below
    /// rely on it: difficulties 1, 2 and 3 sit at 0, 2 and 5, the bus stops at 1 and 7. Inserting
    /// or reordering entries breaks those lists.
    /// </summary>
    private static readonly string[] s_tags =
    [
        "layout_diff_1", "layout_bus_stop", "layout_diff_2", "layout_diff_4", "layout_repair_store", "layout_diff_3",
        "layout_diff_12", "layout_bus_stop",
    ];

    /// <summary>
    /// Works on an activated clone of the template rather than on the template itself. Null tags
    /// fall back to s_tags; null weights are handed on to the fixture.
    /// </summary>
    private RoadChunkController MakeChunk(string[]? tags = null, int[]? weights = null)
    {
        var template = RoadFixture.Template(Runtime, tags ?? s_tags, weights);
        var clone = Runtime.Instantiate(template);
        clone.SetActive(true);
        return clone.GetComponent<RoadChunkController>()!;
    }

    /// <summary>
    /// The enum value is used directly as a child index, so the order of a chunk's children must
    /// agree with ChunkElementType.
    /// </summary>
    private static Node Layer(RoadChunkController chunk) => chunk.Node.GetChild((int)ChunkElementType.CollectibleLayer);

    private static Node Layout(RoadChunkController chunk, int index) => Layer(chunk).GetChild(index);

    /// <summary>
    /// Repeats the draw and counts how often each layout index comes up. Each round also checks
    /// that one layout alone is on, so the previous choice must have been switched off. The type
    /// must have at least one candidate, because m_activeLayout is read without a null check.
    /// </summary>
    private Dictionary<int, int> DrawLayouts(RoadChunkController chunk, ChunkType type, int difficulty, int draws)
    {
        chunk.SetType(type);
        chunk.SetDifficulty(difficulty);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < draws; i++)
        {
            chunk.EnableOneCollectibleLayouts();
            var index = chunk.m_activeLayout!.SiblingIndex;
            counts[index] = counts.GetValueOrDefault(index) + 1;
            Assert.Single(Layer(chunk).Children, c => c.ActiveSelf);
        }

        return counts;
    }

    [Fact]
    public void A_start_chunk_shows_no_layout()
    {
        var chunk = MakeChunk();
        // A normal draw first gives the chunk an active layout, so the start draw has something to
        // hide.
        chunk.SetType(ChunkType.Normal);
        chunk.EnableOneCollectibleLayouts();
        var before = chunk.m_activeLayout;

        chunk.SetType(ChunkType.Start);
        chunk.EnableOneCollectibleLayouts();

        Assert.All(Layer(chunk).Children, c => Assert.False(c.ActiveSelf));
        // Hiding does not clear m_activeLayout: on a start chunk it can still name a layout that
        // is off.
        Assert.Same(before, chunk.m_activeLayout);
    }

    [Fact]
    public void A_normal_chunk_draws_uniformly_among_the_layouts_up_to_its_difficulty()
    {
        var chunk = MakeChunk();

        var counts = DrawLayouts(chunk, ChunkType.Normal, 3, 3000);

        // difficulties 1, 2 and 3 only: never 4 or 12, never the bus stop or repair store
        Assert.Equal([0, 2, 5], counts.Keys.Order());
        // Three equal candidates give about 1000 draws each with a standard deviation near 26, so
        // a margin of 150 hardly ever fails by chance.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    public void The_normal_draw_picks_the_candidate_of_that_index_in_layer_order(int draw, int layoutIndex)
    {
        var chunk = MakeChunk();
        chunk.SetDifficulty(3);
        // Each triple given to SeedFor is a lower bound, an exclusive upper bound and the wanted
        // result. Difficulty 3 leaves three candidates, at indexes 0, 2 and 5, so a draw of 1 must
        // land on index 2.
        Runtime.Random.Reseed(SeedFor((0, 3, draw)));

        chunk.EnableOneCollectibleLayouts();

        Assert.Same(Layout(chunk, layoutIndex), chunk.m_activeLayout);
    }

    [Fact]
    public void Difficulty_tags_are_read_from_their_twelfth_character_on()
    {
        var chunk = MakeChunk();

        var counts = DrawLayouts(chunk, ChunkType.Normal, 12, 2000);

        Assert.Equal([0, 2, 3, 5, 6], counts.Keys.Order());
        // The prefix "layout_diff_" has 12 characters, so the number starts at zero-based position
        // 12. If "layout_diff_12" were read as 1, index 6 would turn up here as well.
        Assert.Equal([0], DrawLayouts(chunk, ChunkType.Normal, 1, 50).Keys);
    }

    [Fact]
    public void A_bus_stop_chunk_shows_one_of_its_two_bus_stop_layouts_each_half_of_the_time()
    {
        var chunk = MakeChunk();

        // Difficulty 50 is above every difficulty tag, yet no difficulty layout may appear: a bus
        // stop chunk selects by its own tag.
        var counts = DrawLayouts(chunk, ChunkType.BusStop, 50, 2000);

        Assert.Equal([1, 7], counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 900, 1100));
    }

    [Fact]
    public void A_repair_store_chunk_shows_its_repair_store_layout()
    {
        var chunk = MakeChunk();
        Assert.Equal([4], DrawLayouts(chunk, ChunkType.RepairStore, 1, 20).Keys);
    }

    [Fact]
    public void A_chunk_without_candidates_switches_every_layout_off()
    {
        var chunk = MakeChunk(["layout_diff_1", "layout_diff_2"]);
        // Turns a layout on first; otherwise the final check could pass without anything having
        // been switched off.
        chunk.EnableOneCollectibleLayouts();

        chunk.SetType(ChunkType.BusStop);
        chunk.EnableOneCollectibleLayouts();

        Assert.All(Layer(chunk).Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void The_chosen_layout_comes_on_at_once_and_its_items_one_per_frame()
    {
        var chunk = MakeChunk(["layout_diff_1"]);

        chunk.EnableOneCollectibleLayouts();

        var layout = Layout(chunk, 0);
        Assert.True(layout.ActiveSelf);
        var items = layout.Children;
        // The layout node is on already, but its three items wait for the following frames and
        // then come on in sibling order.
        Assert.All(items, i => Assert.False(i.ActiveSelf));
        Host.Step();
        Assert.Equal([true, false, false], items.Select(i => i.ActiveSelf));
        Host.Step();
        Assert.Equal([true, true, false], items.Select(i => i.ActiveSelf));
        Host.Step();
        Assert.Equal([true, true, true], items.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void Subtrees_come_on_in_parallel_one_node_per_frame_per_branch()
    {
        var chunk = MakeChunk(["layout_diff_1"]);
        var root = new Node(Runtime, "Root", chunk.Node);
        root.SetActive(false);
        var a = new Node(Runtime, "A", root);
        var a1 = new Node(Runtime, "A1", a);
        var a2 = new Node(Runtime, "A2", a);
        var b = new Node(Runtime, "B", root);
        // Every node starts off, so each one that comes on can be tied to a frame.
        foreach (var n in new[] { a, a1, a2, b })
        {
            n.SetActive(false);
        }

        // The root comes on within the call. Frame 1 brings A; in frame 2 A's own branch reaches
        // A1 while the root's branch moves on to B; frame 3 brings A2. A branch therefore does not
        // wait for the subtree of an earlier sibling.
        chunk.SetActiveRecursively(root, true);

        var order = new[] { root, a, a1, a2, b };
        Assert.Equal([true, false, false, false, false], order.Select(n => n.ActiveSelf));
        Host.Step();
        Assert.Equal([true, true, false, false, false], order.Select(n => n.ActiveSelf));
        Host.Step();
        Assert.Equal([true, true, true, false, true], order.Select(n => n.ActiveSelf));
        Host.Step();
        Assert.Equal([true, true, true, true, true], order.Select(n => n.ActiveSelf));
    }

    [Fact]
    public void Items_that_switched_themselves_off_come_back_when_their_layout_is_chosen_again()
    {
        var chunk = MakeChunk(["layout_diff_1"]);
        chunk.EnableOneCollectibleLayouts();
        // Three items need three frames; the fourth step is spare.
        Host.Step(4);
        var coin = Layout(chunk, 0).GetChild(1);
        coin.SetActive(false); // collected

        // Passing through Start hides the layout, and the next normal draw has to pick it again as
        // the sole candidate. Its items are then switched on afresh, including the one that was
        // off.
        chunk.SetType(ChunkType.Start);
        chunk.EnableOneCollectibleLayouts();
        chunk.SetType(ChunkType.Normal);
        chunk.EnableOneCollectibleLayouts();
        Host.Step(4);

        Assert.True(coin.ActiveInHierarchy);
    }

    [Fact]
    public void A_node_destroyed_while_its_layout_comes_on_does_not_hide_its_next_sibling()
    {
        var chunk = MakeChunk(["layout_diff_1"]);
        var layout = Layout(chunk, 0);
        // The first item removes itself when it is created, as a decor randomiser may.
        layout.GetChild(0).AddComponent(new RandomDestroy { m_destroyChances = 1, m_destroyRate = 1 });

        chunk.EnableOneCollectibleLayouts();
        Host.Step(4);

        // Once the first item is gone, the second moves from index 1 to index 0. A walk that
        // simply went on to index 1 would miss it and leave it off.
        Assert.Equal(2, layout.ChildCount);
        Assert.All(layout.Children, i => Assert.True(i.ActiveSelf));
    }

    [Theory]
    [InlineData(Environment.City, Environment.City, "City")]
    [InlineData(Environment.City, Environment.Urban, "CityToUrban")]
    [InlineData(Environment.Urban, Environment.Country, "UrbanToCountry")]
    [InlineData(Environment.StLouis, Environment.StLouis, "StLouis")]
    [InlineData(Environment.Urban, Environment.City, "UrbanToCity")]
    public void SetEnvironment_shows_one_group_and_parks_the_others(Environment environment, Environment next, string shown)
    {
        var chunk = MakeChunk();

        // Equal surroundings select the group of that name; different ones select the transition
        // group, such as City followed by Urban giving "CityToUrban".
        chunk.SetEnvironment(environment, next);

        var groups = chunk.Node.GetChild((int)ChunkElementType.RoadLayer).Children;
        Assert.Equal(shown, RoadFixture.ShownGroup(chunk));
        // Groups are hidden by moving them to z -1000, not by deactivating them, so ActiveSelf
        // says nothing about which group is visible.
        Assert.All(groups.Where(g => g.Name != shown), g => Assert.Equal(new Vector3(0, 0, -1000), g.LocalPosition));
        Assert.All(groups, g => Assert.True(g.ActiveSelf));
        Assert.Single(RoadFixture.ShownAlternatives(groups.First(g => g.Name == shown)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void Weighted_decor_draw_shows_the_alternative_under_the_draw(int draw, int shown)
    {
        var chunk = MakeChunk(weights: [1, 1, 2]);
        var group = chunk.Node.GetChild((int)ChunkElementType.RoadLayer).GetChild(0);
        // The weights 1, 1 and 2 add up to 4, so the draw runs from 0 to 3. Draw 0 falls to
        // alternative 0, draw 1 to alternative 1, and draws 2 and 3 both to alternative 2.
        Runtime.Random.Reseed(SeedFor((0, 4, draw)));

        chunk.SelectDecorsByWeight(group);

        Assert.Equal([shown], RoadFixture.ShownAlternatives(group));
        Assert.All(group.GetChild(1).Children.Where((_, i) => i != shown), c => Assert.Equal(new Vector3(0, 0, -1000), c.LocalPosition));
    }

    [Fact]
    public void A_decor_group_without_weight_shows_nothing()
    {
        // With a total weight of 0 no alternative can be picked, and none may be left showing.
        var chunk = MakeChunk(weights: [0, 0]);
        var group = chunk.Node.GetChild((int)ChunkElementType.RoadLayer).GetChild(0);

        chunk.SelectDecorsByWeight(group);

        Assert.Empty(RoadFixture.ShownAlternatives(group));
    }

    [Fact]
    public void ToggleObject_parks_and_brings_back_a_node()
    {
        var node = new Node(Runtime, "Decor") { LocalPosition = new Vector3(1, 2, 3) };

        ToggleObject.HideObject(node);
        Assert.Equal(new Vector3(0, 0, -1000), node.LocalPosition);
        ToggleObject.ShowOject(node);
        // Showing puts the node at its parent's origin and does not restore (1, 2, 3), so a node's
        // own offset is lost once it has been toggled.
        Assert.Equal(Vector3.Zero, node.LocalPosition);
    }

    [Fact]
    public void RoadLayoutDisplayController_shows_one_layout_at_a_time()
    {
        var node = new Node(Runtime, "Preview");
        for (var i = 0; i < 3; i++)
        {
            new Node(Runtime, $"L{i}", node).SetActive(false);
        }

        var preview = node.AddComponent<RoadLayoutDisplayController>();
        Assert.Equal(3, preview.GetChildrenCount());

        // No layout has been shown yet, so this call must cope with having nothing to switch off.
        preview.DisableLastLayout();
        preview.SwitchLayout(1);
        Assert.Equal([false, true, false], node.Children.Select(c => c.ActiveSelf));
        // Unlike the switch before it, this one has no DisableLastLayout call ahead of it:
        // SetActive itself has to turn layout 1 off.
        preview.SetActive(2);
        Assert.Equal([false, false, true], node.Children.Select(c => c.ActiveSelf));
        preview.DisableLastLayout();
        Assert.All(node.Children, c => Assert.False(c.ActiveSelf));
    }
}

/// <summary>
/// Covers the instance methods Show and Hide, which switch a Canvas on the same node, whereas the
/// static methods of ToggleObject move a node.
/// </summary>
public class ToggleObjectCanvasTests : GameTestBase
{
    private sealed class Toggle : ToggleObject
    {
        public void DoShow() => Show();

        public void DoHide() => Hide();
    }

    [Fact]
    public void Show_and_hide_switch_the_canvas_on_the_same_node_only()
    {
        var node = new Node(Runtime, "Screen");
        // The node stays off while both components are added, so the toggle comes up with its
        // canvas already in place.
        node.SetActive(false);
        var canvas = node.AddComponent<Canvas>();
        var toggle = node.AddComponent<Toggle>();
        node.SetActive(true);

        toggle.DoHide();
        Assert.False(canvas.Enabled);
        Assert.True(node.ActiveSelf);
        toggle.DoShow();
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void Without_a_canvas_show_and_hide_do_nothing()
    {
        var toggle = new Node(Runtime, "Screen").AddComponent<Toggle>();

        toggle.DoHide();
        toggle.DoShow();

        // A missing canvas is an accepted state: the reference stays null and the node itself is
        // not switched off instead.
        Assert.Null(toggle.m_canvasRef);
        Assert.True(toggle.Node.ActiveSelf);
    }
}
