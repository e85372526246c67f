namespace Flagfall.Publisher.Vendors;

/// <summary>Why the ad-mediation service could not load or show an ad.</summary>
public enum MediationErrorCode
{
    Unspecified = -1,
    /// <summary>No network had an ad for the request.</summary>
    NoFill = 204,
    /// <summary>The request did not get through.</summary>
    NetworkError = -1000,
    /// <summary>A show was asked for an ad unit with no loaded ad.</summary>
    FullscreenAdNotReady = -24,
    /// <summary>A loaded ad could not be put on screen.</summary>
    DisplayFailed = -23,
}
