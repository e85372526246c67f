/*
 * Starts 500 endless tweens of five kinds across the eases, lets them settle, then requires that
 * stepping them allocates nothing.
 */
using System.Numerics;
using Flagfall.Engine;

// Not ".Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Flagfall.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Stepping_500_live_tweens_allocates_nothing_over_600_frames()
    {
        using var rt = new Runtime();
        var eases = Enum.GetValues<Ease>();
        var sink = 0f;
        for (var i = 0; i < 500; i++)
        {
            var t = new SceneObject($"o{i}").Transform;
            var ease = eases[i % eases.Length];
            // Five shapes, 100 tweens of each: vector move, scale on unscaled time, plain float,
            // sequence, delayed move. All loop forever, so none can finish during the measurement.
            switch (i % 5)
            {
                case 0: t.DoMove(new Vector2(i, 1), 0.5f + i % 7 * 0.1f).SetEase(ease).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoScale(2f, 0.3f).SetEase(ease).SetLoops(-1, LoopType.Restart).SetUpdate(true); break;
                case 2: Tweens.Float(0, 1, 0.7f, v => sink += v).SetEase(ease).SetLoops(-1, LoopType.Incremental); break;
                case 3:
                    Tweens.Sequence()
                        .Append(t.DoMoveX(3f, 0.4f).SetEase(ease))
                        .Join(t.DoRotate(90f, 0.2f).SetDelay(0.1f))
                        .AppendCallback(() => sink++)
                        .AppendInterval(0.1f)
                        .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
                    break;
                default: t.DoMoveY(-2f, 1.1f).SetEase(ease).SetDelay(0.2f).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        rt.StepFrames(120); // warm up: every tween has started and looped

        // 20 samples of 30 frames make up the 600 frames; creation and first-start costs fall in
        // the warm-up.
        SteadyAllocations.Measure(20, () => rt.StepFrames(30)).AssertNone();
        // The 100 sequences count once each and their inner tweens not at all, or the total would
        // exceed 500.
        Assert.Equal(500, Tweens.PlayingCount);
        Assert.NotEqual(0f, sink);
    }
}
