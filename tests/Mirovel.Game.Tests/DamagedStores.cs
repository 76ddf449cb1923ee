/*
 * Builds a data folder whose prefs.db is damaged, blocked or read-only in one named way, and
 * states what opening it should give. Names feeds the case names to theories, Make produces the
 * state on disk, and Cases holds the matching expectation under the same name. Row-level damage is
 * written as raw SQL, while cases that need a valid file first go through the real store and spoil
 * the result afterwards. HoldsHealthyRecords then tells whether the two known records survived.
 * Release has to run before the folder is deleted, because two of the cases take write permission
 * away.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// Data folders whose store was damaged in one of the ways found in the field, each next to a few healthy
/// records, and what the start-up must make of each.
/// </summary>
public static class DamagedStores
{
    /// <summary>
    /// These two values are written both by the real store and by raw SQL, and are compared with
    /// ==. 3.5 has an exact float form, so the comparison holds without a tolerance.
    /// </summary>
    public const int COINS = 120;
    public const float HARDCORE_BEST = 3.5f;

    /// <summary>What a case expects: the healthy records still read, the file moved aside, the log line.</summary>
    public sealed record Expectation(bool KeepsRecords, bool MovedAside, LogLevel? Level, string? LogFragment, bool Saved = true);

    /// <summary>
    /// The keys must match the labels in Make, which throws on a name it does not know. Saved is
    /// true unless a case says otherwise, and a null level with a null fragment names no log line.
    /// "wrong types", for example, expects the healthy rows to be read, the file to be moved aside
    /// and a warning containing the given text.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Expectation> Cases = new Dictionary<string, Expectation>
    {
        ["NULL cells"] = new(true, true, LogLevel.Warning, "unreadable row"),
        ["wrong columns"] = new(false, true, LogLevel.Warning, "has the columns"),
        ["wrong types"] = new(true, true, LogLevel.Warning, "TEXT value where an int is expected"),
        ["out-of-range values"] = new(true, false, LogLevel.Warning, "beyond 32 bits"),
        ["0 bytes"] = new(false, false, null, null),
        ["schema-less"] = new(false, false, null, null),
        ["FIFO"] = new(false, false, LogLevel.Error, "FIFO", Saved: false),
        ["directory"] = new(false, false, LogLevel.Error, "a folder, not a regular file", Saved: false),
        ["read-only file"] = new(true, false, LogLevel.Error, "cannot be written", Saved: false),
        ["read-only folder"] = new(true, false, LogLevel.Error, "cannot be written", Saved: false),
        ["garbage"] = new(false, true, LogLevel.Warning, "not a SQLite database"),
        ["truncated"] = new(false, true, LogLevel.Warning, "damaged"),
    };

    /// <summary>
    /// Taken from the keys of Cases, so a new entry there reaches the theories by itself, but it
    /// also needs its branch in Make.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>Writes the case into <paramref name="folder"/>; undo with <see cref="Release"/>.</summary>
    public static void Make(string name, string folder)
    {
        var path = Path.Combine(folder, "prefs.db");
        switch (name)
        {
            case "NULL cells":
                // SQLite accepts NULL in a TEXT PRIMARY KEY that is not declared NOT NULL, so a
                // NULL can be placed in the key, the kind and the value, one row each.
                Table(path, "key TEXT PRIMARY KEY, kind INTEGER, value ANY",
                    Healthy() + "INSERT INTO preferences VALUES (NULL, 0, 5), ('x', NULL, 1), ('y', 0, NULL);");
                break;
            case "wrong columns":
                Table(path, "name TEXT PRIMARY KEY, amount INTEGER", "INSERT INTO preferences VALUES ('coins', 120);");
                break;
            case "wrong types":
                // The table is not STRICT, so SQLite keeps 'abc' as TEXT in the value column
                // although kind 0 marks the row as an int.
                Table(path, "key TEXT PRIMARY KEY, kind INTEGER, value ANY",
                    Healthy() + "INSERT INTO preferences VALUES ('coins_collected', 0, 'abc');");
                break;
            case "out-of-range values":
                // SQLite integers hold 64 bits, so 99999999999999 is stored intact. It only fails
                // to fit when read as an int, whose largest value is 2147483647.
                Table(path, "key TEXT PRIMARY KEY, kind INTEGER, value ANY",
                    Healthy() + "INSERT INTO preferences VALUES ('passengers_dropped', 0, 99999999999999);");
                break;
            case "0 bytes":
                File.WriteAllBytes(path, []);
                break;
            case "schema-less":
                // Leaves a database without a preferences table, unlike the case above, where the
                // file has no content at all.
                using (var connection = Connect(path))
                {
                    Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA user_version = 0;");
                }

                break;
            case "FIFO":
                Run("mkfifo", path);
                break;
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "read-only file":
                WriteHealthyStore(folder);
                // WriteHealthyStore has closed the store by now, so the valid file is complete
                // before write access goes.
                MakeReadOnly(path, isFolder: false);
                break;
            case "read-only folder":
                WriteHealthyStore(folder);
                MakeReadOnly(folder, isFolder: true);
                break;
            case "garbage":
                var bytes = new byte[4096];
                // The fixed seed gives the same 4096 bytes on every run with the same runtime, so
                // a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // 300 strings of 200 characters add about 60,000 characters, which spreads the
                // data over many pages. Cutting the file in half then removes whole pages and not
                // just unused space.
                WriteHealthyStore(folder, padding: 300);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            default:
                // A misspelt name fails here and does not leave a healthy folder that a test would
                // take for a damaged one.
                throw new ArgumentOutOfRangeException(nameof(name), name, null);
        }
    }

    /// <summary>Takes back what <see cref="Make"/> did that would stop the folder from being removed.</summary>
    public static void Release(string folder)
    {
        // Release is not told which case was made, so it tries both the folder and the file. Paths
        // that do not exist are skipped.
        foreach (var path in new[] { folder, Path.Combine(folder, "prefs.db") })
        {
            if (Path.Exists(path))
            {
                MakeWritable(path);
            }
        }
    }

    /// <summary>The healthy records through a store of ours.</summary>
    public static void WriteHealthyStore(string folder, int padding = 0)
    {
        // The cast makes the set-up fail at once if the factory returns another kind of store. The
        // using closes the store on return, which callers rely on before they truncate or lock the
        // file.
        using var store = (SqlitePreferenceStore)PreferenceStoreFactory.Open(folder, new Log());
        store.SetInt("coins", COINS);
        store.SetFloat("highscore_Hardcore", HARDCORE_BEST);
        for (var i = 0; i < padding; i++)
        {
            store.SetString("pad" + i, new string('p', 200));
        }
    }

    /// <summary>True when the healthy records read back from <paramref name="store"/>.</summary>
    public static bool HoldsHealthyRecords(IPreferenceStore store) =>
        store.GetInt("coins") == COINS && store.GetFloat("highscore_Hardcore") == HARDCORE_BEST;

    // Rows as our store writes them: ints as integers, floats as their bit pattern.
    private static string Healthy() =>
        $"INSERT INTO preferences VALUES ('coins', 0, {COINS}), ('highscore_Hardcore', 1, {BitConverter.SingleToInt32Bits(HARDCORE_BEST)});";

    /// <summary>
    /// Both strings go into the SQL as they are: columns is the inside of the parentheses, and rows
    /// is one or more complete statements.
    /// </summary>
    private static void Table(string path, string columns, string rows)
    {
        using var connection = Connect(path);
        Execute(connection, $"CREATE TABLE preferences ({columns}); {rows}");
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection closes the file, so it is not still held when
        // the test opens or deletes it. The caller owns the returned connection.
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Permission bits do not stop root: then the file system's immutable flag does.
    internal static void MakeReadOnly(string path, bool isFolder)
    {
        if (OperatingSystem.IsWindows())
        {
            new FileInfo(path).Attributes |= FileAttributes.ReadOnly;
            return;
        }

        if (Environment.UserName == "root")
        {
            Run("chattr", "+i", path);
            return;
        }

        // A folder keeps its execute bit, without which the files inside could not be reached.
        // Only creating, renaming or deleting entries is prevented.
        File.SetUnixFileMode(path, isFolder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead);
    }

    /// <summary>
    /// Undoes MakeReadOnly by the same choice of platform and user, so both have to run as the same
    /// user.
    /// </summary>
    internal static void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            new FileInfo(path).Attributes &= ~FileAttributes.ReadOnly;
            return;
        }

        if (Environment.UserName == "root")
        {
            Run("chattr", "-i", path);
            return;
        }

        if (Directory.Exists(path) || File.Exists(path))
        {
            // Adds the owner's write bit and keeps the others: a file goes from r-- to rw-, a
            // folder from r-x to rwx.
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Passes the arguments as a list and without a shell, so a path with spaces needs no quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Read before waiting: a child that fills the error pipe would block, and WaitForExit
        // would then never return.
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Release runs chattr -i on whatever lies at the path, a FIFO included, so a refusal there
        // must not break the clean-up. Other failures throw, since the case would not have been
        // set up.
        if (process.ExitCode != 0 && !(program == "chattr" && args[0] == "-i"))
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
        }
    }
}
