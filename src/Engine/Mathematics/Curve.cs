namespace Flagfall.Engine;

/// <summary>A function of time given by keys, sampled with smooth (monotone cubic) or linear interpolation.</summary>
/// <remarks>Outside its keys a curve holds its first or last value. Keys are sorted by time on construction.
/// Evaluation allocates nothing.</remarks>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;
    // No key time is NaN, so plain comparisons order the keys as the runtime's float comparer does.
    private readonly bool _plainTimes;

    public Curve(bool smooth, params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        _times = sorted.Select(k => k.Time).ToArray();
        _values = sorted.Select(k => k.Value).ToArray();
        _tangents = new float[sorted.Length];
        _plainTimes = !_times.Any(float.IsNaN);
        Smooth = smooth;
        if (smooth) ComputeMonotoneTangents();
    }

    public Curve(params (float Time, float Value)[] keys) : this(true, keys) { }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static Curve Constant(float value) => new(false, (0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => new(false, (t0, v0), (t1, v1));

    public bool Smooth { get; }
    public int KeyCount => _times.Length;
    public (float Time, float Value) this[int index] => (_times[index], _values[index]);
    public float StartTime => _times[0];
    public float EndTime => _times[^1];

    public float Evaluate(float time)
    {
        var n = _times.Length;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        var i = _plainTimes && !float.IsNaN(time) ? Search(_times, time) : Array.BinarySearch(_times, time);
        if (i >= 0) return _values[i];
        var hi = ~i;
        var lo = hi - 1;
        var dt = _times[hi] - _times[lo];
        var t = (time - _times[lo]) / dt;
        if (!Smooth) return _values[lo] + (_values[hi] - _values[lo]) * t;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * _values[lo]
             + (t3 - 2 * t2 + t) * dt * _tangents[lo]
             + (-2 * t3 + 3 * t2) * _values[hi]
             + (t3 - t2) * dt * _tangents[hi];
    }

    // Array.BinarySearch's own bisection, inline: the same index for every time that is a number (also where keys
    // share a time), without the generic comparer call that costs more than the rest of a short curve's evaluation.
    private static int Search(float[] times, float time)
    {
        var lo = 0;
        var hi = times.Length - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var key = times[mid];
            if (key == time) return mid;
            if (key < time) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    // Fritsch–Carlson: tangents that never overshoot between keys.
    private void ComputeMonotoneTangents()
    {
        var n = _times.Length;
        if (n < 2) return;
        var slopes = new float[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            var dt = _times[i + 1] - _times[i];
            slopes[i] = dt == 0 ? 0 : (_values[i + 1] - _values[i]) / dt;
        }
        _tangents[0] = slopes[0];
        _tangents[n - 1] = slopes[n - 2];
        for (var i = 1; i < n - 1; i++)
            _tangents[i] = slopes[i - 1] * slopes[i] <= 0 ? 0 : (slopes[i - 1] + slopes[i]) / 2;
        for (var i = 0; i < n - 1; i++)
        {
            if (slopes[i] == 0) { _tangents[i] = 0; _tangents[i + 1] = 0; continue; }
            var a = _tangents[i] / slopes[i];
            var b = _tangents[i + 1] / slopes[i];
            var h = a * a + b * b;
            if (h > 9)
            {
                var s = 3 / MathF.Sqrt(h);
                _tangents[i] = s * a * slopes[i];
                _tangents[i + 1] = s * b * slopes[i];
            }
        }
    }
}
