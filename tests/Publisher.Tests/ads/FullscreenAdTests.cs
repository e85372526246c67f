/*
 * Drives the interstitial and rewarded ads through a fake mediation service, f.Manual, which
 * records calls such as "load INTER" and reports loads, closes and rewards when a test tells it
 * to. Constructing an ad already asks for its first load, so a test sets Fill or the bidding
 * service before that line. Attach then hands the ad to AdsManager, whose static methods show it
 * and raise the before and after events. Reports take effect in a later frame, which is why nearly
 * all assertions follow f.Step or f.Seconds.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

public class FullscreenAdTests
{
    private const string Pacing = "You are trying to show interstitial ad too frequently.\nPlease wait {0} seconds before showing another Interstitial";

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. A deconstructed variable cannot
    /// itself be declared with using, hence the second name _f in the tests. The step at the end
    /// lets the first load's answer arrive, so the ad comes back ready.
    /// </summary>
    private static (AdsFixture F, Interstitial Ad) Interstitial(Action<AdSettings>? configure = null)
    {
        var f = new AdsFixture(configure);
        var ad = new Interstitial(f.Manual);
        AdsManager.Attach(ad);
        f.Step();
        return (f, ad);
    }

    [Fact]
    public void The_first_interval_after_start_refuses_with_the_remaining_seconds_and_then_shows()
    {
        var (f, _) = Interstitial();
        using var _f = f;
        // Brings the clock to second 10 whatever the set-up has used. The interval is 30 seconds
        // and counts from the start, so 30 - 10 = 20 seconds remain, the number expected in the
        // log line.
        f.Seconds(10 - f.Now);
        // Ready means only that an ad is loaded. The interval is a separate check made by
        // ShowInterstitial, so the two answers differ here.
        Assert.True(AdsManager.IsInterstitialReady());
        Assert.False(AdsManager.ShowInterstitial());
        Assert.True(f.Logged(string.Format(Pacing, 20)));
        Assert.InRange(AdsManager.GetTimeUntilNextInterstitial(), 19.9f, 20.1f);
        f.Seconds(20);
        // The remaining time is not clamped to an exact zero, so the check accepts a negative
        // value once the interval has passed.
        Assert.True(AdsManager.GetTimeUntilNextInterstitial() <= 0);
        var before = 0;
        AdsManager.OnBeforeInterstitial += () => before++;
        Assert.True(AdsManager.ShowInterstitial());
        Assert.True(f.Logged("Show Interstitial"));
        Assert.Equal(1, before);
        Assert.Equal(1, f.Manual.Count("show INTER"));
    }

    [Fact]
    public void Closing_restarts_the_interval_once_and_reloads_and_a_display_failure_does_not_restart_it()
    {
        var (f, ad) = Interstitial();
        using var _f = f;
        f.Seconds(31);
        var after = 0;
        AdsManager.OnAfterInterstitial += () => after++;
        Assert.True(ad.Show());
        f.Seconds(5);
        var closedAt = f.Now;
        f.Manual.ReportHidden("INTER");
        f.Step();
        // These three seconds tell one close from two. After them about 27 seconds remain of the
        // 30 counted from closedAt; if the repeated report restarted the interval, almost 30 would
        // remain.
        f.Seconds(3);
        f.Manual.ReportHidden("INTER"); // a late repeat of the same close moves nothing
        f.Step();
        Assert.Equal(1, after);
        Assert.Equal(closedAt + 30 - f.Now, AdsManager.GetTimeUntilNextInterstitial(), 1);
        Assert.Equal(2, f.Manual.Count("load INTER")); // the first load, and one reload after the close
        Assert.False(AdsManager.ShowInterstitial());

        // About 27 seconds were left, so after 30 more the remaining time is near -3. The interval
        // is therefore open before the show that will fail.
        f.Seconds(30);
        Assert.True(ad.Show());
        var until = AdsManager.GetTimeUntilNextInterstitial();
        f.Manual.ReportDisplayFailed("INTER");
        f.Step();
        Assert.Equal(2, after);
        // One step is 1/60 of a second, so the remaining time should drop by just that much. A
        // restart would lift it from about -3 to about 30. The after-show event is still raised,
        // since the caller's show has ended either way.
        Assert.Equal(until - 1 / 60f, AdsManager.GetTimeUntilNextInterstitial(), 2);
        Assert.True(AdsManager.ShowInterstitial()); // reloaded at once, and the interval had passed
    }

    /// <summary>
    /// The reward and the close are reported together and handled in one step. With the setting on,
    /// the rewarded ad starts a fresh 30 second interval and the interstitial is refused; with it
    /// off, the interstitial shows.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_ad_pushes_the_next_interstitial_only_with_reset_timer_on_rewarded(bool reset, bool pushed)
    {
        var (f, _) = Interstitial(a => a.resetTimerOnRewarded = reset);
        using var _f = f;
        var rewarded = new Rewarded(f.Manual);
        AdsManager.Attach(rewarded);
        // Forty seconds is past the 30 second interval, so a refusal below can come only from the
        // rewarded ad.
        f.Seconds(40);
        Assert.True(AdsManager.ShowRewarded(() => { }));
        f.Manual.ReportReward();
        f.Manual.ReportHidden("REWARDED");
        f.Step();
        Assert.Equal(!pushed, AdsManager.ShowInterstitial());
        if (pushed) Assert.InRange(AdsManager.GetTimeUntilNextInterstitial(), 29.9f, 30f);
    }

    /// <summary>
    /// The wait is 25 seconds times the attempt number, which stops at 3: 25, 50, 75, then 75
    /// again. Loads therefore fall at about 0, 25, 75, 150 and 225 seconds, five of them within the
    /// 226 seconds stepped.
    /// </summary>
    [Fact]
    public void Load_failures_back_off_25_50_75_75_seconds_of_real_time_and_a_success_starts_over()
    {
        using var f = new AdsFixture();
        f.Manual.Fill = false;
        var ad = new Interstitial(f.Manual);
        AdsManager.Attach(ad);
        // With game time stopped, retries can come due only if the back-off counts real time.
        f.Runtime.Time.TimeScale = 0;
        var loads = new List<double>();
        f.Manual.Interstitial.OnAdLoadFailedEvent += (_, _) => loads.Add(f.Now);
        f.Seconds(25 + 50 + 75 + 75 + 1);
        Assert.Equal(5, f.Manual.Count("load INTER"));
        var gaps = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([25.0, 50, 75, 75], gaps);
        Assert.Equal(3, ad.RetryAttempt);

        f.Manual.Fill = true;
        // The next retry is due 75 seconds after the one at 225, so 76 seconds reach it. It now
        // succeeds and sets the attempt count back to 0.
        f.Seconds(76);
        Assert.Equal(0, ad.RetryAttempt);
        Assert.True(ad.IsReady());
        // Turned off while the loaded ad is still waiting, so that ad can be shown but the reload
        // after its close fails. That failure counts as attempt 1 and not 4, which shows the
        // series began again.
        f.Manual.Fill = false;
        f.Seconds(31);
        Assert.True(ad.Show());
        f.Manual.ReportHidden("INTER");
        f.Step(2);
        var failedAt = f.Now;
        Assert.Equal(1, ad.RetryAttempt);
        f.Manual.Calls.Clear();
        // 24.5 seconds stay just short of the first 25 second wait, and one more second crosses
        // it. Calls was cleared beforehand, so the single load seen is the retry.
        f.Seconds(24.5);
        Assert.Empty(f.Manual.Calls);
        f.Seconds(1);
        Assert.Equal(["load INTER"], f.Manual.Calls);
        _ = failedAt;
    }

    [Fact]
    public void A_doubled_load_failure_starts_one_back_off()
    {
        using var f = new AdsFixture();
        f.Manual.Fill = false;
        var ad = new Interstitial(f.Manual);
        f.Manual.ReportBannerLoadFailed(); // another format's failure is not this one's
        f.Manual.ReportLoadFailed("INTER", AdsFixture.InterstitialId); // the service repeats the first failure
        f.Step();
        // Both interstitial failures arrive before this step. Counting each would give attempt 2
        // and a 50 second wait, and no second load would be seen at 25.5 seconds.
        Assert.Equal(1, ad.RetryAttempt);
        f.Seconds(25.5);
        Assert.Equal(2, f.Manual.Count("load INTER"));
    }

    [Fact]
    public void The_reward_is_paid_once_on_the_main_thread_whatever_thread_and_however_often_it_is_reported()
    {
        using var f = new AdsFixture();
        f.Manual.CallbackThread = AdCallbackThread.DetachedThread;
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        // Callbacks come from another thread here, so the load's answer must first be waited for
        // and then stepped; otherwise the show below could find no ad.
        f.Manual.WaitForCallbacks();
        f.Step();
        var mainThread = Environment.CurrentManagedThreadId;
        var paid = 0;
        // Both flags start true and &= keeps a false once set, so one bad call among several is
        // not hidden. They would also stay true if nothing were paid, which is why paid must equal
        // 1 too.
        var paidOnMain = true;
        var paidInFrame = true;
        Assert.True(AdsManager.ShowRewarded(() =>
        {
            paid++;
            paidOnMain &= Environment.CurrentManagedThreadId == mainThread;
            paidInFrame &= f.Runtime.InFrame;
        }));
        // Two threads report the same reward at the same moment, then a third late.
        Parallel.For(0, 8, _ => f.Manual.ReportReward());
        // Waiting for the eight parallel reports makes the zero below meaningful: the reports are
        // in, yet the reward is held until the main thread steps.
        Assert.True(f.Manual.WaitForCallbacks());
        Assert.Equal(0, paid); // nothing runs off the main thread
        f.Step();
        f.Manual.ReportReward();
        f.Manual.WaitForCallbacks();
        f.Step();
        Assert.Equal(1, paid);
        Assert.True(paidOnMain && paidInFrame);
    }

    [Fact]
    public void A_late_reward_pays_its_own_show_and_never_the_next_one()
    {
        using var f = new AdsFixture();
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        f.Step();
        var paid = new List<string>();
        Assert.True(AdsManager.ShowRewarded(() => paid.Add("first")));
        // Keeps a handle to the first show, so that a reward can later be reported for it by name
        // while the second show is the current one.
        var first = f.Manual.LastRewarded;
        f.Manual.ReportHidden("REWARDED");
        f.Step(2);
        Assert.True(AdsManager.ShowRewarded(() => paid.Add("second")));
        f.Manual.ReportReward(first); // the first show's reward, arriving after its close
        f.Step();
        Assert.Equal(["first"], paid);
        f.Manual.ReportHidden("REWARDED"); // the second show is closed early
        f.Step();
        // Repeats the first show's reward when it is already paid and the second has closed
        // unpaid. A reward matched to whatever show came last would add "second" here.
        f.Manual.ReportReward(first);
        f.Step();
        Assert.Equal(["first"], paid);
    }

    [Fact]
    public void A_refused_show_leaves_no_reward_armed_for_a_later_or_repeated_report()
    {
        using var f = new AdsFixture();
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        f.Step();
        var paid = new List<string>();
        Assert.True(AdsManager.ShowRewarded(() => paid.Add("watched")));
        f.Manual.ReportReward();
        f.Step();
        // Must come before the close is reported, because the close triggers a reload. With no
        // fill that reload fails and leaves nothing to show.
        f.Manual.Fill = false;
        f.Manual.ReportHidden("REWARDED");
        f.Step(2);
        Assert.False(AdsManager.ShowRewarded(() => paid.Add("refused"))); // nothing loaded
        f.Manual.ReportReward(); // the service repeats the earlier show's reward
        f.Step();
        f.Manual.Fill = true;
        // Puts an ad in place directly instead of waiting out the back-off from the failed reload.
        // Clearing the reward then lets the ad show with no callback, so neither "refused" nor an
        // old "watched" may be paid by the next report.
        f.Manual.MakeReady("REWARDED", AdsFixture.RewardedId);
        ad.SetReward(null);
        Assert.True(ad.Show()); // a show nobody armed
        f.Manual.ReportReward();
        f.Step();
        Assert.Equal(["watched"], paid);
    }

    [Fact]
    public void A_show_closed_early_or_that_fails_to_display_pays_nothing_and_raises_after_show_once()
    {
        using var f = new AdsFixture();
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        f.Step();
        var paid = 0;
        var after = 0;
        AdsManager.OnAfterRewarded += () => after++;
        Assert.True(AdsManager.ShowRewarded(() => paid++));
        f.Manual.ReportHidden("REWARDED");
        f.Step(2);
        Assert.True(AdsManager.ShowRewarded(() => paid++));
        var failed = f.Manual.LastRewarded;
        f.Manual.ReportDisplayFailed("REWARDED");
        // A display failure ends the show's claim to its reward. This differs from a plain close,
        // after which a late reward is still paid to its own show.
        f.Manual.ReportReward(failed); // a reward report for a show that never got on screen
        f.Step(2);
        Assert.Equal(0, paid);
        Assert.Equal(2, after);
        Assert.True(AdsManager.IsRewardedReady()); // reloaded after each end, no back-off
    }

    [Fact]
    public void Showing_an_unready_rewarded_ad_says_so_and_asks_for_a_load()
    {
        using var f = new AdsFixture();
        f.Manual.Fill = false;
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        // Drops the load asked for by the constructor, so the one load listed below is known to
        // come from Show itself.
        f.Manual.Calls.Clear();
        Assert.False(ad.Show());
        Assert.True(f.Logged("Rewarded ad is not loaded yet"));
        Assert.Equal(["load REWARDED"], f.Manual.Calls);
    }

    [Fact]
    public void Only_the_first_load_asks_the_bidding_service_and_it_hands_the_bid_or_the_error_to_the_ad_unit()
    {
        using var f = new AdsFixture(a => { a.AOS_Bidding_AppID = "app"; a.AOS_Bidding_IS_SlotID = "slot-is"; });
        var bidding = new HeaderBiddingStandIn(f.Runtime, AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.WorkerThread });
        bidding.Initialize("app");
        // The bidding service is initialized and registered before the ad exists, because the ad's
        // constructor begins the first load and would otherwise not find it.
        AdVendors.Use(bidding);
        var ad = new Interstitial(f.Manual);
        AdsManager.Attach(ad);
        Assert.Empty(f.Manual.Calls); // waiting for the bid
        // The bid's arrival time is not fixed in frames, so the loop steps until a call shows up
        // and gives up after five seconds.
        Assert.True(SpinWait.SpinUntil(() => { f.Step(); return f.Manual.Calls.Count > 0; }, 5000)); // the bid comes back on a worker thread
        Assert.Equal(["load INTER"], f.Manual.Calls);
        // The bid is stored under the ad unit's id and the bid key before the load, which is how
        // the mediation service gets to see it.
        var bid = Assert.IsType<HeaderBidResponse>(f.Manual.Extras[(AdsFixture.InterstitialId, IAdMediation.BidResponseKey)]);
        Assert.Equal("slot-is", bid.SlotId);
        Assert.Equal(1, bidding.Requests);
        f.Seconds(31);
        Assert.True(ad.Show());
        f.Manual.ReportHidden("INTER");
        f.Step(2);
        // The reload after the close goes straight to mediation: loads rise to 2 while bid
        // requests stay at 1.
        Assert.Equal(1, bidding.Requests);
        Assert.Equal(2, f.Manual.Count("load INTER"));

        // A rewarded ad without a bidding slot loads at once.
        var rewarded = new Rewarded(f.Manual);
        Assert.Equal(1, f.Manual.Count("load REWARDED"));
        Assert.Equal(1, bidding.Requests);
        _ = rewarded;
    }
}
