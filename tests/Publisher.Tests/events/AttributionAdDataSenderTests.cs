/*
 * Checks how ad impressions become revenue records and milestone events, by sending them through
 * the static sender and reading back what the attribution SDK received. Attribution is started
 * before the first impression in each test. The sender's counters are static, and the exact totals
 * asserted here rely on each test beginning with them at zero.
 */
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Events;

public class AttributionAdDataSenderTests
{
    [Fact]
    public void Every_impression_is_a_revenue_record_and_the_5th_and_10th_of_a_format_are_milestones()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        // Eleven rewarded ads go one past the second milestone, five interstitials stop on the
        // first, and twelve banners pass both counts without causing an event. The revenue records
        // add up to 11 + 5 + 12 = 28.
        for (var i = 0; i < 11; i++) AttributionAdDataSender.SendAdData("rv-unit", "REWARDED", "House", "Victory", 0.01);
        for (var i = 0; i < 5; i++) AttributionAdDataSender.SendAdData("is-unit", "INTER", "House", "", 0.02);
        for (var i = 0; i < 12; i++) AttributionAdDataSender.SendAdData("bn-unit", "BANNER", "House", "", 0.001);

        Assert.Equal(["RV_5", "RV_10", "IS_5"], SdkTestRuntime.AttributionEvents());
        Assert.Equal(28, AttributionSdk.Sent.Count(e => e.Name == "(ad revenue)"));
        Assert.Equal(11, AttributionAdDataSender.RV_COUNT);
        Assert.Equal(5, AttributionAdDataSender.IS_COUNT);
        var record = AttributionSdk.Sent.First(e => e.Name == "(ad revenue)").Attributes.ToDictionary(a => a.Key, a => a.Value);
        Assert.Equal("Flagfall Mediation", record["ad_platform"]);
        Assert.Equal("USD", record["currency"]);
        Assert.Equal(0.01, record["revenue"]);
        Assert.Equal("Victory", record["placement"]);
    }

    [Fact]
    public void Impressions_reported_from_many_threads_at_once_send_each_milestone_exactly_once()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        // Eight threads with 25 calls each make 200, so a lost increment would show in the total,
        // and a count seen by two threads could send a milestone twice.
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 25; i++) AttributionAdDataSender.SendAdData("rv-unit", "REWARDED", "House", "", 0.01);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(200, AttributionAdDataSender.RV_COUNT);
        // The two milestones may arrive in either order from different threads, so they are sorted
        // first; as text, "RV_10" comes before "RV_5".
        Assert.Equal(["RV_10", "RV_5"], SdkTestRuntime.AttributionEvents().Order());
    }
}
