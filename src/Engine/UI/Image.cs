using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A UI graphic that shows a sprite (or a plain colour without one) in its rectangle.</summary>
/// <remarks>The geometry helpers answer in the rect transform's own space (relative to the pivot, y up) and in sprite
/// texture coordinates (0..1 from the sprite's bottom left), so the host draws exactly what layout code expects.</remarks>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Nine-slice borders in sprite pixels: left (X), bottom (Y), right (Z), top (W).</summary>
    public Vector4 SliceBorder { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/> for each method's origins.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For a radial fill: sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle keeping its proportions (placed by the pivot) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || RectTransform is not { } rt) return;
        var unitsPerPixel = (Canvas?.ReferencePixelsPerUnit ?? 100f) / Sprite.PixelsPerUnit;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Width * unitsPerPixel, Sprite.Height * unitsPerPixel);
    }

    /// <summary>The rectangle the sprite covers, in the rect transform's own space (preserve aspect applied).</summary>
    public Rect GetDrawRect()
    {
        var rect = RectTransform?.LocalRect ?? default;
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || Sprite.Height == 0 || rect.Height == 0) return rect;
        var spriteAspect = Sprite.Width / (float)Sprite.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform!.Pivot;
        if (rectAspect > spriteAspect)
        {
            var width = rect.Height * spriteAspect;
            return rect with { X = rect.X + (rect.Width - width) * pivot.X, Width = width };
        }
        var height = rect.Width / spriteAspect;
        return rect with { Y = rect.Y + (rect.Height - height) * pivot.Y, Height = height };
    }

    /// <summary>For a horizontal or vertical fill: the part of the draw rectangle shown and the matching texture rectangle.</summary>
    public void GetFillRect(out Rect local, out Rect uv)
    {
        var rect = GetDrawRect();
        var a = _fillAmount;
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            local = rect;
            uv = new Rect(0, 0, 1, 1);
            return;
        }
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = FillOrigin == 1;
            local = new Rect(fromRight ? rect.XMax - rect.Width * a : rect.X, rect.Y, rect.Width * a, rect.Height);
            uv = new Rect(fromRight ? 1f - a : 0f, 0f, a, 1f);
        }
        else
        {
            var fromTop = FillOrigin == 1;
            local = new Rect(rect.X, fromTop ? rect.YMax - rect.Height * a : rect.Y, rect.Width, rect.Height * a);
            uv = new Rect(0f, fromTop ? 1f - a : 0f, 1f, a);
        }
    }

    /// <summary>For a radial fill: the shown region as a fan around the centre (first point), in sweep order, in the
    /// rect transform's own space; returns the number of points (0 when empty, at most 7).</summary>
    /// <remarks>The sweep is even in the rectangle's normalized square, so a quarter fill reaches a corner's diagonal
    /// exactly as it does on a square.</remarks>
    public int GetRadialFill(Span<Vector2> points)
    {
        if (points.Length < 7) throw new ArgumentException("a radial fill needs room for 7 points", nameof(points));
        var rect = GetDrawRect();
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        if (_fillAmount <= 0f) return 0;
        if (_fillAmount >= 1f)
        {
            points[0] = center;
            points[1] = rect.Min;
            points[2] = new Vector2(rect.XMax, rect.Y);
            points[3] = rect.Max;
            points[4] = new Vector2(rect.X, rect.YMax);
            points[5] = rect.Min;
            return 6;
        }

        var start = (FillOrigin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        var dir = FillClockwise ? -1f : 1f;
        var sweep = _fillAmount * MathF.Tau;
        var n = 0;
        points[n++] = center;
        points[n++] = center + Edge(start) * half;
        // Corners of the normalized square sit at odd multiples of 45 degrees; walk them in sweep order.
        for (var k = 0; k < 4; k++)
        {
            var corner = NextCorner(start, dir, k);
            if (corner.Travel >= sweep) break;
            points[n++] = center + Edge(corner.Angle) * half;
        }
        points[n++] = center + Edge(start + dir * sweep) * half;
        return n;
    }

    private static (float Angle, float Travel) NextCorner(float start, float dir, int k)
    {
        const float Quarter = MathF.PI / 2f;
        // Travel from the start to the first corner in the sweep direction, then a quarter turn per corner.
        var rel = start / Quarter - 0.5f;
        var first = dir > 0 ? MathF.Floor(rel) + 1f : MathF.Ceiling(rel) - 1f;
        var firstAngle = (first + 0.5f) * Quarter;
        var travel = MathF.Abs(firstAngle - start) + k * Quarter;
        return (start + dir * travel, travel);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the square -1..1.</summary>
    private static Vector2 Edge(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        var m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / m, s / m);
    }
}
