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
        var confirmed = new List<(string Key, int Index)>();

        for (var round = 0; round < ROUNDS; round++)
        {
            var prefix = $"r{round}_";
            var lines = RunAndKill(folder.Path, prefix, killAfterLines: random.Next(20, 400));
            var lastConfirmed = -1;
            foreach (var line in lines)
            {
                if (line.StartsWith("key ", StringComparison.Ordinal))
                {
                    var key = line[4..];
                    confirmed.Add((key, int.Parse(key[prefix.Length..])));
                }
                else if (line.StartsWith("last ", StringComparison.Ordinal))
                {
                    lastConfirmed = int.Parse(line[5..]);
                }
            }

            Assert.True(lastConfirmed >= 0, $"seed {seed}: the writer confirmed nothing before it was killed");
            Assert.Equal("ok", IntegrityCheck(folder.File("prefs.db")));

            using var store = Assert.IsType<SqlitePreferenceStore>(PreferenceStoreFactory.Open(folder.Path, Log));
            var lost = confirmed.Where(c => !Records.Holds(store, c.Key, c.Index)).Select(c => c.Key).ToList();
            Assert.True(lost.Count == 0, $"seed {seed}, round {round}: lost {string.Join(", ", lost)}");
            // The write in flight when the kill came may have landed or not; nothing older may be missing.
            Assert.InRange(store.GetInt(Records.LastKey), lastConfirmed, lastConfirmed + 1);
            Assert.Empty(Directory.GetFiles(folder.Path, "prefs-damaged-*"));
        }
    }

    private static List<string> RunAndKill(string dataFolder, string prefix, int killAfterLines)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Mirovel.StoreWriter.dll"), dataFolder, prefix, "1000000" })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        var killed = false;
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
        Assert.True(killed, $"the writer ended by itself: {errors.Result}");
        return lines;
    }

    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }
}
