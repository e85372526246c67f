namespace Flagfall.Publisher;

/// <summary>A set of ad types, as byte flags.</summary>
[Flags]
public enum AdType : byte
{
    Banner = 1,
    Interstitial = 2,
    Rewarded = 4,
    All = 7,
}
