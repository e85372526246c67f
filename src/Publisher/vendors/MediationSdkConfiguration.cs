namespace Flagfall.Publisher.Vendors;

/// <summary>What the ad-mediation service reports when it has initialised.</summary>
/// <param name="CountryCode">The user's country as the service sees it (two letters, or empty).</param>
/// <param name="IsTestMode">True when the service runs with its own test values (no key configured).</param>
public sealed record MediationSdkConfiguration(string CountryCode, bool IsTestMode);
