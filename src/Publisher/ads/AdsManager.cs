using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The game's door to advertisements: every call answers at once, and says why when no ad type exists yet.</summary>
/// <remarks>
/// <para>State is per runtime. Before the SDK has created an ad type, or after it was disabled, every call returns
/// false, 0 or nothing and logs its not-created message through <see cref="PalloraLogger"/>; nothing here throws for a
/// missing type, callback or ad.</para>
/// <para>All calls are made on the main thread; subscribing to the events is safe from any thread.</para>
/// </remarks>
public static class AdsManager
{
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
        var ad = _state.Value.Interstitial;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsInterstitialReady is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return false;
    }

    public static float GetTimeUntilNextInterstitial()
    {
        var ad = _state.Value.Interstitial;
        if (ad is not null) return ad.GetTimeUntilNextInterstitial();
        PalloraLogger.Info("GetTimeUntilNextInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return 0f;
    }

    public static bool ShowInterstitial()
    {
        var ad = _state.Value.Interstitial;
        if (ad is not null) return ad.Show();
        PalloraLogger.Info("ShowInterstitial is called but interstitial ad is not created or has been destroyed - AD UNIT ID: " + InterstitialId);
        return false;
    }

    // ---- rewarded -----------------------------------------------------------------------------

    public static bool IsRewardedReady()
    {
        var ad = _state.Value.Rewarded;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsRewardedReady is called but rewarded ad is not created or has been destroyed - AD UNIT ID: " + RewardedId);
        return false;
    }

    /// <summary>Shows a rewarded ad; <paramref name="rewardCallback"/> runs only when the reward is earned, at most once.</summary>
    public static bool ShowRewarded(Action? rewardCallback)
    {
        var ad = _state.Value.Rewarded;
        if (ad is null)
        {
            PalloraLogger.Info("ShowRewarded is called but rewarded ad is not created or has been destroyed! - AD UNIT ID: " + RewardedId);
            return false;
        }
        if (rewardCallback is null)
        {
            PalloraLogger.Warn("Rewarding callback is not set properly!");
            return false;
        }
        ad.SetReward(rewardCallback);
        return ad.Show();
    }

    // ---- banner -------------------------------------------------------------------------------

    public static bool IsBannerDisplayed()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) return ad.IsDisplayed;
        PalloraLogger.Info("IsBannerDisplayed is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
        return false;
    }

    public static bool IsBannerReady()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsBannerReady is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
        return false;
    }

    /// <summary>Shows the banner, or, before it exists, makes it show as soon as it is created.</summary>
    public static void ShowBanner()
    {
        var ad = _state.Value.Banner;
        if (ad is not null) { ad.Show(); return; }
        var settings = PalloraSettings.AdSettings;
        if (settings is not null) settings.showBannerOnLoad = true;
        PalloraLogger.Info("ShowBanner is called but banner ad is not created or has been destroyed - AD UNIT ID: " + BannerId);
    }

    /// <summary>Hides the banner, or, before it exists, makes it start hidden.</summary>
    public static void HideBanner()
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
        var ad = _state.Value.AudioAd;
        if (ad is null) { PalloraLogger.Info("ShowAudioAd is called but " + AudioAdMissing); return false; }
        return ad.IsReady() && ad.Show();
    }

    public static void HideAudioAd()
    {
        var ad = _state.Value.AudioAd;
        if (ad is null) { PalloraLogger.Info("HideAudioAd is called but " + AudioAdMissing); return; }
        if (ad.IsReady()) ad.Hide();
    }

    public static bool IsAudioAdReady()
    {
        var ad = _state.Value.AudioAd;
        if (ad is not null) return ad.IsReady();
        PalloraLogger.Info("IsAudioAdReady is called but " + AudioAdMissing);
        return false;
    }

    /// <summary>Places the audio ad's logo over a UI element; false without an audio ad or in screen-positioning mode.</summary>
    public static bool LinkLogoToRectTransform(AudioAdLogoPosition position, Transform rectTransform, Canvas? canvas = null)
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
        if (PalloraSettings.AdSettings?.initializeInGameAdAtStartup == true)
        {
            PalloraLogger.Warn("The in-game ad is already created at start-up (initializeInGameAdAtStartup); use ChangeInGameAdCamera to change its camera");
            return false;
        }
        var s = _state.Value;
        if (s.InGameAdCreated)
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
        if (!mainCamera.Exists())
        {
            PalloraLogger.Error("ChangeInGameAdCamera is called without a camera; the in-game ad keeps its camera");
            return;
        }
        PalloraLogger.Info("In-game ad camera: " + mainCamera!.Name);
        _state.Value.InGameAdCamera = mainCamera;
    }

    /// <summary>The camera the in-game ad service draws its billboards for, or none.</summary>
    internal static Camera? InGameAdCamera => _state.Value.InGameAdCamera;

    private static void CreateInGameAd(Camera? mainCamera)
    {
        if (string.IsNullOrEmpty(PalloraSettings.AdSettings?.inGameAdApiKey))
        {
            PalloraLogger.Info("In-game ad API key is empty; skipping the in-game ad");
            return;
        }
        // No billboard service ships with this build: keep the camera for it and say so once.
        var s = _state.Value;
        s.InGameAdCreated = true;
        s.InGameAdCamera = mainCamera;
        PalloraLogger.Warn("The in-game billboard service is not part of this build; no billboards will be served");
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    /// <summary>Asks for ads with the given types allowed; creation waits for the ad-mediation service to start.</summary>
    public static void Initialize(AdType activeAdTypes = AdType.All)
    {
        var s = _state.Value;
        if (s.InitializeRequested)
        {
            PalloraLogger.Warn("AdsManager is already initializing or initialized!");
            return;
        }
        s.InitializeRequested = true;
        s.ActiveAdTypes = activeAdTypes;
        // The mediation service reports back through the SDK's start-up, which creates the ad types then.
        PalloraLogger.Info("AdsManager will initialize after the ad mediation service has initialized");
    }

    /// <summary>True once <see cref="Initialize"/> was called in this run.</summary>
    internal static bool IsInitializeRequested => _state.Value.InitializeRequested;

    /// <summary>True when every bit of <paramref name="adType"/> is still active.</summary>
    internal static bool IsAdTypeActive(AdType adType) => (_state.Value.ActiveAdTypes & adType) == adType;

    internal static AdType ActiveAdTypes => _state.Value.ActiveAdTypes;

    public static void DisableAdType(AdType adType)
    {
        if ((adType & AdType.Banner) != 0) DisableBanner();
        if ((adType & AdType.Rewarded) != 0) DisableRewarded();
        if ((adType & AdType.Interstitial) != 0) DisableInterstitial();
    }

    public static void DisableBanner()
    {
        var s = _state.Value;
        if (s.Banner is null) return;
        s.Banner.Dispose();
        s.Banner = null;
        s.ActiveAdTypes &= ~AdType.Banner;
    }

    public static void DisableInterstitial()
    {
        var s = _state.Value;
        if (s.Interstitial is null) return;
        s.Interstitial.Dispose();
        s.Interstitial = null;
        s.ActiveAdTypes &= ~AdType.Interstitial;
    }

    public static void DisableRewarded()
    {
        var s = _state.Value;
        if (s.Rewarded is null) return;
        s.Rewarded.Dispose();
        s.Rewarded = null;
        s.ActiveAdTypes &= ~AdType.Rewarded;
    }

    // ---- SDK-internal: what ads initialisation fills in -----------------------------------------

    internal static void Attach(Interstitial? ad) => _state.Value.Interstitial = ad;
    internal static void Attach(Rewarded? ad) => _state.Value.Rewarded = ad;
    internal static void Attach(Banner? ad) => _state.Value.Banner = ad;
    internal static void Attach(AudioAd? ad) => _state.Value.AudioAd = ad;

    internal static void RaiseInitialized() => _onInitialized.RaiseOnce();

    internal static void RaiseRewardedAdLoaded()
    {
        if (_state.Value.Rewarded is not null) _onRewardedAdLoaded.Raise();
    }

    private static string InterstitialId => PalloraSettings.AdSettings?.interstitialAdUnitId ?? "";
    private static string RewardedId => PalloraSettings.AdSettings?.rewardedAdUnitId ?? "";
    private static string BannerId => PalloraSettings.AdSettings?.bannerAdUnitId ?? "";

    private sealed class State
    {
        public AdType ActiveAdTypes = AdType.All;
        public Interstitial? Interstitial;
        public Rewarded? Rewarded;
        public Banner? Banner;
        public AudioAd? AudioAd;
        public bool InitializeRequested;
        public bool InGameAdCreated;
        public Camera? InGameAdCamera;
    }
}
