
namespace Flagfall.Engine;

/// <summary>Steps every enabled animator of a runtime once per frame, in the animation step, in the order they were
/// enabled.</summary>
/// <remarks>Animators enabled during the step are stepped from the next frame; one disabled during the step is
/// skipped from then on. A disabled animator leaves a hole that the step skips; the holes are closed up (keeping the
/// order) only once they are an eighth of the list, so a pool that disables a few animators a frame does not move the
/// whole list every frame. An exception in one animator is reported and the others are still stepped. Enabling and
/// disabling never allocate once the list has grown to the field's size.</remarks>
internal sealed class AnimatorSystem : IFrameSystem
{
    private const int MinHolesToCompact = 16;

    private Animator?[] _animators = new Animator?[64];
    // Slots in use, holes included.
    private int _used;
    private int _holes;
    // The lowest slot emptied since the last compaction: the slots before it stay where they are.
    private int _firstHole = int.MaxValue;

    private AnimatorSystem(Runtime runtime) => runtime.AddSystem(FrameSystemOrder.Animation, this);

    public static AnimatorSystem Of(Runtime runtime) => runtime.GetService(static rt => new AnimatorSystem(rt));

    public int Count => _used - _holes;

    public void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        if (_used == _animators.Length) Array.Resize(ref _animators, _animators.Length * 2);
        animator.SystemSlot = _used;
        _animators[_used++] = animator;
    }

    public void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0) return;
        _animators[slot] = null;
        animator.SystemSlot = -1;
        _holes++;
        if (slot < _firstHole) _firstHole = slot;
    }

    public void Tick(Runtime runtime)
    {
        var scaled = runtime.Time.DeltaTime;
        var unscaled = runtime.Time.UnscaledDeltaTime;
        var count = _used;
        var i = 0;
        // One protected region around the whole pass rather than one per animator: after a throw the pass goes on
        // with the next animator, as it would have.
        while (true)
        {
            try
            {
                for (; i < count; i++)
                {
                    // Read from the field each time: an animator may enable another (growing the list) or disable one.
                    var a = _animators[i];
                    Prefetch(i, count);
                    if (a is null) continue;
                    a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
                }
                break;
            }
            catch (Exception e)
            {
                runtime.ReportException(e);
                i++;
            }
        }
        if (_holes >= MinHolesToCompact && _holes * 8 >= _used) Compact();
    }

    // A step does little work on each animator and its animated object, which lie scattered over the heap: most of
    // its time is spent waiting for them to arrive from memory. Asking for the animator a few slots ahead, and for the
    // first target of one nearer (whose animator has arrived by then), overlaps those waits with the work.
    private void Prefetch(int i, int count)
    {
        var animators = _animators;
        if (i + 8 < count) CacheHint.Prefetch(animators[i + 8], 3);
        if (i + 4 < count) CacheHint.Prefetch(animators[i + 4]?.FirstTarget);
    }

    private void Compact()
    {
        var write = _firstHole;
        for (var read = _firstHole; read < _used; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            _animators[write] = a;
            a.SystemSlot = write++;
        }
        Array.Clear(_animators, write, _used - write);
        _used = write;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
