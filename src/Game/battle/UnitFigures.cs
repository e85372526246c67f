using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The marching figures of one runtime: after the animators each frame, every shown figure takes the
/// picture that matches its body's bob.</summary>
/// <remarks>Runs among the visual systems, after animation, so a figure shows the height its body was given in the same
/// frame. Listing and unlisting swap with the last entry: no search, no allocation once the list has grown.</remarks>
public sealed class UnitFigures : IFrameSystem
{
    private readonly List<UnitFigure> _shown = new();

    private UnitFigures() { }

    /// <summary>The figures of <paramref name="runtime"/>, created (and added to its frame) on first use.</summary>
    public static UnitFigures Of(Runtime runtime) => runtime.GetService(static rt =>
    {
        var figures = new UnitFigures();
        rt.AddSystem(FrameSystemOrder.Effects, figures);
        return figures;
    });

    /// <summary>Figures drawn whole now.</summary>
    public int Count => _shown.Count;

    internal void Add(UnitFigure figure)
    {
        if (figure.ListIndex >= 0) return;
        figure.ListIndex = _shown.Count;
        _shown.Add(figure);
    }

    internal void Remove(UnitFigure figure)
    {
        var at = figure.ListIndex;
        if (at < 0) return;
        var last = _shown.Count - 1;
        var moved = _shown[last];
        _shown[at] = moved;
        moved.ListIndex = at;
        _shown.RemoveAt(last);
        figure.ListIndex = -1;
    }

    public void Tick(Runtime runtime)
    {
        var shown = _shown;
        for (var i = 0; i < shown.Count; i++) shown[i].Follow();
    }
}
