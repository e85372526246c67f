/*
 * Tests the AdsManager facade as a game uses it: calls before any ad exists, the rules for paying
 * a reward, disabling types, and the separation between runtimes. Most tests build an ad over the
 * hand-driven mediation, hand it over with AdsManager.Attach and then play the service's part
 * through the fixture's Report methods. Results are read from the log, the recorded service calls
 * and the handler counts.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Info level keeps debug messages out, which the exact log comparisons below depend on. The
    /// short ids make the expected lines easy to read.
    /// </summary>
    private static AdsFixture Boot(out CapturingLog log)
    {
        var f = new AdsFixture(a => { a.AOS_IS_AdUnitID = "aaaa"; a.AOS_RV_AdUnitID = "bbbb"; a.AOS_BN_AdUnitID = "cccc"; }, LogLevel.Info);
        log = f.Log;
        return f;
    }

    [Fact]
    public void Before_any_ad_type_exists_every_call_answers_nothing_and_says_why()
    {
        using var f = Boot(out var log);
        Assert.False(AdsManager.IsInterstitialReady());
        Assert.Equal(0f, AdsManager.GetTimeUntilNextInterstitial());
        Assert.False(AdsManager.ShowInterstitial());
        Assert.False(AdsManager.IsRewardedReady());
        // The callback throws, so running it by mistake would show up as a failure or as an extra
        // log line.
        Assert.False(AdsManager.ShowRewarded(() => throw new InvalidOperationException("never")));
        Assert.False(AdsManager.IsBannerDisplayed());
        Assert.False(AdsManager.IsBannerReady());
        Assert.False(AdsManager.ShowAudioAd());
        Assert.False(AdsManager.IsAudioAdReady());

        // The order is that of the calls above, and the texts must match exactly: only the
        // ShowRewarded line has an exclamation mark before the id.
        Assert.Equal(
        [
            "[PALLORA][INFO] IsInterstitialReady is called but interstitial ad is not created or has been destroyed - AD UNIT ID: aaaa",
            "[PALLORA][INFO] GetTimeUntilNextInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: aaaa",
            "[PALLORA][INFO] ShowInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: aaaa",
            "[PALLORA][INFO] IsRewardedReady is called but rewarded ad is not created or has been destroyed - AD UNIT ID: bbbb",
            "[PALLORA][INFO] ShowRewarded is called but rewarded ad is not created or has been destroyed! - AD UNIT ID: bbbb",
            "[PALLORA][INFO] IsBannerDisplayed is called but banner ad is not created or has been destroyed - AD UNIT ID: cccc",
            "[PALLORA][INFO] IsBannerReady is called but banner ad is not created or has been destroyed - AD UNIT ID: cccc",
        ], log.Messages.Take(7));
        // Nine calls give one line each. The two audio lines are counted but their text is not
        // compared.
        Assert.Equal(9, log.Lines.Count);
    }

    [Fact]
    public void Banner_requests_before_creation_decide_how_the_banner_starts()
    {
        using var f = Boot(out _);
        // With no banner to act on, the wish is stored in showBannerOnLoad, and the Banner
        // constructor reads it later.
        AdsManager.HideBanner();
        Assert.False(PalloraSettings.AdSettings!.showBannerOnLoad);
        var banner = new Banner(f.Manual);
        // The number is the configured banner position. A banner that starts hidden is still
        // created, so it can load.
        Assert.Equal(["banner create 7"], f.Manual.Calls);
        Assert.False(banner.IsDisplayed);

        AdsManager.ShowBanner();
        Assert.True(PalloraSettings.AdSettings!.showBannerOnLoad);
        // Drops the first banner's calls, so the list below shows only what the second constructor
        // does.
        f.Manual.Calls.Clear();
        banner = new Banner(f.Manual);
        Assert.Equal(["banner create 7", "banner show"], f.Manual.Calls);
        Assert.True(banner.IsDisplayed);
    }

    [Fact]
    public void The_reward_runs_once_per_earned_reward_and_never_for_a_refused_or_unset_show()
    {
        using var f = Boot(out var log);
        // Keeps the service from supplying an ad by itself, so the first show finds nothing and
        // MakeReady decides when one is there.
        f.Manual.Fill = false;
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        var paid = 0;
        var before = 0;
        var after = 0;
        AdsManager.OnBeforeRewarded += () => before++;
        AdsManager.OnAfterRewarded += () => after++;

        // The large amount makes a mistake visible: if this callback were kept, the total would be
        // 1010, not 10.
        Assert.False(AdsManager.ShowRewarded(() => paid += 1000)); // nothing loaded: refused
        Assert.False(ad.HasReward);
        f.Manual.MakeReady("REWARDED", "bbbb");
        // A missing callback is refused with a warning, and the loaded ad stays available for the
        // next show.
        Assert.False(AdsManager.ShowRewarded(null));
        Assert.Contains("[PALLORA][WARN] Rewarding callback is not set properly!", log.Messages);

        Assert.True(AdsManager.ShowRewarded(() => paid += 10));
        // Rewards and closes are each reported twice, as a service may do. The player is paid 10
        // once and OnAfterRewarded runs once.
        f.Manual.ReportReward();
        f.Manual.ReportReward();
        f.Manual.ReportHidden("REWARDED");
        f.Manual.ReportHidden("REWARDED");
        f.Step();
        Assert.Equal(10, paid);
        // Three shows were asked for and one was accepted, so the two refused ones raised neither
        // event.
        Assert.Equal((1, 1), (before, after));
    }

    [Fact]
    public void Disabling_all_disposes_banner_rewarded_and_interstitial_in_that_order_and_clears_their_bits()
    {
        using var f = Boot(out var log);
        AdsManager.Attach(new Banner(f.Manual));
        AdsManager.Attach(new Interstitial(f.Manual));
        AdsManager.Attach(new Rewarded(f.Manual));
        // Makes sure handlers were attached at all; otherwise the zero at the end would prove
        // nothing.
        Assert.True(f.Manual.Interstitial.HandlerCount > 0 && f.Manual.Rewarded.HandlerCount > 0 && f.Manual.Banner.HandlerCount > 0);
        log.Clear();

        // The interstitial is disabled alone first. That is why it leads the list below, and why
        // disabling all afterwards disposes just the banner and the rewarded ad.
        AdsManager.DisableAdType(AdType.Interstitial);
        Assert.False(AdsManager.IsAdTypeActive(AdType.Interstitial));
        Assert.True(AdsManager.IsAdTypeActive(AdType.Banner | AdType.Rewarded));

        AdsManager.DisableAdType(AdType.All);
        Assert.Equal((AdType)0, AdsManager.ActiveAdTypes);
        Assert.False(AdsManager.ShowInterstitial());
        // The slice removes "[PALLORA][INFO] ": 9 characters, then 6, then the space, 16 in all.
        Assert.Equal(["Disposing Interstitial Ad", "Disposing Banner Ad", "Disposing Rewarded Ad"],
            log.Messages.Where(m => m.Contains("Disposing")).Select(m => m[16..]));
        // Counts cannot be negative, so a sum of zero means that each disposed ad has removed its
        // handlers.
        Assert.Equal(0, f.Manual.Interstitial.HandlerCount + f.Manual.Rewarded.HandlerCount + f.Manual.Banner.HandlerCount);
        AdsManager.DisableBanner(); // nothing left: nothing happens
    }

    [Fact]
    public void Ad_state_is_per_runtime()
    {
        using (var a = Boot(out _))
        {
            a.Manual.MakeReady("REWARDED", "bbbb");
            AdsManager.Attach(new Rewarded(a.Manual));
            Assert.True(AdsManager.IsRewardedReady());
            // The second runtime becomes the current one while the first is still alive, so its
            // false answer cannot come from the first having been disposed. It is also disposed
            // first, at the end of the block.
            using var b = Boot(out _);
            Assert.False(AdsManager.IsRewardedReady());
        }
    }
}
