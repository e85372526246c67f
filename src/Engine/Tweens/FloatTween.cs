namespace Flagfall.Engine;

/// <summary>A tween of a float.</summary>
internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(TweenSystem system, Func<float> get, Action<float> set, float to, float duration) : base(system, get, set, to, duration) { }
    public FloatTween(TweenSystem system, object state, Func<object, float> get, Action<object, float> set, float to, float duration) : base(system, state, get, set, to, duration) { }
    public FloatTween(TweenSystem system, float from, float to, float duration, Action<float> set) : base(system, from, to, duration, set) { }

    // a·(1−t) + b·t lands exactly on b at t = 1 and on a at t = 0.
    protected override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Subtract(float a, float b) => a - b;
    protected override float Scale(float a, float factor) => a * factor;
}
