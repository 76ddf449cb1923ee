using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>Opens the player's preference store for the host at start-up. Never fails: the game always starts.</summary>
public static class PreferenceStoreFactory
{
    private const int BUSY_TIMEOUT_SECONDS = 2;

    /// <summary>
    /// The store <c>prefs.db</c> in <paramref name="dataFolder"/>, created when absent; an empty file or a
    /// database with no table yet is simply set up. A file that holds something unreadable (not a database,
    /// truncated, another program's tables, a table of ours with other columns, failing its quick check) is
    /// moved aside under a timestamped name next to it, never deleted, and a fresh store is started; rows of
    /// ours that cannot be read are left in that copy while the readable ones move on into the fresh store.
    /// Only a regular file is opened (a FIFO would block for good). When the folder or the file cannot be
    /// written, the records on disk are read and this launch's changes are kept in memory: the store returned
    /// is then a <see cref="MemoryPreferenceStore"/> whose <see cref="MemoryPreferenceStore.NotSavedReason"/>
    /// says why. Each case is one line of the log. The caller disposes the store (when it is
    /// <see cref="IDisposable"/>) at exit.
    /// </summary>
    public static IPreferenceStore Open(string dataFolder, Log log) => Open(dataFolder, log, BUSY_TIMEOUT_SECONDS);

    internal static IPreferenceStore Open(string dataFolder, Log log, int busyTimeoutSeconds)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataFolder);
            path = Path.Combine(Path.GetFullPath(dataFolder), SqlitePreferenceStore.FileName);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            log.Error($"Data folder {dataFolder} cannot be used ({e.Message}); records are kept in memory for this session only.");
            return new MemoryPreferenceStore { NotSavedReason = "STORE_NO_DATA_FOLDER" };
        }

        if (FileKind.LinkTargetOutside(path, dataFolder) is { } target)
        {
            log.Warning($"Preference store {path} is a symbolic link out of the data folder, to {target}; using it.");
        }

        // SQLite opens the companions too: a FIFO named prefs.db-wal would hang it just the same.
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            var kind = FileKind.Of(file);
            if (kind is not (FileKindValue.Missing or FileKindValue.Regular))
            {
                log.Error($"Preference store file {file} is {FileKind.Describe(kind)}, not a regular file; left it alone, records are kept in memory for this session only.");
                return new MemoryPreferenceStore { NotSavedReason = "STORE_NOT_A_FILE" };
            }
        }

        try
        {
            try
            {
                var store = SqlitePreferenceStore.Open(path, log, busyTimeoutSeconds);
                log.Info($"Preference store: {path}");
                return store;
            }
            catch (DamagedStoreException damage)
            {
                var kept = MoveAside(path);
                var fresh = SqlitePreferenceStore.Open(path, log, busyTimeoutSeconds);
                if (damage.Salvage is { } salvage)
                {
                    fresh.Restore(salvage);
                    log.Warning($"Preference store {path} has {damage.Message}; kept the file as {kept} and carried the other {salvage.Count} records over to a fresh store.");
                }
                else
                {
                    log.Warning($"Preference store {path} is damaged ({damage.Message}); kept it as {kept} and started with default records.");
                }

                return fresh;
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e) || e is SqliteException or DamagedStoreException)
        {
            return ReadOnly(path, e, log);
        }
    }

    // The disk keeps the player's records even when it refuses writes: show them, keep this launch's changes.
    private static MemoryPreferenceStore ReadOnly(string path, Exception e, Log log)
    {
        var readOnly = e is UnauthorizedAccessException
            || e is IOException { Message: "the file is read-only" }
            || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_PERM };
        var store = new MemoryPreferenceStore
        {
            NotSavedReason = readOnly ? "STORE_READ_ONLY" : "STORE_NOT_WRITABLE",
        };
        var read = SqlitePreferenceStore.ReadInto(path, store, log);
        var records = read is { } n ? $"read its {n} records" : "could not read it either";
        log.Error($"Preference store {path} cannot be written ({e.Message}); {records}, and this session's changes are kept in memory only.");
        return store;
    }

    /// <summary>Moves the store and its companion files to a free timestamped name beside it; returns that name.</summary>
    internal static string MoveAside(string path) => MoveAside(path, "prefs");

    /// <summary>The same for another file of the data folder, kept as <c>{stem}-damaged-{stamp}.db</c>.</summary>
    internal static string MoveAside(string path, string stem)
    {
        // Handles left in the connection pool would keep the files open (and locked on Windows).
        SqliteConnection.ClearAllPools();

        var folder = Path.GetDirectoryName(path)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string[] companions = ["-wal", "-shm", "-journal"];
        string kept;
        var attempt = 0;
        do
        {
            var suffix = attempt == 0 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture);
            kept = Path.Combine(folder, $"{stem}-damaged-{stamp}{suffix}.db");
            attempt++;
        }
        while (File.Exists(kept) || companions.Any(c => File.Exists(kept + c)));

        // Companions first: a main file moved without its WAL would leave that WAL to be replayed into the
        // fresh store.
        foreach (var companion in companions)
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, kept + companion);
            }
        }

        File.Move(path, kept);
        return kept;
    }

    internal static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
