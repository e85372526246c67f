namespace Flagfall.Publisher.Vendors;

/// <summary>How the in-game billboard service runs: as on a phone, or with desktop input.</summary>
public enum InGameAdPlatformMode
{
    Mobile,
    Desktop,
}
