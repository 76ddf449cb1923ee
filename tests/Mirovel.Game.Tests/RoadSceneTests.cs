/*
 * Loads the game's own road scene and checks the chunk template, the kerbs, the pool of chunks and
 * the road's progress as the rig drives. Tests call LoadGame first, because Generator and Template
 * search the loaded scene. Host.Step then advances the simulation at 60 frames to the second, and
 * the tests read positions and pool entries afterwards. Template children are reached by index
 * through ChunkElementType, so their order matters as much as their names.
 */
using System.Numerics;
using Mirovel.Engine;
using static Mirovel.Game.RoadChunkController;

namespace Mirovel.Game.Tests;

public class RoadSceneTests : GameTestBase
{
    private Scene LoadGame()
    {
        // Registration comes first because the load finds the scene by its name.
        GameScene.Register(Runtime);
        return Runtime.Scenes.LoadNow(SceneNames.RoadTour);
    }

    private RoadGenerator Generator() => Runtime.FindObjectOfType<RoadGenerator>()!;

    private Node Template() => Generator().m_roadChunkModel!;

    /// <summary>
    /// Counts the node itself and everything below it, so a leaf gives 1.
    /// </summary>
    private static int CountNodes(Node n) => 1 + n.Children.Sum(CountNodes);

    [Fact]
    public void The_game_scene_is_registered_by_name_and_builds_its_road()
    {
        var scene = LoadGame();

        Assert.True(Runtime.Scenes.IsRegistered("Game"));
        Assert.Equal(SceneNames.RoadTour, scene.Name);
        var generator = Generator();
        Assert.Equal(10, generator.Pool.Count());
        Assert.False(Template().ActiveSelf);
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_template_has_the_four_children_the_chunks_rely_on()
    {
        LoadGame();
        var template = Template();

        Assert.Equal(["Start", "End", "CollectibleLayer", "RoadLayer"], template.Children.Select(c => c.Name));
        Assert.NotNull(template.GetComponent<RoadChunkController>());
        // The End marker at z = 8 matches the spacing of 8 between neighbouring chunks that the
        // driving test expects.
        Assert.Equal(new Vector3(0, 0, 8), template.GetChild(1).LocalPosition);
    }

    [Fact]
    public void Every_decor_group_holds_at_least_three_weighted_alternatives()
    {
        LoadGame();
        var groups = Template().GetChild((int)ChunkElementType.RoadLayer).Children;

        // Both sides are sorted, so the order of the groups is free, but a missing, extra or
        // repeated name fails.
        Assert.Equal(RoadFixture.GroupNames.Order(), groups.Select(g => g.Name).Order());
        Assert.All(groups, g =>
        {
            var alternatives = g.GetChild(1).Children;
            Assert.True(alternatives.Count >= 3, g.Name);
            Assert.All(alternatives, a => Assert.True(a.GetComponent<ElementWeight>()!.m_weight > 0));
        });
    }

    [Fact]
    public void Layouts_are_tagged_by_difficulty_bus_stop_or_repair_store()
    {
        LoadGame();
        var layouts = Template().GetChild((int)ChunkElementType.CollectibleLayer).Children;

        var tags = layouts.Select(l => l.Tag).ToList();
        Assert.Contains("layout_bus_stop", tags);
        Assert.Contains("layout_repair_store", tags);
        // The prefix is 12 characters long, so "layout_diff_1" leaves "1" to parse. A tag with
        // anything but a number after the prefix throws and fails the test.
        var difficulties = tags.Where(t => t.StartsWith("layout_diff_", StringComparison.Ordinal))
            .Select(t => int.Parse(t.AsSpan(12))).ToList();
        Assert.Contains(1, difficulties);
        // The two counts agree only if each tag without the difficulty prefix is one of the two
        // special ones. An untagged layout would raise the first count alone.
        Assert.Equal(tags.Count(t => !t.StartsWith("layout_diff_", StringComparison.Ordinal)),
            tags.Count(t => t is "layout_bus_stop" or "layout_repair_store"));
        Assert.All(layouts, l => Assert.False(l.ActiveSelf));
        Assert.All(layouts, l => Assert.All(l.Children, i => Assert.False(i.ActiveSelf)));
        Assert.Contains(layouts.First(l => l.Tag == "layout_bus_stop").Children, c => c.Name == "BusShelter");
        Assert.Contains(layouts.First(l => l.Tag == "layout_repair_store").Children, c => c.Name == "RepairGarage");
    }

    [Fact]
    public void The_road_is_walled_by_solid_kerbs_tagged_RoadChunk()
    {
        LoadGame();
        var start = Template().GetChild((int)ChunkElementType.Start);

        var kerbs = start.Children.Where(c => c.Tag == GameTags.RoadChunk).ToList();
        Assert.Equal(2, kerbs.Count);
        Assert.All(kerbs, k =>
        {
            var box = k.GetComponent<BoxCollider>()!;
            Assert.False(box.IsTrigger);
            // A kerb as long as the chunk leaves no gap where one chunk meets the next.
            Assert.Equal(8f, box.Size.Z);
        });
        // Moves each kerb's centre 0.15 towards the middle of the road to get its inner face: 3.15
        // gives 3 and -3.15 gives -3. Rounding removes float noise before the exact comparison.
        Assert.Equal([-3f, 3f], kerbs.Select(k => MathF.Round(k.LocalPosition.X - MathF.Sign(k.LocalPosition.X) * 0.15f, 3)).Order());
    }

    /// <summary>A kinematic box the size of a minibus, with a record of what it ran into.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Hits = new();

        protected override void OnCollisionEnter(Collision collision) => Hits.Add(collision.Node.Tag);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_bus_steered_against_a_kerb_stays_on_the_road(float direction)
    {
        LoadGame();
        Host.Step(2);
        var bus = new Node(Runtime, "Bus") { LocalPosition = new Vector3(0f, 0.5f, 12f) };
        bus.Tag = GameTags.Player;
        bus.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        bus.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.2f, 3f) });
        var probe = bus.AddComponent<Probe>();

        for (var i = 0; i < 60; i++)
        {
            // Sixty steps of 0.25 would carry the bus 15 units sideways, far past the kerb, so
            // only the collision can hold it on the road.
            bus.Position += new Vector3(direction * 0.25f, 0f, 0.1f);
            Host.Step();
        }

        // The kerb's face is at 3 and half the bus's width is 0.7, so its centre can reach 2.3,
        // with 0.05 of slack. The lower bound of 2 proves that the bus really got to the kerb.
        Assert.InRange(MathF.Abs(bus.Position.X), 2f, 3f - 0.7f + 0.05f);
        Assert.Contains(GameTags.RoadChunk, probe.Hits);
    }

    [Fact]
    public void The_rig_drives_along_z_at_11_units_per_second_and_the_road_keeps_up()
    {
        LoadGame();
        var rig = Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "CameraRig");
        Host.Step();
        var z0 = rig.Position.Z;

        Host.Step(60 * 20);

        // 1200 frames are 20 seconds, and 20 times 11 is 220. The last argument compares to one
        // decimal place.
        Assert.Equal(z0 + 220f, rig.Position.Z, 1);
        var generator = Generator();
        // The generator hangs under the rig, so it travels with it and can judge which chunks have
        // been left behind.
        Assert.Same(rig, generator.Node.Parent);
        Assert.NotNull(rig.GetComponentInChildren<Camera>());
        var inUse = generator.Pool.Where(p => p.InUse).Select(p => p.Chunk.Position.Z).Order().ToList();
        Assert.Equal(10, inUse.Count);
        // The oldest chunk may start at most 28 units behind the rig. Ten starts spaced by 8 span
        // 72, so even then the newest one is 44 ahead, which meets the next check.
        Assert.True(inUse[0] + 20f >= rig.Position.Z - 8f);
        Assert.True(inUse[^1] > rig.Position.Z + 40f);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => inUse[0] + 8f * i), inUse);
    }

    [Fact]
    public void Starting_at_a_later_chunk_places_the_road_there_with_its_surroundings()
    {
        // Set before the load, so that the scene is built from this chunk.
        GameScene.s_startChunk = 91;
        LoadGame();
        // With time stopped the rig does not drive during the step, so the positions below can be
        // compared exactly.
        Runtime.Time.TimeScale = 0f;
        Host.Step();

        var generator = Generator();
        var chunks = generator.Pool.Where(p => p.InUse).Select(p => p.Chunk.GetComponent<RoadChunkController>()!).ToList();
        Assert.Equal(94, RoadGenerator.s_totalChunksAdded);
        // Chunk 91 has 90 chunks of length 8 before it, which puts the generator at z = 720.
        Assert.Equal(8f * 90, generator.Node.Position.Z);
        Assert.Equal(8f * 90 - GameScene.ROAD_START_BEHIND_RIG, chunks[0].Node.Position.Z);
        Assert.Equal(ChunkType.Start, chunks[0].m_type);
        Assert.All(chunks, c => Assert.Equal("StLouis", RoadFixture.ShownGroup(c)));
    }

    [Fact]
    public void Each_chunk_in_use_shows_one_group_and_one_alternative()
    {
        LoadGame();
        Host.Step(60 * 3);

        foreach (var (chunk, inUse) in Generator().Pool)
        {
            Assert.True(inUse);
            var controller = chunk.GetComponent<RoadChunkController>()!;
            // Shown means standing at local position zero. ShownGroup itself asserts that exactly
            // one group does, so this call is already half of the test.
            var shown = RoadFixture.ShownGroup(controller);
            var group = chunk.GetChild((int)ChunkElementType.RoadLayer).Children.First(g => g.Name == shown);
            Assert.Single(RoadFixture.ShownAlternatives(group));
        }
    }

    [Fact]
    public void No_two_clones_look_alike()
    {
        LoadGame();
        Host.Step(2);

        // Decor leaves out where chunks and groups stand, so the ten texts can differ only through
        // the decor itself.
        var looks = Generator().Pool.Select(p => RoadSceneDump.Decor(p.Chunk)).ToList();

        Assert.Equal(10, looks.Distinct().Count());
    }

    [Fact]
    public void The_pool_is_made_once_and_never_grows()
    {
        LoadGame();
        Host.Step(2);
        // The baseline is taken after two frames, so nodes made at start-up are already in it. The
        // 30 seconds that follow cover about 330 units, or 41 chunks of 8, so a pool of ten has to
        // be reused several times.
        var nodes = Runtime.Scenes.ActiveScene.Roots.Sum(CountNodes);

        Host.Step(60 * 30);

        Assert.Equal(nodes, Runtime.Scenes.ActiveScene.Roots.Sum(CountNodes));
    }
}
