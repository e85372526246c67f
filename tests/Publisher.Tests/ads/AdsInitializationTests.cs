/*
 * Follows ad creation from AdsManager.Initialize to OnInitialized: the order of the types, the
 * pauses between them, skipped types, a late mediation service, missing settings and failures.
 * Initialize records the request and starts creation if the service is ready; otherwise
 * PrepareManager starts it later. Tests subscribe first, step real time forward, then read the log
 * and the Current properties.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

public class AdsInitializationTests
{
    /// <summary>
    /// The six rows are the 3 × 2 × 1 possible orders of three ad types.
    /// </summary>
    [Theory]
    [InlineData(AdInitializationOrder.Inter_Reward_Banner, "CreateInterstitial", "CreateRewarded", "CreateBanner")]
    [InlineData(AdInitializationOrder.Inter_Banner_Reward, "CreateInterstitial", "CreateBanner", "CreateRewarded")]
    [InlineData(AdInitializationOrder.Reward_Inter_Banner, "CreateRewarded", "CreateInterstitial", "CreateBanner")]
    [InlineData(AdInitializationOrder.Reward_Banner_Inter, "CreateRewarded", "CreateBanner", "CreateInterstitial")]
    [InlineData(AdInitializationOrder.Banner_Inter_Reward, "CreateBanner", "CreateInterstitial", "CreateRewarded")]
    [InlineData(AdInitializationOrder.Banner_Reward_Inter, "CreateBanner", "CreateRewarded", "CreateInterstitial")]
    public void Ad_types_are_created_in_the_configured_order(AdInitializationOrder order, string first, string second, string third)
    {
        using var f = new AdsFixture(a => a.adInitializationOrder = order);
        AdsManager.Initialize();
        // Three created types with a two-second pause after each take about 6 seconds, so 10
        // covers the whole run.
        f.Seconds(10);
        // The first message says "type" and the later two say "Type", so the filter has to accept
        // both spellings.
        Assert.Equal(["First Ad type: " + first, "Second Ad Type: " + second, "Third Ad Type: " + third],
            f.Said.Where(m => m.Contains(" Ad type: ") || m.Contains(" Ad Type: ")));
        Assert.NotNull(AdsManager.CurrentBanner);
        Assert.NotNull(AdsManager.CurrentInterstitial);
        Assert.NotNull(AdsManager.CurrentRewarded);
    }

    [Fact]
    public void Order_84_pauses_two_seconds_of_real_time_after_each_created_type_then_creates_the_audio_ad()
    {
        // The key adds a fourth step. Counted from the first creation, the banner comes at 0 s,
        // the interstitial at 2, the rewarded ad at 4, the audio ad at 6 and OnInitialized at
        // about 8.
        using var f = new AdsFixture(a => a.AOS_AudioAdApiKey = "audio-key");
        var initialized = 0;
        AdsManager.OnInitialized += () => initialized++;
        f.Runtime.Time.TimeScale = 0; // the pauses are real time: a frozen game does not hold them
        AdsManager.Initialize();
        var banner = f.Now;
        // The first type is created inside the Initialize call itself, before a frame is stepped.
        Assert.True(f.Logged("First Ad type: CreateBanner"));
        Assert.Null(AdsManager.CurrentInterstitial);
        var interstitial = f.When("Second Ad Type: CreateInterstitial");
        var rewarded = f.When("Third Ad Type: CreateRewarded");
        var audio = f.When("Creating the audio ad");
        // Both values are rounded to one decimal, which absorbs the frame or so by which a pause
        // can overrun.
        Assert.Equal(2.0, interstitial - banner, 1);
        Assert.Equal(2.0, rewarded - interstitial, 1);
        Assert.Equal(2.0, audio - rewarded, 1);
        // The audio ad is followed by a pause too, so subscribers are still waiting here; the 2.1
        // seconds below cover it with a small margin.
        Assert.Equal(0, initialized);
        f.Seconds(2.1);
        Assert.Equal(1, initialized);
        Assert.NotNull(AdsManager.CurrentAudioAd);
    }

    [Fact]
    public void A_skipped_type_causes_no_pause()
    {
        // An empty unit id is what makes the rewarded ad, first in this order, be skipped.
        using var f = new AdsFixture(a => { a.AOS_RV_AdUnitID = ""; a.adInitializationOrder = AdInitializationOrder.Reward_Inter_Banner; });
        AdsManager.Initialize();
        // No frame has been stepped yet, so the skip and the interstitial both happened within
        // Initialize. The interstitial keeps its place as "Second" although it is the first one
        // created. The odd spelling is the logged text and must match it.
        Assert.Equal(["Skipping rewarded initialization", "Createing Interstitial Ad", "Second Ad Type: CreateInterstitial"],
            f.Said.Where(m => m.StartsWith("Skipping") || m.StartsWith("Createing") || m.Contains("Ad Type")));
        var start = f.Now;
        // Only the interstitial's own pause lies before the banner: 2 seconds, not 4.
        Assert.Equal(2.0, f.When("Third Ad Type: CreateBanner") - start, 1);
        Assert.Null(AdsManager.CurrentRewarded);
    }

    [Fact]
    public void Only_the_asked_types_are_created_and_a_second_initialize_only_warns()
    {
        using var f = new AdsFixture();
        AdsManager.Initialize(AdType.Rewarded);
        // Called before any frame is stepped: the warning depends on the recorded request, not on
        // finished creation. The wider default must not replace the recorded types, as the last
        // assert checks.
        AdsManager.Initialize();
        f.Seconds(10);
        Assert.True(f.Logged("Skipping banner initialization"));
        Assert.True(f.Logged("Skipping intersitial initialization"));
        Assert.True(f.Logged("AdsManager is already initializing or initialized!"));
        Assert.NotNull(AdsManager.CurrentRewarded);
        Assert.Null(AdsManager.CurrentBanner);
        Assert.Null(AdsManager.CurrentInterstitial);
        Assert.Equal(AdType.Rewarded, AdsManager.ActiveAdTypes);
    }

    [Fact]
    public void Before_the_mediation_service_is_ready_initialize_waits_for_prepare_manager_which_keeps_the_games_types()
    {
        using var f = new AdsFixture();
        // Cleared before Initialize, which then only records the request instead of creating.
        f.Manual.IsInitialized = false;
        var initialized = 0;
        AdsManager.OnInitialized += () => initialized++;
        // Banner is the recorded choice. The later call with All does not widen it, which is why
        // CurrentRewarded is still null at the end.
        AdsManager.Initialize(AdType.Banner);
        f.Seconds(3);
        Assert.True(f.Logged("AdsManager will initialize after the ad mediation SDK is initialized"));
        Assert.Null(AdsManager.CurrentBanner);

        f.Manual.IsInitialized = true;
        AdsManager.PrepareManager();       // what the SDK's start-up does once the service is ready …
        AdsManager.Initialize(AdType.All); // … followed by its own call, which only warns
        AdsManager.PrepareManager();       // a repeated preparation starts nothing twice
        f.Seconds(10);
        Assert.True(f.Logged("Preparing Ads Manager"));
        // Two preparations were called, yet the creation message appears once.
        Assert.Equal(1, f.Times("First Ad type: CreateBanner"));
        Assert.Null(AdsManager.CurrentRewarded);
        Assert.Equal(1, initialized);
        AdsManager.OnInitialized += () => initialized++; // too late: never called
        AdsManager.PrepareManager();
        f.Seconds(10);
        // Still 1 after a third preparation: neither the first subscriber ran again nor the late
        // one at all.
        Assert.Equal(1, initialized);
    }

    [Fact]
    public void A_failure_inside_the_creation_routine_ends_it_in_the_log_and_initialised_is_never_raised()
    {
        // A C# enum accepts any number through a cast, so the bad value gets as far as the creator
        // lookup and fails there with an index error.
        using var f = new AdsFixture(a => a.adInitializationOrder = (AdInitializationOrder)511); // no such creator
        var initialized = 0;
        AdsManager.OnInitialized += () => initialized++;
        // The failure does not come out of this call; it ends up in the log as an error, and the
        // steps that would raise OnInitialized are not reached.
        AdsManager.Initialize();
        f.Seconds(10);
        Assert.Contains(f.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("IndexOutOfRange"));
        Assert.Equal(0, initialized);
        Assert.Null(AdsManager.CurrentBanner);
    }

    [Fact]
    public void Prepare_manager_without_a_request_creates_nothing()
    {
        using var f = new AdsFixture();
        AdsManager.PrepareManager();
        f.Seconds(10);
        Assert.Null(AdsManager.CurrentBanner);
        // Matching the lower-case "Ad type" is enough, because the message for the first type has
        // that spelling.
        Assert.DoesNotContain(f.Said, m => m.Contains("Ad type"));
    }

    [Fact]
    public void Without_settings_creation_stops_and_its_subscribers_stay_for_a_later_preparation()
    {
        using var f = new AdsFixture();
        // Kept so that the same settings can be installed again further down.
        var settings = PalloraSettings.Instance;
        PalloraSettings.Use(null);
        // The folder name holds a new GUID and the folder is not created, so no settings can be
        // found there either.
        PalloraSettings.ContentRoot = Path.Combine(Path.GetTempPath(), "flagfall-no-settings-" + Guid.NewGuid());
        var initialized = 0;
        AdsManager.OnInitialized += () => initialized++;
        AdsManager.Initialize();
        f.Seconds(5);
        Assert.Equal(0, initialized);
        Assert.Null(AdsManager.CurrentBanner);

        PalloraSettings.Use(settings);
        f.Seconds(5);
        Assert.Null(AdsManager.CurrentBanner); // nothing resumes by itself
        // No second Initialize is needed: the request and the subscriber from before are both
        // kept, so one preparation creates the types and raises the event once.
        AdsManager.PrepareManager();
        f.Seconds(10);
        Assert.NotNull(AdsManager.CurrentBanner);
        Assert.Equal(1, initialized);
    }

    [Fact]
    public void The_bidding_service_starts_first_when_it_has_an_app_id_and_serves_bids_through_the_mediation_network()
    {
        using var f = new AdsFixture(a => a.AOS_Bidding_AppID = "bid-app");
        var bidding = new HeaderBiddingStandIn(f.Runtime, AdStandInOptions.Fill);
        // Registered before Initialize, because the bidding service is started within that call;
        // the asserts below run without a step in between.
        AdVendors.Use(bidding);
        AdsManager.Initialize();
        Assert.True(bidding.IsInitialized);
        Assert.Equal(AdsManager.MediationNetworkName, bidding.MediationNetwork);
        Assert.True(bidding.UsesGeolocation);
        Assert.True(f.Said.ToList().IndexOf("Initializing the header bidding SDK") < f.Said.ToList().IndexOf("First Ad type: CreateBanner"));
    }

    [Fact]
    public void With_ads_switched_off_no_type_is_created_and_initialisation_still_finishes()
    {
        using var f = new AdsFixture(a => { a.AOS_AudioAdApiKey = "k"; a.AOS_InGameAdApiKey = "k"; }, standIn: AdStandInOptions.Off);
        var mediation = AdVendors.Mediation;
        mediation.InitializeSdk();
        Assert.True(f.Runtime.StepUntil(() => mediation.IsInitialized));
        var initialized = 0;
        AdsManager.OnInitialized += () => initialized++;
        AdsManager.Initialize();
        f.Seconds(10);
        Assert.Equal(1, initialized);
        // The chain gives the first ad that is not null, so the result is null only if all four
        // are. The casts to object give the unrelated types a common one.
        Assert.Null(AdsManager.CurrentBanner ?? (object?)AdsManager.CurrentInterstitial ?? AdsManager.CurrentRewarded ?? (object?)AdsManager.CurrentAudioAd);
        Assert.False(AdsManager.HasInGameAd);
        Assert.False(AdsManager.IsRewardedReady());
    }

    [Fact]
    public void The_in_game_ad_is_created_at_start_up_with_the_main_camera_and_the_consent_values()
    {
        using var f = new AdsFixture(a => a.AOS_InGameAdApiKey = "ingame-key");
        // The camera has to exist before Initialize, since creation picks up the main camera by
        // itself.
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // Set before creation, which hands them on: no tracking consent becomes RestrictUserData
        // true, and the CCPA string arrives as UsPrivacy.
        Flagfall.Publisher.Privacy.HAS_ATT_CONSENT = false;
        Flagfall.Publisher.Privacy.CCPA_STRING = "1YYN";
        AdsManager.Initialize();
        f.Seconds(10);
        var sdk = AdVendors.InGameAds;
        Assert.True(AdsManager.HasInGameAd);
        Assert.True(sdk.IsInitialized);
        Assert.True(sdk.RestrictUserData);
        Assert.Equal("1YYN", sdk.UserData!.UsPrivacy);
        Assert.True(f.Logged("Creating the in-game ad"));
        // The log may say that the ad is being created, but must not contain its key.
        Assert.DoesNotContain(f.Log.Messages, m => m.Contains("ingame-key"));
        Assert.Equal(Camera.Main, sdk.MainCamera);
        _ = camera;
    }
}
