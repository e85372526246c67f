using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PixelCanvas
{
    private const int PolygonSubScanlines = 8;

    private float[]? _rowCoverage;
    private float[]? _crossingX;
    private int[]? _crossingWinding;

    /// <summary>Fills a closed polygon, convex or not (a flag, a sword), by the non-zero winding rule.</summary>
    /// <remarks>Each row is cut by eight sub-scanlines; along each, coverage is exact to the fraction of a pixel, so
    /// steep edges are smooth and shallow ones show eight steps of coverage.</remarks>
    public void FillPolygon(ReadOnlySpan<Vector2> points, CanvasBrush brush)
    {
        var n = points.Length;
        if (n < 3) return;
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        if (y0 > y1 || x0 > x1) return;

        var coverage = _rowCoverage ??= new float[Width];
        if (_crossingX is null || _crossingX.Length < n)
        {
            _crossingX = new float[n];
            _crossingWinding = new int[n];
        }
        var xs = _crossingX;
        var winds = _crossingWinding!;
        var solid = brush.IsSolid;
        var color = brush.ColorAt(0f, 0f);
        const float weight = 1f / PolygonSubScanlines;

        for (var y = y0; y <= y1; y++)
        {
            Array.Clear(coverage, x0, x1 - x0 + 1);
            for (var s = 0; s < PolygonSubScanlines; s++)
            {
                var sy = y + (s + 0.5f) * weight;
                var count = 0;
                for (var i = 0; i < n; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % n];
                    if (a.Y == b.Y) continue;
                    // Half-open in y so a vertex shared by two edges counts once.
                    var up = a.Y < b.Y;
                    var lo = up ? a : b;
                    var hi = up ? b : a;
                    if (sy < lo.Y || sy >= hi.Y) continue;
                    var x = lo.X + (sy - lo.Y) * (hi.X - lo.X) / (hi.Y - lo.Y);
                    // Insertion keeps the crossings sorted by x; a row crosses only a few edges.
                    var at = count++;
                    while (at > 0 && xs[at - 1] > x)
                    {
                        xs[at] = xs[at - 1];
                        winds[at] = winds[at - 1];
                        at--;
                    }
                    xs[at] = x;
                    winds[at] = up ? 1 : -1;
                }
                var winding = 0;
                for (var c = 0; c < count - 1; c++)
                {
                    winding += winds[c];
                    if (winding != 0) AddSpan(coverage, xs[c], xs[c + 1], weight);
                }
            }
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                var cov = coverage[x];
                if (cov <= 0f) continue;
                BlendAt((row + x) * 4, solid ? color : brush.ColorAt(x + 0.5f, y + 0.5f), MathF.Min(cov, 1f));
            }
        }
    }

    private void AddSpan(float[] coverage, float from, float to, float weight)
    {
        from = MathF.Max(from, 0f);
        to = MathF.Min(to, Width);
        if (to <= from) return;
        var first = (int)from;
        var last = (int)to;
        if (first == last)
        {
            coverage[first] += (to - from) * weight;
            return;
        }
        coverage[first] += (first + 1 - from) * weight;
        for (var x = first + 1; x < last; x++) coverage[x] += weight;
        if (last < Width) coverage[last] += (to - last) * weight;
    }
}
