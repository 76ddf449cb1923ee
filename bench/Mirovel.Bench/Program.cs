namespace Mirovel.Bench;

/// <summary>
/// Benchmarks of the game, run by hand (never in CI).
/// <para>dotnet run -c Release --project bench/Mirovel.Bench -- sim [--processes N] [--runs R] [--warm-seconds S] [--core C]:
/// the headless simulation on one core (real-time factor, time per steady and per chunk frame, bytes per steady
/// frame, over fresh processes; then a profile of a steady frame).</para>
/// <para>... -- sim-digest [random runs]: a fingerprint of the games the simulation plays, to compare two builds.</para>
/// <para>... -- render [--processes N] [--frames F] [--warm W]: frame times of the desktop program in a window, for each
/// surroundings and at night, beside a plain raylib program drawing the same triangles (needs a display).</para>
/// <para>... -- startup [--processes N]: from the launch to the home screen, and from the garage's start to the play
/// button, in fresh processes of the desktop program in a window (needs a display and xdotool).</para>
/// <para>... -- sound [--warm]: the time to synthesize each of the game's sounds, cold, in this process; with
/// --warm the wall time of the start-up workers making them all.</para>
/// <para>... -- leaderboard [--runs N] [--players P] [--boards B]: leaderboard queries of the local social service
/// over a file of N stored runs (100,000 by default).</para>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "sim";
        var rest = args.Length > 0 ? args[1..] : args;
        switch (command)
        {
            case "sim":
                return SimulationBench.Run(rest);
            case "sim-one":
                return SimulationBench.MeasureOne(rest, profile: false);
            case "sim-profile":
                return SimulationBench.MeasureOne(rest, profile: true);
            case "sim-digest":
                return SimulationDigest.Run(rest);
            case "render":
                return RenderBench.Run(rest);
            case "render-ref":
                return RenderBench.Reference(rest);
            case "startup":
                return StartupBench.Run(rest);
            case "sound":
                return SoundBench.Run(rest);
            case "leaderboard":
                return LeaderboardBench.Run(rest);
            default:
                Console.Error.WriteLine($"unknown benchmark '{command}'; known: sim");
                return 2;
        }
    }
}
