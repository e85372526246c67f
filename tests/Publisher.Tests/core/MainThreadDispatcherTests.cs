/*
 * Checks the queue that brings work from any thread onto the main thread, one pass per frame.
 * Enqueue only stores an action; rt.Step runs the pass, so each test queues, steps and then looks
 * at what ran. The dispatcher is a component reached through the static Instance, which makes a
 * new one when none is alive. It also forwards pause, resume and quit to the attribution service.
 */
using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Core;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Work_queued_from_a_worker_runs_next_frame_on_the_main_thread_and_work_queued_by_an_action_in_the_same_pass()
    {
        using var rt = SdkTestRuntime.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        rt.Step();
        var main = Environment.CurrentManagedThreadId;
        var ran = new List<string>();

        var worker = new Thread(() => dispatcher.Enqueue(() =>
        {
            ran.Add($"outer on main: {Environment.CurrentManagedThreadId == main}, frame {rt.Time.FrameCount}");
            dispatcher.Enqueue(() => ran.Add($"inner, frame {rt.Time.FrameCount}"));
        }));
        worker.Start();
        worker.Join();
        // The worker has ended by now, so an empty list shows that queuing ran nothing on the
        // worker's own thread.
        Assert.Empty(ran);
        // Taken before the step, so both lines must carry this one frame number. The inner action
        // is queued on the main thread during the pass and joins that same pass.
        var frame = rt.Time.FrameCount + 1;
        rt.Step();
        Assert.Equal([$"outer on main: True, frame {frame}", $"inner, frame {frame}"], ran);
    }

    [Fact]
    public void An_action_that_waits_for_a_worker_which_queues_work_does_not_deadlock_and_that_work_waits_for_the_next_pass()
    {
        using var rt = SdkTestRuntime.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        rt.Step();
        var ran = new List<string>();
        var workerFinished = false;
        dispatcher.Enqueue(() =>
        {
            var worker = new Thread(() => dispatcher.Enqueue(() => ran.Add("from the worker")));
            worker.Start();
            // If the queue's lock were held while actions run, the worker would block in Enqueue.
            // The timeout turns that deadlock into a false result after five seconds instead of a
            // hung test.
            workerFinished = worker.Join(TimeSpan.FromSeconds(5));
            ran.Add("waited");
        });
        rt.Step();
        Assert.True(workerFinished);
        // Work from another thread during a pass is left for the next one, unlike work queued by
        // the running action itself.
        Assert.Equal(["waited"], ran);
        rt.Step();
        Assert.Equal(["waited", "from the worker"], ran);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_pass_goes_on()
    {
        using var rt = SdkTestRuntime.Create();
        var dispatcher = MainThreadDispatcher.Instance;
        var ran = new List<int>();
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        dispatcher.Enqueue(() => ran.Add(3));
        rt.StepFrames(2);
        // The third action still runs, in order, after the second has thrown. The exception ends
        // up as one error line with its type and message.
        Assert.Equal([1, 3], ran);
        Assert.Equal(["[PALLORA][ERROR] a queued SDK action failed: InvalidOperationException: boom"], rt.Log().SdkMessages());
    }

    [Fact]
    public void There_is_one_dispatcher_a_second_one_removes_its_own_object_and_the_dispatcher_survives_scene_loads()
    {
        using var rt = SdkTestRuntime.Create();
        rt.Scenes.Register("A", _ => { });
        rt.Scenes.Load("A");
        var first = MainThreadDispatcher.Instance;
        Assert.Equal("TolvaneMainThreadDispatcher", first.SceneObject.Name);
        Assert.Same(first, MainThreadDispatcher.Instance);

        // Added to an object of its own, so the duplicate can remove the whole object without
        // touching the first dispatcher.
        var second = new SceneObject(rt, "Another").AddComponent<MainThreadDispatcher>();
        rt.Step();
        Assert.False(second.SceneObject.Exists());
        rt.Scenes.Load("A");
        rt.Step();
        Assert.True(first.Exists());
        Assert.Same(first, MainThreadDispatcher.Instance);

        // Once the live dispatcher is destroyed, Instance must not return the dead reference but
        // build another.
        first.SceneObject.Destroy();
        rt.Step();
        Assert.NotSame(first, MainThreadDispatcher.Instance);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_the_attribution_service_as_session_events_spelled_as_it_expects()
    {
        using var rt = SdkTestRuntime.Create();
        rt.StartAttribution();
        // Reading Instance brings the dispatcher into being; it is the one that turns the
        // runtime's signals into events.
        MainThreadDispatcher.Instance.Enqueue(() => { });
        rt.Step();
        rt.SetPaused(true);
        rt.SetPaused(false);
        rt.NotifyQuitting();
        // Names are compared letter for letter and in order, "Session_Resune" included, so
        // changing the spelling in the dispatcher fails here.
        Assert.Equal(["Session_Pause", "Session_Resune", "Session_End"], SdkTestRuntime.AttributionEvents());
    }

    [Fact]
    public void A_queued_routine_runs_on_the_dispatchers_object()
    {
        using var rt = SdkTestRuntime.Create();
        var steps = new List<int>();
        System.Collections.IEnumerator Routine()
        {
            steps.Add(rt.Time.FrameCount);
            yield return null;
            steps.Add(rt.Time.FrameCount);
        }
        MainThreadDispatcher.Instance.EnqueueCoroutine(Routine());
        rt.StepFrames(3);
        Assert.Equal(2, steps.Count);
        // Yielding null resumes the routine one frame later, so the two recorded frame numbers
        // differ by exactly one.
        Assert.Equal(steps[0] + 1, steps[1]);
    }
}
