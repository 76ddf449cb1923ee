using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// The preference store kept in a SQLite file. Every set is written through and committed before it returns,
/// in WAL mode with synchronous=FULL, so a write that has returned survives the process being killed and the
/// machine losing power. All values are held in memory as well: reads never touch the disk.
/// <para>Open it through <see cref="PreferenceStoreFactory.Open"/>, which deals with damaged files.</para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    internal const string TableName = "preferences";

    // Floats are stored as their 32-bit pattern in an integer: SQLite's REAL would turn NaN into NULL and
    // may fold -0 into 0, and the game must read back exactly what it wrote.
    private enum Kind : long
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    private readonly record struct Entry(Kind Kind, int Bits, string? Text);

    private readonly Dictionary<string, Entry> m_values = new(StringComparer.Ordinal);
    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_upsert;
    private readonly SqliteParameter m_upsertKey;
    private readonly SqliteParameter m_upsertKind;
    private readonly SqliteParameter m_upsertValue;
    private readonly SqliteCommand m_delete;
    private readonly SqliteParameter m_deleteKey;
    private readonly Log m_log;
    private bool m_disposed;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Log log)
    {
        FilePath = path;
        m_connection = connection;
        m_log = log;

        m_upsert = connection.CreateCommand();
        m_upsert.CommandText =
            $"INSERT INTO {TableName} (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        m_upsertKey = m_upsert.Parameters.Add("$key", SqliteType.Text);
        m_upsertKind = m_upsert.Parameters.Add("$kind", SqliteType.Integer);
        m_upsertValue = m_upsert.Parameters.Add("$value", SqliteType.Integer);

        m_delete = connection.CreateCommand();
        m_delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key";
        m_deleteKey = m_delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>The journal mode in force, "wal" unless the file system refused it.</summary>
    internal string JournalMode => Scalar("PRAGMA journal_mode")?.ToString() ?? "";

    /// <summary>The connection's synchronous level; 2 is FULL.</summary>
    internal long Synchronous => Convert.ToInt64(Scalar("PRAGMA synchronous"), CultureInfo.InvariantCulture);

    public bool HasKey(string key) => m_values.ContainsKey(PreferenceKey.Check(key));

    public int GetInt(string key) =>
        m_values.TryGetValue(PreferenceKey.Check(key), out var e) && e.Kind == Kind.Int ? e.Bits : 0;

    public float GetFloat(string key) =>
        m_values.TryGetValue(PreferenceKey.Check(key), out var e) && e.Kind == Kind.Float
            ? BitConverter.Int32BitsToSingle(e.Bits)
            : 0f;

    public string GetString(string key) =>
        m_values.TryGetValue(PreferenceKey.Check(key), out var e) && e.Kind == Kind.String ? e.Text! : "";

    public void SetInt(string key, int value) => Write(key, new Entry(Kind.Int, value, null), value);

    public void SetFloat(string key, float value)
    {
        var bits = BitConverter.SingleToInt32Bits(value);
        Write(key, new Entry(Kind.Float, bits, null), bits);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new Entry(Kind.String, 0, value), value);
    }

    public void DeleteKey(string key)
    {
        PreferenceKey.Check(key);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_values.Remove(key);
        try
        {
            m_deleteKey.Value = key;
            m_delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            m_log.Error($"Could not delete preference \"{key}\" from {FilePath} ({e.Message}); it may come back at the next launch.");
        }
    }

    /// <summary>Closes the file; the WAL is checkpointed into it.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_upsert.Dispose();
        m_delete.Dispose();
        m_connection.Dispose();
    }

    // A failed write (disk full, another instance holding the lock) must not stop the game: the value is
    // kept for this session and the log says it was not stored.
    private void Write(string key, Entry entry, object value)
    {
        PreferenceKey.Check(key);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_values[key] = entry;
        try
        {
            m_upsertKey.Value = key;
            m_upsertKind.Value = (long)entry.Kind;
            m_upsertValue.SqliteType = entry.Kind == Kind.String ? SqliteType.Text : SqliteType.Integer;
            m_upsertValue.Value = value;
            m_upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            m_log.Error($"Could not store preference \"{key}\" in {FilePath} ({e.Message}); the value holds for this session only.");
        }
    }

    private object? Scalar(string sql)
    {
        using var command = m_connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. Throws <see cref="DamagedStoreException"/> when
    /// the file is there but is not a sound store of ours; any other exception means the file could not be
    /// reached, and the file is left as it is.
    /// </summary>
    internal static SqlitePreferenceStore Open(string path, Log log, int busyTimeoutSeconds)
    {
        var existed = File.Exists(path);
        if (existed)
        {
            CheckHeader(path);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file may have to be moved aside right after a failed check: no pooled handle may keep it open.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());
        try
        {
            connection.Open();
            if (existed)
            {
                // Checked before anything is written, and with no checkpoint when a failed check or load closes
                // the connection, so a damaged file and its WAL are kept exactly as they were found.
                SetCheckpointOnClose(connection, false);
                CheckContents(connection);
            }

            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new IOException("the file is read-only");
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (" +
                "key TEXT NOT NULL PRIMARY KEY, " +
                "kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), " +
                "value ANY NOT NULL) STRICT, WITHOUT ROWID");

            var store = new SqlitePreferenceStore(path, connection, log);
            store.Load();
            SetCheckpointOnClose(connection, true);
            var mode = store.JournalMode;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"Preference store {path} runs in journal mode \"{mode}\", not WAL.");
            }

            return store;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            throw new DamagedStoreException(e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Load()
    {
        using var command = m_connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch ((Kind)reader.GetInt64(1))
            {
                case Kind.Int:
                    m_values[key] = new Entry(Kind.Int, unchecked((int)reader.GetInt64(2)), null);
                    break;
                case Kind.Float:
                    m_values[key] = new Entry(Kind.Float, unchecked((int)reader.GetInt64(2)), null);
                    break;
                default:
                    m_values[key] = new Entry(Kind.String, 0, reader.GetString(2));
                    break;
            }
        }
    }

    private static readonly byte[] s_header = "SQLite format 3\0"u8.ToArray();

    private static void CheckHeader(string path)
    {
        Span<byte> header = stackalloc byte[100];
        int read;
        long length;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            length = file.Length;
            read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        if (length == 0)
        {
            throw new DamagedStoreException("the file is empty");
        }

        if (read < header.Length || !header[..s_header.Length].SequenceEqual(s_header))
        {
            throw new DamagedStoreException("the file is not a SQLite database");
        }
    }

    private static void CheckContents(SqliteConnection connection)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            var findings = new List<string>();
            while (findings.Count < 3 && reader.Read())
            {
                findings.Add(reader.GetString(0).ReplaceLineEndings(" "));
            }

            if (findings is not ["ok"])
            {
                throw new DamagedStoreException("quick_check: " + (findings.Count == 0 ? "no answer" : string.Join("; ", findings)));
            }
        }

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
            command.Parameters.AddWithValue("$name", TableName);
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                throw new DamagedStoreException($"it holds no {TableName} table");
            }
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint) =>
        SQLitePCL.raw.sqlite3_db_config(
            connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Only these say the file itself is bad; busy, locked, read-only or I/O errors leave it alone.
    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;
}

/// <summary>The store file exists but is not a sound store of ours.</summary>
internal sealed class DamagedStoreException(string reason) : Exception(reason);
