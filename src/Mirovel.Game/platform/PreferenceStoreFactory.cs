using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>Opens the player's preference store for the host at start-up. Never fails: the game always starts.</summary>
public static class PreferenceStoreFactory
{
    private const int BUSY_TIMEOUT_SECONDS = 2;

    /// <summary>
    /// The store <c>prefs.db</c> in <paramref name="dataFolder"/>, created when absent. A file that is not a
    /// sound store (not a database, empty, truncated, no table of ours, failing its quick check) is moved aside
    /// under a timestamped name next to it, never deleted, and a fresh store is started. When the folder or
    /// the file cannot be used at all, the records live in memory for this session. Each case is logged.
    /// The caller disposes the store (when it is <see cref="IDisposable"/>) at exit.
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
            return new MemoryPreferenceStore();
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
                log.Warning($"Preference store {path} is damaged ({damage.Message}); kept it as {kept} and started with default records.");
                return SqlitePreferenceStore.Open(path, log, busyTimeoutSeconds);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e) || e is SqliteException or DamagedStoreException)
        {
            log.Error($"Preference store {path} cannot be written ({e.Message}); records are kept in memory for this session only.");
            return new MemoryPreferenceStore();
        }
    }

    /// <summary>Moves the store and its companion files to a free timestamped name beside it; returns that name.</summary>
    internal static string MoveAside(string path)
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
            kept = Path.Combine(folder, $"prefs-damaged-{stamp}{suffix}.db");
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

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
