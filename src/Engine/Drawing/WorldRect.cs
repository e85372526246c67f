using System.Numerics;

namespace Flagfall.Engine;

/// <summary>An axis-aligned rectangle in world units (y up), such as the area a camera sees.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public static WorldRect FromCenter(Vector2 center, Vector2 size) => new(center - size / 2, center + size / 2);

    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) / 2;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Overlaps(WorldRect other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    /// <summary>This rectangle grown by <paramref name="margin"/> on every side.</summary>
    public WorldRect Expand(float margin) => new(Min - new Vector2(margin), Max + new Vector2(margin));
}
