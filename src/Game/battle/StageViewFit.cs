using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Finds the camera's place and lens that show every camp of a stage whole, inside the view and clear of the
/// screen's covers (the top row, a banner), as close as it can to the stage's own framing: the narrowest lens from the
/// stage's up that has room, and at that lens the smallest move up or down.</summary>
/// <remarks>Camps are given as world rectangles (y up), covers as screen rectangles in view pixels (y down). The view
/// keeps its centre's x; only its y moves.</remarks>
public static class StageViewFit
{
    /// <summary>Pixels kept between a camp and a cover or the view's edge.</summary>
    public const float Margin = 2f;

    /// <summary>The widest lens tried.</summary>
    public const float MaxLens = 40f;

    /// <summary>The step between the lenses tried, in world units.</summary>
    public const float LensStep = 0.02f;

    /// <summary>The lens and the camera's y for the view; the stage's own (<paramref name="lens"/>,
    /// <paramref name="centre"/>.Y) when nothing needs to move or when no lens up to <see cref="MaxLens"/> has room.</summary>
    public static (float Lens, float CentreY) Fit(IReadOnlyList<WorldRect> camps, Vector2 centre, float lens, Vector2 screen, IReadOnlyList<Rect> covers)
    {
        if (camps.Count == 0 || !(screen.X > 0f) || !(screen.Y > 0f)) return (lens, centre.Y);
        for (var step = 0; ; step++)
        {
            var size = lens + step * LensStep;
            if (size > MaxLens) return (lens, centre.Y);
            if (CentreAt(camps, centre, size, screen, covers) is { } y) return (size, y);
        }
    }

    // The camera y nearest the centre at which every camp fits through this lens, or none.
    private static float? CentreAt(IReadOnlyList<WorldRect> camps, Vector2 centre, float lens, Vector2 screen, IReadOnlyList<Rect> covers)
    {
        var k = screen.Y / (2f * lens);
        var halfWidth = screen.X * 0.5f / k;
        var marginWorld = Margin / k;
        var lo = float.NegativeInfinity;
        var hi = float.PositiveInfinity;
        var banned = new List<(float From, float To)>();
        foreach (var camp in camps)
        {
            // Sides: x does not move with the camera.
            if (camp.Min.X - centre.X < -halfWidth + marginWorld || camp.Max.X - centre.X > halfWidth - marginWorld) return null;
            // Top at or under the view's top edge, bottom at or over its bottom edge.
            lo = MathF.Max(lo, camp.Max.Y - lens + marginWorld);
            hi = MathF.Min(hi, camp.Min.Y + lens - marginWorld);
            var left = screen.X * 0.5f + (camp.Min.X - centre.X) * k;
            var right = screen.X * 0.5f + (camp.Max.X - centre.X) * k;
            foreach (var cover in covers)
            {
                if (right <= cover.X - Margin || left >= cover.XMax + Margin) continue;
                // The camp's screen span overlaps the cover's for a camera y strictly between these.
                banned.Add((camp.Min.Y + (cover.Y - Margin - screen.Y * 0.5f) / k, camp.Max.Y + (cover.YMax + Margin - screen.Y * 0.5f) / k));
            }
        }
        if (lo > hi) return null;
        float? best = null;
        void Try(float y)
        {
            if (y < lo || y > hi) return;
            foreach (var (from, to) in banned)
                if (y > from && y < to) return;
            if (best is null || MathF.Abs(y - centre.Y) < MathF.Abs(best.Value - centre.Y)) best = y;
        }
        Try(Math.Clamp(centre.Y, lo, hi));
        Try(lo);
        Try(hi);
        foreach (var (from, to) in banned)
        {
            Try(from);
            Try(to);
        }
        return best;
    }
}
