namespace Flagfall.Engine;

/// <summary>A tween of one value: reads the start when it starts, then writes start-to-end at the eased progress.</summary>
/// <remarks>The value is read and written either through two delegates, or through two static delegates and a state
/// object (the engine's own helpers use the latter, so making a tween allocates no closure).</remarks>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly object? _state;
    private readonly Func<object, T>? _getState;
    private readonly Action<object, T>? _setState;
    private readonly T _endSetting;
    private readonly T _from;
    private readonly bool _hasFrom;
    private T _start;
    private T _end;

    protected ValueTween(TweenSystem system, Func<T> get, Action<T> set, T to, float duration)
        : base(system, duration, Ease.OutQuad)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _endSetting = to;
    }

    protected ValueTween(TweenSystem system, object state, Func<object, T> get, Action<object, T> set, T to, float duration)
        : base(system, duration, Ease.OutQuad)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _getState = get;
        _setState = set;
        _endSetting = to;
    }

    /// <summary>A virtual tween: from a fixed value, written to <paramref name="set"/> only.</summary>
    protected ValueTween(TweenSystem system, T from, T to, float duration, Action<T> set)
        : base(system, duration, Ease.OutQuad)
    {
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _from = from;
        _hasFrom = true;
        _endSetting = to;
    }

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
    protected abstract T Subtract(T a, T b);
    protected abstract T Scale(T a, float factor);

    private protected override void Begin()
    {
        _start = _hasFrom ? _from : _get is not null ? _get() : _getState!(_state!);
        _end = IsRelative ? Add(_start, _endSetting) : _endSetting;
    }

    private protected override void RenderSpan(double from, double to)
    {
        if (to == Fresh) { Write(_start); return; }
        Locate(to, out var loop, out var local);
        var duration = DurationSeconds;
        var t = duration <= 0 ? 1f : (float)(local / duration);
        if (IsReversed(loop)) t = 1f - t;
        var value = Lerp(_start, _end, EaseFunctions.Evaluate(Ease, t));
        if (LoopType == LoopType.Incremental && loop > 0) value = Add(value, Scale(Subtract(_end, _start), loop));
        Write(value);
    }

    private void Write(T value)
    {
        if (_set is not null) _set(value);
        else _setState!(_state!, value);
    }
}
