using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// A driving frame of the real game makes no garbage once the game is warm, so a long run never stops for the
/// collector. Bytes are counted on this thread by the runtime, which is exact (a timing would not be). The game
/// is warm when it has played the run before and the run measured is under way.
/// </summary>
public class RunAllocationTests
{
    private static HeadlessRun NewRun(Mode mode, int seed)
    {
        var run = new HeadlessRun(mode, engineSeed: seed, day: new DateTime(2026, 12, 23, 9, 0, 0));
        var frame = 0;
        run.Host.InputScript = input => input.Acceleration = new Vector3(0.35f * MathF.Sin(frame++ * 0.013f), 0f, 0f);
        return run;
    }

    [Theory]
    [InlineData(Mode.Classic, 5)]
    [InlineData(Mode.DailyRace, 4242)]
    public void Steady_driving_frames_allocate_nothing(Mode mode, int seed)
    {
        // The same run played once before: what it meets for the first time in the process (a sound's path, a
        // component type's steps, a list's room) is there when the run is played again and measured.
        Assert.True(NewRun(mode, seed).PlayToTheEnd(60 * 60 * 30), "the warm-up run never ended");

        var run = NewRun(mode, seed);
        run.Host.StepSeconds(3.5f); // the countdown
        run.Host.Step(300); // the HUD's texts, the first contacts and the first layouts have had their first go

        var measured = 0;
        long total = 0;
        var allocating = new List<string>();
        for (var f = 0; f < 60 * 60 * 30 && measured < 600 && !run.IsOver; f++)
        {
            var chunks = RoadGenerator.s_totalChunksAdded;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var driving = RunProbe.IsDriving(run.Runtime);
            if (!driving || RoadGenerator.s_totalChunksAdded != chunks)
            {
                continue;
            }

            measured++;
            total += bytes;
            if (bytes > 0 && allocating.Count < 10)
            {
                allocating.Add($"frame {run.Runtime.Time.FrameCount}: {bytes} B");
            }
        }

        Assert.True(measured >= 300, $"only {measured} steady frames before the run ended");
        Assert.True(total == 0, $"{total} B over {measured} steady frames; first ones: {string.Join(", ", allocating)} " +
                                "(the benchmark's sim-profile says which part of the frame allocates)");
    }

    [Flags]
    public enum Happening
    {
        None = 0,
        BusStop = 1,
        Letter = 2,
        HardHit = 4,
        Flight = 8,
        ChunkLaid = 16,
    }

    /// <summary>
    /// The frames where something happens (a chunk laid, its layout switched on node by node, a bus stop, a
    /// letter picked up, a hard hit, a flight started by the plane power-up or the letters) make no garbage either, from the first frame after the countdown: each new
    /// game's first scheduled calls and first messages count too. Space is pressed twice a second, so power-ups
    /// are used as they come.
    /// </summary>
    [Theory]
    [InlineData(Mode.Classic, 5, Happening.ChunkLaid | Happening.BusStop | Happening.Letter | Happening.HardHit | Happening.Flight)]
    [InlineData(Mode.DailyRace, 10, Happening.ChunkLaid | Happening.BusStop | Happening.Letter | Happening.HardHit | Happening.Flight)]
    [InlineData(Mode.Turbo, 2, Happening.ChunkLaid | Happening.BusStop | Happening.Letter | Happening.HardHit)]
    public void Frames_with_stops_letters_hits_and_flights_allocate_nothing(Mode mode, int seed, Happening expected)
    {
        Assert.True(NewEventfulRun(mode, seed).PlayToTheEnd(60 * 60 * 30), "the warm-up run never ended");

        var run = NewEventfulRun(mode, seed);
        run.Host.StepSeconds(3.5f); // the countdown: the scene is built and the bus starts
        var seen = Happening.None;
        var allocating = new List<string>();
        long total = 0;
        for (var f = 0; f < 60 * 60 * 30 && !run.IsOver; f++)
        {
            var chunks = RoadGenerator.s_totalChunksAdded;
            var passengers = BusPassengers.s_totalPassengersPickedup + BusPassengers.s_totalPassengersDropped;
            var letters = LetterController.s_remainingLetters.Count;
            var life = GameState.s_busLife;
            var flying = run.Bus?.isFlighing() ?? false;

            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            var now = RoadGenerator.s_totalChunksAdded != chunks ? Happening.ChunkLaid : Happening.None;
            if (BusPassengers.s_totalPassengersPickedup + BusPassengers.s_totalPassengersDropped != passengers)
            {
                now |= Happening.BusStop;
            }

            if (LetterController.s_remainingLetters.Count != letters)
            {
                now |= Happening.Letter;
            }

            if (GameState.s_busLife < life)
            {
                now |= Happening.HardHit;
            }

            if (!flying && (run.Bus?.isFlighing() ?? false))
            {
                now |= Happening.Flight;
            }

            if (!RunProbe.IsDriving(run.Runtime))
            {
                continue;
            }

            seen |= now;
            total += bytes;
            if (bytes > 0 && allocating.Count < 10)
            {
                allocating.Add($"frame {run.Runtime.Time.FrameCount} ({now}): {bytes} B");
            }
        }

        Assert.True(run.IsOver, "the measured run never ended");
        Assert.True((seen & expected) == expected, $"the run showed {seen}, not all of {expected}: the case no longer covers them");
        Assert.True(total == 0, $"{total} B in driving frames; first ones: {string.Join(", ", allocating)} " +
                                "(the benchmark's sim-profile says which part of the frame allocates)");
    }

    private static HeadlessRun NewEventfulRun(Mode mode, int seed)
    {
        var run = new HeadlessRun(mode, engineSeed: seed, day: new DateTime(2026, 12, 23, 9, 0, 0));
        var frame = 0;
        run.Host.InputScript = input =>
        {
            input.SetKey(Key.Space, frame % 30 < 15);
            input.Acceleration = new Vector3(0.35f * MathF.Sin(frame++ * 0.013f), 0f, 0f);
        };
        return run;
    }
}
