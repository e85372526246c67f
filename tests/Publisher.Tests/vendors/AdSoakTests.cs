using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Vendors;

public class AdSoakTests
{
    [Fact]
    public void A_short_soak_on_the_main_thread_pays_every_earned_reward_once_and_repeats_itself_exactly()
    {
        var options = AdSoak.Faults(seed: 7, AdCallbackThread.MainThread);
        var first = AdSoak.Run(300, options);
        var second = AdSoak.Run(300, options);

        Assert.True(first.Passed, first.ToString());
        Assert.Equal(first with { MemorySamples = [] }, second with { MemorySamples = [] });
        // Every fault happened, so the count means something.
        Assert.Equal(300, first.RewardedShows);
        Assert.InRange(first.EarnedRewards, 150, 290); // closed early and failed shows earn nothing
        Assert.True(first.LoadFailures > 0 && first.DisplayFailures > 0);
        Assert.Equal(first.EarnedRewards, first.PaidRewards);
        // The banner was shown, hidden, failed to load and was made again; the audio ad played after interstitials.
        Assert.True(first.BannerShowRequests > 0 && first.BannerHideRequests > 0 && first.BannerLoadFailures > 0, first.ToString());
        Assert.Equal(first.BannerLoadFailures, first.BannerRecreations);
        Assert.True(first.BannerOnScreenCycles > 0 && first.BannerOnScreenCycles < 300, first.ToString());
        Assert.True(first.AudioAdPlays > 0 && first.InterstitialCloses >= 2, first.ToString());
    }

    [Fact]
    public void A_short_soak_with_callbacks_on_any_thread_pays_every_earned_reward_once()
    {
        var report = AdSoak.Run(300, AdSoak.Faults(seed: 11));
        Assert.True(report.Passed, report.ToString());
        Assert.True(report.EarnedRewards > 0);
    }
}
