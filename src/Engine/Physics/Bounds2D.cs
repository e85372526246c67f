using System.Numerics;

namespace Flagfall.Engine;

/// <summary>An axis-aligned box in world units, given by its centre and half size.</summary>
public readonly record struct Bounds2D(Vector2 Center, Vector2 Extents)
{
    public Vector2 Size => Extents * 2f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) =>
        MathF.Abs(point.X - Center.X) <= Extents.X && MathF.Abs(point.Y - Center.Y) <= Extents.Y;

    /// <summary>True when the two boxes overlap or touch.</summary>
    public bool Intersects(Bounds2D other) =>
        MathF.Abs(other.Center.X - Center.X) <= Extents.X + other.Extents.X &&
        MathF.Abs(other.Center.Y - Center.Y) <= Extents.Y + other.Extents.Y;
}
