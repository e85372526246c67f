using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A 2D shape on its object's layer that the runtime's physics queries can find while it is enabled.</summary>
/// <remarks>
/// <para>It joins the runtime's <see cref="PhysicsWorld"/> when it is enabled on an active object and leaves it when
/// disabled, deactivated or destroyed. It follows its object: the world position (with <see cref="Offset"/> in the
/// object's local space) and the lossy scale are read from the transform. Queries read positions once per frame
/// (see <see cref="PhysicsWorld"/>); the layer, shape, trigger flag and <see cref="Group"/> are current at every query.</para>
/// <para>Rotation is not applied to the shape itself: a box stays axis-aligned, a circle has nothing to rotate.</para>
/// </remarks>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    private int _group;
    // The local shape, kept here so that sampling needs no virtual call: a circle's radius, or a box's width and height.
    private protected bool _isCircle;
    private protected float _localA;
    private protected float _localB;
    private Transform? _transform;
    private SceneObject? _object;

    private protected Collider2D() { }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>A trigger is found by queries only while <see cref="PhysicsWorld.QueriesHitTriggers"/> is true.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>A number of the caller's choosing (0 by default) that <see cref="PhysicsWorld.OverlapCircleExcept"/> can leave out, such as a team.</summary>
    /// <remarks>Cheap to change at any time: only this collider's own place in the index is updated.</remarks>
    public int Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            World?.SetGroup(Slot, value);
        }
    }

    /// <summary>The layer queries see this collider on: its object's layer.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The shape's centre in world space, read from the transform now.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Sample(out var shape);
            return new Vector2(shape.X, shape.Y);
        }
    }

    /// <summary>The world-space box around the shape, read from the transform now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            Sample(out var shape);
            return new Bounds2D(new Vector2(shape.X, shape.Y), new Vector2(shape.Hx, shape.Hy));
        }
    }

    /// <summary>True when the world point lies inside the shape (or on its edge), read from the transform now.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Sample(out var shape);
        return shape.Overlaps(point.X, point.Y, 0f);
    }

    /// <summary>The world the collider is registered with; none while it is not.</summary>
    internal PhysicsWorld? World { get; set; }

    /// <summary>The collider's place in its world's registration order; -1 while not registered.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The next registered collider on the same transform.</summary>
    internal Collider2D? NextOnTransform { get; set; }

    /// <summary>Passes a new local position of the transform to the world of this collider and of those after it.</summary>
    internal void TransformMoved(Vector2 localPosition)
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.World?.TransformMoved(c.Slot, localPosition);
    }

    /// <summary>Tells the worlds that the transform's scale or rotation changed.</summary>
    internal void TransformChanged()
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.World?.TransformChanged(c.Slot);
    }

    /// <summary>Tells the worlds that the transform moved to another parent.</summary>
    internal void TransformReparented()
    {
        for (var c = this; c is not null; c = c.NextOnTransform) c.World?.TransformReparented(c.Slot);
    }

    /// <summary>Reads the world-space shape from the transform (allocation-free; the physics index calls it per frame).</summary>
    internal void Sample(out ColliderShape shape)
    {
        Describe(out var source);
        Sample(source, out shape);
    }

    /// <summary>What sampling reads besides the transform: the transform itself, offset, local shape, layer bit and flags.</summary>
    internal void Describe(out ColliderSource source)
    {
        source.Transform = _transform ?? Transform;
        source.Offset = _offset;
        source.A = _localA;
        source.B = _localB;
        source.LayerBit = Layers.MaskOf((_object ?? SceneObject).Layer);
        source.Circle = _isCircle;
        source.Trigger = _isTrigger;
        source.Group = _group;
    }

    /// <summary>The world-space shape of <paramref name="source"/> at its transform now.</summary>
    internal static void Sample(in ColliderSource source, out ColliderShape shape)
    {
        var t = source.Transform;
        var offset = source.Offset;
        Vector2 center, scale;
        if (t.Parent is null)
        {
            scale = t.LocalScale;
            center = offset == Vector2.Zero ? t.LocalPosition : t.TransformPoint(offset);
        }
        else
        {
            scale = t.LossyScale;
            center = offset == Vector2.Zero ? t.Position : t.TransformPoint(offset);
        }
        shape = default;
        shape.X = center.X;
        shape.Y = center.Y;
        shape.LayerBit = source.LayerBit;
        shape.Trigger = source.Trigger;
        shape.Group = source.Group;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        if (source.Circle)
        {
            var r = source.A * MathF.Max(sx, sy);
            shape.Hx = r;
            shape.Hy = r;
            shape.Circle = true;
        }
        else
        {
            shape.Hx = source.A * sx * 0.5f;
            shape.Hy = source.B * sy * 0.5f;
        }
    }

    /// <summary>Tells the world that the shape changed, so the next query sees it.</summary>
    private protected void ShapeChanged() => World?.ShapeChanged(Slot);

    /// <summary>Tells the world that the object's layer changed, so the next query sees it.</summary>
    internal void LayerChanged() => World?.ShapeChanged(Slot);

    private protected override void AfterEnabled()
    {
        _transform = Transform;
        _object = SceneObject;
        Runtime.Physics().Register(this);
    }

    private protected override void AfterDisabled() => World?.Unregister(this);

    private protected override void AfterDestroyed() => World?.Unregister(this);
}
