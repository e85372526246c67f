namespace Flagfall.Publisher.Vendors;

/// <summary>One paid ad impression as the attribution service records it.</summary>
/// <remarks><see cref="AdType"/> names the kind of ad unit that was paid for (the audio ad's unit type); it is empty
/// for the mediation's impressions, whose kind the ad unit already says.</remarks>
public sealed record AttributionAdRevenue(string AdPlatform, string Currency, double Revenue)
{
    public string AdUnitId { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string Placement { get; init; } = "";
    public string AdType { get; init; } = "";
}
