using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>Our stand-in for the store's in-app review service: a request step answered after a short real-time
/// latency, and a launch step that shows the rating card in the window until the player rates or declines.</summary>
/// <remarks>Per runtime; calls on the main thread. <see cref="Configure"/> makes either step fail with an error code,
/// so the flow's error paths can be seen. What the player chose goes to the event log ("store review").</remarks>
public sealed class StoreReviewService
{
    public const string ServiceName = "store review";

    private static readonly RuntimeSlot<StoreReviewService> _current = new(() => new StoreReviewService());

    private long _flows;

    private StoreReviewService() { }

    /// <summary>This runtime's review service (the client is made on first use).</summary>
    public static StoreReviewService Current => _current.Value;

    public ReviewErrorCode RequestError { get; private set; }
    public ReviewErrorCode LaunchError { get; private set; }
    public double RequestLatency { get; private set; } = 0.3;

    /// <summary>When set, the launch step throws (a fault the service's own code could have), for fault runs.</summary>
    public bool LaunchThrows { get; private set; }

    /// <summary>The rating card now on screen, or none.</summary>
    public RatingCard? OpenCard { get; private set; }

    /// <summary>Sets how this runtime's service answers.</summary>
    public void Configure(ReviewErrorCode requestError = ReviewErrorCode.NoError, ReviewErrorCode launchError = ReviewErrorCode.NoError,
        double requestLatency = 0.3, bool launchThrows = false)
    {
        LaunchThrows = launchThrows;
        RequestError = requestError;
        LaunchError = launchError;
        RequestLatency = Math.Max(0, requestLatency);
    }

    /// <summary>Asks the store for a review flow; done after the latency, on the main thread.</summary>
    public ReviewOperation RequestReviewFlow()
    {
        var operation = new ReviewOperation();
        var error = RequestError;
        var id = Interlocked.Increment(ref _flows);
        SdkClock.Of(Runtime.Current).AfterRealtime(RequestLatency,
            () => operation.Complete(error, error == ReviewErrorCode.NoError ? new ReviewInfo(id) : null));
        return operation;
    }

    /// <summary>Shows the rating card for <paramref name="info"/>; done when the card closes.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        if (LaunchThrows) throw new InvalidOperationException("the review service lost its connection to the store");
        var operation = new ReviewOperation();
        if (info is null)
        {
            operation.Complete(ReviewErrorCode.InvalidRequest);
            return operation;
        }
        if (LaunchError != ReviewErrorCode.NoError)
        {
            var error = LaunchError;
            SdkClock.Of(Runtime.Current).AfterRealtime(RequestLatency, () => operation.Complete(error));
            return operation;
        }
        OpenCard = RatingCard.Show(Runtime.Current, stars =>
        {
            OpenCard = null;
            EventLogFile.Current.Write(ServiceName, stars > 0 ? "rated" : "declined",
                stars > 0 ? [new KeyValuePair<string, object?>("stars", stars)] : null);
            operation.Complete(ReviewErrorCode.NoError);
        });
        return operation;
    }
}
