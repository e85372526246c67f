using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The runtime's 2D collision queries: circle and point overlaps and ray casts, filtered by a layer mask.</summary>
/// <remarks>
/// <para>Positions are sampled, not tracked: moving a collider costs nothing. The first query of a frame (by
/// <see cref="Time.FrameCount"/>) reads every registered collider's transform into a uniform grid, and every later
/// query of that frame uses those positions, so a collider moved after that first query is seen where it was until
/// the next frame or <see cref="SyncTransforms"/>. A change of a collider's layer, shape or trigger flag is seen by
/// the next query; a collider enabled after the frame's first query is found at its current position, and one
/// disabled or destroyed is never found again.</para>
/// <para>Order of results: overlaps by the distance from the query's centre to each collider's centre, ray hits
/// by the distance along the ray; ties go to the collider registered first (the one enabled earliest; re-enabling
/// puts a collider last). A buffer shorter than the hits gets the nearest ones.</para>
/// <para>Queries allocate nothing: results go to the caller's buffer, and internal scratch is reused (it grows only
/// when a query finds more candidates than any before it). Main thread only, like the rest of the runtime.</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private ulong[] _keys = new ulong[64];
    private int _stamp;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    /// <summary>The side of a grid cell in world units; best near the usual query radius (1 by default).</summary>
    /// <remarks>Shapes wider than a cell are kept in a short list that every query scans.</remarks>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a cell size must be above 0");
            _cellSize = value;
            _dirty = true;
        }
    }

    /// <summary>Whether queries find colliders marked <see cref="Collider2D.IsTrigger"/> (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>When true every query re-reads all transforms first (exact, and slow with many colliders).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>How many colliders are registered.</summary>
    public int ColliderCount => _count - _holes;

    /// <summary>Re-reads every collider's transform now, so the following queries of this frame see current positions.</summary>
    public void SyncTransforms() => Rebuild();

    // ---- overlaps -----------------------------------------------------------------------------

    /// <summary>The nearest collider that overlaps the circle, or none.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = GatherCircle(center, radius, layerMask);
        return n == 0 ? null : _colliders[SlotOf(MinKey(n))];
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the circle, nearest first; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = Physics2D.DefaultRaycastLayers) =>
        OverlapCircleNonAlloc(center, radius, results.AsSpan(), layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the circle, nearest first; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = GatherCircle(center, radius, layerMask);
        return WriteSorted(n, results);
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with every collider that overlaps the circle, nearest first.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        results.Clear();
        var n = GatherCircle(center, radius, layerMask);
        var keys = _keys.AsSpan(0, n);
        keys.Sort();
        foreach (var key in keys) results.Add(_colliders[SlotOf(key)]!);
        return n;
    }

    /// <summary>The collider that contains the point (the one whose centre is nearest), or none.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics2D.DefaultRaycastLayers) => OverlapCircle(point, 0f, layerMask);

    // ---- rays ---------------------------------------------------------------------------------

    /// <summary>The first collider along the ray within <paramref name="distance"/>, or no hit.</summary>
    /// <remarks>A zero direction finds only colliders that contain the origin.</remarks>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (!PrepareRay(ref direction, ref distance, origin)) return default;
        var n = GatherRay(origin, direction, distance, layerMask);
        return n == 0 ? default : MakeHit(MinKey(n), origin, direction, distance);
    }

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        RaycastNonAlloc(origin, direction, results.AsSpan(), distance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (results.Length == 0 || !PrepareRay(ref direction, ref distance, origin)) return 0;
        var n = GatherRay(origin, direction, distance, layerMask);
        var keys = _keys.AsSpan(0, n);
        keys.Sort();
        var written = Math.Min(n, results.Length);
        for (var i = 0; i < written; i++) results[i] = MakeHit(keys[i], origin, direction, distance);
        return written;
    }

    // ---- gathering ----------------------------------------------------------------------------

    // A candidate is one ulong: the distance's float bits (which order like the distance, as it is never negative)
    // above the slot (which orders by registration), so a plain sort of the keys is the documented order.
    private static ulong Key(float distance, int slot) => ((ulong)BitConverter.SingleToUInt32Bits(distance) << 32) | (uint)slot;

    private static int SlotOf(ulong key) => (int)(uint)key;

    private ulong MinKey(int n)
    {
        var keys = _keys;
        var min = keys[0];
        for (var i = 1; i < n; i++)
            if (keys[i] < min) min = keys[i];
        return min;
    }

    private int WriteSorted(int n, Span<Collider2D> results)
    {
        if (n == 0 || results.Length == 0) return 0;
        var keys = _keys.AsSpan(0, n);
        if (results.Length == 1)
        {
            results[0] = _colliders[SlotOf(MinKey(n))]!;
            return 1;
        }
        keys.Sort();
        var written = Math.Min(n, results.Length);
        for (var i = 0; i < written; i++) results[i] = _colliders[SlotOf(keys[i])]!;
        return written;
    }

    private void AddKey(ref int n, ulong key)
    {
        if (n == _keys.Length) Array.Resize(ref _keys, n * 2);
        _keys[n++] = key;
    }

    private int GatherCircle(Vector2 center, float radius, int mask)
    {
        var cx = center.X;
        var cy = center.Y;
        if (!float.IsFinite(cx) || !float.IsFinite(cy) || !(radius >= 0f) || mask == 0) return 0;
        EnsureIndex();
        var n = 0;
        var triggers = QueriesHitTriggers;
        var colliders = _colliders;

        if ((mask & _gridMask) != 0)
        {
            var reach = radius + _maxExtent;
            var fx0 = (cx - reach - _originX) * _invCell;
            var fx1 = (cx + reach - _originX) * _invCell;
            var fy0 = (cy - reach - _originY) * _invCell;
            var fy1 = (cy + reach - _originY) * _invCell;
            if (fx1 >= 0f && fy1 >= 0f && fx0 < _nx && fy0 < _ny)
            {
                var x0 = (int)MathF.Max(fx0, 0f);
                var y0 = (int)MathF.Max(fy0, 0f);
                var x1 = (int)MathF.Min(fx1, _nx - 1);
                var y1 = (int)MathF.Min(fy1, _ny - 1);
                var start = _cellStart;
                var cellMask = _cellMask;
                var grid = _gridShapes;
                for (var y = y0; y <= y1; y++)
                {
                    var row = y * _nx;
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = row + x;
                        if ((cellMask[cell] & mask) == 0) continue;
                        for (int k = start[cell], end = start[cell + 1]; k < end; k++)
                        {
                            ref readonly var s = ref grid[k];
                            if ((s.LayerBit & mask) == 0 || !s.Overlaps(cx, cy, radius)) continue;
                            if ((s.Trigger && !triggers) || colliders[s.Slot] is null) continue;
                            var dx = s.X - cx;
                            var dy = s.Y - cy;
                            AddKey(ref n, Key(dx * dx + dy * dy, s.Slot));
                        }
                    }
                }
            }
        }

        if ((mask & _largeMask) != 0)
        {
            for (var i = 0; i < _largeCount; i++)
            {
                ref readonly var s = ref _large[i];
                if ((s.LayerBit & mask) == 0 || !s.Overlaps(cx, cy, radius)) continue;
                if ((s.Trigger && !triggers) || colliders[s.Slot] is null) continue;
                var dx = s.X - cx;
                var dy = s.Y - cy;
                AddKey(ref n, Key(dx * dx + dy * dy, s.Slot));
            }
        }

        for (var slot = _builtCount; slot < _count; slot++)
        {
            if (!SampleLate(slot, mask, triggers)) continue;
            ref readonly var s = ref _shapes[slot];
            if (!s.Overlaps(cx, cy, radius)) continue;
            var dx = s.X - cx;
            var dy = s.Y - cy;
            AddKey(ref n, Key(dx * dx + dy * dy, slot));
        }
        return n;
    }

    /// <summary>Samples a collider that joined after the index was built; false if it is gone or filtered out.</summary>
    private bool SampleLate(int slot, int mask, bool triggers)
    {
        var c = _colliders[slot];
        if (c is null) return false;
        c.Sample(out var s);
        s.Slot = slot;
        _shapes[slot] = s;
        return (s.LayerBit & mask) != 0 && (triggers || !s.Trigger);
    }

    private static bool PrepareRay(ref Vector2 direction, ref float distance, Vector2 origin)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return false;
        if (!(distance >= 0f)) distance = 0f;
        var length = direction.Length();
        direction = length > 0f ? direction / length : Vector2.Zero;
        return true;
    }

    private RaycastHit2D MakeHit(ulong key, Vector2 origin, Vector2 dir, float maxDistance)
    {
        var slot = SlotOf(key);
        _shapes[slot].Raycast(origin, dir, maxDistance, out var t, out var normal);
        var fraction = float.IsPositiveInfinity(maxDistance) || maxDistance == 0f ? 0f : t / maxDistance;
        return new RaycastHit2D(_colliders[slot], origin + dir * t, normal, t, fraction);
    }

    private int GatherRay(Vector2 origin, Vector2 dir, float maxDistance, int mask)
    {
        if (mask == 0) return 0;
        EnsureIndex();
        var n = 0;
        var triggers = QueriesHitTriggers;
        if ((mask & _gridMask) != 0) TraverseGrid(origin, dir, maxDistance, mask, triggers, ref n);

        if ((mask & _largeMask) != 0)
        {
            for (var i = 0; i < _largeCount; i++)
            {
                ref readonly var s = ref _large[i];
                if ((s.LayerBit & mask) == 0 || (s.Trigger && !triggers) || _colliders[s.Slot] is null) continue;
                if (s.Raycast(origin, dir, maxDistance, out var t, out _)) AddKey(ref n, Key(t, s.Slot));
            }
        }

        for (var slot = _builtCount; slot < _count; slot++)
        {
            if (!SampleLate(slot, mask, triggers)) continue;
            if (_shapes[slot].Raycast(origin, dir, maxDistance, out var t, out _)) AddKey(ref n, Key(t, slot));
        }
        return n;
    }

    // Walks the cells the ray crosses (Amanatides and Woo). A shape lies in the cell of its centre and reaches at most
    // one cell beyond it, so each crossed cell also brings in its eight neighbours, and the walk runs over a border
    // of one cell around the grid; a stamp per cell keeps any cell from being tested twice.
    private void TraverseGrid(Vector2 o, Vector2 dir, float maxDistance, int mask, bool triggers, ref int n)
    {
        var g = _gridCell;
        var minX = _originX - g;
        var minY = _originY - g;
        var maxX = _originX + (_nx + 1) * g;
        var maxY = _originY + (_ny + 1) * g;
        var tEnter = 0f;
        var tExit = maxDistance;
        if (!ClipAxis(o.X, dir.X, minX, maxX, ref tEnter, ref tExit) || !ClipAxis(o.Y, dir.Y, minY, maxY, ref tEnter, ref tExit)) return;

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_cellStamp);
            _stamp = 1;
        }
        var px = o.X + dir.X * tEnter;
        var py = o.Y + dir.Y * tEnter;
        var ix = Math.Clamp((int)MathF.Floor((px - _originX) * _invCell), -1, _nx);
        var iy = Math.Clamp((int)MathF.Floor((py - _originY) * _invCell), -1, _ny);
        var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        var stepY = dir.Y > 0f ? 1 : dir.Y < 0f ? -1 : 0;
        if (stepX == 0 && stepY == 0)
        {
            VisitBlock(ix, iy, o, dir, maxDistance, mask, triggers, ref n);
            return;
        }
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (_originX + (ix + (stepX > 0 ? 1 : 0)) * g - o.X) / dir.X;
        var tMaxY = stepY == 0 ? float.PositiveInfinity : (_originY + (iy + (stepY > 0 ? 1 : 0)) * g - o.Y) / dir.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : g / MathF.Abs(dir.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : g / MathF.Abs(dir.Y);

        for (var guard = 2 * (_nx + _ny + 4); guard > 0; guard--)
        {
            VisitBlock(ix, iy, o, dir, maxDistance, mask, triggers, ref n);
            if (tMaxX <= tMaxY)
            {
                if (tMaxX > tExit) break;
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxY > tExit) break;
                iy += stepY;
                tMaxY += tDeltaY;
            }
            if (ix < -1 || ix > _nx || iy < -1 || iy > _ny) break;
        }
    }

    private static bool ClipAxis(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (d == 0f) return o >= min && o <= max;
        var t0 = (min - o) / d;
        var t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) tEnter = t0;
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    private void VisitBlock(int ix, int iy, Vector2 o, Vector2 dir, float maxDistance, int mask, bool triggers, ref int n)
    {
        var x0 = Math.Max(ix - 1, 0);
        var x1 = Math.Min(ix + 1, _nx - 1);
        var y0 = Math.Max(iy - 1, 0);
        var y1 = Math.Min(iy + 1, _ny - 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * _nx + x;
                if (_cellStamp[cell] == _stamp) continue;
                _cellStamp[cell] = _stamp;
                if ((_cellMask[cell] & mask) == 0) continue;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    ref readonly var s = ref _gridShapes[k];
                    if ((s.LayerBit & mask) == 0 || (s.Trigger && !triggers) || _colliders[s.Slot] is null) continue;
                    if (s.Raycast(o, dir, maxDistance, out var t, out _)) AddKey(ref n, Key(t, s.Slot));
                }
            }
        }
    }
}
