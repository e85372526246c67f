namespace Flagfall.Publisher.Vendors;

/// <summary>The bridge to the platform's side of one ad network: its static interstitial skip-offset setters.</summary>
public interface IAdNetworkBridge
{
    /// <summary>Seconds after which an HTML interstitial of the network may be skipped.</summary>
    void SetHtmlInterstitialSkipOffset(int seconds);

    /// <summary>Seconds after which a video interstitial of the network may be skipped.</summary>
    void SetVideoInterstitialSkipOffset(int seconds);
}
