namespace Flagfall.Publisher.Vendors;

/// <summary>The callbacks of one ad format (interstitial, rewarded or banner) of the ad-mediation service.</summary>
/// <remarks>Subscribing and unsubscribing are safe from any thread. The service raises the callbacks on the thread it
/// delivers them on, which may be a worker thread without the game's runtime: handlers that touch game state move
/// themselves to the main thread.</remarks>
public sealed class MediationAdEvents
{
    public event Action<string, MediationAdInfo>? OnAdLoadedEvent;
    public event Action<string, MediationErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, MediationAdInfo>? OnAdDisplayedEvent;
    public event Action<string, MediationErrorInfo, MediationAdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, MediationAdInfo>? OnAdHiddenEvent;
    public event Action<string, MediationReward, MediationAdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, MediationAdInfo>? OnAdRevenuePaidEvent;

    internal void RaiseLoaded(string unit, MediationAdInfo info) => Volatile.Read(ref OnAdLoadedEvent)?.Invoke(unit, info);
    internal void RaiseLoadFailed(string unit, MediationErrorInfo error) => Volatile.Read(ref OnAdLoadFailedEvent)?.Invoke(unit, error);
    internal void RaiseDisplayed(string unit, MediationAdInfo info) => Volatile.Read(ref OnAdDisplayedEvent)?.Invoke(unit, info);
    internal void RaiseDisplayFailed(string unit, MediationErrorInfo error, MediationAdInfo info) => Volatile.Read(ref OnAdDisplayFailedEvent)?.Invoke(unit, error, info);
    internal void RaiseHidden(string unit, MediationAdInfo info) => Volatile.Read(ref OnAdHiddenEvent)?.Invoke(unit, info);
    internal void RaiseReward(string unit, MediationReward reward, MediationAdInfo info) => Volatile.Read(ref OnAdReceivedRewardEvent)?.Invoke(unit, reward, info);
    internal void RaiseRevenuePaid(string unit, MediationAdInfo info) => Volatile.Read(ref OnAdRevenuePaidEvent)?.Invoke(unit, info);

    /// <summary>Handlers currently subscribed, over all callbacks (tests check that disposal unsubscribes).</summary>
    public int HandlerCount =>
        Count(OnAdLoadedEvent) + Count(OnAdLoadFailedEvent) + Count(OnAdDisplayedEvent) + Count(OnAdDisplayFailedEvent) +
        Count(OnAdHiddenEvent) + Count(OnAdReceivedRewardEvent) + Count(OnAdRevenuePaidEvent);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
