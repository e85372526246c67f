/*
 * Checks EaseFunctions.Evaluate as a pure function of an ease and a time fraction, without a
 * Runtime or tweens. Fixed points pin the shape of individual curves, a loop over the whole enum
 * pins the ends and the clamping, and a sampled sweep checks that curves without overshoot or
 * bounce don't run backwards.
 */
using Flagfall.Engine;

// Not ".Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Flagfall.Engine.Tests.Tweening;

public class EaseTests
{
    // Reference values worked out by hand from the textbook curves (Back overshoot 1.70158).
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.25f, 0.3826834f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Curves_match_their_reference_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_ease_starts_at_exactly_0_ends_at_exactly_1_and_clamps_its_input()
    {
        // Enumerating the values means an ease added to the enum is tested here without further
        // work.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance: a finished tween must land on its target, not a
            // rounding error beside it.
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, -3f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 7f));
            // continuous at both ends: no jump in the first or last hundredth
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.01f), -0.05f, 0.05f);
            Assert.InRange(EaseFunctions.Evaluate(ease, 0.99f), 0.95f, 1.05f);
        }
    }

    [Fact]
    public void Back_eases_overshoot_and_the_others_stay_monotonic()
    {
        // OutBack at 0.6 gives about 1.099, and InBack at 0.4 mirrors it with about -0.099.
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f) > 1.09f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.4f) < -0.09f);
        // Named one by one because the Back and Bounce curves go down in places; a new ease has to
        // be added by hand if it should only rise.
        foreach (var ease in new[] { Ease.Linear, Ease.InSine, Ease.OutSine, Ease.InOutSine, Ease.InQuad, Ease.OutQuad, Ease.InOutQuad, Ease.InCubic, Ease.OutCubic, Ease.InOutCubic })
        {
            var previous = 0f;
            for (var i = 1; i <= 100; i++)
            {
                var v = EaseFunctions.Evaluate(ease, i / 100f);
                // Equal neighbours are allowed, since flat stretches can round to the same float.
                Assert.True(v >= previous, $"{ease} falls at {i / 100f}");
                previous = v;
            }
        }
    }
}
