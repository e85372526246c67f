/*
 * Checks how the store guards its data folder with a lock file when that file is deleted, taken by
 * another copy, impossible to create, or reached through a link. Two stores in one process stand
 * for two copies of the game. The lock is looked at again when a store saves, so a test changes
 * the folder first and then sets a value and flushes to make the store notice. A store without the
 * lock goes read-only: it keeps working in memory but leaves the file alone.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class StoreLockTests
{
    private static string LockPath(StoreTestFolder folder) => Path.Combine(folder.Path, KeyValueStore.LockFileName);

    [SkippableFact]
    public void A_lock_file_deleted_while_the_game_runs_is_taken_again_at_the_next_save_so_a_later_copy_is_refused()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a held file can only be deleted this way on Linux");
        using var folder = new StoreTestFolder();
        var log = new CapturingLog();
        using var first = KeyValueStore.Open(folder.Path, log);
        // Linux removes the name while the store keeps its handle, so the store still holds a lock
        // that no newcomer can see.
        File.Delete(LockPath(folder));
        first.SetInt("Gold", 1);
        first.Flush();
        Assert.Contains("took the lock again", Assert.Single(log.Lines).Message);
        Assert.Throws<StoreLockedException>(() => KeyValueStore.Open(folder.Path, new CapturingLog()));
        first.SetInt("Gold", 2);
        first.Flush();
        // Still the single line from before: a save that finds the lock in place reports nothing.
        Assert.Single(log.Lines);
        Assert.False(first.IsReadOnly);
    }

    [SkippableFact]
    public void A_copy_that_got_in_after_the_lock_file_was_deleted_is_noticed_and_the_first_copy_stops_saving()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a held file can only be deleted this way on Linux");
        using var folder = new StoreTestFolder();
        var log = new CapturingLog();
        using var first = KeyValueStore.Open(folder.Path, log);
        first.SetInt("Gold", 100);
        first.Flush();
        File.Delete(LockPath(folder));
        // This open succeeds because the name is gone: it makes a new lock file, while the first
        // store holds the deleted one.
        using var second = KeyValueStore.Open(folder.Path, new CapturingLog());
        second.SetInt("Gold", 250);
        second.Flush();

        // Two saves after losing the folder, to show that the loss is reported once and not at
        // each flush.
        first.SetInt("Gold", 101);
        first.Flush();
        first.SetInt("Gold", 102);
        first.Flush();
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("another copy of the game now holds the folder", line.Message);
        Assert.True(first.IsReadOnly);
        // The read-only store still takes new values in memory, while the file below keeps the
        // second copy's 250.
        Assert.Equal(102, first.GetInt("Gold"));
        Assert.Equal(250, StoreFileFormat.Read(File.ReadAllBytes(Path.Combine(folder.Path, KeyValueStore.FileName)))["Gold"].Int);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_taken_runs_read_only_and_says_so_once()
    {
        using var folder = new StoreTestFolder();
        File.WriteAllText(Path.Combine(folder.Path, KeyValueStore.FileName), """{ "format": 1, "int": { "Gold": 700 } }""");
        // A folder in the lock file's place cannot be opened as a file, so no lock can be taken.
        Directory.CreateDirectory(LockPath(folder));
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log))
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal(700, store.GetInt("Gold"));
            store.SetInt("Gold", 800);
            store.Flush();
            Assert.Equal(800, store.GetInt("Gold"));
        }
        // Read after Dispose, so neither the flush nor the closing save may add a second line. The
        // exact text compared below shows that the file was not rewritten either.
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot take the lock file", line.Message);
        Assert.Contains("does not save", line.Message);
        Assert.Equal("""{ "format": 1, "int": { "Gold": 700 } }""", File.ReadAllText(Path.Combine(folder.Path, KeyValueStore.FileName)));
    }

    [SkippableFact]
    public void A_data_folder_reached_through_a_symbolic_link_keeps_saving()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the lock's check reads /proc");
        using var folder = new StoreTestFolder();
        var real = Directory.CreateDirectory(Path.Combine(folder.Path, "real")).FullName;
        var link = Path.Combine(folder.Path, "link");
        Directory.CreateSymbolicLink(link, real);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(link, log))
        {
            // The lock is checked at saves, hence several of them. Paths under /proc name the real
            // folder while the store was opened through the link, so a plain comparison of the two
            // would wrongly report the lock as lost.
            for (var gold = 1; gold <= 3; gold++)
            {
                store.SetInt("Gold", gold);
                store.Flush();
            }
            Assert.False(store.IsReadOnly);
        }
        Assert.Empty(log.Lines);
        Assert.Equal(3, StoreFileFormat.Read(File.ReadAllBytes(Path.Combine(real, KeyValueStore.FileName)))["Gold"].Int);
    }
}
