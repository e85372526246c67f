using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
/// <remarks>World values are computed from the parent chain when read; hierarchies here are shallow.
/// Rotation is in degrees, counter-clockwise; a negative x scale mirrors the object (faces left).</remarks>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private SceneObject? _sceneObject;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    // A plain transform (not a rect transform) keeps its local values in these fields as they are: the hot paths below
    // read and write them directly instead of through the overridable properties.
    private readonly bool _plain;

    public Transform() { _plain = GetType() == typeof(Transform); }

    // The enabled colliders on this transform, told of every change so the physics index never reads it per frame.
    internal Collider2D? Colliders;
    // With exactly one of them: its world's table and its slot there, so that a move is kept at once, without a read of
    // the collider (every unit moves every frame, and the hop to a collider lying elsewhere on the heap is a cache miss).
    internal ColliderTable? MovesTo;
    internal int MoveSlot;

    /// <summary>Position in the parent's space (for a rect transform: where its pivot sits, from its anchors).</summary>
    public virtual Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            ReportMove(value);
        }
    }

    // Tells the colliders on this transform of its new local position.
    private void ReportMove(Vector2 localPosition)
    {
        if (MovesTo is { } table) table.TransformMoved(MoveSlot, localPosition);
        else Colliders?.TransformMoved(localPosition);
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Colliders?.TransformChanged();
        }
    }

    public virtual Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Colliders?.TransformChanged();
        }
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("transform is not attached to an object");
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public string Name => SceneObject.Name;

    /// <summary>The transform whose space this one is placed in: the parent, or none for a top-level space.</summary>
    /// <remarks>A root UI canvas places itself on the screen whatever its parents are, so it answers none.</remarks>
    private protected virtual Transform? SpaceParent => _parent;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void SetParentInitial(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var scale = _plain ? _localScale : LocalScale;
            var position = _plain ? _localPosition : LocalPosition;
            // Unturned (nearly everything): the same matrix as the product below, bit for bit, without the sine and cosine.
            var m = _localRotation == 0f
                ? new Matrix3x2(scale.X, 0f, 0f, scale.Y, position.X, position.Y)
                : Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(_localRotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(position);
            var space = SpaceParent;
            return space is null ? m : m * space.LocalToWorld;
        }
    }

    public Vector2 Position
    {
        get
        {
            if (_plain && _parent is null) return _localPosition;
            return SpaceParent is { } space ? Vector2.Transform(LocalPosition, space.LocalToWorld) : LocalPosition;
        }
        set
        {
            if (_plain && _parent is null)
            {
                _localPosition = value;
                ReportMove(value);
                return;
            }
            LocalPosition = SpaceParent is { } space ? space.InverseTransformPoint(value) : value;
        }
    }

    /// <summary>Sets one coordinate of <see cref="LocalPosition"/> (0: x, 1: y), as an animation track does.</summary>
    internal void SetLocalPositionAxis(int axis, float value)
    {
        if (!_plain)
        {
            var p = LocalPosition;
            LocalPosition = axis == 0 ? p with { X = value } : p with { Y = value };
            return;
        }
        if (axis == 0) _localPosition.X = value;
        else _localPosition.Y = value;
        ReportMove(_localPosition);
    }

    /// <summary>Sets one coordinate of <see cref="LocalScale"/> (0: x, 1: y), as an animation track does.</summary>
    internal void SetLocalScaleAxis(int axis, float value)
    {
        if (!_plain)
        {
            var s = LocalScale;
            LocalScale = axis == 0 ? s with { X = value } : s with { Y = value };
            return;
        }
        if (axis == 0) _localScale.X = value;
        else _localScale.Y = value;
        Colliders?.TransformChanged();
    }

    public float Rotation
    {
        get => SpaceParent is { } space ? LocalRotation + space.Rotation : LocalRotation;
        set => LocalRotation = SpaceParent is { } space ? value - space.Rotation : value;
    }

    /// <summary>The product of the scales up the chain (exact when no rotated parent scales unevenly).</summary>
    public Vector2 LossyScale => SpaceParent is { } space ? LocalScale * space.LossyScale : LocalScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector2 by) => Position += by;

    /// <summary>Moves this transform under <paramref name="parent"/> (none: the top level of its scene).</summary>
    /// <param name="worldPositionStays">True keeps the world position, rotation and scale; false keeps the local values.</param>
    /// <param name="parent">The new parent; none moves the transform to the top level of its scene.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var wasActive = SceneObject.ActiveInHierarchy;
        var hadParent = _parent is not null;
        // From the end: a pool hands out the instance it took back last, which is the last child of its root.
        if (hadParent) RemoveFromEnd(_parent!._children, this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            // An object that had a parent is not among the roots: no need to look for it there.
            if (hadParent) SceneObject.Scene?.AddNewRoot(SceneObject);
            else SceneObject.Scene?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                                     parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
        }
        OnParentChanged();
        Colliders?.TransformReparented();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static void RemoveFromEnd(List<Transform> list, Transform item)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>Called after the parent changed (rect transforms re-layout).</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Scene?.SetRootIndex(SceneObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'; none if absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) { _parent._children.Remove(this); _parent = null; }
    }
}
