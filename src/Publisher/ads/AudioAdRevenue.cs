namespace Flagfall.Publisher;

/// <summary>One audio-ad impression as the attribution service records ad revenue.</summary>
/// <param name="AdPlatform">The audio-ad platform's name (<see cref="AudioAd.AD_PLATFORM"/>).</param>
/// <param name="Currency">"USD".</param>
/// <param name="Revenue">The impression's revenue (its rate per thousand divided by 1000).</param>
/// <param name="PlacementId">The impression's placement.</param>
/// <param name="AdType">The name of the impression's ad-unit type.</param>
public sealed record AudioAdRevenue(string AdPlatform, string Currency, double Revenue, string PlacementId, string AdType);
