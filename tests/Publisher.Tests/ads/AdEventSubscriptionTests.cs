/*
 * Covers adding and removing handlers on the static ad events from threads other than the test's
 * own. Each test attaches a real ad over the fixture's hand-driven mediation, shows it through
 * AdsManager and compares plain counters, so a lost or leftover handler changes a number.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

[Collection(nameof(AdEventSubscriptionTests))]
public class AdEventSubscriptionTests
{
    [Fact]
    public void Ad_events_can_be_subscribed_and_unsubscribed_from_a_thread_that_carries_no_runtime()
    {
        using var f = new AdsFixture();
        var ad = new Rewarded(f.Manual);
        AdsManager.Attach(ad);
        f.Step();
        var after = 0;
        var loaded = 0;
        Action onAfter = () => after++;
        Action onLoaded = () => loaded++;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        // The unsafe variant does not flow the caller's execution context to the pool thread, and
        // the assert inside confirms that no runtime is current there. Exceptions are carried back
        // in failure, because one that escapes on a pool thread ends the process.
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                Assert.Null(Runtime.CurrentOrNull);
                AdsManager.OnAfterRewarded += onAfter;
                AdsManager.OnRewardedAdLoaded += onLoaded;
            }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        Assert.True(done.Wait(5000));
        Assert.Null(failure);

        Assert.True(AdsManager.ShowRewarded(() => { }));
        f.Manual.ReportHidden("REWARDED");
        f.Step(2);
        Assert.Equal(1, after);
        Assert.Equal(1, loaded);

        AdsManager.OnAfterRewarded -= onAfter; // removed where a runtime is current
        done.Reset();
        // This removal runs on a pool thread and the one above on the test's thread, so both ways
        // are covered. The second show must then leave both counters at 1.
        ThreadPool.UnsafeQueueUserWorkItem(_ => { try { AdsManager.OnRewardedAdLoaded -= onLoaded; } catch (Exception e) { failure = e; } finally { done.Set(); } }, null);
        Assert.True(done.Wait(5000));
        Assert.Null(failure);
        Assert.True(AdsManager.ShowRewarded(() => { }));
        f.Manual.ReportHidden("REWARDED");
        f.Step(2);
        Assert.Equal((1, 1), (after, loaded));
    }

    [Fact]
    public void Subscribing_from_many_threads_at_once_loses_no_subscriber()
    {
        using var f = new AdsFixture();
        var calls = 0;
        // Each iteration adds its own delegate, so a lost update while adding would leave the
        // total below 64.
        Parallel.For(0, 64, _ => Interstitial.OnBeforeShow += () => Interlocked.Increment(ref calls));
        f.Manual.MakeReady("INTER", AdsFixture.InterstitialId);
        var ad = new Interstitial(f.Manual);
        AdsManager.Attach(ad);
        f.Seconds(31);
        Assert.True(AdsManager.ShowInterstitial());
        Assert.Equal(64, calls);
    }
}
