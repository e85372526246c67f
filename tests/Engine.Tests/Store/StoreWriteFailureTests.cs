/*
 * Checks how KeyValueStore behaves when writing fails for a longer time: a full disk, simulated by
 * FaultyFileSystem, and a folder made read-only through real Unix permissions. Time moves only
 * when a test advances its ManualTimeProvider, so the retry back-off can be counted exactly. Tests
 * that expect data to survive read it back through a second store on the same folder, after the
 * first one is closed.
 */
using System.Runtime.Versioning;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class StoreWriteFailureTests
{
    [Fact]
    public void A_full_disk_keeps_every_change_in_memory_says_so_once_and_catches_up_when_space_returns()
    {
        using var folder = new StoreTestFolder();
        var files = new FaultyFileSystem();
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, clock, files))
        {
            store.SetInt("Gold", 1);
            store.Flush();
            var good = File.ReadAllBytes(folder.Main);

            files.Full = true;
            // Gold 2 is flushed at 0 s and gold 30 at 7 s, each flush a quarter of a second after
            // the last, so most of them fall inside the back-off.
            for (var gold = 2; gold <= 30; gold++)
            {
                store.SetInt("Gold", gold);
                store.Flush();
                clock.Advance(TimeSpan.FromSeconds(0.25));
            }
            Assert.True(store.IsWriteFailing);
            Assert.Equal(30, store.GetInt("Gold"));
            var warning = Assert.Single(log.Lines);
            Assert.Equal(LogSeverity.Warning, warning.Severity);
            Assert.Contains("No space left on device", warning.Message);
            Assert.Contains("from memory", warning.Message);
            // 29 changes over 7 s of the store's clock: the first try, then one every 2 s.
            Assert.Equal(1 + 4, files.WriteAttempts);
            Assert.Equal(good, File.ReadAllBytes(folder.Main));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));

            files.Full = false;
            store.SetInt("Gold", 31);
            store.Flush();
            // Space is back, but the clock stands at 7.25 s and the retry isn't due, so the flush
            // leaves the change pending.
            Assert.True(store.HasUnsavedChanges);
            clock.Advance(KeyValueStore.RetryInterval);
            store.Flush();
            Assert.False(store.IsWriteFailing);
            Assert.False(store.HasUnsavedChanges);
            // One warning and one recovery message in all, despite four failed tries.
            Assert.Equal(2, log.Lines.Count);
            Assert.Equal(LogSeverity.Info, log.Lines[1].Severity);
            Assert.Contains("works again", log.Lines[1].Message);
        }
        using var again = KeyValueStore.Open(folder.Path, new CapturingLog());
        Assert.Equal(31, again.GetInt("Gold"));
    }

    [Fact]
    public void Closing_tries_a_last_time_without_waiting_for_the_back_off()
    {
        using var folder = new StoreTestFolder();
        var files = new FaultyFileSystem { Full = true };
        var log = new CapturingLog();
        var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider(), files);
        store.SetInt("Gold", 5);
        // This failed try starts the back-off. The clock is never advanced, so the 6 set next can
        // reach the disk only if closing ignores the wait.
        store.Flush();
        store.SetInt("Gold", 6);
        files.Full = false;
        store.Dispose();
        using var again = KeyValueStore.Open(folder.Path, new CapturingLog());
        Assert.Equal(6, again.GetInt("Gold"));
    }

    [Fact]
    public void A_disk_still_failing_at_close_is_reported_as_lost_changes()
    {
        using var folder = new StoreTestFolder();
        var files = new FaultyFileSystem { Full = true };
        var log = new CapturingLog();
        var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider(), files);
        store.SetInt("Gold", 5);
        // Closing without a flush still attempts the save. It is the last chance, so the failure
        // is logged as an error and not as the warning given while the game can still retry.
        store.Dispose();
        Assert.Equal(LogSeverity.Error, log.Lines[^1].Severity);
        Assert.Contains("could not be saved", log.Lines[^1].Message);
        Assert.False(File.Exists(folder.Main));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_game_playing_from_memory()
    {
        Skip.If(OperatingSystem.IsWindows(), "folder modes are a Unix notion");
        using var folder = new StoreTestFolder();
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        // No file system is passed, so this test meets the real permission errors. The store is
        // declared after the folder and is therefore disposed before the folder is deleted.
        using var store = KeyValueStore.Open(folder.Path, log, clock);
        store.SetInt("Gold", 1);
        store.Flush();
        // Without write permission on the folder no file can be created or renamed in it; execute
        // is kept so that files inside can still be reached.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Tries a real write first, since root ignores permission bits and the store would
            // then save without failing.
            var probe = Path.Combine(folder.Path, "probe");
            var writable = true;
            try { File.WriteAllText(probe, ""); File.Delete(probe); }
            catch (UnauthorizedAccessException) { writable = false; }
            Skip.If(writable, "chmod does not stop writes for this user (root); the full-disk test covers the same path");

            store.SetInt("Gold", 2);
            store.Flush();
            Assert.True(store.IsWriteFailing);
            Assert.Equal(2, store.GetInt("Gold"));
            Assert.Single(log.Lines);
        }
        finally
        {
            // Runs on a skip or a failed assertion too, since both throw. The retry below and the
            // deletion of the folder need the write permission back.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        clock.Advance(KeyValueStore.RetryInterval);
        store.Flush();
        Assert.False(store.IsWriteFailing);
        Assert.Contains("works again", log.Lines[^1].Message);
    }
}
