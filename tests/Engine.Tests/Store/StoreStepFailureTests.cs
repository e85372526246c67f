/*
 * Drives KeyValueStore through a FaultyFileSystem that fails one chosen StoreStep, with a
 * ManualTimeProvider for the retry wait and a CapturingLog for what the store reports. Both tests
 * follow one path: open, change, flush into the fault, check memory and disk, then clear the
 * fault, advance the clock and flush again. Reopening the folder with a new store and no injected
 * faults proves what really reached the disk.
 */
using System.Text;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

/// <summary>Each step of the replace failing in turn: the disk keeps a good store, the game keeps its state in memory
/// and says so once, and the next save after the fault clears writes everything.</summary>
public class StoreStepFailureTests
{
    [Theory]
    [InlineData(StoreStep.TempWrite)]
    [InlineData(StoreStep.TempFlush)]
    [InlineData(StoreStep.Rename)]
    [InlineData(StoreStep.FolderFlush)]
    public void A_failing_step_of_the_replace_leaves_a_good_store_and_the_next_save_catches_up(StoreStep step)
    {
        using var folder = new StoreTestFolder();
        var files = new FaultyFileSystem();
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, clock, files))
        {
            // A good save comes first, so the disk has a known old state (1) to fall back on when
            // the fault hits the save of 2.
            store.SetInt("Gold", 1);
            store.Flush();
            files.FailingStep = step;
            store.SetInt("Gold", 2);
            store.Flush();
            Assert.True(store.IsWriteFailing);
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(2, store.GetInt("Gold"));
            var warning = Assert.Single(log.Lines);
            Assert.Contains("from memory", warning.Message);
            // A failed replace must also tidy up after itself: no temporary file may stay beside
            // the store.
            Assert.Empty(Directory.GetFiles(folder.Path, "store.json.tmp*"));
            // What the disk holds is a whole store: the old state, or the new one when only the folder's flush failed.
            var onDisk = StoreFileFormat.Read(File.ReadAllBytes(folder.Main))["Gold"].Int;
            Assert.Equal(step == StoreStep.FolderFlush ? 2 : 1, onDisk);

            files.FailingStep = null;
            // Failed writes start a back-off measured on this clock; without the advance the next
            // flush could be held back and the recovery would not show.
            clock.Advance(KeyValueStore.RetryInterval);
            store.SetInt("Gold", 3);
            store.Flush();
            Assert.False(store.IsWriteFailing);
            Assert.Contains("works again", log.Lines[^1].Message);
        }
        // A separate log shows that reopening has nothing to report, so the faults left no damage
        // behind.
        var reopened = new CapturingLog();
        using (var again = KeyValueStore.Open(folder.Path, reopened)) Assert.Equal(3, again.GetInt("Gold"));
        Assert.Empty(reopened.Lines);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_never_written_over_and_is_moved_once_it_can_be()
    {
        using var folder = new StoreTestFolder();
        // The JSON stops before its closing braces, so it can't be parsed, yet its bytes are known
        // exactly and can be compared later.
        var damaged = Encoding.UTF8.GetBytes("{ \"format\": 1, \"int\": { \"Gold\": 7");
        File.WriteAllBytes(folder.Main, damaged);
        var files = new FaultyFileSystem { FailingStep = StoreStep.SetAside };
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, clock, files))
        {
            Assert.Contains("could not set it aside", Assert.Single(log.Lines).Message);
            store.SetInt("Gold", 9);
            store.Flush();
            Assert.True(store.IsWriteFailing);
            // While the damaged file can't be moved away, saving must fail rather than destroy
            // what a player might still recover from it.
            Assert.Equal(damaged, File.ReadAllBytes(folder.Main));

            files.FailingStep = null;
            clock.Advance(KeyValueStore.RetryInterval);
            // No new change is made here: the flush has to write the 9 still pending from the
            // failed attempt.
            store.Flush();
            Assert.False(store.IsWriteFailing);
        }
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(folder.Damaged(KeyValueStore.FileName))));
        using var again = KeyValueStore.Open(folder.Path, new CapturingLog());
        Assert.Equal(9, again.GetInt("Gold"));
    }
}
