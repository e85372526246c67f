namespace Flagfall.Publisher.Vendors;

/// <summary>How a step of the store's review flow ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    /// <summary>No store app on this device to review in.</summary>
    StoreNotFound = 1,
    /// <summary>The store refused the request (for example too many requests).</summary>
    InvalidRequest = 2,
    /// <summary>The step failed for another reason.</summary>
    OperationFailed = 3,
}
