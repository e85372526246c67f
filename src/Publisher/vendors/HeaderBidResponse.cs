namespace Flagfall.Publisher.Vendors;

/// <summary>A bid won for a slot, handed on to the ad-mediation service with the next load.</summary>
public sealed record HeaderBidResponse(string SlotId, double PriceCpm, string Payload);
