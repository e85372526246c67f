/*
 * Checks how PalloraSettings finds, reads and validates its JSON file. Setting ContentRoot tells
 * it where to look, and the first read of Instance does the search; Parse can also be called
 * directly on a text. Each test has its own temporary root, deleted afterwards.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Core;

public sealed class PalloraSettingsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pallora-settings-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static CapturingLog Log(Runtime rt) => (CapturingLog)rt.Log;

    /// <summary>
    /// Creates the folders in the relative path first, since WriteAllText does not.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void The_settings_file_is_read_once_and_its_values_win_over_the_defaults()
    {
        using var rt = new Runtime();
        Write("settings/PalloraSettings.json", """
            { "logLevel": "Debug", "initializationDelay": 3.5,
              "adSettings": { "AOS_IS_AdUnitID": "0123456789abcdef", "adInitializationOrder": "Reward_Inter_Banner" } }
            """);
        PalloraSettings.ContentRoot = _root;

        var s = PalloraSettings.Instance!;
        Assert.Equal(LogLevel.Debug, s.logLevel);
        Assert.Equal(3.5f, s.initializationDelay);
        // hasInterstitial and hasRewarded are not in the file: they follow from whether the
        // matching ad unit id is given. Only the interstitial id is set here.
        Assert.True(s.adSettings.hasInterstitial);
        Assert.False(s.adSettings.hasRewarded);
        Assert.Equal(AdInitializationOrder.Reward_Inter_Banner, s.adSettings.adInitializationOrder);
        // The file gives no interval, so the default of 30 remains although other fields of the
        // same adSettings object are set.
        Assert.Equal(30f, s.adSettings.interstitialInterval);
        Assert.Same(s, PalloraSettings.Instance);
    }

    [Fact]
    public void Without_the_named_file_every_settings_file_below_the_root_is_searched_and_one_must_be_found()
    {
        using var rt = new Runtime();
        PalloraSettings.ContentRoot = _root;
        Assert.Null(PalloraSettings.Instance);
        Assert.Null(PalloraSettings.Instance);
        // Instance was read twice and stayed null, but each message appears once, so repeated
        // reads do not flood the log.
        Assert.Equal(1, Log(rt).Count("NOT found, search all"));
        Assert.Equal(1, Log(rt).Count("Found 0 or multiple PalloraSettingss in Resources folder. There should only be one."));

        Write("a/PalloraSettings.json", "{}");
        // A name with an extra part before .json counts as a settings file too. With two
        // candidates none is picked, and the result is null just as with zero.
        Write("b/PalloraSettings.Other.json", "{}");
        PalloraSettings.ContentRoot = _root;
        Assert.Null(PalloraSettings.Instance);

        File.Delete(Path.Combine(_root, "b/PalloraSettings.Other.json"));
        // ContentRoot is not set again here, so a null result is not final: the next read searches
        // anew and finds the one file left.
        Assert.NotNull(PalloraSettings.Instance);
    }

    [Fact]
    public void A_bad_field_is_named_with_its_file_and_its_value_is_never_printed()
    {
        // A number stands where a text is expected. The error must give the full path of the
        // field, down through adSettings, without quoting the value.
        var e = Assert.Throws<InvalidDataException>(() => PalloraSettings.Parse(
            """{ "adSettings": { "AOS_RV_AdUnitID": 12345678901234 } }""", "PalloraSettings.json"));
        Assert.Contains("PalloraSettings.json", e.Message);
        Assert.Contains("adSettings.AOS_RV_AdUnitID", e.Message);
        Assert.DoesNotContain("12345678901234", e.Message);

        // Unknown fields are refused, not ignored, so a misspelt setting cannot go unnoticed.
        Assert.Contains("'mystery'", Assert.Throws<InvalidDataException>(() =>
            PalloraSettings.Parse("""{ "mystery": 1 }""", "x.json")).Message);
        Assert.Contains("adInitializationOrder", Assert.Throws<InvalidDataException>(() =>
            PalloraSettings.Parse("""{ "adSettings": { "adInitializationOrder": 85 } }""", "x.json")).Message);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        // Reads the real file from the repository, so renaming or removing a settings field
        // without updating that file fails this test.
        var path = Path.Combine(FindRepoRoot(), "assets", "settings", "PalloraSettings.json");
        var s = PalloraSettings.Parse(File.ReadAllText(path), "PalloraSettings.json");
        Assert.True(s.initializeOnLaunch);
        Assert.False(string.IsNullOrEmpty(s.gameSceneName));
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent that holds Directory.Build.props.
    /// Parent is null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root");
    }
}
