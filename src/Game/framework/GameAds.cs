using Flagfall.Publisher.Vendors;

namespace Flagfall.Game;

/// <summary>Whether this run shows ads at all, as the ad services were configured for it. With ads off the game offers
/// no video (the upgrade, victory and offline video buttons are not shown; tickets still work) and the billboards stay
/// empty.</summary>
public static class GameAds
{
    /// <summary>True when the current runtime's ad services serve ads.</summary>
    public static bool Enabled => AdVendors.Options.AdsEnabled;
}
