namespace Flagfall.Engine;

/// <summary>Wait this many frames (1 is the same as yielding null). Shareable like <see cref="WaitSeconds"/>.</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "wait at least one frame");
        Frames = frames;
    }

    public int Frames { get; }
}
