using System.Text;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Store;

public class StoreRecoveryTests
{
    private const string Good = """{ "format": 1, "int": { "Gold": 700, "Level": 3 }, "float": { "Mul": 1.015 }, "string": { "LastTime": "20261223101500" } }""";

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
    };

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
            store.Flush();
        }
        var aside = Assert.Single(folder.Damaged(KeyValueStore.FileName));
        Assert.Equal(folder.Main + ".damaged-20261223-101500", aside);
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
            store.SetInt("Gold", 1);
            store.Flush();
        }
        var aside = Assert.Single(folder.Damaged(KeyValueStore.FileName));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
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
        KeyValueStore.Open(folder.Path, new CapturingLog(), clock).Dispose();
        File.WriteAllText(folder.Main, "second damage");
        KeyValueStore.Open(folder.Path, new CapturingLog(), clock).Dispose();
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
        File.WriteAllText(folder.Backup, "[]");
        var log = new CapturingLog();
        using (var store = KeyValueStore.Open(folder.Path, log, new ManualTimeProvider()))
        {
            store.SetInt("Gold", 1);
            store.Flush();
            store.SetInt("Gold", 2);
            store.Flush();
        }
        Assert.Equal("{ truncat", File.ReadAllText(Assert.Single(folder.Damaged(KeyValueStore.FileName))));
        Assert.Equal("[]", File.ReadAllText(Assert.Single(folder.Damaged(KeyValueStore.BackupFileName))));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogSeverity.Error, line.Severity);
        Assert.Contains("backup " + folder.Backup + " was damaged too", line.Message);
    }

    [Fact]
    public void A_fresh_folder_starts_empty_without_a_word()
    {
        using var folder = new StoreTestFolder();
        var log = new CapturingLog();
        using var store = KeyValueStore.Open(folder.Path, log);
        Assert.False(store.HasKey("Gold"));
        Assert.Empty(log.Lines);
    }
}
