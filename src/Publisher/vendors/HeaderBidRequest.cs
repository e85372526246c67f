namespace Flagfall.Publisher.Vendors;

/// <summary>A request for one bid: the slot it is for and the ad's size in points.</summary>
public sealed record HeaderBidRequest(string SlotId, int Width, int Height, HeaderBidFormat Format);
