using System.Globalization;

namespace Mirovel.Game.Platform;

/// <summary>
/// Holds a data folder for one running copy of the game. Two copies on one folder would each keep their own
/// view of the records and the later write would win, so the second one must not start at all.
/// The lock is the operating system's lock on the file <c>mirovel.lock</c> (flock on Unix): it goes away
/// with the process, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "mirovel.lock";

    private readonly Stream m_file;

    private DataFolderLock(Stream file, string path)
    {
        m_file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/> (creating the folder when needed). Returns null when
    /// another running copy holds it. The holder's process id is written in the file, for whoever looks.
    /// A folder where no lock file can be made (read-only) gives a lock that holds nothing: the store there
    /// cannot be written by either copy, so there is nothing to lose.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // FileShare.None is an exclusive lock taken without waiting.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path) && IsLockedByAnother(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(FileStream.Null, path);
        }

        try
        {
            var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(pid));
            file.Flush();
        }
        catch (IOException)
        {
            // The lock holds even when the process id could not be written.
        }

        return new DataFolderLock(file, path);
    }

    /// <summary>The one-line message of a second copy, for the console.</summary>
    public static string AlreadyRunningMessage(string dataFolder) =>
        $"Mirovel is already running with the data folder {dataFolder}; close it first, or start this copy with another --data-dir.";

    public void Dispose() => m_file.Dispose();

    // A shared open is refused only while someone holds the exclusive lock; a file system that merely
    // refuses writes lets it through.
    private static bool IsLockedByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
