namespace Flagfall.Engine;

/// <summary>A handle to one animation, a function of time: after its delay it plays from a start value to an end
/// value over its duration with an ease, as many loops as asked; the runtime's tween system steps it every frame.</summary>
/// <remarks>
/// <para>A tween plays as soon as it is created and is killed when it completes (unless auto-kill is off). It reads its
/// start value when it actually starts: on the first step after its delay, right after <c>OnStart</c>. Tweens are
/// stepped in the tween step of a frame, after the routines and before late update (see <see cref="Runtime"/>),
/// by the scaled delta time, or by the real delta time when <see cref="TweenSettings.SetUpdate{T}"/> asks for it.</para>
/// <para>A tween added to a <see cref="Sequence"/> belongs to it from then on: the sequence plays it, and pausing,
/// seeking or completing it alone is refused; killing it stops only it, and the sequence plays on.</para>
/// <para>A tween whose target is a scene object, a transform or a component that no longer exists is killed quietly,
/// with no callbacks. Callbacks that throw are logged and the tween goes on; a getter or setter that throws kills the
/// tween. A handle is never reused: once killed it stays dead, whatever is done with it.</para>
/// <para>The default ease of a single tween is <see cref="Engine.Ease.OutQuad"/>; a sequence's timeline is linear.</para>
/// </remarks>
public abstract class Tween
{
    /// <summary>The playhead before anything was shown: a new tween, or one rewound to before its start.</summary>
    private protected const double Fresh = -1;

    // Frame deltas are floats summed in double: this much short of a boundary counts as on it.
    private const double Epsilon = 1e-5;

    private readonly TweenSystem _system;
    private double _duration;
    private double _delay;
    private int _loops = 1;
    private double _position;
    private double _playhead = Fresh;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private bool _unscaled;
    private bool _autoKill = true;
    private bool _relative;
    private Sequence? _parent;
    private object? _target;
    private SceneObject? _targetObject;
    private Component? _targetComponent;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;

    private protected Tween(TweenSystem system, double duration, Ease ease)
    {
        if (!(duration >= 0) || double.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "a duration is 0 or more seconds");
        _system = system;
        _duration = duration;
        Ease = ease;
        system.Add(this);
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)_duration;

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay => (float)_delay;

    /// <summary>How many times it plays; -1 for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>The ease of its progress (for a sequence, of its whole timeline).</summary>
    public Ease Ease { get; private set; }

    /// <summary>What the tween animates, for <see cref="Tweens.Kill"/>; none unless set.</summary>
    public object? Target => _target;

    /// <summary>Seconds played since it started, over all loops (0 while it waits out its delay).</summary>
    public float Elapsed => _playhead == Fresh ? 0f : (float)_playhead;

    /// <summary>True until it is killed (which auto-kill does when it completes).</summary>
    public bool IsActive => !_killed;

    /// <summary>True while it is alive, not paused and not complete (a nested tween: while its root plays).</summary>
    public bool IsPlaying => !_killed && !_complete && (_parent is null ? !_paused : _parent.IsPlaying);

    /// <summary>True once it has played to its end (and until it is rewound).</summary>
    public bool IsComplete => _complete;

    /// <summary>True once its delay is over and it has read its start value.</summary>
    public bool IsStarted => _started;

    /// <summary>True when it belongs to a sequence.</summary>
    public bool IsNested => _parent is not null;

    /// <summary>True when it advances by real time, so a time scale of 0 does not stop it.</summary>
    public bool IsUnscaled => _unscaled;

    private protected bool IsRelative => _relative;
    private protected TweenSystem System => _system;
    private protected double DurationSeconds => _duration;

    /// <summary>Play seconds of all loops (infinite for endless loops; 0 for a zero-length tween, which completes at once).</summary>
    internal double FullPlayDuration => _duration <= 0 ? 0 : _loops < 0 ? double.PositiveInfinity : _loops * _duration;

    /// <summary>Seconds from being played to completing: the delay and every loop.</summary>
    internal double TotalLength => _delay + FullPlayDuration;

    internal bool IsRootPlaying => !_killed && !_paused && _parent is null;
    internal bool IsKilled => _killed;
    internal Sequence? Parent => _parent;

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes
    /// (an endless tween is simply killed). OnKill runs; a sequence kills its tweens too.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) CompleteCore();
        if (_killed) return; // a completion callback killed it
        _killed = true;
        Invoke(_onKill);
        OnKilled(quiet: false);
    }

    /// <summary>Jumps to the end and completes (killed after, unless auto-kill is off); nothing for endless loops.</summary>
    public void Complete()
    {
        ThrowIfNested(nameof(Complete));
        if (_killed) return;
        CompleteCore();
        FinishIfComplete();
    }

    /// <summary>Rewinds to before the delay, showing the start values again, and plays. The start values read
    /// the first time are kept.</summary>
    public void Restart()
    {
        ThrowIfNested(nameof(Restart));
        if (_killed) return;
        Rewind();
        _position = 0;
        _paused = false;
    }

    /// <summary>Shows the moment <paramref name="seconds"/> after the start (past the delay, over all loops) and
    /// goes on from there; it stays paused if it was paused. Reaching the end completes it.</summary>
    public void Goto(float seconds)
    {
        ThrowIfNested(nameof(Goto));
        if (_killed) return;
        var play = Math.Clamp((double)seconds, 0, FullPlayDuration);
        _position = _delay + play;
        Render(_position);
        FinishIfComplete();
    }

    internal void SetPaused(bool paused)
    {
        ThrowIfNested(paused ? "Pause" : "Play");
        _paused = paused;
    }

    // ---- settings (through TweenSettings) -----------------------------------------------------

    internal void SetEaseCore(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        Ease = ease;
    }

    internal void SetDelayCore(float seconds)
    {
        ThrowIfTimingFixed();
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a delay is 0 or more seconds");
        _delay = seconds;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        ThrowIfTimingFixed();
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops are 1 or more, or -1 for ever");
        if (type == LoopType.Incremental && this is Sequence) throw new ArgumentException("incremental loops are for single tweens", nameof(type));
        _loops = loops;
        LoopType = type;
    }

    internal void SetRelativeCore(bool relative)
    {
        if (this is Sequence) throw new InvalidOperationException("a sequence has no end value of its own; set its tweens relative");
        if (_started) throw new InvalidOperationException("a tween's end value is fixed once it has started");
        _relative = relative;
    }

    internal void SetUnscaledCore(bool unscaled) => _unscaled = unscaled;
    internal void SetAutoKillCore(bool autoKill) => _autoKill = autoKill;

    internal void SetTargetCore(object? target)
    {
        _target = target;
        _targetComponent = target as Component;
        _targetObject = target switch
        {
            SceneObject o => o,
            Transform t => t.SceneObject,
            _ => null,
        };
    }

    internal void SetOnStart(Action? action) => _onStart = action;
    internal void SetOnUpdate(Action? action) => _onUpdate = action;
    internal void SetOnComplete(Action? action) => _onComplete = action;
    internal void SetOnKill(Action? action) => _onKill = action;

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>Advances a root tween by one frame's delta (called by the tween system only).</summary>
    internal void Step(float delta)
    {
        if (!TargetExists) { KillQuietly(); return; }
        var end = TotalLength;
        var p = _position + delta;
        if (p > end - Epsilon) p = end;
        else if (p < _delay && p > _delay - Epsilon) p = _delay;
        _position = p;
        Render(p);
        FinishIfComplete();
    }

    /// <summary>Shows the moment <paramref name="position"/> seconds after the tween was played (its delay included);
    /// before the delay nothing is shown, or the start values again if it had started.</summary>
    internal void Render(double position)
    {
        var play = position - _delay;
        var full = FullPlayDuration;
        if (play > full) play = full;
        if (play < 0)
        {
            if (_playhead == Fresh) return;
            Rewind();
            return;
        }
        if (!_started)
        {
            _started = true;
            Invoke(_onStart);
            if (_killed) return;
            Begin();
        }
        if (play == _playhead) return;
        var from = _playhead;
        _playhead = play;
        RenderSpan(from, play);
        if (_killed) return;
        Invoke(_onUpdate);
        if (play >= full)
        {
            if (_complete) return;
            _complete = true;
            Invoke(_onComplete);
        }
        else
        {
            _complete = false;
        }
    }

    /// <summary>True when the tween can be shown by its sequence now; false (and killed quietly) when its target is gone.</summary>
    internal bool PrepareNested()
    {
        if (_killed) return false;
        if (TargetExists) return true;
        KillQuietly();
        return false;
    }

    internal void KillQuietly()
    {
        if (_killed) return;
        _killed = true;
        OnKilled(quiet: true);
    }

    internal void AttachTo(Sequence parent)
    {
        if (_killed) throw new InvalidOperationException("a killed tween cannot be added to a sequence");
        if (_parent is not null) throw new InvalidOperationException("the tween already belongs to a sequence");
        if (_started || _playhead != Fresh || _position > 0) throw new InvalidOperationException("a tween that has started playing cannot be added to a sequence");
        if (!ReferenceEquals(_system, parent._system)) throw new InvalidOperationException("the tween belongs to another runtime");
        if (double.IsPositiveInfinity(FullPlayDuration)) throw new InvalidOperationException("a tween with endless loops cannot be added to a sequence");
        for (Tween? p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("a sequence cannot contain itself");
        _parent = parent;
        _paused = false;
    }

    internal void SetDurationCore(double duration) => _duration = duration;

    /// <summary>Called once, when the tween starts: value tweens read their start value here.</summary>
    private protected virtual void Begin() { }

    /// <summary>Shows the play time <paramref name="to"/> (<see cref="Fresh"/>: before the start), coming from
    /// <paramref name="from"/>; both are within 0..<see cref="FullPlayDuration"/> unless fresh.</summary>
    private protected abstract void RenderSpan(double from, double to);

    private protected virtual void OnKilled(bool quiet) { }

    /// <summary>The loop that play time <paramref name="play"/> falls in, and the seconds into it; the very end
    /// counts as the end of the last loop.</summary>
    private protected void Locate(double play, out long loop, out double local)
    {
        if (_duration <= 0) { loop = 0; local = 0; return; }
        if (play >= FullPlayDuration) { loop = _loops - 1; local = _duration; return; }
        loop = (long)Math.Floor(play / _duration);
        local = play - loop * _duration;
        if (local < 0) local = 0;
        else if (local > _duration) local = _duration;
    }

    /// <summary>True for the loops a yoyo plays backwards.</summary>
    private protected bool IsReversed(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private protected void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { _system.Runtime.ReportException(e); }
    }

    private bool TargetExists =>
        (_targetObject is null || !_targetObject.IsDestroyed) && (_targetComponent is null || !_targetComponent.IsDestroyed);

    private void Rewind()
    {
        if (_playhead != Fresh)
        {
            var from = _playhead;
            _playhead = Fresh;
            RenderSpan(from, Fresh);
        }
        _complete = false;
    }

    private void CompleteCore()
    {
        if (double.IsPositiveInfinity(FullPlayDuration)) return;
        if (_parent is null) _position = TotalLength;
        Render(TotalLength);
    }

    private void FinishIfComplete()
    {
        if (_complete && _autoKill && !_killed && _parent is null) Kill();
    }

    private void ThrowIfNested(string what)
    {
        if (_parent is not null) throw new InvalidOperationException($"{what}: this tween belongs to a sequence, which plays it");
    }

    private void ThrowIfTimingFixed()
    {
        if (_parent is not null) throw new InvalidOperationException("a nested tween's timing is fixed by its sequence");
        if (_started || _playhead != Fresh) throw new InvalidOperationException("a tween's timing is fixed once it has started");
    }
}
