/*
 * Walks the registered sprites once, culling against the main camera, and weights each remaining
 * quad's pixel area by its picture's clear share, worked out once per distinct sprite in a call.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Bench;

/// <summary>What the world's sprites ask of the rasteriser in one frame: how many quads fall in the view, how many
/// pixels they cover (overdraw counted) and how many of those pixels their pictures leave fully transparent.</summary>
internal readonly record struct FieldCoverage(int Quads, double Pixels, double ClearPixels, int Pictures)
{
    public static FieldCoverage Of(Runtime runtime)
    {
        var registry = runtime.FindService<RenderRegistry>();
        var camera = registry?.MainCamera;
        if (registry is null || camera is null) return default;
        var view = camera.ViewRect;
        var ppu = camera.PixelsPerUnit;
        var corners = new Vector2[4];
        var clearShare = new Dictionary<Sprite, double>();
        var quads = 0;
        double pixels = 0, clear = 0;
        foreach (var s in registry.Sprites)
        {
            if (s.Sprite is not { } sprite || s.Color.A <= 0f || !s.GetWorldCorners(corners)) continue;
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            // Tests axis-aligned bounds, so a rotated quad just outside the view may still count;
            // one partly in view adds its whole area, unclipped.
            if (max.X < view.Min.X || max.Y < view.Min.Y || min.X > view.Max.X || min.Y > view.Max.Y) continue;
            quads++;
            var a = corners[1] - corners[0];
            var b = corners[3] - corners[0];
            // The cross product of the two edges leaving corner 0 gives the area at any rotation:
            // 2 by 1 units at 10 pixels per unit is 200 pixels.
            var area = MathF.Abs(a.X * b.Y - a.Y * b.X) * ppu * ppu;
            pixels += area;
            if (!clearShare.TryGetValue(sprite, out var share)) clearShare[sprite] = share = ClearShare(sprite);
            clear += area * share;
        }
        return new FieldCoverage(quads, pixels, clear, clearShare.Count);
    }

    private static double ClearShare(Sprite sprite)
    {
        // Without a canvas the picture counts as having no clear pixels.
        if (sprite.Rasterize() is not { } canvas) return 0;
        var px = canvas.Pixels;
        var clear = 0;
        // Reads the fourth byte of each four-byte pixel; only exactly 0 counts, so a value of 1
        // does not.
        for (var i = 3; i < px.Length; i += 4) if (px[i] == 0) clear++;
        return clear / (double)(canvas.Width * canvas.Height);
    }
}
