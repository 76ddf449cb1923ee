using Microsoft.Data.Sqlite;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// Opens the local social service's file for the host at start-up, with the preference store's rules. Never
/// fails: the game always starts.
/// </summary>
public static class SocialStoreFactory
{
    private const int BUSY_TIMEOUT_SECONDS = 2;

    /// <summary>
    /// The service kept in <c>social.db</c> of <paramref name="dataFolder"/>, created when absent. A file that
    /// is not a sound one of ours (not a database, truncated, failing its quick check, other tables) is moved
    /// aside under a timestamped name, never deleted, and a fresh one started. When the folder or the file
    /// cannot be written, what the file holds is read into memory and this session's changes stay there; when
    /// nothing can be used at all, the service starts empty in memory. Each case is one line of the log.
    /// </summary>
    public static LocalSocialService Open(string dataFolder, Log log, string? defaultUserName = null, IClock? clock = null)
    {
        var userName = defaultUserName ?? LocalSocialService.SystemUserName();
        string path;
        try
        {
            Directory.CreateDirectory(dataFolder);
            path = Path.Combine(Path.GetFullPath(dataFolder), LocalSocialService.FileName);
        }
        catch (Exception e) when (PreferenceStoreFactory.IsFileSystemFailure(e))
        {
            log.Error($"Data folder {dataFolder} cannot be used ({e.Message}); scores and achievements are kept in memory for this session only.");
            return Memory(userName, clock, log, "SOCIAL_NO_DATA_FOLDER");
        }

        var kind = FileKind.Of(path);
        if (kind is not (FileKindValue.Missing or FileKindValue.Regular))
        {
            log.Error($"Social service file {path} is {FileKind.Describe(kind)}, not a regular file; left it alone, scores and achievements are kept in memory for this session only.");
            return Memory(userName, clock, log, "SOCIAL_NOT_A_FILE");
        }

        try
        {
            try
            {
                var service = OpenFile(path, userName, clock, log);
                log.Info($"Social service: {path}");
                return service;
            }
            catch (DamagedStoreException damage)
            {
                var kept = PreferenceStoreFactory.MoveAside(path, "social");
                var fresh = OpenFile(path, userName, clock, log);
                log.Warning($"Social service file {path} is damaged ({damage.Message}); kept it as {kept} and started a fresh one.");
                return fresh;
            }
        }
        catch (Exception e) when (PreferenceStoreFactory.IsFileSystemFailure(e) || e is SqliteException or DamagedStoreException)
        {
            return ReadOnly(path, userName, clock, log, e);
        }
    }

    private static LocalSocialService OpenFile(string path, string userName, IClock? clock, Log log)
    {
        var existed = File.Exists(path) && SqlitePreferenceStore.CheckHeader(path);
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            if (existed)
            {
                // No checkpoint when a failed check closes the connection: the damaged file is kept as found.
                SqlitePreferenceStore.SetCheckpointOnClose(connection, false);
                Check(connection);
            }

            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new IOException("the file is read-only");
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            var service = new LocalSocialService(connection, path, userName, clock, log);
            SqlitePreferenceStore.SetCheckpointOnClose(connection, true);
            return service;
        }
        catch (SqliteException e) when (SqlitePreferenceStore.IsDamage(e))
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message, null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // The disk keeps the players' scores even when it refuses writes: show them, keep this session's in memory.
    private static LocalSocialService ReadOnly(string path, string userName, IClock? clock, Log log, Exception reason)
    {
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        var read = false;
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
            {
                try
                {
                    using var file = Connect(source, SqliteOpenMode.ReadOnly);
                    file.Open();
                    Check(file);
                    file.BackupDatabase(memory);
                    read = true;
                    break;
                }
                catch (Exception e) when (e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException)
                {
                }
            }
        }

        log.Error($"Social service file {path} cannot be written ({reason.Message}); " +
                  (read ? "read it" : "could not read it either") + ", and this session's scores and achievements are kept in memory only.");
        return new LocalSocialService(memory, null, userName, clock, log) { NotSavedReason = "SOCIAL_READ_ONLY" };
    }

    private static LocalSocialService Memory(string userName, IClock? clock, Log log, string reason)
    {
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        return new LocalSocialService(memory, null, userName, clock, log) { NotSavedReason = reason };
    }

    // Throws when the file is damaged or holds someone else's tables; a file with no table yet is fine.
    private static void Check(SqliteConnection connection)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            var answer = command.ExecuteScalar() as string;
            if (answer != "ok")
            {
                throw new DamagedStoreException("quick_check: " + (answer ?? "no answer"), null);
            }
        }

        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (tables.Any(t => !LocalSocialService.s_tables.Contains(t)) || (tables.Count > 0 && !tables.Contains("scores")))
        {
            throw new DamagedStoreException($"it holds the tables ({string.Join(", ", tables.Take(5))}), not ours", null);
        }
    }

    private static SqliteConnection Connect(string source, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = BUSY_TIMEOUT_SECONDS,
        }.ToString());

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
