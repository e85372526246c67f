using System.Runtime.CompilerServices;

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

    // One record per slot, holes included; an armed record is stepped without reading its animator (see AnimatorSlot).
    private AnimatorSlot[] _slots = new AnimatorSlot[64];
    // Slots in use, holes included.
    private int _used;
    private int _holes;
    // The lowest slot emptied since the last compaction: the slots before it stay where they are.
    private int _firstHole = int.MaxValue;
    // The slot being stepped, so that the step goes on after the one that threw.
    private int _cursor;
    private bool _usesRecords = true;

    private AnimatorSystem(Runtime runtime) => runtime.AddSystem(FrameSystemOrder.Animation, this);

    public static AnimatorSystem Of(Runtime runtime) => runtime.GetService(static rt => new AnimatorSystem(rt));

    public int Count => _used - _holes;

    /// <summary>False steps every animator in full, never from its record (to compare the two, or to rule them out).</summary>
    public bool UsesRecords
    {
        get => _usesRecords;
        set
        {
            _usesRecords = value;
            if (!value) for (var i = 0; i < _used; i++) Disarm(i);
        }
    }

    /// <summary>How many enabled animators the next step would start from their record.</summary>
    public int ArmedCount
    {
        get
        {
            var armed = 0;
            for (var i = 0; i < _used; i++) if (_slots[i].Armed) armed++;
            return armed;
        }
    }

    public void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0) return;
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        animator.SystemSlot = _used;
        _slots[_used++] = new AnimatorSlot { Animator = animator };
    }

    public void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0) return;
        Disarm(slot);
        _slots[slot] = default;
        animator.SystemSlot = -1;
        _holes++;
        if (slot < _firstHole) _firstHole = slot;
    }

    /// <summary>Hands an armed record's playback time back to its animator, which steps in full from then on.</summary>
    public void Disarm(int slot)
    {
        ref var s = ref _slots[slot];
        if (!s.Armed) return;
        s.Armed = false;
        s.Animator!.TakeTime(s);
    }

    /// <summary>The playback time an armed record holds for its animator.</summary>
    public bool TryGetTime(int slot, out double time)
    {
        ref var s = ref _slots[slot];
        time = s.Time;
        return s.Armed;
    }

    public void Tick(Runtime runtime)
    {
        var scaled = runtime.Time.DeltaTime;
        var unscaled = runtime.Time.UnscaledDeltaTime;
        var count = _used;
        var i = 0;
        // One protected region around the whole pass rather than one per animator: after a throw the pass goes on
        // with the next animator, as it would have.
        while (i < count)
        {
            try
            {
                i = StepFrom(i, count, scaled, unscaled);
            }
            catch (Exception e)
            {
                runtime.ReportException(e);
                i = _cursor + 1;
            }
        }
        if (_holes >= MinHolesToCompact && _holes * 8 >= _used) Compact();
    }

    // The pass itself, kept apart from the protected region (and not inlined into it) so that its locals stay in
    // registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int StepFrom(int i, int count, float scaled, float unscaled)
    {
        for (; i < count; i++)
        {
            _cursor = i;
            // Read from the field each time: an animator may enable another (growing the list) or disable one.
            var slots = _slots;
            Prefetch(slots, i, count, scaled);
            ref var s = ref slots[i];
            if (s.Armed && StepArmed(ref s, scaled, unscaled)) continue;
            var a = s.Animator;
            if (a is null) continue;
            if (s.Armed)
            {
                s.Armed = false;
                a.TakeTime(s);
            }
            a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            // The step may have disabled the animator, or enabled others and grown the list.
            if (a.SystemSlot == i && _usesRecords) a.Arm(ref _slots[i]);
        }
        return count;
    }

    // An armed animator's step: the time grows within the pass (or into the next one of a loop), the tracks are
    // written at it and no event is due. False, having changed nothing, when the step would reach an event, leave the
    // pass otherwise, stay within the tolerance of its start, or find the clip or the controller changed: the full
    // step then does it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool StepArmed(ref AnimatorSlot s, float scaled, float unscaled)
    {
        var clip = s.Clip!;
        // The rate is the product of two floats, exact in a double, so this rounds as the full step's two products do.
        var seconds = (s.Unscaled ? unscaled : scaled) * s.Rate;
        var to = s.Time + seconds;
        var local = to - s.PassStart;
        if (!(seconds >= 0) || to + Animator.TimeEpsilon >= s.NextEvent
            || clip.Edits != s.ClipEdits || s.Controller!.Version != s.ControllerVersion) return false;
        if ((to >= s.Limit || local < Animator.TimeEpsilon) && !TryNextPass(ref s, to, out local)) return false;
        var at = (float)local;
        var tracks = clip.TrackArray;
        for (var k = 0; k < tracks.Length; k++)
        {
            var target = k == 0 ? s.FirstTarget : s.Targets![k];
            if (target is null) continue;
            var track = tracks[k];
            Animator.Write(track.Kind, track, target, track.Evaluate(at));
        }
        s.Time = to;
        return true;
    }

    // A loop's step into its next pass, as the full step's sampling takes it: the pass begins at a whole number of
    // lengths (exact, so the time less it is the remainder sampling divides out), and a time within the tolerance past
    // it shows the end of the clip. The next event stays: it was already the next pass's first.
    private static bool TryNextPass(ref AnimatorSlot s, double to, out double local)
    {
        local = 0;
        if (!s.Loop || to < s.Limit || !(to > Animator.TimeEpsilon)) return false;
        var pass = s.Pass + 1;
        if (pass + 1 >= Animator.MaxExactPass) return false;
        var end = (pass + 1) * s.Length;
        if (to >= end) return false;
        local = to - s.Limit;
        if (local < Animator.TimeEpsilon) local = s.Length;
        s.Pass = pass;
        s.PassStart = s.Limit;
        s.Limit = end;
        return true;
    }

    // A step does little work on each animator and its animated object, which lie scattered over the heap: most of
    // its time is spent waiting for them to arrive from memory. An armed record names its first target, which is
    // asked for some slots ahead; the animator of a record that is not armed, or will not step from its record this
    // frame (at a guess: the frame's game time), is asked for too, and its first target nearer (once the animator
    // has arrived).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Prefetch(AnimatorSlot[] slots, int i, int count, float deltaTime)
    {
        if (i + 16 < count)
        {
            ref var far = ref slots[i + 16];
            if (far.Armed)
            {
                CacheHint.Prefetch(far.FirstTarget);
                // The count from the record: asking the list for its length would wait for the list itself.
                if (far.TrackCount > 1) CacheHint.Prefetch(far.Targets, 1);
                var to = far.Time + deltaTime * far.Rate;
                if (to >= far.Limit || to + Animator.TimeEpsilon >= far.NextEvent) CacheHint.Prefetch(far.Animator, 3);
            }
            else CacheHint.Prefetch(far.Animator, 3);
        }
        if (i + 8 < count)
        {
            // A record with more tracks than one (an attack, a death: the weapon and the hand, each part's fade)
            // writes to each of its targets: their list was asked for further ahead, and now the targets themselves, two
            // lines each (a renderer's colour lies in its second).
            ref var mid = ref slots[i + 8];
            if (mid.Armed && mid.TrackCount > 1 && mid.Targets is { } targets)
                for (var k = 1; k < targets.Length; k++) CacheHint.Prefetch(targets[k]);
        }
        if (i + 4 < count)
        {
            ref var near = ref slots[i + 4];
            if (!near.Armed) CacheHint.Prefetch(near.Animator?.FirstTarget);
        }
    }

    // Loops over every animator: compiled optimised at its first call, so that it is never swapped for optimised
    // code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compact()
    {
        var write = _firstHole;
        for (var read = _firstHole; read < _used; read++)
        {
            var a = _slots[read].Animator;
            if (a is null) continue;
            _slots[write] = _slots[read];
            a.SystemSlot = write++;
        }
        Array.Clear(_slots, write, _used - write);
        _used = write;
        _holes = 0;
        _firstHole = int.MaxValue;
    }
}
