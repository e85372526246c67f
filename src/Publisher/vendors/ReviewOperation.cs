namespace Flagfall.Publisher.Vendors;

/// <summary>One step of the store's review flow: done once the store answered, with an error code and, for a request,
/// the review information.</summary>
/// <remarks>The done flag may be read from any thread; it is set last, so a reader that sees it done also sees the
/// error and the result.</remarks>
public sealed class ReviewOperation
{
    private volatile bool _isDone;
    private ReviewInfo? _result;

    public bool IsDone => _isDone;

    public ReviewErrorCode Error { get; private set; }

    /// <summary>The review information of a successful request; none otherwise.</summary>
    public ReviewInfo? GetResult() => _isDone ? _result : null;

    internal void Complete(ReviewErrorCode error, ReviewInfo? result = null)
    {
        if (_isDone) return;
        Error = error;
        _result = result;
        _isDone = true;
    }
}
