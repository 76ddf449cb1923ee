/*
 * Parses the command line, returns an exit code when that yields no options, and otherwise runs
 * the game inside a desktop host.
 */
using Mirovel.Game;

namespace Mirovel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options == null)
        {
            return parsed.ExitCode ?? CommandLine.UsageExitCode;
        }

        using var host = new DesktopHost(parsed.Options);
        return host.Run((runtime, services) => MirovelGame.Install(runtime, services, parsed.Options.Game));
    }
}
