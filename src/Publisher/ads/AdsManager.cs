/*
 * Passes the game's ad calls to the ad type objects held in one State per runtime. Each public
 * method runs a private Unguarded twin inside a try, so a failure is reported and becomes the
 * answer a missing ad would give. Creation needs two things in either order, Initialize and a
 * started mediation service; whichever comes second reaches StartInitializeAdTypes. That steps the
 * InitializeAdTypes iterator through Advance, which pauses between ad types on the SDK clock and
 * ends by raising OnInitialized. The Disable methods dispose a type and clear its flag, after
 * which calls for it take the not-created path again.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The game's door to advertisements: every call answers at once, and says why when no ad type exists yet.</summary>
/// <remarks>
/// <para>State is per runtime. Before the SDK has created an ad type, or after it was disabled, every call returns
/// false, 0 or nothing and logs its not-created message through <see cref="PalloraLogger"/>; nothing here throws for a
/// missing type, callback or ad.</para>
/// <para>All calls are made on the main thread; subscribing to the events is safe from any thread.</para>
/// <para>A failure inside an ad type or an ad service is logged in one line and answered like a missing ad (false, 0 or
/// nothing): no exception from here reaches the game.</para>
/// </remarks>
public static class AdsManager
{
    /// <summary>
    /// Static methods hold no ad objects themselves: they read this slot on each call, so two
    /// runtimes in one process don't see each other's ads or start-up progress.
    /// </summary>
    private static readonly RuntimeSlot<State> _state = new(() => new State());
    private static readonly SdkEvent _onInitialized = new();
    private static readonly SdkEvent _onRewardedAdLoaded = new();

    /// <summary>Raised once when ad-type creation has finished; subscribers are dropped afterwards.</summary>
    public static event Action OnInitialized
    {
        add => _onInitialized.Add(value);
        remove => _onInitialized.Remove(value);
    }

    /// <summary>Raised each time a rewarded ad has loaded, while a rewarded ad type exists.</summary>
    public static event Action OnRewardedAdLoaded
    {
        add => _onRewardedAdLoaded.Add(value);
        remove => _onRewardedAdLoaded.Remove(value);
    }

    /// <summary>
    /// Forwards to the event on the Interstitial type, not to an instance, so the game can
    /// subscribe before any interstitial has been created. The other before and after events work
    /// the same way.
    /// </summary>
    public static event Action OnBeforeInterstitial
    {
        add => Interstitial.OnBeforeShow += value;
        remove => Interstitial.OnBeforeShow -= value;
    }

    public static event Action OnAfterInterstitial
    {
        add => Interstitial.OnAfterShow += value;
        remove => Interstitial.OnAfterShow -= value;
    }

    public static event Action OnBeforeRewarded
    {
        add => Rewarded.OnBeforeShow += value;
        remove => Rewarded.OnBeforeShow -= value;
    }

    public static event Action OnAfterRewarded
    {
        add => Rewarded.OnAfterShow += value;
        remove => Rewarded.OnAfterShow -= value;
    }

    // ---- interstitial -------------------------------------------------------------------------

    public static bool IsInterstitialReady()
    {
        // The same guard is repeated around the other public methods. On an exception the default
        // value is returned, here false, so a caller can't tell a failure from an ad that isn't
        // ready except by the report.
        try { return IsInterstitialReadyUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("IsInterstitialReady", e);
            return default;
        }
    }

    private static bool IsInterstitialReadyUnguarded()
    {
        // Read into a local once, so the null test and the call use the same object. A missing
        // interstitial is normal before creation and after DisableInterstitial, hence an Info
        // message and not an error.
        var ad = _state.Value.Interstitial;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsInterstitialReady is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return false;
    }

    public static float GetTimeUntilNextInterstitial()
    {
        try { return GetTimeUntilNextInterstitialUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("GetTimeUntilNextInterstitial", e);
            return default;
        }
    }

    /// <summary>
    /// The result is 0 when no interstitial exists, and also when the call fails, so 0 alone
    /// doesn't prove that an ad can be shown. Ask IsInterstitialReady for that.
    /// </summary>
    private static float GetTimeUntilNextInterstitialUnguarded()
    {
        var ad = _state.Value.Interstitial;
        if (ad is not null) return ad.GetTimeUntilNextInterstitial();
        PalloraLogger.Info("GetTimeUntilNextInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return 0f;
    }

    public static bool ShowInterstitial()
    {
        try { return ShowInterstitialUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("ShowInterstitial", e);
            return default;
        }
    }

    private static bool ShowInterstitialUnguarded()
    {
        var ad = _state.Value.Interstitial;
        // Readiness isn't checked here: the ad type decides in its own Show, and its refusal comes
        // back as false. True means the request was handed on, not that the ad has been seen.
        if (ad is not null) return ad.Show();
        PalloraLogger.Info("ShowInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return false;
    }

    // ---- rewarded -----------------------------------------------------------------------------

    public static bool IsRewardedReady()
    {
        try { return IsRewardedReadyUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("IsRewardedReady", e);
            return default;
        }
    }

    private static bool IsRewardedReadyUnguarded()
    {
        var ad = _state.Value.Rewarded;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsRewardedReady is called but rewarded ad is not created or has been destroyed - AD UNIT ID: " + RewardedId);
        return false;
    }

    /// <summary>Shows a rewarded ad; <paramref name="rewardCallback"/> runs only when the reward is earned, at most once.</summary>
    public static bool ShowRewarded(Action? rewardCallback)
    {
        try { return ShowRewardedUnguarded(rewardCallback); }
        catch (Exception e)
        {
            PublisherGuard.Report("ShowRewarded", e);
            return default;
        }
    }

    /// <summary>
    /// Arms the reward on the ad, then shows it. True leaves the callback with the ad for a later
    /// reward report; a false returned from here leaves no new callback armed.
    /// </summary>
    private static bool ShowRewardedUnguarded(Action? rewardCallback)
    {
        var ad = _state.Value.Rewarded;
        if (ad is null)
        {
            PalloraLogger.Info("ShowRewarded is called but rewarded ad is not created or has been destroyed! - AD UNIT ID: " + RewardedId);
            return false;
        }
        // Checked before anything is armed or shown, so a player doesn't watch an ad that could
        // pay nothing. The ad is left untouched on this path.
        if (rewardCallback is null)
        {
            PalloraLogger.Warn("Rewarding callback is not set properly!");
            return false;
        }
        // Must come before Show, so that the callback is already in place if a reward is reported
        // as soon as the ad starts. Armed afterwards, such a report would find no callback.
        ad.SetReward(rewardCallback);
        if (ad.Show()) return true;
        // A refused show keeps nothing armed: no later reward report may pay this callback.
        ad.SetReward(null);
        return false;
    }

    // ---- banner -------------------------------------------------------------------------------

    public static bool IsBannerDisplayed()
    {
        try { return IsBannerDisplayedUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("IsBannerDisplayed", e);
            return default;
        }
    }

    private static bool IsBannerDisplayedUnguarded()
    {
        var ad = _state.Value.Banner;
        // Displayed and ready are separate questions: this reads the banner's own display state,
        // while IsBannerReady asks whether it has an ad to show.
        if (ad is not null) return ad.IsDisplayed;
        PalloraLogger.Info("IsBannerDisplayed is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
        return false;
    }

    public static bool IsBannerReady()
    {
        try { return IsBannerReadyUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("IsBannerReady", e);
            return default;
        }
    }

    private static bool IsBannerReadyUnguarded()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsBannerReady is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
        return false;
    }

    /// <summary>Shows the banner, or, before it exists, makes it show as soon as it is created.</summary>
    public static void ShowBanner()
    {
        try { ShowBannerUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("ShowBanner", e); }
    }

    /// <summary>
    /// With a banner the call goes straight to it. Without one the wish is kept in the shared
    /// settings object, which HideBanner also writes, so the last call before creation wins:
    /// ShowBanner followed by HideBanner leaves showBannerOnLoad false.
    /// </summary>
    private static void ShowBannerUnguarded()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) { ad.Show(); return; }
        var settings = PalloraSettings.AdSettings;
        // If the settings aren't loaded there is nowhere to keep the wish, and the call only logs.
        if (settings is not null) settings.showBannerOnLoad = true;
        PalloraLogger.Info("ShowBanner is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
    }

    /// <summary>Hides the banner, or, before it exists, makes it start hidden.</summary>
    public static void HideBanner()
    {
        try { HideBannerUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("HideBanner", e); }
    }

    /// <summary>
    /// Mirror of ShowBannerUnguarded. It doesn't dispose the banner or clear its active flag, so a
    /// later ShowBanner can bring the same object back; DisableBanner is the call that gives it up.
    /// </summary>
    private static void HideBannerUnguarded()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) { ad.Hide(); return; }
        var settings = PalloraSettings.AdSettings;
        if (settings is not null) settings.showBannerOnLoad = false;
        PalloraLogger.Info("HideBanner is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
    }

    // ---- audio ad -----------------------------------------------------------------------------

    private const string AudioAdMissing = "Audio ad is not created or has been destroyed";

    public static bool ShowAudioAd()
    {
        try { return ShowAudioAdUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("ShowAudioAd", e);
            return default;
        }
    }

    private static bool ShowAudioAdUnguarded()
    {
        var ad = _state.Value.AudioAd;
        if (ad is null) { PalloraLogger.Info("ShowAudioAd is called but " + AudioAdMissing); return false; }
        // The readiness test comes first and stops the expression, so Show isn't called on an
        // audio ad that isn't ready, and the caller just gets false.
        return ad.IsReady() && ad.Show();
    }

    public static void HideAudioAd()
    {
        try { HideAudioAdUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("HideAudioAd", e); }
    }

    private static void HideAudioAdUnguarded()
    {
        var ad = _state.Value.AudioAd;
        if (ad is null) { PalloraLogger.Info("HideAudioAd is called but " + AudioAdMissing); return; }
        // Hide reaches the ad only while it reports ready; otherwise the call does nothing and
        // logs nothing.
        if (ad.IsReady()) ad.Hide();
    }

    public static bool IsAudioAdReady()
    {
        try { return IsAudioAdReadyUnguarded(); }
        catch (Exception e)
        {
            PublisherGuard.Report("IsAudioAdReady", e);
            return default;
        }
    }

    private static bool IsAudioAdReadyUnguarded()
    {
        var ad = _state.Value.AudioAd;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsAudioAdReady is called but " + AudioAdMissing);
        return false;
    }

    /// <summary>Places the audio ad's logo over a UI element; false without an audio ad or in screen-positioning mode.</summary>
    public static bool LinkLogoToRectTransform(AudioAdLogoPosition position, Transform rectTransform, Canvas? canvas = null)
    {
        try { return LinkLogoToRectTransformUnguarded(position, rectTransform, canvas); }
        catch (Exception e)
        {
            PublisherGuard.Report("LinkLogoToRectTransform", e);
            return default;
        }
    }

    /// <summary>
    /// Two refusals come before the link: no audio ad, which is answered without a log line, and
    /// screen positioning, where the settings place the logo and a UI link would compete with them.
    /// Missing settings count as screen positioning off, so the request goes through to the ad.
    /// </summary>
    private static bool LinkLogoToRectTransformUnguarded(AudioAdLogoPosition position, Transform rectTransform, Canvas? canvas)
    {
        var ad = _state.Value.AudioAd;
        if (ad is null) return false;
        if (PalloraSettings.AdSettings?.audioAdPosition.useScreenPositioning == true)
        {
            PalloraLogger.Warn("LinkLogoToRectTransform does not work while the audio ad logo uses screen positioning");
            return false;
        }
        return ad.LinkLogoToRectTransform(position, rectTransform, canvas);
    }

    // ---- in-game billboard ads ------------------------------------------------------------------

    /// <summary>Creates the in-game billboard ad for <paramref name="mainCamera"/>; false when the settings create it at
    /// start-up or it already exists.</summary>
    public static bool InitializeInGameAd(Camera? mainCamera)
    {
        try { return InitializeInGameAdUnguarded(mainCamera); }
        catch (Exception e)
        {
            PublisherGuard.Report("InitializeInGameAd", e);
            return default;
        }
    }

    /// <summary>
    /// The game's own route to the billboard ad, for when its camera isn't there at start-up. It
    /// needs neither Initialize nor the mediation service. The two checks keep a second InGameAd
    /// from being created beside the one start-up makes or the one already held.
    /// </summary>
    private static bool InitializeInGameAdUnguarded(Camera? mainCamera)
    {
        if (PalloraSettings.AdSettings?.initializeInGameAdAtStartup == true)
        {
            PalloraLogger.Warn("The in-game ad is already created at start-up (initializeInGameAdAtStartup); use ChangeInGameAdCamera to change its camera");
            return false;
        }
        if (_state.Value.InGameAd is not null)
        {
            PalloraLogger.Warn("The in-game ad is already initialized!");
            return false;
        }
        CreateInGameAd(mainCamera);
        return true;
    }

    /// <summary>Hands <paramref name="mainCamera"/> to the in-game ad service as the camera its billboards are seen through.</summary>
    public static void ChangeInGameAdCamera(Camera? mainCamera)
    {
        try { ChangeInGameAdCameraUnguarded(mainCamera); }
        catch (Exception e) { PublisherGuard.Report("ChangeInGameAdCamera", e); }
    }

    private static void ChangeInGameAdCameraUnguarded(Camera? mainCamera)
    {
        // Exists is called on a possibly null camera and decides whether there is one to use.
        // Returning here means the service isn't handed an empty camera in place of the one it
        // has.
        if (!mainCamera.Exists())
        {
            PalloraLogger.Error("ChangeInGameAdCamera is called without a camera; the in-game ad keeps its camera");
            return;
        }
        PalloraLogger.Info("In-game ad camera: " + mainCamera!.Name);
        // Goes directly to the service and not through the InGameAd object, so it doesn't depend
        // on that object having been created.
        AdVendors.InGameAds.SetMainCamera(mainCamera);
    }

    /// <summary>The camera the in-game ad service draws its billboards for, or none.</summary>
    internal static Camera? InGameAdCamera => AdVendors.InGameAds.MainCamera;

    /// <summary>True once the in-game billboard ad was created.</summary>
    internal static bool HasInGameAd => _state.Value.InGameAd is not null;

    /// <summary>
    /// Shared by start-up and InitializeInGameAd. Callers do the check for an existing ad; this
    /// method only tests the key, and missing settings count as an empty key. The camera may be
    /// null and is passed on as it is.
    /// </summary>
    private static void CreateInGameAd(Camera? mainCamera)
    {
        if (string.IsNullOrEmpty(PalloraSettings.AdSettings?.inGameAdApiKey))
        {
            PalloraLogger.Info("In-game ad API key is empty; skipping the in-game ad");
            return;
        }
        _state.Value.InGameAd = new InGameAd(mainCamera);
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    /// <summary>Asks for ads with the given types allowed; creation waits for the ad-mediation service to start.</summary>
    public static void Initialize(AdType activeAdTypes = AdType.All)
    {
        try { InitializeUnguarded(activeAdTypes); }
        catch (Exception e) { PublisherGuard.Report("Initialize", e); }
    }

    /// <summary>
    /// Records the request, then starts creation only if mediation is already up. Otherwise
    /// PrepareManager finds the recorded request later and starts it. The request is never cleared,
    /// so a second call just warns, and its ad types are ignored.
    /// </summary>
    private static void InitializeUnguarded(AdType activeAdTypes)
    {
        var s = _state.Value;
        if (s.InitializeRequested)
        {
            PalloraLogger.Warn("AdsManager is already initializing or initialized!");
            return;
        }
        s.InitializeRequested = true;
        // Must be stored before creation starts, because the Create methods read it through
        // IsAdTypeActive and the first of them can run inside this very call.
        s.ActiveAdTypes = activeAdTypes;
        if (!AdVendors.Mediation.IsInitialized)
        {
            PalloraLogger.Info("AdsManager will initialize after the ad mediation SDK is initialized");
            return;
        }
        PalloraLogger.Info("Initializing AdsManager..");
        StartInitializeAdTypes();
    }

    /// <summary>Called by the SDK's start-up once the ad-mediation service is ready: creates the ad types if they were asked for.</summary>
    internal static void PrepareManager()
    {
        PalloraLogger.Info("Preparing Ads Manager");
        // Without a request nothing is created here. A later Initialize then sees that mediation
        // is initialized and starts creation itself.
        if (_state.Value.InitializeRequested) StartInitializeAdTypes();
    }

    /// <summary>True once <see cref="Initialize"/> was called in this run.</summary>
    internal static bool IsInitializeRequested => _state.Value.InitializeRequested;

    /// <summary>True when every bit of <paramref name="adType"/> is still active.</summary>
    internal static bool IsAdTypeActive(AdType adType) => (_state.Value.ActiveAdTypes & adType) == adType;

    internal static AdType ActiveAdTypes => _state.Value.ActiveAdTypes;

    public static void DisableAdType(AdType adType)
    {
        try { DisableAdTypeUnguarded(adType); }
        catch (Exception e) { PublisherGuard.Report("DisableAdType", e); }
    }

    /// <summary>
    /// Tests each bit separately, so one call can disable several types: Banner | Rewarded is 5,
    /// which matches 1 and 4 but not 2. It calls the guarded public methods, so a failure while
    /// disabling one type doesn't keep the next from being disabled.
    /// </summary>
    private static void DisableAdTypeUnguarded(AdType adType)
    {
        if ((adType & AdType.Banner) != 0) DisableBanner();
        if ((adType & AdType.Rewarded) != 0) DisableRewarded();
        if ((adType & AdType.Interstitial) != 0) DisableInterstitial();
    }

    public static void DisableBanner()
    {
        try { DisableBannerUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("DisableBanner", e); }
    }

    private static void DisableBannerUnguarded()
    {
        var s = _state.Value;
        if (s.Banner is null) return;
        // Dispose comes first because it ends the banner's SDK callbacks; dropping the reference
        // alone would leave them subscribed. The flag is then cleared, for example 7 becomes 6, so
        // CreateBanner skips the banner if creation runs again.
        s.Banner.Dispose();
        s.Banner = null;
        s.ActiveAdTypes &= ~AdType.Banner;
    }

    public static void DisableInterstitial()
    {
        try { DisableInterstitialUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("DisableInterstitial", e); }
    }

    private static void DisableInterstitialUnguarded()
    {
        var s = _state.Value;
        if (s.Interstitial is null) return;
        // Same order as for the banner: dispose, forget, clear the flag. With the reference gone,
        // ShowInterstitial and its companions answer false or 0 and log.
        s.Interstitial.Dispose();
        s.Interstitial = null;
        s.ActiveAdTypes &= ~AdType.Interstitial;
    }

    public static void DisableRewarded()
    {
        try { DisableRewardedUnguarded(); }
        catch (Exception e) { PublisherGuard.Report("DisableRewarded", e); }
    }

    private static void DisableRewardedUnguarded()
    {
        var s = _state.Value;
        if (s.Rewarded is null) return;
        s.Rewarded.Dispose(); // also ends its loaded notifications (InternalLoadedCallback)
        s.Rewarded = null;
        s.ActiveAdTypes &= ~AdType.Rewarded;
    }

    // ---- creating the ad types ------------------------------------------------------------------

    /// <summary>The name the header-bidding service is given for the network that serves its bids.</summary>
    internal const string MediationNetworkName = "FlagfallMediation";

    /// <summary>
    /// The one entry to creation. Running and Done turn the call away, so two routines can't create
    /// types side by side; NotStarted and Failed let it through, which allows another
    /// PrepareManager call to try again.
    /// </summary>
    private static void StartInitializeAdTypes()
    {
        var s = _state.Value;
        if (s.AdTypesRun is AdTypesRun.Running or AdTypesRun.Done) return;
        // Set before Advance because the routine's first part runs inside that call and may
        // already set NotStarted or Done. Setting Running afterwards would overwrite that result
        // and block later starts.
        s.AdTypesRun = AdTypesRun.Running;
        Advance(Runtime.Current, s, InitializeAdTypes(s));
    }

    /// <summary>Runs the creation routine up to its next pause, then waits that many seconds of real time on the main thread.</summary>
    private static void Advance(Runtime runtime, State s, IEnumerator<float> routine)
    {
        try
        {
            // MoveNext runs creation up to the next yield, and Current is then the pause in
            // seconds. The callback comes back to this method with the same routine, so steps
            // follow one another and don't overlap. When MoveNext returns false, nothing more is
            // scheduled.
            if (routine.MoveNext()) SdkClock.Of(runtime).AfterRealtime(routine.Current, () => Advance(runtime, s, routine));
        }
        catch (Exception e)
        {
            // The routine ends; OnInitialized is not raised.
            runtime.ReportException(e);
            s.AdTypesRun = AdTypesRun.Failed;
        }
    }

    /// <summary>Creates the ad types in the configured order, pausing after each one created; yields the pauses.</summary>
    private static IEnumerator<float> InitializeAdTypes(State s)
    {
        var ads = PalloraSettings.AdSettings;
        if (ads is null)
        {
            PalloraLogger.Info("Ads Manager is not prepared. It will continue initialization after settings are loaded.");
            // Going back to NotStarted lets a later PrepareManager call begin afresh. The request
            // stays recorded, so the game needn't call Initialize again.
            s.AdTypesRun = AdTypesRun.NotStarted;
            yield break;
        }
        var adsOn = AdVendors.Options.AdsEnabled;
        if (!adsOn)
        {
            PalloraLogger.Info("Ads are switched off for this run; no ad type is created");
            // With no flag set, the three creators below skip themselves. The audio and in-game
            // ads have no AdType flag, so they test adsOn separately. The routine still reaches
            // its end and raises OnInitialized, so a game waiting for it isn't left hanging.
            s.ActiveAdTypes = 0;
        }
        // Bidding is set up before any ad type is created, so it is in place when the first one
        // starts. An empty app id skips it.
        if (!string.IsNullOrEmpty(ads.biddingAppId))
        {
            PalloraLogger.Info("Initializing the header bidding SDK");
            var bidding = AdVendors.HeaderBidding;
            bidding.Initialize(ads.biddingAppId);
            bidding.SetMediationNetwork(MediationNetworkName);
            bidding.SetUseGeolocation(true);
        }
        // A pause follows only a successful create. With a delay of 0.5 and everything enabled,
        // the first type comes at 0, the second at 0.5, the third at 1.0, the audio ad at 1.5, and
        // the end at 2.0 seconds. If nothing is created, the routine finishes without pausing.
        var delay = ads.adInitializationDelay;
        // The positions in this array are what the order value refers to: 0 banner, 1
        // interstitial, 2 rewarded. Reordering the entries would change the meaning of existing
        // settings.
        var creators = new (string Name, Func<bool> Create)[]
        {
            (nameof(CreateBanner), CreateBanner),
            (nameof(CreateInterstitial), CreateInterstitial),
            (nameof(CreateRewarded), CreateRewarded),
        };
        // The order packs three array positions into two-bit fields starting at bits 7, 4 and 1.
        // For example, 272 gives 272 >> 7 = 2, 17 & 3 = 1 and 136 & 3 = 0: rewarded, interstitial,
        // banner. A field of 3 lies outside the array and ends the run as Failed. A repeated
        // position creates nothing twice, since the second create finds the type present and
        // returns false.
        var order = (int)ads.adInitializationOrder;
        var first = creators[(order >> 7) & 3];
        var second = creators[(order >> 4) & 3];
        var third = creators[(order >> 1) & 3];

        if (first.Create())
        {
            PalloraLogger.Info("First Ad type: " + first.Name);
            yield return delay;
        }
        if (second.Create())
        {
            PalloraLogger.Info("Second Ad Type: " + second.Name);
            yield return delay;
        }
        if (third.Create())
        {
            PalloraLogger.Info("Third Ad Type: " + third.Name);
            yield return delay;
        }
        if (adsOn && CreateAudioAd())
        {
            PalloraLogger.Info("Creating the audio ad");
            yield return delay;
        }
        if (adsOn && ads.initializeInGameAdAtStartup)
        {
            CreateInGameAd(Camera.Main);
            PalloraLogger.Info("Creating the in-game ad");
        }
        // Done is set before the event, so a handler that leads back to StartInitializeAdTypes is
        // turned away and doesn't start a second routine.
        s.AdTypesRun = AdTypesRun.Done;
        _onInitialized.RaiseOnce();
    }

    /// <summary>
    /// The three Create methods share one contract: true means a new object was stored and the
    /// routine should pause, false means it can move on at once. An existing object is kept, which
    /// also makes a rerun after a failure pick up only what is missing.
    /// </summary>
    private static bool CreateBanner()
    {
        var s = _state.Value;
        if (s.Banner is not null) { PalloraLogger.Warn("Banner is already initialized!"); return false; }
        // Both the flags given to Initialize and the settings must allow the type. Missing
        // settings compare as not true and so count as off.
        if (!IsAdTypeActive(AdType.Banner) || PalloraSettings.AdSettings?.hasBanner != true)
        {
            PalloraLogger.Info("Skipping banner initialization");
            return false;
        }
        s.Banner = new Banner();
        return true;
    }

    private static bool CreateInterstitial()
    {
        var s = _state.Value;
        if (s.Interstitial is not null) { PalloraLogger.Warn("Interstitial is already initialized!!"); return false; }
        if (!IsAdTypeActive(AdType.Interstitial) || PalloraSettings.AdSettings?.hasInterstitial != true)
        {
            PalloraLogger.Info("Skipping intersitial initialization");
            return false;
        }
        s.Interstitial = new Interstitial();
        return true;
    }

    private static bool CreateRewarded()
    {
        var s = _state.Value;
        if (s.Rewarded is not null) { PalloraLogger.Warn("Rewarded is already initialized!"); return false; }
        if (!IsAdTypeActive(AdType.Rewarded) || PalloraSettings.AdSettings?.hasRewarded != true)
        {
            PalloraLogger.Info("Skipping rewarded initialization");
            return false;
        }
        s.Rewarded = new Rewarded();
        return true;
    }

    /// <summary>
    /// The audio ad is controlled by its API key alone, with no AdType flag, so DisableAdType
    /// doesn't reach it.
    /// </summary>
    private static bool CreateAudioAd()
    {
        var s = _state.Value;
        if (s.AudioAd is not null) { PalloraLogger.Warn("Audio ad is already initialized!"); return false; }
        if (string.IsNullOrEmpty(PalloraSettings.AdSettings?.audioAdApiKey))
        {
            PalloraLogger.Info("Audio ad API key is empty; skipping the audio ad");
            return false;
        }
        var audio = new AudioAd();
        // Stored before Initialize, so anything that calls back into this class while the ad
        // starts up already finds it.
        s.AudioAd = audio;
        audio.Initialize();
        return true;
    }

    /// <summary>A rewarded ad has loaded (on the main thread): tells the game.</summary>
    internal static void InternalLoadedCallback(string adUnitId, MediationAdInfo adInfo)
    {
        // A load report that arrives after DisableRewarded finds no rewarded ad and is dropped, so
        // the game isn't told of an ad it can't show.
        if (_state.Value.Rewarded is not null) _onRewardedAdLoaded.Raise();
    }

    /// <summary>Puts an ad type in place as if ads initialisation had created it (tests and tools).</summary>
    internal static void Attach(Interstitial? ad) => _state.Value.Interstitial = ad;
    /// <summary>
    /// Attaching only swaps the reference: the previous object isn't disposed and the active flags
    /// don't change, so the caller must dispose what it replaces.
    /// </summary>
    internal static void Attach(Rewarded? ad) => _state.Value.Rewarded = ad;
    internal static void Attach(Banner? ad) => _state.Value.Banner = ad;
    internal static void Attach(AudioAd? ad) => _state.Value.AudioAd = ad;

    /// <summary>The ad types created so far (for tests and tools).</summary>
    internal static Interstitial? CurrentInterstitial => _state.Value.Interstitial;
    internal static Rewarded? CurrentRewarded => _state.Value.Rewarded;
    internal static Banner? CurrentBanner => _state.Value.Banner;
    internal static AudioAd? CurrentAudioAd => _state.Value.AudioAd;

    /// <summary>
    /// The ids are only used in log text here. The fallback keeps a call made before the settings
    /// are loaded from failing while its message is built.
    /// </summary>
    private static string InterstitialId => PalloraSettings.AdSettings?.interstitialAdUnitId ?? "";
    private static string RewardedId => PalloraSettings.AdSettings?.rewardedAdUnitId ?? "";
    private static string BannerId => PalloraSettings.AdSettings?.bannerAdUnitId ?? "";

    /// <summary>
    /// NotStarted moves to Running, then to Done at the routine's end, to Failed on an exception,
    /// or back to NotStarted when the settings are missing.
    /// </summary>
    private enum AdTypesRun { NotStarted, Running, Done, Failed }

    private sealed class State
    {
        /// <summary>
        /// Starts with all types allowed, so IsAdTypeActive answers true until Initialize narrows
        /// the set, a Disable call clears a bit, or a run with ads switched off sets it to 0.
        /// </summary>
        public AdType ActiveAdTypes = AdType.All;
        public Interstitial? Interstitial;
        public Rewarded? Rewarded;
        public Banner? Banner;
        public AudioAd? AudioAd;
        public InGameAd? InGameAd;
        public bool InitializeRequested;
        public AdTypesRun AdTypesRun;
    }
}
