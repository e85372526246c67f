using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The marching figures of one runtime: after the animators each frame, every shown figure takes the
/// picture that matches its body's bob.</summary>
/// <remarks>Runs among the visual systems, after animation, so a figure shows the height its body was given in the same
/// frame. Listing and unlisting swap with the last entry: no search, no allocation once the list has grown. The
/// list holds each figure with its body and the step it shows, so that the pass reads a body (asked for a few entries
/// ahead) and visits the figure only when its step changes: thousands of them lie scattered over the heap, and
/// visiting each one after the other would wait on memory for each.</remarks>
public sealed class UnitFigures : IFrameSystem
{
    // How many entries ahead the pass asks for a figure's body: far enough for memory to answer.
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
        figure.ListedIn = this;
        _shown[_count++] = new Entry { Figure = figure, Body = figure.Body, HasRenderer = figure.Renderer is not null, Step = figure.ShownStep };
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
        figure.ListedIn = null;
    }

    /// <summary>Figures the list has room for without growing.</summary>
    internal int Capacity => _shown.Length;

    /// <summary>Makes room for <paramref name="figures"/> shown at once, so that a field filling up in battle never
    /// grows the list (which, thousands long, would be a large object and could start a full collection).</summary>
    public void Reserve(int figures)
    {
        if (_shown.Length < figures) Array.Resize(ref _shown, figures);
    }

    /// <summary>Notes that the figure at <paramref name="index"/> shows step <paramref name="step"/> of the bob now.</summary>
    internal void Shows(int index, int step) => _shown[index].Step = step;

    public void Tick(Runtime runtime)
    {
        var shown = _shown;
        for (var i = 0; i < _count; i++)
        {
            if (i + Ahead < _count) CacheHint.Prefetch(shown[i + Ahead].Body, 1);
            // As UnitFigure.Follow, with the step shown kept here: the figure is visited only when its step changes.
            ref var entry = ref shown[i];
            if (entry.Body is not { } body || !entry.HasRenderer) continue;
            var step = UnitBob.StepFor(body.LocalPosition.Y);
            if (step == entry.Step) continue;
            entry.Step = step;
            entry.Figure.Show(step);
        }
    }

    private struct Entry
    {
        public UnitFigure Figure;
        public Transform? Body;
        public bool HasRenderer;
        // The step the figure shows, as the figure's own.
        public int Step;
    }
}
