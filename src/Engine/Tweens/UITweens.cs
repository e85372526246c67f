using System.Numerics;

namespace Flagfall.Engine;

/// <summary>Tweens of UI elements: graphic colours and fades (images, texts), canvas-group alpha and anchored
/// positions; each has the component or rect transform as its target, so killing that stops it and a destroyed one
/// kills it quietly.</summary>
public static class UITweens
{
    /// <summary>Tweens the colour of an image or a text.</summary>
    public static Tween DoColor(this Graphic graphic, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return new ColorTween(TweenSystem.ForTarget(graphic), graphic,
            static g => ((Graphic)g).Color, static (g, c) => ((Graphic)g).Color = c, to, duration).SetTarget(graphic);
    }

    /// <summary>Tweens only the alpha of an image's or a text's colour.</summary>
    public static Tween DoFade(this Graphic graphic, float alpha, float duration) =>
        Float(graphic, graphic, static g => ((Graphic)g).Color.A, static (g, a) =>
        {
            var gr = (Graphic)g;
            gr.Color = gr.Color with { A = a };
        }, alpha, duration);

    /// <summary>Tweens the alpha of a whole group of UI elements.</summary>
    public static Tween DoFade(this CanvasGroup group, float alpha, float duration) =>
        Float(group, group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, alpha, duration);

    /// <summary>Tweens the position of the pivot relative to the anchors.</summary>
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return new Vector2Tween(TweenSystem.ForTarget(rect), rect,
            static r => ((RectTransform)r).AnchoredPosition, static (r, p) => ((RectTransform)r).AnchoredPosition = p, to, duration).SetTarget(rect);
    }

    public static Tween DoAnchorPosX(this RectTransform rect, float to, float duration) =>
        Float(rect, rect, static r => ((RectTransform)r).AnchoredPosition.X, static (r, x) =>
        {
            var rt = (RectTransform)r;
            rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
        }, to, duration);

    public static Tween DoAnchorPosY(this RectTransform rect, float to, float duration) =>
        Float(rect, rect, static r => ((RectTransform)r).AnchoredPosition.Y, static (r, y) =>
        {
            var rt = (RectTransform)r;
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = y };
        }, to, duration);

    private static Tween Float(object target, object state, Func<object, float> get, Action<object, float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new FloatTween(TweenSystem.ForTarget(target), state, get, set, to, duration).SetTarget(target);
    }
}
