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
        // Every one, not only those in use: an attempt that gave up for a rebuild may have left counts in others.
        for (var layer = 0; layer < grids.Length; layer++) grids[layer]?.Reset();
        _lateGridMask = 0;
        var from = _builtCount;
        var to = _count;
        var shapes = _shapes;
        var entryOf = _entryOfSlot;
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
            var placement = Classify(s, out var extent);
            if (placement == Placement.Large) return false;
            if (placement == Placement.None)
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            (grids[BitOperations.TrailingZeroCount(s.LayerBit)] ??= new LayerGrid()).Add(s, extent);
            mask |= s.LayerBit;
            entryOf[i] = 0;
        }
        FillGrids(grids, mask, from, to);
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
