namespace Flagfall.Engine;

/// <summary>Named factories for the things a routine can yield.</summary>
/// <remarks>A routine may also yield null (next frame), another <see cref="Routine"/> or an IEnumerator (run nested and
/// wait for it), a <see cref="Task"/> (wait until it completes) or any <see cref="IWaitCondition"/>.</remarks>
public static class Wait
{
    /// <summary>Resume next frame (the same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    public static WaitSeconds ForSeconds(float seconds) => new(seconds);
    public static WaitRealtime ForRealtime(float seconds) => new(seconds);
    public static WaitFrames ForFrames(int frames) => new(frames);
    public static WaitUntil Until(Func<bool> predicate) => new(predicate);
    public static WaitUntil While(Func<bool> predicate) => new(() => !predicate());
}
