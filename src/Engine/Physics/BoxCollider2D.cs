using System.Numerics;

namespace Flagfall.Engine;

/// <summary>An axis-aligned box collider sized by its object's absolute world scale; rotation is not applied.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units (1×1 by default).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a size must be 0 or more");
            _size = value;
            ShapeChanged();
        }
    }

    private protected override void SampleExtents(Vector2 absScale, ref ColliderShape shape)
    {
        shape.Hx = _size.X * absScale.X * 0.5f;
        shape.Hy = _size.Y * absScale.Y * 0.5f;
        shape.Circle = false;
    }
}
