namespace Flagfall.Engine;

/// <summary>The animator system's record of one enabled animator: the animator, and while its step is a plain one,
/// what that step reads, so that the system steps it from this record alone.</summary>
/// <remarks>The animator arms the record after a full step whose next steps only advance the time within one pass of
/// the clip, write its tracks and fire no event; while armed, the record holds the animator's playback time. Anything
/// that changes how the animator steps (playing a state, a trigger, its speed or update mode, leaving the system) takes
/// the time back and disarms it first, and so does the system when a step would leave the armed bounds.</remarks>
internal struct AnimatorSlot
{
    public Animator? Animator;
    public bool Armed;
    public bool Loop;
    public bool Unscaled;
    public int ClipEdits;
    public int ControllerVersion;
    // The playback time, and the rate it grows by per second of delta: the animator's speed times the state's.
    public double Time;
    public double Rate;
    // Where local time 0 of the current pass lies (0 for a clip played once) and which pass it is; a step that reaches
    // Limit, the pass's end, goes on into the next pass of a loop and takes the full path otherwise.
    public double PassStart;
    public double Limit;
    public long Pass;
    public double Length;
    // The earliest time an event of the clip could fire at; a step that reaches it (within the events' tolerance)
    // takes the full path.
    public double NextEvent;
    public AnimationClip? Clip;
    public AnimatorController? Controller;
    public object? FirstTarget;
    public object?[]? Targets;
    // The clip's tracks: kept here so that the step ahead of a record knows whether it writes more targets than the
    // first without reading the targets' list, which lies elsewhere on the heap.
    public int TrackCount;
}
