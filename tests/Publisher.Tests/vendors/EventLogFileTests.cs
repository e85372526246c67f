using System.Text.Json;
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Vendors;

public sealed class EventLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own folder and
    /// no log carries over.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("flagfall-events-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void What_the_services_receive_is_appended_to_events_jsonl_one_whole_json_object_a_line()
    {
        using var rt = SdkTestRuntime.Create();
        EventLogFile.UseDataFolder(rt, _dir);
        rt.StartAttribution();
        AnalyticsSdk.LogEvent("Try", new AnalyticsParameter("Stage", "Stage 007"));
        AttributionSdk.TrackEvent("Try", new Dictionary<string, object> { ["Stage"] = 7 });
        AnalyticsSdk.LogEvent("ad_impression", new AnalyticsParameter("value", 0.25), new AnalyticsParameter("count", 3L));

        // The file is read while the runtime is still alive, so events must be on disk as soon as
        // they are logged.
        var lines = File.ReadAllLines(Path.Combine(_dir, "events.jsonl"));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["attribution (started)", "analytics Try", "attribution Try", "analytics ad_impression"],
            events.Select(e => e.GetProperty("service").GetString() + " " + e.GetProperty("event").GetString()));
        Assert.Equal("Stage 007", events[1].GetProperty("parameters").GetProperty("Stage").GetString());
        Assert.Equal(7, events[2].GetProperty("parameters").GetProperty("Stage").GetInt32());
        Assert.Equal(0.25, events[3].GetProperty("parameters").GetProperty("value").GetDouble());
        // No frame has been stepped, so the timestamp can be compared exactly.
        Assert.Equal("2026-01-01T12:00:00.000Z", events[1].GetProperty("time").GetString());
        Assert.Single(events.Select(e => e.GetProperty("session").GetString()).Distinct());
        // The stand-in's test keys are named as such, never written out.
        Assert.DoesNotContain("0123456789abcdef0123456789abcdef", string.Join("\n", lines));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_the_events_are_kept_in_memory()
    {
        using var rt = SdkTestRuntime.Create();
        // None of these nested folders exist, so opening the file there fails.
        var missing = Path.Combine(_dir, "no", "such", "folder");
        EventLogFile.UseDataFolder(rt, missing);
        AnalyticsSdk.LogEvent("a");
        AnalyticsSdk.LogEvent("b");
        Assert.Equal(2, EventLogFile.Current.Lines.Count);
        Assert.Single(rt.Log().Lines, l => l.Severity == LogSeverity.Warning && l.Message.StartsWith("event log: cannot write"));
    }

    [Fact]
    public void A_log_over_a_mebibyte_is_moved_aside_when_a_session_starts()
    {
        var path = Path.Combine(_dir, "events.jsonl");
        // 1 << 20 is 1,048,576, so the file holds 1,048,577 bytes, one over the limit.
        File.WriteAllText(path, new string('x', (1 << 20) + 1));
        using var rt = SdkTestRuntime.Create();
        EventLogFile.UseDataFolder(rt, _dir);
        AnalyticsSdk.LogEvent("fresh");
        Assert.True(File.Exists(path + ".old"));
        Assert.Single(File.ReadAllLines(path));
    }
}
