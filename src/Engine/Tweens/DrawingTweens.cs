namespace Flagfall.Engine;

/// <summary>Tweens of the drawing components: colours, fades (alpha only) and camera sizes; each has the component
/// as its target, so <see cref="Tweens.Kill"/> with the component stops it and a destroyed component kills it quietly.</summary>
public static class DrawingTweens
{
    public static Tween DoColor(this SpriteRenderer renderer, Color to, float duration) =>
        Colour(renderer, static r => ((SpriteRenderer)r).Color, static (r, c) => ((SpriteRenderer)r).Color = c, to, duration);

    /// <summary>Tweens only the alpha of the renderer's colour.</summary>
    public static Tween DoFade(this SpriteRenderer renderer, float alpha, float duration) =>
        Float(renderer, static r => ((SpriteRenderer)r).Color.A, static (r, a) =>
        {
            var sr = (SpriteRenderer)r;
            sr.Color = sr.Color with { A = a };
        }, alpha, duration);

    public static Tween DoColor(this WorldText text, Color to, float duration) =>
        Colour(text, static t => ((WorldText)t).Color, static (t, c) => ((WorldText)t).Color = c, to, duration);

    /// <summary>Tweens only the alpha of the text's colour.</summary>
    public static Tween DoFade(this WorldText text, float alpha, float duration) =>
        Float(text, static t => ((WorldText)t).Color.A, static (t, a) =>
        {
            var wt = (WorldText)t;
            wt.Color = wt.Color with { A = a };
        }, alpha, duration);

    /// <summary>Tweens the line's start and end colours together.</summary>
    public static Tween DoColor(this LineRenderer line, Color start, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(line);
        return new ColorPairTween(TweenSystem.ForTarget(line), line,
            static l => (((LineRenderer)l).StartColor, ((LineRenderer)l).EndColor),
            static (l, c) =>
            {
                var lr = (LineRenderer)l;
                lr.StartColor = c.Item1;
                lr.EndColor = c.Item2;
            },
            (start, end), duration).SetTarget(line);
    }

    public static Tween DoOrthoSize(this Camera camera, float to, float duration) =>
        Float(camera, static c => ((Camera)c).OrthographicSize, static (c, s) => ((Camera)c).OrthographicSize = s, to, duration);

    /// <summary>Tweens the virtual camera's lens size (half the visible height), which the main camera copies.</summary>
    public static Tween DoOrthoSize(this VirtualCamera camera, float to, float duration) =>
        Float(camera, static c => ((VirtualCamera)c).OrthographicSize, static (c, s) => ((VirtualCamera)c).OrthographicSize = s, to, duration);

    private static Tween Colour(Component component, Func<object, Color> get, Action<object, Color> set, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(component);
        return new ColorTween(TweenSystem.ForTarget(component), component, get, set, to, duration).SetTarget(component);
    }

    private static Tween Float(Component component, Func<object, float> get, Action<object, float> set, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(component);
        return new FloatTween(TweenSystem.ForTarget(component), component, get, set, to, duration).SetTarget(component);
    }
}
