/*
 * Checks what opening the store does when its file is damaged, missing, or replaced by a folder. A
 * test prepares the live file and the backup by hand before Open, because recovery happens there,
 * and reads the log and the folder after the store is disposed. What cannot be read is moved aside
 * under a name with a time stamp, its content untouched; the backup is then restored, or the store
 * starts empty if there is none to use. ManualTimeProvider stands at a fixed time, so those names
 * can be compared exactly.
 */
using System.Text;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class StoreRecoveryTests
{
    /// <summary>
    /// Written without a checksum, which the store accepts. It serves as a good backup or live
    /// file, and cut in half as a damaged one.
    /// </summary>
    private const string Good = """{ "format": 1, "int": { "Gold": 700, "Level": 3 }, "float": { "Mul": 1.015 }, "string": { "LastTime": "20261223101500" } }""";

    /// <summary>
    /// Pairs of a label and the content of a live file that must be refused. The label shows up in
    /// the test's name and is otherwise ignored. Many rows are valid JSON and fail on a narrower
    /// rule: 99999999999 is above int.MaxValue (2147483647), and 1e39 is above float.MaxValue
    /// (about 3.4e38). Changing 700 to 701 leaves a well-formed file that the checksum alone gives
    /// away.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]) },
        { "zero bytes of a lost write", new byte[512] },
        { "garbage", [0xFF, 0xFE, 0x00, 0x41, 0x7B, 0x22] },
        { "plain text", Encoding.UTF8.GetBytes("Gold = 700") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no format field", Encoding.UTF8.GetBytes("""{ "Gold": 700 }""") },
        { "a later format", Encoding.UTF8.GetBytes("""{ "format": 2, "int": {} }""") },
        { "a section that is not an object", Encoding.UTF8.GetBytes("""{ "format": 1, "int": [700] }""") },
        { "an int that is text", Encoding.UTF8.GetBytes("""{ "format": 1, "int": { "Gold": "700" } }""") },
        { "an int with a fraction", Encoding.UTF8.GetBytes("""{ "format": 1, "int": { "Gold": 7.5 } }""") },
        { "an int too big", Encoding.UTF8.GetBytes("""{ "format": 1, "int": { "Gold": 99999999999 } }""") },
        { "a float that is a boolean", Encoding.UTF8.GetBytes("""{ "format": 1, "float": { "Mul": true } }""") },
        { "a float out of range", Encoding.UTF8.GetBytes("""{ "format": 1, "float": { "Mul": 1e39 } }""") },
        { "a string that is null", Encoding.UTF8.GetBytes("""{ "format": 1, "string": { "Id": null } }""") },
        { "a key in two sections", Encoding.UTF8.GetBytes("""{ "format": 1, "int": { "Gold": 1 }, "string": { "Gold": "1" } }""") },
        { "bad UTF-8 in a key", [.. "{ \"format\": 1, \"int\": { \"Go"u8, 0xFF, .. "ld\": 700 } }"u8] },
        { "bad UTF-8 in a text", [.. "{ \"format\": 1, \"string\": { \"Id\": \"a"u8, 0xC3, 0x28, .. "\" } }"u8] },
        { "a lone surrogate in a text", Encoding.UTF8.GetBytes("""{ "format": 1, "string": { "Id": "\uD800" } }""") },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes("""{ "format": 1, "int": { "\uDC00Gold": 1 } }""") },
        { "a value changed under its checksum", Edited(b => b.Replace("\"Gold\": 700", "\"Gold\": 701")) },
        { "a checksum that is not one", Edited(b => b[..b.IndexOf("sha256-")] + "md5-00\"\n}\n") },
        { "a field after the checksum", Edited(b => b.TrimEnd().TrimEnd('}') + ", \"int\": {} }") },
    };

    /// <summary>A file the store wrote, edited as text.</summary>
    private static byte[] Edited(Func<string, string> edit)
    {
        // Written by the store's own format code, so the checksum fits until the edit is made.
        var written = Encoding.UTF8.GetString(StoreFileFormat.Write(new Dictionary<string, StoreValue> { ["Gold"] = StoreValue.Of(700) }));
        var edited = edit(written);
        // An edit that matched nothing would hand the tests an undamaged file; this stops that
        // here, where the cause is plain.
        Assert.NotEqual(written, edited);
        return Encoding.UTF8.GetBytes(edited);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_backup_restored(string _, byte[] damaged)
    {
        using var folder = new StoreTestFolder();
        File.WriteAllText(folder.Backup, Good);
        File.WriteAllBytes(folder.Main, damaged);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            Assert.Equal(700, store.GetInt("Gold"));
            Assert.Equal(1.015f, store.GetFloat("Mul"));
            Assert.Equal("20261223101500", store.GetString("LastTime"));
            // No value was set, yet this flush writes, because a restored state counts as unsaved.
            // The live file read at the end depends on it.
            store.Flush();
        }
        var aside = Assert.Single(folder.Damaged(KeyValueStore.FileName));
        // The stamp comes from the manual clock, which stands at 10:15:00 on 23 December 2026 in
        // UTC.
        Assert.Equal(folder.Main + ".damaged-20261223-101500", aside);
        // The copy must match byte for byte, so that whatever it still holds can be recovered by
        // hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Warning, line.Severity);
        Assert.Contains(folder.Main + " was damaged", line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains("restored the last good copy from " + folder.Backup, line.Message);
        // The restored state is the live file again.
        Assert.Equal(700, StoreFileFormat.Read(File.ReadAllBytes(folder.Main))["Gold"].Int);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_without_a_backup_starts_empty_and_says_so(string _, byte[] damaged)
    {
        using var folder = new StoreTestFolder();
        File.WriteAllBytes(folder.Main, damaged);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            Assert.False(store.HasKey("Gold"));
            // A store that started empty must still save normally, with the damaged file out of
            // the way.
            store.SetInt("Gold", 1);
            store.Flush();
        }
        var aside = Assert.Single(folder.Damaged(KeyValueStore.FileName));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        // An Error here, where the test with a backup expects a Warning: this time the values are
        // lost.
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains(aside, line.Message);
        Assert.Contains("starts empty", line.Message);
    }

    [Fact]
    public void Two_damages_in_a_row_keep_two_damaged_copies()
    {
        using var folder = new StoreTestFolder();
        var clock = new ManualTimeProvider();
        File.WriteAllText(folder.Main, "first damage");
        // Opening is enough to set the file aside. Disposing at once frees the folder for the next
        // open.
        KeyValueStore.Open(folder.Path, new CapturingLog(), clock).Dispose();
        File.WriteAllText(folder.Main, "second damage");
        KeyValueStore.Open(folder.Path, new CapturingLog(), clock).Dispose();
        // The first two damages share one time stamp, so the second copy needs the suffix -2 to
        // keep from overwriting the first. A minute later the stamp is new (101600) and needs no
        // suffix.
        clock.Advance(TimeSpan.FromMinutes(1));
        File.WriteAllText(folder.Main, "third damage");
        KeyValueStore.Open(folder.Path, new CapturingLog(), clock).Dispose();

        var copies = folder.Damaged(KeyValueStore.FileName);
        Assert.Equal(
            [folder.Main + ".damaged-20261223-101500", folder.Main + ".damaged-20261223-101500-2", folder.Main + ".damaged-20261223-101600"],
            copies);
        Assert.Equal(["first damage", "second damage", "third damage"], copies.Select(File.ReadAllText));
    }

    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_it()
    {
        using var folder = new StoreTestFolder();
        File.WriteAllText(folder.Backup, Good);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log))
        {
            Assert.Equal(700, store.GetInt("Gold"));
            // True although nothing was set: the values came from the backup and the live file is
            // still missing. There is no Flush here, so it is Dispose that writes the file checked
            // at the end.
            Assert.True(store.HasUnsavedChanges);
        }
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Warning, line.Severity);
        Assert.Contains(folder.Main + " is missing; restored the last good copy from " + folder.Backup, line.Message);
        Assert.True(File.Exists(folder.Main));
    }

    [Fact]
    public void A_damaged_file_and_a_damaged_backup_are_both_set_aside()
    {
        using var folder = new StoreTestFolder();
        File.WriteAllText(folder.Main, "{ truncat");
        // Valid JSON, but not an object, so the backup is refused for another reason than the
        // cut-off live file.
        File.WriteAllText(folder.Backup, "[]");
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            store.SetInt("Gold", 1);
            store.Flush();
            // The second save has to turn the first one's file into a new backup, which works only
            // if the damaged backup was moved out of the way.
            store.SetInt("Gold", 2);
            store.Flush();
        }
        Assert.Equal("{ truncat", File.ReadAllText(Assert.Single(folder.Damaged(KeyValueStore.FileName))));
        Assert.Equal("[]", File.ReadAllText(Assert.Single(folder.Damaged(KeyValueStore.BackupFileName))));
        // One line covers both files, and it is an Error because no good copy was left.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("backup " + folder.Backup + " was damaged too", line.Message);
    }

    [Fact]
    public void Files_from_before_the_checksum_and_files_with_a_byte_order_mark_load_without_a_word()
    {
        using var folder = new StoreTestFolder();
        // The same text twice, the second time behind the three bytes of a UTF-8 byte-order mark.
        foreach (var bytes in new[] { Encoding.UTF8.GetBytes(Good), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good)] })
        {
            File.WriteAllBytes(folder.Main, bytes);
            var log = new CapturingLog();
            using (var store = KeyValueStore.Open(folder.Path, log))
                Assert.Equal((700, "20261223101500"), (store.GetInt("Gold"), store.GetString("LastTime")));
            Assert.Empty(log.Lines);
        }
        // A store that saves writes its checksum, and a file it wrote with a byte-order mark put in front still loads.
        using (var store = KeyValueStore.Open(folder.Path, new CapturingLog()))
        {
            // The file holds 700, so the value has to differ; setting 700 again would be no change
            // and the flush would not write.
            store.SetInt("Gold", 701);
            store.Flush();
        }
        Assert.Contains("\"checksum\": \"sha256-", File.ReadAllText(folder.Main));
        // The file loads with the mark in front, so the mark does not count towards the checksum.
        File.WriteAllBytes(folder.Main, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(folder.Main)]);
        var again = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, again)) Assert.Equal(701, store.GetInt("Gold"));
        Assert.Empty(again.Lines);
    }

    [Fact]
    public void Every_single_bit_flip_of_a_written_file_is_set_aside_byte_for_byte_with_one_line_naming_it()
    {
        using var folder = new StoreTestFolder();
        using (var store = KeyValueStore.Open(folder.Path, new CapturingLog()))
        {
            store.SetInt("Gold", 1234);
            store.SetInt("Level", 7);
            store.SetFloat("IncomeMulValue", 0.5625f);
            store.SetString("LastTime", "20261223101500");
            store.Flush();
        }
        var real = File.ReadAllBytes(folder.Main);
        // Without a backup a refused file leaves the store empty, so finding Gold can only mean
        // that the flipped file was loaded.
        File.Delete(folder.Backup);
        var clock = new ManualTimeProvider();
        for (var bit = 0; bit < real.Length * 8; bit++)
        {
            var flipped = (byte[])real.Clone();
            // Bit 13, for example, is in byte 1 at position 5, so the mask is 0x20. The loop
            // covers the whole file, including the checksum and the white space.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(folder.Main, flipped);
            var log = new CapturingLog();
            using (var store = KeyValueStore.Open(folder.Path, log, clock))
                Assert.False(store.HasKey("Gold"), $"bit {bit} loaded");
            var aside = Assert.Single(folder.Damaged(KeyValueStore.FileName));
            var line = Assert.Single(log.Lines);
            Assert.Contains(aside, line.Message);
            Assert.Equal(flipped, File.ReadAllBytes(aside));
            // Removed before the next round, because Assert.Single above allows one copy, and with
            // the clock standing still a second one would carry the same stamp.
            File.Delete(aside);
        }
    }

    [Fact]
    public void A_folder_named_like_the_store_is_set_aside_and_the_backup_restored_and_saved()
    {
        using var folder = new StoreTestFolder();
        // The folder is not empty, so the test can see that it was moved with its content and not
        // deleted.
        Directory.CreateDirectory(Path.Combine(folder.Main, "inside"));
        File.WriteAllText(folder.Backup, Good);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            Assert.Equal(700, store.GetInt("Gold"));
            // Saving must work again after the folder was moved, as a file now has to take the
            // name that the folder had.
            store.Flush();
            Assert.False(store.IsWriteFailing);
        }
        var aside = folder.Main + ".damaged-20261223-101500";
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        var line = Assert.Single(log.Lines);
        Assert.Contains("is a folder", line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Equal(700, StoreFileFormat.Read(File.ReadAllBytes(folder.Main))["Gold"].Int);
    }

    [Fact]
    public void Folders_named_like_the_backup_or_a_temporary_file_do_not_stop_saving()
    {
        using var folder = new StoreTestFolder();
        File.WriteAllText(folder.Main, Good);
        Directory.CreateDirectory(folder.Backup);
        Directory.CreateDirectory(folder.Main + ".tmp");
        // The store runs in this process, so a temporary name built from the process id would run
        // into this folder.
        Directory.CreateDirectory(folder.Main + ".tmp-" + Environment.ProcessId);
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            // The first save needs a free temporary name; the later ones also need the backup's
            // place, which held a folder when the store was opened.
            for (var gold = 1; gold <= 3; gold++)
            {
                store.SetInt("Gold", gold);
                store.Flush();
                Assert.False(store.IsWriteFailing);
            }
            // A backup folder made while the game runs costs the backup, not the save.
            File.Delete(folder.Backup);
            // File.Delete does not remove folders, so the line above also relies on the saves
            // having put a real backup file in that place.
            Directory.CreateDirectory(folder.Backup);
            store.SetInt("Gold", 4);
            store.Flush();
            // A second save with the folder still in the way: it must succeed too, and must not
            // log the lost backup again.
            store.SetInt("Gold", 5);
            store.Flush();
            Assert.False(store.IsWriteFailing);
        }
        using (var again = KeyValueStore.Open(folder.Path, new CapturingLog())) Assert.Equal(5, again.GetInt("Gold"));
        // This is the folder found at opening; the one made later stays where it is.
        Assert.True(Directory.Exists(folder.Backup + ".damaged-20261223-101500"));
        // One line from opening and one for the backup that could not be kept, although two saves
        // met that folder.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("backup " + folder.Backup + " is a folder", log.Lines[0].Message);
        Assert.Contains("cannot keep a backup", log.Lines[1].Message);
    }

    [Fact]
    public void A_fresh_folder_starts_empty_without_a_word()
    {
        using var folder = new StoreTestFolder();
        var log = new CapturingLog();
        using var store = KeyValueStore.Open(folder.Path, log);
        Assert.False(store.HasKey("Gold"));
        // A first start is no damage: with neither a live file nor a backup, nothing was lost and
        // nothing is reported.
        Assert.Empty(log.Lines);
    }
}
