using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>An ad type that covers the screen (interstitial, rewarded): keeps an ad loaded, retries failed loads with
/// a growing pause of real time, and turns the ad service's callbacks into main-thread work.</summary>
/// <remarks>
/// <para>The ad service may report on any thread, twice, or late. Every handler here first moves to the main thread;
/// the after-show work of a show runs once, for the show that is on screen, and a doubled load failure does not
/// start a second back-off.</para>
/// </remarks>
public abstract class FullscreenAdType : AdTypeBase
{
    public const int MaxRetryCount = 3;
    public const int RetryInterval = 25;

    /// <summary>Consecutive failed loads, 0 to <see cref="MaxRetryCount"/>.</summary>
    protected int _retryAttempt;

    private protected readonly Runtime _runtime;
    private protected readonly IAdMediation _mediation;
    private protected readonly MainThreadHop _hop;
    private protected bool _disposed;
    private bool _backOffPending;
    private bool _firstLoadDone;

    /// <summary>The impression on screen now, 0 when none.</summary>
    private protected long _openImpression;

    private protected FullscreenAdType(IAdMediation mediation)
    {
        _runtime = Runtime.Current;
        _mediation = mediation;
        _hop = new MainThreadHop(_runtime);
    }

    public int RetryAttempt => _retryAttempt;

    /// <summary>True while a failed load waits for its retry.</summary>
    public bool IsBackingOff => _backOffPending;

    /// <summary>Counts one more failed load and returns the real-time seconds to wait before the next try (25, 50, 75, 75 …).</summary>
    protected float NoteLoadFailed()
    {
        _retryAttempt = Math.Min(_retryAttempt + 1, MaxRetryCount);
        return _retryAttempt * RetryInterval;
    }

    /// <summary>A load succeeded: the back-off starts over.</summary>
    protected void NoteLoaded() => _retryAttempt = 0;

    /// <summary>The normal load of the type (no bid).</summary>
    private protected abstract void LoadAd();

    private protected abstract AdType Format { get; }

    private protected abstract string AdUnitId { get; }

    /// <summary>The first load after construction: through the bidding service when the type has a bidding slot.</summary>
    private protected void FirstLoad()
    {
        if (_firstLoadDone) { LoadAd(); return; }
        _firstLoadDone = true;
        var settings = PalloraSettings.AdSettings;
        if (settings is null || !settings.HasBiddingKey(Format)) { LoadAd(); return; }
        var slot = Format == AdType.Interstitial ? settings.biddingInterstitialSlotId : settings.biddingRewardedSlotId;
        PalloraLogger.Info("Requesting a header bid for the " + (Format == AdType.Interstitial ? "interstitial" : "rewarded") + " ad");
        var unit = AdUnitId;
        AdVendors.HeaderBidding.RequestBid(
            new HeaderBidRequest(slot, 320, 480, HeaderBidFormat.Video),
            response => _hop.Run(() =>
            {
                _mediation.SetLocalExtraParameter(unit, IAdMediation.BidResponseKey, response);
                LoadAd();
            }),
            error => _hop.Run(() =>
            {
                _mediation.SetLocalExtraParameter(unit, IAdMediation.BidErrorKey, error);
                LoadAd();
            }));
    }

    private protected void HandleLoaded() => NoteLoaded();

    private protected void HandleLoadFailed()
    {
        // A doubled or late failure report while a retry already waits, or an ad that is in fact loaded, changes nothing.
        if (_backOffPending || IsReady()) return;
        var wait = NoteLoadFailed();
        _backOffPending = true;
        SdkClock.Of(_runtime).AfterRealtime(wait, () =>
        {
            _backOffPending = false;
            LoadAd();
        });
    }

    /// <summary>Claims the end of the show <paramref name="impression"/>: true once, for the show on screen.</summary>
    private protected bool EndShow(long impression)
    {
        if (impression == 0 || impression != _openImpression) return false;
        _openImpression = 0;
        return true;
    }
}
