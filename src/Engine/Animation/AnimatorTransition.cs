namespace Flagfall.Engine;

/// <summary>A change of state: on a trigger (from one state or from any state), on the clip's exit time, or on both.</summary>
/// <remarks>Transitions are instant: the target state starts in the same step (there is no blending).</remarks>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, string? trigger, int triggerIndex, float? exitTime)
    {
        From = from;
        To = to;
        Trigger = trigger;
        TriggerIndex = triggerIndex;
        ExitTime = exitTime;
    }

    /// <summary>The state the transition leaves; none for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>The trigger that takes the transition (and is used up by it), or none.</summary>
    public string? Trigger { get; }

    internal int TriggerIndex { get; }

    /// <summary>The normalized time from which the transition is taken (1: the end of the first pass), or none.</summary>
    public float? ExitTime { get; }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}" + (Trigger is null ? "" : $" on {Trigger}") + (ExitTime is null ? "" : $" at {ExitTime}");
}
