using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Ads;

public class AdsManagerTests
{
    private sealed class FakeRewarded : Rewarded
    {
        public bool Ready;
        public int Shows;
        public bool Disposed;
        public override bool IsReady() => Ready;
        public override bool Show() { Shows++; if (Ready) RaiseBeforeShow(); return Ready; }
        public override void Dispose() => Disposed = true;
        public void Earn() => PayReward();
        public void Close() => RaiseAfterShow();
    }

    private sealed class FakeInterstitial : Interstitial
    {
        public float Until = -1f;
        public bool Disposed;
        public override bool IsReady() => true;
        public override bool Show() => true;
        public override void Dispose() => Disposed = true;
        public override float GetTimeUntilNextInterstitial() => Until;
    }

    private sealed class FakeBanner : Banner
    {
        public bool Disposed;
        public override bool IsDisplayed => true;
        public override bool IsReady() => true;
        public override bool Show() => true;
        public override void Hide() { }
        public override void Dispose() => Disposed = true;
    }

    private static Runtime Boot(out CapturingLog log)
    {
        var rt = new Runtime();
        PalloraSettings.Use(new PalloraSettings
        {
            logLevel = LogLevel.Info,
            adSettings = new AdSettings { AOS_IS_AdUnitID = "aaaa", AOS_RV_AdUnitID = "bbbb", AOS_BN_AdUnitID = "cccc" },
        });
        log = (CapturingLog)rt.Log;
        return rt;
    }

    [Fact]
    public void Before_any_ad_type_exists_every_call_answers_nothing_and_says_why()
    {
        using var rt = Boot(out var log);
        Assert.False(AdsManager.IsInterstitialReady());
        Assert.Equal(0f, AdsManager.GetTimeUntilNextInterstitial());
        Assert.False(AdsManager.ShowInterstitial());
        Assert.False(AdsManager.IsRewardedReady());
        Assert.False(AdsManager.ShowRewarded(() => throw new InvalidOperationException("never")));
        Assert.False(AdsManager.IsBannerDisplayed());
        Assert.False(AdsManager.IsBannerReady());
        Assert.False(AdsManager.ShowAudioAd());
        Assert.False(AdsManager.IsAudioAdReady());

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
        Assert.Equal(9, log.Lines.Count);
    }

    [Fact]
    public void Banner_requests_before_creation_decide_how_the_banner_starts()
    {
        using var rt = Boot(out _);
        AdsManager.HideBanner();
        Assert.False(PalloraSettings.AdSettings!.showBannerOnLoad);
        AdsManager.ShowBanner();
        Assert.True(PalloraSettings.AdSettings!.showBannerOnLoad);
    }

    [Fact]
    public void The_reward_runs_once_per_earned_reward_and_never_for_a_refused_show()
    {
        using var rt = Boot(out var log);
        var ad = new FakeRewarded();
        AdsManager.Attach(ad);
        var paid = 0;
        var before = 0;
        var after = 0;
        AdsManager.OnBeforeRewarded += () => before++;
        AdsManager.OnAfterRewarded += () => after++;

        Assert.False(AdsManager.ShowRewarded(() => paid++));
        Assert.False(AdsManager.ShowRewarded(null));
        Assert.Contains("[PALLORA][WARN] Rewarding callback is not set properly!", log.Messages);

        ad.Ready = true;
        Assert.True(AdsManager.ShowRewarded(() => paid += 10));
        ad.Earn();
        ad.Earn();
        ad.Close();
        Assert.Equal(10, paid);
        Assert.Equal((1, 1), (before, after));
    }

    [Fact]
    public void Disabling_all_disposes_the_types_and_clears_their_bits()
    {
        using var rt = Boot(out _);
        var banner = new FakeBanner();
        var inter = new FakeInterstitial();
        var rewarded = new FakeRewarded();
        AdsManager.Attach(banner);
        AdsManager.Attach(inter);
        AdsManager.Attach(rewarded);
        Assert.Equal(-1f, AdsManager.GetTimeUntilNextInterstitial());

        AdsManager.DisableAdType(AdType.Interstitial);
        Assert.True(inter.Disposed);
        Assert.False(AdsManager.IsAdTypeActive(AdType.Interstitial));
        Assert.True(AdsManager.IsAdTypeActive(AdType.Banner | AdType.Rewarded));

        AdsManager.DisableAdType(AdType.All);
        Assert.True(banner.Disposed && rewarded.Disposed);
        Assert.Equal((AdType)0, AdsManager.ActiveAdTypes);
        Assert.False(AdsManager.ShowInterstitial());
    }

    [Fact]
    public void Ad_state_is_per_runtime()
    {
        using var a = Boot(out _);
        var ad = new FakeRewarded { Ready = true };
        AdsManager.Attach(ad);
        Assert.True(AdsManager.IsRewardedReady());
        using var b = Boot(out _);
        Assert.False(AdsManager.IsRewardedReady());
    }

    [Fact]
    public void OnInitialized_fires_once_and_forgets_its_subscribers()
    {
        using var rt = Boot(out _);
        var calls = 0;
        AdsManager.OnInitialized += () => calls++;
        AdsManager.RaiseInitialized();
        AdsManager.RaiseInitialized();
        Assert.Equal(1, calls);
    }
}
