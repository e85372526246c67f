namespace Flagfall.Publisher.Vendors;

/// <summary>The reward the ad-mediation service reports earned for a rewarded ad.</summary>
public sealed record MediationReward(string Label, int Amount);
