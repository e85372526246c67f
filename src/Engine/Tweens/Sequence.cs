namespace Flagfall.Engine;

/// <summary>A timeline of tweens and callbacks played as one tween: appended one after another, joined side by
/// side, or inserted at a time.</summary>
/// <remarks>
/// <para>A tween added here is taken over: it stops playing on its own (even if it was created paused) and plays
/// when the sequence's playhead reaches it; its own delay counts from there. Fill a sequence before it starts and
/// before nesting it in another; tweens with endless loops cannot be added.</para>
/// <para>Moving forward, the sequence shows its tweens in the order they were added, so when two tweens write the
/// same value the later one wins, and a tween that starts after another reads the value the other left. Moving
/// backward (a yoyo loop, a restart) it shows them in reverse order, down to their start values. Callbacks run
/// when the playhead passes their time going forward, on every loop.</para>
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastStart;

    internal Sequence(TweenSystem system) : base(system, 0, Ease.Linear) { }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(DurationSeconds, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as whatever was added last (the start, if nothing was).</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the start of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(CheckTime(atSeconds), tween);

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        var at = DurationSeconds;
        SetDurationCore(at + CheckTime(seconds));
        _lastStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything added so far later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfLocked();
        var shift = CheckTime(seconds);
        for (var i = 0; i < _entries.Count; i++)
            _entries[i] = _entries[i] with { Start = _entries[i].Start + shift };
        _lastStart += shift;
        SetDurationCore(DurationSeconds + shift);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches the current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallbackAt(DurationSeconds, callback);

    /// <summary>Runs <paramref name="callback"/> when the playhead reaches <paramref name="atSeconds"/>; past the end it
    /// lengthens the sequence, so what is appended later starts after it.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) => InsertCallbackAt(CheckTime(atSeconds), callback);

    private Sequence InsertCallbackAt(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        _entries.Add(new Entry(at, null, callback));
        _lastStart = at;
        if (at > DurationSeconds) SetDurationCore(at);
        return this;
    }

    private Sequence Add(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        tween.AttachTo(this);
        _entries.Add(new Entry(at, tween, null));
        _lastStart = at;
        var end = at + tween.TotalLength;
        if (end > DurationSeconds) SetDurationCore(end);
        return this;
    }

    private void ThrowIfLocked()
    {
        if (IsKilled) throw new InvalidOperationException("the sequence was killed");
        if (IsStarted || Elapsed > 0) throw new InvalidOperationException("fill a sequence before it starts playing");
        if (IsNested) throw new InvalidOperationException("fill a sequence before adding it to another");
    }

    private static double CheckTime(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a time in a sequence is 0 or more seconds");
        return seconds;
    }

    // ---- playing ------------------------------------------------------------------------------

    private protected override void RenderSpan(double from, double to)
    {
        if (to == Fresh)
        {
            Locate(from, out var loop, out var local);
            RenderTimeline(TimelineAt(loop, local), Fresh);
            return;
        }
        if (from != Fresh && to < from)
        {
            Locate(from, out var fromLoop, out var fromLocal);
            Locate(to, out var toLoop, out var toLocal);
            if (fromLoop == toLoop)
            {
                RenderTimeline(TimelineAt(fromLoop, fromLocal), TimelineAt(toLoop, toLocal));
                return;
            }
            // Back across loops: rewind, then replay up to the target without running callbacks again.
            RenderTimeline(TimelineAt(fromLoop, fromLocal), Fresh);
            System.CallbacksMuted++;
            try { PlayForward(Fresh, to); }
            finally { System.CallbacksMuted--; }
            return;
        }
        PlayForward(from, to);
    }

    private void PlayForward(double from, double to)
    {
        long loop;
        double at;
        if (from == Fresh) { loop = 0; at = Fresh; }
        else
        {
            Locate(from, out loop, out var local);
            at = TimelineAt(loop, local);
        }
        Locate(to, out var toLoop, out var toLocal);
        var duration = DurationSeconds;
        while (loop < toLoop)
        {
            var end = IsReversed(loop) ? 0 : duration;
            RenderTimeline(at, end);
            if (IsKilled) return;
            loop++;
            if (LoopType == LoopType.Yoyo) at = end;
            else
            {
                RenderTimeline(end, Fresh);
                at = Fresh;
            }
        }
        RenderTimeline(at, TimelineAt(toLoop, toLocal));
    }

    /// <summary>The timeline time shown <paramref name="local"/> seconds into loop <paramref name="loop"/>: eased, and
    /// mirrored on the backward loops of a yoyo.</summary>
    private double TimelineAt(long loop, double local)
    {
        var duration = DurationSeconds;
        if (duration <= 0) return 0;
        if (IsReversed(loop)) local = duration - local;
        if (Ease == Ease.Linear) return Math.Clamp(local, 0, duration);
        return Math.Clamp(EaseFunctions.Evaluate(Ease, (float)(local / duration)) * duration, 0, duration);
    }

    /// <summary>Moves the timeline from <paramref name="from"/> to <paramref name="to"/> (either may be
    /// <see cref="Tween.Fresh"/>, before everything), showing every tween whose span it crosses.</summary>
    private void RenderTimeline(double from, double to)
    {
        if (to == from) return;
        if (to > from)
        {
            for (var i = 0; i < _entries.Count && !IsKilled; i++)
            {
                var e = _entries[i];
                if (e.Start > to) continue;
                if (e.Callback is not null)
                {
                    if (e.Start > from && System.CallbacksMuted == 0) Invoke(e.Callback);
                    continue;
                }
                var tween = e.Tween!;
                if (e.Start + tween.TotalLength <= from) continue; // finished before this span
                if (tween.PrepareNested()) tween.Render(to - e.Start);
            }
        }
        else
        {
            for (var i = _entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var e = _entries[i];
                if (e.Tween is null || e.Start > from || e.Start + e.Tween.TotalLength < to) continue;
                if (e.Tween.PrepareNested()) e.Tween.Render(to - e.Start);
            }
        }
    }

    private protected override void OnKilled(bool quiet)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var tween = _entries[i].Tween;
            if (tween is null) continue;
            if (quiet) tween.KillQuietly();
            else tween.Kill();
        }
    }

    /// <summary>Kills the tweens inside this sequence (at any depth) whose target is <paramref name="target"/>.</summary>
    internal int KillNested(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var tween = _entries[i].Tween;
            if (tween is null || tween.IsKilled) continue;
            if (ReferenceEquals(tween.Target, target)) { tween.Kill(complete); killed++; }
            else if (tween is Sequence inner) killed += inner.KillNested(target, complete);
        }
        return killed;
    }

    internal bool HasNestedTarget(object target)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var tween = _entries[i].Tween;
            if (tween is null || tween.IsKilled) continue;
            if (ReferenceEquals(tween.Target, target)) return true;
            if (tween is Sequence inner && inner.HasNestedTarget(target)) return true;
        }
        return false;
    }

    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
