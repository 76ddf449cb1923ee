using System.Numerics;
using Mirovel.Engine;
using Mirovel.Game;

namespace Mirovel.Bench;

/// <summary>
/// A fingerprint of what the simulation does, to check that a change made it faster without changing the game:
/// the scripted daily race in every mode and random-tilt Classic runs, each summed up by its score, coins and
/// chunks, and a hash of every active node's name and position (bit for bit) once a second and of the bus's
/// place and life at every frame. Two builds that give the same lines play the same games.
/// Usage: dotnet run -c Release --project bench/Mirovel.Bench -- sim-digest [random runs]
/// </summary>
internal static class SimulationDigest
{
    public static int Run(string[] args)
    {
        var randomRuns = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        foreach (var mode in Enum.GetValues<Mode>())
        {
            // The scripted daily race of the whole-run test, in each mode: a slow weave across the lanes.
            var run = new HeadlessRun(mode, engineSeed: 4242, day: new DateTime(2026, 12, 23, 9, 0, 0));
            var frame = 0;
            run.Host.InputScript = input => input.Acceleration = new Vector3(0.35f * MathF.Sin(frame++ * 0.013f), 0f, 0f);
            Console.WriteLine($"scripted {mode}: {Play(run)}");
        }

        // The same weave with Space pressed twice a second: power-ups used as they come (shield, boost, magnet,
        // horn waves, flights), which the runs above never do.
        foreach (var (mode, seed) in new[] { (Mode.Classic, 5), (Mode.Classic, 7), (Mode.DailyRace, 10), (Mode.ByNight, 5) })
        {
            var run = new HeadlessRun(mode, engineSeed: seed, day: new DateTime(2026, 12, 23, 9, 0, 0));
            var frame = 0;
            run.Host.InputScript = input =>
            {
                input.SetKey(Key.Space, frame % 30 < 15);
                input.Acceleration = new Vector3(0.35f * MathF.Sin(frame++ * 0.013f), 0f, 0f);
            };
            Console.WriteLine($"power-ups {mode} {seed}: {Play(run)}");
        }

        for (var seed = 100; seed < 100 + randomRuns; seed++)
        {
            var run = new HeadlessRun(Mode.Classic, engineSeed: seed);
            var random = new Random(seed);
            var tilt = 0f;
            run.Host.InputScript = input =>
            {
                if (random.Next(40) == 0)
                {
                    tilt = (float)(random.NextDouble() - 0.5) * 0.8f;
                }

                input.Acceleration = new Vector3(tilt, 0f, 0f);
            };
            Console.WriteLine($"random {seed}: {Play(run)}");
        }

        return 0;
    }

    private static string Play(HeadlessRun run)
    {
        var hash = new Fnv();
        var frames = 0;
        var ended = run.PlayToTheEnd(60 * 60 * 30, f =>
        {
            frames++;
            if (run.Bus is { } bus)
            {
                hash.Add(bus.Node.Position);
                hash.Add(GameState.s_busLife);
                hash.Add(GameState.GetTotalCoins());
            }

            if (s_dumpFrame == f)
            {
                foreach (var scene in run.Runtime.Scenes.AllScenes())
                {
                    foreach (var root in scene.Roots)
                    {
                        Dump(root, "");
                    }
                }
            }

            if (f % 60 == 0)
            {
                foreach (var scene in run.Runtime.Scenes.AllScenes())
                {
                    foreach (var root in scene.Roots)
                    {
                        Add(ref hash, root);
                    }
                }
            }
        });
        return $"ended {ended}, {frames} frames, score {GameState.GetScore():R}, coins {GameState.GetTotalCoins()}, " +
               $"chunks {RoadGenerator.s_totalChunksAdded}, life {GameState.s_busLife}, world {hash.Value:X16}";
    }

    // A developer's aid to find where two builds part: the world of the first run at this frame, node by node.
    private static readonly int s_dumpFrame = int.TryParse(Environment.GetEnvironmentVariable("MIROVEL_DIGEST_DUMP"), out var d) ? d : -1;

    private static void Dump(Node node, string path)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        path += "/" + node.Name;
        var p = node.Position;
        Console.WriteLine($"{path} {BitConverter.SingleToInt32Bits(p.X):X8} {BitConverter.SingleToInt32Bits(p.Y):X8} {BitConverter.SingleToInt32Bits(p.Z):X8}");
        for (var i = 0; i < node.ChildCount; i++)
        {
            Dump(node.GetChild(i), path);
        }
    }

    private static void Add(ref Fnv hash, Node node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        hash.Add(node.Name);
        hash.Add(node.Position);
        for (var i = 0; i < node.ChildCount; i++)
        {
            Add(ref hash, node.GetChild(i));
        }
    }

    /// <summary>FNV-1a over the bits of what is added: the same in every process (unlike string hashes).</summary>
    private struct Fnv
    {
        public ulong Value = 14695981039346656037UL;

        public Fnv()
        {
        }

        public void Add(ulong bits)
        {
            for (var i = 0; i < 8; i++)
            {
                Value = (Value ^ ((bits >> (8 * i)) & 0xFF)) * 1099511628211UL;
            }
        }

        public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

        public void Add(int v) => Add((ulong)(uint)v);

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(string s)
        {
            foreach (var c in s)
            {
                Add((ulong)c);
            }
        }
    }
}
