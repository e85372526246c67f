using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The marching units of one runtime that are drawn from their parts (dressed in a team with no figure
/// pictures): after the animators each frame, each one's body is lifted to the height of the bob for the time it has
/// marched.</summary>
/// <remarks>A figure drawn whole needs none of this: its renderer plays the bob's pictures by itself. Listing and
/// unlisting swap with the last entry: no search, no allocation once the list has grown.</remarks>
public sealed class UnitFigures : IFrameSystem
{
    private Entry[] _listed = new Entry[64];
    private int _count;

    private UnitFigures() { }

    /// <summary>The figures of <paramref name="runtime"/>, created (and added to its frame) on first use.</summary>
    public static UnitFigures Of(Runtime runtime) => runtime.GetService(static rt =>
    {
        var figures = new UnitFigures();
        rt.AddSystem(FrameSystemOrder.Effects, figures);
        return figures;
    });

    /// <summary>Marching figures whose bodies bob now.</summary>
    public int Count => _count;

    /// <summary>Lists <paramref name="figure"/>, whose march (and bob) begins now; nothing if it is listed.</summary>
    internal void Add(UnitFigure figure)
    {
        if (figure.ListIndex >= 0) return;
        if (_count == _listed.Length) Array.Resize(ref _listed, _count * 2);
        figure.ListIndex = _count;
        _listed[_count++] = new Entry { Figure = figure, Body = figure.Body, Start = figure.Runtime.Time.GameTime };
    }

    internal void Remove(UnitFigure figure)
    {
        var at = figure.ListIndex;
        if (at < 0) return;
        var last = --_count;
        var moved = _listed[last];
        _listed[at] = moved;
        moved.Figure.ListIndex = at;
        _listed[last] = default;
        figure.ListIndex = -1;
    }

    /// <summary>Figures the list has room for without growing.</summary>
    internal int Capacity => _listed.Length;

    /// <summary>Makes room for <paramref name="figures"/> listed at once, so that a field filling up in battle never
    /// grows the list (which, thousands long, would be a large object and could start a full collection).</summary>
    public void Reserve(int figures)
    {
        if (_listed.Length < figures) Array.Resize(ref _listed, figures);
    }

    public void Tick(Runtime runtime)
    {
        var now = runtime.Time.GameTime;
        var listed = _listed;
        for (var i = 0; i < _count; i++)
        {
            ref var entry = ref listed[i];
            if (entry.Body is not { } body) continue;
            body.LocalPosition = body.LocalPosition with { Y = UnitBob.LiftAt(now - entry.Start) };
        }
    }

    private struct Entry
    {
        public UnitFigure Figure;
        public Transform? Body;
        // The game time the march began.
        public double Start;
    }
}
