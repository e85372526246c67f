using System.Runtime.CompilerServices;
using System.Numerics;

namespace Flagfall.Engine;

/// <summary>The registered colliders in registration order, one slot each: the collider, its shape as last sampled,
/// what sampling reads, and what its transform reported since the index last read it.</summary>
/// <remarks>
/// <para>Slots: a collider that leaves leaves a hole (null), so slots stay in registration order; holes are closed up
/// by a compaction, all at once when the slots are full and many are holes, or a few hundred per rebuild once holes
/// are a quarter of the slots (closing them renumbers every collider after the first, a write into each object).</para>
/// <para>Tracking: a plain top-level transform reports its moves as they happen (see <see cref="TransformMoved"/>);
/// they are kept, by slot, until the index lands them (<see cref="ApplyMoves"/>). The built slots whose transforms do
/// not report (children, whose parents move them) are listed to be sampled at every frame's first query.</para>
/// </remarks>
internal sealed class ColliderTable
{
    private Collider2D?[] _colliders = new Collider2D?[64];
    // Each slot's shape as last sampled: at the rebuild, or at the query for colliders that joined after it.
    private ColliderShape[] _shapes = new ColliderShape[64];
    // What each slot's sampling reads, so that sampling touches only the transform; re-read by a change of shape or layer.
    private ColliderSource[] _sources = new ColliderSource[64];
    // Per slot: whether its transform reports its moves, and what it reported since the index was last brought up to date.
    private SlotFlags[] _flags = new SlotFlags[64];
    private int _count;
    private int _holes;

    // A compaction spread over rebuilds: slots before _compactWrite are done, those from there to _compactRead are
    // empty, those from _compactRead on are still to be looked at (colliders that join meanwhile come after them).
    private bool _compacting;
    private int _compactWrite;
    private int _compactRead;
    // Colliders one rebuild moves down at most while a compaction is spread.
    private const int CompactStep = 256;

    // New local positions reported since the index was last brought up to date, by slot, and the slots that moved.
    private Vector2[] _pending = new Vector2[64];
    private int[] _moved = new int[64];
    private int _movedCount;
    // Per tracked slot with an offset: the offset in world space (turned and scaled by its transform) when last sampled.
    private Vector2[] _worldOffset = new Vector2[64];
    // The built slots that are sampled at every frame's first query (marked Sampled); a transform that leaves the top
    // level joins them.
    private int[] _untracked = new int[64];
    private int _untrackedCount;

    /// <summary>Slots in use, holes included: every slot below is a collider or a hole.</summary>
    public int Count => _count;

    /// <summary>Slots left empty by colliders that left.</summary>
    public int Holes => _holes;

    /// <summary>True when the next collider needs more slots (or a compaction).</summary>
    public bool IsFull => _count == _colliders.Length;

    /// <summary>Each slot's collider, none for a hole; the index and the queries read it, only the table writes it.</summary>
    public Collider2D?[] Colliders => _colliders;

    /// <summary>Each slot's shape as last sampled; the index and the queries read it, only the table writes it.</summary>
    public ColliderShape[] Shapes => _shapes;

    /// <summary>Doubles the slots; returns the new number of slots.</summary>
    public int Grow()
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
        return capacity;
    }

    /// <summary>Gives <paramref name="collider"/> the next slot (there must be room) and links it to its transform.</summary>
    public void Add(Collider2D collider, PhysicsWorld world)
    {
        var slot = _count++;
        collider.World = world;
        collider.Slot = slot;
        ref var source = ref _sources[slot];
        collider.Describe(out source);
        _colliders[slot] = collider;
        _flags[slot] = TrackingOf(source);
        var t = source.Transform;
        collider.NextOnTransform = t.Colliders;
        t.Colliders = collider;
        Relink(t);
    }

    /// <summary>Empties the slot of <paramref name="collider"/>; returns the slot, or -1 if it holds another collider.</summary>
    public int Remove(Collider2D collider)
    {
        var slot = collider.Slot;
        if (slot < 0 || !ReferenceEquals(_colliders[slot], collider)) return -1;
        var t = _sources[slot].Transform;
        Unlink(t, collider);
        Relink(t);
        _colliders[slot] = null;
        _sources[slot] = default;
        _flags[slot] = 0;
        _holes++;
        collider.Slot = -1;
        collider.World = null;
        return slot;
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

    // Points a transform with exactly one registered collider at that collider's table and slot, and any other at none.
    private static void Relink(Transform t)
    {
        var only = t.Colliders;
        if (only is { NextOnTransform: null, World: { } world })
        {
            t.MovesTo = world.Table;
            t.MoveSlot = only.Slot;
        }
        else t.MovesTo = null;
    }

    /// <summary>Re-reads a slot's shape, layer and flags from its collider and samples it at the next frame's first query.</summary>
    public void Redescribe(int slot)
    {
        var c = _colliders[slot]!;
        ref var source = ref _sources[slot];
        c.Describe(out source);
        _flags[slot] = (_flags[slot] & ~SlotFlags.Offset) | (source.Offset != Vector2.Zero ? SlotFlags.Offset : 0);
        MarkForSample(slot);
    }

    /// <summary>Gives a slot its new group in its source and its shape.</summary>
    public void SetGroup(int slot, int group)
    {
        _sources[slot].Group = group;
        _shapes[slot].Group = group;
    }

    // ---- tracking ---------------------------------------------------------------------------

    private static SlotFlags TrackingOf(in ColliderSource source)
    {
        var t = source.Transform;
        var flags = source.Offset != Vector2.Zero ? SlotFlags.Offset : 0;
        if (t.Parent is null && t.GetType() == typeof(Transform)) flags |= SlotFlags.Tracked;
        return flags;
    }

    /// <summary>Keeps a tracked collider's new local position until the next frame's first query; runs in the transform's setter.</summary>
    public void TransformMoved(int slot, Vector2 localPosition)
    {
        ref var f = ref _flags[slot];
        if ((f & SlotFlags.Tracked) == 0) return;
        f &= ~SlotFlags.Fresh;
        if ((f & SlotFlags.Offset) == 0) _pending[slot] = localPosition;
        // The offset turned and scaled as the transform was when last sampled: its scale and rotation have not changed
        // since (that would have asked for a sample), so the centre is the new position plus that offset.
        else if ((f & (SlotFlags.Known | SlotFlags.Resample)) == SlotFlags.Known) _pending[slot] = _worldOffset[slot] + localPosition;
        else f |= SlotFlags.Resample;
        if ((f & SlotFlags.Listed) != 0) return;
        f |= SlotFlags.Listed;
        _moved[_movedCount++] = slot;
    }

    /// <summary>Marks a tracked collider for sampling at the next frame's first query (its scale or rotation changed).</summary>
    public void TransformChanged(int slot)
    {
        if ((_flags[slot] & SlotFlags.Tracked) != 0) MarkForSample(slot);
    }

    /// <summary>Re-decides whether a collider is tracked after its transform changed parents, and samples it at the
    /// next frame's first query; slots below <paramref name="builtCount"/> are in the index's main grids.</summary>
    public void TransformReparented(int slot, int builtCount)
    {
        ref var f = ref _flags[slot];
        f = (f & ~SlotFlags.Tracked) | (TrackingOf(_sources[slot]) & SlotFlags.Tracked);
        MarkForSample(slot);
        // A built slot that no longer reports its moves joins the slots sampled every frame (one that reports them
        // again may stay there: sampling it is merely redundant). A joiner since the last rebuild is on no list.
        if (slot < builtCount && (f & (SlotFlags.Tracked | SlotFlags.Sampled)) == 0)
        {
            f |= SlotFlags.Sampled;
            _untracked[_untrackedCount++] = slot;
        }
    }

    /// <summary>Samples a slot's shape from its transform now and, for a tracked one, makes its shape known.</summary>
    private void SampleSlot(int slot, out ColliderShape shape)
    {
        ref readonly var source = ref _sources[slot];
        Collider2D.Sample(source, out shape);
        ref var f = ref _flags[slot];
        if ((f & SlotFlags.Tracked) == 0) return;
        f |= SlotFlags.Known;
        if ((f & SlotFlags.Offset) == 0) return;
        // As the sampling turns and scales it: the same products, so that adding a position gives the same centre.
        var m = source.Transform.LocalToWorld;
        var o = source.Offset;
        _worldOffset[slot] = new Vector2(o.X * m.M11 + o.Y * m.M21, o.X * m.M12 + o.Y * m.M22);
    }

    private void MarkForSample(int slot)
    {
        ref var f = ref _flags[slot];
        f = (f | SlotFlags.Resample) & ~SlotFlags.Fresh;
        if ((f & SlotFlags.Listed) != 0) return;
        f |= SlotFlags.Listed;
        _moved[_movedCount++] = slot;
    }

    /// <summary>Lands the reported moves in the slots' shapes and hands each built slot's new centre to
    /// <paramref name="entries"/>; false if a built shape changed its size (or was not known), which needs a rebuild.</summary>
    // Loops over every moved collider: compiled optimised at its first call, so that it is never swapped for optimised
    // code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ApplyMoves<TEntries>(ref TEntries entries, int builtCount) where TEntries : struct, IMovedEntries
    {
        var fits = true;
        var moved = _moved;
        var flags = _flags;
        var shapes = _shapes;
        for (var k = 0; k < _movedCount; k++)
        {
            var slot = moved[k];
            ref var f = ref flags[slot];
            // Left since it moved.
            if ((f & SlotFlags.Listed) == 0) continue;
            ref var s = ref shapes[slot];
            if ((f & SlotFlags.Resample) != 0)
            {
                var known = (f & SlotFlags.Known) != 0;
                SampleSlot(slot, out var fresh);
                // A joiner since the last rebuild is placed afresh in the late grids: only built entries must fit.
                if ((fresh.Hx != s.Hx || fresh.Hy != s.Hy || !known) && slot < builtCount) fits = false;
                fresh.Slot = slot;
                s = fresh;
            }
            else
            {
                s.X = _pending[slot].X;
                s.Y = _pending[slot].Y;
            }
            f &= ~(SlotFlags.Listed | SlotFlags.Resample);
            if (slot < builtCount) entries.Moved(slot, s.X, s.Y);
        }
        _movedCount = 0;
        return fits;
    }

    /// <summary>Samples the built slots that do not report their moves and hands their new centres to
    /// <paramref name="entries"/>; false if one changed its size.</summary>
    public bool RefreshUntracked<TEntries>(ref TEntries entries) where TEntries : struct, IMovedEntries
    {
        var shapes = _shapes;
        for (var k = 0; k < _untrackedCount; k++)
        {
            var slot = _untracked[k];
            if (_colliders[slot] is null) continue;
            Collider2D.Sample(_sources[slot], out var fresh);
            ref var s = ref shapes[slot];
            if (fresh.Hx != s.Hx || fresh.Hy != s.Hy) return false;
            s.X = fresh.X;
            s.Y = fresh.Y;
            entries.Moved(slot, fresh.X, fresh.Y);
        }
        return true;
    }

    /// <summary>Starts a rebuild's pass over the slots: the list of slots sampled every frame is made again by it.</summary>
    public void BeginRebuild() => _untrackedCount = 0;

    /// <summary>A live slot's current shape for a rebuild (a tracked one as its reported moves left it, any other
    /// sampled now and listed to be sampled every frame), stored with its slot.</summary>
    public ColliderShape ShapeForRebuild(int slot)
    {
        ref var f = ref _flags[slot];
        f &= ~SlotFlags.Sampled;
        ColliderShape s;
        if ((f & (SlotFlags.Tracked | SlotFlags.Known)) == (SlotFlags.Tracked | SlotFlags.Known))
        {
            s = _shapes[slot];
        }
        else
        {
            SampleSlot(slot, out s);
            if ((f & SlotFlags.Tracked) == 0)
            {
                f |= SlotFlags.Sampled;
                _untracked[_untrackedCount++] = slot;
            }
        }
        s.Slot = slot;
        _shapes[slot] = s;
        return s;
    }

    /// <summary>A live slot's current shape for the late grids (a tracked known one as it is, any other sampled now),
    /// stored with its slot.</summary>
    public ColliderShape ShapeForLate(int slot)
    {
        ColliderShape s;
        if ((_flags[slot] & (SlotFlags.Tracked | SlotFlags.Known)) == (SlotFlags.Tracked | SlotFlags.Known)) s = _shapes[slot];
        else SampleSlot(slot, out s);
        s.Slot = slot;
        _shapes[slot] = s;
        return s;
    }

    /// <summary>Samples a collider that joined after this frame's first query, unless it was sampled since and reports
    /// its changes and reported none; false if it is gone or filtered out.</summary>
    /// <remarks>Waves join in the middle of a frame (after an earlier query of that frame), and every query of the
    /// frame that follows looks at each of them: sampling each once, not once per query, keeps a search pass over
    /// thousands of units from paying for them thousands of times.</remarks>
    public bool SampleLate(int slot, int mask, bool hitTriggers)
    {
        var c = _colliders[slot];
        if (c is null) return false;
        ref var f = ref _flags[slot];
        ref var s = ref _shapes[slot];
        if ((f & SlotFlags.Fresh) == 0)
        {
            c.Sample(out s);
            s.Slot = slot;
            if ((f & SlotFlags.Tracked) != 0) f |= SlotFlags.Fresh;
        }
        return (s.LayerBit & mask) != 0 && (hitTriggers || !s.Trigger);
    }

    // ---- compaction -------------------------------------------------------------------------

    /// <summary>Closes up every empty slot at once, after landing the reported moves (they name slots).</summary>
    public void CompactAll()
    {
        var none = new NoEntries();
        ApplyMoves(ref none, 0);
        _compactWrite = _compactRead = 0;
        CompactSome(int.MaxValue);
    }

    /// <summary>At a rebuild, which places every slot afresh: once holes are a quarter of the slots, closes up a few
    /// hundred more of them (the compaction is spread over rebuilds until it reaches the last slot).</summary>
    public void StepCompaction()
    {
        if (!_compacting && _holes >= 16 && _holes * 4 > _count)
        {
            _compacting = true;
            _compactWrite = _compactRead = 0;
        }
        if (_compacting) CompactSome(CompactStep);
    }

    /// <summary>Moves the compaction on by up to <paramref name="budget"/> colliders, in order, and ends it at the last slot.</summary>
    // Loops over every collider slot: compiled optimised at its first call, so that it is never swapped for optimised
    // code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
                Relink(_sources[write].Transform);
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
    }

    /// <summary>Moves land in the shapes alone.</summary>
    public struct NoEntries : IMovedEntries
    {
        public readonly void Moved(int slot, float x, float y) { }
    }
}
