using System.Globalization;

namespace Mirovel.Desktop.Tests;

/// <summary>
/// The window's frames make no garbage while the bus drives, so a long run never stops for the collector: the
/// real program plays a run with its frame log, which counts each frame's managed bytes on the main thread
/// (the runtime's exact allocation counter, not a timing), from the top of one turn of the frame loop to the
/// next, drawing and sound output included.
/// </summary>
public sealed class FrameAllocationWindowTests : IDisposable
{
    private readonly string m_folder = ScratchFolder.Make("alloc");

    public void Dispose()
    {
        ScratchFolder.Delete(m_folder);
    }

    private sealed record Frame(int Index, long Bytes, bool Driving, int Chunks, int Coins, long Records);

    /// <summary>
    /// Frames left out: every frame in which the bus is not driving (the start-up, the loading screen, the
    /// countdown, and the continue offer and game-over screens that open at the end), since loading and a screen
    /// opening build what they show; the first <see cref="WarmFrames"/> driving frames, where the first
    /// frames of the run's scenes still run; and the rare driving frames in which the social service carries
    /// out a request made mid-run (an achievement unlocked at the 15th hit or with the last letter): it writes the
    /// player's records to their SQLite file, and that file's library allocates. Every other driving frame counts: those that lay a chunk (a layout
    /// switched on node by node, new meshes coming into view), those where the HUD changes (distance, coins,
    /// passengers, letters) and those with a hit or a pick-up.
    /// </summary>
    private const int WarmFrames = 30;

    [WindowFact]
    public void Driving_frames_allocate_nothing_through_chunk_layings_and_HUD_changes()
    {
        var log = Path.Combine(m_folder, "frames.csv");
        // Through the city into the first transition (chunk 30) and beyond: new decor kinds come into view. At
        // three times the speed many chunks are laid in the frames the test can afford, while the road's
        // difficulty is still low enough for the bus to last. The clock steps evenly and the random numbers are
        // seeded, so the run is the same on any machine: with the real frame times a slow or busy machine drove
        // in fewer, longer frames, and where the bus met its end was chance (once too few frames to measure).
        using var run = new ProgramRun("--scene", "Loading", "--data-dir", Path.Combine(m_folder, "data"), "--start-chunk", "12",
            "--speed", "3", "--fixed-step", "--seed", "1", "--frames", "1300", "--frame-log", log);
        Assert.Equal(0, run.WaitForExit(TimeSpan.FromSeconds(420)));

        var frames = File.ReadAllLines(log).Skip(1).Select((line, i) =>
        {
            var f = line.Split(',');
            return new Frame(i + 1, long.Parse(f[3], CultureInfo.InvariantCulture), f[4] == "1",
                int.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture),
                long.Parse(f[7], CultureInfo.InvariantCulture));
        }).ToList();
        var driving = frames.Where(f => f.Driving).Skip(WarmFrames).ToList();
        var measured = driving.Where((f, i) => i == 0 || f.Records == driving[i - 1].Records).ToList();

        // With this seed the bus drives from frame 62 to 1161, through 38 chunks, before its first hit; the frames
        // after it open the continue offer, so the run stops soon after. These floors keep the case meaningful
        // should the road or the bus change.
        Assert.True(measured.Count >= 150, $"only {measured.Count} driving frames were measured");
        var layings = measured[^1].Chunks - measured[0].Chunks;
        Assert.True(layings >= 3, $"only {layings} chunks were laid while measuring");
        Assert.True(measured[^1].Coins > measured[0].Coins, "no coin was picked up while measuring (the HUD's coin count never changed)");

        var allocating = measured.Where(f => f.Bytes > 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{allocating.Count} of {measured.Count} driving frames allocated {allocating.Sum(f => f.Bytes)} B; first ones: " +
            string.Join(", ", allocating.Take(12).Select(f => $"frame {f.Index}: {f.Bytes} B")) +
            " (run the program with --alloc-log FILE to see which part of the frame allocated)");
    }
}
