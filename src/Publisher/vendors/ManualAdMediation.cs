using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>An ad-mediation service a test drives by hand: loads fill (or not) at once, and the test says when a
/// shown ad reports its reward, closes or fails, on which thread and how often.</summary>
/// <remarks>Reports never run inside the call that caused them: on <see cref="AdCallbackThread.MainThread"/> they are
/// posted to the main thread and run in the next frame; on a worker thread they run at once there
/// (<see cref="WaitForCallbacks"/> waits for them).</remarks>
public sealed class ManualAdMediation : IAdMediation
{
    private readonly Runtime _runtime;
    private readonly HashSet<string> _ready = new();
    private readonly HashSet<string> _bannersShown = new();
    private long _impressions;
    private int _inFlight;

    public ManualAdMediation(Runtime runtime) { _runtime = runtime; }

    /// <summary>Whether loads fill; a load that does not fill reports no fill.</summary>
    public bool Fill { get; set; } = true;

    public AdCallbackThread CallbackThread { get; set; } = AdCallbackThread.MainThread;

    /// <summary>A shown rewarded ad reports its reward right after it is displayed (in the same frame).</summary>
    public bool RewardOnShow { get; set; }

    public bool IsInitialized { get; set; } = true;
    public event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    public MediationAdEvents Interstitial { get; } = new();
    public MediationAdEvents Rewarded { get; } = new();
    public MediationAdEvents Banner { get; } = new();

    public bool HasUserConsent { get; private set; }
    public bool IsDoNotSell { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public string? UserId { get; private set; }

    public readonly List<string> Calls = new();

    /// <summary>The last impression shown per format ("INTER", "REWARDED").</summary>
    public long LastInterstitial { get; private set; }
    public long LastRewarded { get; private set; }

    public int Count(string call) => Calls.Count(c => c == call);

    public void SetSdkKey(string sdkKey) => Calls.Add("key");
    public void InitializeSdk(string[]? adUnitIds = null)
    {
        Calls.Add("initialize");
        IsInitialized = true;
        Report(() => OnSdkInitializedEvent?.Invoke(new MediationSdkConfiguration("", true)));
    }

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;
    public void SetDoNotSell(bool doNotSell) => IsDoNotSell = doNotSell;
    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;
    public void SetUserId(string userId) => UserId = userId;

    public readonly Dictionary<(string Unit, string Key), object?> Extras = new();
    public void SetLocalExtraParameter(string adUnitId, string key, object? value) => Extras[(adUnitId, key)] = value;

    public void LoadInterstitial(string adUnitId) => Load("INTER", adUnitId, Interstitial);
    public bool IsInterstitialReady(string adUnitId) => _ready.Contains("INTER:" + adUnitId);
    public long ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        LastInterstitial = Show("INTER", adUnitId, Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load("REWARDED", adUnitId, Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains("REWARDED:" + adUnitId);
    public long ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        LastRewarded = Show("REWARDED", adUnitId, Rewarded);

    private void Load(string format, string unit, MediationAdEvents events)
    {
        Calls.Add("load " + format);
        if (Fill)
        {
            _ready.Add(format + ":" + unit);
            var info = new MediationAdInfo(unit, format, "Manual", "", 0, 0);
            Report(() => events.RaiseLoaded(unit, info));
        }
        else Report(() => events.RaiseLoadFailed(unit, new MediationErrorInfo(MediationErrorCode.NoFill, "No fill")));
    }

    private long Show(string format, string unit, MediationAdEvents events)
    {
        Calls.Add("show " + format);
        var id = ++_impressions;
        var info = Info(format, unit, id);
        if (!_ready.Remove(format + ":" + unit))
        {
            Report(() => events.RaiseDisplayFailed(unit, new MediationErrorInfo(MediationErrorCode.FullscreenAdNotReady, "not loaded"), info));
            return id;
        }
        Report(() => events.RaiseDisplayed(unit, info));
        if (RewardOnShow && format == "REWARDED") Report(() => events.RaiseReward(unit, new MediationReward("Reward", 1), info));
        return id;
    }

    private static MediationAdInfo Info(string format, string unit, long id) => new(unit, format, "Manual", "", 0.01, id);

    /// <summary>Makes an ad of the format ready without a load request.</summary>
    public void MakeReady(string format, string unit) => _ready.Add(format + ":" + unit);

    /// <summary>The rewarded show <paramref name="impression"/> (the last one by default) reports its reward.</summary>
    public void ReportReward(long impression = 0, string unit = "")
    {
        var info = Info("REWARDED", unit, impression == 0 ? LastRewarded : impression);
        Report(() => Rewarded.RaiseReward(unit, new MediationReward("Reward", 1), info));
    }

    /// <summary>The show <paramref name="impression"/> of the format (the last one by default) closes.</summary>
    public void ReportHidden(string format, long impression = 0, string unit = "")
    {
        var events = format == "REWARDED" ? Rewarded : Interstitial;
        var id = impression != 0 ? impression : format == "REWARDED" ? LastRewarded : LastInterstitial;
        Report(() => events.RaiseHidden(unit, Info(format, unit, id)));
    }

    /// <summary>The show <paramref name="impression"/> of the format (the last one by default) fails to display.</summary>
    public void ReportDisplayFailed(string format, long impression = 0, string unit = "")
    {
        var events = format == "REWARDED" ? Rewarded : Interstitial;
        var id = impression != 0 ? impression : format == "REWARDED" ? LastRewarded : LastInterstitial;
        Report(() => events.RaiseDisplayFailed(unit, new MediationErrorInfo(MediationErrorCode.DisplayFailed, "failed"), Info(format, unit, id)));
    }

    /// <summary>A load of the format ("INTER", "REWARDED") reports a failure (again).</summary>
    public void ReportLoadFailed(string format, string unit = "")
    {
        var events = format == "REWARDED" ? Rewarded : Interstitial;
        Report(() => events.RaiseLoadFailed(unit, new MediationErrorInfo(MediationErrorCode.NoFill, "No fill")));
    }

    /// <summary>The banner's load fails.</summary>
    public void ReportBannerLoadFailed(string unit = "") =>
        Report(() => Banner.RaiseLoadFailed(unit, new MediationErrorInfo(MediationErrorCode.NoFill, "No fill")));

    /// <summary>Waits (a few seconds at most) until reports sent to worker threads have run.</summary>
    public bool WaitForCallbacks() => SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, 5000);

    public void CreateBanner(string adUnitId, int bannerPosition) => Calls.Add("banner create " + bannerPosition);
    public void ShowBanner(string adUnitId) { Calls.Add("banner show"); _bannersShown.Add(adUnitId); }
    public void HideBanner(string adUnitId) { Calls.Add("banner hide"); _bannersShown.Remove(adUnitId); }
    public void DestroyBanner(string adUnitId) { Calls.Add("banner destroy"); _bannersShown.Remove(adUnitId); }

    private void Report(Action report)
    {
        switch (CallbackThread)
        {
            case AdCallbackThread.WorkerThread:
                Interlocked.Increment(ref _inFlight);
                Task.Run(() => { try { report(); } finally { Interlocked.Decrement(ref _inFlight); } });
                break;
            case AdCallbackThread.DetachedThread:
            case AdCallbackThread.Random:
                Interlocked.Increment(ref _inFlight);
                ThreadPool.UnsafeQueueUserWorkItem(_ => { try { report(); } finally { Interlocked.Decrement(ref _inFlight); } }, null);
                break;
            default:
                _runtime.MainThread.Run(report);
                break;
        }
    }
}
