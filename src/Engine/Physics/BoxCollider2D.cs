using System.Numerics;

namespace Flagfall.Engine;

/// <summary>An axis-aligned box collider sized by its object's absolute world scale; rotation is not applied.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public BoxCollider2D()
    {
        _localA = 1f;
        _localB = 1f;
    }

    /// <summary>Width and height in the object's local units (1×1 by default).</summary>
    public Vector2 Size
    {
        get => new(_localA, _localB);
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a size must be 0 or more");
            _localA = value.X;
            _localB = value.Y;
            ShapeChanged();
        }
    }

}
