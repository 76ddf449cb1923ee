/*
 * Starts a separate writer program as a child process, kills it at a random moment and opens the
 * store it left behind. One test holds the store to the writes the writer had reported on its
 * standard output; the other requires that a kill during the first set-up is not taken for damage.
 * WriterStart builds the command for both, RunAndKill collects the output, and TimeToReady
 * measures a normal start so that kills can be aimed around it. The random seed appears in failure
 * messages so that the same draws can be made again.
 */
using Mirovel.Engine;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Mirovel.Game.Platform;
using Mirovel.StoreWriter;

namespace Mirovel.Game.Tests;

public sealed class StoreDurabilityTests : GameTest
{
    private const int ROUNDS = 3;

    [Fact]
    public void A_writer_killed_at_a_random_moment_loses_no_write_that_had_returned()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // Grows across the rounds, so each check also covers the keys of earlier rounds, which a
        // later kill must not lose either.
        var confirmed = new List<(string Key, int Index)>();

        for (var round = 0; round < ROUNDS; round++)
        {
            var prefix = $"r{round}_";
            var lines = RunAndKill(folder.Path, prefix, killAfterLines: random.Next(20, 400));
            // Stays -1 until a "last " line is seen, which lets the assertion below tell "nothing
            // confirmed" from index 0.
            var lastConfirmed = -1;
            foreach (var line in lines)
            {
                if (line.StartsWith("key ", StringComparison.Ordinal))
                {
                    // A line "key r1_17" gives the key "r1_17", and cutting off the prefix "r1_"
                    // leaves the index 17.
                    var key = line[4..];
                    confirmed.Add((key, int.Parse(key[prefix.Length..])));
                }
                else if (line.StartsWith("last ", StringComparison.Ordinal))
                {
                    lastConfirmed = int.Parse(line[5..]);
                }
            }

            Assert.True(lastConfirmed >= 0, $"seed {seed}: the writer confirmed nothing before it was killed");
            // Comes before the factory's open, which could set a bad file aside and put a new one
            // in its place.
            Assert.Equal("ok", IntegrityCheck(folder.File("prefs.db")));

            using var store = Assert.IsType<SqlitePreferenceStore>(PreferenceStoreFactory.Open(folder.Path, Log));
            var lost = confirmed.Where(c => !Records.Holds(store, c.Key, c.Index)).Select(c => c.Key).ToList();
            Assert.True(lost.Count == 0, $"seed {seed}, round {round}: lost {string.Join(", ", lost)}");
            // The write in flight when the kill came may have landed or not; nothing older may be missing.
            Assert.InRange(store.GetInt(Records.LastKey), lastConfirmed, lastConfirmed + 1);
            Assert.Empty(Directory.GetFiles(folder.Path, "prefs-damaged-*"));
        }
    }

    [Fact]
    public void A_first_launch_killed_while_it_sets_the_store_up_is_no_damage_at_the_next()
    {
        // Kills spread over the writer's start, up to a little past the moment its store is ready: the file
        // may be missing, empty, without its table or complete, and none of these is a damaged store.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var ready = TimeToReady();
        for (var round = 0; round < 12; round++)
        {
            using var folder = new TempFolder();
            // The factor runs from 0.5 up to just under 1.1: with a start of 400 ms the kill falls
            // between 200 and 440 ms.
            var delay = TimeSpan.FromMilliseconds(ready.TotalMilliseconds * (0.5 + random.NextDouble() * 0.6));
            using (var process = Process.Start(WriterStart(folder.Path, "k"))!)
            {
                Thread.Sleep(delay);
                process.Kill();
                // Kill only asks for the end; the wait makes sure the writer has let go of the
                // file before it is opened here.
                process.WaitForExit();
            }

            using var store = Assert.IsType<SqlitePreferenceStore>(PreferenceStoreFactory.Open(folder.Path, Log));
            Assert.Empty(Directory.GetFiles(folder.Path, "prefs-damaged-*"));
            // LogLines gathers over all the rounds, so one line above Info stops the test in the
            // round that wrote it.
            Assert.True(!LogLines.Lines.Any(l => l.Level != LogLevel.Info),
                $"seed {seed}, kill after {delay.TotalMilliseconds:F0} ms: {string.Join(" | ", LogLines.Lines.Select(l => l.Message))}");
        }
    }

    private static TimeSpan TimeToReady()
    {
        using var folder = new TempFolder();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(WriterStart(folder.Path, "t"))!;
        // Stops at the "ready" line, or at the end of the output if the writer ends without it.
        // The time includes the start of the runtime, as do the delays worked out from it.
        while (process.StandardOutput.ReadLine() is { } line && line != "ready")
        {
        }

        var ready = clock.Elapsed;
        process.Kill();
        process.WaitForExit();
        return ready;
    }

    private static ProcessStartInfo WriterStart(string dataFolder, string prefix)
    {
        // The dotnet command sets DOTNET_HOST_PATH to the host it runs on; without it, "dotnet" is
        // looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Mirovel.StoreWriter.dll"), dataFolder, prefix, "1000000" })
        {
            // ArgumentList quotes each argument by itself, so a folder name with spaces stays one
            // argument.
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    private static List<string> RunAndKill(string dataFolder, string prefix, int killAfterLines)
    {
        using var process = Process.Start(WriterStart(dataFolder, prefix))!;
        // The error stream is drained alongside, because a full pipe there would block the writer
        // while this method waits for its standard output.
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        var killed = false;
        // Goes on to the end of the output even after the kill: lines already in the pipe report
        // writes that had returned, and they count too.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (!killed && lines.Count == killAfterLines)
            {
                // SIGKILL: no handler, no flush, no checkpoint runs in the writer.
                process.Kill();
                killed = true;
            }
        }

        process.WaitForExit();
        // A writer that stopped before the chosen line was never killed, so the round would prove
        // nothing; its error output says why it ended.
        Assert.True(killed, $"the writer ended by itself: {errors.Result}");
        return lines;
    }

    /// <summary>
    /// ExecuteScalar takes the first row, which is "ok" for a sound database and otherwise the
    /// first problem found.
    /// </summary>
    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }
}
