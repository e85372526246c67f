using System.Numerics;

namespace Flagfall.Game;

/// <summary>The stretch of the stage an order's fights can happen in: the cells the paths of the units bound for the
/// target cross, widened by a unit's reach, so that a forecast also copies the units that would cross those paths.</summary>
/// <remarks>A grid over the stage's camps with a margin; points beyond it count as its edge cells. Its buffers only grow.</remarks>
internal sealed class ForecastCorridor
{
    private const float CellSize = 0.8f;
    private const float Margin = 4f;
    private const float Step = CellSize * 0.5f;

    private bool[] _cells = new bool[1024];
    private bool[] _scratch = new bool[1024];
    private Vector2 _origin;
    private int _width;
    private int _height;
    // The box around every marked cell, widened with them: a segment wholly outside it crosses nothing.
    private Vector2 _markedMin;
    private Vector2 _markedMax;

    /// <summary>Empties the grid and lays it over the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Reset(Vector2 min, Vector2 max)
    {
        _origin = min - new Vector2(Margin);
        _width = Math.Clamp((int)MathF.Ceiling((max.X - min.X + 2 * Margin) / CellSize) + 1, 1, 512);
        _height = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y + 2 * Margin) / CellSize) + 1, 1, 512);
        var n = _width * _height;
        if (_cells.Length < n)
        {
            _cells = new bool[n];
            _scratch = new bool[n];
        }
        Array.Clear(_cells, 0, n);
        _markedMin = new Vector2(float.MaxValue);
        _markedMax = new Vector2(float.MinValue);
    }

    /// <summary>Marks the cells along the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Mark(Vector2 a, Vector2 b)
    {
        _markedMin = Vector2.Min(_markedMin, Vector2.Min(a, b));
        _markedMax = Vector2.Max(_markedMax, Vector2.Max(a, b));
        var steps = Steps(a, b);
        for (var s = 0; s <= steps; s++) _cells[IndexAt(Vector2.Lerp(a, b, steps == 0 ? 0f : (float)s / steps))] = true;
    }

    /// <summary>Widens the marked cells by <paramref name="reach"/> world units every way.</summary>
    public void Widen(float reach)
    {
        var r = (int)MathF.Ceiling(reach / CellSize);
        // Cells reach up to a cell beyond the points marked in them.
        var grow = new Vector2(r * CellSize + CellSize);
        _markedMin -= grow;
        _markedMax += grow;
        // A square widening, row by row and then column by column.
        for (var y = 0; y < _height; y++)
        {
            var row = y * _width;
            for (var x = 0; x < _width; x++)
            {
                var any = false;
                for (var d = Math.Max(0, x - r); d <= Math.Min(_width - 1, x + r) && !any; d++) any = _cells[row + d];
                _scratch[row + x] = any;
            }
        }
        for (var x = 0; x < _width; x++)
        {
            for (var y = 0; y < _height; y++)
            {
                var any = false;
                for (var d = Math.Max(0, y - r); d <= Math.Min(_height - 1, y + r) && !any; d++) any = _scratch[d * _width + x];
                _cells[y * _width + x] = any;
            }
        }
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> touches a marked cell.</summary>
    public bool Crosses(Vector2 a, Vector2 b)
    {
        if (MathF.Max(a.X, b.X) < _markedMin.X || MathF.Min(a.X, b.X) > _markedMax.X
            || MathF.Max(a.Y, b.Y) < _markedMin.Y || MathF.Min(a.Y, b.Y) > _markedMax.Y) return false;
        var steps = Steps(a, b);
        for (var s = 0; s <= steps; s++)
            if (_cells[IndexAt(Vector2.Lerp(a, b, steps == 0 ? 0f : (float)s / steps))]) return true;
        return false;
    }

    private static int Steps(Vector2 a, Vector2 b) => Math.Min(4096, (int)MathF.Ceiling(Vector2.Distance(a, b) / Step));

    private int IndexAt(Vector2 p)
    {
        var x = Math.Clamp((int)((p.X - _origin.X) / CellSize), 0, _width - 1);
        var y = Math.Clamp((int)((p.Y - _origin.Y) / CellSize), 0, _height - 1);
        return y * _width + x;
    }
}
