using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The transform of a UI object: a rectangle placed by anchors in its parent's rectangle, a pivot and a size.</summary>
/// <remarks>
/// <para>Layout space is the parent's rectangle in canvas units with y up: anchor (0, 0) is the parent's bottom-left
/// corner and (1, 1) its top-right one. <see cref="AnchoredPosition"/> places the pivot relative to the anchors'
/// reference point; <see cref="SizeDelta"/> is the size beyond the distance between the anchors. Everything is
/// computed when read, so a change of the parent's size or of the screen shows at once.</para>
/// <para><see cref="Transform.LocalPosition"/> is where the pivot sits in the parent's space, so local scale and
/// rotation apply around the pivot. Under a screen-space canvas the world space is the screen in pixels with the
/// origin at the bottom left and y up; <see cref="GetScreenRect"/> answers in the pointer's space instead (origin at
/// the top left, y down). The rect transform of a root canvas is driven by the canvas: it covers the screen, scaled by
/// the canvas scale factor, whatever its own values and its parents are.</para>
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The bottom-left anchor, 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>The top-right anchor, 0..1 of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the rectangle that is placed, scaled and rotated about, 0..1 from its bottom left.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The size beyond the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var by = value - OffsetMin;
            _sizeDelta -= by;
            _anchoredPosition += by * (Vector2.One - _pivot);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var by = value - OffsetMax;
            _sizeDelta += by;
            _anchoredPosition += by * _pivot;
        }
    }

    /// <summary>The rectangle relative to the pivot, in this transform's own (unscaled) space.</summary>
    public Rect LocalRect
    {
        get
        {
            Layout(out _, out var rect);
            return rect;
        }
    }

    /// <summary>The rectangle in the parent's rectangle space (before this transform's scale and rotation).</summary>
    public Rect Rect
    {
        get
        {
            Layout(out var position, out var rect);
            return rect.Offset(position);
        }
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size => LocalRect.Size;

    public override Vector2 LocalPosition
    {
        get
        {
            Layout(out var position, out _);
            return position;
        }
        set
        {
            if (DrivingCanvas is not null) return;
            ParentRect(out var parent);
            var anchorMin = parent.PointAt(_anchorMin);
            var anchorMax = parent.PointAt(_anchorMax);
            _anchoredPosition = value - (anchorMin + (anchorMax - anchorMin) * _pivot);
        }
    }

    public override Vector2 LocalScale
    {
        get => DrivingCanvas is { } canvas ? new Vector2(canvas.ScaleFactor) : base.LocalScale;
        set => base.LocalScale = value;
    }

    private protected override Transform? SpaceParent => DrivingCanvas is not null ? null : Parent;

    /// <summary>The root canvas on this object that places it on the screen, if any.</summary>
    internal Canvas? DrivingCanvas
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas is not null && canvas.IsRootCanvas ? canvas : null;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        ParentRect(out var parent);
        if (axis == RectAxis.Horizontal)
            _sizeDelta.X = size - parent.Width * (_anchorMax.X - _anchorMin.X);
        else
            _sizeDelta.Y = size - parent.Height * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>Stretches the rectangle over the whole parent rectangle (anchors at the corners, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>The four corners in world space (UI world: screen pixels, y up): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var rect = LocalRect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(rect.Min, m);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        corners[2] = Vector2.Transform(rect.Max, m);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
    }

    /// <summary>The bounds on the screen in pixels, origin at the top left and y down (the pointer's space).</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetWorldCorners(corners);
        var height = SceneObject.Runtime.Screen.Height;
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new Rect(min.X, height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The bounds in the root canvas's units, origin at the canvas's bottom left and y up; world bounds without a canvas.</summary>
    public Rect GetCanvasRect()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetWorldCorners(corners);
        var root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is not null && root.Transform is RectTransform rootRect)
        {
            Matrix3x2.Invert(rootRect.LocalToWorld, out var toRoot);
            var origin = rootRect.LocalRect.Min;
            for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], toRoot) - origin;
        }
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.MinMax(min, max);
    }

    /// <summary>Converts a screen point (pixels, origin top left) into this rectangle's own space; false when the
    /// transform is collapsed (zero scale).</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var world = UIScreen.ToWorld(SceneObject.Runtime, screenPoint);
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(world, inverse);
        return true;
    }

    /// <summary>True when the screen point (pixels, origin top left) lies inside the rectangle as it is drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenPointToLocal(screenPoint, out var local) && LocalRect.Contains(local);

    private void ParentRect(out Rect parent)
    {
        if (Parent is RectTransform p) parent = p.LocalRect;
        else parent = default;
    }

    private void Layout(out Vector2 position, out Rect rect)
    {
        var canvas = DrivingCanvas;
        if (canvas is not null)
        {
            var screen = SceneObject.Runtime.Screen;
            var scale = canvas.ScaleFactor;
            var size = new Vector2(screen.Width / scale, screen.Height / scale);
            position = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f);
            rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            return;
        }
        ParentRect(out var parent);
        LayoutIn(parent, out position, out rect);
    }

    /// <summary>The pivot position and own rectangle inside a given parent rectangle (the walk down a canvas uses it).</summary>
    internal void LayoutIn(in Rect parent, out Vector2 position, out Rect rect)
    {
        var anchorMin = parent.PointAt(_anchorMin);
        var anchorMax = parent.PointAt(_anchorMax);
        var size = anchorMax - anchorMin + _sizeDelta;
        position = anchorMin + (anchorMax - anchorMin) * _pivot + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }
}
