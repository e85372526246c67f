namespace Flagfall.Engine;

/// <summary>Wait this many seconds of real time (unaffected by the time scale). Shareable like <see cref="WaitSeconds"/>.</summary>
public sealed class WaitRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
