/*
 * Checks the local social service, first in memory and then over its database file. Requests only
 * join a queue; RunPending, or a frame of a running game, carries them out and calls their
 * completions, so each test pumps before it looks at a result. Runs and unlocks take their date
 * from a manual clock, which the tests move to place them in a day or week. The file tests open
 * the service through SocialStoreFactory in a temporary folder, close it, sometimes damage the
 * file, and open it again.
 */
using Microsoft.Data.Sqlite;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>The local social service: its queue, leaderboard answers, achievements and its file's durability.</summary>
public class SocialServiceTests : GameTest
{
    // A Thursday: the week began on Monday the 21st.
    private static readonly DateTime s_thursday = new(2026, 12, 24, 15, 0, 0, DateTimeKind.Utc);

    private readonly ManualClock m_clock = new(s_thursday);

    /// <summary>
    /// Signing in is a queued request like the others, so the pump is needed before the service
    /// counts as signed in.
    /// </summary>
    private LocalSocialService SignedIn(string name = "Ana")
    {
        var service = LocalSocialService.InMemory(name, m_clock, Log);
        service.SignIn();
        service.RunPending();
        return service;
    }

    /// <summary>
    /// Asks for a board and pumps until it is answered, then swaps the user ids in the scores for
    /// profile names. The service writes the scores into the query object itself, so it must not be
    /// read before the pump.
    /// </summary>
    private static IReadOnlyList<(string Name, long Value, int Rank)> Board(LocalSocialService service, string id,
        LeaderboardTimeScope scope, int count = 10, bool around = false)
    {
        var query = new LeaderboardQuery { Id = id, TimeScope = scope, Count = count, AroundLocalUser = around };
        // Null means that no answer came at all; the assertion fails on that as well as on a
        // refusal.
        bool? ok = null;
        service.LoadScores(query, r => ok = r);
        service.RunPending();
        Assert.True(ok, "the query failed");
        var names = service.Profiles.ToDictionary(p => p.Id, p => p.UserName);
        return query.Scores.Select(s => (names[s.UserId], s.Value, s.Rank)).ToList();
    }

    [Fact]
    public void Requests_answer_at_the_next_pump_in_the_order_they_were_made_and_a_completions_own_request_waits_a_frame()
    {
        var service = LocalSocialService.InMemory("Ana", m_clock, Log);
        var heard = new List<string>();
        service.SignIn(ok => heard.Add("signed in " + ok));
        service.SubmitRun("classic", 120, ok =>
        {
            heard.Add("run " + ok);
            // Made while the queue is being pumped. It must wait for the next pump, otherwise a
            // completion that keeps asking could hold up a frame without end.
            service.UnlockAchievement("2km", a => heard.Add("achievement " + a));
        });
        Assert.Empty(heard);
        Assert.False(service.IsSignedIn);

        // The count covers the two requests made beforehand; the one added by the completion is
        // left as the single pending request.
        Assert.Equal(2, service.RunPending());
        Assert.Equal(["signed in True", "run True"], heard);
        Assert.Equal(1, service.PendingCount);
        service.RunPending();
        Assert.Equal("achievement True", heard[^1]);
        Assert.Equal("Ana", service.LocalUserName);
    }

    [Fact]
    public void A_running_game_carries_the_requests_out_in_its_frames()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        host.Step();
        var service = LocalSocialService.InMemory("Ana", m_clock, Log);
        var signedIn = false;
        service.SignIn(ok => signedIn = ok);
        Assert.False(signedIn);
        // RunPending is not called here: the frame alone has to carry out the sign-in.
        host.Step();
        Assert.True(signedIn);
    }

    /// <summary>
    /// Each text is name, value and rank. In the week Ana and Cy both have 400 and share rank 2,
    /// with Ana first because her Tuesday run is older than Cy's of Thursday.
    /// </summary>
    public static TheoryData<LeaderboardTimeScope, string[]> Scopes() => new()
    {
        // Ana: 9.00 last month, 4.00 on Tuesday, 2.50 today. Ben: 6.00 on Monday, 3.00 today. Cy: 4.00 today.
        // Dee: 8.00 last Sunday, the day before the week began.
        { LeaderboardTimeScope.AllTime, ["Ana 900 1", "Dee 800 2", "Ben 600 3", "Cy 400 4"] },
        { LeaderboardTimeScope.Week, ["Ben 600 1", "Ana 400 2", "Cy 400 2"] },
        { LeaderboardTimeScope.Today, ["Cy 400 1", "Ben 300 2", "Ana 250 3"] },
    };

    [Theory]
    [MemberData(nameof(Scopes))]
    public void Each_scope_ranks_each_players_best_in_it_and_equal_bests_share_a_rank_earliest_first(LeaderboardTimeScope scope, string[] expected)
    {
        var service = SignedIn();
        // Pumps before returning, so that each run is carried out while the clock still shows its
        // own time. The hardcore run at half the value checks that the two boards are kept apart.
        void Run(string who, long value, DateTime when)
        {
            service.SwitchProfile(who);
            m_clock.UtcNow = when;
            service.SubmitRun("classic", value);
            service.SubmitRun("hardcore", value / 2);
            service.RunPending();
        }

        Run("Ana", 900, s_thursday.AddDays(-30));
        // Monday at 00:00 exactly, the first moment of the week, which must already count as
        // inside it.
        Run("Ben", 600, s_thursday.AddDays(-3).Date);
        Run("Ana", 400, s_thursday.AddDays(-2));
        Run("Cy", 400, s_thursday.AddHours(-2));
        Run("Ben", 300, s_thursday.AddHours(-1));
        Run("Ana", 250, s_thursday);
        // Four days back is Sunday the 20th, and 23.99 hours is 23:59:24, so this run misses the
        // week by 36 seconds. It is also submitted last, so the order of arrival cannot stand in
        // for the date.
        Run("Dee", 800, s_thursday.AddDays(-4).Date.AddHours(23.99));
        // Day and week are reckoned from the clock, which the last run left on Sunday.
        m_clock.UtcNow = s_thursday;

        Assert.Equal(expected, Board(service, "classic", scope).Select(r => $"{r.Name} {r.Value} {r.Rank}"));
        Assert.Equal(expected.Length, Board(service, "hardcore", scope).Count);
    }

    [Fact]
    public void A_query_around_the_player_is_a_window_on_them_that_stays_inside_the_board()
    {
        var service = SignedIn();
        foreach (var (who, value) in new[] { ("A", 900L), ("B", 800L), ("C", 700L), ("D", 600L), ("E", 500L) })
        {
            service.SwitchProfile(who);
            service.SubmitRun("b", value);
            service.RunPending();
        }

        service.SwitchProfile("C");
        // Three rows around C put one on each side. At either end the window slides inward instead
        // of shrinking, so A still gets three rows and so does E. A player without a score gets
        // the top of the board.
        Assert.Equal(["B", "C", "D"], Board(service, "b", LeaderboardTimeScope.AllTime, 3, around: true).Select(r => r.Name));
        service.SwitchProfile("A");
        Assert.Equal(["A", "B", "C"], Board(service, "b", LeaderboardTimeScope.AllTime, 3, around: true).Select(r => r.Name));
        service.SwitchProfile("E");
        Assert.Equal(["C", "D", "E"], Board(service, "b", LeaderboardTimeScope.AllTime, 3, around: true).Select(r => r.Name));
        service.SwitchProfile("Nobody yet");
        Assert.Equal(["A", "B", "C"], Board(service, "b", LeaderboardTimeScope.AllTime, 3, around: true).Select(r => r.Name));
    }

    [Fact]
    public void A_reported_best_the_player_already_holds_is_not_dated_again()
    {
        var service = SignedIn();
        m_clock.UtcNow = s_thursday.AddDays(-10);
        service.ReportScore("classic", 700);
        service.RunPending();
        m_clock.UtcNow = s_thursday;
        // Neither an equal nor a lower score replaces the one from ten days ago. If the equal one
        // did, an old record would turn up on today's board; 701 is a real improvement and is
        // dated today.
        service.ReportScore("classic", 700);
        service.ReportScore("classic", 650);
        service.RunPending();
        Assert.Empty(Board(service, "classic", LeaderboardTimeScope.Today));

        service.ReportScore("classic", 701);
        service.RunPending();
        Assert.Equal([("Ana", 701L, 1)], Board(service, "classic", LeaderboardTimeScope.Today));
    }

    [Fact]
    public void An_achievement_keeps_the_date_it_was_first_unlocked_and_belongs_to_one_profile()
    {
        var service = SignedIn();
        service.UnlockAchievement("2km");
        service.RunPending();
        m_clock.Advance(TimeSpan.FromDays(2));
        // The second unlock comes two days later and must leave the first date alone, while 5km,
        // new at this point, takes the later one.
        service.UnlockAchievement("2km");
        service.UnlockAchievement("5km");
        IReadOnlyList<AchievementState> unlocked = [];
        service.LoadAchievements(a => unlocked = a);
        service.RunPending();
        Assert.Equal([("2km", s_thursday), ("5km", s_thursday.AddDays(2))], unlocked.Select(a => (a.Id, a.UnlockedUtc!.Value)));

        // Ben asks the same service and gets an empty list, so unlocks are kept for each profile
        // and not for the file as a whole.
        service.SwitchProfile("Ben");
        service.LoadAchievements(a => unlocked = a);
        service.RunPending();
        Assert.Empty(unlocked);
    }

    [Fact]
    public void A_signed_out_player_gets_no_leaderboard_and_profiles_are_found_by_id_only()
    {
        var service = LocalSocialService.InMemory("Ana", m_clock, Log);
        var query = new LeaderboardQuery { Id = "classic" };
        bool? ok = null;
        service.LoadScores(query, r => ok = r);
        service.RunPending();
        // A signed-out query is still answered, with false, so a waiting screen is not left
        // without a reply.
        Assert.False(ok);

        service.SwitchProfile("Ben");
        IReadOnlyList<IUserProfile> found = [];
        // The unknown "99" and the non-numeric "x" are passed over without failing the request,
        // and the answer keeps the order asked for: 2 before 1. Ben is the current player and not
        // his own friend; Ana is.
        service.LoadUsers(["2", "99", "x", "1"], p => found = p);
        service.RunPending();
        Assert.Equal([("2", "Ben", false), ("1", "Ana", true)], found.Select(p => (p.Id, p.UserName, p.IsFriend)));
        // The name belongs to another profile, so the rename is refused. The next one is accepted
        // with the spaces and the line break around it trimmed away.
        Assert.False(service.RenameLocalUser("Ana"));
        Assert.True(service.RenameLocalUser("  Benoît\n "));
        Assert.Equal("Benoît", service.ProfileName);
    }

    [Fact]
    public void The_players_id_is_read_every_frame_without_garbage_and_follows_a_profile_switch()
    {
        // Past the few hundred small numbers whose text the runtime keeps ready, so a fresh text would show.
        var service = SignedIn();
        for (var i = 0; i < 320; i++)
        {
            service.SwitchProfile("Player " + i);
        }

        // Ana has id 1, so "Player 0" gets 2 and "Player 319" gets 321. This read also comes
        // before the measurement, so a text built on first use is not counted in it.
        Assert.Equal("321", service.LocalUserId);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var same = true;
        for (var i = 0; i < 100; i++)
        {
            // Compares the instances and not the characters: an equal but newly built text would
            // fail.
            same &= ReferenceEquals(service.LocalUserId, service.LocalUserId);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(same);
        // The kept text must be replaced when the player changes, or Ana would still be read as
        // 321.
        service.SwitchProfile("Ana");
        Assert.Equal("1", service.LocalUserId);
    }

    // The file ------------------------------------------------------------------------------------------

    private static void WriteHealthy(string folder, int padding = 0)
    {
        // Disposed at the end of the method, so that the file is closed before a test cuts it or
        // opens it again. The padding runs go to boards of their own and only make the file
        // larger.
        using var service = SocialStoreFactory.Open(folder, new Log(), "Ana");
        service.SignIn();
        service.SubmitRun("classic", 1234);
        service.UnlockAchievement("2km");
        for (var i = 0; i < padding; i++)
        {
            service.SubmitRun("pad" + i, i);
        }

        service.RunPending();
    }

    /// <summary>
    /// Gives the top value of the classic board, whoever holds it, or null when the board is empty.
    /// </summary>
    private static long? BestOf(LocalSocialService service)
    {
        service.SignIn();
        var query = new LeaderboardQuery { Id = "classic" };
        service.LoadScores(query, _ => { });
        service.RunPending();
        return query.Scores.FirstOrDefault()?.Value;
    }

    [Fact]
    public void Closing_the_service_keeps_the_scores_still_waiting_for_a_frame()
    {
        using var folder = new TempFolder();
        var service = SocialStoreFactory.Open(folder.Path, Log, "Ana");
        service.SignIn();
        service.RunPending();
        var answered = false;
        service.SubmitRun("classic", 777, _ => answered = true);
        service.UnlockAchievement("2km");
        // Closing carries out the waiting requests but does not call their completions, so
        // answered stays false although the score is in the file.
        service.Dispose();
        Assert.False(answered);

        using var again = SocialStoreFactory.Open(folder.Path, Log, "Ana");
        Assert.Equal(777, BestOf(again));
    }

    [Fact]
    public void Scores_written_through_the_file_are_there_at_the_next_launch_in_WAL_with_full_sync()
    {
        using var folder = new TempFolder();
        WriteHealthy(folder.Path);
        // The name given here is only for a file without a player; an existing file keeps its own,
        // as the next line checks.
        using var service = SocialStoreFactory.Open(folder.Path, Log, "Someone else");
        Assert.Equal("Ana", service.ProfileName);
        Assert.Equal(1234, BestOf(service));
        // A second connection beside the open service. Without pooling its handle closes with it
        // and does not hold on to the file when the folder is removed. WAL mode is recorded in the
        // database, so this connection can see it.
        using var connection = new SqliteConnection($"Data Source={folder.File("social.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    public static TheoryData<string> Damage() => ["garbage", "truncated", "0 bytes", "read-only file", "foreign tables"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_never_stops_the_game_is_kept_aside_and_the_log_says_so(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File("social.db");
        switch (damage)
        {
            case "garbage":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on each run.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // Padded first, so that cutting the file in half takes away pages that the
                // database needs.
                WriteHealthy(folder.Path, padding: 400);
                using (var file = new FileStream(path, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
            case "0 bytes":
                File.WriteAllBytes(path, []);
                break;
            case "read-only file":
                WriteHealthy(folder.Path);
                DamagedStores.MakeReadOnly(path, isFolder: false);
                break;
            case "foreign tables":
                // A sound database, but with another program's table in it. It is expected to be
                // treated like the broken ones and moved aside.
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "CREATE TABLE photos (id INTEGER); INSERT INTO photos VALUES (1);";
                    command.ExecuteNonQuery();
                }

                break;
        }

        // Taken before the service touches the file, to show later that the copy kept aside, or
        // the read-only file, is the same byte for byte.
        var before = File.ReadAllBytes(path);
        try
        {
            using var service = SocialStoreFactory.Open(folder.Path, Log, "Ana");
            var kept = Directory.GetFiles(folder.Path, "social-damaged-*.db");
            var lines = LogLines.Lines;
            switch (damage)
            {
                // An empty file holds nothing to save, so it is used as a new store, with no copy
                // and no warning.
                case "0 bytes":
                    Assert.Empty(kept);
                    Assert.DoesNotContain(lines, l => l.Level >= LogLevel.Warning);
                    Assert.Equal(path, service.FilePath);
                    break;
                // The file is sound but locked, so it stays in place: its scores are still read,
                // the service gives a reason for not saving, and the bytes do not change.
                case "read-only file":
                    Assert.Empty(kept);
                    Assert.Equal("SOCIAL_READ_ONLY", service.NotSavedReason);
                    Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be written") && l.Message.Contains("read it"));
                    Assert.Equal(1234, BestOf(service));
                    Assert.Equal(before, File.ReadAllBytes(path));
                    break;
                // Garbage, truncated and foreign tables end alike: exactly one copy is kept aside
                // and named in a warning, and the service works at the usual path again.
                default:
                    Assert.Equal(before, File.ReadAllBytes(Assert.Single(kept)));
                    Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged") && l.Message.Contains(kept[0]));
                    Assert.Equal(path, service.FilePath);
                    break;
            }

            // Whatever was found, the service answers and keeps new scores.
            service.SignIn();
            // 2000 beats the 1234 that is still readable in the read-only case, so it has to be
            // the top score whatever was found.
            service.SubmitRun("classic", 2000);
            service.RunPending();
            Assert.Equal(2000, BestOf(service));
        }
        finally
        {
            // Runs for each kind of damage, also after a failed assertion, and before the
            // temporary folder is disposed at the end of the method.
            DamagedStores.MakeWritable(path);
        }
    }
}
