using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flagfall.Engine;

/// <summary>A collider's world-space shape as the physics index stores it: centre, half extents, layer bit, flags.</summary>
/// <remarks>For a circle both half extents hold the radius.</remarks>
internal struct ColliderShape
{
    public float X, Y, Hx, Hy;
    public int LayerBit;
    public int Slot;
    public int Group;
    public bool Circle;
    public bool Trigger;

    /// <summary>True when a circle of radius <paramref name="r"/> at (cx, cy) overlaps or touches this shape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(float cx, float cy, float r)
    {
        var dx = X - cx;
        var dy = Y - cy;
        if (Circle)
        {
            var rr = r + Hx;
            return dx * dx + dy * dy <= rr * rr;
        }
        var qx = MathF.Max(MathF.Abs(dx) - Hx, 0f);
        var qy = MathF.Max(MathF.Abs(dy) - Hy, 0f);
        return qx * qx + qy * qy <= r * r;
    }

    /// <summary>Where a ray first meets this shape: the distance along the unit direction and the surface normal.</summary>
    /// <remarks>A ray that starts inside reports distance 0 and a normal of minus the direction (zero for a zero direction).</remarks>
    public readonly bool Raycast(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = Vector2.Zero;
        var mx = origin.X - X;
        var my = origin.Y - Y;
        if (Circle)
        {
            var c = mx * mx + my * my - Hx * Hx;
            if (c <= 0f)
            {
                normal = -dir;
                return true;
            }
            var b = mx * dir.X + my * dir.Y;
            if (b >= 0f) return false;
            var disc = b * b - c;
            if (disc < 0f) return false;
            var t = -b - MathF.Sqrt(disc);
            if (t < 0f) t = 0f;
            if (t > maxDistance) return false;
            distance = t;
            var px = origin.X + dir.X * t - X;
            var py = origin.Y + dir.Y * t - Y;
            var len = MathF.Sqrt(px * px + py * py);
            normal = len > 0f ? new Vector2(px / len, py / len) : -dir;
            return true;
        }

        if (MathF.Abs(mx) <= Hx && MathF.Abs(my) <= Hy)
        {
            normal = -dir;
            return true;
        }
        // Slabs: the latest entry over both axes is where the ray enters the box.
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        if (!Slab(mx, dir.X, Hx, ref tEnter, ref tExit, ref enterAxis, 0)) return false;
        if (!Slab(my, dir.Y, Hy, ref tEnter, ref tExit, ref enterAxis, 1)) return false;
        if (tEnter > tExit || tExit < 0f || tEnter > maxDistance) return false;
        distance = MathF.Max(tEnter, 0f);
        normal = enterAxis == 0 ? new Vector2(dir.X > 0f ? -1f : 1f, 0f) : new Vector2(0f, dir.Y > 0f ? -1f : 1f);
        return true;
    }

    private static bool Slab(float m, float d, float h, ref float tEnter, ref float tExit, ref int enterAxis, int axis)
    {
        if (d == 0f) return MathF.Abs(m) <= h;
        var inv = 1f / d;
        var t0 = (-h - m) * inv;
        var t1 = (h - m) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) { tEnter = t0; enterAxis = axis; }
        if (t1 < tExit) tExit = t1;
        return true;
    }
}
