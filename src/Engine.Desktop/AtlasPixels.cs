namespace Flagfall.Engine.Desktop;

/// <summary>Prepares straight-alpha RGBA pixels for bilinear sampling from an atlas, once, while a sprite is baked.</summary>
/// <remarks>Bilinear filtering mixes the colour of fully transparent pixels into the edge of a shape; left black,
/// they draw a dark fringe. So transparent pixels take the colour of their opaque neighbours (alpha stays 0), and each
/// sprite is copied with its edge pixels repeated into the padding around it so neighbours never bleed in.</remarks>
public static class AtlasPixels
{
    /// <summary>Gives fully transparent pixels the mean colour of their visible 8-neighbours, spreading outward
    /// <paramref name="passes"/> pixels; alpha is left untouched.</summary>
    public static void BleedIntoTransparent(byte[] rgba, int width, int height, int passes = 2)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("buffer smaller than width×height×4", nameof(rgba));
        // 0 = transparent without a colour yet, 1 = has a colour (visible, or filled in an earlier pass).
        var known = new byte[width * height];
        for (var i = 0; i < known.Length; i++) known[i] = rgba[i * 4 + 3] > 0 ? (byte)1 : (byte)0;
        var filled = new List<int>();
        for (var pass = 0; pass < passes; pass++)
        {
            filled.Clear();
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = y * width + x;
                if (known[p] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var ny = y + dy;
                    if ((uint)ny >= (uint)height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        if ((uint)nx >= (uint)width || (dx == 0 && dy == 0)) continue;
                        var q = ny * width + nx;
                        if (known[q] == 0) continue;
                        r += rgba[q * 4]; g += rgba[q * 4 + 1]; b += rgba[q * 4 + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                rgba[p * 4] = (byte)(r / n);
                rgba[p * 4 + 1] = (byte)(g / n);
                rgba[p * 4 + 2] = (byte)(b / n);
                filled.Add(p);
            }
            if (filled.Count == 0) break;
            // Mark after the pass so a pass spreads exactly one pixel.
            foreach (var p in filled) known[p] = 1;
        }
    }

    /// <summary>The sprite's pixels with a border of <paramref name="padding"/> pixels on every side that repeats its
    /// outermost rows and columns: the block uploaded into the atlas, (width+2p)×(height+2p).</summary>
    public static byte[] WithExtrudedBorder(byte[] rgba, int width, int height, int padding)
    {
        var w = width + 2 * padding;
        var h = height + 2 * padding;
        var result = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var sy = Math.Clamp(y - padding, 0, height - 1);
            for (var x = 0; x < w; x++)
            {
                var sx = Math.Clamp(x - padding, 0, width - 1);
                Buffer.BlockCopy(rgba, (sy * width + sx) * 4, result, (y * w + x) * 4, 4);
            }
        }
        return result;
    }

    /// <summary>The mipmap chain of an RGBA picture, level 0 first, each level half the one before (rounded down, at
    /// least 1) and a 2×2 box average of it, down to 1×1, in one buffer as raylib uploads it.</summary>
    public static byte[] WithMipmaps(byte[] rgba, int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        int sw = width, sh = height, source = 0, target = width * height * 4;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = source + (y0 * sw + x0) * 4, b = source + (y0 * sw + x1) * 4;
                    int c = source + (y1 * sw + x0) * 4, d = source + (y1 * sw + x1) * 4;
                    var o = target + (y * dw + x) * 4;
                    for (var k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            source = target;
            target += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
