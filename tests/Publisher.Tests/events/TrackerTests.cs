/*
 * Checks the attribution and analytics trackers against test SDKs that record what was sent, from
 * before the SDK is ready until after it. Most tests build both trackers, call
 * Pallora.MarkInitialized, and then step the runtime until analytics is ready, because its
 * dependency check answers later and on another thread. The attribution tracker is ready as soon
 * as MarkInitialized returns. Calls made before that are treated differently: analytics holds them
 * and replays them in order, while attribution drops them, apart from the stage milestones. The
 * sent lists and the log are then compared in exact order.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Events;

public class TrackerTests
{
    /// <summary>
    /// Attribution comes first in the list, and the tests depend on it: for one event, its records
    /// precede those that the analytics tracker sends.
    /// </summary>
    private static (AttributionEventTracker Attribution, AnalyticsEventTracker Analytics) BuildTrackers()
    {
        var attribution = new AttributionEventTracker();
        var analytics = new AnalyticsEventTracker();
        EventTracker.Build([attribution, analytics]);
        return (attribution, analytics);
    }

    [Fact]
    public void Calls_before_the_sdk_is_ready_are_held_by_analytics_and_dropped_by_attribution_with_milestones_sent_once()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        var (attribution, analytics) = BuildTrackers();

        // Stage 10 is used because it has a milestone, which goes out even though neither tracker
        // is ready; the ordinary clear is held by one tracker and dropped by the other.
        EventTracker.ClearStage(10);
        EventTracker.TryStage(7);
        EventTracker.LogCustomEvent("RV", new() { ["RV_Type"] = "Offline Reward" });
        Assert.Empty(AnalyticsSdk.Sent);
        // Three calls were made, so there is one such line for each.
        Assert.Equal(3, rt.Log().Count("[PALLORA][INFO] Event Tracker is NOT initialized!"));

        Pallora.MarkInitialized();
        Assert.True(attribution.IsInitialized);
        // Attribution was ready at once, but analytics needs the runtime to step until its
        // dependency check has answered and its held calls are sent.
        Assert.True(rt.StepUntilSettled(() => analytics.IsInitialized));

        Assert.Equal(["app_open", "Clear Stage=Stage 010", "Try Stage=Stage 007", "RV RV_Type=Offline Reward"], SdkTestRuntime.AnalyticsEvents());
        // Stage10 from the attribution tracker, Stage_10 from the analytics tracker, each once: the replay of the held
        // clear does not send its milestone again.
        Assert.Equal(["Stage10", "Stage_10"], SdkTestRuntime.AttributionEvents());

        EventTracker.TryStage(7);
        EventTracker.LogCustomEvent("RV", new() { ["RV_Type"] = "Offline Reward" });
        // Only the last two entries are compared, since the replayed events come before them. The
        // same stage reads "Stage 007" in analytics and plain 7 in attribution.
        Assert.Equal(["Try Stage=Stage 007", "RV RV_Type=Offline Reward"], SdkTestRuntime.AnalyticsEvents()[^2..]);
        Assert.Equal(["Try Stage=7", "RV RV_Type=Offline Reward"], SdkTestRuntime.AttributionEvents()[^2..]);
        Assert.Contains("[PALLORA][INFO] AttributionEventTracker Trying Stage 7", rt.Log().Messages);
        Assert.Contains("[PALLORA][INFO] RV logged with parameters:\nRV_Type : Offline Reward", rt.Log().Messages);
        // The attribute has to stay a number; a string "7" would look the same in the text
        // comparison above. Single holds because the TryStage made before the SDK was ready never
        // reached attribution.
        Assert.IsType<int>(AttributionSdk.Sent.Single(e => e.Name == "Try").Attributes[0].Value);
    }

    /// <summary>
    /// The rows include a stage just below the first milestone, 9, and round numbers on both sides
    /// of the range, 0 and 40, so a rule such as "every tenth stage" would fail.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(9, new string[0])]
    [InlineData(10, new[] { "Stage10", "Stage_10" })]
    [InlineData(20, new[] { "Stage20", "Stage_20" })]
    [InlineData(30, new[] { "Stage30", "Stage_30" })]
    [InlineData(40, new string[0])]
    public void Only_stages_10_20_and_30_send_milestones(int stage, string[] milestones)
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        var (_, analytics) = BuildTrackers();
        Pallora.MarkInitialized();
        Assert.True(rt.StepUntilSettled(() => analytics.IsInitialized));

        EventTracker.ClearStage(stage);
        // The attribution tracker's milestone and clear, then the analytics tracker's milestone.
        var expected = milestones.Length == 0 ? [$"Clear Stage={stage}"] : new[] { milestones[0], $"Clear Stage={stage}", milestones[1] };
        Assert.Equal(expected, SdkTestRuntime.AttributionEvents());
        // The stage is padded to three digits, so 9 is expected as "Stage 009" and 0 as "Stage
        // 000".
        Assert.Equal($"Clear Stage=Stage {stage:000}", SdkTestRuntime.AnalyticsEvents()[^1]);
    }

    [Fact]
    public void LogEvent_converts_each_parameter_by_type_and_leaves_out_an_unsupported_one_with_a_warning()
    {
        // Warning level keeps the information lines out of the log, so the exact comparison below
        // sees the parameter warning alone.
        using var rt = SdkTestRuntime.Create(LogLevel.Warning);
        var (_, analytics) = BuildTrackers();
        Pallora.MarkInitialized();
        Assert.True(rt.StepUntilSettled(() => analytics.IsInitialized));

        EventTracker.LogEvent("mixed", new()
        {
            ["text"] = "hi", ["double"] = 2.5, ["float"] = 1.25f, ["long"] = 5_000_000_000L, ["int"] = 3, ["flag"] = true,
        });
        var sent = AnalyticsSdk.Sent[^1];
        Assert.Equal("mixed", sent.Name);
        Assert.Equal(["text", "double", "float", "long", "int"], sent.Parameters.Select(p => p.Name));
        // The float 1.25 arrives as a double and the int 3 as a long. 1.25 has an exact binary
        // form, so widening does not change it, and 5,000,000,000 is too large for an int, so it
        // would show a narrowing.
        Assert.Equal<object>(["hi", 2.5, 1.25, 5_000_000_000L, 3L], sent.Parameters.Select(p => p.Value));
        Assert.Equal(["[PALLORA][WARN] Parameter 'flag' has an unsupported type: Boolean; it is left out"], rt.Log().SdkMessages());

        // Leaving the parameters out is valid and sends the event with an empty list.
        EventTracker.LogEvent("bare");
        Assert.Empty(AnalyticsSdk.Sent[^1].Parameters);
    }

    /// <summary>A log that holds the thread writing a given message until the test lets it go.</summary>
    private sealed class GateLog(string holdOn) : IDebugLog
    {
        /// <summary>
        /// Set by the writing thread once it is about to block, so the test knows that the replay
        /// has stopped at this message.
        /// </summary>
        public readonly ManualResetEventSlim Reached = new();
        public readonly ManualResetEventSlim Release = new();
        public void Info(string message) { }
        public void Error(string message) { }
        public void Warning(string message)
        {
            if (!message.Contains(holdOn)) return;
            Reached.Set();
            // The limit of ten seconds lets the writing thread go on even if the test fails before
            // it sets Release.
            Release.Wait(TimeSpan.FromSeconds(10));
        }
    }

    [Fact]
    public void Calls_made_on_the_main_thread_while_the_held_calls_are_sent_go_out_once_each_and_after_them()
    {
        // The quotes are part of the match: the warning names the parameter as 'hold', so other
        // warnings pass without waiting.
        var log = new GateLog("'hold'");
        using var rt = SdkTestRuntime.Create(LogLevel.Warning, log);
        var (_, analytics) = BuildTrackers();
        EventTracker.LogEvent("first", new() { ["hold"] = true });   // its unsupported parameter's warning holds the replay
        EventTracker.TryStage(1);
        Pallora.MarkInitialized();

        Assert.True(rt.StepUntilSettled(() => log.Reached.IsSet));
        // The replay is half-way (sending "first"); the game goes on making calls meanwhile.
        EventTracker.TryStage(2);
        EventTracker.ClearStage(2);
        // The tracker does not count as ready while held calls are still going out. Were it ready
        // here, stage 2 could be sent directly and overtake "first" and stage 1.
        Assert.False(analytics.IsInitialized);
        log.Release.Set();
        Assert.True(rt.StepUntilSettled(() => analytics.IsInitialized));
        EventTracker.TryStage(3);

        // Stage 1 was held before the replay, stage 2 came during it and stage 3 after it; each
        // must appear once, in the order of the calls.
        Assert.Equal(["app_open", "first", "Try Stage=Stage 001", "Try Stage=Stage 002", "Clear Stage=Stage 002", "Try Stage=Stage 003"],
            SdkTestRuntime.AnalyticsEvents());
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_and_nothing_is_ever_sent()
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Error);
        AnalyticsSdk.Configure(DependencyStatus.UnavailableMissing, latencySeconds: 0.1);
        var (_, analytics) = BuildTrackers();
        EventTracker.TryStage(1);
        Pallora.MarkInitialized();
        Assert.True(rt.StepUntilSettled(() => rt.Log().SdkMessages().Any()));
        // A further second passes after the error so that a late send or a second error line would
        // be caught; the call that follows covers events made after the failure.
        rt.StepSeconds(1);
        EventTracker.TryStage(2);

        Assert.False(analytics.IsInitialized);
        Assert.Empty(AnalyticsSdk.Sent);
        Assert.Equal(["[PALLORA][ERROR] Could not resolve all analytics dependencies: UnavailableMissing"], rt.Log().SdkMessages());
    }

    [Fact]
    public void The_dependency_check_waits_on_the_runtimes_clock_and_answers_on_another_thread()
    {
        using var rt = SdkTestRuntime.Create();
        var main = Environment.CurrentManagedThreadId;
        // -1 means no answer yet, as managed thread ids are positive. The callback writes it on
        // another thread, hence the Volatile reads and writes.
        var answeredOn = -1;
        AnalyticsSdk.Configure(DependencyStatus.Available, latencySeconds: 0.5);
        AnalyticsSdk.CheckAndFixDependencies(_ => Volatile.Write(ref answeredOn, Environment.CurrentManagedThreadId));
        rt.StepSeconds(0.45);
        // The runtime's clock stands at 0.45 of the 0.5 seconds. The real sleep would carry a
        // check that used wall time past its limit, and gives an early answer on another thread
        // time to show up.
        Thread.Sleep(50);
        Assert.Equal(-1, Volatile.Read(ref answeredOn));
        Assert.True(rt.StepUntilSettled(() => Volatile.Read(ref answeredOn) != -1));
        Assert.NotEqual(main, answeredOn);
    }

    [Fact]
    public void The_attribution_tracker_initialises_once_the_sdk_is_and_says_so()
    {
        using var rt = SdkTestRuntime.Create();
        var tracker = new AttributionEventTracker();
        tracker.Initialize();
        // Three calls to Initialize leave two lines in total, so asking again while the SDK is not
        // ready does not initialise the tracker twice.
        tracker.Initialize();
        Assert.False(tracker.IsInitialized);
        Pallora.MarkInitialized();
        Assert.True(tracker.IsInitialized);
        tracker.Initialize();
        Assert.Equal(["[PALLORA][INFO] Initialize Event Tracker", "[PALLORA][INFO] Event Tracker is already initialized!"], rt.Log().SdkMessages());
    }

    [Fact]
    public void Attribution_logs_a_parameterless_event_as_such()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        var tracker = new AttributionEventTracker();
        // The SDK must be marked ready before the events are logged, because this tracker drops
        // events that come earlier instead of holding them.
        Pallora.MarkInitialized();
        tracker.Initialize();
        tracker.LogCustomEvent("opened");
        tracker.LogEvent("score", new() { ["points"] = 12 });
        Assert.Contains("[PALLORA][INFO] opened logged without any parameters", rt.Log().Messages);
        Assert.Contains("[PALLORA][INFO] score logged with parameters:\npoints : 12", rt.Log().Messages);
        Assert.Equal(["opened", "score points=12"], SdkTestRuntime.AttributionEvents());
    }

    [Fact]
    public void A_paid_impression_is_reported_as_ad_impression_with_its_six_parameters_in_order_once_analytics_is_ready()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        var (_, analytics) = BuildTrackers();
        Pallora.MarkInitialized();
        Assert.True(rt.StepUntilSettled(() => analytics.IsInitialized));

        var info = new MediationAdInfo("0123456789abcdef", "REWARDED", "House Network", "Victory", 0.0125, 7);
        // The mediation service reports revenue on a thread of its own, one that may know nothing of the game.
        var rewarded = AdVendors.Mediation.Rewarded;
        // UnsafeStart does not pass the execution context on, so AsyncLocal values set by the test
        // are missing on the worker, whereas Start would carry them over. The rewarded object is
        // fetched on the test's thread beforehand.
        var worker = new Thread(() => rewarded.RaiseRevenuePaid("0123456789abcdef", info));
        worker.UnsafeStart();
        worker.Join();

        // No step is made after Join, so the event has to be sent within the revenue callback
        // itself.
        var impression = AnalyticsSdk.Sent.Single(e => e.Name == "ad_impression");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Parameters.Select(p => p.Name));
        Assert.Equal<object>(["Flagfall Mediation", "House Network", "0123456789abcdef", "REWARDED", 0.0125, "USD"],
            impression.Parameters.Select(p => p.Value));
    }
}
