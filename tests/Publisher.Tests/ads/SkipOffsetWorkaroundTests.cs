/*
 * Checks that SetOffset writes 5 to both the HTML and the video skip offset of the bridge
 * registered through AdVendors.Use, which must therefore come before it, and logs the change.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

public class SkipOffsetWorkaroundTests
{
    [Fact]
    public void Both_skip_offsets_go_through_the_bridge_and_the_log_says_five_seconds()
    {
        using var rt = new Runtime();
        var bridge = new DesktopAdNetworkBridge();
        AdVendors.Use(bridge);
        SkipOffsetWorkaround.SetOffset();
        Assert.Equal((5, 5), (bridge.HtmlInterstitialSkipOffset, bridge.VideoInterstitialSkipOffset));
        Assert.Contains("Interstitial skip offset set to 5 seconds", ((CapturingLog)rt.Log).Messages);
    }
}
