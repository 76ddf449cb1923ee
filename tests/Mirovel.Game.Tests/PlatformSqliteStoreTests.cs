/*
 * Runs the SQLite preference store against real files and checks what survives a close, which keys
 * are refused, and what an open does with a damaged, locked or unwritable location. Stores come
 * from PreferenceStoreFactory.Open on a temporary folder, which gives either a
 * SqlitePreferenceStore or, when the file cannot be used, a MemoryPreferenceStore, so tests check
 * the type they got. Closing a store and opening another on the same folder makes the second one
 * read what reached the disk. SqliteFiles prepares damaged files and counts rows over a raw
 * connection that goes round the store. The log lines gathered by GameTest show which path an open
 * took.
 */
using Microsoft.Data.Sqlite;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

public sealed class SqliteStoreRoundTripTests : GameTest
{
    private readonly TempFolder m_folder = new();
    /// <summary>
    /// Holds the store now open on the folder. Reopen replaces it, so a test can go on reading
    /// through this field after a reopen, and Dispose closes whichever store came last.
    /// </summary>
    private IPreferenceStore m_store;

    public SqliteStoreRoundTripTests()
    {
        m_store = Open();
    }

    public override void Dispose()
    {
        (m_store as IDisposable)?.Dispose();
        // The store is closed before its folder goes, because Windows refuses to delete a database
        // file that is still open.
        m_folder.Dispose();
        base.Dispose();
    }

    private IPreferenceStore Open()
    {
        var store = PreferenceStoreFactory.Open(m_folder.Path, Log);
        // The factory can answer with a memory store instead of throwing. Checking the type here
        // makes such a fallback fail at its cause, and not later as a value that went missing.
        Assert.IsType<SqlitePreferenceStore>(store);
        return store;
    }

    /// <summary>
    /// Closes the current store before opening the next, so the two never share the file and the
    /// new one has to find its values on disk.
    /// </summary>
    private IPreferenceStore Reopen()
    {
        (m_store as IDisposable)?.Dispose();
        m_store = Open();
        return m_store;
    }

    /// <summary>
    /// Zero is also what GetInt gives for a missing key, so that case shows only that a stored zero
    /// does no harm. The other three values prove that the number itself was kept, sign and full
    /// range included.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_a_reopen(int value)
    {
        m_store.SetInt("coins", value);

        Assert.Equal(value, Reopen().GetInt("coins"));
    }

    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(0x7FC00001)] // a NaN with a payload
    public void Floats_survive_a_reopen_bit_for_bit(int bits)
    {
        m_store.SetFloat("highscore", BitConverter.Int32BitsToSingle(bits));

        // Compares the bits because float equality is too forgiving: Equals takes -0 for 0 and any
        // NaN for any other, so a lost sign or NaN payload would pass unseen.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Reopen().GetFloat("highscore")));
    }

    /// <summary>
    /// These values catch a store that pastes text into its SQL, stops at a nul character, mangles
    /// text outside ASCII or reshapes something that looks like a date.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12/23/2025 16:22:00")]
    [InlineData("accents é à, 中文, 🚌")]
    [InlineData("nul \0 inside")]
    [InlineData("it's \"quoted\"'); DROP TABLE preferences; --")]
    public void Strings_survive_a_reopen_verbatim(string value)
    {
        m_store.SetString("dr_last_date", value);

        Assert.Equal(value, Reopen().GetString("dr_last_date"));
    }

    [Fact]
    public void A_key_made_of_SQL_text_is_stored_verbatim_and_harms_nothing()
    {
        // Pasted into a statement, this text would close the literal and run the DELETE and the
        // DROP. The "coins" row stands beside it as the witness: it must still read 3 after the
        // write and again after the key is deleted.
        const string key = "k'); DELETE FROM preferences; DROP TABLE preferences; --\"";
        m_store.SetInt("coins", 3);
        m_store.SetString(key, "x");

        var store = Reopen();

        Assert.Equal("x", store.GetString(key));
        Assert.Equal(3, store.GetInt("coins"));
        store.DeleteKey(key);
        Assert.False(Reopen().HasKey(key));
        // m_store is by now the store opened by the Reopen one line up, so this reads the state
        // after the delete from a fresh open.
        Assert.Equal(3, m_store.GetInt("coins"));
    }

    /// <summary>
    /// The stored type decides and nothing is converted: the string "7" reads as 0 through GetInt,
    /// and 2.5 reads as 0, not 2. HasKey stays true all the while, so a default from a getter does
    /// not prove that the key is missing.
    /// </summary>
    [Fact]
    public void A_value_read_with_another_type_reads_as_that_types_absent_default()
    {
        m_store.SetInt("i", 5);
        m_store.SetFloat("f", 2.5f);
        m_store.SetString("s", "7");

        foreach (var store in new[] { m_store, Reopen() })
        {
            Assert.All(new[] { "i", "f", "s" }, k => Assert.True(store.HasKey(k)));
            Assert.Equal((5, 0f, ""), (store.GetInt("i"), store.GetFloat("i"), store.GetString("i")));
            Assert.Equal((0, 2.5f, ""), (store.GetInt("f"), store.GetFloat("f"), store.GetString("f")));
            Assert.Equal((0, 0f, "7"), (store.GetInt("s"), store.GetFloat("s"), store.GetString("s")));
        }
    }

    [Fact]
    public void A_set_replaces_the_earlier_value_and_its_type()
    {
        m_store.SetFloat("LastKnownSeed", 20251223f);
        m_store.SetInt("LastKnownSeed", 4);

        var store = Reopen();

        Assert.Equal(4, store.GetInt("LastKnownSeed"));
        // A key holds one value of one type. The float getter falls back to 0, which shows that
        // the int took the float's place and was not stored next to it.
        Assert.Equal(0f, store.GetFloat("LastKnownSeed"));
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_a_reopen()
    {
        m_store.SetInt("skin_CarRapidTaxi", 1);
        m_store.DeleteKey("skin_CarRapidTaxi");
        // Deleting a key that was never stored has to pass quietly; an exception would fail the
        // test here.
        m_store.DeleteKey("never_stored");

        Assert.False(m_store.HasKey("skin_CarRapidTaxi"));
        Assert.False(Reopen().HasKey("skin_CarRapidTaxi"));
        Assert.Equal(0, m_store.GetInt("skin_CarRapidTaxi"));
    }

    [Fact]
    public void The_file_is_in_WAL_mode_and_the_connection_syncs_fully()
    {
        var store = (SqlitePreferenceStore)m_store;

        Assert.Equal("wal", store.JournalMode);
        // In SQLite's numbering 2 is FULL. In WAL mode that syncs the log at each commit, where
        // NORMAL could lose the latest commits in a power cut. The setting belongs to the
        // connection and not to the file, so it has to be made at each open.
        Assert.Equal(2, store.Synchronous);
        Assert.Equal(m_folder.File("prefs.db"), store.FilePath);
    }

    [Fact]
    public void A_healthy_store_opens_without_a_warning_and_keeps_no_damaged_copy()
    {
        m_store.SetInt("coins", 1);
        // The first open created the file; this one meets a file that already exists, which is
        // where a healthy store could be mistaken for a damaged one.
        Reopen();

        Assert.DoesNotContain(LogLines.Lines, l => l.Level != LogLevel.Info);
        // The pattern ends in a bare star so that it would also match a "-wal" or "-shm" companion
        // set aside on its own.
        Assert.Empty(Directory.GetFiles(m_folder.Path, "prefs-damaged-*"));
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Neither "a" nor "a/b" exists yet, so the open has to create more than one level.
        var nested = Path.Combine(m_folder.Path, "a", "b");

        using var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(nested, Log);
        store.SetInt("coins", 2);

        Assert.True(File.Exists(Path.Combine(nested, "prefs.db")));
    }
}

public sealed class PreferenceKeyTests : GameTest
{
    /// <summary>
    /// U+0080 is the first code point past ASCII, so that case pins the limit itself. The disk
    /// store and the memory store must refuse the same keys; otherwise a key that works on one
    /// would fail on the other. Reads and deletes refuse as well as writes.
    /// </summary>
    [Theory]
    [InlineData(false, "é")]
    [InlineData(false, "skin_\u4E2D")]
    [InlineData(true, "é")]
    [InlineData(true, "\u0080")]
    public void A_key_outside_ASCII_is_refused_by_every_store(bool onDisk, string key)
    {
        using var folder = new TempFolder();
        var store = onDisk ? PreferenceStoreFactory.Open(folder.Path, Log) : new MemoryPreferenceStore();
        try
        {
            Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
            Assert.Throws<ArgumentException>(() => store.SetString(key, "v"));
            Assert.Throws<ArgumentException>(() => store.HasKey(key));
            Assert.Throws<ArgumentException>(() => store.GetFloat(key));
            Assert.Throws<ArgumentException>(() => store.DeleteKey(key));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        if (onDisk)
        {
            // The store is already closed, so this counts what is in the file. No rows means the
            // refusal came before anything was written, and the query also needs the table to
            // exist, so the open itself had succeeded.
            Assert.Equal(0L, SqliteFiles.CountRows(folder.File("prefs.db")));
        }
    }

    [Fact]
    public void The_refusal_names_the_key()
    {
        var e = Assert.Throws<ArgumentException>(() => PreferenceKey.Check("skin_é"));

        // The message has to carry the key, or the exception would not tell which of the game's
        // keys was refused.
        Assert.Contains("skin_é", e.Message, StringComparison.Ordinal);
    }
}

/// <summary>
/// Keeps no store in a field, unlike the round-trip tests, because the file on disk has to be
/// prepared before the store is first opened.
/// </summary>
public sealed class SqliteStoreDamageTests : GameTest
{
    private readonly TempFolder m_folder = new();

    public override void Dispose()
    {
        m_folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Each name must match a case label in SqliteFiles.MakeDamaged, which throws for a name it
    /// does not know.
    /// </summary>
    public static TheoryData<string> DamageCases => new()
    {
        "garbage", "short header", "truncated", "foreign database", "quick_check failure",
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void A_damaged_file_is_kept_aside_with_its_companions_and_the_game_starts_with_defaults(string damage)
    {
        var path = m_folder.File("prefs.db");
        SqliteFiles.MakeDamaged(damage, path);
        // Supplies the companions that a damage case did not leave behind, so that each case can
        // check that all three files move together. The foreign database brings a real WAL and
        // index, and those are kept as they are.
        foreach (var companion in new[] { "-wal", "-shm" })
        {
            if (!File.Exists(path + companion))
            {
                File.WriteAllText(path + companion, "companion " + companion);
            }
        }

        // The bytes are read before the open, since the open moves the files away from these
        // names.
        var damagedBytes = File.ReadAllBytes(path);
        var walBytes = File.ReadAllBytes(path + "-wal");

        using (var store = Assert.IsType<SqlitePreferenceStore>(PreferenceStoreFactory.Open(m_folder.Path, Log)))
        {
            Assert.False(store.HasKey("coins"));
            Assert.Equal(0, PlayerProfileOn(store));
            // Gives the replacement file a value, so the second open below can tell a lasting new
            // store from one that was started afresh again.
            store.SetInt("coins", 4);
        }

        var kept = Assert.Single(Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
        Assert.Equal(walBytes, File.ReadAllBytes(kept + "-wal"));
        // The "-shm" file is an index that SQLite can rebuild from the WAL, so its content may
        // change when a database is looked at. Its presence is checked and its bytes are not.
        Assert.True(File.Exists(kept + "-shm"));
        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Warning);
        // kept is the full path from GetFiles, so the warning must say where the old file went,
        // not just that there was one.
        Assert.Contains(kept, line.Message, StringComparison.Ordinal);
        Assert.Contains("damaged", line.Message, StringComparison.Ordinal);

        // The replacement must count as healthy: it still holds 4, and there is still a single
        // file set aside.
        using var reopened = (SqlitePreferenceStore)PreferenceStoreFactory.Open(m_folder.Path, Log);
        Assert.Equal(4, reopened.GetInt("coins"));
        Assert.Single(Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db"));
    }

    /// <summary>
    /// Puts the store into the game's services and reads the coins through PlayerProfile, so the
    /// check covers the path the game takes. The with expression keeps the other services, the log
    /// among them. The swap is not undone here.
    /// </summary>
    private static int PlayerProfileOn(IPreferenceStore store)
    {
        Services.Use(Services.Current with { Store = store });
        return PlayerProfile.GetCoins();
    }

    [Fact]
    public void The_kept_foreign_database_still_opens_with_its_WAL_contents()
    {
        var path = m_folder.File("prefs.db");
        SqliteFiles.MakeDamaged("foreign database", path);

        ((IDisposable)PreferenceStoreFactory.Open(m_folder.Path, Log)).Dispose();

        // SQLite finds a WAL by adding "-wal" to the database's own name. The rows are still in
        // that WAL, so the count below is right only if the companions were renamed to match the
        // kept file.
        var kept = Assert.Single(Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db"));
        using var connection = new SqliteConnection($"Data Source={kept};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM other";
        Assert.Equal(SqliteFiles.ForeignRows, Convert.ToInt32(command.ExecuteScalar()));
    }

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        var path = m_folder.File("prefs.db");
        for (var i = 0; i < 2; i++)
        {
            // The first round leaves a fresh, healthy store under this name, so the second round
            // has to write over it to have damage again. The opens follow so closely that a kept
            // name built from the time in seconds alone could repeat.
            File.WriteAllText(path, "not a database " + i);
            ((IDisposable)PreferenceStoreFactory.Open(m_folder.Path, Log)).Dispose();
        }

        Assert.Equal(2, Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db").Length);
    }

    [Fact]
    public void A_store_locked_by_another_instance_is_not_taken_for_damaged()
    {
        var path = m_folder.File("prefs.db");
        using (var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(m_folder.Path, Log))
        {
            store.SetInt("coins", 9);
        }

        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            // In WAL mode BEGIN EXCLUSIVE still lets others read; the exclusive locking mode shuts
            // readers out too. The factory then meets a busy database, which must not be treated
            // like a corrupt one.
            command.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE;";
            command.ExecuteNonQuery();
        }

        // The lock is held for the whole call, so waiting cannot help; one second keeps the test
        // short.
        var fallback = PreferenceStoreFactory.Open(m_folder.Path, Log, busyTimeoutSeconds: 1);

        Assert.IsType<MemoryPreferenceStore>(fallback);
        Assert.Empty(Directory.GetFiles(m_folder.Path, "prefs-damaged-*"));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("in memory", StringComparison.Ordinal));
        // Closing the connection releases the lock. The same file must then open and still hold 9,
        // which shows that the fallback left it alone.
        other.Close();
        using var reopened = (SqlitePreferenceStore)PreferenceStoreFactory.Open(m_folder.Path, Log);
        Assert.Equal(9, reopened.GetInt("coins"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_holds_for_the_session()
    {
        var path = m_folder.File("prefs.db");
        using var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(m_folder.Path, Log, busyTimeoutSeconds: 1);
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();
            // Takes the write lock and leaves reading free, so SetInt waits out its one second and
            // fails. The open transaction is rolled back when this connection closes.
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();

            store.SetInt("coins", 5);
        }

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"coins\"", StringComparison.Ordinal));
        // The file holds no row although GetInt has just answered 5, so the store must be serving
        // the failed write from memory.
        Assert.Equal(0L, SqliteFiles.CountRows(path));
    }
}

public sealed class UnwritableDataFolderTests : GameTest
{
    [Theory]
    [InlineData("under a regular file")]
    [InlineData("read-only folder")]
    public void The_game_starts_on_a_memory_store_and_the_log_says_so(string kind)
    {
        using var temp = new TempFolder();
        var folder = UnwritableFolder(temp, kind);
        try
        {
            var store = PreferenceStoreFactory.Open(folder, Log);

            Assert.IsType<MemoryPreferenceStore>(store);
            store.SetInt("coins", 3);
            Assert.Equal(3, store.GetInt("coins"));
            var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Error);
            // folder is the path that was asked for, so the single error line must name it as well
            // as say that the store is in memory.
            Assert.Contains(folder, line.Message, StringComparison.Ordinal);
            Assert.Contains("in memory", line.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Deleting what is in a folder needs write permission on it, so the owner's permission
            // is given back before temp is disposed. For the path below a regular file
            // Directory.Exists is false and nothing is changed.
            if (Directory.Exists(folder) && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    // A folder whose mode forbids writing still takes writes from root: then a path below a regular file,
    // which nobody can create, stands in for it.
    private static string UnwritableFolder(TempFolder temp, string kind)
    {
        // Windows lacks these mode bits, so there both kinds use the path below a file.
        if (kind == "read-only folder" && !OperatingSystem.IsWindows())
        {
            var folder = temp.File("read-only");
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanCreateFileIn(folder))
            {
                return folder;
            }

            // The folder is not used after all, so it gets its normal mode back before the other
            // way is taken.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var file = temp.File("a-file");
        File.WriteAllText(file, "");
        return Path.Combine(file, "mirovel");
    }

    /// <summary>
    /// Finds out by trying, since the mode bits do not bind root. Only a denied access counts as
    /// "no"; another kind of failure goes up to the test. The probe is deleted so that the folder
    /// is left empty.
    /// </summary>
    private static bool CanCreateFileIn(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>Builds the damaged store files the start-up checks must recognise.</summary>
internal static class SqliteFiles
{
    /// <summary>
    /// Shared by the writer below and the test that counts the rows, so that the two cannot drift
    /// apart.
    /// </summary>
    public const int ForeignRows = 25;

    /// <summary>
    /// Reads over its own connection, so it sees only what is committed in the file. Pooling is off
    /// so that disposing really closes the file. SQLite integers arrive as boxed longs, hence the
    /// cast to long; a file without the table makes the query throw.
    /// </summary>
    public static long CountRows(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM preferences";
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Expects that nothing exists at path yet, because the foreign database is copied there
    /// without overwriting.
    /// </summary>
    public static void MakeDamaged(string damage, string path)
    {
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "short header":
                // The 16 bytes of the right magic text and 20 zeros make 36 bytes, while a full
                // SQLite header has 100. The file looks like a database at first glance and cannot
                // be one.
                File.WriteAllBytes(path, [.. "SQLite format 3\0"u8, .. new byte[20]]);
                break;
            case "truncated":
                WriteRealStore(path);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    // The header stays whole and goes on describing the full file, while the
                    // second half of the pages is gone.
                    file.SetLength(file.Length / 2);
                }

                break;
            case "foreign database":
                WriteForeignDatabase(path);
                break;
            case "quick_check failure":
                WriteRealStore(path);
                // The header's free-list page count says 5 where the file has no free list: every row still
                // reads, only the quick check notices.
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.Position = 36;
                    // Numbers in the SQLite header are big-endian, so these four bytes read as 5.
                    file.Write([0, 0, 0, 5]);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    // A store of ours big enough to span many pages, closed cleanly so that everything is in the main file.
    private static void WriteRealStore(string path)
    {
        // The factory chooses the file name within the folder, so path must end in "prefs.db" for
        // the store to land there. The log is a new one without a sink, which keeps this open out
        // of the LogLines that the tests count.
        using (var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(Path.GetDirectoryName(path)!, new Log()))
        {
            for (var i = 0; i < 300; i++)
            {
                // 300 values of 200 characters make 60,000 characters, far more than one page
                // holds. The letter goes round the alphabet: key0 is all "a", key27 all "b".
                store.SetString("key" + i, new string((char)('a' + (i % 26)), 200));
            }
        }

        // Closing the last connection folds the WAL into the main file and removes it. A WAL left
        // here could supply intact pages and hide the damage done to the main file next.
        Assert.False(File.Exists(path + "-wal"));
    }

    // Another program's database, copied while it was open: its latest rows are still in its WAL.
    private static void WriteForeignDatabase(string path)
    {
        var scratch = path + ".scratch";
        using (var connection = new SqliteConnection($"Data Source={scratch};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE other (x INTEGER);";
            command.ExecuteNonQuery();
            for (var i = 0; i < ForeignRows; i++)
            {
                command.CommandText = $"INSERT INTO other VALUES ({i})";
                command.ExecuteNonQuery();
            }

            // The copy is made while the connection is open, because closing it would move the
            // rows into the main file and remove the WAL this case is about.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                File.Copy(scratch + suffix, path + suffix);
            }
        }

        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            // Closing the connection may already have removed the two companions; File.Delete does
            // nothing when the file is missing.
            File.Delete(scratch + suffix);
        }
    }
}
