using System.Diagnostics;

namespace Mirovel.Bench;

/// <summary>Starts this benchmark program again as a fresh process, whichever way it was started.</summary>
internal static class SelfProcess
{
    /// <summary>
    /// The start info for this program with <paramref name="arguments"/>: under `dotnet run` the process is the
    /// program's own launcher, which takes the arguments directly; under `dotnet Mirovel.Bench.dll` it is the
    /// dotnet host, which needs the assembly first.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            info.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }

        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }
}
