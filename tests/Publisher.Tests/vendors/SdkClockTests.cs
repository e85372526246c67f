/*
 * Checks the timers of the per-runtime SDK clock, which run as the runtime is stepped. One test
 * separates real time from game time by freezing the time scale; the other checks that a throwing
 * timer does not stop its neighbour.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Vendors;

public class SdkClockTests
{
    [Fact]
    public void Real_time_timers_run_while_game_time_is_frozen_and_game_time_timers_wait()
    {
        using var rt = new Runtime();
        var clock = SdkClock.Of(rt);
        var ran = new List<string>();
        clock.AfterRealtime(1.0, () => ran.Add("real"));
        clock.AfterGameTime(1.0, () => ran.Add("game"));
        // Registered last but due at once, so it runs first.
        clock.AfterRealtime(0, () => ran.Add("now"));
        rt.Time.TimeScale = 0;
        rt.StepSeconds(2.0);
        Assert.Equal(["now", "real"], ran);
        rt.Time.TimeScale = 1;
        // Game time only starts counting here, so its timer needs this further second.
        rt.StepSeconds(1.0);
        Assert.Equal(["now", "real", "game"], ran);
        Assert.Equal(0, clock.Pending);
        Assert.Same(clock, SdkClock.Of(rt));
    }

    [Fact]
    public void A_failing_timer_is_logged_and_the_others_still_run()
    {
        using var rt = new Runtime();
        var clock = SdkClock.Of(rt);
        var ran = 0;
        clock.AfterRealtime(0.1, () => throw new InvalidOperationException("boom"));
        // Due at the same moment as the failing timer and registered after it.
        clock.AfterRealtime(0.1, () => ran++);
        rt.StepSeconds(0.5);
        Assert.Equal(1, ran);
        Assert.Contains(((CapturingLog)rt.Log).Messages, m => m.Contains("boom"));
    }
}
