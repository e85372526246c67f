namespace Flagfall.Engine;

public sealed partial class PhysicsWorld
{
    // Registered colliders in registration order. A collider that leaves leaves a hole (null) so that slots stay in
    // registration order; holes are squeezed out at the next rebuild.
    private Collider2D?[] _colliders = new Collider2D?[64];
    // Each slot's shape as last sampled: at the rebuild, or at the query for colliders that joined after it.
    private ColliderShape[] _shapes = new ColliderShape[64];
    private int _count;
    private int _holes;
    private int _builtCount;
    private int _builtFrame = int.MinValue;
    private bool _dirty = true;

    // Uniform grid over the small shapes, by centre: the shapes of cell c are _gridShapes[_cellStart[c].._cellStart[c+1]),
    // filled by a counting sort into arrays that are reused from rebuild to rebuild.
    private float _cellSize = 1f;
    private float _gridCell = 1f;
    private float _invCell = 1f;
    private float _originX;
    private float _originY;
    private int _nx;
    private int _ny;
    private int[] _cellStart = new int[1];
    private int[] _cellCursor = [];
    private int[] _cellMask = [];
    private int[] _cellStamp = [];
    private int[] _cellOfSlot = new int[64];
    private ColliderShape[] _gridShapes = [];
    private int _gridMask;
    private float _maxExtent;

    // Shapes larger than a cell (the ground, big camps) and shapes at non-finite positions, scanned one by one.
    private ColliderShape[] _large = new ColliderShape[8];
    private int _largeCount;
    private int _largeMask;

    internal void Register(Collider2D collider)
    {
        if (collider.Slot >= 0) return;
        if (_count == _colliders.Length)
        {
            if (_holes > _count / 4) Compact();
            if (_count == _colliders.Length)
            {
                Array.Resize(ref _colliders, _colliders.Length * 2);
                Array.Resize(ref _shapes, _colliders.Length);
                Array.Resize(ref _cellOfSlot, _colliders.Length);
            }
        }
        collider.World = this;
        collider.Slot = _count;
        _colliders[_count++] = collider;
    }

    internal void Unregister(Collider2D collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], collider)) return;
        _colliders[slot] = null;
        _holes++;
        collider.Slot = -1;
        collider.World = null;
    }

    /// <summary>Makes the next query rebuild the index (a shape, layer or trigger flag changed).</summary>
    internal void MarkDirty() => _dirty = true;

    private void EnsureIndex()
    {
        if (_dirty || AutoSyncTransforms || _builtFrame != _runtime.Time.FrameCount) Rebuild();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var c = _colliders[read];
            if (c is null) continue;
            if (write != read)
            {
                _colliders[write] = c;
                c.Slot = write;
            }
            write++;
        }
        Array.Clear(_colliders, write, _count - write);
        _count = write;
        _holes = 0;
        _builtCount = 0;
        _dirty = true;
    }

    private void Rebuild()
    {
        if (_holes > 0) Compact();
        var count = _count;
        var colliders = _colliders;
        var shapes = _shapes;
        var cellOf = _cellOfSlot;
        var limit = _cellSize;

        _largeCount = 0;
        _largeMask = 0;
        var smallCount = 0;
        var smallMask = 0;
        var maxExtent = 0f;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;

        for (var i = 0; i < count; i++)
        {
            colliders[i]!.Sample(out var s);
            s.Slot = i;
            shapes[i] = s;
            var extent = MathF.Max(s.Hx, s.Hy);
            if (extent <= limit && float.IsFinite(s.X) && float.IsFinite(s.Y))
            {
                cellOf[i] = 0;
                smallCount++;
                smallMask |= s.LayerBit;
                if (extent > maxExtent) maxExtent = extent;
                if (s.X < minX) minX = s.X;
                if (s.X > maxX) maxX = s.X;
                if (s.Y < minY) minY = s.Y;
                if (s.Y > maxY) maxY = s.Y;
            }
            else
            {
                cellOf[i] = -1;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = s;
                _largeMask |= s.LayerBit;
            }
        }

        _builtCount = count;
        _builtFrame = _runtime.Time.FrameCount;
        _dirty = false;
        _gridMask = smallMask;
        _maxExtent = maxExtent;
        if (smallCount == 0)
        {
            _nx = _ny = 0;
            return;
        }

        // Units that wander far off (or a pool parked far away) must not blow the grid up: coarsen the cells
        // until there are at most a few per shape.
        var width = maxX - minX;
        var height = maxY - minY;
        var cell = limit;
        var maxCells = Math.Max(1024, smallCount * 4);
        while (((double)Math.Floor(width / cell) + 1) * ((double)Math.Floor(height / cell) + 1) > maxCells) cell *= 2f;
        _gridCell = cell;
        _invCell = 1f / cell;
        _originX = minX;
        _originY = minY;
        _nx = (int)(width * _invCell) + 1;
        _ny = (int)(height * _invCell) + 1;
        var cellCount = _nx * _ny;

        if (_cellStart.Length < cellCount + 1)
        {
            var capacity = Math.Max(cellCount + 1, _cellStart.Length * 2);
            _cellStart = new int[capacity];
            _cellCursor = new int[capacity];
            _cellMask = new int[capacity];
            _cellStamp = new int[capacity];
        }
        if (_gridShapes.Length < smallCount) _gridShapes = new ColliderShape[Math.Max(smallCount, _gridShapes.Length * 2)];

        var start = _cellStart;
        var cellMask = _cellMask;
        Array.Clear(start, 0, cellCount + 1);
        Array.Clear(cellMask, 0, cellCount);
        var nx = _nx;
        var ny = _ny;
        var inv = _invCell;
        for (var i = 0; i < count; i++)
        {
            if (cellOf[i] < 0) continue;
            ref readonly var s = ref shapes[i];
            var cx = Math.Min((int)((s.X - minX) * inv), nx - 1);
            var cy = Math.Min((int)((s.Y - minY) * inv), ny - 1);
            var c = cy * nx + cx;
            cellOf[i] = c;
            start[c + 1]++;
            cellMask[c] |= s.LayerBit;
        }
        for (var c = 0; c < cellCount; c++) start[c + 1] += start[c];
        var cursor = _cellCursor;
        Array.Copy(start, cursor, cellCount);
        var grid = _gridShapes;
        for (var i = 0; i < count; i++)
        {
            var c = cellOf[i];
            if (c < 0) continue;
            grid[cursor[c]++] = shapes[i];
        }
    }
}
