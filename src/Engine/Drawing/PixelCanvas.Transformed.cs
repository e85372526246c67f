using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PixelCanvas
{
    /// <summary>Blends <paramref name="source"/> over this canvas, placed by <paramref name="sourceToCanvas"/> (from the
    /// source's pixel coordinates to this canvas's, both with the origin at the top-left corner and y down), sampled
    /// bilinearly as a texture is when drawn.</summary>
    /// <remarks>A placement by whole pixels copies the source's pixels exactly; outside the source is transparent.
    /// Samples are mixed with their colours weighted by alpha, so a transparent pixel lends no colour to an edge.</remarks>
    public void DrawCanvas(PixelCanvas source, Matrix3x2 sourceToCanvas, float opacity = 1f)
    {
        if (!Matrix3x2.Invert(sourceToCanvas, out var canvasToSource)) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(source.Width, 0), new(source.Width, source.Height), new(0, source.Height)])
        {
            var p = Vector2.Transform(corner, sourceToCanvas);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(max.Y));
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Texel centres sit at half pixels: the sample between the four nearest.
            var s = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), canvasToSource) - new Vector2(0.5f);
            if (Sample(source, s) is { } color) BlendAt((y * Width + x) * 4, color, Math.Clamp(opacity, 0f, 1f));
        }
    }

    private static Color? Sample(PixelCanvas source, Vector2 at)
    {
        var fx = MathF.Floor(at.X);
        var fy = MathF.Floor(at.Y);
        var tx = at.X - fx;
        var ty = at.Y - fy;
        var ix = (int)fx;
        var iy = (int)fy;
        float r = 0, g = 0, b = 0, a = 0;
        Add(source, ix, iy, (1 - tx) * (1 - ty), ref r, ref g, ref b, ref a);
        Add(source, ix + 1, iy, tx * (1 - ty), ref r, ref g, ref b, ref a);
        Add(source, ix, iy + 1, (1 - tx) * ty, ref r, ref g, ref b, ref a);
        Add(source, ix + 1, iy + 1, tx * ty, ref r, ref g, ref b, ref a);
        if (a <= 0f) return null;
        return new Color(r / a, g / a, b / a, a);
    }

    private static void Add(PixelCanvas source, int x, int y, float weight, ref float r, ref float g, ref float b, ref float a)
    {
        if (weight <= 0f || (uint)x >= (uint)source.Width || (uint)y >= (uint)source.Height) return;
        var px = source.Pixels;
        var i = (y * source.Width + x) * 4;
        var w = px[i + 3] * (1f / 255f) * weight;
        r += px[i] * (1f / 255f) * w;
        g += px[i + 1] * (1f / 255f) * w;
        b += px[i + 2] * (1f / 255f) * w;
        a += w;
    }
}
