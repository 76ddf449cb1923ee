using System.Diagnostics;
using Mirovel.Engine;
using Mirovel.Game;

namespace Mirovel.Bench;

/// <summary>
/// How long the game's sounds take to synthesize, clip by clip, in this fresh process (cold, as at start-up,
/// where a worker makes them while the menu comes up), then what a load costs once they are made.
/// With --warm: the wall time of the start-up workers making all of them.
/// </summary>
public static class SoundBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"cores {Environment.ProcessorCount}, load {BenchSupport.LoadAverage()}");
        if (args.Contains("--warm"))
        {
            // What start-up does: all of it on the background workers.
            var warm = Stopwatch.StartNew();
            AudioContent.WarmInBackground().Wait();
            Console.WriteLine($"every clip made by the start-up workers in {warm.Elapsed.TotalMilliseconds:F0} ms");
            return 0;
        }

        var resources = new Resources();
        AudioContent.RegisterAll(resources);
        var paths = AudioContent.EffectNames.Select(n => AudioContent.EffectsFolder + "/" + n)
            .Append(AudioContent.EngineLoopPath)
            .Concat(AudioContent.MusicNames.Select(n => AudioContent.MusicPrefix + n))
            .Append(AudioContent.MenuMusicPath)
            .ToList();
        var total = Stopwatch.StartNew();
        var seconds = 0.0;
        foreach (var path in paths)
        {
            var watch = Stopwatch.StartNew();
            var clip = resources.Load<AudioClip>(path)!;
            seconds += clip.Length;
            Console.WriteLine($"{path,-28} {watch.Elapsed.TotalMilliseconds,8:F1} ms  {clip.Length,6:F2} s of sound");
        }

        Console.WriteLine($"all {paths.Count} clips: {total.Elapsed.TotalMilliseconds:F0} ms for {seconds:F0} s of sound, on one thread");
        var again = Stopwatch.StartNew();
        foreach (var path in paths)
        {
            resources.Load<AudioClip>(path);
        }

        Console.WriteLine($"loaded again once made: {again.Elapsed.TotalMilliseconds:F2} ms");
        return 0;
    }
}
