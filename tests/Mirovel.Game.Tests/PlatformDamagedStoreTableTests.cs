/*
 * Prepares a data folder in a known bad state, opens it through PreferenceStoreFactory.Open, and
 * checks which store comes back, what it holds, what was logged and what is left on disk. A
 * SqlitePreferenceStore means that writes reach the disk; a MemoryPreferenceStore means that they
 * last only for this launch and NotSavedReason says why. The table test also installs the game on
 * the opened store, while the others cover a second launch, a read-only file, symbolic links and
 * FIFOs.
 */
using Mirovel.Engine;
using Mirovel.Game.Platform;

namespace Mirovel.Game.Tests;

/// <summary>
/// Every kind of damaged store found in the field, opened the way the host opens it at start-up, then the
/// game installed and run on it: it starts, keeps what was healthy, moves a file aside only when the file
/// holds something unreadable, and says what happened in one line.
/// </summary>
public sealed class DamagedStoreTableTests : GameTest
{
    private readonly TempFolder m_folder = new();
    /// <summary>
    /// Kept in a field so that Dispose can close it even when an assertion fails halfway.
    /// </summary>
    private IPreferenceStore? m_store;

    /// <summary>
    /// The order matters: the store lets go of its files first, then Release undoes what the damage
    /// did to the folder, and only then is the folder deleted.
    /// </summary>
    public override void Dispose()
    {
        (m_store as IDisposable)?.Dispose();
        DamagedStores.Release(m_folder.Path);
        m_folder.Dispose();
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(DamagedStores.Names), MemberType = typeof(DamagedStores))]
    public async Task The_game_starts_keeps_what_is_healthy_and_says_what_happened_in_one_line(string damage)
    {
        var expected = DamagedStores.Cases[damage];
        DamagedStores.Make(damage, m_folder.Path);
        // Taken after the damage is made and before the store is opened, so it is the state that
        // the byte comparisons at the end refer to.
        var before = Entries();

        // A FIFO used to block the open for good: a bound turns that hang into a failure.
        m_store = await Task.Run(() => PreferenceStoreFactory.Open(m_folder.Path, Log)).WaitAsync(TimeSpan.FromSeconds(20));
        var host = new HeadlessHost();
        MirovelGame.Install(host.Runtime, new GameServices { Store = m_store, Log = Log }, new GameOptions { FirstScene = SceneNames.Loading });
        host.Step(30);
        // A bus instance after 30 steps from the loading scene shows that the game got as far as a
        // run on this store.
        Assert.NotNull(BusController.s_instance);

        Assert.Equal(expected.KeepsRecords, DamagedStores.HoldsHealthyRecords(m_store));
        Assert.Equal(expected.KeepsRecords ? DamagedStores.COINS : 0, PlayerProfile.GetCoins());
        var movedAside = Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db");
        Assert.Equal(expected.MovedAside ? 1 : 0, movedAside.Length);
        Assert.Equal(expected.Saved, m_store is SqlitePreferenceStore);
        // For a SQLite store the cast gives null, so the comparison is true, as Saved expects. For
        // a memory store it is false only if a reason is set, so an unsaved store without a reason
        // fails.
        Assert.Equal(expected.Saved, (m_store as MemoryPreferenceStore)?.NotSavedReason == null);

        // Info lines are left out because ordinary start-up may write them; only warnings and
        // errors count as the report on the store.
        var storeLines = LogLines.Lines.Where(l => l.Level != LogLevel.Info).ToList();
        // A case without a level is one where nothing needs reporting, and then any warning or
        // error is a failure.
        if (expected.Level is { } level)
        {
            var line = Assert.Single(storeLines);
            Assert.Equal(level, line.Level);
            Assert.Contains(expected.LogFragment!, line.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', line.Message);
            if (expected.MovedAside)
            {
                Assert.Contains(movedAside[0], line.Message, StringComparison.Ordinal);
            }
        }
        else
        {
            Assert.Empty(storeLines);
        }

        // What was there is still there: moved aside byte for byte, or left where it was.
        if (expected.MovedAside)
        {
            // Compared by content, so a file that was rewritten or repaired on its way aside would
            // fail.
            Assert.Equal(before["prefs.db"], File.ReadAllBytes(movedAside[0]));
        }
        else if (!expected.Saved)
        {
            // SQLite may leave its empty companion files beside a file it could only read.
            var after = Entries();
            Assert.Equal(before.Keys.Order(), after.Keys.Where(k => !k.EndsWith("-wal", StringComparison.Ordinal) && !k.EndsWith("-shm", StringComparison.Ordinal)).Order());
            Assert.Equal(before["prefs.db"], after["prefs.db"]);
        }
    }

    [Fact]
    public void Records_carried_over_from_a_store_with_NULL_cells_survive_the_next_launch()
    {
        // The first open moves the damaged file aside and carries its records over. It is disposed
        // at once so that the second open meets the result as a new launch would.
        DamagedStores.Make("NULL cells", m_folder.Path);
        ((IDisposable)PreferenceStoreFactory.Open(m_folder.Path, Log)).Dispose();

        using var again = Assert.IsType<SqlitePreferenceStore>(PreferenceStoreFactory.Open(m_folder.Path, Log));

        Assert.True(DamagedStores.HoldsHealthyRecords(again));
        // Still one file after two opens: the second launch found nothing to move aside.
        Assert.Single(Directory.GetFiles(m_folder.Path, "prefs-damaged-*.db"));
    }

    [Fact]
    public void A_read_only_store_keeps_this_launchs_writes_in_memory_and_leaves_the_disk_alone()
    {
        DamagedStores.Make("read-only file", m_folder.Path);
        var onDisk = File.ReadAllBytes(m_folder.File("prefs.db"));
        var store = Assert.IsType<MemoryPreferenceStore>(PreferenceStoreFactory.Open(m_folder.Path, Log));
        // PlayerProfile reads and writes through the current services, so the opened store has to
        // be put there before coins are added.
        Services.Use(Services.Current with { Store = store });

        PlayerProfile.AddCoins(10);

        // The total includes the coins from disk, so the memory store starts from the records it
        // could read and not from nothing.
        Assert.Equal(DamagedStores.COINS + 10, PlayerProfile.GetCoins());
        Assert.Equal(onDisk, File.ReadAllBytes(m_folder.File("prefs.db")));
        Assert.Equal("STORE_READ_ONLY", store.NotSavedReason);
    }

    [Fact]
    public void A_symbolic_link_out_of_the_data_folder_is_followed_and_logged()
    {
        using var elsewhere = new TempFolder();
        // The healthy store lies in another folder and only the link is in the data folder, so the
        // records can be found only by following the link.
        DamagedStores.WriteHealthyStore(elsewhere.Path);
        File.CreateSymbolicLink(m_folder.File("prefs.db"), elsewhere.File("prefs.db"));

        m_store = PreferenceStoreFactory.Open(m_folder.Path, Log);

        Assert.True(DamagedStores.HoldsHealthyRecords(m_store));
        var line = Assert.Single(LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("symbolic link out of the data folder", line.Message, StringComparison.Ordinal);
        Assert.Contains(elsewhere.File("prefs.db"), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_symbolic_link_to_a_FIFO_is_not_opened()
    {
        DamagedStores.Make("FIFO", m_folder.Path);
        // Make creates the FIFO under the store's own name. It is renamed and a link takes its
        // place, so the check has to look at the link's target and not at the link.
        File.Move(m_folder.File("prefs.db"), m_folder.File("pipe"));
        File.CreateSymbolicLink(m_folder.File("prefs.db"), m_folder.File("pipe"));

        // Open is synchronous, so it runs on another thread: if it blocked this one, the 20-second
        // limit could never take effect.
        var store = await Task.Run(() => PreferenceStoreFactory.Open(m_folder.Path, Log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.IsType<MemoryPreferenceStore>(store);
    }

    [Fact]
    public async Task A_FIFO_in_place_of_the_stores_WAL_is_not_opened_either()
    {
        // The database itself is healthy, so the refusal can come only from its WAL. The FIFO is
        // made in a subfolder because Make would otherwise put it where the healthy store is.
        DamagedStores.WriteHealthyStore(m_folder.Path);
        Directory.CreateDirectory(m_folder.File("wal"));
        DamagedStores.Make("FIFO", m_folder.File("wal"));
        File.Move(m_folder.File("wal/prefs.db"), m_folder.File("prefs.db-wal"));

        var store = await Task.Run(() => PreferenceStoreFactory.Open(m_folder.Path, Log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("prefs.db-wal is a FIFO", StringComparison.Ordinal));
    }

    /// <summary>
    /// Maps each entry's name to its bytes. Only regular files are read, because reading a FIFO
    /// would block; anything else gets an empty array and is in effect compared by name alone.
    /// </summary>
    private Dictionary<string, byte[]> Entries() =>
        Directory.EnumerateFileSystemEntries(m_folder.Path)
            .ToDictionary(p => Path.GetFileName(p), p => FileKind.Of(p) == FileKindValue.Regular ? File.ReadAllBytes(p) : []);
}
