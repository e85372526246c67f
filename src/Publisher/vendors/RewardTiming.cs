namespace Flagfall.Publisher.Vendors;

/// <summary>When a rewarded stand-in reports the reward of a watched ad, relative to the ad's hidden callback.</summary>
public enum RewardTiming
{
    BeforeHidden,
    AfterHidden,
    /// <summary>Each show picks one of the two at random.</summary>
    Random,
}
