using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The audio ad: a spot with a small logo on screen, from the audio-ad service, shown by itself after every
/// few closed interstitials (automatic mode) or on request.</summary>
/// <remarks>
/// <para>With the default count of 2 the audio ad plays after the 1st, 3rd, 5th … closed interstitial; when none is
/// available at such a close, the next close tries again.</para>
/// <para>Its logo sits at the screen position of <c>audioAdPosition</c>, or over a UI element linked with
/// <see cref="LinkLogoToRectTransform"/> (see <see cref="AudioAdAnchor"/>). Anchors that asked before the ad unit
/// existed are linked from <see cref="OnAdUnitReady"/>, raised right after the ad unit is created.</para>
/// <para>Every handler runs on the main thread.</para>
/// </remarks>
public sealed class AudioAd : AdTypeBase
{
    public const string AD_PLATFORM = "flagfall_audio";
    public const string AD_CURRENCY = "USD";

    private static readonly SdkEvent _onAdUnitReady = new();
    private static readonly RuntimeSlot<RevenueHolder> _revenue = new(() => new RevenueHolder());

    private readonly IAudioAdSdk _sdk;
    private readonly IAdMediation _mediation;
    private readonly MainThreadHop _hop;
    private readonly Action _onSdkInitialized;
    private readonly Action<int, string> _onSdkFailed;
    private readonly Action<string, MediationAdInfo> _onInterstitialHidden;
    private readonly Action<AudioAdImpression> _onImpression;
    private IAudioLogoAdUnit? _adUnit;
    private int _shownCount;
    private long _lastInterstitialSeen;
    private SceneObject? _lifecycleObject;

    public AudioAd() : this(AdVendors.AudioAds, AdVendors.Mediation) { }

    internal AudioAd(IAudioAdSdk sdk, IAdMediation mediation)
    {
        _sdk = sdk;
        _mediation = mediation;
        _hop = new MainThreadHop(Runtime.Current);
        _onSdkInitialized = () => _hop.Run(OnInitialized);
        _onSdkFailed = (code, message) => _hop.Run(() =>
            PalloraLogger.Error("Audio ad service failed to initialize. Error code: " + code + ", message: " + message));
        _onInterstitialHidden = (unit, info) => _hop.Run(() => AutoShowAudioAd(unit, info));
        _onImpression = impression => _hop.Run(() => OnAdImpression(impression));
    }

    /// <summary>Raised (per runtime) right after the audio ad unit has been created: the moment a deferred logo link can succeed.</summary>
    public static event Action OnAdUnitReady
    {
        add => _onAdUnitReady.Add(value);
        remove => _onAdUnitReady.Remove(value);
    }

    /// <summary>Raised (per runtime, on the main thread) for every audio-ad impression, after it was reported to the
    /// attribution service.</summary>
    public static event Action<AudioAdRevenue>? RevenuePaid
    {
        add { var h = _revenue.Value; lock (h) h.Handlers += value; }
        remove { var h = _revenue.Value; lock (h) h.Handlers -= value; }
    }

    /// <summary>Plays the count of closed interstitials seen so far, minus skipped shows.</summary>
    public int ShownCount => _shownCount;

    /// <summary>The audio ad unit, once the service has initialised.</summary>
    internal IAudioLogoAdUnit? AdUnit => _adUnit;

    private static bool AutomaticMode =>
        PalloraSettings.AdSettings is { showAudioAdAfterInterstitial: true, audioAdInterstitialCount: > 0 };

    public void Initialize()
    {
        _sdk.OnInitializationFinished += _onSdkInitialized;
        _sdk.OnInitializationFailed += _onSdkFailed;
        if (AutomaticMode) _mediation.Interstitial.OnAdHiddenEvent += _onInterstitialHidden;
        var settings = PalloraSettings.AdSettings;
        _sdk.Initialize(settings?.audioAdApiKey ?? "", settings?.iOS_storeID ?? "");
    }

    private void OnInitialized()
    {
        _sdk.OnInitializationFinished -= _onSdkInitialized;
        if (_adUnit is not null) return;
        var unit = _sdk.CreateAudioLogoAdUnit();
        _adUnit = unit;
        var position = PalloraSettings.AdSettings?.audioAdPosition ?? new AudioAdPosition();
        unit.SetLogo(position.audioAdLogoAnchor, position.audioAdLogoOffset.x, position.audioAdLogoOffset.y, position.audioAdLogoSize);

        _lifecycleObject = new SceneObject("AudioAdMainThreadDispatcher");
        _lifecycleObject.KeepAcrossLoads();
        _lifecycleObject.AddComponent<ApplicationLifecycleTracker>().Sdk = _sdk;

        if (Privacy.IS_GDPR_APPLICABLE == 1) _sdk.SetGdprConsent(Privacy.HAS_ATT_CONSENT, Privacy.TCString);
        _sdk.SetDoNotSell(!Privacy.HAS_ATT_CONSENT, Privacy.CCPA_STRING);
        _sdk.SetChildDirected(false);
        unit.OnImpression += _onImpression;
        _onAdUnitReady.Raise();
    }

    public override bool IsReady()
    {
        if (_sdk.IsInitialized) return true;
        PalloraLogger.Info("Audio ad is not initialized");
        return false;
    }

    public override bool Show()
    {
        if (AutomaticMode)
        {
            PalloraLogger.Warn("Audio ad is set to show after " + PalloraSettings.AdSettings!.audioAdInterstitialCount +
                               " interstitials. Do you really want to show it manually?");
            return false;
        }
        if (_adUnit is { IsAdAvailable: true })
        {
            PalloraLogger.Info("Show Audio Ad");
            _adUnit.Show();
            return true;
        }
        PalloraLogger.Info("Audio ad unit is not available yet");
        return false;
    }

    public void Hide()
    {
        PalloraLogger.Info("Hide Audio Ad");
        _adUnit?.Close();
    }

    /// <summary>On every interstitial close: plays the audio ad after the 1st, 3rd, 5th … close (count 2).</summary>
    private void AutoShowAudioAd(string adUnitId, MediationAdInfo adInfo)
    {
        // One close counts once, however often the service reports it.
        if (adInfo.ImpressionId != 0 && adInfo.ImpressionId == _lastInterstitialSeen) return;
        _lastInterstitialSeen = adInfo.ImpressionId;
        var count = PalloraSettings.AdSettings?.audioAdInterstitialCount ?? 2;
        if (count <= 0) return;
        var n = _shownCount;
        _shownCount = n + 1;
        if (n % count != 0) return;
        if (_adUnit is { IsAdAvailable: true }) _adUnit.Show();
        else
        {
            PalloraLogger.Info("Audio ad unit is not available yet");
            _shownCount = n;
        }
    }

    /// <summary>Places the logo over <paramref name="rectTransform"/> at <paramref name="position"/>; false before the ad
    /// unit exists, in screen-positioning mode, or for an element that is not a UI rectangle.</summary>
    public bool LinkLogoToRectTransform(AudioAdLogoPosition position, Transform rectTransform, Canvas? canvas)
    {
        if (_adUnit is null)
        {
            PalloraLogger.Error("Audio ad is not initialized; its logo cannot be linked yet");
            return false;
        }
        if (PalloraSettings.AdSettings?.audioAdPosition.useScreenPositioning == true)
        {
            PalloraLogger.Info("The audio ad logo uses legacy screen positioning; do not use AudioAdAnchor with it");
            return false;
        }
        if (rectTransform is not RectTransform rect)
        {
            PalloraLogger.Error("The audio ad logo can only be linked to a UI element");
            return false;
        }
        _adUnit.LinkLogo(rect, position);
        return true;
    }

    private void OnAdImpression(AudioAdImpression impression)
    {
        var record = new AudioAdRevenue(AD_PLATFORM, AD_CURRENCY, impression.RevenueCpm / 1000, impression.Placement, impression.AdUnitType);
        PublisherGuard.Run("the audio ad's revenue report", () => AttributionSdk.TrackAdRevenue(
            new AttributionAdRevenue(record.AdPlatform, record.Currency, record.Revenue) { Placement = record.PlacementId, AdType = record.AdType }));
        Action<AudioAdRevenue>? handlers;
        var h = _revenue.Value;
        lock (h) handlers = h.Handlers;
        handlers?.Invoke(record);
    }

    public override void Dispose()
    {
        _mediation.Interstitial.OnAdHiddenEvent -= _onInterstitialHidden;
        _sdk.OnInitializationFinished -= _onSdkInitialized;
        _sdk.OnInitializationFailed -= _onSdkFailed;
        if (_adUnit is not null)
        {
            _adUnit.OnImpression -= _onImpression;
            _adUnit.Dispose();
            _adUnit = null;
        }
        if (_lifecycleObject.Exists()) _lifecycleObject!.Destroy();
        _lifecycleObject = null;
    }

    private sealed class RevenueHolder
    {
        public Action<AudioAdRevenue>? Handlers;
    }
}
