using System.Numerics;

namespace Flagfall.Engine;

public sealed partial class PhysicsWorld
{
    [Flags]
    private enum SlotFlags : byte
    {
        // A plain top-level transform: it reports every change, so the index never reads it per frame. Others (children,
        // whose parents move them unreported, and rect transforms) are sampled at each frame's first query.
        Tracked = 1,
        // The slot's shape is current but for the moves in the list.
        Known = 2,
        // In the list of moved slots.
        Listed = 4,
        // Must be sampled from its transform (its scale, rotation, parent or shape changed).
        Resample = 8,
        // Has a non-zero offset, so a new position alone does not give its centre.
        Offset = 16,
        // On the list of built slots sampled at every frame's first query.
        Sampled = 32,
        // Joined after this frame's first query and sampled since by a query, with no change reported since: its shape
        // is current, so the next query need not sample it again.
        Fresh = 64,
    }

    // Furthest an entry may drift from where it was placed, as a share of its grid's cell, before the next frame
    // rebuilds: queries look that much further, so a larger share trades rebuilds for wider searches.
    private const float DriftLimit = 0.25f;

    // New local positions reported since the index was last brought up to date, by slot, and the slots that moved.
    private Vector2[] _pending = new Vector2[64];
    private int[] _moved = new int[64];
    private int _movedCount;
    // Per tracked slot with an offset: the offset in world space (turned and scaled by its transform) when last sampled.
    private Vector2[] _worldOffset = new Vector2[64];
    // The built slots that are sampled at every frame's first query (marked Sampled); a transform that leaves the top level joins them.
    private int[] _untracked = new int[64];
    private int _untrackedCount;

    private static SlotFlags TrackingOf(in ColliderSource source)
    {
        var t = source.Transform;
        var flags = source.Offset != Vector2.Zero ? SlotFlags.Offset : 0;
        if (t.Parent is null && t.GetType() == typeof(Transform)) flags |= SlotFlags.Tracked;
        return flags;
    }

    /// <summary>Keeps a tracked collider's new local position until the next frame's first query; runs in the transform's setter.</summary>
    internal void TransformMoved(int slot, Vector2 localPosition)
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
    internal void TransformChanged(int slot)
    {
        if ((_flags[slot] & SlotFlags.Tracked) != 0) MarkForSample(slot);
    }

    /// <summary>Re-decides whether a collider is tracked after its transform changed parents, and samples it at the next frame's first query.</summary>
    internal void TransformReparented(int slot)
    {
        ref var f = ref _flags[slot];
        f = (f & ~SlotFlags.Tracked) | (TrackingOf(_sources[slot]) & SlotFlags.Tracked);
        MarkForSample(slot);
        // A built slot that no longer reports its moves joins the slots sampled every frame (one that reports them
        // again may stay there: sampling it is merely redundant). A joiner since the last rebuild is on no list.
        if (slot < _builtCount && (f & (SlotFlags.Tracked | SlotFlags.Sampled)) == 0)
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

    /// <summary>Brings the index up to date for the frame: moves entries in place when it can, else rebuilds.</summary>
    /// <remarks>Runs at the frame's first query, at <see cref="SyncTransforms"/>, and at a query after a change that
    /// needs a rebuild.</remarks>
    private void UpdateIndex()
    {
        var rebuild = _dirty || _count - _builtCount > LateLimit || (_holes - _holesAtBuild) * 8 > _count;
        if (!rebuild && (!ApplyMoves(true) || !RefreshUntracked(false) || !DriftFits() || !BuildLate())) rebuild = true;
        if (rebuild) Rebuild();
        else _builtFrame = _runtime.Time.FrameCount;
    }

    /// <summary>Lands the reported moves in the slots' shapes and, with <paramref name="entries"/>, in their entries;
    /// false if a shape changed its size, which needs a rebuild.</summary>
    private bool ApplyMoves(bool entries)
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
                if ((fresh.Hx != s.Hx || fresh.Hy != s.Hy || !known) && slot < _builtCount) fits = false;
                fresh.Slot = slot;
                s = fresh;
            }
            else
            {
                s.X = _pending[slot].X;
                s.Y = _pending[slot].Y;
            }
            f &= ~(SlotFlags.Listed | SlotFlags.Resample);
            if (entries && slot < _builtCount) MoveEntry(slot, s.X, s.Y);
        }
        _movedCount = 0;
        return fits;
    }

    /// <summary>Samples the built slots that do not report their moves; false if one changed its size.</summary>
    private bool RefreshUntracked(bool rebuild)
    {
        if (rebuild) return true;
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
            MoveEntry(slot, fresh.X, fresh.Y);
        }
        return true;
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
        var g = _grids[BitOperations.TrailingZeroCount(_shapes[slot].LayerBit)]!;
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
}
