using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our own ad-mediation service: serves interstitial, rewarded and banner ads with the fill, latency and
/// faults of its <see cref="AdStandInOptions"/>, and draws them through the registered <see cref="IAdPresenter"/>.</summary>
/// <remarks>
/// <para>Loads take a random latency of real time and then fill, report no fill, or fail. A shown full-screen ad
/// reports displayed and revenue paid, is drawn by the presenter (or, with none registered, plays out on the
/// real-time clock by itself) and ends as watched, closed early or failed; a watched rewarded ad reports its reward
/// before or after its hidden callback as configured. Callbacks go out on the configured thread, some doubled or late
/// when the options say so.</para>
/// <para>Its state changes on the main thread only (calls and timers); only the callbacks leave it.</para>
/// </remarks>
public sealed class AdMediationStandIn : IAdMediation
{
    private const string NetworkName = "Flagfall House Ads";

    private readonly StandInDelivery _delivery;
    private readonly object _gate = new();
    private readonly Dictionary<string, FullscreenUnit> _fullscreen = new();
    private readonly Dictionary<string, BannerUnit> _banners = new();
    private readonly Dictionary<string, Dictionary<string, object?>> _extras = new();
    private string _sdkKey = "";
    private bool _initializeRequested;
    private volatile bool _initialized;
    private long _impressions;
    private int _earnedRewards;
    private int _showsStarted;

    public AdMediationStandIn(Runtime runtime, AdStandInOptions options)
    {
        _delivery = new StandInDelivery(runtime, options, salt: 1);
    }

    public AdStandInOptions Options => _delivery.Options;

    public bool IsInitialized => _initialized;

    public event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    public MediationAdEvents Interstitial { get; } = new();
    public MediationAdEvents Rewarded { get; } = new();
    public MediationAdEvents Banner { get; } = new();

    public bool HasUserConsent { get; private set; }
    public bool IsDoNotSell { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public string? UserId { get; private set; }

    /// <summary>Rewarded shows watched to the end so far: the rewards this service reported earned (once each,
    /// however often the callback went out).</summary>
    public int EarnedRewards => Volatile.Read(ref _earnedRewards);

    /// <summary>The impression id of the last show asked for.</summary>
    public long LastImpressionId => Interlocked.Read(ref _impressions);

    /// <summary>Raised on the main thread with the impression id when a rewarded show has earned its reward, before
    /// its reward callback goes out (the ground truth a soak checks payments against).</summary>
    public event Action<long>? OnRewardEarned;

    /// <summary>Full-screen shows that got on screen so far.</summary>
    public int ShowsStarted => Volatile.Read(ref _showsStarted);

    /// <summary>Callbacks handed to worker threads that have not finished yet.</summary>
    public int CallbacksInFlight => _delivery.InFlight;

    /// <summary>True when the banner of <paramref name="adUnitId"/> is loaded and on screen.</summary>
    public bool IsBannerOnScreen(string adUnitId)
    {
        lock (_gate) return _banners.TryGetValue(adUnitId, out var b) && b.Drawn;
    }

    /// <summary>The extra parameters attached to the most recent load of <paramref name="adUnitId"/>.</summary>
    public IReadOnlyDictionary<string, object?> LastLoadExtras(string adUnitId)
    {
        lock (_gate) return _lastLoadExtras.TryGetValue(adUnitId, out var e) ? e : new Dictionary<string, object?>();
    }

    private readonly Dictionary<string, Dictionary<string, object?>> _lastLoadExtras = new();

    // ---- start-up and consent -------------------------------------------------------------------

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk(string[]? adUnitIds = null)
    {
        lock (_gate)
        {
            if (_initializeRequested) return;
            _initializeRequested = true;
        }
        var testMode = string.IsNullOrEmpty(_sdkKey);
        _delivery.Clock.AfterRealtime(_delivery.Options.InitializeLatency, () =>
        {
            _initialized = true;
            var configuration = new MediationSdkConfiguration("", testMode);
            _delivery.DeliverOnWorker(() => Volatile.Read(ref OnSdkInitializedEvent)?.Invoke(configuration));
        });
    }

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;
    public void SetDoNotSell(bool doNotSell) => IsDoNotSell = doNotSell;
    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;
    public void SetUserId(string userId) => UserId = userId;

    public void SetLocalExtraParameter(string adUnitId, string key, object? value)
    {
        lock (_gate)
        {
            if (!_extras.TryGetValue(adUnitId, out var map)) _extras[adUnitId] = map = new Dictionary<string, object?>();
            map[key] = value;
        }
    }

    // ---- full-screen ads ------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdPresentationKind.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsLoaded(adUnitId, AdPresentationKind.Interstitial);
    public long ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(adUnitId, AdPresentationKind.Interstitial, placement);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdPresentationKind.Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsLoaded(adUnitId, AdPresentationKind.Rewarded);
    public long ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(adUnitId, AdPresentationKind.Rewarded, placement);

    private MediationAdEvents EventsOf(AdPresentationKind kind) =>
        kind == AdPresentationKind.Rewarded ? Rewarded : Interstitial;

    private static string FormatOf(AdPresentationKind kind) => kind == AdPresentationKind.Rewarded ? "REWARDED" : "INTER";

    private FullscreenUnit UnitOf(string adUnitId, AdPresentationKind kind)
    {
        // Called under the gate.
        if (!_fullscreen.TryGetValue(adUnitId, out var unit)) _fullscreen[adUnitId] = unit = new FullscreenUnit(adUnitId, kind);
        return unit;
    }

    private bool IsLoaded(string adUnitId, AdPresentationKind kind)
    {
        lock (_gate) return _fullscreen.TryGetValue(adUnitId, out var u) && u.Kind == kind && u.Loaded;
    }

    private void Load(string adUnitId, AdPresentationKind kind)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        var events = EventsOf(kind);
        lock (_gate)
        {
            var unit = UnitOf(adUnitId, kind);
            if (unit.Loading || unit.Loaded) return;
            unit.Loading = true;
            TakeExtras(adUnitId);
        }
        var latency = _delivery.Between(_delivery.Options.MinLoadLatency, _delivery.Options.MaxLoadLatency);
        _delivery.Clock.AfterRealtime(latency, () =>
        {
            var error = DrawLoadResult();
            lock (_gate)
            {
                var unit = UnitOf(adUnitId, kind);
                unit.Loading = false;
                unit.Loaded = error is null;
            }
            if (error is null)
            {
                var info = new MediationAdInfo(adUnitId, FormatOf(kind), NetworkName, "", 0, 0);
                _delivery.Deliver(() => events.RaiseLoaded(adUnitId, info));
            }
            else _delivery.Deliver(() => events.RaiseLoadFailed(adUnitId, error));
        });
    }

    private void TakeExtras(string adUnitId)
    {
        // Called under the gate: the extras set so far belong to this load.
        if (_extras.Remove(adUnitId, out var map)) _lastLoadExtras[adUnitId] = map;
        else _lastLoadExtras.Remove(adUnitId);
    }

    private MediationErrorInfo? DrawLoadResult()
    {
        var o = _delivery.Options;
        if (!_initialized) return new MediationErrorInfo(MediationErrorCode.NetworkError, "The ad service has not initialized yet");
        if (!o.AdsEnabled) return new MediationErrorInfo(MediationErrorCode.NoFill, "No fill");
        if (_delivery.Roll(o.LoadFailureRate)) return new MediationErrorInfo(MediationErrorCode.NetworkError, "The ad request timed out");
        if (!_delivery.Roll(o.FillRate)) return new MediationErrorInfo(MediationErrorCode.NoFill, "No fill");
        return null;
    }

    private long Show(string adUnitId, AdPresentationKind kind, string? placement)
    {
        var events = EventsOf(kind);
        var impression = Interlocked.Increment(ref _impressions);
        var o = _delivery.Options;
        var revenue = kind == AdPresentationKind.Rewarded ? o.RevenuePerImpression * 1.5 : o.RevenuePerImpression;
        var info = new MediationAdInfo(adUnitId, FormatOf(kind), NetworkName, placement ?? "", revenue, impression);
        bool loaded;
        lock (_gate)
        {
            var unit = UnitOf(adUnitId, kind);
            loaded = unit.Loaded && unit.Kind == kind;
            unit.Loaded = false;
        }
        if (!loaded)
        {
            var error = new MediationErrorInfo(MediationErrorCode.FullscreenAdNotReady, "No ad is loaded for this ad unit");
            _delivery.Deliver(() => events.RaiseDisplayFailed(adUnitId, error, info));
            return impression;
        }
        if (_delivery.Roll(o.DisplayFailureRate))
        {
            var error = new MediationErrorInfo(MediationErrorCode.DisplayFailed, "The ad could not be displayed");
            _delivery.Deliver(() => events.RaiseDisplayFailed(adUnitId, error, info));
            return impression;
        }

        Interlocked.Increment(ref _showsStarted);
        _delivery.Deliver(() => events.RaiseDisplayed(adUnitId, info));
        _delivery.Deliver(() => events.RaiseRevenuePaid(adUnitId, info));
        var seconds = kind == AdPresentationKind.Rewarded ? o.RewardedSeconds : o.InterstitialSeconds;
        var finished = 0;
        void Finish(AdPresentationOutcome outcome)
        {
            if (Interlocked.Exchange(ref finished, 1) != 0) return;
            Finished(adUnitId, kind, info, outcome);
        }

        var presenter = AdPresenters.Current;
        if (presenter is not null)
        {
            try { presenter.ShowFullscreen(kind, seconds, Finish); }
            catch (Exception e)
            {
                _delivery.Runtime.ReportException(e);
                Finish(AdPresentationOutcome.Failed);
            }
        }
        else
        {
            // Nobody draws: the ad plays out on the real-time clock, sometimes closed early by the simulated player.
            var early = _delivery.Roll(o.EarlyCloseRate);
            var runFor = early ? seconds * _delivery.Between(0.1, 0.9) : seconds;
            _delivery.Clock.AfterRealtime(runFor, () => Finish(early ? AdPresentationOutcome.ClosedEarly : AdPresentationOutcome.Completed));
        }
        return impression;
    }

    private void Finished(string adUnitId, AdPresentationKind kind, MediationAdInfo info, AdPresentationOutcome outcome)
    {
        var events = EventsOf(kind);
        switch (outcome)
        {
            case AdPresentationOutcome.Failed:
                var error = new MediationErrorInfo(MediationErrorCode.DisplayFailed, "The ad stopped before it was shown");
                _delivery.Deliver(() => events.RaiseDisplayFailed(adUnitId, error, info));
                return;
            case AdPresentationOutcome.Completed when kind == AdPresentationKind.Rewarded:
                Interlocked.Increment(ref _earnedRewards);
                OnRewardEarned?.Invoke(info.ImpressionId);
                var reward = new MediationReward("Reward", 1);
                var timing = _delivery.Options.RewardTiming;
                if (timing == RewardTiming.Random) timing = _delivery.Roll(0.5) ? RewardTiming.BeforeHidden : RewardTiming.AfterHidden;
                if (timing == RewardTiming.BeforeHidden)
                {
                    _delivery.Deliver(() => events.RaiseReward(adUnitId, reward, info));
                    _delivery.Deliver(() => events.RaiseHidden(adUnitId, info));
                }
                else
                {
                    _delivery.Deliver(() => events.RaiseHidden(adUnitId, info));
                    _delivery.Deliver(() => events.RaiseReward(adUnitId, reward, info));
                }
                return;
            default:
                _delivery.Deliver(() => events.RaiseHidden(adUnitId, info));
                return;
        }
    }

    // ---- banner ---------------------------------------------------------------------------------

    /// <summary>How many banners were created (a re-create after a load failure counts again).</summary>
    public int BannersCreated => Volatile.Read(ref _bannersCreated);

    private int _bannersCreated;

    public void CreateBanner(string adUnitId, int bannerPosition)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        Interlocked.Increment(ref _bannersCreated);
        int generation;
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var banner)) _banners[adUnitId] = banner = new BannerUnit();
            banner.Position = bannerPosition;
            banner.Loaded = false;
            banner.Visible = false; // a banner starts hidden until it is asked to show
            generation = ++banner.Generation;
            TakeExtras(adUnitId);
        }
        Redraw(adUnitId);
        var latency = _delivery.Between(_delivery.Options.MinLoadLatency, _delivery.Options.MaxLoadLatency);
        _delivery.Clock.AfterRealtime(latency, () =>
        {
            var error = DrawLoadResult();
            lock (_gate)
            {
                if (!_banners.TryGetValue(adUnitId, out var banner) || banner.Generation != generation) return;
                banner.Loaded = error is null;
            }
            if (error is null)
            {
                var info = new MediationAdInfo(adUnitId, "BANNER", NetworkName, "", 0, 0);
                _delivery.Deliver(() => Banner.RaiseLoaded(adUnitId, info));
                Redraw(adUnitId);
                RefreshBannerLater(adUnitId, generation);
            }
            else _delivery.Deliver(() => Banner.RaiseLoadFailed(adUnitId, error));
        });
    }

    // A loaded banner loads its next ad every refresh period while it lives: a success is a new impression when it is
    // on screen, a failure takes it off screen and is reported as a load failure.
    private void RefreshBannerLater(string adUnitId, int generation)
    {
        var period = _delivery.Options.BannerRefreshSeconds;
        if (!(period > 0)) return;
        _delivery.Clock.AfterRealtime(period, () =>
        {
            var error = DrawLoadResult();
            bool drawn;
            lock (_gate)
            {
                if (!_banners.TryGetValue(adUnitId, out var banner) || banner.Generation != generation) return;
                banner.Loaded = error is null;
                drawn = banner.Drawn;
            }
            if (error is not null)
            {
                Redraw(adUnitId);
                _delivery.Deliver(() => Banner.RaiseLoadFailed(adUnitId, error));
                return;
            }
            var loaded = new MediationAdInfo(adUnitId, "BANNER", NetworkName, "", 0, 0);
            _delivery.Deliver(() => Banner.RaiseLoaded(adUnitId, loaded));
            if (drawn)
            {
                var paid = new MediationAdInfo(adUnitId, "BANNER", NetworkName, "", _delivery.Options.RevenuePerImpression / 10, Interlocked.Increment(ref _impressions));
                _delivery.Deliver(() => Banner.RaiseRevenuePaid(adUnitId, paid));
            }
            RefreshBannerLater(adUnitId, generation);
        });
    }

    public void ShowBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var banner)) return;
            banner.Visible = true;
        }
        Redraw(adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var banner)) return;
            banner.Visible = false;
        }
        Redraw(adUnitId);
    }

    public void DestroyBanner(string adUnitId)
    {
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var banner)) return;
            banner.Visible = false;
            banner.Loaded = false;
            banner.Generation++;
        }
        Redraw(adUnitId);
        lock (_gate) _banners.Remove(adUnitId);
    }

    /// <summary>Puts the banner's strip on screen or takes it off, as its state now asks.</summary>
    private void Redraw(string adUnitId)
    {
        bool show, hide;
        int position;
        lock (_gate)
        {
            if (!_banners.TryGetValue(adUnitId, out var banner)) return;
            var want = banner.Visible && banner.Loaded;
            show = want && !banner.Drawn;
            hide = !want && banner.Drawn;
            banner.Drawn = want;
            position = banner.Position;
        }
        var presenter = AdPresenters.Current;
        if (show)
        {
            presenter?.ShowBanner(position);
            var info = new MediationAdInfo(adUnitId, "BANNER", NetworkName, "", _delivery.Options.RevenuePerImpression / 10, Interlocked.Increment(ref _impressions));
            _delivery.Deliver(() => Banner.RaiseRevenuePaid(adUnitId, info));
        }
        else if (hide) presenter?.HideBanner();
    }

    private sealed class FullscreenUnit(string id, AdPresentationKind kind)
    {
        public string Id { get; } = id;
        public AdPresentationKind Kind { get; } = kind;
        public bool Loading;
        public bool Loaded;
    }

    private sealed class BannerUnit
    {
        public int Position;
        public bool Loaded;
        public bool Visible;
        public bool Drawn;
        public int Generation;
    }
}
