using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher;

/// <summary>Reports every paid impression of interstitial, rewarded and banner ads to the attribution service, with
/// the milestones RV_5, RV_10, IS_5 and IS_10 of this app run.</summary>
/// <remarks>Called on the thread that delivers the mediation service's revenue callbacks, possibly several at once:
/// the counts are kept with atomic increments, so each milestone goes out exactly once. The counts start at 0 with
/// each run and are never saved.</remarks>
public static class AttributionAdDataSender
{
    /// <summary>The ad-mediation platform's name, as both services receive it.</summary>
    public const string AdPlatform = "Flagfall Mediation";

    private static readonly RuntimeSlot<Counts> _counts = new(() => new Counts());

    /// <summary>Interstitial impressions counted in this run.</summary>
    public static int IS_COUNT => Volatile.Read(ref _counts.Value.Interstitials);

    /// <summary>Rewarded impressions counted in this run.</summary>
    public static int RV_COUNT => Volatile.Read(ref _counts.Value.Rewarded);

    /// <summary>Reports one paid impression the ad-mediation service announced.</summary>
    public static void SendAdData(string adUnitId, MediationAdInfo adInfo) =>
        SendAdData(adUnitId, adInfo.AdFormat, adInfo.NetworkName, adInfo.Placement, adInfo.Revenue);

    /// <summary>Reports one paid impression: its revenue record, then a milestone when the count of its format reaches
    /// 5 or 10 (banners only send the record).</summary>
    public static void SendAdData(string adUnitId, string adFormat, string networkName, string placement, double revenue)
    {
        AttributionSdk.TrackAdRevenue(new AttributionAdRevenue(AdPlatform, "USD", revenue)
        {
            AdUnitId = adUnitId,
            NetworkName = networkName,
            Placement = placement,
        });
        var counts = _counts.Value;
        if (adFormat == "REWARDED") Milestone("RV_{0}", Interlocked.Increment(ref counts.Rewarded));
        else if (adFormat == "INTER") Milestone("IS_{0}", Interlocked.Increment(ref counts.Interstitials));
    }

    private static void Milestone(string format, int count)
    {
        if (count is 5 or 10) AttributionSdk.TrackEvent(string.Format(format, count));
    }

    private sealed class Counts
    {
        public int Interstitials;
        public int Rewarded;
    }
}
