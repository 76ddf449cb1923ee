using System.Runtime.InteropServices;

namespace Mirovel.Game.Platform;

/// <summary>What a path names, following symbolic links: nothing, a regular file, a folder, or something else.</summary>
public enum FileKindValue
{
    Missing,
    Regular,
    Directory,
    Fifo,
    Socket,
    Device,
    Other,
}

/// <summary>
/// Tells a regular file from a FIFO, socket or device before anything opens it: opening a FIFO for reading
/// blocks until some other program writes to it, which would hang the start-up for good.
/// </summary>
public static class FileKind
{
    // File type bits of the runtime's own stat record (its Mode field, second int of the record).
    private const int S_IFMT = 0xF000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFREG = 0x8000;
    private const int S_IFSOCK = 0xC000;

    /// <summary>The kind of what <paramref name="path"/> finally names (links followed).</summary>
    public static FileKindValue Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? FileKindValue.Directory
                : File.Exists(path) ? FileKindValue.Regular
                : FileKindValue.Missing;
        }

        // The runtime's native shim fills a record whose layout is the same on every Unix and CPU; its
        // second 32-bit field is the mode with the type bits. 256 bytes is well above its size.
        var record = new byte[256];
        if (Stat(path, record) != 0)
        {
            // A dangling link or a missing file; a file we may not even look at is not ours to open either.
            return File.Exists(path) || Directory.Exists(path) ? FileKindValue.Other : FileKindValue.Missing;
        }

        return (BitConverter.ToInt32(record, 4) & S_IFMT) switch
        {
            S_IFREG => FileKindValue.Regular,
            S_IFDIR => FileKindValue.Directory,
            S_IFIFO => FileKindValue.Fifo,
            S_IFSOCK => FileKindValue.Socket,
            S_IFCHR or S_IFBLK => FileKindValue.Device,
            _ => FileKindValue.Other,
        };
    }

    /// <summary>A few words for the log: "a FIFO", "a folder".</summary>
    public static string Describe(FileKindValue kind) => kind switch
    {
        FileKindValue.Missing => "missing",
        FileKindValue.Regular => "a regular file",
        FileKindValue.Directory => "a folder",
        FileKindValue.Fifo => "a FIFO (named pipe)",
        FileKindValue.Socket => "a socket",
        FileKindValue.Device => "a device",
        _ => "not a regular file",
    };

    /// <summary>
    /// When <paramref name="path"/> is a symbolic link whose final target lies outside
    /// <paramref name="folder"/>, that target; otherwise null.
    /// </summary>
    public static string? LinkTargetOutside(string path, string folder)
    {
        FileSystemInfo? target;
        try
        {
            if (new FileInfo(path).LinkTarget == null)
            {
                return null;
            }

            target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (IOException)
        {
            return null;
        }

        if (target == null)
        {
            return null;
        }

        var full = Path.GetFullPath(target.FullName);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? null : full;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] record);
}
