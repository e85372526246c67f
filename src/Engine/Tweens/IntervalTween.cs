namespace Flagfall.Engine;

/// <summary>A tween that animates nothing: a timed wait whose callbacks are what matters (delayed calls).</summary>
internal sealed class IntervalTween(TweenSystem system, float duration) : Tween(system, duration, Ease.Linear)
{
    private protected override void RenderSpan(double from, double to) { }
}
