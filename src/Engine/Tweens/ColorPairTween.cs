/*
 * Supplies the per-channel arithmetic that lets ValueTween animate two colours as one value. The
 * four overrides apply Mix, Sum or Times to First and Second separately, so both colours share one
 * t and one duration without affecting each other.
 */
namespace Flagfall.Engine;

/// <summary>A tween of two colours at once (a line's start and end colours), channel by channel.</summary>
internal sealed class ColorPairTween : ValueTween<(Color First, Color Second)>
{
    public ColorPairTween(TweenSystem system, object state, Func<object, (Color, Color)> get, Action<object, (Color, Color)> set, (Color, Color) to, float duration)
        : base(system, state, get, set, to, duration) { }

    protected override (Color First, Color Second) Lerp((Color First, Color Second) a, (Color First, Color Second) b, float t) =>
        (Mix(a.First, b.First, t), Mix(a.Second, b.Second, t));

    protected override (Color First, Color Second) Add((Color First, Color Second) a, (Color First, Color Second) b) =>
        (Sum(a.First, b.First, 1f), Sum(a.Second, b.Second, 1f));

    protected override (Color First, Color Second) Subtract((Color First, Color Second) a, (Color First, Color Second) b) =>
        (Sum(a.First, b.First, -1f), Sum(a.Second, b.Second, -1f));

    protected override (Color First, Color Second) Scale((Color First, Color Second) a, float factor) =>
        (Times(a.First, factor), Times(a.Second, factor));

    private static Color Mix(Color a, Color b, float t)
    {
        // The weights u and t sum to 1, giving a at t = 0 and b at t = 1; t is not clamped here,
        // so 1.1 extrapolates past b.
        var u = 1f - t;
        return new Color(a.R * u + b.R * t, a.G * u + b.G * t, a.B * u + b.B * t, a.A * u + b.A * t);
    }

    /// <summary>
    /// A sign of 1 adds and -1 subtracts, alpha included.
    /// </summary>
    private static Color Sum(Color a, Color b, float sign) => new(a.R + sign * b.R, a.G + sign * b.G, a.B + sign * b.B, a.A + sign * b.A);
    private static Color Times(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
}
