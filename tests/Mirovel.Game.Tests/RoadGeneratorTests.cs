/*
 * Checks how the generator lays an endless road from a pool of ten chunks: filling it on the first
 * frame, adding and freeing during physics steps, and choosing surroundings, difficulty and type
 * from the running chunk count. MakeRoad creates a generator that resets the static counter. Tests
 * then either run frames through the host or call RoadFixture.AddNext to add chunks by hand
 * without waiting for the generator to move. Many expectations are worked out from the serial
 * number, which starts at 1 and equals s_totalChunksAdded right after a chunk is added.
 */
using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;
using static Mirovel.Game.RoadChunkController;

namespace Mirovel.Game.Tests;

public class RoadGeneratorTests : GameTestBase
{
    /// <summary>
    /// No coordinate is zero, so a chunk that ignores the road start on some axis lands visibly
    /// wrong.
    /// </summary>
    private static readonly Vector3 s_start = new(1.5f, 0.25f, 40f);

    // One physics step per frame.
    public RoadGeneratorTests() : base(frameTime: 0.02f)
    {
    }

    /// <summary>
    /// The default tags give each drawable type one layout, so a chunk's layout follows from its
    /// type alone.
    /// </summary>
    private RoadGenerator MakeRoad(Action<RoadGenerator>? configure = null, string[]? tags = null)
    {
        var template = RoadFixture.Template(Runtime, tags ?? ["layout_diff_1", "layout_bus_stop", "layout_repair_store"]);
        return RoadFixture.Generator(Runtime, template, s_start, configure);
    }

    /// <summary>Runs the generator's first frame without a physics step after it.</summary>
    private void FirstFrameOnly()
    {
        // A zero time scale lets the frame run while no physics time builds up, which separates
        // the initial chunks from those added per step. It is put back to 1 for the steps that
        // follow.
        Runtime.Time.TimeScale = 0f;
        Host.Step();
        Runtime.Time.TimeScale = 1f;
    }

    /// <summary>
    /// Copies the pool, so the InUse flags are a snapshot and must be read again after each step.
    /// Entries keep their order: index 0 holds the first chunk laid.
    /// </summary>
    private static List<(Node Chunk, bool InUse)> Pool(RoadGenerator g) => g.Pool.ToList();

    [Fact]
    public void Creation_makes_ten_free_active_clones_and_resets_the_counter()
    {
        // A stale value, as a previous run would leave behind in the static counter.
        RoadGenerator.s_totalChunksAdded = 77;
        var lettersInitialised = 0;
        RunHooks.OnInitLetters = () => lettersInitialised++;

        var generator = MakeRoad();

        var pool = Pool(generator);
        Assert.Equal(RoadGenerator.CHUNK_POOL_SIZE, pool.Count);
        Assert.All(pool, p => Assert.False(p.InUse));
        Assert.All(pool, p => Assert.True(p.Chunk.ActiveInHierarchy));
        Assert.Equal(10, pool.Select(p => p.Chunk).Distinct().Count());
        Assert.Equal(0, RoadGenerator.s_totalChunksAdded);
        Assert.Equal(1, lettersInitialised);
        Assert.Null(generator.m_lastAddedRoadChunk);
    }

    [Fact]
    public void The_first_frame_lays_four_chunks_then_releases_the_loading_screen_once()
    {
        var loading = new Node(Runtime, "LoadingCanvas") { Tag = GameTags.LoadingUICanvas };
        // The probe notes the chunk count each time it is told the road is ready. A single entry
        // of 4 therefore shows both that the release came once and that it came after the fourth
        // chunk.
        var probe = loading.AddComponent<LoadingProbe>();
        var generator = MakeRoad();

        FirstFrameOnly();

        var inUse = Pool(generator).Where(p => p.InUse).Select(p => p.Chunk.Position).ToList();
        Assert.Equal(4, RoadGenerator.s_totalChunksAdded);
        Assert.Equal([s_start, s_start + new Vector3(0, 0, 8), s_start + new Vector3(0, 0, 16), s_start + new Vector3(0, 0, 24)], inUse);
        Assert.Equal([4], probe.ReadyAtChunk);

        Host.Step(20);
        Assert.Equal([4], probe.ReadyAtChunk);
    }

    [Fact]
    public void The_first_chunk_is_a_start_chunk_of_the_city_and_moves_no_countdown()
    {
        var generator = MakeRoad();
        // No frame runs in this test, so the countdowns are drawn by hand to give the start chunk
        // something it could wrongly count down.
        generator.ScheduleNextBusStop();
        generator.ScheduleNextRepairStore();
        var (busStop, repair) = (generator.m_nextBusStop, generator.m_nextRepairStore);

        var first = RoadFixture.AddNext(generator);

        Assert.Equal(ChunkType.Start, first.m_type);
        Assert.Equal(1, first.m_difficulty);
        Assert.Equal("City", RoadFixture.ShownGroup(first));
        Assert.Equal(s_start, first.Node.Position);
        Assert.Equal((busStop, repair), (generator.m_nextBusStop, generator.m_nextRepairStore));
        Assert.Equal(1, RoadGenerator.GetCurrentChunkId());
    }

    [Fact]
    public void Without_a_loading_screen_the_first_frame_still_builds_the_road()
    {
        var generator = MakeRoad();

        FirstFrameOnly();

        Assert.Equal(4, RoadGenerator.s_totalChunksAdded);
        // A missing loading screen is a normal case and must not be logged as an error.
        Assert.DoesNotContain(LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(4, Pool(generator).Count(p => p.InUse));
    }

    [Fact]
    public void Each_physics_step_adds_at_most_one_chunk_until_the_pool_is_used_up()
    {
        var generator = MakeRoad();
        FirstFrameOnly();

        // Four chunks exist after the first frame, so six steps use up the remaining six of the
        // pool.
        for (var serial = 5; serial <= 10; serial++)
        {
            Host.Step();
            Assert.Equal(serial, RoadGenerator.s_totalChunksAdded);
        }

        // With no free chunk left, further steps must add nothing and must not fail.
        Host.Step(5);

        Assert.Equal(10, RoadGenerator.s_totalChunksAdded);
        Assert.All(Pool(generator), p => Assert.True(p.InUse));
        // The tenth chunk lies nine chunk lengths from the start: 9 × 8 = 72.
        Assert.Equal(s_start.Z + 72f, generator.m_lastAddedRoadChunk!.Position.Z);
    }

    [Fact]
    public void A_chunk_is_freed_only_when_more_than_20_units_behind_the_generator()
    {
        var generator = MakeRoad();
        FirstFrameOnly();
        var first = Pool(generator)[0].Chunk;

        // Exactly 20 units behind is still kept; the limit has to be exceeded.
        generator.Node.Position = new Vector3(0, 0, s_start.Z + 20f);
        Host.Step();
        Assert.True(Pool(generator)[0].InUse);

        generator.Node.Position = new Vector3(0, 0, s_start.Z + 21f);
        Host.Step();
        Assert.False(Pool(generator)[0].InUse);
        Assert.True(Pool(generator)[1].InUse); // 8 units further on, still within 20
        // A freed chunk stays where it was, with its decor, until it is reused.
        Assert.Equal(s_start, first.Position);
        Assert.True(first.ActiveInHierarchy);
    }

    [Fact]
    public void The_step_after_a_chunk_is_freed_reuses_it_at_the_front()
    {
        var generator = MakeRoad();
        FirstFrameOnly();
        Host.Step(10);
        var first = Pool(generator)[0].Chunk;

        // Chunk 1 is now 29 units behind and chunk 2 is 21, both over the limit, while chunk 3 at
        // 13 stays.
        generator.Node.Position = new Vector3(0, 0, s_start.Z + 29f); // frees chunks 1 and 2
        Host.Step(); // the road is full when this step adds; then it frees
        Assert.Equal(10, RoadGenerator.s_totalChunksAdded);

        Host.Step();
        Assert.Equal(11, RoadGenerator.s_totalChunksAdded);
        // Free chunks are taken in pool order, so chunk 1 becomes number 11, ten lengths from the
        // start, and chunk 2 follows as number 12.
        Assert.Same(first, generator.m_lastAddedRoadChunk);
        Assert.Equal(new Vector3(s_start.X, s_start.Y, s_start.Z + 80f), first.Position);

        Host.Step();
        Assert.Equal(12, RoadGenerator.s_totalChunksAdded);
        Assert.Same(Pool(generator)[1].Chunk, generator.m_lastAddedRoadChunk);
        Assert.Equal(s_start.Z + 88f, generator.m_lastAddedRoadChunk!.Position.Z);
    }

    [Fact]
    public void Chunks_take_the_road_starts_x_and_y()
    {
        var generator = MakeRoad();
        FirstFrameOnly();
        // The road start is moved after four chunks. The next one takes the new x and y, but its z
        // continues from the last chunk at 4 × 8 = 32 units, so the new z of 0 has no effect.
        generator.m_roadStart!.Position = new Vector3(-3f, 2f, 0f);

        var chunk = RoadFixture.AddNext(generator);

        Assert.Equal(new Vector3(-3f, 2f, s_start.Z + 32f), chunk.Node.Position);
    }

    [Theory]
    [InlineData(1, "City")]
    [InlineData(29, "City")]
    [InlineData(30, "CityToUrban")]
    [InlineData(31, "Urban")]
    [InlineData(59, "Urban")]
    [InlineData(60, "UrbanToCountry")]
    [InlineData(61, "Country")]
    [InlineData(90, "CountryToStLouis")]
    [InlineData(91, "StLouis")]
    [InlineData(120, "StLouisToUrban")]
    [InlineData(121, "Urban")]
    [InlineData(149, "Urban")]
    [InlineData(150, "UrbanToCity")]
    [InlineData(151, "City")]
    [InlineData(179, "City")]
    [InlineData(180, "CityToUrban")]
    [InlineData(181, "Urban")]
    public void The_surroundings_follow_the_cycle_with_a_transition_every_30_chunks(int serial, string group)
    {
        // Each multiple of 30 is a transition, and the cycle City, Urban, Country, StLouis, Urban
        // returns to City after 150 chunks. Chunk 180 therefore repeats chunk 30.
        var generator = MakeRoad();
        RoadChunkController chunk;
        // The loop adds before it tests, so serial 1 also yields a chunk to look at.
        do
        {
            chunk = RoadFixture.AddNext(generator);
        }
        while (RoadGenerator.s_totalChunksAdded < serial);

        Assert.Equal(group, RoadFixture.ShownGroup(chunk));
    }

    [Theory]
    [InlineData(1, 8)] // Luck level 1: every 8 chunks
    [InlineData(2, 9)]
    [InlineData(4, 11)]
    public void Luck_slows_the_difficulty_down(int luckLevel, int step)
    {
        // The store holds the level minus one, so level 1 is saved as 0. The expected step is 7
        // plus the level.
        Services.Store.SetInt(PersistentGarage.GetUpgradeTypeKey("CLASSIC", PersistentGarage.UpgradeType.Luck), luckLevel - 1);
        var generator = MakeRoad();
        FirstFrameOnly();

        Assert.Equal(step, generator.m_difficultyIncreaseStep);
        var difficulties = new List<int>();
        // Runs up to the first chunk of difficulty 4: with a step of 8 that is chunk 25, as 1 + 24
        // / 8 = 4.
        while (RoadGenerator.s_totalChunksAdded < 3 * step + 1)
        {
            difficulties.Add(RoadFixture.AddNext(generator).m_difficulty);
        }

        // Chunks 5 onwards were added by hand; chunk n has difficulty 1 + (n - 1) / step.
        for (var i = 0; i < difficulties.Count; i++)
        {
            var n = i + 5;
            Assert.Equal(1 + (n - 1) / step, difficulties[i]);
        }
    }

    [Fact]
    public void With_the_default_step_chunk_8_has_difficulty_1_and_chunk_9_difficulty_2()
    {
        var generator = MakeRoad();
        var byserial = new Dictionary<int, int>();
        while (RoadGenerator.s_totalChunksAdded < 17)
        {
            // The index is evaluated before AddNext raises the counter, so the plus one gives the
            // serial of the chunk about to be added.
            byserial[RoadGenerator.s_totalChunksAdded + 1] = RoadFixture.AddNext(generator).m_difficulty;
        }

        Assert.Equal((1, 1, 2, 2, 3), (byserial[1], byserial[8], byserial[9], byserial[16], byserial[17]));
    }

    [Theory]
    [InlineData(Mode.DailyRace, 8)]
    [InlineData(Mode.Classic, 12)]
    [InlineData(Mode.Hardcore, 12)]
    public void The_luck_of_the_selected_skin_counts_except_in_the_daily_race(Mode mode, int step)
    {
        // The daily race draws from the day's generator, so day and seed are set for every mode
        // before the road is made.
        DailyRace.s_serverTime = new DateTime(2024, 3, 15);
        DailyRace.SetDailySeed();
        GameState.SetGameMode(mode);
        PlayerProfile.SetSkinId(3); // TAXI: Luck 5
        var generator = MakeRoad();

        FirstFrameOnly();

        // Luck 5 gives 7 + 5 = 12. The daily race ignores it and keeps the level 1 step of 8, so
        // players share the same difficulty curve.
        Assert.Equal(step, generator.m_difficultyIncreaseStep);
    }

    /// <summary>
    /// Adds chunks until the static counter reaches count. On a new generator entry i belongs to
    /// chunk i + 1; called later, the list begins at the next serial.
    /// </summary>
    private static List<ChunkType> Types(RoadGenerator generator, int count)
    {
        var types = new List<ChunkType>();
        while (RoadGenerator.s_totalChunksAdded < count)
        {
            types.Add(RoadFixture.AddNext(generator).m_type);
        }

        return types;
    }

    [Fact]
    public void A_bus_stop_countdown_of_15_makes_chunk_17_the_first_bus_stop()
    {
        var generator = MakeRoad(g =>
        {
            (g.m_nextBusStop_min, g.m_nextBusStop_max) = (15, 16);
            (g.m_nextRepairStore_min, g.m_nextRepairStore_max) = (100, 101);
        });
        generator.ScheduleNextBusStop();
        generator.ScheduleNextRepairStore();

        var types = Types(generator, 50);

        var busStops = types.Select((t, i) => (t, n: i + 1)).Where(x => x.t == ChunkType.BusStop).Select(x => x.n);
        // Chunk 1 is the start and does not count. Chunks 2 to 16 bring 15 down to 0, and chunk 17
        // is the bus stop. The countdown is then redrawn as 15, so the next ones follow every 16
        // chunks, at 33 and 49.
        Assert.Equal([17, 33, 49], busStops);
        Assert.Equal(ChunkType.Start, types[0]);
        Assert.DoesNotContain(ChunkType.RepairStore, types);
    }

    [Fact]
    public void A_bus_stop_leaves_the_repair_countdown_where_it_was()
    {
        var generator = MakeRoad(g =>
        {
            (g.m_nextBusStop_min, g.m_nextBusStop_max) = (15, 16);
            (g.m_nextRepairStore_min, g.m_nextRepairStore_max) = (15, 16);
        });
        generator.ScheduleNextBusStop();
        generator.ScheduleNextRepairStore();

        var types = Types(generator, 16);
        // Both countdowns reach 0 together; the bus stop goes first, and the repair store stays
        // due at 0 instead of running below it or being redrawn.
        Assert.Equal(0, generator.m_nextRepairStore);

        RoadFixture.AddNext(generator); // chunk 17
        Assert.Equal(ChunkType.BusStop, generator.m_lastAddedRoadChunk!.GetComponent<RoadChunkController>()!.m_type);
        Assert.Equal(0, generator.m_nextRepairStore);

        RoadFixture.AddNext(generator); // chunk 18: the repair store that fell due on the bus stop
        Assert.Equal(ChunkType.RepairStore, generator.m_lastAddedRoadChunk!.GetComponent<RoadChunkController>()!.m_type);
        Assert.Equal(15, generator.m_nextRepairStore);
        Assert.All(types.Skip(1), t => Assert.Equal(ChunkType.Normal, t));
    }

    [Fact]
    public void Countdowns_are_drawn_within_their_bounds()
    {
        var generator = MakeRoad();
        var busStops = new HashSet<int>();
        var repairs = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            generator.ScheduleNextBusStop();
            generator.ScheduleNextRepairStore();
            busStops.Add(generator.m_nextBusStop);
            repairs.Add(generator.m_nextRepairStore);
        }

        // The default upper bounds are exclusive as well: 15 to 24 for bus stops and 15 to 29 for
        // repair stores. In 2000 draws each value is practically certain to appear.
        Assert.Equal(Enumerable.Range(15, 10), busStops.Order());
        Assert.Equal(Enumerable.Range(15, 15), repairs.Order());
    }

    [Fact]
    public void A_chunk_gets_its_layout_from_its_new_type_and_difficulty()
    {
        var generator = MakeRoad(g =>
        {
            (g.m_nextBusStop_min, g.m_nextBusStop_max) = (0, 1);
            (g.m_nextRepairStore_min, g.m_nextRepairStore_max) = (100, 101);
        });
        generator.ScheduleNextBusStop();
        generator.ScheduleNextRepairStore();

        var start = RoadFixture.AddNext(generator);
        Assert.Null(start.m_activeLayout);

        var busStop = RoadFixture.AddNext(generator);
        Assert.Equal(ChunkType.BusStop, busStop.m_type);
        // The type has to be set before the layout is chosen; in the other order this chunk would
        // show a layout for its previous type.
        Assert.Equal("layout_bus_stop", busStop.m_activeLayout!.Tag);
        Assert.True(busStop.m_activeLayout.ActiveSelf);
    }

    [Fact]
    public void Starting_further_on_shows_the_surroundings_of_that_chunk()
    {
        var generator = MakeRoad();
        generator.StartAtChunk(90);

        FirstFrameOnly();

        var chunks = Pool(generator).Where(p => p.InUse).Select(p => p.Chunk.GetComponent<RoadChunkController>()!).ToList();
        // The chunk given becomes the first one laid, so the four chunks are numbers 90 to 93 and
        // the counter ends at 93.
        Assert.Equal(93, RoadGenerator.s_totalChunksAdded);
        Assert.Equal(["CountryToStLouis", "StLouis", "StLouis", "StLouis"], chunks.Select(RoadFixture.ShownGroup));
        // The first chunk laid is a start chunk at the road start whatever its serial, while
        // surroundings and difficulty follow the serial: 1 + 89 / 8 = 12 in whole numbers.
        Assert.Equal(ChunkType.Start, chunks[0].m_type);
        Assert.Equal(s_start, chunks[0].Node.Position);
        Assert.Equal(12, chunks[0].m_difficulty);
    }
}
