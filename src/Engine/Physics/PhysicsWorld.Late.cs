using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PhysicsWorld
{
    // In a battle colliders join every frame (units leave their pools, survivors march on): rebuilding the whole index
    // for each frame's few joiners would cost far more than the moves. Colliders that joined since the last rebuild
    // sit in small grids of their own, one per layer, made afresh at each frame's first query, until there are
    // enough of them to be worth a rebuild.

    private readonly LayerGrid?[] _lateGrids = new LayerGrid?[Layers.Count];
    private int _lateGridMask;
    // Slots [_builtCount, _lateBuilt) are in the late grids; later ones joined after this frame's first query and are
    // sampled by each query.
    private int _lateBuilt;

    /// <summary>How many colliders may have joined since the last rebuild before the next frame rebuilds.</summary>
    private int LateLimit => Math.Max(64, _builtCount / 4);

    /// <summary>Places the colliders that joined since the last rebuild in the late grids, sampled now; false when one
    /// of them is too large for a grid or not at a finite position, which needs a rebuild.</summary>
    private bool BuildLate()
    {
        var grids = _lateGrids;
        for (var bits = (uint)_lateGridMask; bits != 0; bits &= bits - 1) grids[BitOperations.TrailingZeroCount(bits)]!.Reset();
        _lateGridMask = 0;
        var from = _builtCount;
        var to = _count;
        var shapes = _shapes;
        var entryOf = _entryOfSlot;
        var limit = _cellSize;
        var triggers = _queriesHitTriggers;
        var mask = 0;
        for (var i = from; i < to; i++)
        {
            if (_colliders[i] is null)
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            // A tracked shape that is known is current (the moves were just applied); any other is sampled.
            ref var f = ref _flags[i];
            ColliderShape s;
            if ((f & (SlotFlags.Tracked | SlotFlags.Known)) == (SlotFlags.Tracked | SlotFlags.Known)) s = shapes[i];
            else SampleSlot(i, out s);
            s.Slot = i;
            shapes[i] = s;
            if (s.LayerBit == 0 || (!triggers && s.Trigger))
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            var extent = MathF.Max(s.Hx, s.Hy);
            if (!(extent <= limit) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return false;
            var layer = BitOperations.TrailingZeroCount(s.LayerBit);
            (grids[layer] ??= new LayerGrid()).Add(s, extent);
            mask |= s.LayerBit;
            entryOf[i] = 0;
        }
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1) grids[BitOperations.TrailingZeroCount(bits)]!.Layout(limit);
        for (var i = from; i < to; i++)
        {
            if (entryOf[i] != 0) continue;
            var g = grids[BitOperations.TrailingZeroCount(shapes[i].LayerBit)]!;
            g.CellStart[g.CellOf(shapes[i].X, shapes[i].Y) + 1]++;
        }
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1) grids[BitOperations.TrailingZeroCount(bits)]!.Prefix();
        for (var i = from; i < to; i++)
        {
            if (entryOf[i] != 0) continue;
            ref readonly var s = ref shapes[i];
            var g = grids[BitOperations.TrailingZeroCount(s.LayerBit)]!;
            entryOf[i] = g.Place(s, i);
        }
        _lateGridMask = mask;
        _lateBuilt = to;
        return true;
    }

    /// <summary>Forgets the late grids: a rebuild or a compaction took their colliders in.</summary>
    private void ClearLate()
    {
        _lateGridMask = 0;
        _lateBuilt = _builtCount;
    }

    /// <summary>The grid that holds a slot's entry: its layer's main grid, its late grid, or none (joined since).</summary>
    private LayerGrid? GridOfSlot(int slot)
    {
        var layer = BitOperations.TrailingZeroCount(_shapes[slot].LayerBit);
        if (slot < _builtCount) return _grids[layer];
        return slot < _lateBuilt ? _lateGrids[layer] : null;
    }
}
