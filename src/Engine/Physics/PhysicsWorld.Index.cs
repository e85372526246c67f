using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PhysicsWorld
{
    // Registered colliders in registration order. A collider that leaves leaves a hole (null) so that slots stay in
    // registration order; holes are squeezed out at the next rebuild.
    private Collider2D?[] _colliders = new Collider2D?[64];
    // Each slot's shape as last sampled: at the rebuild, or at the query for colliders that joined after it.
    private ColliderShape[] _shapes = new ColliderShape[64];
    // What each slot's sampling reads, so that sampling touches only the transform; re-read by a change of shape or layer.
    private ColliderSource[] _sources = new ColliderSource[64];
    // Per slot: whether its transform reports its moves, and what it reported since the index was last brought up to date.
    private SlotFlags[] _flags = new SlotFlags[64];
    // Where each built slot's entry sits: its place in its layer's grid, the complement (~i) of its place in _large,
    // or NotIndexed.
    private int[] _entryOfSlot = new int[64];
    private int _count;
    private int _holes;
    // Holes there were when the index was last rebuilt: those made since are dead entries that queries still step over.
    private int _holesAtBuild;
    // A compaction spread over rebuilds: slots before _compactWrite are done, those from there to _compactRead are
    // empty, those from _compactRead on are still to be looked at (colliders that join meanwhile come after them).
    private bool _compacting;
    private int _compactWrite;
    private int _compactRead;
    // Colliders one rebuild moves down at most while a compaction is spread.
    private const int CompactStep = 256;
    private int _builtCount;
    private int _builtFrame = int.MinValue;
    private bool _dirty = true;
    private float _cellSize = 1f;

    // One grid per layer that holds small shapes, so that a mask picks whole grids and a unit search never walks camps.
    private readonly LayerGrid?[] _grids = new LayerGrid?[Layers.Count];
    private int _gridMask;

    // Shapes larger than a cell (the ground, big camps) and shapes at non-finite positions, scanned one by one.
    private ColliderShape[] _large = new ColliderShape[8];
    private int _largeCount;
    private int _largeMask;

    private const int NotIndexed = int.MinValue;

    /// <summary>A uniform grid over one layer's small shapes, each in the cell of its centre.</summary>
    /// <remarks>
    /// <para>The entries of cell c are [CellStart[c]..CellStart[c+1]); cells run row by row, so the cells of one row of a
    /// query's range are one run of entries. Filled by a counting sort into arrays reused between rebuilds.</para>
    /// <para>An entry is a rounded box, in columns for four-wide tests: centre, half extents, then a rounding radius (a
    /// circle is all rounding), NaN once the collider left so that it never passes; its slot and group. Between
    /// rebuilds an entry's centre follows its collider while the entry stays in the cell it was placed in, and
    /// <see cref="Drift"/> widens every query by the furthest any entry has gone. The columns run a
    /// few entries past the last one so that a four-wide read never leaves them.</para>
    /// </remarks>
    private sealed class LayerGrid
    {
        public int Count;
        // Every shape in the grid is a circle, so queries need not read the box columns.
        public bool CirclesOnly;
        public float MinX, MinY, MaxX, MaxY, MaxExtent;
        // How far any entry has moved (on either axis) from where it was placed: queries look that much further.
        public float Drift;
        public float Cell, InvCell, OriginX, OriginY;
        public int Nx, Ny;
        public int[] CellStart = new int[1];
        // Per cell, the groups its entries were placed with (bit g for groups 0 to 30, bit 31 for any other): a search
        // that leaves a group out skips cells holding nothing else. A superset after changes, never less.
        public int[] CellGroups = [];
        public int[] Cursor = [];
        public int[] CellStamp = [];
        public int Stamp;
        public float[] X = [], Y = [], Hx = [], Hy = [], Round = [];
        // Where each entry was placed, to measure its drift.
        public float[] PlacedX = [], PlacedY = [];
        public int[] Slot = [], Group = [];

        public const int Slack = 4;

        public void Reset()
        {
            Count = 0;
            CirclesOnly = true;
            MaxExtent = 0f;
            Drift = 0f;
            MinX = MinY = float.PositiveInfinity;
            MaxX = MaxY = float.NegativeInfinity;
        }

        public void Add(in ColliderShape s, float extent)
        {
            Count++;
            if (!s.Circle) CirclesOnly = false;
            if (extent > MaxExtent) MaxExtent = extent;
            if (s.X < MinX) MinX = s.X;
            if (s.X > MaxX) MaxX = s.X;
            if (s.Y < MinY) MinY = s.Y;
            if (s.Y > MaxY) MaxY = s.Y;
        }

        /// <summary>Sizes the cells over the bounds and clears the counts.</summary>
        public void Layout(float cellSize)
        {
            // Units that wander far off (or a pool parked far away) must not blow the grid up: coarsen the cells
            // until there are at most a few per shape.
            var width = MaxX - MinX;
            var height = MaxY - MinY;
            var cell = cellSize;
            var maxCells = Math.Max(1024, Count * 4);
            while ((Math.Floor(width / cell) + 1) * (Math.Floor(height / cell) + 1) > maxCells) cell *= 2f;
            Cell = cell;
            InvCell = 1f / cell;
            OriginX = MinX;
            OriginY = MinY;
            Nx = (int)(width * InvCell) + 1;
            Ny = (int)(height * InvCell) + 1;
            var cells = Nx * Ny;
            if (CellStart.Length < cells + 1)
            {
                var capacity = Math.Max(cells + 1, CellStart.Length * 2);
                CellStart = new int[capacity];
                Cursor = new int[capacity];
                CellStamp = new int[capacity];
                CellGroups = new int[capacity];
                Stamp = 0;
            }
            if (X.Length < Count + Slack)
            {
                var capacity = Math.Max(Count + Slack, X.Length * 2);
                X = new float[capacity];
                Y = new float[capacity];
                Hx = new float[capacity];
                Hy = new float[capacity];
                Round = new float[capacity];
                PlacedX = new float[capacity];
                PlacedY = new float[capacity];
                Slot = new int[capacity];
                Group = new int[capacity];
            }
            Array.Clear(CellStart, 0, cells + 1);
            Array.Clear(CellGroups, 0, cells);
        }

        /// <summary>Writes a shape into the cell its centre is in (after the counts and <see cref="Prefix"/>); returns its entry.</summary>
        public int Place(in ColliderShape s, int slot)
        {
            var cell = CellOf(s.X, s.Y);
            var at = Cursor[cell]++;
            CellGroups[cell] |= GroupBit(s.Group);
            X[at] = s.X;
            Y[at] = s.Y;
            PlacedX[at] = s.X;
            PlacedY[at] = s.Y;
            Hx[at] = s.Circle ? 0f : s.Hx;
            Hy[at] = s.Circle ? 0f : s.Hy;
            Round[at] = s.Circle ? s.Hx : 0f;
            Slot[at] = slot;
            Group[at] = s.Group;
            return at;
        }

        public static int GroupBit(int group) => (uint)group < 31 ? 1 << group : 1 << 31;

        /// <summary>Adds a group to the cell an entry was placed in (its group changed).</summary>
        public void AddGroup(int entry, int group) => CellGroups[CellOf(PlacedX[entry], PlacedY[entry])] |= GroupBit(group);

        public int CellOf(float x, float y) =>
            Math.Min((int)((y - OriginY) * InvCell), Ny - 1) * Nx + Math.Min((int)((x - OriginX) * InvCell), Nx - 1);

        /// <summary>Turns the per-cell counts (kept one place up) into starts and readies the write cursors.</summary>
        public void Prefix()
        {
            var cells = Nx * Ny;
            var start = CellStart;
            for (var c = 0; c < cells; c++) start[c + 1] += start[c];
            Array.Copy(start, Cursor, cells);
        }

        /// <summary>A fresh stamp for one ray walk: cells stamped with it were already tested.</summary>
        public int NextStamp()
        {
            if (++Stamp == int.MaxValue)
            {
                Array.Clear(CellStamp);
                Stamp = 1;
            }
            return Stamp;
        }
    }

    internal void Register(Collider2D collider)
    {
        if (collider.Slot >= 0) return;
        if (_count == _colliders.Length)
        {
            if (_holes > _count / 4) Compact();
            if (_count == _colliders.Length)
            {
                var capacity = _colliders.Length * 2;
                Array.Resize(ref _colliders, capacity);
                Array.Resize(ref _shapes, capacity);
                Array.Resize(ref _sources, capacity);
                Array.Resize(ref _flags, capacity);
                Array.Resize(ref _pending, capacity);
                Array.Resize(ref _worldOffset, capacity);
                Array.Resize(ref _moved, capacity);
                Array.Resize(ref _untracked, capacity);
                Array.Resize(ref _entryOfSlot, capacity);
            }
        }
        var slot = _count++;
        collider.World = this;
        collider.Slot = slot;
        ref var source = ref _sources[slot];
        collider.Describe(out source);
        _colliders[slot] = collider;
        _flags[slot] = TrackingOf(source);
        var t = source.Transform;
        collider.NextOnTransform = t.Colliders;
        t.Colliders = collider;
    }

    internal void Unregister(Collider2D collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], collider)) return;
        Unlink(_sources[slot].Transform, collider);
        _colliders[slot] = null;
        _sources[slot] = default;
        _flags[slot] = 0;
        _holes++;
        collider.Slot = -1;
        collider.World = null;
        // Mark the entry so that it passes no test; the index needs no other check for leavers.
        if (slot < _lateBuilt)
        {
            var entry = _entryOfSlot[slot];
            if (entry == NotIndexed) return;
            if (entry >= 0) GridOfSlot(slot)!.Round[entry] = float.NaN;
            else _large[~entry].LayerBit = 0;
        }
    }

    private static void Unlink(Transform t, Collider2D collider)
    {
        if (ReferenceEquals(t.Colliders, collider))
        {
            t.Colliders = collider.NextOnTransform;
        }
        else
        {
            for (var c = t.Colliders; c is not null; c = c.NextOnTransform)
            {
                if (!ReferenceEquals(c.NextOnTransform, collider)) continue;
                c.NextOnTransform = collider.NextOnTransform;
                break;
            }
        }
        collider.NextOnTransform = null;
    }

    /// <summary>Re-reads one collider's shape, layer and flags; the next query sees them.</summary>
    /// <remarks>Called for a changed shape or trigger flag, and for a changed layer of the collider's object.</remarks>
    internal void ShapeChanged(int slot)
    {
        var c = _colliders[slot]!;
        ref var source = ref _sources[slot];
        c.Describe(out source);
        _flags[slot] = (_flags[slot] & ~SlotFlags.Offset) | (source.Offset != Vector2.Zero ? SlotFlags.Offset : 0);
        MarkForSample(slot);
        // A collider that joined since this frame's first query is sampled afresh by every query until the next
        // frame places it: only one already placed needs the index rebuilt.
        if (slot < _lateBuilt) _dirty = true;
    }

    /// <summary>Gives one collider its new group in its source, its shape and, if it has one, its entry.</summary>
    internal void SetGroup(int slot, int group)
    {
        _sources[slot].Group = group;
        _shapes[slot].Group = group;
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

    private void EnsureIndex()
    {
        if (_dirty || AutoSyncTransforms || _builtFrame != _runtime.Time.FrameCount) UpdateIndex();
    }

    /// <summary>Closes up every empty slot at once (the slot arrays are full); the next query rebuilds.</summary>
    private void Compact()
    {
        // Reported moves name slots: land them before the slots shift.
        ApplyMoves(false);
        _compactWrite = _compactRead = 0;
        CompactSome(int.MaxValue);
        _builtCount = 0;
        ClearLate();
        _dirty = true;
    }

    /// <summary>Moves the spread compaction on by up to <paramref name="budget"/> colliders, in order, and ends it at
    /// the last slot; only from a rebuild (which places every slot afresh) or <see cref="Compact"/>.</summary>
    private void CompactSome(int budget)
    {
        var colliders = _colliders;
        var read = _compactRead;
        var write = _compactWrite;
        for (; read < _count && budget > 0; read++)
        {
            var c = colliders[read];
            if (c is null) continue;
            if (write != read)
            {
                colliders[write] = c;
                _sources[write] = _sources[read];
                _shapes[write] = _shapes[read];
                // Fresh speaks of a joiner since the frame's first query: the slots are built again before the next query.
                _flags[write] = _flags[read] & ~SlotFlags.Fresh;
                _worldOffset[write] = _worldOffset[read];
                colliders[read] = null;
                _sources[read] = default;
                _flags[read] = 0;
                c.Slot = write;
                budget--;
            }
            write++;
        }
        _compactRead = read;
        _compactWrite = write;
        _compacting = read < _count;
        if (_compacting) return;
        // Every slot from here on is empty.
        _holes -= _count - write;
        _count = write;
        if (_holes == 0) _holesAtBuild = 0;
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
    private void FillGrids(LayerGrid?[] grids, int mask, int from, int to)
    {
        var shapes = _shapes;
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

    private void Rebuild()
    {
        ApplyMoves(false);
        // Closing the holes renumbers every collider after the first one, a write into each of those objects: once the
        // holes are a quarter of the slots, each rebuild closes up a few hundred more, and steps over the rest.
        if (!_compacting && _holes >= 16 && _holes * 4 > _count)
        {
            _compacting = true;
            _compactWrite = _compactRead = 0;
        }
        if (_compacting) CompactSome(CompactStep);
        var count = _count;
        var colliders = _colliders;
        var shapes = _shapes;
        var sources = _sources;
        var flags = _flags;
        var untracked = _untracked;
        var untrackedCount = 0;
        var entryOf = _entryOfSlot;
        var grids = _grids;

        for (var layer = 0; layer < Layers.Count; layer++) grids[layer]?.Reset();
        _largeCount = 0;
        _largeMask = 0;
        var gridMask = 0;

        // Pass 1: take every shape (a tracked one as its reported moves left it, any other sampled from its transform),
        // sort shapes into large and small, and take each layer's bounds.
        for (var i = 0; i < count; i++)
        {
            if (colliders[i] is null)
            {
                entryOf[i] = NotIndexed;
                continue;
            }
            ref var source = ref sources[i];
            ref var f = ref flags[i];
            f &= ~SlotFlags.Sampled;
            ColliderShape s;
            if ((f & (SlotFlags.Tracked | SlotFlags.Known)) == (SlotFlags.Tracked | SlotFlags.Known))
            {
                s = shapes[i];
            }
            else
            {
                SampleSlot(i, out s);
                if ((f & SlotFlags.Tracked) == 0)
                {
                    f |= SlotFlags.Sampled;
                    untracked[untrackedCount++] = i;
                }
            }
            s.Slot = i;
            shapes[i] = s;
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

        _untrackedCount = untrackedCount;
        _gridMask = gridMask;
        _builtCount = count;
        _holesAtBuild = _holes;
        ClearLate();
        _builtFrame = _runtime.Time.FrameCount;
        _dirty = false;
    }
}
