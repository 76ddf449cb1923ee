/*
 * Times leaderboard queries against a temporary database filled with made-up runs. Run seeds the
 * file through its own SQLite connection, and only then opens the social service over it, signed
 * in as one of the seeded players. For each time scope it measures the top rows and then the rows
 * around that player, and prints median, p99 and maximum. The folder is deleted at the end, also
 * when a query throws.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Bench;

/// <summary>
/// Leaderboard queries of the local social service over a file holding many runs: the time from asking to
/// the answer, for each time scope, top rows and rows around the player.
/// <para>dotnet run -c Release --project bench/Mirovel.Bench -- leaderboard [--runs N] [--players P] [--boards B] [--queries Q]</para>
/// </summary>
public static class LeaderboardBench
{
    public static int Run(string[] args)
    {
        var runs = BenchSupport.Option(args, "--runs", 100_000);
        var players = BenchSupport.Option(args, "--players", 40);
        var boards = BenchSupport.Option(args, "--boards", 1);
        var queries = BenchSupport.Option(args, "--queries", 200);
        var folder = Path.Combine(Path.GetTempPath(), "mirovel-lb-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Seeded times and the service's clock share this fixed instant, so the age of each
            // run as the service sees it does not depend on the day the benchmark is run.
            var now = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
            Seed(Path.Combine(folder, LocalSocialService.FileName), runs, players, boards, now);
            using var service = SocialStoreFactory.Open(folder, new Log(), "player0", new ManualClock(now));
            service.SignIn();
            service.RunPending();
            Console.WriteLine($"{runs:N0} runs of {players} players on {boards} board(s) over 90 days; {Environment.ProcessorCount} cores, load {BenchSupport.LoadAverage()}");
            foreach (var scope in Enum.GetValues<LeaderboardTimeScope>())
            {
                foreach (var around in new[] { false, true })
                {
                    var times = new List<double>();
                    // Ten extra rounds warm up the code and caches and are thrown away below: with
                    // 200 queries, 210 run and 200 are kept.
                    for (var i = 0; i < queries + 10; i++)
                    {
                        var query = new LeaderboardQuery { Id = "board0", TimeScope = scope, Count = around ? 3 : 10, AroundLocalUser = around };
                        var start = Stopwatch.GetTimestamp();
                        service.LoadScores(query, _ => { });
                        // The timed span covers both the request and this call, which runs the
                        // work the service has pending; the rows themselves are ignored.
                        service.RunPending();
                        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        if (i >= 10)
                        {
                            times.Add(ms);
                        }
                    }

                    times.Sort();
                    // On sorted times, 200 samples give index 100 for the median and 198, the
                    // second slowest, for p99. At least one kept sample is needed.
                    Console.WriteLine($"  {scope,-8} {(around ? "around player, 3" : "top 10"),-17} median {times[times.Count / 2]:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms, max {times[^1]:F3} ms");
                }
            }

            return 0;
        }
        finally
        {
            // A pooled connection can keep the database file open, which on Windows makes the
            // delete fail. The service is already disposed here, as its scope is the try block.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Written straight into the file in one transaction: through the service each run would be its own durable commit.
    private static void Seed(string path, int runs, int players, int boards, DateTime now)
    {
        // Without pooling, disposing this connection really closes the file before the service
        // opens it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        LocalSocialService.CreateTables(connection);
        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "INSERT INTO profiles (id, name) VALUES ($id, $name)";
            var id = command.Parameters.Add("$id", SqliteType.Integer);
            var name = command.Parameters.Add("$name", SqliteType.Text);
            for (var p = 1; p <= players; p++)
            {
                id.Value = p;
                // Ids start at 1 but names at 0, so id 1 is "player0", the name the service is
                // opened with.
                name.Value = "player" + (p - 1).ToString(CultureInfo.InvariantCulture);
                command.ExecuteNonQuery();
            }
        }

        // A fixed seed repeats the same rows for the same options, which keeps results comparable.
        var random = new Random(11);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "INSERT INTO scores (profile, board, value, time) VALUES ($p, $b, $v, $t)";
            var profile = command.Parameters.Add("$p", SqliteType.Integer);
            var board = command.Parameters.Add("$b", SqliteType.Text);
            var value = command.Parameters.Add("$v", SqliteType.Integer);
            var time = command.Parameters.Add("$t", SqliteType.Integer);
            for (var r = 0; r < runs; r++)
            {
                profile.Value = random.Next(1, players + 1);
                // Queries read only "board0", so with more boards it holds about runs / boards
                // rows.
                board.Value = "board" + random.Next(boards).ToString(CultureInfo.InvariantCulture);
                value.Value = random.Next(0, 3000);
                // Offsets run from 0 to 129,599 minutes, so no run lies after now and the oldest
                // is just under 90 days back.
                time.Value = now.AddMinutes(-random.Next(90 * 24 * 60)).Ticks;
                command.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }
}
