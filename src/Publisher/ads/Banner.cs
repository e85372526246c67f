using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The banner ad type: a strip at the configured position, shown or hidden on request, re-created at once
/// when its ad fails to load.</summary>
/// <remarks>The load-failure handler runs on the main thread whatever thread the ad service reports on.</remarks>
public sealed class Banner : AdTypeBase
{
    private readonly IAdMediation _mediation;
    private readonly MainThreadHop _hop;
    private readonly Action<string, MediationErrorInfo> _onLoadFailed;
    private bool _isBannerDisplayed;
    private bool _isBannerCreated;
    private bool _disposed;

    public Banner() : this(AdVendors.Mediation) { }

    internal Banner(IAdMediation mediation)
    {
        _mediation = mediation;
        _hop = new MainThreadHop(Runtime.Current);
        PalloraLogger.Info("Createing Banner Ad");
        _onLoadFailed = (unit, error) => _hop.Run(() => OnAdLoadFailed(unit, error));
        mediation.Banner.OnAdLoadFailedEvent += _onLoadFailed;
        if (PalloraSettings.AdSettings?.HasBiddingKey(AdType.Banner) == true) LoadBiddingBanner();
        else CreateMediationBannerAd();
    }

    /// <summary>True while the banner is asked to be on screen.</summary>
    public bool IsDisplayed => _isBannerDisplayed;

    /// <summary>True once the banner was created with the ad service.</summary>
    public bool IsCreated => _isBannerCreated;

    private static string AdUnitId => PalloraSettings.AdSettings?.bannerAdUnitId ?? "";

    public override bool IsReady() => true;

    public override bool Show()
    {
        PalloraLogger.Info("Show Banner");
        if (!_isBannerCreated)
        {
            PalloraLogger.Info("Banner is not created yet");
            CreateMediationBannerAd();
        }
        _mediation.ShowBanner(AdUnitId);
        _isBannerDisplayed = true;
        return true;
    }

    public void Hide()
    {
        PalloraLogger.Info("Hide Banner");
        _mediation.HideBanner(AdUnitId);
        _isBannerDisplayed = false;
    }

    private void LoadBiddingBanner()
    {
        PalloraLogger.Info("Requesting a header bid for the banner");
        var unit = AdUnitId;
        var slot = PalloraSettings.AdSettings?.biddingBannerSlotId ?? "";
        AdVendors.HeaderBidding.RequestBid(
            new HeaderBidRequest(slot, 320, 50, HeaderBidFormat.Banner),
            response => _hop.Run(() =>
            {
                _mediation.SetLocalExtraParameter(unit, IAdMediation.BidResponseKey, response);
                if (!_disposed) CreateMediationBannerAd();
            }),
            error => _hop.Run(() =>
            {
                _mediation.SetLocalExtraParameter(unit, IAdMediation.BidErrorKey, error);
                if (!_disposed) CreateMediationBannerAd();
            }));
    }

    private void CreateMediationBannerAd(bool showAsConfigured = true)
    {
        if (!AdsManager.IsAdTypeActive(AdType.Banner)) return;
        _mediation.CreateBanner(AdUnitId, PalloraSettings.AdSettings?.bannerPosition ?? 7);
        _isBannerCreated = true;
        if (showAsConfigured && PalloraSettings.AdSettings?.showBannerOnLoad == true) Show();
    }

    private void OnAdLoadFailed(string adUnitId, MediationErrorInfo errorInfo)
    {
        if (_disposed) return;
        PalloraLogger.Info("Banner ad failed to load with error code: " + errorInfo.Code + ", and message: " + errorInfo.Message);
        // The new banner takes the old one's place as the player saw it: shown again if it was shown, not if the game
        // had hidden it.
        var wasDisplayed = _isBannerDisplayed;
        CreateMediationBannerAd(showAsConfigured: false);
        if (wasDisplayed && _isBannerCreated) Show();
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _mediation.Banner.OnAdLoadFailedEvent -= _onLoadFailed;
        PalloraLogger.Info("Disposing Banner Ad");
        Hide();
        _mediation.DestroyBanner(AdUnitId);
    }
}
