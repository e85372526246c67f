namespace Flagfall.Publisher.Vendors;

/// <summary>The desktop form of the ad-network bridge: there is no platform object to call, so it keeps the offsets
/// it was given (the caller writes the log line).</summary>
public sealed class DesktopAdNetworkBridge : IAdNetworkBridge
{
    public int? HtmlInterstitialSkipOffset { get; private set; }
    public int? VideoInterstitialSkipOffset { get; private set; }

    public void SetHtmlInterstitialSkipOffset(int seconds) => HtmlInterstitialSkipOffset = seconds;
    public void SetVideoInterstitialSkipOffset(int seconds) => VideoInterstitialSkipOffset = seconds;
}
