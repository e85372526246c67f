using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Sets one ad network's interstitial skip offset once at app start, before the first scene loads.</summary>
public static class SkipOffsetWorkaround
{
    public const int INTERSTITIAL_SKIP_OFFSET = 5;

    /// <summary>Hands the offset to the network through the platform bridge and writes it to the log.</summary>
    public static void SetOffset()
    {
        var bridge = AdVendors.AdNetworkBridge;
        bridge.SetHtmlInterstitialSkipOffset(INTERSTITIAL_SKIP_OFFSET);
        bridge.SetVideoInterstitialSkipOffset(INTERSTITIAL_SKIP_OFFSET);
        Runtime.Current.Log.Info("Interstitial skip offset set to " + INTERSTITIAL_SKIP_OFFSET + " seconds");
    }
}
