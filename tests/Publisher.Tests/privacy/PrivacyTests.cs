/*
 * Checks that the consent values are read from the device preferences on each access and fall back
 * to 0 or an empty string when absent, of the wrong kind or unreadable. The tests swap the
 * preferences store behind a Runtime: a file, a dictionary, or one that throws. The ATT and CCPA
 * values are different, being held in memory and set by code. Privacy is static and works on the
 * current runtime, so each test creates its Runtime before reading.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Privacy;

public class PrivacyTests
{
    [Fact]
    public void Without_a_consent_platform_gdpr_reads_0_and_the_consent_string_empty_and_the_held_values_start_as_before_sdk_start()
    {
        using var rt = new Runtime();
        Assert.Equal(0, Publisher.Privacy.IS_GDPR_APPLICABLE);
        Assert.Equal("", Publisher.Privacy.TCString);
        Assert.Equal("", Publisher.Privacy.CCPA_STRING);
        Assert.True(Publisher.Privacy.HAS_ATT_CONSENT);
    }

    [Fact]
    public void The_device_values_are_read_from_the_data_folders_preferences_file_on_every_access()
    {
        var dir = Directory.CreateTempSubdirectory("flagfall-privacy-").FullName;
        try
        {
            var services = PlatformServices.Headless();
            var log = new CapturingLog();
            // The services are assembled anew from the headless ones so that the preferences alone
            // differ, and they share the log that the runtime uses.
            services = new PlatformServices
            {
                Log = log, Clock = services.Clock, Random = services.Random, Reachability = services.Reachability,
                Haptics = services.Haptics, Urls = services.Urls, App = services.App,
                Preferences = new FilePreferences(dir, log),
            };
            // The runtime is declared inside the try block, so it is disposed before the finally
            // block deletes the folder it reads from.
            using var rt = new Runtime(new RuntimeOptions { Services = services });
            var file = Path.Combine(dir, "device-preferences.json");

            // The file does not exist yet, which reads as no consent platform and is not an error.
            Assert.Equal(0, Publisher.Privacy.IS_GDPR_APPLICABLE);
            // Nothing tells the runtime about the write; the next read has to notice the changed
            // file by itself.
            File.WriteAllText(file, """{ "IABTCF_gdprApplies": 1, "IABTCF_TCString": "CPXxRfAPXxRfAAfKABENB-CgAAAAAAAAAAYgAAAAAAAA" }""");
            Assert.Equal(1, Publisher.Privacy.IS_GDPR_APPLICABLE);
            Assert.Equal("CPXxRfAPXxRfAAfKABENB-CgAAAAAAAAAAYgAAAAAAAA", Publisher.Privacy.TCString);

            // A consent tool that withdraws its answer is seen at once (a longer file, so the change is detected).
            File.WriteAllText(file, """{ "IABTCF_gdprApplies": 0, "IABTCF_TCString": "", "other": "left alone by us" }""");
            Assert.Equal(0, Publisher.Privacy.IS_GDPR_APPLICABLE);
            Assert.Equal("", Publisher.Privacy.TCString);

            // Deleting the file must bring back the defaults, not the values that were last read.
            File.Delete(file);
            Assert.Equal("", Publisher.Privacy.TCString);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Dictionary_preferences_changed_between_reads_are_seen_and_wrong_kinds_read_as_absent()
    {
        var services = PlatformServices.Headless();
        using var rt = new Runtime(new RuntimeOptions { Services = services });
        var prefs = (DictionaryPreferences)services.Preferences;
        prefs.Values["IABTCF_gdprApplies"] = 1;
        prefs.Values["IABTCF_TCString"] = "CO-consent";
        Assert.Equal(1, Publisher.Privacy.IS_GDPR_APPLICABLE);
        Assert.Equal("CO-consent", Publisher.Privacy.TCString);

        // Values are not converted: the text "1" does not count as the number 1, nor the number 5
        // as a string, so both reads return their defaults.
        prefs.Values["IABTCF_gdprApplies"] = "1";
        prefs.Values["IABTCF_TCString"] = 5;
        Assert.Equal(0, Publisher.Privacy.IS_GDPR_APPLICABLE);
        Assert.Equal("", Publisher.Privacy.TCString);
    }

    /// <summary>
    /// Both kinds of read throw, so the integer and the string path each have to cope with the
    /// failure.
    /// </summary>
    private sealed class BrokenPreferences : IDevicePreferences
    {
        public string? GetString(string key) => throw new IOException("disk gone");
        public int GetInt(string key, int defaultValue) => throw new IOException("disk gone");
    }

    [Fact]
    public void A_failing_preferences_store_reads_as_no_consent_platform_and_says_so_once()
    {
        var h = PlatformServices.Headless();
        var services = new PlatformServices
        {
            Log = h.Log, Clock = h.Clock, Random = h.Random, Reachability = h.Reachability,
            Haptics = h.Haptics, Urls = h.Urls, App = h.App, Preferences = new BrokenPreferences(),
        };
        using var rt = new Runtime(new RuntimeOptions { Services = services });
        PalloraSettings.Use(new PalloraSettings());
        Assert.Equal(0, Publisher.Privacy.IS_GDPR_APPLICABLE);
        Assert.Equal("", Publisher.Privacy.TCString);
        // Two reads failed, but one warning is expected. It names the exception's type and leaves
        // out its message, "disk gone".
        Assert.Equal(["[PALLORA][WARN] Device preferences could not be read (IOException); consent values read as absent"],
            ((CapturingLog)rt.Log).Messages);
    }

    [Fact]
    public void Consent_values_written_on_another_thread_are_seen_on_the_main_thread()
    {
        using var rt = new Runtime();
        // Both values differ from their starting ones, true and empty, so values kept per thread
        // would fail here. Join makes sure the writes are finished and visible before the main
        // thread reads them.
        var worker = new Thread(() =>
        {
            Publisher.Privacy.HAS_ATT_CONSENT = false;
            Publisher.Privacy.CCPA_STRING = "1YYN";
        });
        worker.Start();
        worker.Join();
        Assert.False(Publisher.Privacy.HAS_ATT_CONSENT);
        Assert.Equal("1YYN", Publisher.Privacy.CCPA_STRING);
    }
}
