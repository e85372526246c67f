using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Tweens of a transform's position, scale and rotation; each has the transform as its target.</summary>
/// <remarks>Positions and rotations are world values unless the name says Local; scale is always local.
/// <see cref="DoKill"/> (or <see cref="Tweens.Kill"/> with the transform) stops them.</remarks>
public static class TransformTweens
{
    public static Tween DoMove(this Transform transform, Vector2 to, float duration) =>
        Vector(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, to, duration);

    public static Tween DoLocalMove(this Transform transform, Vector2 to, float duration) =>
        Vector(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, to, duration);

    public static Tween DoMoveX(this Transform transform, float to, float duration) =>
        Float(transform, static t => ((Transform)t).Position.X, static (t, x) =>
        {
            var tr = (Transform)t;
            tr.Position = tr.Position with { X = x };
        }, to, duration);

    public static Tween DoMoveY(this Transform transform, float to, float duration) =>
        Float(transform, static t => ((Transform)t).Position.Y, static (t, y) =>
        {
            var tr = (Transform)t;
            tr.Position = tr.Position with { Y = y };
        }, to, duration);

    public static Tween DoScale(this Transform transform, Vector2 to, float duration) =>
        Vector(transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, to, duration);

    /// <summary>Tweens the local scale to (<paramref name="to"/>, <paramref name="to"/>).</summary>
    public static Tween DoScale(this Transform transform, float to, float duration) => transform.DoScale(new Vector2(to), duration);

    /// <summary>Tweens the world rotation, in degrees (counter-clockwise), the short or the long way as the values say.</summary>
    public static Tween DoRotate(this Transform transform, float to, float duration) =>
        Float(transform, static t => ((Transform)t).Rotation, static (t, r) => ((Transform)t).Rotation = r, to, duration);

    public static Tween DoLocalRotate(this Transform transform, float to, float duration) =>
        Float(transform, static t => ((Transform)t).LocalRotation, static (t, r) => ((Transform)t).LocalRotation = r, to, duration);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => TweenSystem.ForTarget(transform).Kill(transform, complete);

    private static Tween Vector(Transform transform, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new Vector2Tween(TweenSystem.ForTarget(transform), transform, get, set, to, duration).SetTarget(transform);
    }

    private static Tween Float(Transform transform, Func<object, float> get, Action<object, float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new FloatTween(TweenSystem.ForTarget(transform), transform, get, set, to, duration).SetTarget(transform);
    }
}
