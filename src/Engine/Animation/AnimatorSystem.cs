namespace Flagfall.Engine;

/// <summary>Steps every enabled animator of a runtime once per frame, in the animation step.</summary>
/// <remarks>Animators enabled during the step are stepped from the next frame; one disabled during the step is
/// skipped from then on. The list keeps holes until the pass ends, so enabling and disabling never allocate.</remarks>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;
    // The lowest slot emptied since the last compaction: the slots before it stay where they are.
    private int _firstHole = int.MaxValue;

    private AnimatorSystem(Runtime runtime) => runtime.AddSystem(FrameSystemOrder.Animation, this);

    public static AnimatorSystem Of(Runtime runtime) => runtime.GetService(static rt => new AnimatorSystem(rt));

    public int Count => _animators.Count - _holes;

    public void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        animator.SystemSlot = _animators.Count;
        _animators.Add(animator);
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
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { runtime.ReportException(e); }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var write = _firstHole;
        for (var read = _firstHole; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            _animators[write] = a;
            a.SystemSlot = write++;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
