using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>A fresh game for each test: statics at launch values, in-memory store and analytics, a new headless host.</summary>
public abstract class GameTestBase
{
    protected GameTestBase(float frameTime = 1f / 60f, int? randomSeed = 12345)
    {
        GameStatics.ResetAll();
        Analytics = new MemoryAnalytics();
        LogSink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(LogSink);
        Services.Use(new GameServices { Analytics = Analytics, Social = Social, Settings = TestSettings, Log = log });
        Host = new HeadlessHost(frameTime, randomSeed);
        Host.Runtime.Log.AddSink(LogSink);
    }

    protected HeadlessHost Host { get; }

    protected Runtime Runtime => Host.Runtime;

    protected MemoryAnalytics Analytics { get; }

    /// <summary>The social service of the test: signed in, it keeps the achievements it was told.</summary>
    protected MemorySocialService Social { get; } = new();

    /// <summary>Built-in settings, with every achievement key given itself as the service's identifier.</summary>
    protected static readonly GameSettings TestSettings = new()
    {
        AchievementIds = new[] { "2km", "5km", "10km", "20km", "gold_rush", "greedy", "solitaire", "people_person", "stuntman", "to_the_moon", "pimp_my_bus" }
            .ToDictionary(k => k, k => k),
    };

    protected MemoryLogSink LogSink { get; }

    /// <summary>A score computer whose node has travelled <paramref name="distance"/> units along z since its first frame.</summary>
    protected ScoreCompute PlaceScoreComputer(float distance)
    {
        var node = new Node(Runtime, "Bus");
        var score = node.AddComponent<ScoreCompute>();
        Host.Step();
        node.Position += new Vector3(0, 0, distance);
        return score;
    }

    /// <summary>A seed of the engine's general source whose first draws in the given ranges give the given values.</summary>
    protected static int SeedFor(params (int Min, int Max, int Value)[] draws)
    {
        for (var seed = 0; seed < 1_000_000; seed++)
        {
            var r = new RandomSource(seed);
            var ok = true;
            foreach (var (min, max, value) in draws)
            {
                if (r.Range(min, max) != value)
                {
                    ok = false;
                    break;
                }
            }

            if (ok)
            {
                return seed;
            }
        }

        throw new InvalidOperationException("No seed gives these draws.");
    }
}
