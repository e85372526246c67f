/*
 * Checks FilePreferences against real files in a temporary folder. A read returns the stored
 * value, or else null for strings and the caller's default for numbers. Defaults are chosen to
 * differ from the stored value wherever the two could be confused. The log is checked last,
 * because repeated reads of one bad file may add no more than a single line.
 */
using Flagfall.Engine;
using Flagfall.Engine.Tests.Store;

namespace Flagfall.Engine.Tests.Platform;

public class FilePreferencesTests
{
    [Fact]
    public void Strings_and_whole_numbers_are_read_and_other_values_left_out_with_one_line()
    {
        using var folder = new StoreTestFolder();
        // The comment and the trailing comma are not strict JSON, yet the file must still load.
        // The four entries from Fraction to Nothing are those whose values can be read neither as
        // a string nor as a whole int.
        File.WriteAllText(Path.Combine(folder.Path, FilePreferences.FileName), """
            {
              // written by the consent tool
              "IABTCF_TCString": "CPXxRfAPXxRfAAfKABENB-CgAAAAAAAAAAYgAAAAAAAA",
              "IABTCF_gdprApplies": 1,
              "Negative": -4,
              "Fraction": 1.5,
              "Huge": 99999999999,
              "Flag": true,
              "Nothing": null,
            }
            """);
        var log = new CapturingLog();
        var prefs = new FilePreferences(folder.Path, log);
        // Reads three times over, so that a line logged per read would break the single-line check
        // below.
        for (var read = 0; read < 3; read++)
        {
            Assert.Equal("CPXxRfAPXxRfAAfKABENB-CgAAAAAAAAAAYgAAAAAAAA", prefs.GetString("IABTCF_TCString"));
            Assert.Equal(1, prefs.GetInt("IABTCF_gdprApplies", 0));
            Assert.Equal(-4, prefs.GetInt("Negative", 0));
            Assert.Equal(7, prefs.GetInt("Fraction", 7));
            // 99999999999 is above int.MaxValue (2147483647), so the default 7 comes back rather
            // than a wrapped number.
            Assert.Equal(7, prefs.GetInt("Huge", 7));
            // Asking for the wrong type gives the default or null but adds nothing to the log: the
            // entry itself is good, and its name is missing from the reported list.
            Assert.Equal(7, prefs.GetInt("IABTCF_TCString", 7));
            Assert.Null(prefs.GetString("IABTCF_gdprApplies"));
            Assert.Null(prefs.GetString("Flag"));
            Assert.Null(prefs.GetString("Absent"));
        }
        var line = Assert.Single(log.Lines);
        Assert.Contains("Fraction, Huge, Flag, Nothing", line.Message);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("\"IABTCF_gdprApplies\"")]
    [InlineData("{ \"IABTCF_gdprApplies\": 1")]
    [InlineData("")]
    [InlineData("{ \"IABTCF_gdprApplies\": 1, \"IABTCF_TCString\": \"\\uD800\" }")]
    [InlineData("{ \"IABTCF_gdprApplies\": 1, \"\\uDC00\": 1 }")]
    [InlineData("{ \"IABTCF_gdprApplies\": 1, \"IABTCF_TCString\": \"bad \u00FF utf-8\" }")]
    public void A_bad_file_is_reported_once_and_read_as_empty(string content)
    {
        using var folder = new StoreTestFolder();
        var path = Path.Combine(folder.Path, FilePreferences.FileName);
        // "\u00FF" stands for a lone 0xFF byte, which no UTF-8 text holds.
        File.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content).SelectMany(b => b == 0xC3 ? Array.Empty<byte>() : b == 0xBF ? [(byte)0xFF] : [b]).ToArray());
        var log = new CapturingLog();
        var prefs = new FilePreferences(folder.Path, log);
        Assert.Equal(0, prefs.GetInt("IABTCF_gdprApplies", 0));
        Assert.Null(prefs.GetString("IABTCF_TCString"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line.Message);
    }

    [Fact]
    public void A_missing_file_is_empty_and_a_file_written_later_is_seen()
    {
        using var folder = new StoreTestFolder();
        var log = new CapturingLog();
        var prefs = new FilePreferences(folder.Path, log);
        Assert.Equal(0, prefs.GetInt("IABTCF_gdprApplies", 0));
        var path = Path.Combine(folder.Path, FilePreferences.FileName);
        File.WriteAllText(path, """{ "IABTCF_gdprApplies": 1 }""");
        // The same instance that found no file must now see it, so a missing file may not be
        // remembered as empty for good.
        Assert.Equal(1, prefs.GetInt("IABTCF_gdprApplies", 0));
        File.WriteAllText(path, """{ "IABTCF_gdprApplies": 0, "IABTCF_TCString": "x" }""");
        // Moves the write time ahead, so that the second write cannot share a timestamp with the
        // first on a file system with coarse times.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        // The default 9 shows that this 0 was read from the file.
        Assert.Equal(0, prefs.GetInt("IABTCF_gdprApplies", 9));
        Assert.Equal("x", prefs.GetString("IABTCF_TCString"));
        // Deleting the file takes its values away again, and absence is not a fault: the log stays
        // empty throughout.
        File.Delete(path);
        Assert.Null(prefs.GetString("IABTCF_TCString"));
        Assert.Empty(log.Lines);
    }
}
