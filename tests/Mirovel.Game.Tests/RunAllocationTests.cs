using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game.Tests;

/// <summary>
/// A driving frame of the real game makes no garbage once the game is warm, so a long run never stops for the
/// collector. Bytes are counted on this thread by the runtime, which is exact (a timing would not be). Frames
/// that add a chunk are left out: they copy the chunk's layout. The game is warm when it has played the run
/// before and the run measured is under way.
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
            var driving = run.Bus is { } bus && bus.m_isMoving && !bus.IsDead() && run.Runtime.Time.TimeScale > 0f;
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
}
