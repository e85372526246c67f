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
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;
    private ulong[] _keys = new ulong[64];
    private bool _queriesHitTriggers = true;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    /// <summary>The side of a grid cell in world units; best near the usual query radius (1 by default).</summary>
    /// <remarks>Shapes wider than a cell are kept in the short list that every query scans; a grid whose colliders
    /// spread very far (a pool parked off the map) coarsens its cells to stay a few cells per collider.</remarks>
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
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set
        {
            _queriesHitTriggers = value;
            _dirty = true;
        }
    }

    /// <summary>When true every query re-reads all transforms first (exact, and slow with many colliders).</summary>
    public bool AutoSyncTransforms { get; set; }

    /// <summary>How many colliders are registered.</summary>
    public int ColliderCount => _count - _holes;

    /// <summary>Re-reads every collider's transform now, so the following queries of this frame see current positions.</summary>
    public void SyncTransforms() => UpdateIndex();

    // ---- overlaps -----------------------------------------------------------------------------

    /// <summary>The nearest collider that overlaps the circle, or none.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Physics2D.DefaultRaycastLayers)
    {
        var slot = NearestCircle(center, radius, layerMask, false, 0);
        return slot < 0 ? null : _colliders[slot];
    }

    /// <summary>The nearest collider that overlaps the circle and is not in <paramref name="exceptGroup"/>, or none.</summary>
    /// <remarks>The first of what <see cref="OverlapCircleNonAlloc(Vector2, float, Span{Collider2D}, int)"/> would return
    /// once the colliders of that <see cref="Collider2D.Group"/> are dropped, found without sorting anything.</remarks>
    public Collider2D? OverlapCircleExcept(Vector2 center, float radius, int layerMask, int exceptGroup)
    {
        var slot = NearestCircle(center, radius, layerMask, true, exceptGroup);
        return slot < 0 ? null : _colliders[slot];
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
        foreach (var key in SortedKeys(n, n)) results.Add(_colliders[SlotOf(key)]!);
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
        var keys = SortedKeys(n, results.Length);
        for (var i = 0; i < keys.Length; i++) results[i] = MakeHit(keys[i], origin, direction, distance);
        return keys.Length;
    }

    // ---- results ------------------------------------------------------------------------------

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

    /// <summary>The nearest <paramref name="keep"/> of the first <paramref name="n"/> scratch keys, in order.</summary>
    private Span<ulong> SortedKeys(int n, int keep)
    {
        keep = Math.Min(keep, n);
        var keys = _keys.AsSpan(0, n);
        if (n <= 16) InsertionSort(keys);
        else if (keep <= SelectLimit) return SelectNearest(keys, keep);
        else if (n <= BucketSortLimit) return BucketSort(keys, keep);
        else keys.Sort();
        return keys[..keep];
    }

    private static void InsertionSort(Span<ulong> keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }

    // A short buffer (a search that wants the nearest few) keeps a sorted run of that many and lets a further key in
    // only when it beats the last of them: most keys cost one comparison.
    private const int SelectLimit = 16;

    /// <summary>Sorts the <paramref name="keep"/> smallest keys into the front of <paramref name="keys"/>; the rest is left as scratch.</summary>
    private static Span<ulong> SelectNearest(Span<ulong> keys, int keep)
    {
        var best = keys[..keep];
        InsertionSort(best);
        var last = best[keep - 1];
        for (var i = keep; i < keys.Length; i++)
        {
            var key = keys[i];
            if (key >= last) continue;
            var j = keep - 1;
            while (j > 0 && best[j - 1] > key)
            {
                best[j] = best[j - 1];
                j--;
            }
            best[j] = key;
            last = best[keep - 1];
        }
        return best;
    }

    private const int BucketSortLimit = 256;
    private readonly int[] _bucketStart = new int[BucketSortLimit + 1];
    private readonly ulong[] _bucketed = new ulong[BucketSortLimit];

    // Distances inside a query's circle spread evenly in their square, so one bucket per key by the distance leaves
    // about one key per bucket and the insertion sort that follows has almost nothing to move (a general sort of a
    // few dozen keys spends most of its time on mispredicted branches). Buckets past the one that completes the
    // nearest `keep` keys are dropped unsorted.
    private Span<ulong> BucketSort(Span<ulong> keys, int keep)
    {
        var n = keys.Length;
        var max = 0f;
        foreach (var key in keys) max = MathF.Max(max, DistanceOf(key));
        var scale = max > 0f ? (n - 1) / max : 0f;
        var start = _bucketStart.AsSpan(0, n + 1);
        start.Clear();
        foreach (var key in keys) start[Math.Min((int)(DistanceOf(key) * scale), n - 1) + 1]++;
        var last = n - 1;
        for (var b = 1; b <= n; b++)
        {
            start[b] += start[b - 1];
            if (start[b] >= keep && last == n - 1) last = b - 1;
        }
        var bucketed = _bucketed.AsSpan(0, start[last + 1]);
        foreach (var key in keys)
        {
            var bucket = Math.Min((int)(DistanceOf(key) * scale), n - 1);
            if (bucket <= last) bucketed[start[bucket]++] = key;
        }
        InsertionSort(bucketed);
        bucketed[..keep].CopyTo(keys);
        return keys[..keep];
    }

    private static float DistanceOf(ulong key) => BitConverter.UInt32BitsToSingle((uint)(key >> 32));

    private int WriteSorted(int n, Span<Collider2D> results)
    {
        if (n == 0 || results.Length == 0) return 0;
        if (results.Length == 1)
        {
            results[0] = _colliders[SlotOf(MinKey(n))]!;
            return 1;
        }
        var keys = SortedKeys(n, results.Length);
        for (var i = 0; i < keys.Length; i++) results[i] = _colliders[SlotOf(keys[i])]!;
        return keys.Length;
    }

    private RaycastHit2D MakeHit(ulong key, Vector2 origin, Vector2 dir, float maxDistance)
    {
        var slot = SlotOf(key);
        _shapes[slot].Raycast(origin, dir, maxDistance, out var t, out var normal);
        var fraction = float.IsPositiveInfinity(maxDistance) || maxDistance == 0f ? 0f : t / maxDistance;
        return new RaycastHit2D(_colliders[slot], origin + dir * t, normal, t, fraction);
    }

    private static bool PrepareRay(ref Vector2 direction, ref float distance, Vector2 origin)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return false;
        if (!(distance >= 0f)) distance = 0f;
        var length = direction.Length();
        direction = length > 0f ? direction / length : Vector2.Zero;
        return true;
    }
}
