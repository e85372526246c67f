using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher.Tests.Vendors;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

public class BannerAndAudioAdTests
{
    /// <summary>
    /// Initialize does nothing, so the service stays "starting" until a test calls Finish or Fail,
    /// and the test can act in between.
    /// </summary>
    private sealed class FakeAudioSdk : IAudioAdSdk
    {
        public bool IsInitialized { get; set; }
        public event Action? OnInitializationFinished;
        public event Action<int, string>? OnInitializationFailed;
        /// <summary>
        /// The same unit is returned by each creation call, so a test can inspect it before and
        /// after the ad receives it.
        /// </summary>
        public readonly FakeUnit Unit = new();
        public int UnitsCreated;
        /// <summary>
        /// Null until the setter is called, which lets a test tell "never passed on" from a passed
        /// value.
        /// </summary>
        public (bool, string)? Gdpr;
        public (bool, string)? DoNotSell;
        public void Initialize(string apiKey, string storeId) { }
        /// <summary>
        /// The flag is set before the event is raised, so a handler that reads it sees the finished
        /// state.
        /// </summary>
        public void Finish() { IsInitialized = true; OnInitializationFinished?.Invoke(); }
        /// <summary>
        /// Leaves IsInitialized false; the code and text are looked for in the log later.
        /// </summary>
        public void Fail() => OnInitializationFailed?.Invoke(7, "down");
        public void SetGdprConsent(bool hasConsent, string consentString) => Gdpr = (hasConsent, consentString);
        public void SetDoNotSell(bool doNotSell, string usPrivacyString) => DoNotSell = (doNotSell, usPrivacyString);
        public void SetChildDirected(bool childDirected) { }
        public void OnApplicationPause(bool paused) { }
        public IAudioLogoAdUnit CreateAudioLogoAdUnit() { UnitsCreated++; return Unit; }
    }

    private sealed class FakeUnit : IAudioLogoAdUnit
    {
        public bool Available = true;
        public int Shows;
        /// <summary>
        /// Null as long as nothing was linked. The logo position is not recorded.
        /// </summary>
        public RectTransform? LinkedTo;
        public bool IsAdAvailable => Available;
        public bool IsPlaying => false;
        public void SetLogo(int anchor, int offsetX, int offsetY, int size) { }
        public void LinkLogo(RectTransform target, AudioAdLogoPosition position) => LinkedTo = target;
        public void Show() => Shows++;
        public void Close() { }
        public event Action<AudioAdImpression>? OnImpression;
        public void Impress(double cpm) => OnImpression?.Invoke(new AudioAdImpression(cpm, "logo", "AudioLogo"));
        public void Dispose() { }
    }

    /// <summary>
    /// Returns with the ad attached and its service started but not finished. The caller owns the
    /// fixture and must dispose it; the tests do so through a second variable, because a
    /// deconstructed one cannot be declared with using.
    /// </summary>
    private static (AdsFixture F, FakeAudioSdk Sdk, AudioAd Ad) Audio(Action<AdSettings>? configure = null)
    {
        var f = new AdsFixture(a => { a.AOS_AudioAdApiKey = "audio"; configure?.Invoke(a); });
        var sdk = new FakeAudioSdk();
        var ad = new AudioAd(sdk, f.Manual);
        AdsManager.Attach(ad);
        ad.Initialize();
        return (f, sdk, ad);
    }

    [Fact]
    public void A_banner_of_a_type_disabled_before_creation_still_asks_to_show_and_reports_displayed()
    {
        using var f = new AdsFixture(a => a.showBannerOnLoad = false);
        // Leaves the banner out of the active types before it is constructed, so the constructor
        // sends no banner call.
        AdsManager.Initialize(AdType.Rewarded);
        var banner = new Banner(f.Manual);
        Assert.DoesNotContain(f.Manual.Calls, c => c.StartsWith("banner"));
        Assert.False(banner.IsDisplayed);
        // Show does not stop at the missing banner: it logs that, passes the request on and
        // returns true, and the banner counts as displayed from then on.
        Assert.True(banner.Show());
        Assert.True(f.Logged("Banner is not created yet"));
        Assert.Equal(["banner show"], f.Manual.Calls.Where(c => c.StartsWith("banner")));
        Assert.True(banner.IsDisplayed);
    }

    [Fact]
    public void A_load_failure_recreates_the_banner_at_once_and_shows_it_again_only_if_it_was_shown()
    {
        // A position other than the default 7 shows that the setting is used, also when the banner
        // is created again.
        using var f = new AdsFixture(a => a.bannerPosition = 1);
        var banner = new Banner(f.Manual);
        AdsManager.Attach(banner);
        Assert.Equal(["banner create 1", "banner show"], f.Manual.Calls);
        f.Manual.Calls.Clear();
        f.Manual.ReportBannerLoadFailed();
        // One frame is enough: the banner is created again without a waiting time.
        f.Step();
        Assert.True(f.Logged("Banner ad failed to load with error code: NoFill, and message: No fill"));
        Assert.Equal(["banner create 1", "banner show"], f.Manual.Calls);

        // The hidden state has to survive the next failure, so only the create call may follow and
        // no show.
        AdsManager.HideBanner();
        f.Manual.Calls.Clear();
        f.Manual.ReportBannerLoadFailed();
        f.Step();
        Assert.Equal(["banner create 1"], f.Manual.Calls);
        Assert.False(AdsManager.IsBannerDisplayed());
    }

    [Fact]
    public void With_the_stand_in_the_banner_strip_appears_at_its_position_after_start_up_and_goes_on_hide()
    {
        using var f = new AdsFixture(standIn: AdStandInOptions.Fill with { CallbackThread = AdCallbackThread.DetachedThread });
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        AdVendors.Mediation.InitializeSdk();
        Assert.True(f.Runtime.StepUntil(() => AdVendors.Mediation.IsInitialized));
        AdsManager.Initialize();
        f.Seconds(2);
        Assert.Equal(["banner show 7"], presenter.Calls);
        Assert.True(AdsManager.IsBannerDisplayed());
        AdsManager.HideBanner();
        // No frame is stepped after HideBanner: the strip goes within the call.
        Assert.Equal(["banner show 7", "banner hide"], presenter.Calls);
        Assert.False(presenter.CalledOffMainThread);
    }

    [Fact]
    public void The_audio_ad_plays_after_the_first_third_and_fifth_closed_interstitial_and_a_missed_one_retries_next_close()
    {
        var (f, sdk, ad) = Audio();
        using var _f = f;
        // The ad unit comes into being only once the service has finished and a frame has handled
        // it; before that no audio ad is ready.
        sdk.Finish();
        f.Step();
        Assert.True(AdsManager.IsAudioAdReady());
        Assert.False(AdsManager.ShowAudioAd()); // automatic mode refuses manual shows
        Assert.True(f.Logged("Audio ad is set to show after 2 interstitials. Do you really want to show it manually?"));

        var showsAfterClose = new List<int>();
        void Close(long impression)
        {
            // Both reports carry the same impression number, which marks the second as a repeat.
            // Counted twice, it would shift the whole pattern below.
            f.Manual.ReportHidden("INTER", impression);
            f.Manual.ReportHidden("INTER", impression); // a doubled close counts once
            f.Step();
            showsAfterClose.Add(sdk.Unit.Shows);
        }
        Close(1);
        Close(2);
        Close(3);
        Close(4);
        Close(5);
        // Running totals, one per close: the count rises at closes 1, 3 and 5 and stands still at
        // 2 and 4.
        Assert.Equal([1, 1, 2, 2, 3], showsAfterClose);

        sdk.Unit.Available = false;
        Close(6); // 6th close: skipped by the count
        Close(7); // due, but nothing available: retried on the next close
        sdk.Unit.Available = true;
        Close(8);
        Close(9); // the one after a successful show is skipped again
        // The first five totals are skipped. Close 6 is not due and 7 has no ad, so the total
        // stays 3; close 8 makes up for it with 4, and 9 is skipped.
        Assert.Equal([3, 3, 4, 4], showsAfterClose.Skip(5));
    }

    [Fact]
    public void The_audio_ad_unit_gets_the_consent_values_and_reports_revenue_per_impression()
    {
        var (f, sdk, _) = Audio();
        using var _f = f;
        // Set after the ad's Initialize but before the service finishes, and still passed on.
        // Missing tracking consent arrives as "do not sell" true, together with the CCPA string.
        Flagfall.Publisher.Privacy.HAS_ATT_CONSENT = false;
        Flagfall.Publisher.Privacy.CCPA_STRING = "1YYN";
        var records = new List<AudioAdRevenue>();
        AudioAd.RevenuePaid += records.Add;
        // Attribution has to be running before the impression, or there would be no sent record to
        // compare.
        f.Runtime.StartAttribution();
        sdk.Finish();
        f.Step();
        Assert.Equal((true, "1YYN"), sdk.DoNotSell);
        Assert.Null(sdk.Gdpr); // GDPR does not apply on this device
        sdk.Unit.Impress(2.5);
        f.Step();
        // The impression gives a price per thousand, so 2.5 becomes 2.5 / 1000 = 0.0025 for this
        // one.
        Assert.Equal([new AudioAdRevenue(AudioAd.AD_PLATFORM, "USD", 0.0025, "logo", "AudioLogo")], records);
        // The attribution service gets the same record, the ad unit's type in its own field.
        var sent = AttributionSdk.Sent.Single(e => e.Name == "(ad revenue)").Attributes.ToDictionary(a => a.Key, a => a.Value);
        // The unit's type belongs in ad_type; ad_unit stays empty.
        Assert.Equal(("AudioLogo", "logo", "", 0.0025), (sent["ad_type"], sent["placement"], sent["ad_unit"], sent["revenue"]));
    }

    [Fact]
    public void A_failed_audio_service_start_is_logged_with_its_code_and_nothing_links()
    {
        var (f, sdk, ad) = Audio();
        using var _f = f;
        sdk.Fail();
        f.Step();
        Assert.Contains(f.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("7") && l.Message.Contains("down"));
        Assert.False(AdsManager.IsAudioAdReady());
        var canvas = UIObject.Create("Canvas").AddComponent<Canvas>();
        var slot = UIObject.Create("slot", canvas.Transform).GetRectTransform();
        // Without an ad unit the link is refused with false instead of an exception.
        Assert.False(AdsManager.LinkLogoToRectTransform(AudioAdLogoPosition.Center, slot, canvas));
        _ = ad;
    }

    [Fact]
    public void An_anchor_that_comes_before_the_audio_service_links_once_the_ad_unit_exists_then_removes_itself()
    {
        // Automatic mode would refuse the manual ShowAudioAd at the end, so it is switched off.
        var (f, sdk, _) = Audio(a => a.showAudioAdAfterInterstitial = false);
        using var _f = f;
        var canvas = UIObject.Create("Canvas").AddComponent<Canvas>();
        var slot = UIObject.Create("AudioLogoSlot", canvas.Transform);
        // The anchor is added while the service is still starting, so it has nothing to link to
        // and must wait.
        var anchor = slot.AddComponent<AudioAdAnchor>();
        f.Step();
        Assert.Null(sdk.Unit.LinkedTo);
        Assert.True(anchor.Exists()); // waiting for the service

        sdk.Finish(); // the service's own notification: the ad unit is created before the anchor links
        // After two frames the unit exists, the logo is linked and the anchor has taken itself off
        // the slot.
        f.Step(2);
        Assert.Same(slot.GetRectTransform(), sdk.Unit.LinkedTo);
        Assert.False(anchor.Exists());
        Assert.True(AdsManager.ShowAudioAd());
        Assert.Equal(1, sdk.Unit.Shows);
    }

    [Fact]
    public void A_linked_logo_sits_at_its_corner_of_the_element_in_pixels_of_the_reference_view()
    {
        using var f = new AdsFixture(a => { a.AOS_AudioAdApiKey = "audio"; a.showAudioAdAfterInterstitial = false; }, standIn: AdStandInOptions.Fill);
        // Half the reference resolution set below in both directions, so one canvas unit is 0.5
        // view pixels.
        f.Runtime.Screen.SetSize(540, 960);
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        var canvas = UIObject.Create("Canvas").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920); // canvas units are half view pixels
        var slot = UIObject.Create("slot", canvas.Transform).GetRectTransform();
        // With anchors and pivot at zero, the position below is the element's lower left corner,
        // counted from that of the canvas with y going up.
        slot.AnchorMin = slot.AnchorMax = slot.Pivot = Vector2.Zero;
        slot.AnchoredPosition = new Vector2(100, 200);
        // Across: 100 × 0.5 = 50 to 300 × 0.5 = 150. Up: 200 × 0.5 = 100 to 300 × 0.5 = 150, which
        // is 810 to 860 from the top of a 960-pixel view. A 50-pixel logo in the lower right
        // corner starts at 150 - 50 = 100 and 860 - 50 = 810.
        slot.SizeDelta = new Vector2(200, 100);
        var ad = new AudioAd(AdVendors.AudioAds, f.Manual);
        AdsManager.Attach(ad);
        ad.Initialize();
        Assert.True(f.Runtime.StepUntil(() => ad.AdUnit is { IsAdAvailable: true }, 600));
        Assert.True(AdsManager.LinkLogoToRectTransform(AudioAdLogoPosition.BottomRight, slot, canvas));
        Assert.True(AdsManager.ShowAudioAd());
        // The element spans 50…150 across and 810…860 down in view pixels; a 50-pixel logo at its bottom right.
        Assert.Equal(["logo show 100,810 50"], presenter.Calls);
    }

    [Fact]
    public void Screen_positioning_places_the_logo_by_anchor_and_offset_and_refuses_links()
    {
        using var f = new AdsFixture(a =>
        {
            a.AOS_AudioAdApiKey = "audio";
            a.audioAdPosition = new AudioAdPosition { useScreenPositioning = true, audioAdLogoAnchor = 2, audioAdLogoOffset = new IntVector2(10, 150), audioAdLogoSize = 64 };
        }, standIn: AdStandInOptions.Fill);
        var presenter = new RecordingPresenter();
        AdPresenters.Register(presenter);
        var ad = new AudioAd(AdVendors.AudioAds, f.Manual);
        AdsManager.Attach(ad);
        ad.Initialize();
        Assert.True(f.Runtime.StepUntil(() => ad.AdUnit is { IsAdAvailable: true }, 600));
        var canvas = UIObject.Create("Canvas").AddComponent<Canvas>();
        // Screen positioning has already fixed the logo's place, so a link to an element is
        // refused even though the ad unit is ready.
        Assert.False(AdsManager.LinkLogoToRectTransform(AudioAdLogoPosition.Center, UIObject.Create("x", canvas.Transform).GetRectTransform(), canvas));
        f.Manual.ReportHidden("INTER", 1);
        f.Step();
        Assert.Equal(["logo show 466,150 64"], presenter.Calls); // top right: 540 - 64 - 10 across, 150 down
        // Nothing asks the logo to close: within these 16 seconds the audio ad ends and hides it
        // by itself.
        f.Seconds(16);
        Assert.Equal(["logo show 466,150 64", "logo hide"], presenter.Calls);
        _ = Vector2.Zero;
    }
}
