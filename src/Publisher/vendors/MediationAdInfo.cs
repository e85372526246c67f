namespace Flagfall.Publisher.Vendors;

/// <summary>What the ad-mediation service tells about one ad: its unit, format, network, and for a shown ad its
/// impression and revenue.</summary>
/// <param name="AdUnitIdentifier">The ad unit the ad belongs to.</param>
/// <param name="AdFormat">"INTER", "REWARDED" or "BANNER".</param>
/// <param name="NetworkName">The ad network that filled the request.</param>
/// <param name="Placement">The placement name given at show time, or empty.</param>
/// <param name="Revenue">Revenue of the impression in US dollars (0 before a show).</param>
/// <param name="ImpressionId">The show this information belongs to; 0 for a load.</param>
public sealed record MediationAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string Placement,
    double Revenue,
    long ImpressionId)
{
    /// <summary>The text form the service logs of an ad; names no key.</summary>
    public override string ToString() =>
        $"[AdInfo adUnitIdentifier: {AdUnitIdentifier}, adFormat: {AdFormat}, networkName: {NetworkName}, placement: {Placement}, revenue: {Revenue:0.######}]";
}
