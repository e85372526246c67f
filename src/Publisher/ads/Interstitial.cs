using System.Globalization;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The interstitial ad type: full-screen ads between stages, paced by a minimum interval of real time.</summary>
/// <remarks>
/// <para>The before-show and after-show events are class-wide (per runtime): they exist before any interstitial and
/// survive its disposal. Because the pacing timestamp starts at 0, no interstitial shows during the first interval
/// after start.</para>
/// <para>The interval restarts when an interstitial is closed and, with <c>resetTimerOnRewarded</c>, when a rewarded ad
/// is closed or reports its reward. Every handler runs on the main thread, whatever thread the ad service reports on.</para>
/// </remarks>
public sealed class Interstitial : FullscreenAdType
{
    private static readonly SdkEvent _onBeforeShow = new();
    private static readonly SdkEvent _onAfterShow = new();

    private readonly Action<string, MediationAdInfo> _onLoaded;
    private readonly Action<string, MediationErrorInfo> _onLoadFailed;
    private readonly Action<string, MediationErrorInfo, MediationAdInfo> _onDisplayFailed;
    private readonly Action<string, MediationAdInfo> _onHidden;
    private readonly Action<string, MediationAdInfo> _onHiddenResetTimer;
    private readonly Action<string, MediationAdInfo> _onRewardedHidden;
    private readonly Action<string, MediationReward, MediationAdInfo> _onRewardedReward;

    /// <summary>Real time since start at which the interval last restarted.</summary>
    private float _lastInterstitialTimestamp;

    /// <summary>The closed show whose interval restart is still due (the hidden handlers run in two steps).</summary>
    private long _closedImpression;

    public Interstitial() : this(AdVendors.Mediation) { }

    internal Interstitial(IAdMediation mediation) : base(mediation)
    {
        PalloraLogger.Info("Createing Interstitial Ad");
        _onLoaded = (unit, info) => _hop.Run(() => OnAdLoadedEvent(unit, info));
        _onLoadFailed = (unit, error) => _hop.Run(() => OnAdLoadFailedEvent(unit, error));
        _onDisplayFailed = (unit, error, info) => _hop.Run(() => OnAdDisplayFailedEvent(unit, error, info));
        _onHidden = (unit, info) => _hop.Run(() => OnAdHiddenEvent(unit, info));
        _onHiddenResetTimer = (unit, info) => _hop.Run(() => ResetTimer(unit, info));
        _onRewardedHidden = (unit, info) => _hop.Run(() => ResetTimer(unit, info));
        _onRewardedReward = (unit, reward, info) => _hop.Run(() => ResetTimerForRewarded(unit, reward, info));

        var events = mediation.Interstitial;
        events.OnAdLoadedEvent += _onLoaded;
        events.OnAdLoadFailedEvent += _onLoadFailed;
        events.OnAdDisplayFailedEvent += _onDisplayFailed;
        events.OnAdHiddenEvent += _onHidden;
        events.OnAdHiddenEvent += _onHiddenResetTimer;
        if (PalloraSettings.AdSettings?.resetTimerOnRewarded == true)
        {
            mediation.Rewarded.OnAdHiddenEvent += _onRewardedHidden;
            mediation.Rewarded.OnAdReceivedRewardEvent += _onRewardedReward;
        }
        FirstLoad();
    }

    public static event Action OnBeforeShow
    {
        add => _onBeforeShow.Add(value);
        remove => _onBeforeShow.Remove(value);
    }

    public static event Action OnAfterShow
    {
        add => _onAfterShow.Add(value);
        remove => _onAfterShow.Remove(value);
    }

    private static float Interval => PalloraSettings.AdSettings?.interstitialInterval ?? 30f;

    private protected override string AdUnitId => PalloraSettings.AdSettings?.interstitialAdUnitId ?? "";

    private protected override AdType Format => AdType.Interstitial;

    private float Now => (float)_runtime.Time.RealtimeSinceStartup;

    public override bool IsReady() => _mediation.IsInterstitialReady(AdUnitId);

    /// <summary>Seconds until the interval allows the next interstitial; negative once it may be shown.</summary>
    public float GetTimeUntilNextInterstitial() => _lastInterstitialTimestamp + Interval - Now;

    /// <summary>Shows a loaded interstitial once the interval since the last one has passed.</summary>
    public override bool Show()
    {
        if (!IsReady())
        {
            PalloraLogger.Info("Interstitial ad is not loaded yet");
            LoadInterstitialAd();
            return false;
        }
        var now = Now;
        if (now >= _lastInterstitialTimestamp + Interval)
        {
            _onBeforeShow.Raise();
            PalloraLogger.Info("Show Interstitial");
            _openImpression = _mediation.ShowInterstitial(AdUnitId);
            return true;
        }
        PalloraLogger.Info(string.Format(CultureInfo.InvariantCulture,
            "You are trying to show interstitial ad too frequently.\nPlease wait {0} seconds before showing another Interstitial",
            _lastInterstitialTimestamp + Interval - now));
        return false;
    }

    private protected override void LoadAd() => LoadInterstitialAd();

    private void LoadInterstitialAd()
    {
        if (AdsManager.IsAdTypeActive(AdType.Interstitial) && !IsReady()) _mediation.LoadInterstitial(AdUnitId);
    }

    private void OnAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        HandleLoaded();
        PalloraLogger.Debug("Interstitial ad loaded");
        PalloraLogger.Debug(adInfo.ToString());
    }

    private void OnAdLoadFailedEvent(string adUnitId, MediationErrorInfo errorInfo)
    {
        if (!_disposed) HandleLoadFailed();
    }

    private void OnAdDisplayFailedEvent(string adUnitId, MediationErrorInfo errorInfo, MediationAdInfo adInfo)
    {
        if (!EndShow(adInfo.ImpressionId)) return;
        _onAfterShow.Raise();
        LoadInterstitialAd();
    }

    private void OnAdHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (!EndShow(adInfo.ImpressionId)) return;
        _closedImpression = adInfo.ImpressionId;
        _onAfterShow.Raise();
        LoadInterstitialAd();
    }

    /// <summary>Restarts the interval: after this interstitial's own close (once per show), or a rewarded ad's close.</summary>
    internal void ResetTimer(string adUnitId, MediationAdInfo adInfo)
    {
        if (adInfo.AdFormat != "REWARDED")
        {
            if (adInfo.ImpressionId == 0 || adInfo.ImpressionId != _closedImpression) return;
            _closedImpression = 0;
        }
        _lastInterstitialTimestamp = Now;
    }

    internal void ResetTimerForRewarded(string adUnitId, MediationReward reward, MediationAdInfo adInfo) =>
        _lastInterstitialTimestamp = Now;

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PalloraLogger.Info("Disposing Interstitial Ad");
        var events = _mediation.Interstitial;
        events.OnAdLoadedEvent -= _onLoaded;
        events.OnAdLoadFailedEvent -= _onLoadFailed;
        events.OnAdDisplayFailedEvent -= _onDisplayFailed;
        events.OnAdHiddenEvent -= _onHidden;
        events.OnAdHiddenEvent -= _onHiddenResetTimer;
        _mediation.Rewarded.OnAdHiddenEvent -= _onRewardedHidden;
        _mediation.Rewarded.OnAdReceivedRewardEvent -= _onRewardedReward;
    }
}
