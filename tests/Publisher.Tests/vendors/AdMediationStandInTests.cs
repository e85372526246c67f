using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Vendors;

public class AdMediationStandInTests
{
    private const string Unit = "1a2b3c4d5e6f7a8b";

    /// <summary>Records every callback of one format with the thread and runtime it arrived on.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Callbacks may arrive on worker threads while the test reads, so the lists and both flags
        /// are written under this lock and the events are copied out under it.
        /// </summary>
        private readonly object _gate = new();
        public readonly List<string> Events = new();
        public readonly List<long> Impressions = new();
        public bool SawNoRuntime;
        public bool SawWorker;

        /// <summary>
        /// Subscribes at construction, so callbacks raised earlier are missed; where a test creates
        /// its recorder decides which events it can expect.
        /// </summary>
        public Recorder(MediationAdEvents events, int mainThread)
        {
            // Adds one entry to each list per callback, which keeps events and impressions aligned
            // by index. Load callbacks have no impression and are stored with 0.
            void Note(string what, long impression)
            {
                lock (_gate)
                {
                    Events.Add(what);
                    Impressions.Add(impression);
                    if (Runtime.CurrentOrNull is null) SawNoRuntime = true;
                    if (Environment.CurrentManagedThreadId != mainThread) SawWorker = true;
                }
            }
            events.OnAdLoadedEvent += (_, _) => Note("loaded", 0);
            events.OnAdLoadFailedEvent += (_, e) => Note("load failed " + e.Code, 0);
            events.OnAdDisplayedEvent += (_, i) => Note("displayed", i.ImpressionId);
            events.OnAdDisplayFailedEvent += (_, e, i) => Note("display failed " + e.Code, i.ImpressionId);
            events.OnAdHiddenEvent += (_, i) => Note("hidden", i.ImpressionId);
            events.OnAdReceivedRewardEvent += (_, _, i) => Note("reward", i.ImpressionId);
            events.OnAdRevenuePaidEvent += (_, i) => Note("revenue", i.ImpressionId);
        }

        public string[] Snapshot() { lock (_gate) return Events.ToArray(); }
    }

    /// <summary>
    /// Returns only once the service reports itself initialised, so loads in the tests are never
    /// made too early. Time has already been stepped by then, which is why tests count seconds from
    /// their own calls.
    /// </summary>
    private static AdMediationStandIn Start(Runtime rt, AdStandInOptions options)
    {
        var mediation = new AdMediationStandIn(rt, options);
        mediation.InitializeSdk();
        Assert.True(rt.StepUntil(() => mediation.IsInitialized, 600));
        return mediation;
    }

    [Fact]
    public void Initialisation_reports_once_on_a_worker_thread_after_its_latency_of_real_time()
    {
        using var rt = new Runtime();
        var mediation = new AdMediationStandIn(rt, AdStandInOptions.Fill with { InitializeLatency = 1.0 });
        var reports = 0;
        var mainThread = Environment.CurrentManagedThreadId;
        var reportThread = mainThread;
        MediationSdkConfiguration? configuration = null;
        // The counter is incremented last, so once the test sees it above zero the configuration
        // and the thread id have already been written.
        mediation.OnSdkInitializedEvent += c => { configuration = c; reportThread = Environment.CurrentManagedThreadId; Interlocked.Increment(ref reports); };
        rt.Time.TimeScale = 0; // real time, not game time
        mediation.InitializeSdk();
        // The repeated call must not produce a second report, which the final count of 1 checks.
        mediation.InitializeSdk();
        rt.StepSeconds(0.9);
        Assert.False(mediation.IsInitialized);
        // 0.9 + 0.2 = 1.1 seconds, just past the 1.0 second latency, while game time stands still.
        rt.StepSeconds(0.2);
        Assert.True(mediation.IsInitialized);
        // The flag is visible to the main thread before the worker has necessarily raised the
        // event, so the test waits for the report. The short sleep afterwards leaves time for an
        // unwanted second one to show up.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref reports) > 0, 5000));
        Thread.Sleep(50);
        Assert.Equal(1, reports);
        Assert.NotEqual(mainThread, reportThread);
        Assert.True(configuration!.IsTestMode); // no key given: the service runs on its own test values
    }

    [Fact]
    public void A_filled_rewarded_ad_plays_out_on_the_clock_and_reports_reward_then_hidden_for_its_impression()
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.MainThread, RewardedSeconds = 4f });
        var record = new Recorder(mediation.Rewarded, Environment.CurrentManagedThreadId);
        mediation.LoadRewardedAd(Unit);
        Assert.False(mediation.IsRewardedAdReady(Unit));
        rt.StepSeconds(1.0);
        Assert.True(mediation.IsRewardedAdReady(Unit));
        var impression = mediation.ShowRewardedAd(Unit);
        Assert.False(mediation.IsRewardedAdReady(Unit));
        // The ad lasts 4 seconds: at 3.5 no reward may be given, and at 3.5 + 1.0 = 4.5 it has
        // finished and closed.
        rt.StepSeconds(3.5);
        Assert.DoesNotContain("reward", record.Snapshot());
        rt.StepSeconds(1.0);
        Assert.Equal(["loaded", "displayed", "revenue", "reward", "hidden"], record.Snapshot());
        // The first entry is the load, recorded with impression 0; the other four must carry the
        // id the show call returned.
        Assert.All(record.Impressions.Skip(1), id => Assert.Equal(impression, id));
        Assert.Equal(1, mediation.EarnedRewards);
        Assert.False(record.SawWorker);
    }

    [Theory]
    [InlineData(0.0, 0.0, "load failed NoFill")]
    [InlineData(1.0, 1.0, "load failed NetworkError")]
    public void Loads_fail_as_the_fill_and_failure_rates_say(double fill, double failure, string expected)
    {
        using var rt = new Runtime();
        // With both rates at 0 the load gets no fill; with both at 1 the network failure wins even
        // though an ad would have been available.
        var mediation = Start(rt, AdStandInOptions.Fill with { FillRate = fill, LoadFailureRate = failure, CallbackThread = AdCallbackThread.MainThread });
        var record = new Recorder(mediation.Interstitial, Environment.CurrentManagedThreadId);
        mediation.LoadInterstitial(Unit);
        rt.StepSeconds(1.0);
        Assert.Equal([expected], record.Snapshot());
        Assert.False(mediation.IsInterstitialReady(Unit));
    }

    [Fact]
    public void A_show_without_a_loaded_ad_or_with_a_display_fault_reports_display_failed_and_no_impression_on_screen()
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with { DisplayFailureRate = 1, CallbackThread = AdCallbackThread.MainThread });
        var record = new Recorder(mediation.Interstitial, Environment.CurrentManagedThreadId);
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        // Nothing is loaded yet, so this show fails as not ready. The second one has a loaded ad
        // and reaches the display fault, which gives the two different codes.
        mediation.ShowInterstitial(Unit);
        mediation.LoadInterstitial(Unit);
        rt.StepSeconds(1.0);
        mediation.ShowInterstitial(Unit);
        rt.StepFrames(2);
        Assert.Equal(["display failed FullscreenAdNotReady", "loaded", "display failed DisplayFailed"], record.Snapshot());
        Assert.Empty(presenter.Calls);
        Assert.Equal(0, mediation.ShowsStarted);
    }

    [Theory]
    [InlineData(AdPresentationOutcome.Completed, new[] { "displayed", "revenue", "reward", "hidden" })]
    [InlineData(AdPresentationOutcome.ClosedEarly, new[] { "displayed", "revenue", "hidden" })]
    [InlineData(AdPresentationOutcome.Failed, new[] { "displayed", "revenue", "display failed DisplayFailed" })]
    public void A_registered_presenter_draws_the_card_and_its_outcome_decides_the_callbacks(AdPresentationOutcome outcome, string[] expected)
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.MainThread, RewardedSeconds = 7f });
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        mediation.LoadRewardedAd(Unit);
        rt.StepSeconds(1.0);
        // Attached after the load has completed, so the expected sequences start at "displayed"
        // and contain no "loaded".
        var record = new Recorder(mediation.Rewarded, Environment.CurrentManagedThreadId);
        mediation.ShowRewardedAd(Unit);
        Assert.Equal(["fullscreen Rewarded"], presenter.Calls);
        Assert.Equal(7f, presenter.Cards[0].Seconds);
        // Thirty seconds is well past the 7 second duration handed to the presenter, so a card
        // ended by a timer would already have reported hidden.
        rt.StepSeconds(30); // nothing ends the card but the presenter
        Assert.DoesNotContain("hidden", record.Snapshot());
        presenter.End(outcome);
        presenter.End(AdPresentationOutcome.Completed); // a second report of the same card changes nothing
        rt.StepFrames(2);
        Assert.Equal(expected, record.Snapshot());
        // Only a completed card earns a reward; one that fails after being displayed has still
        // reported revenue.
        Assert.Equal(outcome == AdPresentationOutcome.Completed ? 1 : 0, mediation.EarnedRewards);
    }

    [Fact]
    public void Detached_callbacks_arrive_on_a_worker_thread_that_knows_no_runtime()
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.DetachedThread });
        var record = new Recorder(mediation.Interstitial, Environment.CurrentManagedThreadId);
        mediation.LoadInterstitial(Unit);
        rt.StepSeconds(1.0);
        // Waits for the recorded callback and for none to be in flight, so no callback is still
        // running when the flags are read and the runtime is disposed.
        Assert.True(SpinWait.SpinUntil(() => record.Snapshot().Length == 1 && mediation.CallbacksInFlight == 0, 5000));
        Assert.True(record.SawNoRuntime);
        Assert.True(record.SawWorker);
    }

    [Fact]
    public void Doubled_and_late_callbacks_are_what_the_flaky_options_deliver()
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with
        {
            CallbackThread = AdCallbackThread.MainThread, RepeatedCallbackRate = 1, LateCallbackRate = 1, LateCallbackDelay = 2,
        });
        var record = new Recorder(mediation.Interstitial, Environment.CurrentManagedThreadId);
        mediation.LoadInterstitial(Unit);
        rt.StepSeconds(1.0);
        // The load would normally have reported by now, but the 2 second delay holds it back.
        // After 3 seconds in total both copies have arrived.
        Assert.Empty(record.Snapshot());
        rt.StepSeconds(2.0);
        Assert.Equal(["loaded", "loaded"], record.Snapshot());
    }

    [Fact]
    public void The_banner_is_drawn_only_while_it_is_loaded_and_asked_to_show()
    {
        using var rt = new Runtime();
        var mediation = Start(rt, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.MainThread });
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        // The 7 is the banner position, which reaches the presenter unchanged and appears in its
        // recorded calls.
        mediation.CreateBanner(Unit, 7);
        mediation.ShowBanner(Unit);
        Assert.Empty(presenter.Calls); // not loaded yet
        rt.StepSeconds(1.0);
        Assert.Equal(["banner show 7"], presenter.Calls);
        Assert.True(mediation.IsBannerOnScreen(Unit));
        mediation.HideBanner(Unit);
        // The banner stayed loaded while hidden, so it is drawn again without stepping. Destroying
        // it on screen must also hide it, which accounts for the last call.
        mediation.ShowBanner(Unit);
        mediation.DestroyBanner(Unit);
        Assert.Equal(["banner show 7", "banner hide", "banner show 7", "banner hide"], presenter.Calls);
        Assert.False(mediation.IsBannerOnScreen(Unit));
    }

    [Fact]
    public void Presets_are_fresh_records_and_named_as_on_the_command_line()
    {
        // Preset names match regardless of case, and records compare by value, so equal presets
        // pass here although each read of the preset gives a new instance.
        Assert.Equal(AdStandInOptions.Fill, AdStandInOptions.FromName("FILL"));
        Assert.False(AdStandInOptions.FromName("off")!.AdsEnabled);
        Assert.True(AdStandInOptions.FromName("flaky")!.FillRate < 1);
        Assert.Null(AdStandInOptions.FromName("sometimes"));
        Assert.NotSame(AdStandInOptions.Fill, AdStandInOptions.Fill);
    }
}
