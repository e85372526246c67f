namespace Flagfall.Publisher.Vendors;

/// <summary>The ad-mediation service: initialised once with a key, consent flags, and interstitial, rewarded and
/// banner ad units that load, show and hide, with their callbacks.</summary>
/// <remarks>
/// <para>Calls are made on the main thread. Callbacks (<see cref="OnSdkInitializedEvent"/> and those of
/// <see cref="Interstitial"/>, <see cref="Rewarded"/>, <see cref="Banner"/>) arrive on the service's own threads;
/// subscribing to them is safe from any thread.</para>
/// <para>Every callback of one full-screen show carries the impression id that its show call returned, so a late
/// callback can be told from one of the next show.</para>
/// </remarks>
public interface IAdMediation
{
    /// <summary>The local-extra-parameter key under which a header-bidding response is handed to an ad unit.</summary>
    const string BidResponseKey = "header_bidding_bid_response";

    /// <summary>The local-extra-parameter key under which a header-bidding error is handed to an ad unit.</summary>
    const string BidErrorKey = "header_bidding_bid_error";

    /// <summary>True once the service has initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Raised once when the service has initialised, on a worker thread.</summary>
    event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The key the service starts with; never logged.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>Starts the service; <paramref name="adUnitIds"/> may name units to prepare (none: all on demand).</summary>
    void InitializeSdk(string[]? adUnitIds = null);

    void SetHasUserConsent(bool hasUserConsent);
    void SetDoNotSell(bool doNotSell);
    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);
    void SetUserId(string userId);

    bool HasUserConsent { get; }
    bool IsDoNotSell { get; }
    bool IsAgeRestrictedUser { get; }
    string? UserId { get; }

    MediationAdEvents Interstitial { get; }
    MediationAdEvents Rewarded { get; }
    MediationAdEvents Banner { get; }

    /// <summary>Attaches a value to an ad unit's next load (for example a header-bidding response).</summary>
    void SetLocalExtraParameter(string adUnitId, string key, object? value);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    /// <summary>Shows the loaded interstitial; returns the impression id its callbacks carry (0 when nothing was loaded:
    /// the display-failed callback follows).</summary>
    long ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    /// <summary>Shows the loaded rewarded ad; returns the impression id its callbacks carry (0 when nothing was loaded).</summary>
    long ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>Creates (and loads) the banner of an ad unit at a banner position (7 = bottom centre), hidden.</summary>
    void CreateBanner(string adUnitId, int bannerPosition);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
}
