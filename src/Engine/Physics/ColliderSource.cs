using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A registered collider as the physics index reads it each frame: its transform and the parts of its shape
/// that change only through a setter that marks the index dirty.</summary>
/// <remarks>Kept by the world per slot, so a frame's sampling touches each transform and nothing else; refreshed from
/// the colliders whenever the index is dirty.</remarks>
internal struct ColliderSource
{
    public Transform Transform;
    public Vector2 Offset;
    public float A, B;
    public int LayerBit;
    public int Group;
    public bool Circle;
    public bool Trigger;
}
