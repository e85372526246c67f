namespace Flagfall.Engine;

/// <summary>A runtime's video: the backend its players use, and the per-frame poll that raises their events.</summary>
/// <remarks>Created on first use with the <see cref="TimingVideoBackend"/>; the host may set <see cref="Backend"/> at
/// boot, before any video opens. In the effects step of each frame the backend is updated, then every open player
/// is polled and raises <c>Prepared</c>, <c>LoopPointReached</c> and <c>ErrorReceived</c> there, on the main thread.</remarks>
public sealed class VideoSystem : IFrameSystem
{
    private readonly Stack<int> _freeIds = new();
    private readonly List<VideoPlayer?> _open = new();
    private int _nextId;
    private int _holes;

    private VideoSystem(Runtime runtime)
    {
        Backend = new TimingVideoBackend(() => runtime.Time.RealtimeSinceStartup);
        runtime.AddSystem(FrameSystemOrder.Effects, this);
    }

    /// <summary>The video system of <paramref name="runtime"/>.</summary>
    public static VideoSystem Of(Runtime runtime) => runtime.GetService(static rt => new VideoSystem(rt));

    public IVideoBackend Backend { get; set; }

    /// <summary>The backend as the timing one, or none when the host installed another.</summary>
    public TimingVideoBackend? Timing => Backend as TimingVideoBackend;

    internal int AllocateId() => _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;

    internal void FreeId(int id) => _freeIds.Push(id);

    internal void Track(VideoPlayer player)
    {
        if (player.PollSlot >= 0) return;
        player.PollSlot = _open.Count;
        _open.Add(player);
    }

    internal void Untrack(VideoPlayer player)
    {
        if (player.PollSlot < 0) return;
        _open[player.PollSlot] = null;
        player.PollSlot = -1;
        _holes++;
    }

    void IFrameSystem.Tick(Runtime runtime)
    {
        Backend.Update(runtime.Time.UnscaledDeltaTime);
        var count = _open.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _open[i];
            if (p is null) continue;
            try { p.Poll(); } catch (Exception e) { runtime.ReportException(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _open.Count; read++)
        {
            var p = _open[read];
            if (p is null) continue;
            _open[write] = p;
            p.PollSlot = write++;
        }
        _open.RemoveRange(write, _open.Count - write);
        _holes = 0;
    }
}
