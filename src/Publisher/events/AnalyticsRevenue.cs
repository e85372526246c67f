using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Hooks the analytics tracker's "ad_impression" report to the ad-mediation service's revenue callbacks of
/// interstitial, rewarded and banner ads.</summary>
/// <remarks>The callbacks may arrive on a thread that knows nothing of the game; the handler carries its runtime.</remarks>
internal static class AnalyticsRevenue
{
    public static void Subscribe(AnalyticsEventTracker tracker)
    {
        var runtime = Runtime.Current;
        void OnRevenuePaid(string adUnitId, MediationAdInfo adInfo)
        {
            runtime.MakeCurrent();
            PublisherGuard.Run("the analytics ad revenue report",
                () => tracker.TrackAdRevenue(adUnitId, adInfo.AdFormat, adInfo.NetworkName, adInfo.Revenue));
        }
        var mediation = AdVendors.Mediation;
        mediation.Interstitial.OnAdRevenuePaidEvent += OnRevenuePaid;
        mediation.Rewarded.OnAdRevenuePaidEvent += OnRevenuePaid;
        mediation.Banner.OnAdRevenuePaidEvent += OnRevenuePaid;
    }
}
