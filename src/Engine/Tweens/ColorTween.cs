/*
 * Gives ValueTween the arithmetic for a single colour, treating R, G, B and A as four independent
 * floats that these methods do not clamp.
 */
namespace Flagfall.Engine;

/// <summary>A tween of a colour, channel by channel (alpha included).</summary>
internal sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(TweenSystem system, Func<Color> get, Action<Color> set, Color to, float duration) : base(system, get, set, to, duration) { }
    /// <summary>
    /// Hands state to get and set, so callers such as DrawingTweens can pass static lambdas that
    /// capture nothing.
    /// </summary>
    public ColorTween(TweenSystem system, object state, Func<object, Color> get, Action<object, Color> set, Color to, float duration) : base(system, state, get, set, to, duration) { }

    protected override Color Lerp(Color a, Color b, float t)
    {
        var u = 1f - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }

    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// A channel going from 1 to 0.25 yields -0.75 here.
    /// </summary>
    protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    protected override Color Scale(Color a, float factor) => new(a.R * factor, a.G * factor, a.B * factor, a.A * factor);
}
