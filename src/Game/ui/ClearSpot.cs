using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Finds where a box of the overlay sits clear of what must stay readable under it.</summary>
public static class ClearSpot
{
    /// <summary>The first of <paramref name="candidates"/> (top-left corners) where a box of <paramref name="size"/>
    /// meets none of <paramref name="obstacles"/>; when every candidate meets one, the one that covers the least of
    /// them (the earliest among equals). None without candidates.</summary>
    public static Vector2? Find(Vector2 size, IReadOnlyList<Rect> obstacles, IEnumerable<Vector2> candidates)
    {
        Vector2? best = null;
        var bestCover = float.PositiveInfinity;
        foreach (var at in candidates)
        {
            var box = new Rect(at.X, at.Y, size.X, size.Y);
            var cover = 0f;
            foreach (var o in obstacles) cover += Overlap(box, o);
            if (cover <= 0f) return at;
            if (cover < bestCover)
            {
                bestCover = cover;
                best = at;
            }
        }
        return best;
    }

    /// <summary>The area two rectangles share (0 when they only touch or lie apart).</summary>
    public static float Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }
}
