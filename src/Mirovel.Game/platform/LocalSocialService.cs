using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;

namespace Mirovel.Game.Platform;

/// <summary>
/// The social gaming service of this machine, kept in a SQLite file of the data folder (WAL, synchronous
/// FULL, like the preference store). It holds the local players' profiles, every score reported with its
/// leaderboard and time, and the achievements each player unlocked. Requests return at once and are carried
/// out, with their completion, at the next frame on the main thread (<see cref="RunPending"/>, run by a
/// small component it places itself), as a remote service's would arrive. Open it through
/// <see cref="SocialStoreFactory.Open"/>; tests use <see cref="InMemory"/>.
/// </summary>
public sealed class LocalSocialService : ISocialService, IDisposable
{
    public const string FileName = "social.db";

    private const string CURRENT_PROFILE_KEY = "current_profile";

    /// <summary>Most UTF-16 units a player's name keeps (the settings' name field takes no more).</summary>
    public const int MAX_NAME_LENGTH = 16;

    internal static readonly string[] s_tables = ["achievements", "bests", "meta", "profiles", "scores"];

    private readonly SqliteConnection m_connection;
    private readonly IClock? m_clock;
    // Each request, and for a write the work alone, which closing the service still carries out.
    private readonly Queue<(Action Run, Func<bool>? Write)> m_pending = new();
    private readonly Log? m_log;
    private Node? m_pumpNode;
    private long m_profileId;
    // The id as text, kept with the id: the leaderboard panel reads it every step.
    private string m_profileIdText = "0";
    private string m_profileName = "";
    private bool m_signedIn;
    private bool m_disposed;

    internal LocalSocialService(SqliteConnection connection, string? filePath, string defaultUserName, IClock? clock, Log? log)
    {
        m_connection = connection;
        FilePath = filePath;
        m_clock = clock;
        m_log = log;
        CreateTables(connection);
        var current = Scalar("SELECT value FROM meta WHERE key = $k", ("$k", CURRENT_PROFILE_KEY));
        var id = current is string text && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        if (NameOf(id) is not { } name)
        {
            id = FindOrCreateProfile(CleanName(defaultUserName));
            name = NameOf(id)!;
            SetCurrentProfile(id);
        }

        SetProfileId(id);
        m_profileName = name;
    }

    /// <summary>The file behind the service; null when it lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why this session's changes are not saved (null when they are).</summary>
    public string? NotSavedReason { get; init; }

    /// <summary>A service in memory: nothing reaches the disk. For tests, and the fallback of a data folder that cannot be used.</summary>
    public static LocalSocialService InMemory(string userName = "Player", IClock? clock = null, Log? log = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return new LocalSocialService(connection, null, userName, clock, log);
    }

    /// <summary>The name a new player gets: the system user's, else "Player".</summary>
    public static string SystemUserName()
    {
        var name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }

    public bool IsSignedIn => m_signedIn;

    public string LocalUserId => m_signedIn ? m_profileIdText : "";

    public string LocalUserName => m_signedIn ? m_profileName : "";

    /// <summary>The current profile's name, signed in or not (the settings show it).</summary>
    public string ProfileName => m_profileName;

    /// <summary>Requests waiting for the next frame.</summary>
    public int PendingCount => m_pending.Count;

    /// <summary>Requests carried out so far; a measuring host tells by it the frames that read or wrote the records.</summary>
    public long RequestsRun { get; private set; }

    // Requests ----------------------------------------------------------------------------------------

    public void SignIn(Action<bool>? done = null) => Enqueue(() =>
    {
        m_signedIn = true;
        done?.Invoke(true);
    });

    // Scores and achievements belong to the player who was current when they were sent, and are dated then.

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        var (profile, time) = (m_profileId, Now());
        EnqueueWrite(() => Try(() =>
        {
            var best = Scalar("SELECT value FROM bests WHERE board = $b AND profile = $p",
                ("$b", leaderboardId), ("$p", profile));
            if (best is long held && held >= score)
            {
                return;
            }

            InsertScore(profile, leaderboardId, score, time);
        }, "report a score"), done);
    }

    public void SubmitRun(string leaderboardId, long score, Action<bool>? done = null)
    {
        var (profile, time) = (m_profileId, Now());
        EnqueueWrite(() => Try(() => InsertScore(profile, leaderboardId, score, time), "record a run"), done);
    }

    public void UnlockAchievement(string achievementId, Action<bool>? done = null)
    {
        var (profile, time) = (m_profileId, Now());
        EnqueueWrite(() => Try(() => Execute(
            "INSERT INTO achievements (profile, id, unlocked) VALUES ($p, $id, $t) ON CONFLICT DO NOTHING",
            ("$p", profile), ("$id", achievementId), ("$t", time.Ticks)), "unlock an achievement"), done);
    }

    public void LoadScores(LeaderboardQuery query, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(query);
        Enqueue(() =>
        {
            var ok = m_signedIn && Try(() => Fill(query), "read a leaderboard");
            if (!ok)
            {
                query.Scores = [];
                query.LocalUserScore = null;
            }

            done(ok);
        });
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<IUserProfile>> done)
    {
        var ids = userIds.ToArray();
        Enqueue(() =>
        {
            var found = new List<IUserProfile>();
            Try(() =>
            {
                foreach (var id in ids)
                {
                    if (long.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && NameOf(n) is { } name)
                    {
                        found.Add(new ServiceProfile(id, name, n != m_profileId));
                    }
                }
            }, "read profiles");
            done(found);
        });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>> done) => Enqueue(() =>
    {
        var list = new List<AchievementState>();
        Try(() =>
        {
            using var command = Command("SELECT id, unlocked FROM achievements WHERE profile = $p ORDER BY unlocked, id", ("$p", m_profileId));
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                list.Add(new AchievementState(reader.GetString(0), new DateTime(reader.GetInt64(1), DateTimeKind.Utc)));
            }
        }, "read achievements");
        done(list);
    });

    // Profiles (local, answered at once: the settings' profile switcher) ------------------------------

    /// <summary>Every profile of this machine, in the order they were made.</summary>
    public IReadOnlyList<IUserProfile> Profiles
    {
        get
        {
            var list = new List<IUserProfile>();
            using var command = Command("SELECT id, name FROM profiles ORDER BY id");
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetInt64(0);
                list.Add(new ServiceProfile(id.ToString(CultureInfo.InvariantCulture), reader.GetString(1), id != m_profileId));
            }

            return list;
        }
    }

    private void SetProfileId(long id)
    {
        m_profileId = id;
        m_profileIdText = id.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Makes the profile of that name the current player, creating it when there is none.</summary>
    public void SwitchProfile(string name)
    {
        var clean = CleanName(name);
        Try(() =>
        {
            SetProfileId(FindOrCreateProfile(clean));
            m_profileName = NameOf(m_profileId)!;
            SetCurrentProfile(m_profileId);
        }, "switch profiles");
    }

    /// <summary>
    /// The current player is the machine's first one: the player the game had before there were several, whose
    /// records keep the store's original keys.
    /// </summary>
    public bool IsFirstProfile => Scalar("SELECT MIN(id) FROM profiles") is long first && first == m_profileId;

    /// <summary>The current profile's number, unique on this machine.</summary>
    public long ProfileNumber => m_profileId;

    /// <summary>Another profile than the current one has this name (as it would be kept).</summary>
    public bool IsNameTaken(string name) =>
        Scalar("SELECT id FROM profiles WHERE name = $n", ("$n", CleanName(name))) is long other && other != m_profileId;

    /// <summary>Renames the current profile; a name another profile holds is refused (false).</summary>
    public bool RenameLocalUser(string name)
    {
        var clean = CleanName(name);
        if (IsNameTaken(clean))
        {
            return false;
        }

        return Try(() =>
        {
            Execute("UPDATE profiles SET name = $n WHERE id = $p", ("$n", clean), ("$p", m_profileId));
            m_profileName = clean;
        }, "rename the profile");
    }

    // The main-thread queue ---------------------------------------------------------------------------

    /// <summary>
    /// Carries out the requests made before this call, each followed by its completion, in order. Requests
    /// made by a completion wait for the next call, so one frame never loops. Called once a frame.
    /// </summary>
    public int RunPending()
    {
        var count = m_pending.Count;
        RequestsRun += count;
        for (var i = 0; i < count; i++)
        {
            m_pending.Dequeue().Run();
        }

        return count;
    }

    private void Enqueue(Action request)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_pending.Enqueue((request, null));
        EnsurePump();
    }

    private void EnqueueWrite(Func<bool> write, Action<bool>? done)
    {
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_pending.Enqueue((() =>
        {
            var ok = write();
            done?.Invoke(ok && m_signedIn);
        }, write));
        EnsurePump();
    }

    // The pump lives on a node kept across scene loads of the running game; a new game (a new runtime, or
    // the node destroyed) gets a new one.
    private void EnsurePump()
    {
        var runtime = Runtime.Current;
        if (runtime == null || (m_pumpNode.IsAlive() && m_pumpNode!.Runtime == runtime))
        {
            return;
        }

        m_pumpNode = new Node(runtime, "SocialService");
        runtime.KeepAcrossLoads(m_pumpNode);
        m_pumpNode.AddComponent(new SocialServicePump { m_service = this });
    }

    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        // A score sent in the last frame before the game closes is still kept; nobody waits for its answer now.
        while (m_pending.TryDequeue(out var request))
        {
            request.Write?.Invoke();
        }

        m_disposed = true;
        m_connection.Dispose();
    }

    // Leaderboards ------------------------------------------------------------------------------------

    /// <summary>The start of a time scope at <paramref name="now"/>: midnight UTC, Monday midnight UTC, or the beginning.</summary>
    public static DateTime ScopeStart(LeaderboardTimeScope scope, DateTime now)
    {
        var day = now.Date;
        return scope switch
        {
            LeaderboardTimeScope.Today => day,
            LeaderboardTimeScope.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            _ => DateTime.MinValue,
        };
    }

    // Each player's best in the scope, ranked: equal bests share a rank (1, 2, 2, 4), the earlier one listed first.
    private void Fill(LeaderboardQuery query)
    {
        var since = ScopeStart(query.TimeScope, Now()).Ticks;
        var rows = new List<IScoreRecord>();
        // All time reads the kept bests; a day or a week reads that stretch of the runs through the time index.
        var bests = query.TimeScope == LeaderboardTimeScope.AllTime
            ? "SELECT profile, value AS best, time FROM bests WHERE board = $b"
            : "SELECT profile, MAX(value) AS best, time FROM scores WHERE board = $b AND time >= $since GROUP BY profile";
        using (var command = Command(
                   "SELECT profile, best, time, RANK() OVER (ORDER BY best DESC) FROM (" + bests + ") " +
                   "ORDER BY best DESC, time ASC, profile ASC",
                   ("$b", query.Id), ("$since", since)))
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rows.Add(new ServiceScore(query.Id, reader.GetInt64(1), (int)reader.GetInt64(3),
                    reader.GetInt64(0).ToString(CultureInfo.InvariantCulture), new DateTime(reader.GetInt64(2), DateTimeKind.Utc)));
            }
        }

        var localId = m_profileId.ToString(CultureInfo.InvariantCulture);
        var local = rows.FindIndex(r => r.UserId == localId);
        var count = Math.Max(0, query.Count);
        var first = 0;
        if (query.AroundLocalUser && local >= 0)
        {
            first = Math.Clamp(local - count / 2, 0, Math.Max(0, rows.Count - count));
        }

        query.Scores = rows.Skip(first).Take(count).ToList();
        query.LocalUserScore = local >= 0 ? rows[local] : null;
    }

    // The run and the player's best on that board change together, in one transaction.
    private void InsertScore(long profile, string board, long value, DateTime time)
    {
        (string, object)[] parameters = [("$p", profile), ("$b", board), ("$v", value), ("$t", time.Ticks)];
        Execute("BEGIN IMMEDIATE");
        try
        {
            Execute("INSERT INTO scores (profile, board, value, time) VALUES ($p, $b, $v, $t)", parameters);
            Execute("INSERT INTO bests (profile, board, value, time) VALUES ($p, $b, $v, $t) " +
                    "ON CONFLICT (board, profile) DO UPDATE SET value = excluded.value, time = excluded.time WHERE excluded.value > bests.value",
                parameters);
            Execute("COMMIT");
        }
        catch
        {
            Execute("ROLLBACK");
            throw;
        }
    }

    private DateTime Now() => (m_clock ?? Services.Clock).UtcNow;

    // Storage -----------------------------------------------------------------------------------------

    internal static void CreateTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS meta (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) STRICT;" +
            "CREATE TABLE IF NOT EXISTS profiles (id INTEGER PRIMARY KEY, name TEXT NOT NULL UNIQUE) STRICT;" +
            "CREATE TABLE IF NOT EXISTS scores (profile INTEGER NOT NULL, board TEXT NOT NULL, value INTEGER NOT NULL, time INTEGER NOT NULL) STRICT;" +
            "CREATE INDEX IF NOT EXISTS scores_by_time ON scores (board, time, profile, value);" +
            "CREATE TABLE IF NOT EXISTS bests (profile INTEGER NOT NULL, board TEXT NOT NULL, value INTEGER NOT NULL, time INTEGER NOT NULL, PRIMARY KEY (board, profile)) STRICT;" +
            "CREATE TABLE IF NOT EXISTS achievements (profile INTEGER NOT NULL, id TEXT NOT NULL, unlocked INTEGER NOT NULL, PRIMARY KEY (profile, id)) STRICT;";
        command.ExecuteNonQuery();

        // A file made before the bests were kept: they are worked out once from the runs.
        command.CommandText =
            "INSERT INTO bests (profile, board, value, time) SELECT profile, board, MAX(value), time FROM scores " +
            "WHERE NOT EXISTS (SELECT 1 FROM bests) GROUP BY board, profile";
        command.ExecuteNonQuery();
    }

    /// <summary>A name as it is kept: no control characters, trimmed, at most <see cref="MAX_NAME_LENGTH"/> (never half a character), "Player" when blank.</summary>
    public static string CleanName(string name)
    {
        var trimmed = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (trimmed.Length > MAX_NAME_LENGTH)
        {
            var cut = char.IsHighSurrogate(trimmed[MAX_NAME_LENGTH - 1]) ? MAX_NAME_LENGTH - 1 : MAX_NAME_LENGTH;
            trimmed = trimmed[..cut].TrimEnd();
        }

        return trimmed.Length == 0 ? "Player" : trimmed;
    }

    private long FindOrCreateProfile(string name)
    {
        if (Scalar("SELECT id FROM profiles WHERE name = $n", ("$n", name)) is long id)
        {
            return id;
        }

        Execute("INSERT INTO profiles (name) VALUES ($n)", ("$n", name));
        return (long)Scalar("SELECT last_insert_rowid()")!;
    }

    private string? NameOf(long id) => Scalar("SELECT name FROM profiles WHERE id = $id", ("$id", id)) as string;

    private void SetCurrentProfile(long id) =>
        Execute("INSERT INTO meta (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("$k", CURRENT_PROFILE_KEY), ("$v", id.ToString(CultureInfo.InvariantCulture)));

    // A failed write (disk full, file gone) must not stop the game: the request answers false and the log says why.
    private bool Try(Action work, string what)
    {
        try
        {
            work();
            return true;
        }
        catch (SqliteException e)
        {
            (m_log ?? Services.Log).Error($"Social service could not {what} ({e.Message}).");
            return false;
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = m_connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private object? Scalar(string sql, params (string, object)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    private void Execute(string sql, params (string, object)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }
}

/// <summary>Carries out the local social service's requests once a frame, on the main thread.</summary>
public sealed class SocialServicePump : Component
{
    internal LocalSocialService? m_service;

    protected override void OnFrame() => m_service?.RunPending();
}
