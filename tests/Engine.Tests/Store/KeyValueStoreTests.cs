/*
 * Checks the key-value store through its public calls: exact round trips, defaults, deletes,
 * wrong-type reads, when the file is written, the backup, and the lock on the data folder. A
 * typical test sets values, flushes or disposes the store, then opens a second one on the same
 * folder, so that the values must come from disk. The first store has to be disposed before that,
 * because an open store holds the folder and a second open is refused. A CapturingLog shows
 * whether the store reported anything.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class KeyValueStoreTests
{
    /// <summary>
    /// A test passes its own log when it wants to read the messages; otherwise they go to a log
    /// that nobody looks at.
    /// </summary>
    private static KeyValueStore Open(StoreTestFolder folder, CapturingLog? log = null) =>
        KeyValueStore.Open(folder.Path, log ?? new CapturingLog());

    [Fact]
    public void Typed_values_come_back_exactly_through_a_fresh_instance()
    {
        using var folder = new StoreTestFolder();
        float[] floats = [0.1f, 1f, -0f, 1.015f, 0.015f, float.Epsilon, float.MaxValue, float.MinValue, 1e-30f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        // The fixed seed gives the same values in each run, so a failure can be repeated.
        var random = new Random(7);
        // Next() gives 31 random bits and never sets the sign; Next(2) << 31 sets the sign bit for
        // about half of the values. Patterns that mean NaN or infinity are filtered out, so
        // slightly fewer than 500 may remain.
        var randomFloats = Enumerable.Range(0, 500)
            .Select(_ => BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)))
            .Where(float.IsFinite).ToArray();
        using (var store = Open(folder))
        {
            store.SetInt("Gold", 1200);
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
            for (var i = 0; i < randomFloats.Length; i++) store.SetFloat($"r{i}", randomFloats[i]);
            store.SetString("LastTime", "20261223101500");
            store.SetString("Empty", "");
            store.SetString("Text", "Åsa \"quoted\" \\ back\nslash\t✓ 🏝️");
            store.Flush();
        }
        var log = new CapturingLog();
        using var again = Open(folder, log);
        Assert.Equal(1200, again.GetInt("Gold"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        // Bits are compared instead of numbers, because -0f equals 0f as a number and a lost sign
        // would go unnoticed.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat($"f{i}")));
        for (var i = 0; i < randomFloats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(randomFloats[i]), BitConverter.SingleToInt32Bits(again.GetFloat($"r{i}")));
        Assert.Equal("20261223101500", again.GetString("LastTime"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.Equal("Åsa \"quoted\" \\ back\nslash\t✓ 🏝️", again.GetString("Text"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Absent_keys_give_the_default_and_deletes_persist()
    {
        using var folder = new StoreTestFolder();
        using (var store = Open(folder))
        {
            Assert.False(store.HasKey("Gold"));
            Assert.Equal(5, store.GetInt("Gold", 5));
            Assert.Equal(0.5f, store.GetFloat("Mul", 0.5f));
            Assert.Equal("none", store.GetString("Id", "none"));
            store.SetInt("Gold", 1);
            store.SetInt("Ticket", 2);
            store.SetString("Id", "abc");
            store.Flush();
            // Gold is already on disk from the flush above, so this delete has to reach the file
            // with the next flush. Deleting a key that was never set must do no harm.
            store.DeleteKey("Gold");
            store.DeleteKey("NeverSet");
            store.Flush();
        }
        using (var store = Open(folder))
        {
            Assert.False(store.HasKey("Gold"));
            Assert.Equal(2, store.GetInt("Ticket"));
            store.DeleteAll();
            store.Flush();
        }
        using (var store = Open(folder))
        {
            Assert.False(store.HasKey("Ticket"));
            Assert.False(store.HasKey("Id"));
            store.SetInt("Gold", 9);
        }
        // Dispose saves what was not flushed (the game's "LastTime" is written without a flush of its own).
        using var last = Open(folder);
        Assert.Equal(9, last.GetInt("Gold"));
    }

    [Fact]
    public void A_key_read_as_the_wrong_type_gives_the_default_and_is_reported_once()
    {
        using var folder = new StoreTestFolder();
        // A hand edit moved Gold into the strings.
        File.WriteAllText(folder.Main, """{ "format": 1, "int": { "Level": 4 }, "float": { "Mul": 1.5 }, "string": { "Gold": "lots" } }""");
        var log = new CapturingLog();
        using var store = Open(folder, log);
        // Four wrong-type reads in three rounds make twelve, yet three warnings are expected: one
        // per key, even though Gold is misread both as an int and as a float.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(100, store.GetInt("Gold", 100));
            Assert.Equal(2f, store.GetFloat("Gold", 2f));
            Assert.Equal("x", store.GetString("Level", "x"));
            Assert.Equal(0, store.GetInt("Mul"));
        }
        Assert.Equal("lots", store.GetString("Gold"));
        var warnings = log.Lines.Where(l => l.Severity == LogSeverity.Warning).Select(l => l.Message).ToArray();
        Assert.Equal(3, warnings.Length);
        // The 100 is the default of the first misread, GetInt("Gold", 100), which is the one that
        // gets reported.
        Assert.Contains(warnings, m => m.Contains("\"Gold\"") && m.Contains("string") && m.Contains("100"));
        Assert.Contains(warnings, m => m.Contains("\"Level\""));
        Assert.Contains(warnings, m => m.Contains("\"Mul\""));
        Assert.Equal(3, log.Lines.Count);

        // Setting a key replaces the value whatever its type was, so the text "lots" gives way to
        // an int, and reading it adds no warning.
        store.SetInt("Gold", 7);
        Assert.Equal(7, store.GetInt("Gold"));
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void The_file_is_written_only_on_flush_and_only_when_something_changed()
    {
        using var folder = new StoreTestFolder();
        // No failing step is set, so this behaves like the real disk and serves to count the
        // writes.
        var files = new FaultyFileSystem();
        using var store = KeyValueStore.Open(folder.Path, new CapturingLog(), new ManualTimeProvider(), files);
        store.SetInt("Gold", 10);
        Assert.False(File.Exists(folder.Main));
        store.Flush();
        store.Flush();
        store.SetInt("Gold", 10);
        store.SetFloat("Mul", 1.5f);
        store.SetFloat("Mul", 1.5f);
        store.Flush();
        // The first flush writes Gold. The second finds nothing new. Setting Gold to 10 again is
        // no change, but Mul is, so the third flush makes the second write; repeating Mul adds
        // nothing.
        Assert.Equal(2, files.WriteAttempts);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_previous_good_file_is_kept_as_the_backup()
    {
        using var folder = new StoreTestFolder();
        using var store = Open(folder);
        store.SetInt("Gold", 1);
        store.Flush();
        store.SetInt("Gold", 2);
        store.Flush();
        store.SetInt("Gold", 3);
        store.Flush();
        // Each flush turns the former live file into the backup: after the second the pair is 2
        // and 1, after the third it is 3 and 2.
        Assert.Contains("\"Gold\": 3", File.ReadAllText(folder.Main));
        Assert.Contains("\"Gold\": 2", File.ReadAllText(folder.Backup));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_is_disposed()
    {
        using var folder = new StoreTestFolder();
        // Not in a using, because the test has to dispose it halfway. That Dispose both saves the
        // unflushed 5 and lets the folder go.
        var first = Open(folder);
        first.SetInt("Gold", 5);
        var refused = Assert.Throws<StoreLockedException>(() => Open(folder));
        Assert.Equal(folder.Path, refused.DataDirectory);
        Assert.Contains("another Flagfall is already running with data folder " + folder.Path, refused.Message);
        first.Dispose();
        // The lock file stays behind after Dispose, so its mere presence must not refuse the next
        // open.
        Assert.True(File.Exists(Path.Combine(folder.Path, KeyValueStore.LockFileName)));
        using var second = Open(folder);
        Assert.Equal(5, second.GetInt("Gold"));
    }

    [Fact]
    public void Another_process_is_refused_while_the_folder_is_held()
    {
        using var folder = new StoreTestFolder();
        using (Open(folder))
        {
            // A lock could be honoured within one process and still be missed by others, so a real
            // child process tries the same folder. Exit code 4 is its refusal, 0 a successful
            // open.
            var (code, output) = StoreTorture.Run("open", folder.Path);
            Assert.Equal(4, code);
            Assert.Contains("another Flagfall is already running with data folder " + folder.Path, output);
        }
        Assert.Equal((0, "opened"), StoreTorture.Run("open", folder.Path));
    }

    [Fact]
    public void Open_creates_a_missing_data_folder()
    {
        using var folder = new StoreTestFolder();
        // Neither "a" nor "flagfall" exists yet, so Open has to create both levels.
        var nested = Path.Combine(folder.Path, "a", "flagfall");
        using (var store = KeyValueStore.Open(nested, new CapturingLog()))
        {
            store.SetInt("Gold", 3);
            store.Flush();
        }
        using var again = KeyValueStore.Open(nested, new CapturingLog());
        Assert.Equal(3, again.GetInt("Gold"));
    }

    [Fact]
    public void A_text_longer_than_one_json_token_is_written_in_pieces_and_comes_back_whole()
    {
        using var folder = new StoreTestFolder();
        // Pairs of surrogates everywhere, so that some piece boundaries fall between the two halves of one.
        var big = string.Concat(Enumerable.Repeat("ab🏝️\"\\\n", 300_000));
        using (var store = Open(folder))
        {
            // The text runs to more than two million UTF-16 units, and its quotes, backslashes and
            // line breaks need escaping on top of that.
            store.SetString("Big", big);
            store.SetInt("Gold", 7);
            store.Flush();
            // Asked right after the flush, so that a failed write shows here and not as a missing
            // value further down. Gold is stored alongside to show that the long text does not
            // spoil its neighbours.
            Assert.False(store.IsWriteFailing);
        }
        var log = new CapturingLog();
        using var again = Open(folder, log);
        Assert.Equal(big, again.GetString("Big"));
        Assert.Equal(7, again.GetInt("Gold"));
        Assert.Empty(log.Lines);
    }
}
