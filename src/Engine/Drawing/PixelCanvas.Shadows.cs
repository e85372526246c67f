using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PixelCanvas
{
    /// <summary>Blends a soft shadow of a shape over this canvas: <paramref name="paintShape"/> paints the shape (any
    /// colour) on a blank canvas of the same size, its alpha is blurred by about <paramref name="blur"/> pixels, moved by
    /// <paramref name="offset"/> pixels (y down) and blended in <paramref name="color"/>.</summary>
    /// <remarks>Paint the shadow first, then the shape over it. The blur is three box passes each way, close to a
    /// Gaussian of standard deviation <paramref name="blur"/> / 2.</remarks>
    public void DropShadow(Action<PixelCanvas> paintShape, Color color, Vector2 offset, float blur)
    {
        var mask = new PixelCanvas(Width, Height);
        paintShape(mask);
        var alpha = new float[Width * Height];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = mask.Pixels[i * 4 + 3] / 255f;

        // Only the shape's bounds grown by the blur's reach can hold any shadow.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                if (alpha[y * Width + x] <= 0f) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < 0) return;

        var radius = (int)MathF.Round(blur / 2f);
        var reach = 3 * radius;
        minX = Math.Max(0, minX - reach);
        minY = Math.Max(0, minY - reach);
        maxX = Math.Min(Width - 1, maxX + reach);
        maxY = Math.Min(Height - 1, maxY + reach);
        if (radius > 0)
        {
            var scratch = new float[Math.Max(Width, Height)];
            for (var pass = 0; pass < 3; pass++)
            {
                for (var y = minY; y <= maxY; y++) BoxBlur(alpha, y * Width + minX, 1, maxX - minX + 1, radius, scratch);
                for (var x = minX; x <= maxX; x++) BoxBlur(alpha, minY * Width + x, Width, maxY - minY + 1, radius, scratch);
            }
        }

        var dx = (int)MathF.Round(offset.X);
        var dy = (int)MathF.Round(offset.Y);
        for (var y = Math.Max(0, minY + dy); y <= Math.Min(Height - 1, maxY + dy); y++)
        {
            var sy = y - dy;
            for (var x = Math.Max(0, minX + dx); x <= Math.Min(Width - 1, maxX + dx); x++)
            {
                var sx = x - dx;
                if ((uint)sx >= (uint)Width) continue;
                var a = alpha[sy * Width + sx];
                if (a > 0f) BlendAt((y * Width + x) * 4, color, MathF.Min(a, 1f));
            }
        }
    }

    // A running-sum box blur of one row or column; outside the canvas counts as transparent.
    private static void BoxBlur(float[] values, int start, int stride, int length, int radius, float[] scratch)
    {
        for (var i = 0; i < length; i++) scratch[i] = values[start + i * stride];
        var window = 2 * radius + 1;
        var sum = 0f;
        for (var i = 0; i <= Math.Min(radius, length - 1); i++) sum += scratch[i];
        for (var i = 0; i < length; i++)
        {
            values[start + i * stride] = sum / window;
            var enter = i + radius + 1;
            var leave = i - radius;
            if (enter < length) sum += scratch[enter];
            if (leave >= 0) sum -= scratch[leave];
        }
    }
}
