namespace Flagfall.Publisher.Vendors;

/// <summary>One paid ad impression as the attribution service records it.</summary>
public sealed record AttributionAdRevenue(string AdPlatform, string Currency, double Revenue)
{
    public string AdUnitId { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string Placement { get; init; } = "";
}
