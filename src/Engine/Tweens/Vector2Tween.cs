/*
 * Supplies the component-wise Vector2 arithmetic that the tween base class calls through its
 * abstract-style hooks, while both constructors only forward their arguments to it.
 */
using System.Numerics;

namespace Flagfall.Engine;

/// <summary>A tween of a 2D vector (positions, scales, anchored positions).</summary>
internal sealed class Vector2Tween : ValueTween<Vector2>
{
    public Vector2Tween(TweenSystem system, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) : base(system, get, set, to, duration) { }
    public Vector2Tween(TweenSystem system, object state, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 to, float duration) : base(system, state, get, set, to, duration) { }

    /// <summary>
    /// Weights both ends, so t = 1 lands on b itself; t is not clamped, and 1.5 between 0 and 10
    /// gives 15.
    /// </summary>
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float factor) => a * factor;
}
