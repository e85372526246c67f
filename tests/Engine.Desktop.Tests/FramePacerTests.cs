using Flagfall.Engine.Desktop;

namespace Flagfall.Engine.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    // focused, minimised, still, seconds since the last input → frames drawn a second
    [InlineData(true, false, false, 10.0, 60)]  // a battle: full rate
    [InlineData(true, false, true, 10.0, 20)]   // the lobby with only ambient motion
    [InlineData(true, false, true, 0.5, 60)]    // ... but the player just moved the mouse
    [InlineData(false, false, false, 10.0, 20)] // another window has the focus
    [InlineData(false, false, false, 0.2, 60)]  // ... yet the pointer moves over ours
    [InlineData(true, true, false, 0.2, 5)]     // minimised: nothing to see, whatever the input
    public void The_window_draws_less_when_nothing_needs_it(bool focused, bool minimised, bool still, double sinceInput, int fps)
    {
        var pacer = new FramePacer(60);
        pacer.Activity(100.0 - sinceInput);
        Assert.Equal(fps, pacer.Choose(100.0, focused, minimised, still));
    }

    [Fact]
    public void Counted_runs_keep_the_full_rate()
    {
        var pacer = new FramePacer(60, reducedRates: false);
        Assert.Equal(60, pacer.Choose(100.0, focused: false, minimised: true, still: true));
    }

    [Theory]
    [InlineData(1 / 20.0, 3)]
    [InlineData(1 / 5.0, 12)]
    [InlineData(2.0, 12)]    // a long stall is not caught up at once
    [InlineData(0.001, 1)]
    public void A_reduced_rate_runs_the_steps_its_time_holds_so_the_game_keeps_its_pace(double elapsed, int steps)
    {
        var pacer = new FramePacer(60);
        pacer.Choose(100.0, focused: true, minimised: false, still: true);
        Assert.Equal(steps, pacer.StepsFor(elapsed));
    }

    [Fact]
    public void Uneven_frames_run_fixed_steps_that_add_up_to_the_real_time()
    {
        var pacer = new FramePacer(60);
        pacer.Activity(0);
        pacer.Choose(0, true, false, false);
        // Ten seconds of frames between 11 and 25 ms long, as a busy machine draws them.
        var steps = 0;
        for (var i = 0; i < 500; i++) steps += pacer.StepsFor(i % 2 == 0 ? 0.011 : 0.029);
        Assert.InRange(steps, 599, 601);
        Assert.Equal(1 / 60.0, pacer.StepSeconds, 12);
    }

    [Fact]
    public void Full_rate_runs_one_step_a_frame_and_frames_keep_a_steady_beat()
    {
        var pacer = new FramePacer(60);
        pacer.Activity(0);
        var t = 0.0;
        pacer.Choose(t, true, false, false);
        // A frame that ran long catches up with a second step of the same length; the next one runs one again.
        Assert.Equal(2, pacer.StepsFor(0.03));
        Assert.Equal(1, pacer.StepsFor(1 / 60.0));
        for (var i = 0; i < 60; i++)
        {
            t = pacer.NextFrameAt + 0.0004; // each frame starts a little late, as a sleep wakes
            pacer.Activity(t);
            pacer.Choose(t, true, false, false);
        }
        // Sixty frames take one second: the lateness of each wake-up is not added up.
        Assert.InRange(pacer.NextFrameAt, 1.0, 1.03);
        // A frame that ran long is not followed by a burst of frames to catch up.
        pacer.Choose(5.0, true, false, false);
        Assert.InRange(pacer.NextFrameAt, 5.0, 5.0 + 1 / 60.0);
    }
}
