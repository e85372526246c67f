/*
 * Steps iterator bodies through a cycle: Resume runs a body to its next yield, Schedule records
 * the yielded object as a wait on the routine, and Tick polls those waits and calls Resume again.
 * Nested waits are not polled; the child's Finish resumes its parent directly. Finished routines
 * keep their slot in the list until Compact runs at the end of Tick, so indexes stay valid while
 * bodies start or stop other routines.
 */
using System.Collections;

namespace Flagfall.Engine;

/// <summary>Runs every routine of a runtime: started at once up to the first yield, resumed in the routine step of a frame.</summary>
/// <remarks>Due routines resume in the order they were started. A wait never completes in the frame it was yielded
/// in. A nested routine's end resumes its parent at once. An exception ends the routine and is logged.
/// Steady state allocates nothing: the waits are read, not copied.</remarks>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private bool _ticking;

    internal RoutineScheduler(Runtime runtime) { _runtime = runtime; }

    /// <summary>Routines currently running.</summary>
    public int Count { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) throw new InvalidOperationException($"cannot start a routine on destroyed '{owner.GetType().Name}'");
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine couldn't be started because '{owner.Name}' is inactive");
            // The caller still gets a handle, already finished; a parent that yields it simply
            // continues next frame.
            var dead = new Routine(this, owner, body);
            dead.Finish(completed: false);
            return dead;
        }
        var r = new Routine(this, owner, body);
        (owner.OwnedRoutines ??= new List<Routine>()).Add(r);
        // Registration comes before the first step, so a body that stops its owner's routines
        // during that step also reaches itself.
        _routines.Add(r);
        Count++;
        Resume(r);
        return r;
    }

    internal void Tick()
    {
        _ticking = true;
        var frame = _runtime.Time.FrameCount;
        var game = _runtime.Time.GameTime;
        var real = _runtime.Time.RealtimeSinceStartup;
        // Routines started during this pass are appended beyond the captured count; they have
        // already taken their first step and wait for a later tick.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // Also skips a parent already resumed in this pass by its child: at frame 10 its new
            // wait has ResumeFrame 11.
            if (!r.IsRunning || r.ResumeFrame > frame) continue;
            var due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => Time.IsDue(game, r.WakeAt),
                Routine.WaitKind.RealTime => Time.IsDue(real, r.WakeAt),
                Routine.WaitKind.Condition => !ConditionHolds(r),
                Routine.WaitKind.Task => r.AwaitedTask!.IsCompleted,
                _ => false,
            };
            if (due) Resume(r);
        }
        _ticking = false;
        Compact();
    }

    /// <summary>
    /// On an exception the routine is finished and true is returned, which makes it not due, so
    /// Tick does not step a dead body.
    /// </summary>
    private bool ConditionHolds(Routine r)
    {
        try { return r.Condition!.KeepWaiting; }
        catch (Exception e) { _runtime.ReportException(e); r.Finish(completed: false); return true; }
    }

    /// <summary>
    /// Called by Start, by Tick and by a child's Finish. Ending here calls Finish, which can step
    /// the waiting parent before this call returns.
    /// </summary>
    internal void Resume(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _runtime.ReportException(e);
            r.Finish(completed: false);
            return;
        }
        if (!r.IsRunning) return; // stopped from inside its own body
        if (!more) { r.Finish(completed: true); return; }
        Schedule(r, r.Body.Current);
    }

    private void Schedule(Routine r, object? yielded)
    {
        var time = _runtime.Time;
        // Earliest frame for any wait, so even a zero-second one cannot end in the current frame;
        // only WaitFrames replaces it.
        r.ResumeFrame = time.FrameCount + 1;
        r.Condition = null;
        r.AwaitedTask = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds w:
                r.Kind = Routine.WaitKind.GameTime;
                r.WakeAt = time.GameTime + w.Seconds;
                break;
            case WaitRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.WakeAt = time.RealtimeSinceStartup + w.Seconds;
                break;
            case WaitFrames w:
                r.Kind = Routine.WaitKind.NextFrame;
                // Yielding 3 frames at frame 10 gives 13.
                r.ResumeFrame = time.FrameCount + w.Frames;
                break;
            case Routine child:
                WaitFor(r, child);
                break;
            case IEnumerator nested:
                // Start runs the nested body at once, so it may already be finished when WaitFor
                // looks at it.
                WaitFor(r, Start(r.Owner, nested));
                break;
            // A faulted or cancelled task also counts as completed; its exception is not rethrown
            // into the body here.
            case Task task:
                r.Kind = Routine.WaitKind.Task;
                r.AwaitedTask = task;
                break;
            case IWaitCondition condition:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = condition;
                break;
            default:
                _runtime.Log.Warning($"a routine of '{r.Owner.GetType().Name}' yielded {yielded.GetType().Name}; resuming next frame");
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }

    private static void WaitFor(Routine parent, Routine child)
    {
        // A finished child will not signal again, so waiting on it would hang the parent.
        if (!child.IsRunning) { parent.Kind = Routine.WaitKind.NextFrame; return; }
        parent.Kind = Routine.WaitKind.Nested;
        child.Waiter = parent;
    }

    private void Compact()
    {
        // Slides running routines down in place, preserving start order: [A, ended, C] becomes [A,
        // C], with one trailing slot removed.
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (!r.IsRunning) continue;
            _routines[write++] = r;
        }
        if (write < _routines.Count) _routines.RemoveRange(write, _routines.Count - write);
        Count = _routines.Count;
    }

    internal bool IsTicking => _ticking;
}
