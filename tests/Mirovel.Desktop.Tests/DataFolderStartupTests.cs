/*
 * Runs the built program as a child process on a scratch data folder and judges it from outside,
 * by exit code, captured output and the files it leaves. xUnit creates the class anew for each
 * test case, so no two cases share a folder. For damaged stores, one table supplies both the way
 * to break the store and the outcome to expect. The attribute at the end turns table tests into
 * skips where no display exists.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;
using Mirovel.Game.Tests;

namespace Mirovel.Desktop.Tests;

/// <summary>The built program started on data folders that are damaged, held by another copy, or asked for the impossible.</summary>
public sealed class DataFolderStartupTests : IDisposable
{
    /// <summary>
    /// Limits each single wait, so a test with several waits may take longer in total.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    private readonly string m_folder = ScratchFolder.Make("startup");

    private string Data => Path.Combine(m_folder, "data");

    public void Dispose()
    {
        // Runs after the test's own using locals are disposed. Release comes before the delete,
        // which throws if anything in the folder cannot be removed.
        DamagedStores.Release(Data);
        Directory.Delete(m_folder, recursive: true);
    }

    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_without_touching_the_store()
    {
        Directory.CreateDirectory(Data);
        DamagedStores.WriteHealthyStore(Data);
        using var first = new ProgramRun("--scene", "Pipeline", "--data-dir", Data);
        // Without this wait the second copy could reach the folder first, or the snapshot below
        // could catch a store still being set up.
        first.WaitForLine("First frame shown", s_timeout);
        var store = Path.Combine(Data, "prefs.db");
        var before = File.ReadAllBytes(store);
        // The time is kept as well as the bytes, since rewriting the same content would change
        // only the time.
        var written = File.GetLastWriteTimeUtc(store);

        using var second = new ProgramRun("--data-dir", Data);

        Assert.Equal(DesktopHost.AlreadyRunningExitCode, second.WaitForExit(s_timeout));
        Assert.Contains($"Mirovel is already running with the data folder {Data}", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Preference store", second.Output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(store));
        Assert.Equal(written, File.GetLastWriteTimeUtc(store));

        // The lock goes with the process that held it.
        first.Kill();
        // The third copy may start only once the first has really ended; otherwise it could be
        // turned away too.
        first.WaitForExit(s_timeout);
        using var third = new ProgramRun("--scene", "Pipeline", "--data-dir", Data, "--frames", "3");
        Assert.Equal(0, third.WaitForExit(s_timeout));
    }

    [WindowFact]
    public void A_screenshot_path_that_cannot_be_made_is_one_line_and_exit_1()
    {
        // A plain file stands where the path needs a folder, so creating "shots" beneath it fails
        // whatever the user's rights.
        var blocker = Path.Combine(m_folder, "a-file");
        File.WriteAllText(blocker, "");

        using var run = new ProgramRun("--scene", "Pipeline", "--data-dir", Data,
            "--screenshot", Path.Combine(blocker, "shots", "shot.png"), "--frames", "3");

        Assert.Equal(1, run.WaitForExit(s_timeout));
        var output = run.Output;
        Assert.Single(output.Split('\n'), l => l.Contains("Could not save the screenshot", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        // .NET stack trace lines begin this way, so a printed trace fails the test even without
        // the words above.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }

    [WindowTheory]
    [MemberData(nameof(DamagedStores.Names), MemberType = typeof(DamagedStores))]
    public void The_game_starts_on_a_damaged_store_and_keeps_what_is_healthy(string damage)
    {
        var expected = DamagedStores.Cases[damage];
        Directory.CreateDirectory(Data);
        DamagedStores.Make(damage, Data);

        using var run = new ProgramRun("--data-dir", Data, "--frames", "20");

        Assert.Equal(0, run.WaitForExit(s_timeout));
        var storeLines = run.Output.Split('\n')
            .Where(l => (l.Contains(" WARN  ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal))
                && l.Contains("prefs", StringComparison.Ordinal))
            .ToList();
        // With a fragment, exactly one warning or error may mention prefs, and it must contain
        // that fragment; a null fragment means the store must raise none.
        if (expected.LogFragment is { } fragment)
        {
            Assert.Contains(fragment, Assert.Single(storeLines), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(storeLines);
        }

        Assert.Equal(expected.MovedAside ? 1 : 0, Directory.GetFiles(Data, "prefs-damaged-*.db").Length);
        DamagedStores.Release(Data);
        var reopened = PreferenceStoreFactory.Open(Data, new Log());
        try
        {
            // Equality works both ways: a case that expects the records to be lost fails if they
            // survive.
            Assert.Equal(expected.KeepsRecords, DamagedStores.HoldsHealthyRecords(reopened));
        }
        finally
        {
            (reopened as IDisposable)?.Dispose();
        }
    }
}

/// <summary>A table of window tests: skipped, like <see cref="WindowFactAttribute"/>, when there is no X display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsXdotool = false)
    {
        // An empty DISPLAY counts as unset. It is checked first, so when xdotool is missing too,
        // the reason given is the display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is not set); run the tests under xvfb-run to include the window tests.";
        }
        else if (needsXdotool && !ProgramRun.OnPath("xdotool"))
        {
            Skip = "xdotool is not installed; it sends the real key events of this test.";
        }
    }
}
