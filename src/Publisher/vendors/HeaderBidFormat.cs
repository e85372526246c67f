namespace Flagfall.Publisher.Vendors;

/// <summary>What a header-bidding request asks a bid for.</summary>
public enum HeaderBidFormat
{
    Video,
    Banner,
}
