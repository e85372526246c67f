namespace Flagfall.Publisher.Vendors;

/// <summary>How a full-screen ad card ended.</summary>
public enum AdPresentationOutcome
{
    /// <summary>Watched to the end (a rewarded card has earned its reward).</summary>
    Completed,
    /// <summary>The player closed the card before the end (a rewarded card earns nothing).</summary>
    ClosedEarly,
    /// <summary>The card could not be shown.</summary>
    Failed,
}
