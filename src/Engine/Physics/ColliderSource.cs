using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A registered collider as the physics index reads it each frame: its transform and the parts of its shape
/// that change only through a setter that tells the world.</summary>
/// <remarks>Kept by the world per slot, so a frame's sampling touches each transform and nothing else; read again from
/// the collider when its shape, trigger flag or layer changes.</remarks>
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
