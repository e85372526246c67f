using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Makes and kills tweens in the current runtime; every tween made here plays at once and is killed when it completes.</summary>
/// <remarks>See <see cref="Tween"/> for when tweens run and read their start values, and <see cref="TransformTweens"/>
/// and <see cref="TargetTweens"/> for tweens of an object's properties.</remarks>
public static class Tweens
{
    private static TweenSystem Current => TweenSystem.For(Runtime.Current);

    /// <summary>Tweens the value behind <paramref name="get"/>/<paramref name="set"/> to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float to, float duration) => new FloatTween(Current, get, set, to, duration);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) => new Vector2Tween(Current, get, set, to, duration);

    public static Tween To(Func<Color> get, Action<Color> set, Color to, float duration) => new ColorTween(Current, get, set, to, duration);

    /// <summary>A tween of no property: hands each value from <paramref name="from"/> to <paramref name="to"/> to <paramref name="onUpdate"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onUpdate) => new FloatTween(Current, from, to, duration, onUpdate);

    /// <summary>An empty sequence to append, join and insert into.</summary>
    public static Sequence Sequence() => new(Current);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="seconds"/> of game time (or real time with SetUpdate(true)).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new IntervalTween(Current, seconds).OnComplete(callback);
    }

    /// <summary>Kills the tweens of <paramref name="target"/>; see <see cref="TweenSystem.Kill"/>.</summary>
    public static int Kill(object? target, bool complete = false) => Current.Kill(target, complete);

    public static int KillAll(bool complete = false) => Current.KillAll(complete);

    public static bool IsTweening(object? target) => Current.IsTweening(target);

    /// <summary>Tweens playing now (alive, not paused, not inside a sequence).</summary>
    public static int PlayingCount => Current.PlayingCount;
}
