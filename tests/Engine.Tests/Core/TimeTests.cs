/*
 * Checks the runtime's clocks and the per-runtime storage slots. The clock tests step a fresh
 * Runtime and compare scaled game time with unscaled real time. The slot tests use static slots
 * whose values belong to whichever runtime is current, so constructing a Runtime or calling
 * MakeCurrent decides what Value returns.
 */
using System.Text;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Scaled_and_unscaled_clocks_advance_per_step()
    {
        using var rt = new Runtime();
        rt.StepFrames(60);
        Assert.Equal(60, rt.Time.FrameCount);
        Assert.Equal(1.0, rt.Time.GameTime, 4);
        rt.Time.TimeScale = 0.5f;
        // At 1/60 s a step, the first 60 steps give 1.0 s on both clocks; these 60 add 0.5 s of
        // game time at half scale and 1.0 s of real time.
        rt.StepFrames(60);
        Assert.Equal(1.5, rt.Time.GameTime, 4);
        Assert.Equal(2.0, rt.Time.RealtimeSinceStartup, 4);
        Assert.Equal(1f / 120f, rt.Time.DeltaTime, 5);
        Assert.Equal(1f / 60f, rt.Time.UnscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData(1.0, 1.0, true)]
    [InlineData(1.5, 1.0, true)]
    [InlineData(0.999995, 1.0, true)]
    [InlineData(0.9999, 1.0, false)]
    [InlineData(0.0, 1.0, false)]
    public void A_wake_time_is_due_once_the_clock_is_within_a_hundred_thousandth_of_a_second_of_it(double now, double wakeAt, bool due) =>
        Assert.Equal(due, Time.IsDue(now, wakeAt));

    [Fact]
    public void A_long_stall_caps_game_time_but_not_real_time()
    {
        using var rt = new Runtime();
        rt.Step(5.0);
        Assert.Equal(1.0 / 3.0, rt.Time.GameTime, 4);
        Assert.Equal(5.0, rt.Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        using var rt = new Runtime();
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Time.TimeScale = -1);
    }

    private static readonly RuntimeSlot<List<int>> _perRuntime = new(() => new List<int>());

    [Fact]
    public void Runtime_slots_keep_one_value_per_runtime()
    {
        using var a = new Runtime();
        _perRuntime.Value.Add(1);
        // Constructing a second runtime makes it current, so the same static slot now starts from
        // its factory again while the first runtime's list is kept.
        using var b = new Runtime();
        Assert.Empty(_perRuntime.Value);
        a.MakeCurrent();
        Assert.Equal([1], _perRuntime.Value);
    }

    private static readonly RuntimeSlot<string> _name = new(() => "default");
    private static readonly RuntimeSlot<StringBuilder> _other = new(() => new StringBuilder());

    [Fact]
    public void Slots_of_different_types_never_share_a_value()
    {
        using var rt = new Runtime();
        _name.Value = "set";
        Assert.Empty(_other.Value.ToString());
        Assert.Equal("set", _name.Value);
    }
}
