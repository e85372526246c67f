using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A circle collider whose radius grows with the larger of its object's absolute world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public CircleCollider2D()
    {
        _isCircle = true;
        _localA = 0.5f;
    }

    /// <summary>The radius in the object's local units (0.5 by default).</summary>
    public float Radius
    {
        get => _localA;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "a radius must be 0 or more");
            _localA = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units: <see cref="Radius"/> times the larger absolute lossy scale.</summary>
    public float WorldRadius => Bounds.Extents.X;

}
