using System.Numerics;

namespace Flagfall.Engine;

/// <summary>What a ray cast hit: the collider, the world point and surface normal, and how far along the ray.</summary>
/// <remarks>The default value is "no hit"; it converts to false, so <c>if (hit)</c> reads as "something was hit".
/// A ray that starts inside a collider hits it at distance 0, at its origin, with the normal facing back along the ray.
/// <see cref="Fraction"/> is the distance over the cast's length (0 for an endless cast).</remarks>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>True when the ray hit a collider.</summary>
    public bool Hit => Collider is not null;

    /// <summary>The hit collider's transform, or none.</summary>
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
