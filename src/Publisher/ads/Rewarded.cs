namespace Flagfall.Publisher;

/// <summary>The rewarded ad type: a video the player chooses to watch; the reward callback runs once per earned reward.</summary>
/// <remarks>The before-show and after-show events are class-wide (per runtime). The mediation-backed implementation
/// calls <see cref="PayReward"/> when the ad SDK reports the reward earned.</remarks>
public abstract class Rewarded : FullscreenAdType
{
    private static readonly SdkEvent _onBeforeShow = new();
    private static readonly SdkEvent _onAfterShow = new();
    private Action? _onRewarded;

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

    /// <summary>The reward to pay for the current show, replacing any earlier one.</summary>
    public void SetReward(Action? callback) => Volatile.Write(ref _onRewarded, callback);

    public bool HasReward => Volatile.Read(ref _onRewarded) is not null;

    /// <summary>Runs the stored reward once and forgets it; a second report of the same reward pays nothing.</summary>
    /// <remarks>May be called on the ad SDK's callback thread; the exchange makes a repeated report harmless.</remarks>
    protected void PayReward() => Interlocked.Exchange(ref _onRewarded, null)?.Invoke();

    protected static void RaiseBeforeShow() => _onBeforeShow.Raise();
    protected static void RaiseAfterShow() => _onAfterShow.Raise();
}
