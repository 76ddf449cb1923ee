/*
 * Drives the whole game scene without a display and compares the roads that result. DriveRoad
 * starts from clean static state, sets mode, day and engine seed, steps the game, and returns a
 * text line per chunk along with a dump of the scene. The tests then vary one input at a time: the
 * engine seed must not matter in a daily race, the day must, and a classic run must leave the
 * day's generator untouched.
 */
using System.Text;
using Mirovel.Engine;
using Mirovel.Game.Platform;
using static Mirovel.Game.RoadChunkController;

namespace Mirovel.Game.Tests;

/// <summary>The daily race lays the same road for everyone on a day, whatever else the engine's random source does.</summary>
public class RoadDeterminismTests
{
    /// <summary>
    /// Chunks holds one line per serial number in road order; World is the dump of all scene roots
    /// after the last frame.
    /// </summary>
    private sealed record Drive(List<string> Chunks, string World);

    /// <summary>Builds the game scene in a fresh game and drives it for a number of frames.</summary>
    private static Drive DriveRoad(Mode mode, DateTime day, int engineSeed, int frames)
    {
        // The order matters: statics left by an earlier drive go first, and the day must be set
        // before SetDailySeed. Mode and seed are both in place before the scene loads, since the
        // road is built from them.
        GameStatics.ResetAll();
        Services.Use(new GameServices { Analytics = new MemoryAnalytics() });
        var host = new HeadlessHost(1f / 60f, engineSeed);
        GameState.SetGameMode(mode);
        DailyRace.s_serverTime = day;
        DailyRace.SetDailySeed();
        GameScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(SceneNames.RoadTour);
        var generator = host.Runtime.FindObjectOfType<RoadGenerator>()!;
        var z0 = generator.m_roadStart!.Position.Z;

        var chunks = new SortedDictionary<int, string>();
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            // The pool reuses its chunks, so the road has to be read every frame; at the end the
            // early chunks would be gone. Later frames overwrite a serial's line, so the last
            // state seen in use counts.
            foreach (var (chunk, inUse) in generator.Pool)
            {
                if (!inUse)
                {
                    continue;
                }

                // Serials count from 1 at the road start: with chunks 8 units long, one lying 16
                // units further on is number 3.
                var serial = (int)((chunk.Position.Z - z0) / RoadGenerator.CHUNK_SIZE) + 1;
                var c = chunk.GetComponent<RoadChunkController>()!;
                var group = RoadFixture.ShownGroup(c);
                var alternatives = chunk.GetChild((int)ChunkElementType.RoadLayer).Children.First(g => g.Name == group).GetChild(1);
                var shown = string.Join('+', RoadFixture.ShownAlternatives(alternatives.Parent!).Select(i => alternatives.GetChild(i).Name));
                // A start chunk does not clear m_activeLayout, so a leftover layout must not be
                // recorded as shown.
                var layout = c.m_type == ChunkType.Start ? "-" : c.m_activeLayout?.Name;
                chunks[serial] = $"{serial} {c.m_type} d{c.m_difficulty} {layout} {group}/{shown}";
            }
        }

        var world = new StringBuilder();
        foreach (var root in host.Runtime.Scenes.ActiveScene.Roots)
        {
            world.Append(RoadSceneDump.Tree(root));
        }

        return new Drive(chunks.Values.ToList(), world.ToString());
    }

    [Fact]
    public void Two_daily_races_of_the_same_day_lay_the_same_road()
    {
        var day = new DateTime(2024, 3, 15);

        var first = DriveRoad(Mode.DailyRace, day, engineSeed: 1, frames: 60 * 40);
        // The seeds differ on purpose: any part of the road drawn from the engine's source would
        // make the two drives differ.
        var second = DriveRoad(Mode.DailyRace, day, engineSeed: 987654, frames: 60 * 40);

        Assert.Equal(first.Chunks, second.Chunks);
        Assert.Equal(first.World, second.World);

        // The comparison covers every kind of chunk and a change of surroundings.
        Assert.True(first.Chunks.Count > 50);
        Assert.Contains(first.Chunks, c => c.Contains(" BusStop ", StringComparison.Ordinal));
        Assert.Contains(first.Chunks, c => c.Contains(" RepairStore ", StringComparison.Ordinal));
        Assert.Contains(first.Chunks, c => c.Contains("CityToUrban/", StringComparison.Ordinal));
        Assert.Contains(first.Chunks, c => c.Contains(" d2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_day_lays_another_road()
    {
        var first = DriveRoad(Mode.DailyRace, new DateTime(2024, 3, 15), engineSeed: 1, frames: 60 * 10);
        var other = DriveRoad(Mode.DailyRace, new DateTime(2024, 3, 16), engineSeed: 1, frames: 60 * 10);

        Assert.NotEqual(first.Chunks, other.Chunks);
        Assert.NotEqual(first.World, other.World);
    }

    [Fact]
    public void A_classic_run_never_draws_from_the_days_generator()
    {
        var day = new DateTime(2024, 3, 15);
        DriveRoad(Mode.Classic, day, engineSeed: 5, frames: 60 * 20);

        // RandomRange depends on the mode, so the daily race is selected before sampling.
        // DriveRoad had seeded the day's generator; had the classic run drawn from it, these
        // values would start further along than those after the new seeding.
        GameState.SetGameMode(Mode.DailyRace);
        var after = Enumerable.Range(0, 50).Select(_ => DailyRace.RandomRange(0, 1 << 20)).ToList();
        DailyRace.SetDailySeed();
        var fresh = Enumerable.Range(0, 50).Select(_ => DailyRace.RandomRange(0, 1 << 20)).ToList();

        Assert.Equal(fresh, after);
    }

    [Fact]
    public void Classic_roads_differ_from_run_to_run()
    {
        var day = new DateTime(2024, 3, 15);

        // Day and mode are the same, so the engine seed is the one input left to make the roads
        // differ.
        var first = DriveRoad(Mode.Classic, day, engineSeed: 1, frames: 60 * 5);
        var second = DriveRoad(Mode.Classic, day, engineSeed: 2, frames: 60 * 5);

        Assert.NotEqual(first.World, second.World);
    }
}
