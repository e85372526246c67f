/*
 * Checks that exceptions thrown by the mediation service stop at the AdsManager facade. A dispatch
 * proxy wraps the hand-driven mediation and forwards its calls until a test names the ones that
 * shall throw. Each test builds and attaches its ads while the service still works, steps the
 * runtime, breaks the calls and only then uses the facade.
 */
using System.Reflection;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Ads;

/// <summary>A failure inside an ad type or the ad service never reaches the game: the facade answers like a missing ad
/// and logs one line.</summary>
public class AdFailureGuardTests
{
    /// <summary>The hand-driven ad service, except that the named calls throw.</summary>
    public class FailingMediation : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the instance itself, so this cannot be a constructor argument;
        /// Over sets it before handing the proxy out.
        /// </summary>
        public IAdMediation Inner = null!;
        /// <summary>
        /// Holds plain method names: overloads break together, and a property is matched by its
        /// accessor name, as in get_X.
        /// </summary>
        public HashSet<string> Failing = new();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (Failing.Contains(targetMethod!.Name)) throw new InvalidOperationException("ad service broke in " + targetMethod.Name);
            // Reflection wraps what the target throws in a TargetInvocationException. Unwrapping
            // it lets callers see the exception type the service really threw.
            try { return targetMethod.Invoke(Inner, args); }
            catch (TargetInvocationException e) { throw e.InnerException!; }
        }

        public static IAdMediation Over(IAdMediation inner)
        {
            // The generated type implements the interface and derives from FailingMediation, so
            // the same object can be cast to reach Inner and Failing.
            var proxy = Create<IAdMediation, FailingMediation>();
            ((FailingMediation)(object)proxy).Inner = inner;
            return proxy;
        }

        /// <summary>From now on the named calls throw.</summary>
        public static void Break(IAdMediation proxy, params string[] calls) => ((FailingMediation)(object)proxy).Failing.UnionWith(calls);
    }

    [Fact]
    public void Rewarded_and_interstitial_calls_that_throw_inside_answer_false_log_once_and_pay_nothing()
    {
        using var f = new AdsFixture();
        var mediation = FailingMediation.Over(f.Manual);
        AdsManager.Attach(new Rewarded(mediation));
        AdsManager.Attach(new Interstitial(mediation));
        f.Seconds(40);
        // Broken only after construction and loading, so the failure falls inside the facade calls
        // below.
        FailingMediation.Break(mediation, "ShowRewardedAd", "IsInterstitialReady", "ShowInterstitial");
        var paid = 0;

        Assert.False(AdsManager.ShowRewarded(() => paid++));
        Assert.False(AdsManager.IsInterstitialReady());
        Assert.False(AdsManager.ShowInterstitial());
        // A reward reported after the failed show must find no callback left to pay.
        f.Manual.ReportReward();
        f.Step();

        Assert.Equal(0, paid);
        Assert.Single(f.Log.Messages, m => m.Contains("ShowRewarded failed: InvalidOperationException: ad service broke in ShowRewardedAd"));
        Assert.Single(f.Log.Messages, m => m.Contains("IsInterstitialReady failed: InvalidOperationException"));
    }

    [Fact]
    public void A_banner_service_that_throws_leaves_show_and_hide_harmless()
    {
        using var f = new AdsFixture();
        var mediation = FailingMediation.Over(f.Manual);
        AdsManager.Attach(new Banner(mediation));
        f.Step();
        FailingMediation.Break(mediation, "ShowBanner", "HideBanner");

        // Neither call returns a value; an escaping exception would fail the test here.
        AdsManager.ShowBanner();
        AdsManager.HideBanner();

        Assert.Single(f.Log.Messages, m => m.Contains("ShowBanner failed: InvalidOperationException"));
        Assert.Single(f.Log.Messages, m => m.Contains("HideBanner failed: InvalidOperationException"));
    }
}
