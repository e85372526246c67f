using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Flagfall.Engine;

/// <summary>Finds the colliders a query meets and writes their keys (see <see cref="HitKeys"/>): it walks the grids
/// of the mask, the late grids, the large list and the colliders that joined after the frame's first query.</summary>
internal sealed class ColliderGatherer
{
    private readonly ColliderTable _table;
    private readonly GridIndex _index;
    private readonly HitKeys _hits;

    public ColliderGatherer(ColliderTable table, GridIndex index, HitKeys hits)
    {
        _table = table;
        _index = index;
        _hits = hits;
    }

    // ---- circles ----------------------------------------------------------------------------

    /// <summary>Collects the key of every collider that overlaps the circle; returns how many.</summary>
    public int GatherCircle(Vector2 center, float radius, int mask)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius >= 0f) || mask == 0) return 0;
        var index = _index;
        index.Ensure();
        var n = 0;
        for (var bits = (uint)(mask & index.GridMask); bits != 0; bits &= bits - 1)
            n = GatherGrid(index.Grids[BitOperations.TrailingZeroCount(bits)]!, center.X, center.Y, radius, n);
        for (var bits = (uint)(mask & index.LateGridMask); bits != 0; bits &= bits - 1)
            n = GatherGrid(index.LateGrids[BitOperations.TrailingZeroCount(bits)]!, center.X, center.Y, radius, n);

        if ((mask & index.LargeMask) != 0)
        {
            var large = index.Large;
            for (var i = 0; i < index.LargeCount; i++)
            {
                ref readonly var s = ref large[i];
                if ((s.LayerBit & mask) == 0 || !s.Overlaps(center.X, center.Y, radius)) continue;
                n = _hits.Add(n, HitKeys.Key(CenterDistance(s, center), s.Slot));
            }
        }

        var table = _table;
        var hitTriggers = index.QueriesHitTriggers;
        for (var slot = index.LateBuilt; slot < table.Count; slot++)
        {
            if (!table.SampleLate(slot, mask, hitTriggers)) continue;
            ref readonly var s = ref table.Shapes[slot];
            if (s.Overlaps(center.X, center.Y, radius)) n = _hits.Add(n, HitKeys.Key(CenterDistance(s, center), slot));
        }
        return n;
    }

    // Written out like the grid's loop so that equal distances compare equal wherever a shape is kept.
    private static float CenterDistance(in ColliderShape s, Vector2 center)
    {
        var dx = s.X - center.X;
        var dy = s.Y - center.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>The cells a circle query must look at: those within its radius, the largest shape and the drift.</summary>
    private static bool CellRange(LayerGrid g, float cx, float cy, float radius, out int x0, out int y0, out int x1, out int y1)
    {
        var reach = radius + g.MaxExtent + g.Drift;
        var fx0 = (cx - reach - g.OriginX) * g.InvCell;
        var fx1 = (cx + reach - g.OriginX) * g.InvCell;
        var fy0 = (cy - reach - g.OriginY) * g.InvCell;
        var fy1 = (cy + reach - g.OriginY) * g.InvCell;
        x0 = y0 = x1 = y1 = 0;
        if (fx1 < 0f || fy1 < 0f || fx0 >= g.Nx || fy0 >= g.Ny) return false;
        x0 = (int)MathF.Max(fx0, 0f);
        y0 = (int)MathF.Max(fy0, 0f);
        x1 = (int)MathF.Min(fx1, g.Nx - 1);
        y1 = (int)MathF.Min(fy1, g.Ny - 1);
        return true;
    }

    private int GatherGrid(LayerGrid g, float cx, float cy, float radius, int n)
    {
        if (!CellRange(g, cx, cy, radius, out var x0, out var y0, out var x1, out var y1)) return n;
        return g.CirclesOnly
            ? GatherCells<CirclesOnly>(g, cx, cy, radius, n, x0, y0, x1, y1)
            : GatherCells<RoundedBoxes>(g, cx, cy, radius, n, x0, y0, x1, y1);
    }

    // What a grid holds, as a type, so that the one loop below is compiled once for each: a grid of circles only has
    // half extents of 0, so its box columns are not read (the test is the same arithmetic: |dx| - 0 clamped at 0,
    // squared, is dx squared).
    private struct CirclesOnly;
    private struct RoundedBoxes;

    private int GatherCells<TShapes>(LayerGrid g, float cx, float cy, float radius, int n, int x0, int y0, int x1, int y1)
        where TShapes : struct
    {
        var start = g.CellStart;
        ref var xs = ref MemoryMarshal.GetArrayDataReference(g.X);
        ref var ys = ref MemoryMarshal.GetArrayDataReference(g.Y);
        ref var hxs = ref MemoryMarshal.GetArrayDataReference(g.Hx);
        ref var hys = ref MemoryMarshal.GetArrayDataReference(g.Hy);
        ref var rounds = ref MemoryMarshal.GetArrayDataReference(g.Round);
        ref var slots = ref MemoryMarshal.GetArrayDataReference(g.Slot);
        var vcx = Vector128.Create(cx);
        var vcy = Vector128.Create(cy);
        var vr = Vector128.Create(radius);
        var lanes = Vector128.Create(0, 1, 2, 3);

        for (var y = y0; y <= y1; y++)
        {
            var row = y * g.Nx;
            var k = start[row + x0];
            var end = start[row + x1 + 1];
            // Room for every entry of the run plus one block, so the stores below need no checks.
            var keyArray = _hits.Keys;
            if (n + (end - k) + 4 > keyArray.Length) keyArray = _hits.Grow(n + (end - k) + 4);
            ref var keys = ref MemoryMarshal.GetArrayDataReference(keyArray);
            var vend = Vector128.Create(end);
            // Four entries at a time, lanes past the run masked off (the columns have slack to read into). Every
            // lane's key is stored and only a hit advances the count, so nothing branches on the data.
            for (; k < end; k += 4)
            {
                var at = (nuint)k;
                var dx = Vector128.LoadUnsafe(ref xs, at) - vcx;
                var dy = Vector128.LoadUnsafe(ref ys, at) - vcy;
                var d2 = dx * dx + dy * dy;
                Vector128<float> gap;
                if (typeof(TShapes) == typeof(RoundedBoxes))
                {
                    var qx = Vector128.MaxNative(Vector128.Abs(dx) - Vector128.LoadUnsafe(ref hxs, at), Vector128<float>.Zero);
                    var qy = Vector128.MaxNative(Vector128.Abs(dy) - Vector128.LoadUnsafe(ref hys, at), Vector128<float>.Zero);
                    gap = qx * qx + qy * qy;
                }
                else gap = d2;
                // A left collider's rounding is NaN, which fails the comparison.
                var rr = vr + Vector128.LoadUnsafe(ref rounds, at);
                var inside = Vector128.LessThanOrEqual(gap, rr * rr).AsInt32();
                var hits = (inside & Vector128.LessThan(lanes + Vector128.Create(k), vend)).ExtractMostSignificantBits();

                n = StoreKeys(ref keys, n, d2.AsUInt32(), Vector128.LoadUnsafe(ref slots, at).AsUInt32(), hits);
            }
        }
        return n;
    }

    /// <summary>The slot of the nearest collider that overlaps the circle, leaving out <paramref name="exceptGroup"/>
    /// when <paramref name="byGroup"/> is set; -1 for none.</summary>
    /// <remarks>The key of <see cref="GatherCircle"/>'s nearest, kept as a running minimum instead of gathered.</remarks>
    public int NearestCircle(Vector2 center, float radius, int mask, bool byGroup, int exceptGroup)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !(radius >= 0f) || mask == 0) return -1;
        var index = _index;
        index.Ensure();
        var best = ulong.MaxValue;
        for (var bits = (uint)(mask & index.GridMask); bits != 0; bits &= bits - 1)
            best = NearestInGrid(index.Grids[BitOperations.TrailingZeroCount(bits)]!, center.X, center.Y, radius, byGroup, exceptGroup, best);
        for (var bits = (uint)(mask & index.LateGridMask); bits != 0; bits &= bits - 1)
            best = NearestInGrid(index.LateGrids[BitOperations.TrailingZeroCount(bits)]!, center.X, center.Y, radius, byGroup, exceptGroup, best);

        if ((mask & index.LargeMask) != 0)
        {
            var large = index.Large;
            for (var i = 0; i < index.LargeCount; i++)
            {
                ref readonly var s = ref large[i];
                if ((s.LayerBit & mask) == 0 || (byGroup && s.Group == exceptGroup) || !s.Overlaps(center.X, center.Y, radius)) continue;
                best = Math.Min(best, HitKeys.Key(CenterDistance(s, center), s.Slot));
            }
        }

        var table = _table;
        var hitTriggers = index.QueriesHitTriggers;
        for (var slot = index.LateBuilt; slot < table.Count; slot++)
        {
            if (!table.SampleLate(slot, mask, hitTriggers)) continue;
            ref readonly var s = ref table.Shapes[slot];
            if ((byGroup && s.Group == exceptGroup) || !s.Overlaps(center.X, center.Y, radius)) continue;
            best = Math.Min(best, HitKeys.Key(CenterDistance(s, center), slot));
        }
        return best == ulong.MaxValue ? -1 : HitKeys.SlotOf(best);
    }

    // The gather loop's test four entries at a time, with two more lanes masked off: the entries of the left-out group
    // and those farther than the best so far, so that most blocks end without looking at a single lane.
    private static ulong NearestInGrid(LayerGrid g, float cx, float cy, float radius, bool byGroup, int exceptGroup, ulong best)
    {
        if (!CellRange(g, cx, cy, radius, out var x0, out var y0, out var x1, out var y1)) return best;
        var boxes = !g.CirclesOnly;
        var start = g.CellStart;
        ref var xs = ref MemoryMarshal.GetArrayDataReference(g.X);
        ref var ys = ref MemoryMarshal.GetArrayDataReference(g.Y);
        ref var hxs = ref MemoryMarshal.GetArrayDataReference(g.Hx);
        ref var hys = ref MemoryMarshal.GetArrayDataReference(g.Hy);
        ref var rounds = ref MemoryMarshal.GetArrayDataReference(g.Round);
        ref var slots = ref MemoryMarshal.GetArrayDataReference(g.Slot);
        ref var groups = ref MemoryMarshal.GetArrayDataReference(g.Group);
        var vcx = Vector128.Create(cx);
        var vcy = Vector128.Create(cy);
        var vr = Vector128.Create(radius);
        var lanes = Vector128.Create(0, 1, 2, 3);
        var vgroup = Vector128.Create(exceptGroup);
        var groupFilter = byGroup ? Vector128<int>.AllBitsSet : Vector128<int>.Zero;
        var vbest = Vector128.Create(best == ulong.MaxValue ? float.PositiveInfinity : HitKeys.DistanceOf(best));

        // A row of cells holding only the left-out group (a wave's own teammates, mostly) is skipped unread.
        var others = byGroup && (uint)exceptGroup < 31 ? ~LayerGrid.GroupBit(exceptGroup) : -1;
        var cellGroups = g.CellGroups;
        for (var y = y0; y <= y1; y++)
        {
            var row = y * g.Nx;
            if (others != -1)
            {
                var present = 0;
                for (var c = row + x0; c <= row + x1; c++) present |= cellGroups[c];
                if ((present & others) == 0) continue;
            }
            var k = start[row + x0];
            var end = start[row + x1 + 1];
            var vend = Vector128.Create(end);
            for (; k < end; k += 4)
            {
                var at = (nuint)k;
                var dx = Vector128.LoadUnsafe(ref xs, at) - vcx;
                var dy = Vector128.LoadUnsafe(ref ys, at) - vcy;
                var d2 = dx * dx + dy * dy;
                Vector128<float> gap;
                if (boxes)
                {
                    var qx = Vector128.MaxNative(Vector128.Abs(dx) - Vector128.LoadUnsafe(ref hxs, at), Vector128<float>.Zero);
                    var qy = Vector128.MaxNative(Vector128.Abs(dy) - Vector128.LoadUnsafe(ref hys, at), Vector128<float>.Zero);
                    gap = qx * qx + qy * qy;
                }
                else gap = d2;
                var rr = vr + Vector128.LoadUnsafe(ref rounds, at);
                var pass = Vector128.LessThanOrEqual(gap, rr * rr) & Vector128.LessThanOrEqual(d2, vbest);
                var left = Vector128.Equals(Vector128.LoadUnsafe(ref groups, at), vgroup) & groupFilter;
                var hits = Vector128.AndNot(pass.AsInt32() & Vector128.LessThan(lanes + Vector128.Create(k), vend), left).ExtractMostSignificantBits();
                if (hits == 0) continue;
                var improved = false;
                for (; hits != 0; hits &= hits - 1)
                {
                    var lane = BitOperations.TrailingZeroCount(hits);
                    var key = HitKeys.Key(d2.GetElement(lane), Unsafe.Add(ref slots, k + lane));
                    if (key >= best) continue;
                    best = key;
                    improved = true;
                }
                if (improved) vbest = Vector128.Create(HitKeys.DistanceOf(best));
            }
        }
        return best;
    }

    // Writes the four lanes' (distance bits << 32 | slot) keys at n and advances n by the lanes that hit: every lane is
    // stored, only a hit moves the count, so nothing branches on the data.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int StoreKeys(ref ulong keys, int n, Vector128<uint> distance, Vector128<uint> slot, uint hits)
    {
        var low = (Vector128.WidenLower(distance) << 32) | Vector128.WidenLower(slot);
        var high = (Vector128.WidenUpper(distance) << 32) | Vector128.WidenUpper(slot);
        Unsafe.Add(ref keys, n) = low.GetElement(0);
        n += (int)(hits & 1);
        Unsafe.Add(ref keys, n) = low.GetElement(1);
        n += (int)((hits >> 1) & 1);
        Unsafe.Add(ref keys, n) = high.GetElement(0);
        n += (int)((hits >> 2) & 1);
        Unsafe.Add(ref keys, n) = high.GetElement(1);
        return n + (int)(hits >> 3);
    }

    // ---- rays -------------------------------------------------------------------------------

    /// <summary>Collects the key of every collider the ray meets; returns how many.</summary>
    public int GatherRay(Vector2 origin, Vector2 dir, float maxDistance, int mask)
    {
        if (mask == 0) return 0;
        var index = _index;
        index.Ensure();
        var n = 0;
        for (var bits = (uint)(mask & index.GridMask); bits != 0; bits &= bits - 1)
            n = TraverseGrid(index.Grids[BitOperations.TrailingZeroCount(bits)]!, origin, dir, maxDistance, n);
        for (var bits = (uint)(mask & index.LateGridMask); bits != 0; bits &= bits - 1)
            n = TraverseGrid(index.LateGrids[BitOperations.TrailingZeroCount(bits)]!, origin, dir, maxDistance, n);

        if ((mask & index.LargeMask) != 0)
        {
            var large = index.Large;
            for (var i = 0; i < index.LargeCount; i++)
            {
                ref readonly var s = ref large[i];
                if ((s.LayerBit & mask) != 0 && s.Raycast(origin, dir, maxDistance, out var t, out _)) n = _hits.Add(n, HitKeys.Key(t, s.Slot));
            }
        }

        var table = _table;
        var hitTriggers = index.QueriesHitTriggers;
        for (var slot = index.LateBuilt; slot < table.Count; slot++)
        {
            if (table.SampleLate(slot, mask, hitTriggers) && table.Shapes[slot].Raycast(origin, dir, maxDistance, out var t, out _))
                n = _hits.Add(n, HitKeys.Key(t, slot));
        }
        return n;
    }

    // Walks the cells the ray crosses (Amanatides and Woo). An entry sits in the cell it was placed in and its shape
    // reaches at most its extent plus the drift beyond it (a ring of one cell, or more while entries have drifted), so
    // each crossed cell also brings in the cells of that ring, and the walk runs over a border of that many cells
    // around the grid; a stamp per cell keeps any cell from being tested twice.
    private int TraverseGrid(LayerGrid g, Vector2 o, Vector2 dir, float maxDistance, int n)
    {
        var cell = g.Cell;
        var ring = Math.Max(1, (int)MathF.Ceiling((g.MaxExtent + g.Drift) * g.InvCell));
        var tEnter = 0f;
        var tExit = maxDistance;
        if (!ClipAxis(o.X, dir.X, g.OriginX - ring * cell, g.OriginX + (g.Nx + ring) * cell, ref tEnter, ref tExit) ||
            !ClipAxis(o.Y, dir.Y, g.OriginY - ring * cell, g.OriginY + (g.Ny + ring) * cell, ref tEnter, ref tExit)) return n;

        var stamp = g.NextStamp();
        var ix = Math.Clamp((int)MathF.Floor((o.X + dir.X * tEnter - g.OriginX) * g.InvCell), -ring, g.Nx + ring - 1);
        var iy = Math.Clamp((int)MathF.Floor((o.Y + dir.Y * tEnter - g.OriginY) * g.InvCell), -ring, g.Ny + ring - 1);
        var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        var stepY = dir.Y > 0f ? 1 : dir.Y < 0f ? -1 : 0;
        if (stepX == 0 && stepY == 0) return VisitBlock(g, stamp, ix, iy, ring, o, dir, maxDistance, n);
        var tMaxX = stepX == 0 ? float.PositiveInfinity : (g.OriginX + (ix + (stepX > 0 ? 1 : 0)) * cell - o.X) / dir.X;
        var tMaxY = stepY == 0 ? float.PositiveInfinity : (g.OriginY + (iy + (stepY > 0 ? 1 : 0)) * cell - o.Y) / dir.Y;
        var tDeltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
        var tDeltaY = stepY == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.Y);

        for (var guard = 2 * (g.Nx + g.Ny + 4 * ring); guard > 0; guard--)
        {
            n = VisitBlock(g, stamp, ix, iy, ring, o, dir, maxDistance, n);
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
            if (ix < -ring || ix >= g.Nx + ring || iy < -ring || iy >= g.Ny + ring) break;
        }
        return n;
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

    private int VisitBlock(LayerGrid g, int stamp, int ix, int iy, int ring, Vector2 o, Vector2 dir, float maxDistance, int n)
    {
        var shapes = _table.Shapes;
        var x0 = Math.Max(ix - ring, 0);
        var x1 = Math.Min(ix + ring, g.Nx - 1);
        var y0 = Math.Max(iy - ring, 0);
        var y1 = Math.Min(iy + ring, g.Ny - 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * g.Nx + x;
                if (g.CellStamp[cell] == stamp) continue;
                g.CellStamp[cell] = stamp;
                for (int k = g.CellStart[cell], end = g.CellStart[cell + 1]; k < end; k++)
                {
                    var slot = g.Slot[k];
                    if (!float.IsNaN(g.Round[k]) && shapes[slot].Raycast(o, dir, maxDistance, out var t, out _)) n = _hits.Add(n, HitKeys.Key(t, slot));
                }
            }
        }
        return n;
    }
}
