using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flagfall.Engine;

public sealed partial class PixelCanvas
{
    /// <summary>Fills a disc.</summary>
    public void FillCircle(Vector2 center, float radius, CanvasBrush brush)
    {
        if (!(radius > 0f)) return;
        FillField(new CircleField(center, radius), center - new Vector2(radius), center + new Vector2(radius), brush);
    }

    /// <summary>Fills a band of <paramref name="thickness"/> centred on the circle of <paramref name="radius"/>.</summary>
    public void FillRing(Vector2 center, float radius, float thickness, CanvasBrush brush)
    {
        if (!(thickness > 0f) || !(radius > 0f)) return;
        var outer = radius + thickness / 2;
        FillField(new RingField(center, radius, thickness / 2), center - new Vector2(outer), center + new Vector2(outer), brush);
    }

    /// <summary>Fills an axis-aligned ellipse with half-axes <paramref name="radii"/>.</summary>
    public void FillEllipse(Vector2 center, Vector2 radii, CanvasBrush brush)
    {
        if (!(radii.X > 0f) || !(radii.Y > 0f)) return;
        FillField(new EllipseField(center, radii), center - radii, center + radii, brush);
    }

    /// <summary>Fills a rectangle from (x, y) at its top left, its corners rounded by <paramref name="cornerRadius"/>.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float cornerRadius, CanvasBrush brush)
    {
        if (!(width > 0f) || !(height > 0f)) return;
        var half = new Vector2(width, height) / 2;
        var r = Math.Clamp(cornerRadius, 0f, MathF.Min(half.X, half.Y));
        var min = new Vector2(x, y);
        FillField(new RoundedRectField(min + half, half, r), min, min + 2 * half, brush);
    }

    /// <summary>Fills an axis-aligned rectangle from (x, y) at its top left.</summary>
    public void FillRect(float x, float y, float width, float height, CanvasBrush brush) =>
        FillRoundedRect(x, y, width, height, 0f, brush);

    /// <summary>Draws a line of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/> with round caps.</summary>
    public void StrokeLine(Vector2 a, Vector2 b, float thickness, CanvasBrush brush)
    {
        if (!(thickness > 0f)) return;
        var h = thickness / 2;
        FillField(new CapsuleField(a, b, h), Vector2.Min(a, b) - new Vector2(h), Vector2.Max(a, b) + new Vector2(h), brush);
    }

    private interface IDistanceField
    {
        /// <summary>Signed distance in pixels from the edge: negative inside.</summary>
        float Distance(Vector2 p);
    }

    // Coverage ramps from 1 to 0 across the pixel that the edge passes through: clamp(0.5 - distance).
    private void FillField<TField>(TField field, Vector2 min, Vector2 max, CanvasBrush brush) where TField : struct, IDistanceField
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X - 1f));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y - 1f));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + 1f));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + 1f));
        var solid = brush.IsSolid;
        var color = brush.ColorAt(0f, 0f);
        // Most pixels of a solid opaque shape are fully inside it: write those without blending.
        var opaque = solid && color.A >= 1f;
        var (r, g, b, _) = color.ToBytes();
        var pixels = Pixels;
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var coverage = 0.5f - field.Distance(new Vector2(px, py));
                if (coverage <= 0f) continue;
                var i = (row + x) * 4;
                if (coverage >= 1f)
                {
                    if (opaque)
                    {
                        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255;
                        continue;
                    }
                    coverage = 1f;
                }
                BlendAt(i, solid ? color : brush.ColorAt(px, py), coverage);
            }
        }
    }

    private readonly struct CircleField(Vector2 center, float radius) : IDistanceField
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
    }

    private readonly struct RingField(Vector2 center, float radius, float halfThickness) : IDistanceField
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, center) - radius) - halfThickness;
    }

    private readonly struct EllipseField(Vector2 center, Vector2 radii) : IDistanceField
    {
        // The implicit function divided by its gradient: exact on the edge, which is where coverage is decided.
        public float Distance(Vector2 p)
        {
            var q = p - center;
            var k0 = (q / radii).Length();
            var k1 = (q / (radii * radii)).Length();
            if (k1 <= 0f) return -MathF.Min(radii.X, radii.Y);
            return k0 * (k0 - 1f) / k1;
        }
    }

    private readonly struct RoundedRectField(Vector2 center, Vector2 half, float radius) : IDistanceField
    {
        public float Distance(Vector2 p)
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
            return outside + inside - radius;
        }
    }

    private readonly struct CapsuleField(Vector2 a, Vector2 b, float halfThickness) : IDistanceField
    {
        public float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            var len2 = ba.LengthSquared();
            var h = len2 > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
            return (pa - ba * h).Length() - halfThickness;
        }
    }
}
