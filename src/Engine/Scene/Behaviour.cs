using System.Collections;

namespace Flagfall.Engine;

/// <summary>A component with per-frame steps, routines and app events.</summary>
/// <remarks>Start runs once before the first Update, in the frame after the behaviour became enabled on an active
/// object. Routines belong to their behaviour: they stop when its object is deactivated or destroyed (disabling the
/// behaviour alone does not stop them).</remarks>
public abstract class Behaviour : Component
{
    internal readonly int[] ListSlots = [-1, -1];
    internal List<Routine>? OwnedRoutines;

    public bool Started { get; internal set; }

    /// <summary>The runtime's clocks.</summary>
    public Time Time => Runtime.Time;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine: it runs now up to its first yield, then as its waits come due.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (OwnedRoutines is null) return;
        // Stopping a nested routine resumes its parent, which may end too: more than one can leave per step.
        for (var i = OwnedRoutines.Count - 1; i >= 0; i--)
            if (i < OwnedRoutines.Count) OwnedRoutines[i].Stop();
    }

    private protected override void AfterEnabled()
    {
        if (!Started) Runtime.QueueStart(this);
        else Runtime.RegisterUpdates(this);
    }

    private protected override void AfterDisabled() => Runtime.UnregisterUpdates(this);

    private protected override void AfterObjectDeactivated() => StopAllRoutines();

    private protected override void AfterDestroyed()
    {
        Runtime.UnregisterUpdates(this);
        StopAllRoutines();
    }
}
