using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The runtime's 2D collision queries: circle and point overlaps and ray casts, filtered by a layer mask.</summary>
/// <remarks>
/// <para>The first query of a frame (by <see cref="Time.FrameCount"/>) sees every registered collider where its
/// transform is then, and every later query of that frame uses those positions, so a collider moved after that first
/// query is seen where it was until the next frame or <see cref="SyncTransforms"/>. A change of a collider's layer,
/// shape, trigger flag or group is seen by the next query; a collider enabled after the frame's first query is found
/// at its current position, and one disabled or destroyed is never found again.</para>
/// <para>Order of results: overlaps by the distance from the query's centre to each collider's centre, ray hits
/// by the distance along the ray; ties go to the collider registered first (the one enabled earliest; re-enabling
/// puts a collider last). A buffer shorter than the hits gets the nearest ones.</para>
/// <para>The index: each layer's colliders that fit in a cell (<see cref="CellSize"/>) sit in that layer's own uniform
/// grid by their centre, so a mask picks whole grids and a search for units never walks camps; larger ones (the
/// ground) sit in a short list that every query scans. A plain top-level transform reports its moves to the world as
/// they happen, so the frame's first query reads no transform of those: it moves their entries in place (each stays
/// in the cell it was placed in, and queries look as much further as the furthest has drifted) and samples only the
/// others (children, whose parents move them). Colliders that joined since the last rebuild sit in small grids of
/// their own, made afresh at each frame's first query. The index is rebuilt, a counting sort into reused flat arrays,
/// when many colliders joined or left, a shape or layer changed, or the drift grew past a quarter of a cell.</para>
/// <para>Queries allocate nothing: results go to the caller's buffer, and internal scratch is reused (it grows only
/// when a query finds more candidates than any before it). Main thread only, like the rest of the runtime.</para>
/// <para>The world is the face of four parts that each keep their own state: the <see cref="ColliderTable"/> (slots,
/// holes, compaction, what the transforms reported), the <see cref="GridIndex"/> (the layer grids, rebuilds, the late
/// joiners), the <see cref="ColliderGatherer"/> (what a query meets) and the <see cref="HitKeys"/> (their order).</para>
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly ColliderTable _table = new();
    private readonly GridIndex _index;
    private readonly HitKeys _hits = new();
    private readonly ColliderGatherer _gatherer;

    /// <summary>The slots of the registered colliders.</summary>
    internal ColliderTable Table => _table;

    internal PhysicsWorld(Runtime runtime)
    {
        _index = new GridIndex(runtime, _table);
        _gatherer = new ColliderGatherer(_table, _index, _hits);
    }

    /// <summary>The side of a grid cell in world units; best near the usual query radius (1 by default).</summary>
    /// <remarks>Shapes wider than a cell are kept in the short list that every query scans; a grid whose colliders
    /// spread very far (a pool parked off the map) coarsens its cells to stay a few cells per collider.</remarks>
    public float CellSize
    {
        get => _index.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "a cell size must be above 0");
            _index.CellSize = value;
        }
    }

    /// <summary>Whether queries find colliders marked <see cref="Collider2D.IsTrigger"/> (true by default).</summary>
    public bool QueriesHitTriggers
    {
        get => _index.QueriesHitTriggers;
        set => _index.QueriesHitTriggers = value;
    }

    /// <summary>When true every query re-reads all transforms first (exact, and slow with many colliders).</summary>
    public bool AutoSyncTransforms
    {
        get => _index.AutoSync;
        set => _index.AutoSync = value;
    }

    /// <summary>How many colliders are registered.</summary>
    public int ColliderCount => _table.Count - _table.Holes;

    /// <summary>Re-reads every collider's transform now, so the following queries of this frame see current positions.</summary>
    public void SyncTransforms() => _index.Update();

    // ---- overlaps -----------------------------------------------------------------------------

    /// <summary>The nearest collider that overlaps the circle, or none.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var slot = _gatherer.NearestCircle(center, radius, layerMask, false, 0);
        return slot < 0 ? null : _table.Colliders[slot];
    }

    /// <summary>The nearest collider that overlaps the circle and is not in <paramref name="exceptGroup"/>, or none.</summary>
    /// <remarks>The first of what <see cref="OverlapCircleNonAlloc(Vector2, float, Span{Collider2D}, int)"/> would return
    /// once the colliders of that <see cref="Collider2D.Group"/> are dropped, found without sorting anything.</remarks>
    public Collider2D? OverlapCircleExcept(Vector2 center, float radius, int layerMask, int exceptGroup)
    {
        var slot = _gatherer.NearestCircle(center, radius, layerMask, true, exceptGroup);
        return slot < 0 ? null : _table.Colliders[slot];
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the circle, nearest first; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = Physics2D.DefaultRaycastLayers) =>
        OverlapCircleNonAlloc(center, radius, results.AsSpan(), layerMask);

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap the circle, nearest first; returns how many.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Span<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var n = _gatherer.GatherCircle(center, radius, layerMask);
        return WriteSorted(n, results);
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with every collider that overlaps the circle, nearest first.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        results.Clear();
        var n = _gatherer.GatherCircle(center, radius, layerMask);
        foreach (var key in _hits.Sorted(n, n)) results.Add(_table.Colliders[HitKeys.SlotOf(key)]!);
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
        var n = _gatherer.GatherRay(origin, direction, distance, layerMask);
        return n == 0 ? default : MakeHit(_hits.Min(n), origin, direction, distance);
    }

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers) =>
        RaycastNonAlloc(origin, direction, results.AsSpan(), distance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the hits along the ray, nearest first; returns how many.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, Span<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        if (results.Length == 0 || !PrepareRay(ref direction, ref distance, origin)) return 0;
        var n = _gatherer.GatherRay(origin, direction, distance, layerMask);
        var keys = _hits.Sorted(n, results.Length);
        for (var i = 0; i < keys.Length; i++) results[i] = MakeHit(keys[i], origin, direction, distance);
        return keys.Length;
    }

    // ---- results ------------------------------------------------------------------------------

    private int WriteSorted(int n, Span<Collider2D> results)
    {
        if (n == 0 || results.Length == 0) return 0;
        if (results.Length == 1)
        {
            results[0] = _table.Colliders[HitKeys.SlotOf(_hits.Min(n))]!;
            return 1;
        }
        var keys = _hits.Sorted(n, results.Length);
        for (var i = 0; i < keys.Length; i++) results[i] = _table.Colliders[HitKeys.SlotOf(keys[i])]!;
        return keys.Length;
    }

    private RaycastHit2D MakeHit(ulong key, Vector2 origin, Vector2 dir, float maxDistance)
    {
        var slot = HitKeys.SlotOf(key);
        _table.Shapes[slot].Raycast(origin, dir, maxDistance, out var t, out var normal);
        var fraction = float.IsPositiveInfinity(maxDistance) || maxDistance == 0f ? 0f : t / maxDistance;
        return new RaycastHit2D(_table.Colliders[slot], origin + dir * t, normal, t, fraction);
    }

    private static bool PrepareRay(ref Vector2 direction, ref float distance, Vector2 origin)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return false;
        if (!(distance >= 0f)) distance = 0f;
        var length = direction.Length();
        direction = length > 0f ? direction / length : Vector2.Zero;
        return true;
    }

    // ---- what colliders and transforms tell the world -----------------------------------------

    internal void Register(Collider2D collider)
    {
        if (collider.Slot >= 0) return;
        if (_table.IsFull)
        {
            if (_table.Holes > _table.Count / 4)
            {
                // Closes up every empty slot at once (the slots are full); the next query rebuilds.
                _table.CompactAll();
                _index.Forget();
            }
            if (_table.IsFull) _index.GrowSlots(_table.Grow());
        }
        _table.Add(collider, this);
    }

    internal void Unregister(Collider2D collider)
    {
        var slot = _table.Remove(collider);
        if (slot >= 0) _index.Left(slot);
    }

    /// <summary>Re-reads one collider's shape, layer and flags; the next query sees them.</summary>
    /// <remarks>Called for a changed shape or trigger flag, and for a changed layer of the collider's object.</remarks>
    internal void ShapeChanged(int slot)
    {
        _table.Redescribe(slot);
        _index.ShapeChanged(slot);
    }

    /// <summary>Gives one collider its new group in its source, its shape and, if it has one, its entry.</summary>
    internal void SetGroup(int slot, int group)
    {
        _table.SetGroup(slot, group);
        _index.SetGroup(slot, group);
    }

    /// <summary>Keeps a tracked collider's new local position until the next frame's first query; runs in the transform's setter.</summary>
    internal void TransformMoved(int slot, Vector2 localPosition) => _table.TransformMoved(slot, localPosition);

    /// <summary>Marks a tracked collider for sampling at the next frame's first query (its scale or rotation changed).</summary>
    internal void TransformChanged(int slot) => _table.TransformChanged(slot);

    /// <summary>Re-decides whether a collider is tracked after its transform changed parents, and samples it at the next frame's first query.</summary>
    internal void TransformReparented(int slot) => _table.TransformReparented(slot, _index.BuiltCount);
}
