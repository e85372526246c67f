using System.Numerics;

namespace Flagfall.Engine;

/// <summary>What a <see cref="PixelCanvas"/> shape is filled with: one colour, or a linear or radial gradient.</summary>
/// <remarks>Gradient points are in canvas pixels (origin top left, y down). A colour converts to a solid brush.</remarks>
public readonly struct CanvasBrush
{
    private readonly Kind _kind;
    private readonly Color _from;
    private readonly Color _to;
    private readonly Vector2 _p0;
    private readonly Vector2 _axis; // linear: direction over squared length; radial: (1 / radius, 0)

    private enum Kind : byte { Solid, Linear, Radial }

    private CanvasBrush(Kind kind, Color from, Color to, Vector2 p0, Vector2 axis)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _p0 = p0;
        _axis = axis;
    }

    public static CanvasBrush Solid(Color color) => new(Kind.Solid, color, color, default, default);

    /// <summary>Colour <paramref name="from"/> at <paramref name="start"/> blending to <paramref name="to"/> at
    /// <paramref name="end"/>, held beyond both ends.</summary>
    public static CanvasBrush Linear(Vector2 start, Color from, Vector2 end, Color to)
    {
        var d = end - start;
        var len2 = d.LengthSquared();
        return new(Kind.Linear, from, to, start, len2 > 0 ? d / len2 : Vector2.Zero);
    }

    /// <summary>Colour <paramref name="inner"/> at <paramref name="center"/> blending to <paramref name="outer"/> at
    /// <paramref name="radius"/> and beyond.</summary>
    public static CanvasBrush Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(Kind.Radial, inner, outer, center, new Vector2(radius > 0 ? 1f / radius : 0f, 0f));

    public static implicit operator CanvasBrush(Color color) => Solid(color);

    public bool IsSolid => _kind == Kind.Solid;

    /// <summary>The brush's colour at a canvas point.</summary>
    public Color ColorAt(float x, float y)
    {
        switch (_kind)
        {
            case Kind.Linear:
                return Color.Lerp(_from, _to, Vector2.Dot(new Vector2(x, y) - _p0, _axis));
            case Kind.Radial:
                return Color.Lerp(_from, _to, Vector2.Distance(new Vector2(x, y), _p0) * _axis.X);
            default:
                return _from;
        }
    }
}
