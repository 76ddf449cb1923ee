using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirovel.Desktop;

/// <summary>
/// Binds raylib's native functions ahead. The runtime makes each native call's stub the first time it is
/// called, and that allocates: a call first made mid-run (blending switched on for the first light glow, culling
/// switched off for the first particles, the first texture freed) would make garbage in that frame.
/// </summary>
internal static class NativeCalls
{
    /// <summary>Binds every function of the raylib binding that the native library has; on a worker thread, since it takes a moment.</summary>
    public static Task BindAhead() => Task.Run(() =>
    {
        Bind(typeof(Raylib));
        Bind(typeof(Rlgl));
    });

    private static void Bind(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
            {
                continue;
            }

            try
            {
                Marshal.Prelink(method);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or TypeLoadException)
            {
                // A function this build of the library lacks: the game never calls it.
            }
        }
    }
}
