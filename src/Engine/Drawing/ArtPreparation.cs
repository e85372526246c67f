namespace Flagfall.Engine;

/// <summary>Pictures the game will show soon: the host prepares them ahead, on other threads and a little each frame,
/// so that their first use costs nothing inside a frame.</summary>
/// <remarks>Without a host that draws (headless), the queue is simply never taken. Main thread only.</remarks>
public sealed class ArtPreparation
{
    private readonly List<Sprite> _queued = new();

    private ArtPreparation() { }

    public static ArtPreparation Of(Runtime runtime) => runtime.GetService(static _ => new ArtPreparation());

    /// <summary>Asks for <paramref name="sprites"/> to be prepared ahead of their first use.</summary>
    public void Ahead(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
            if (sprite is not null) _queued.Add(sprite);
    }

    /// <summary>Sprites asked for and not yet taken by the host.</summary>
    public int Queued => _queued.Count;

    /// <summary>Moves the sprites asked for into <paramref name="into"/> (called by the host).</summary>
    public void TakeQueued(List<Sprite> into)
    {
        into.AddRange(_queued);
        _queued.Clear();
    }
}
