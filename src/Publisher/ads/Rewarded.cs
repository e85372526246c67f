using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>The rewarded ad type: a video the player chooses to watch; the reward callback runs once per earned reward.</summary>
/// <remarks>
/// <para>The before-show and after-show events are class-wide (per runtime). The reward handed to
/// <see cref="SetReward"/> belongs to the next show: <see cref="Show"/> binds it to that show, and only that show's
/// reward report pays it, once, on the main thread, however often and on whatever threads the ad service reports it,
/// and whether it comes before or after the close. A show closed early pays nothing; a refused show keeps nothing.</para>
/// </remarks>
public sealed class Rewarded : FullscreenAdType
{
    private static readonly SdkEvent _onBeforeShow = new();
    private static readonly SdkEvent _onAfterShow = new();

    // Recent shows and their rewards: a late report still finds its own show, not the next one.
    private const int RememberedShows = 16;
    private readonly long[] _showIds = new long[RememberedShows];
    private readonly Action?[] _showRewards = new Action?[RememberedShows];
    private int _nextShowSlot;

    private readonly Action<string, MediationAdInfo> _onLoaded;
    private readonly Action<string, MediationErrorInfo> _onLoadFailed;
    private readonly Action<string, MediationErrorInfo, MediationAdInfo> _onDisplayFailed;
    private readonly Action<string, MediationAdInfo> _onDisplayed;
    private readonly Action<string, MediationAdInfo> _onHidden;
    private readonly Action<string, MediationReward, MediationAdInfo> _onReward;

    private Action? _onRewarded;

    public Rewarded() : this(AdVendors.Mediation) { }

    internal Rewarded(IAdMediation mediation) : base(mediation)
    {
        PalloraLogger.Info("Createing Rewarded Ad");
        _onLoaded = (unit, info) => _hop.Run(() => OnAdLoadedEvent(unit, info));
        _onLoadFailed = (unit, error) => _hop.Run(() => OnAdLoadFailedEvent(unit, error));
        _onDisplayFailed = (unit, error, info) => _hop.Run(() => OnAdDisplayFailedEvent(unit, error, info));
        _onDisplayed = (_, _) => { };
        _onHidden = (unit, info) => _hop.Run(() => OnAdHiddenEvent(unit, info));
        _onReward = (unit, reward, info) => _hop.Run(() => OnAdReceivedRewardEvent(unit, reward, info));

        var events = mediation.Rewarded;
        events.OnAdLoadedEvent += _onLoaded;
        events.OnAdLoadFailedEvent += _onLoadFailed;
        events.OnAdDisplayFailedEvent += _onDisplayFailed;
        events.OnAdDisplayedEvent += _onDisplayed;
        events.OnAdHiddenEvent += _onHidden;
        events.OnAdReceivedRewardEvent += _onReward;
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

    private protected override string AdUnitId => PalloraSettings.AdSettings?.rewardedAdUnitId ?? "";

    private protected override AdType Format => AdType.Rewarded;

    /// <summary>The reward to pay for the next show, replacing any earlier one (none clears it).</summary>
    public void SetReward(Action? callback) => _onRewarded = callback;

    /// <summary>True while a reward waits for the next show.</summary>
    public bool HasReward => _onRewarded is not null;

    public override bool IsReady() => _mediation.IsRewardedAdReady(AdUnitId);

    public override bool Show()
    {
        if (!IsReady())
        {
            PalloraLogger.Info("Rewarded ad is not loaded yet");
            LoadRewardedAd();
            return false;
        }
        _onBeforeShow.Raise();
        PalloraLogger.Info("Show Rewarded");
        var reward = _onRewarded;
        _onRewarded = null;
        var impression = _mediation.ShowRewardedAd(AdUnitId);
        _openImpression = impression;
        _showIds[_nextShowSlot] = impression;
        _showRewards[_nextShowSlot] = reward;
        _nextShowSlot = (_nextShowSlot + 1) % RememberedShows;
        return true;
    }

    private protected override void LoadAd() => LoadRewardedAd();

    private void LoadRewardedAd()
    {
        if (!IsReady()) _mediation.LoadRewardedAd(AdUnitId);
    }

    private void OnAdLoadedEvent(string adUnitId, MediationAdInfo adInfo)
    {
        HandleLoaded();
        if (!_disposed) AdsManager.InternalLoadedCallback(adUnitId, adInfo);
    }

    private void OnAdLoadFailedEvent(string adUnitId, MediationErrorInfo errorInfo)
    {
        if (!_disposed) HandleLoadFailed();
    }

    private void OnAdDisplayFailedEvent(string adUnitId, MediationErrorInfo errorInfo, MediationAdInfo adInfo)
    {
        if (!EndShow(adInfo.ImpressionId)) return;
        Forget(adInfo.ImpressionId); // a show that never got on screen earns nothing, not even later
        _onAfterShow.Raise();
        LoadRewardedAd();
    }

    private void OnAdHiddenEvent(string adUnitId, MediationAdInfo adInfo)
    {
        if (!EndShow(adInfo.ImpressionId)) return;
        _onAfterShow.Raise();
        LoadRewardedAd();
    }

    /// <summary>Pays the reward of the show the report names, once; a repeated or unknown report pays nothing.</summary>
    private void OnAdReceivedRewardEvent(string adUnitId, MediationReward reward, MediationAdInfo adInfo)
    {
        var slot = Array.IndexOf(_showIds, adInfo.ImpressionId);
        if (adInfo.ImpressionId == 0 || slot < 0) return;
        var callback = _showRewards[slot];
        _showRewards[slot] = null;
        callback?.Invoke();
    }

    private void Forget(long impression)
    {
        var slot = Array.IndexOf(_showIds, impression);
        if (slot >= 0) _showRewards[slot] = null;
    }

    public override void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        PalloraLogger.Info("Disposing Rewarded Ad");
        var events = _mediation.Rewarded;
        events.OnAdLoadedEvent -= _onLoaded;
        events.OnAdLoadFailedEvent -= _onLoadFailed;
        events.OnAdDisplayFailedEvent -= _onDisplayFailed;
        events.OnAdDisplayedEvent -= _onDisplayed;
        events.OnAdHiddenEvent -= _onHidden;
        events.OnAdReceivedRewardEvent -= _onReward;
    }
}
