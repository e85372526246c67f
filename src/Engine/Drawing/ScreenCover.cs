namespace Flagfall.Engine;

/// <summary>Whether an opaque full-screen picture (a loading card, a scene transition) hides what is drawn below it,
/// and how much new art the host still has to prepare behind it.</summary>
/// <remarks>
/// <para>While a cover is held, the host may prepare art first met below it over several frames, on other threads,
/// and leave it out of the frames until it is ready (nobody can see it), instead of preparing all of it inside one
/// frame. What is drawn at or above the cover's sorting order is always drawn at once.</para>
/// <para>A holder lifts its cover once <see cref="IsArtReady"/> says nothing first drawn since a given frame is
/// still waiting. Without a host that draws (headless), art is always ready. Main thread only.</para>
/// </remarks>
public sealed class ScreenCover
{
    private readonly Runtime _runtime;
    private readonly List<(object Holder, int SortingOrder)> _holders = new(2);
    private int _pendingArt;
    private int _reportedFrame = -1;

    private ScreenCover(Runtime runtime) => _runtime = runtime;

    public static ScreenCover Of(Runtime runtime) => runtime.GetService(static rt => new ScreenCover(rt));

    /// <summary>True while at least one opaque cover is held.</summary>
    public bool IsUp => _holders.Count > 0;

    /// <summary>The lowest sorting order of the canvases of the held covers: UI canvases below it, and the world, are hidden.</summary>
    public int SortingOrder
    {
        get
        {
            var lowest = int.MaxValue;
            foreach (var (_, order) in _holders) lowest = Math.Min(lowest, order);
            return lowest;
        }
    }

    /// <summary>Art the host met below the cover in its last drawn frame and has not finished preparing.</summary>
    public int PendingArt => _pendingArt;

    /// <summary>Marks the screen covered by <paramref name="holder"/>'s opaque canvas of <paramref name="sortingOrder"/>
    /// (holding again only updates the order).</summary>
    public void Hold(object holder, int sortingOrder)
    {
        for (var i = 0; i < _holders.Count; i++)
        {
            if (!ReferenceEquals(_holders[i].Holder, holder)) continue;
            _holders[i] = (holder, sortingOrder);
            return;
        }
        _holders.Add((holder, sortingOrder));
    }

    /// <summary>Ends <paramref name="holder"/>'s cover (nothing if it holds none).</summary>
    public void Release(object holder)
    {
        for (var i = 0; i < _holders.Count; i++)
        {
            if (!ReferenceEquals(_holders[i].Holder, holder)) continue;
            _holders.RemoveAt(i);
            return;
        }
    }

    /// <summary>Called by the host after drawing a frame: how much art below the cover is still being prepared.</summary>
    public void ReportPendingArt(int count)
    {
        _pendingArt = count;
        _reportedFrame = _runtime.Time.FrameCount;
    }

    /// <summary>True when no host draws, or when frame <paramref name="frame"/> (a <see cref="Time.FrameCount"/>) or a
    /// later one has been drawn and left no art waiting.</summary>
    public bool IsArtReady(int frame) => _reportedFrame < 0 || (_reportedFrame >= frame && _pendingArt == 0);
}
