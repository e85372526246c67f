namespace Flagfall.App;

/// <summary>How the ad services behave in this run (<c>--ads</c>).</summary>
public enum AdsMode
{
    /// <summary>No ads: no video buttons, no banner, empty billboards.</summary>
    Off,
    /// <summary>Every ad request is filled (the default).</summary>
    Fill,
    /// <summary>Ads come and go as on a bad network: no fill, failed loads and shows, late and doubled callbacks.</summary>
    Flaky,
}
