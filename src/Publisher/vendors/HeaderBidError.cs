namespace Flagfall.Publisher.Vendors;

/// <summary>Why no bid came back for a slot.</summary>
public sealed record HeaderBidError(int Code, string Message);
