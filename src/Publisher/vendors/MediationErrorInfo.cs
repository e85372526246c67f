namespace Flagfall.Publisher.Vendors;

/// <summary>A load or display failure reported by the ad-mediation service.</summary>
public sealed record MediationErrorInfo(MediationErrorCode Code, string Message);
