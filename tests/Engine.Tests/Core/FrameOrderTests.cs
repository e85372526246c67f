/*
 * Pins down the order of work inside one runtime step, and which frame sees a late registration or
 * a quick click. Small probes append a word to one shared list as the runtime calls them, and the
 * tests compare that list after Step. Objects made without naming a runtime join the one just
 * constructed, so the Runtime must come first. The pointer test reads the pointer's flags after
 * successive steps instead of using a log.
 */
using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
    }

    /// <summary>
    /// Logs before running the callback, so a callback can change the runtime in the middle of the
    /// system step with its own entry already in place.
    /// </summary>
    private sealed class RecordingSystem(List<string> log, string name, Action? onTick = null) : IFrameSystem
    {
        public void Tick(Runtime runtime) { log.Add(name); onTick?.Invoke(); }
    }

    private sealed class PointerProbe(List<string> log) : IPointerReceiver
    {
        public void ProcessPointer(PointerInput pointer) => log.Add(pointer.WentDown ? "pointer-down" : "pointer");
    }

    [Fact]
    public void One_frame_runs_pointer_start_update_routines_systems_late_queue_and_destroys_in_that_order()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        rt.AddPointerReceiver(new PointerProbe(log));
        var probe = new SceneObject("p").AddComponent<Probe>();
        probe.Log = log;
        // Yields before it logs, so the "routine" entry proves a resume after the first yield
        // within this step.
        IEnumerator Routine() { while (true) { yield return null; log.Add("routine"); } }
        probe.StartRoutine(Routine());
        // Registered as effects, tweens, animation but expected as tweens, animation, effects: the
        // order value decides, not the order of the calls.
        rt.AddSystem(FrameSystemOrder.Effects, new RecordingSystem(log, "effects"));
        rt.AddSystem(FrameSystemOrder.Tweens, new RecordingSystem(log, "tweens"));
        rt.AddSystem(FrameSystemOrder.Animation, new RecordingSystem(log, "animation"));
        var doomed = new SceneObject("doomed").AddComponent<Doomed>();
        doomed.Log = log;
        // The destroy is requested from the queue, so "destroyed" coming last shows that it is
        // carried out in the same step, after the queue.
        rt.MainThread.Run(() => { log.Add("queue"); doomed.SceneObject.Destroy(); });
        rt.Pointer.Press(new System.Numerics.Vector2(5, 5));

        rt.Step();

        Assert.Equal(["pointer-down", "start", "update", "routine", "tweens", "animation", "effects", "late", "queue", "destroyed"], log);
    }

    private sealed class Doomed : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void A_system_added_during_the_system_step_starts_next_frame()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var added = false;
        rt.AddSystem(FrameSystemOrder.Effects, new RecordingSystem(log, "b"));
        rt.AddSystem(FrameSystemOrder.Tweens, new RecordingSystem(log, "a", () =>
        {
            // Without this guard the callback would add another system on the second step and
            // spoil the expected list.
            if (added) return;
            added = true;
            rt.AddSystem(FrameSystemOrder.Tweens, new RecordingSystem(log, "late-added"));
        }));
        rt.Step();
        Assert.Equal(["a", "b"], log);
        log.Clear();
        rt.Step();
        // The new system shares the Tweens slot, so it runs after "a" and ahead of "b", although
        // "b" was registered earlier.
        Assert.Equal(["a", "late-added", "b"], log);
    }

    [Fact]
    public void A_click_within_one_frame_is_seen_as_down_then_up()
    {
        using var rt = new Runtime();
        rt.Pointer.Press(new System.Numerics.Vector2(1, 1));
        rt.Pointer.Release();
        rt.Step();
        Assert.True(rt.Pointer.WentDown);
        Assert.True(rt.Pointer.IsHeld);
        rt.Step();
        Assert.True(rt.Pointer.WentUp);
        Assert.False(rt.Pointer.IsHeld);
        rt.Step();
        Assert.False(rt.Pointer.WentUp || rt.Pointer.WentDown);
    }
}
