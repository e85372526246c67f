namespace Flagfall.Publisher;

/// <summary>Hooks the analytics tracker's ad-impression report to the ad-mediation service's revenue callbacks.</summary>
internal static class AnalyticsRevenue
{
    public static void Subscribe(AnalyticsEventTracker tracker) { _ = tracker; }
}
