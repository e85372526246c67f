namespace Flagfall.Engine;

/// <summary>Wait this many seconds of game time (scaled; frozen while the time scale is 0).</summary>
/// <remarks>Holds no per-use state: one instance can be yielded by any number of routines at once.</remarks>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
