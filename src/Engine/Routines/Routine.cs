using System.Collections;

namespace Flagfall.Engine;

/// <summary>A running routine: an iterator stepped by the scheduler as its waits come due.</summary>
public sealed class Routine
{
    internal enum WaitKind : byte { NextFrame, GameTime, RealTime, Condition, Nested, Task }

    private readonly RoutineScheduler _scheduler;
    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal int ResumeFrame;
    internal double WakeAt;
    internal IWaitCondition? Condition;
    internal Task? AwaitedTask;
    internal Routine? Waiter;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True until the routine finishes, throws or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True if it ran to its end (not stopped).</summary>
    public bool Completed { get; private set; }

    /// <summary>Stops the routine; it never resumes. A routine waiting on it resumes.</summary>
    public void Stop() => Finish(completed: false);

    internal void Finish(bool completed)
    {
        if (!IsRunning) return;
        IsRunning = false;
        Completed = completed;
        Owner.OwnedRoutines?.Remove(this);
        var waiter = Waiter;
        Waiter = null;
        if (waiter is not null && waiter.IsRunning) _scheduler.Resume(waiter);
    }
}
