namespace Flagfall.Publisher.Vendors;

/// <summary>Which full-screen ad a presenter is asked to put in front of the player.</summary>
public enum AdPresentationKind
{
    Interstitial,
    Rewarded,
}
