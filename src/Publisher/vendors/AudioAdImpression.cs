namespace Flagfall.Publisher.Vendors;

/// <summary>One audio ad played: its revenue per thousand impressions (US dollars), placement and ad-unit type name.</summary>
public sealed record AudioAdImpression(double RevenueCpm, string Placement, string AdUnitType);
