/*
 * Checks how routines start, wait, nest and stop, and how work returns to the main thread. A test
 * makes a Runtime, starts iterator methods on a Host behaviour and advances time by hand with Step
 * or StepFrames, at 60 frames a second. Starting a routine already runs it to its first yield, so
 * counts and logs hold one entry before the first step. The last two tests use real threads, but
 * join them before checking, so their results do not depend on timing.
 */
using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Called once the test has made its Runtime, since the new object is not handed one.
    /// </summary>
    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void Deactivating_an_object_stops_a_nested_routine_and_the_parent_it_resumes()
    {
        using var rt = new Runtime();
        var host = NewHost();
        IEnumerator Child() { yield return new WaitSeconds(10f); }
        // The parent ends as soon as its child does: stopping the child takes two routines off the owner at once.
        IEnumerator Parent() { yield return host.StartRoutine(Child()); }
        // The parent waits on a handle from StartRoutine, so its child is registered on the same
        // host. The third routine comes after both and must not be skipped when the host's list
        // shrinks under the loop that stops them.
        var parent = host.StartRoutine(Parent());
        var third = host.StartRoutine(Child());
        rt.Step();
        host.SceneObject.SetActive(false);
        Assert.False(parent.IsRunning);
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void Start_runs_synchronously_to_the_first_yield_and_null_resumes_next_frame()
    {
        using var rt = new Runtime();
        var steps = new List<int>();
        IEnumerator Body() { steps.Add(1); yield return null; steps.Add(2); yield return null; steps.Add(3); }
        var r = NewHost().StartRoutine(Body());
        // No step has run yet: the 1 was added inside StartRoutine.
        Assert.Equal([1], steps);
        rt.Step();
        Assert.Equal([1, 2], steps);
        rt.Step();
        Assert.Equal([1, 2, 3], steps);
        Assert.True(r.Completed);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void One_shared_wait_serves_many_routines_and_time_scale_zero_freezes_it()
    {
        using var rt = new Runtime();
        // The wait object holds no progress of its own. If it did, the second routine, started 15
        // frames later, would disturb the first.
        var wait = new WaitSeconds(0.5f);
        var done = 0;
        IEnumerator Body() { yield return wait; done++; }
        var host = NewHost();
        host.StartRoutine(Body());
        rt.StepFrames(15);
        host.StartRoutine(Body());
        rt.StepFrames(15);
        // After 30 frames the first routine has waited its 0.5 s and the second half of that. The
        // 100 frozen frames add nothing, so the second needs exactly 15 more once time runs again.
        Assert.Equal(1, done);
        rt.Time.TimeScale = 0;
        rt.StepFrames(100);
        Assert.Equal(1, done);
        rt.Time.TimeScale = 1;
        rt.StepFrames(15);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Frames are seconds × 60: 0.4 s is 24 frames. Rounding in the summed frame times must not
    /// push the resume one frame late.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.4f, 24)]
    [InlineData(1f, 60)]
    public void Game_time_wait_resumes_on_the_frame_the_time_is_reached(float seconds, int frames)
    {
        using var rt = new Runtime();
        var resumedAt = -1;
        IEnumerator Body() { yield return new WaitSeconds(seconds); resumedAt = rt.Time.FrameCount; }
        NewHost().StartRoutine(Body());
        // Two spare frames let a late resume show its real frame number in the failure instead of
        // -1.
        rt.StepFrames(frames + 2);
        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void Real_time_and_frame_waits_ignore_the_time_scale()
    {
        using var rt = new Runtime();
        rt.Time.TimeScale = 0;
        var log = new List<string>();
        IEnumerator Real() { yield return new WaitRealtime(0.25f); log.Add("real"); }
        IEnumerator Frames() { yield return new WaitFrames(3); log.Add("frames"); }
        var h = NewHost();
        h.StartRoutine(Real());
        h.StartRoutine(Frames());
        // Three frames are 0.05 s, enough for the frame wait but not for 0.25 s, which takes 15
        // frames. The 13 frames that follow bring the total to 16.
        rt.StepFrames(3);
        Assert.Equal(["frames"], log);
        rt.StepFrames(13);
        Assert.Equal(["frames", "real"], log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // Yields the bare iterator, without StartRoutine. It runs at once to its own first yield,
        // and when it ends the outer routine goes on in the same frame, with no frame lost between
        // "inner2" and "outer2".
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        NewHost().StartRoutine(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        rt.Step();
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);
    }

    [Fact]
    public void Stopping_one_all_or_the_owner_ends_routines()
    {
        using var rt = new Runtime();
        var ticks = new int[3];
        IEnumerator Count(int i) { while (true) { ticks[i]++; yield return null; } }
        var h = NewHost();
        var r0 = h.StartRoutine(Count(0));
        h.StartRoutine(Count(1));
        rt.Step();
        // Routine 0 has ticked at its start and in one step, so it stays at 2 while routine 1 goes
        // on to 3.
        h.StopRoutine(r0);
        rt.Step();
        Assert.Equal(2, ticks[0]);
        Assert.Equal(3, ticks[1]);
        h.StopAllRoutines();
        rt.Step();
        Assert.Equal(3, ticks[1]);

        var h2 = NewHost();
        h2.StartRoutine(Count(2));
        h2.SceneObject.SetActive(false);
        rt.Step();
        Assert.Equal(1, ticks[2]);
        // Reactivating does not revive the stopped routine. The start gives tick 2 and the frame
        // of the destruction tick 3; a revived one would push the count higher.
        h2.SceneObject.SetActive(true);
        h2.StartRoutine(Count(2));
        h2.SceneObject.Destroy();
        rt.StepFrames(3); // the object lives to the end of the first frame, so the routine runs once more
        Assert.Equal(3, ticks[2]);
        // Stopped routines must also leave the runtime's list, whichever way they ended.
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void Real_time_delays_resume_on_the_main_thread_and_worker_posts_run_next_frame()
    {
        using var rt = new Runtime();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var resumedAtFrame = -1;
        async Task Delayed()
        {
            await rt.MainThread.Delay(0.5);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAtFrame = rt.Time.FrameCount;
        }
        // Scaled time stands still, so the delay can complete on real time alone.
        rt.Time.TimeScale = 0;
        Task pending = null!;
        // The delegate is queued, not run here, so pending stays null until the next Step.
        rt.MainThread.Run(() => pending = Delayed());
        rt.Step(); // the post runs in frame 1 and schedules the delay from t = 1/60
        rt.StepFrames(40);
        Assert.Equal(mainThread, resumedOn);
        // Scheduled in frame 1, and 0.5 s is 30 frames, hence frame 31.
        Assert.Equal(31, resumedAtFrame);
        Assert.True(pending.IsCompleted);

        var ranOn = -1;
        var worker = new Thread(() => rt.MainThread.Run(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        // The worker has finished, yet its post has not run: it waits for the main thread's next
        // frame.
        Assert.Equal(-1, ranOn);
        rt.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void Runtime_current_flows_onto_worker_threads()
    {
        using var rt = new Runtime();
        Runtime? seen = null;
        // The new thread is handed nothing, yet it must find the same Runtime instance.
        var worker = new Thread(() => seen = Runtime.CurrentOrNull);
        worker.Start();
        worker.Join();
        Assert.Same(rt, seen);
    }
}
