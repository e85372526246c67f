using System.Runtime.CompilerServices;
using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Where the collider table's shapes sit for the queries: one uniform grid per layer for the shapes that fit
/// in a cell, a short list for the larger ones, and small late grids for the colliders that joined since the last
/// rebuild.</summary>
/// <remarks>
/// <para>Each layer's small shapes sit in that layer's own grid by their centre, so a mask picks whole grids and a
/// search for units never walks camps; larger ones (the ground) and those at non-finite positions sit in a short list
/// that every query scans.</para>
/// <para>At the frame's first query the index lands the moves the table kept: it moves their entries in place (each
/// stays in the cell it was placed in, and queries look as much further as the furthest has drifted) and samples only
/// the slots whose transforms do not report. It is rebuilt, a counting sort into reused flat arrays, when many
/// colliders joined or left, a shape or layer changed, or the drift grew past a quarter of a cell.</para>
/// <para>Late joiners: in a battle colliders join every frame (units leave their pools, survivors march on), and
/// rebuilding the whole index for each frame's few joiners would cost far more than the moves. Colliders that joined
/// since the last rebuild sit in small grids of their own, one per layer, made afresh at each frame's first query,
/// until there are enough of them to be worth a rebuild; those that join after the frame's first query are sampled by
/// each query.</para>
/// </remarks>
internal sealed class GridIndex
{
    private readonly Runtime _runtime;
    private readonly ColliderTable _table;

    // Where each built slot's entry sits: its place in its layer's grid, the complement (~i) of its place in the large
    // list, or NotIndexed.
    private int[] _entryOfSlot = new int[64];
    private int _builtCount;
    private int _builtFrame = int.MinValue;
    // Holes there were when the index was last rebuilt: those made since are dead entries that queries still step over.
    private int _holesAtBuild;
    private bool _dirty = true;
    private float _cellSize = 1f;
    private bool _queriesHitTriggers = true;

    // One grid per layer that holds small shapes, so that a mask picks whole grids and a unit search never walks camps.
    private readonly LayerGrid?[] _grids = new LayerGrid?[Layers.Count];
    private int _gridMask;

    // Shapes larger than a cell (the ground, big camps) and shapes at non-finite positions, scanned one by one.
    private ColliderShape[] _large = new ColliderShape[8];
    private int _largeCount;
    private int _largeMask;

    private readonly LayerGrid?[] _lateGrids = new LayerGrid?[Layers.Count];
    private int _lateGridMask;
    // Slots [_builtCount, _lateBuilt) are in the late grids; later ones joined after this frame's first query and are
    // sampled by each query.
    private int _lateBuilt;

    private const int NotIndexed = int.MinValue;

    // Furthest an entry may drift from where it was placed, as a share of its grid's cell, before the next frame
    // rebuilds: queries look that much further, so a larger share trades rebuilds for wider searches.
    private const float DriftLimit = 0.25f;

    public GridIndex(Runtime runtime, ColliderTable table)
    {
        _runtime = runtime;
        _table = table;
    }

    /// <summary>The side of a grid cell in world units; setting it rebuilds at the next query.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            _dirty = true;
        }
    }

    /// <summary>Whether triggers are indexed and found; setting it rebuilds at the next query.</summary>
    public bool QueriesHitTriggers
    {
        get => _queriesHitTriggers;
        set
        {
            _queriesHitTriggers = value;
            _dirty = true;
        }
    }

    /// <summary>Slots below this are in the main grids or the large list.</summary>
    public int BuiltCount => _builtCount;

    /// <summary>Slots from <see cref="BuiltCount"/> up to this are in the late grids; later ones are sampled by each query.</summary>
    public int LateBuilt => _lateBuilt;

    public LayerGrid?[] Grids => _grids;
    public int GridMask => _gridMask;
    public LayerGrid?[] LateGrids => _lateGrids;
    public int LateGridMask => _lateGridMask;
    public ColliderShape[] Large => _large;
    public int LargeCount => _largeCount;
    public int LargeMask => _largeMask;

    /// <summary>When true every query brings the index up to date first, re-reading every transform.</summary>
    public bool AutoSync { get; set; }

    /// <summary>Brings the index up to date for a query: at the frame's first, after a change that asks for it, or
    /// always with <see cref="AutoSync"/>.</summary>
    public void Ensure()
    {
        if (_dirty || AutoSync || _builtFrame != _runtime.Time.FrameCount) Update();
    }

    /// <summary>Brings the index up to date for the frame: moves entries in place when it can, else rebuilds.</summary>
    /// <remarks>Runs at the frame's first query, at a sync of the transforms, and at a query after a change that needs
    /// a rebuild.</remarks>
    public void Update()
    {
        var table = _table;
        var rebuild = _dirty || table.Count - _builtCount > LateLimit || (table.Holes - _holesAtBuild) * 8 > table.Count;
        if (!rebuild)
        {
            var entries = new EntryMover(this);
            if (!table.ApplyMoves(ref entries, _builtCount) || !table.RefreshUntracked(ref entries) || !DriftFits() || !BuildLate()) rebuild = true;
        }
        if (rebuild) Rebuild();
        else _builtFrame = _runtime.Time.FrameCount;
    }

    /// <summary>Takes more slots: <paramref name="capacity"/> in all.</summary>
    public void GrowSlots(int capacity) => Array.Resize(ref _entryOfSlot, capacity);

    /// <summary>Forgets every entry: the table's slots were renumbered; the next query rebuilds.</summary>
    public void Forget()
    {
        _builtCount = 0;
        ClearLate();
        _dirty = true;
    }

    /// <summary>Marks the entry of a slot whose collider left so that it passes no test; the index needs no other check
    /// for leavers.</summary>
    public void Left(int slot)
    {
        if (slot >= _lateBuilt) return;
        var entry = _entryOfSlot[slot];
        if (entry == NotIndexed) return;
        if (entry >= 0) GridOfSlot(slot)!.Round[entry] = float.NaN;
        else _large[~entry].LayerBit = 0;
    }

    /// <summary>A slot's shape or layer changed: one already placed needs the index rebuilt (a collider that joined
    /// since this frame's first query is sampled afresh by every query until the next frame places it).</summary>
    public void ShapeChanged(int slot)
    {
        if (slot < _lateBuilt) _dirty = true;
    }

    /// <summary>Gives a slot's entry, if it has one, its new group.</summary>
    public void SetGroup(int slot, int group)
    {
        if (slot >= _lateBuilt) return;
        var entry = _entryOfSlot[slot];
        if (entry == NotIndexed) return;
        if (entry >= 0)
        {
            var g = GridOfSlot(slot)!;
            g.Group[entry] = group;
            g.AddGroup(entry, group);
        }
        else _large[~entry].Group = group;
    }

    /// <summary>Moves a built slot's entry to its new centre and widens its grid's drift.</summary>
    private readonly struct EntryMover(GridIndex index) : IMovedEntries
    {
        public void Moved(int slot, float x, float y) => index.MoveEntry(slot, x, y);
    }

    private void MoveEntry(int slot, float x, float y)
    {
        var entry = _entryOfSlot[slot];
        if (entry == NotIndexed) return;
        if (entry < 0)
        {
            ref var large = ref _large[~entry];
            large.X = x;
            large.Y = y;
            return;
        }
        var g = _grids[BitOperations.TrailingZeroCount(_table.Shapes[slot].LayerBit)]!;
        g.X[entry] = x;
        g.Y[entry] = y;
        var drift = MathF.Max(MathF.Abs(x - g.PlacedX[entry]), MathF.Abs(y - g.PlacedY[entry]));
        // A non-finite position gives a NaN drift, which fails every later comparison and forces the rebuild.
        if (!(drift <= g.Drift)) g.Drift = drift;
    }

    private bool DriftFits()
    {
        for (var bits = (uint)_gridMask; bits != 0; bits &= bits - 1)
        {
            var g = _grids[BitOperations.TrailingZeroCount(bits)]!;
            if (!(g.Drift <= g.Cell * DriftLimit)) return false;
        }
        return true;
    }

    private enum Placement { None, Grid, Large }

    /// <summary>Where a shape goes in the index: nowhere (a trigger that queries skip, or an object on a layer outside
    /// 0..31), its layer's grid, or the short list (larger than a cell, or not at a finite position).</summary>
    private Placement Classify(in ColliderShape s, out float extent)
    {
        extent = MathF.Max(s.Hx, s.Hy);
        if (s.LayerBit == 0 || (!_queriesHitTriggers && s.Trigger)) return Placement.None;
        return extent <= _cellSize && float.IsFinite(s.X) && float.IsFinite(s.Y) ? Placement.Grid : Placement.Large;
    }

    /// <summary>Lays out the grids of <paramref name="mask"/>, whose shapes were added, and places the shapes of slots
    /// [<paramref name="from"/>, <paramref name="to"/>) marked for a grid (entry 0) by a counting sort: count per cell,
    /// turn counts into starts, write.</summary>
    // Loops over every collider: compiled optimised at its first call, so that it is never swapped for optimised
    // code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillGrids(LayerGrid?[] grids, int mask, int from, int to)
    {
        var shapes = _table.Shapes;
        var entryOf = _entryOfSlot;
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1) grids[BitOperations.TrailingZeroCount(bits)]!.Layout(_cellSize);
        for (var i = from; i < to; i++)
        {
            if (entryOf[i] != 0) continue;
            ref readonly var s = ref shapes[i];
            var g = grids[BitOperations.TrailingZeroCount(s.LayerBit)]!;
            g.CellStart[g.CellOf(s.X, s.Y) + 1]++;
        }
        for (var bits = (uint)mask; bits != 0; bits &= bits - 1) grids[BitOperations.TrailingZeroCount(bits)]!.Prefix();
        for (var i = from; i < to; i++)
        {
            if (entryOf[i] != 0) continue;
            ref readonly var s = ref shapes[i];
            entryOf[i] = grids[BitOperations.TrailingZeroCount(s.LayerBit)]!.Place(s, i);
        }
    }

    // Loops over every collider: compiled optimised at its first call, so that it is never swapped for optimised
    // code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebuild()
    {
        var table = _table;
        var none = new ColliderTable.NoEntries();
        table.ApplyMoves(ref none, _builtCount);
        table.StepCompaction();
        var count = table.Count;
        var colliders = table.Colliders;
        var entryOf = _entryOfSlot;
        var grids = _grids;

        for (var layer = 0; layer < Layers.Count; layer++) grids[layer]?.Reset();
        _largeCount = 0;
        _largeMask = 0;
        var gridMask = 0;

        // Pass 1: take every shape (a tracked one as its reported moves left it, any other sampled from its transform),
        // sort shapes into large and small, and take each layer's bounds.
        table.BeginRebuild();
        for (var i = 0; i < count; i++)
        {
            if (colliders[i] is null)
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            var s = table.ShapeForRebuild(i);
            switch (Classify(s, out var extent))
            {
                case Placement.None:
                    entryOf[i] = NotIndexed;
                    break;
                case Placement.Grid:
                    (grids[BitOperations.TrailingZeroCount(s.LayerBit)] ??= new LayerGrid()).Add(s, extent);
                    gridMask |= s.LayerBit;
                    entryOf[i] = 0;
                    break;
                default:
                    if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                    entryOf[i] = ~_largeCount;
                    _large[_largeCount++] = s;
                    _largeMask |= s.LayerBit;
                    break;
            }
        }
        FillGrids(grids, gridMask, 0, count);

        _gridMask = gridMask;
        _builtCount = count;
        _holesAtBuild = table.Holes;
        ClearLate();
        _builtFrame = _runtime.Time.FrameCount;
        _dirty = false;
    }

    // ---- late joiners -------------------------------------------------------------------------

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
        var table = _table;
        var from = _builtCount;
        var to = table.Count;
        var colliders = table.Colliders;
        var entryOf = _entryOfSlot;
        var mask = 0;
        for (var i = from; i < to; i++)
        {
            if (colliders[i] is null)
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            // A tracked shape that is known is current (the moves were just applied); any other is sampled.
            var s = table.ShapeForLate(i);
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
        var layer = BitOperations.TrailingZeroCount(_table.Shapes[slot].LayerBit);
        if (slot < _builtCount) return _grids[layer];
        return slot < _lateBuilt ? _lateGrids[layer] : null;
    }
}
