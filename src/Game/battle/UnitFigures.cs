using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The marching figures of one runtime: after the animators each frame, every shown figure takes the
/// picture that matches its body's bob.</summary>
/// <remarks>Runs among the visual systems, after animation, so a figure shows the height its body was given in the same
/// frame. Listing and unlisting swap with the last entry: no search, no allocation once the list has grown. The
/// list holds each figure with its body, so that the pass asks for both a few entries ahead: thousands of them lie
/// scattered over the heap, and visiting them one after the other would wait on memory for each.</remarks>
public sealed class UnitFigures : IFrameSystem
{
    // How many entries ahead the pass asks for a figure, its body and its renderer: far enough for memory to answer.
    private const int Ahead = 16;

    private Entry[] _shown = new Entry[64];
    private int _count;

    private UnitFigures() { }

    /// <summary>The figures of <paramref name="runtime"/>, created (and added to its frame) on first use.</summary>
    public static UnitFigures Of(Runtime runtime) => runtime.GetService(static rt =>
    {
        var figures = new UnitFigures();
        rt.AddSystem(FrameSystemOrder.Effects, figures);
        return figures;
    });

    /// <summary>Figures drawn whole now.</summary>
    public int Count => _count;

    internal void Add(UnitFigure figure)
    {
        if (figure.ListIndex >= 0) return;
        if (_count == _shown.Length) Array.Resize(ref _shown, _count * 2);
        figure.ListIndex = _count;
        _shown[_count++] = new Entry(figure, figure.Body, figure.Renderer);
    }

    internal void Remove(UnitFigure figure)
    {
        var at = figure.ListIndex;
        if (at < 0) return;
        var last = --_count;
        var moved = _shown[last];
        _shown[at] = moved;
        moved.Figure.ListIndex = at;
        _shown[last] = default;
        figure.ListIndex = -1;
    }

    public void Tick(Runtime runtime)
    {
        var shown = _shown;
        for (var i = 0; i < _count; i++)
        {
            if (i + Ahead < _count)
            {
                ref readonly var ahead = ref shown[i + Ahead];
                CacheHint.Prefetch(ahead.Figure, 1);
                CacheHint.Prefetch(ahead.Body, 1);
                CacheHint.Prefetch(ahead.Renderer, 1);
            }
            shown[i].Figure.Follow();
        }
    }

    private readonly record struct Entry(UnitFigure Figure, Transform? Body, SpriteRenderer? Renderer);
}
