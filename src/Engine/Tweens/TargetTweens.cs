using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Tweens of any property of an object, with the object as the tween's target, for properties that have
/// no helper of their own.</summary>
/// <remarks>The object's runtime is used when it is a scene object, transform or component (otherwise the current
/// one); a destroyed one kills the tween quietly, and <see cref="Tweens.Kill"/> with the object stops it.</remarks>
public static class TargetTweens
{
    /// <summary>Tweens the float that <paramref name="get"/> reads from <paramref name="target"/> and <paramref name="set"/> writes.</summary>
    public static Tween DoFloat<T>(this T target, Func<T, float> get, Action<T, float> set, float to, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new FloatTween(TweenSystem.ForTarget(target), () => get(target), v => set(target, v), to, duration).SetTarget(target);
    }

    public static Tween DoVector2<T>(this T target, Func<T, Vector2> get, Action<T, Vector2> set, Vector2 to, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new Vector2Tween(TweenSystem.ForTarget(target), () => get(target), v => set(target, v), to, duration).SetTarget(target);
    }

    public static Tween DoColor<T>(this T target, Func<T, Color> get, Action<T, Color> set, Color to, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new ColorTween(TweenSystem.ForTarget(target), () => get(target), v => set(target, v), to, duration).SetTarget(target);
    }

    /// <summary>Tweens only the alpha of the colour behind <paramref name="get"/>/<paramref name="set"/>.</summary>
    public static Tween DoFade<T>(this T target, Func<T, Color> get, Action<T, Color> set, float alpha, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return new FloatTween(TweenSystem.ForTarget(target), () => get(target).A, a => set(target, get(target) with { A = a }), alpha, duration).SetTarget(target);
    }

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int DoKill(this Component component, bool complete = false) => TweenSystem.ForTarget(component).Kill(component, complete);

    /// <summary>Kills the tweens whose target is this scene object (not those of its transform or components).</summary>
    public static int DoKill(this SceneObject sceneObject, bool complete = false) => TweenSystem.ForTarget(sceneObject).Kill(sceneObject, complete);
}
