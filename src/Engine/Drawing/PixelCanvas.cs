using System.Runtime.CompilerServices;

namespace Flagfall.Engine;

/// <summary>An RGBA8 pixel buffer that procedural art is painted into once, at start-up; the host uploads it as a texture.</summary>
/// <remarks>
/// <para>Row 0 is the top row. Pixels are straight (not premultiplied) alpha. Shape coordinates are in pixels with the
/// origin at the top-left corner of the canvas and y down, so the centre of pixel (x, y) is (x + 0.5, y + 0.5).</para>
/// <para>Shapes are blended "over" what is already there, with about one pixel of anti-aliasing: the coverage of each
/// pixel comes from the exact distance to the shape's edge (circles, rings, ellipses, rounded rectangles, lines) or
/// from the exact horizontal and eight-fold vertical coverage of scanlines (polygons).</para>
/// </remarks>
public sealed partial class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas size must be positive");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>The alpha of a pixel in 0..1.</summary>
    public float GetAlpha(int x, int y) => Pixels[(y * Width + x) * 4 + 3] / 255f;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Sets every pixel to <paramref name="color"/> (transparent by default), replacing what was there.</summary>
    public void Clear(Color color = default)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
    }

    /// <summary>Blends <paramref name="color"/> over a pixel, its alpha scaled by <paramref name="coverage"/> (0..1).</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        BlendAt((y * Width + x) * 4, color, Math.Clamp(coverage, 0f, 1f));
    }

    /// <summary>Blends the whole of <paramref name="source"/> over this canvas with its top-left corner at (x, y).</summary>
    public void DrawCanvas(PixelCanvas source, int x, int y, float opacity = 1f)
    {
        var sp = source.Pixels;
        for (var sy = 0; sy < source.Height; sy++)
        {
            var ty = y + sy;
            if ((uint)ty >= (uint)Height) continue;
            for (var sx = 0; sx < source.Width; sx++)
            {
                var tx = x + sx;
                if ((uint)tx >= (uint)Width) continue;
                var si = (sy * source.Width + sx) * 4;
                if (sp[si + 3] == 0) continue;
                var c = new Color(sp[si] / 255f, sp[si + 1] / 255f, sp[si + 2] / 255f, sp[si + 3] / 255f);
                BlendAt((ty * Width + tx) * 4, c, opacity);
            }
        }
    }

    // Straight-alpha "over": out.a = s.a + d.a(1 - s.a); out.rgb = (s.rgb s.a + d.rgb d.a (1 - s.a)) / out.a.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendAt(int i, Color c, float coverage)
    {
        var sa = c.A * coverage;
        if (sa <= 0f) return;
        var px = Pixels;
        var da = px[i + 3] * (1f / 255f);
        if (sa >= 1f || da <= 0f)
        {
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = ToByte(sa);
            return;
        }
        var keep = da * (1f - sa);
        var oa = sa + keep;
        var inv = 1f / oa;
        px[i] = ToByte((c.R * sa + px[i] * (1f / 255f) * keep) * inv);
        px[i + 1] = ToByte((c.G * sa + px[i + 1] * (1f / 255f) * keep) * inv);
        px[i + 2] = ToByte((c.B * sa + px[i + 2] * (1f / 255f) * keep) * inv);
        px[i + 3] = ToByte(oa);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v)
    {
        var b = (int)(v * 255f + 0.5f);
        return (byte)(b < 0 ? 0 : b > 255 ? 255 : b);
    }
}
