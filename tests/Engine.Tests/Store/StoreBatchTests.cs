/*
 * Checks that a batch turns the flushes asked for inside it into one write at its end.
 * FaultyFileSystem counts the write attempts, with no step set to fail, and the file itself is
 * read back to see what that one write held.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class StoreBatchTests
{
    [Fact]
    public void A_batch_holds_every_flush_back_until_its_outermost_end_and_then_writes_once()
    {
        using var folder = new StoreTestFolder();
        var files = new FaultyFileSystem();
        using var store = KeyValueStore.Open(folder.Path, new CapturingLog(), new ManualTimeProvider(), files);
        using (store.BeginBatch())
        {
            store.SetInt("TryLevel", 1);
            store.Flush();
            // Ending this inner batch must not write, since the outer one is still open.
            using (store.BeginBatch())
            {
                store.SetInt("Level", 1);
                store.Flush();
            }
            // A flush from another thread waits for the batch as well.
            var other = new Thread(() => { store.SetInt("Gold", 120); store.Flush(); });
            other.Start();
            // Joining makes sure the other thread's flush was asked for, and returned, before the
            // count is checked.
            other.Join();
            Assert.Equal(0, files.WriteAttempts);
            Assert.False(File.Exists(folder.Main));
        }
        Assert.Equal(1, files.WriteAttempts);
        var onDisk = StoreFileFormat.Read(File.ReadAllBytes(folder.Main));
        Assert.Equal((1, 1, 120), (onDisk["TryLevel"].Int, onDisk["Level"].Int, onDisk["Gold"].Int));

        // A batch in which nobody flushed writes nothing; ending a batch twice ends it once.
        var batch = store.BeginBatch();
        store.SetInt("Gold", 121);
        batch.Dispose();
        batch.Dispose();
        // Gold = 121 is still unsaved here; the plain Flush below writes it.
        Assert.Equal(1, files.WriteAttempts);
        store.Flush();
        Assert.Equal(2, files.WriteAttempts);
    }
}
