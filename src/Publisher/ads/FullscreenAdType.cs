namespace Flagfall.Publisher;

/// <summary>An ad type that covers the screen (interstitial, rewarded) and retries failed loads with a growing pause.</summary>
public abstract class FullscreenAdType : AdTypeBase
{
    public const int MaxRetryCount = 3;
    public const int RetryInterval = 25;

    /// <summary>Consecutive failed loads, 0 to <see cref="MaxRetryCount"/>.</summary>
    protected int _retryAttempt;

    public int RetryAttempt => _retryAttempt;

    /// <summary>Counts one more failed load and returns the real-time seconds to wait before the next try (25, 50, 75, 75 …).</summary>
    protected float NoteLoadFailed()
    {
        _retryAttempt = Math.Min(_retryAttempt + 1, MaxRetryCount);
        return _retryAttempt * RetryInterval;
    }

    /// <summary>A load succeeded: the back-off starts over.</summary>
    protected void NoteLoaded() => _retryAttempt = 0;
}
