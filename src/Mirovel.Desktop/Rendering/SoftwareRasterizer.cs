using System.Runtime.InteropServices;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Thread count of Mesa's software rasteriser (llvmpipe), used when the machine has no GPU driver. By default it
/// starts a thread per core; at our window sizes a frame has too few tiles to keep more than a handful busy, and
/// the surplus threads only fight the game's own thread (which sets up every triangle) and the rest of the
/// machine, which shows as long frames. Drivers other than llvmpipe ignore the variable.
/// </summary>
internal static partial class SoftwareRasterizer
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Most threads worth starting: more measured no faster and gave longer worst frames on a busy machine.</summary>
    public const int MaxThreads = 6;

    /// <summary>Threads for a machine of <paramref name="processors"/> cores: one core stays for the game's thread.</summary>
    public static int ThreadsFor(int processors) => Math.Clamp(processors - 1, 1, MaxThreads);

    /// <summary>
    /// Sets the thread count before the window (and its GL context) is made, unless the player set it. Must go
    /// through the C library: .NET's own environment is not seen by native code.
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        var value = ThreadsFor(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (SetEnv(Variable, value, 0) == 0)
            {
                Environment.SetEnvironmentVariable(Variable, value);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: the rasteriser keeps its own default.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
