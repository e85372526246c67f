namespace Flagfall.Engine;

/// <summary>The tweens of one runtime: steps every live tween once per frame and drops the killed ones.</summary>
/// <remarks>
/// <para>Registered at <see cref="FrameSystemOrder.Tweens"/>, so tweens run after the routines and before late update
/// (the runtime keeps that order; this system only steps). Each tween advances by the frame's scaled delta time,
/// or by its real delta time if it is unscaled. Tweens created during this step start stepping next frame.</para>
/// <para>Stepping allocates nothing: the live list is walked by index and compacted in place. Everything here runs on
/// the thread that steps the runtime.</para>
/// </remarks>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _roots = new(64);

    private TweenSystem(Runtime runtime) { Runtime = runtime; }

    /// <summary>The tween system of <paramref name="runtime"/>, created and registered on first use.</summary>
    public static TweenSystem For(Runtime runtime) => runtime.GetService(static rt =>
    {
        var system = new TweenSystem(rt);
        rt.AddSystem(FrameSystemOrder.Tweens, system);
        return system;
    });

    /// <summary>The system of the runtime that owns <paramref name="target"/> (a scene object, transform or
    /// component), or of the current runtime.</summary>
    internal static TweenSystem ForTarget(object target) => For(target switch
    {
        SceneObject o => o.Runtime,
        Transform t => t.SceneObject.Runtime,
        Component c when c.SceneObjectOrNull is not null => c.Runtime,
        _ => Runtime.Current,
    });

    public Runtime Runtime { get; }

    /// <summary>Tweens alive and not inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _roots) if (!t.IsKilled && !t.IsNested) n++;
            return n;
        }
    }

    /// <summary>Tweens alive, not inside a sequence and not paused.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _roots) if (t.IsRootPlaying) n++;
            return n;
        }
    }

    /// <summary>While above 0, sequences replaying their timeline run no callbacks.</summary>
    internal int CallbacksMuted;

    internal void Add(Tween tween) => _roots.Add(tween);

    public void Tick(Runtime runtime)
    {
        var time = runtime.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        var count = _roots.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _roots[i];
            if (!tween.IsRootPlaying) continue;
            try { tween.Step(tween.IsUnscaled ? unscaled : scaled); }
            catch (Exception e)
            {
                Runtime.ReportException(e);
                tween.KillQuietly();
            }
        }
        Compact();
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences (which play on);
    /// with <paramref name="complete"/> each jumps to its end first. Returns how many were killed.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        var killed = 0;
        var count = _roots.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _roots[i];
            if (tween.IsKilled || tween.IsNested) continue;
            if (ReferenceEquals(tween.Target, target)) { tween.Kill(complete); killed++; }
            else if (tween is Sequence sequence) killed += sequence.KillNested(target, complete);
        }
        return killed;
    }

    /// <summary>Kills every tween; returns how many there were (not counting tweens inside sequences).</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _roots.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _roots[i];
            if (tween.IsKilled || tween.IsNested) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True when a live tween (also inside a sequence) has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        foreach (var tween in _roots)
        {
            if (tween.IsKilled || tween.IsNested) continue;
            if (ReferenceEquals(tween.Target, target)) return true;
            if (tween is Sequence sequence && sequence.HasNestedTarget(target)) return true;
        }
        return false;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _roots.Count; read++)
        {
            var tween = _roots[read];
            if (tween.IsKilled || tween.IsNested) continue;
            _roots[write++] = tween;
        }
        if (write < _roots.Count) _roots.RemoveRange(write, _roots.Count - write);
    }
}
