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
    internal enum Kind : long
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    internal readonly record struct Entry(Kind Kind, int Bits, string? Text)
    {
        public void CopyTo(IPreferenceStore target, string key)
        {
            switch (Kind)
            {
                case Kind.Int:
                    target.SetInt(key, Bits);
                    break;
                case Kind.Float:
                    target.SetFloat(key, BitConverter.Int32BitsToSingle(Bits));
                    break;
                default:
                    target.SetString(key, Text!);
                    break;
            }
        }
    }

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

    public StoredKind? KindOf(string key) =>
        m_values.TryGetValue(PreferenceKey.Check(key), out var e) ? (StoredKind)(int)e.Kind : null;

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
    /// Opens or creates the store at <paramref name="path"/>, which the caller has found to be a regular file
    /// or absent. An empty file, or a database with no table at all, holds nothing to lose and is simply set
    /// up. Throws <see cref="DamagedStoreException"/> when the file holds something that is not a sound store
    /// of ours (with the readable records, when there are any); any other exception means the file could not
    /// be reached or written, and the file is left as it is.
    /// </summary>
    internal static SqlitePreferenceStore Open(string path, Log log, int busyTimeoutSeconds)
    {
        var hasContents = File.Exists(path) && CheckHeader(path);
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busyTimeoutSeconds);
        try
        {
            connection.Open();
            var hasTable = false;
            if (hasContents)
            {
                // Checked before anything is written, and with no checkpoint when a failed check or load closes
                // the connection, so a damaged file and its WAL are kept exactly as they were found.
                SetCheckpointOnClose(connection, false);
                hasTable = CheckContents(connection);
            }

            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new IOException("the file is read-only");
            }

            var rows = hasTable ? ReadRows(connection, log, path) : new Rows();
            if (rows.Unreadable.Count > 0)
            {
                throw new DamagedStoreException(rows.Describe(), rows.Values);
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection,
                $"CREATE TABLE IF NOT EXISTS {TableName} (" +
                "key TEXT NOT NULL PRIMARY KEY, " +
                "kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), " +
                "value ANY NOT NULL) STRICT, WITHOUT ROWID");

            var store = new SqlitePreferenceStore(path, connection, log);
            foreach (var (key, entry) in rows.Values)
            {
                store.m_values[key] = entry;
            }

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
            throw new DamagedStoreException(e.Message, null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The records of a store that cannot be opened for writing (a read-only file or folder), read without
    /// changing anything on disk, put into <paramref name="target"/>. Returns how many were read, or null
    /// when the file cannot be read either.
    /// </summary>
    internal static int? ReadInto(string path, IPreferenceStore target, Log log)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return 0;
        }

        // A read-only folder leaves no room for the WAL's shared-memory file: read the file as it stands then.
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = Connect(source, SqliteOpenMode.ReadOnly, 1);
                connection.Open();
                if (!CheckContents(connection))
                {
                    return 0;
                }

                var rows = ReadRows(connection, log, path);
                foreach (var (key, entry) in rows.Values)
                {
                    entry.CopyTo(target, key);
                }

                return rows.Values.Count;
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
            {
                // Another program is writing it: reading it as immutable could see half a write.
                return null;
            }
            catch (Exception e) when (e is SqliteException or DamagedStoreException or IOException or UnauthorizedAccessException)
            {
            }
        }

        return null;
    }

    /// <summary>Writes salvaged records into this fresh store, in one transaction.</summary>
    internal void Restore(IReadOnlyDictionary<string, Entry> values)
    {
        using var transaction = m_connection.BeginTransaction();
        m_upsert.Transaction = transaction;
        try
        {
            foreach (var (key, entry) in values)
            {
                entry.CopyTo(this, key);
            }

            transaction.Commit();
        }
        finally
        {
            m_upsert.Transaction = null;
        }
    }

    private static SqliteConnection Connect(string source, SqliteOpenMode mode, int busyTimeoutSeconds) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            // The file may have to be moved aside right after a failed check: no pooled handle may keep it open.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        }.ToString());

    /// <summary>The records read from a table, and the rows that could not be read.</summary>
    private sealed class Rows
    {
        public Dictionary<string, Entry> Values { get; } = new(StringComparer.Ordinal);

        public List<string> Unreadable { get; } = new();

        public string Describe()
        {
            var shown = string.Join("; ", Unreadable.Take(3));
            var more = Unreadable.Count > 3 ? $"; and {Unreadable.Count - 3} more" : "";
            return $"{Unreadable.Count} unreadable row{(Unreadable.Count == 1 ? "" : "s")}: {shown}{more}";
        }
    }

    // Every cell is checked against what our own writes put there; a row that does not fit is set aside
    // instead of being guessed at, and the rest still loads.
    private static Rows ReadRows(SqliteConnection connection, Log log, string path)
    {
        var rows = new Rows();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, kind, value FROM {TableName}";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(string))
            {
                rows.Unreadable.Add(reader.IsDBNull(0) ? "a row with no key" : "a row whose key is not text");
                continue;
            }

            var key = reader.GetString(0);
            var problem = ReadRow(reader, key, out var entry);
            if (problem != null)
            {
                rows.Unreadable.Add($"\"{Printable(key)}\" has {problem}");
                continue;
            }

            if (entry.Kind == Kind.Int && reader.GetInt64(2) is var wide && wide != entry.Bits)
            {
                log.Warning($"Preference \"{key}\" in {path} holds {wide}, beyond 32 bits; read as {entry.Bits}.");
            }

            rows.Values[key] = entry;
        }

        return rows;
    }

    private static string? ReadRow(SqliteDataReader reader, string key, out Entry entry)
    {
        entry = default;
        if (!key.All(char.IsAscii))
        {
            return "a key outside ASCII";
        }

        if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long) || reader.GetInt64(1) is < 0 or > 2)
        {
            return reader.IsDBNull(1) ? "no kind" : "an unknown kind";
        }

        var kind = (Kind)reader.GetInt64(1);
        if (reader.IsDBNull(2))
        {
            return "no value";
        }

        var type = reader.GetFieldType(2);
        switch (kind)
        {
            case Kind.Int when type == typeof(long):
                // Saturated, not wrapped, when it is beyond 32 bits; the caller logs it.
                entry = new Entry(Kind.Int, (int)Math.Clamp(reader.GetInt64(2), int.MinValue, int.MaxValue), null);
                return null;
            case Kind.Float when type == typeof(long):
                var bits = reader.GetInt64(2);
                if (bits is < int.MinValue or > uint.MaxValue)
                {
                    return "a float pattern wider than 32 bits";
                }

                entry = new Entry(Kind.Float, unchecked((int)bits), null);
                return null;
            case Kind.Float when type == typeof(double):
                // Written by hand as a real number: taken at its float value (a huge one becomes infinite and
                // is refused by the game's value checks).
                entry = new Entry(Kind.Float, BitConverter.SingleToInt32Bits((float)reader.GetDouble(2)), null);
                return null;
            case Kind.String when type == typeof(string):
                entry = new Entry(Kind.String, 0, reader.GetString(2));
                return null;
            default:
                var expected = kind == Kind.String ? "a string" : "an " + kind.ToString().ToLowerInvariant();
                return $"a {SqliteTypeName(type)} value where {expected} is expected";
        }
    }

    private static string SqliteTypeName(Type type) =>
        type == typeof(long) ? "INTEGER" : type == typeof(double) ? "REAL" : type == typeof(string) ? "TEXT" : "BLOB";

    private static string Printable(string key) =>
        key.Length > 40 ? key[..40] + "…" : key;

    private static readonly byte[] s_header = "SQLite format 3\0"u8.ToArray();

    // True when the file has contents to check; an empty file is a store that was never set up.
    internal static bool CheckHeader(string path)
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
            // A WAL beside an empty file may still hold the first writes: let SQLite look.
            return File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0;
        }

        if (read < header.Length || !header[..s_header.Length].SequenceEqual(s_header))
        {
            throw new DamagedStoreException("the file is not a SQLite database", null);
        }

        return true;
    }

    // Whether our table is there; throws when the file is damaged or holds anything else.
    private static bool CheckContents(SqliteConnection connection)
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
                throw new DamagedStoreException("quick_check: " + (findings.Count == 0 ? "no answer" : string.Join("; ", findings)), null);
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

        if (!tables.Contains(TableName))
        {
            // No table at all: a first launch cut short before the table was made. Nothing to lose.
            return tables.Count == 0
                ? false
                : throw new DamagedStoreException($"it holds no {TableName} table, only {string.Join(", ", tables.Take(5))}", null);
        }

        var columns = new List<string>();
        var keyIsPrimary = false;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA table_info({TableName})";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(1);
                columns.Add(name);
                keyIsPrimary |= name == "key" && reader.GetInt64(5) == 1;
            }
        }

        if (!columns.Order(StringComparer.Ordinal).SequenceEqual(["key", "kind", "value"]) || !keyIsPrimary)
        {
            throw new DamagedStoreException(
                $"its {TableName} table has the columns ({string.Join(", ", columns)}), not (key, kind, value) keyed by key", null);
        }

        return true;
    }

    internal static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint) =>
        SQLitePCL.raw.sqlite3_db_config(
            connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Only these say the file itself is bad; busy, locked, read-only or I/O errors leave it alone.
    internal static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB;
}

/// <summary>
/// The store file exists but is not a sound store of ours. <see cref="Salvage"/> holds the records that
/// could still be read, when the file was a store of ours with some unreadable rows.
/// </summary>
internal sealed class DamagedStoreException(string reason, IReadOnlyDictionary<string, SqlitePreferenceStore.Entry>? salvage)
    : Exception(reason)
{
    public IReadOnlyDictionary<string, SqlitePreferenceStore.Entry>? Salvage { get; } = salvage;
}
