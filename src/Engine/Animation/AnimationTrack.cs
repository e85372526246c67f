using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Flagfall.Engine;

/// <summary>One animated value of a clip: where its target is, and how a sampled value is written to it.</summary>
/// <remarks>A track finds its target once per animator (at bind time); sampling then only evaluates the curve and
/// calls the setter.</remarks>
public abstract class AnimationTrack
{
    private const int MaxCountedKeys = 8;

    // The keys of a curve of a few straight segments, for sampling without a search (see Evaluate); none otherwise.
    // The times are padded to eight with infinity, which no time reaches, so that one vector comparison counts them.
    private readonly float[]? _times;
    private readonly float[]? _values;
    private readonly int _last;
    private readonly Vector256<float> _paddedTimes;

    private protected AnimationTrack(string path, Curve curve, string property)
    {
        Path = path;
        Curve = curve;
        Property = property;
        var n = curve.KeyCount;
        if (curve.Smooth || n < 2 || n > MaxCountedKeys) return;
        var times = new float[MaxCountedKeys];
        var values = new float[MaxCountedKeys];
        for (var i = 0; i < n; i++)
        {
            (times[i], values[i]) = curve[i];
            if (!float.IsFinite(times[i]) || !float.IsFinite(values[i]) || (i > 0 && !(times[i] > times[i - 1]))) return;
        }
        for (var i = n; i < MaxCountedKeys; i++) times[i] = float.PositiveInfinity;
        _times = times;
        _values = values;
        _last = n - 1;
        _paddedTimes = Vector256.Create(times);
    }

    /// <summary>The target object, as child names separated by '/' from the animator's object ("" is the object itself).</summary>
    public string Path { get; }

    public Curve Curve { get; }

    /// <summary>What the track animates, for messages.</summary>
    public string Property { get; }

    /// <summary>Which of the clip's own setters the track uses, if any (sampling then writes the value directly).</summary>
    internal AnimationTrackKind Kind { get; init; }

    /// <summary>The type of the target: a component type, <see cref="Transform"/> or <see cref="SceneObject"/>.</summary>
    public abstract Type TargetType { get; }

    /// <summary>The curve's value at <paramref name="time"/>, exactly as <see cref="Curve.Evaluate"/> gives it.</summary>
    /// <remarks>Between the first and the last of a few distinct keys of straight segments, the segment is found by
    /// counting the keys passed instead of a bisection, whose branches, taken one way or the other by each of
    /// thousands of animators at its own time, are mostly mispredicted; the arithmetic is the curve's own. Compiled
    /// fully optimized from its first call: a later recompilation of its vector code allocated, once, in the middle
    /// of a steady run.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float Evaluate(float time)
    {
        var times = _times;
        if (times is null || !(time > times[0] && time < times[_last])) return Curve.Evaluate(time);
        // Inside the keys, the keys at or before the time are the first one and those of the segment's start.
        var lo = BitOperations.PopCount(Vector256.GreaterThanOrEqual(Vector256.Create(time), _paddedTimes).ExtractMostSignificantBits()) - 1;
        var values = _values!;
        if (time == times[lo]) return values[lo];
        var hi = lo + 1;
        var dt = times[hi] - times[lo];
        var t = (time - times[lo]) / dt;
        return values[lo] + (values[hi] - values[lo]) * t;
    }

    internal abstract object? Resolve(SceneObject obj);

    internal abstract void Apply(object target, float value);
}
