namespace Flagfall.Publisher;

/// <summary>The interstitial ad type: full-screen ads between stages, paced by a minimum interval.</summary>
/// <remarks>The before-show and after-show events are class-wide (per runtime): they exist before any interstitial
/// and survive its disposal. The mediation-backed implementation supplies loading, showing and pacing.</remarks>
public abstract class Interstitial : FullscreenAdType
{
    private static readonly SdkEvent _onBeforeShow = new();
    private static readonly SdkEvent _onAfterShow = new();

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

    /// <summary>Seconds until the interval allows the next interstitial; negative once it may be shown.</summary>
    public abstract float GetTimeUntilNextInterstitial();

    protected static void RaiseBeforeShow() => _onBeforeShow.Raise();
    protected static void RaiseAfterShow() => _onAfterShow.Raise();
}
