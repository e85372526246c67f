/*
 * Checks that SystemRng yields the same numbers as SeededRng for the same seed, and how its ranges
 * treat their ends.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Platform;

public class SystemRngTests
{
    [Fact]
    public void A_seed_replays_the_headless_sequence_and_ranges_keep_their_ends()
    {
        var desktop = new SystemRng(42);
        var headless = new SeededRng(42);
        Assert.Equal(42, desktop.Seed);
        bool sawMin = false, sawTop = false;
        for (var i = 0; i < 5000; i++)
        {
            // Both generators must be asked in the same order, int then float, or their sequences
            // drift apart. The int range leaves out its top: 3 to 6 gives 3, 4 or 5.
            var n = desktop.Range(3, 6);
            Assert.Equal(headless.Range(3, 6), n);
            Assert.InRange(n, 3, 5);
            sawMin |= n == 3;
            sawTop |= n == 5;
            var f = desktop.Range(-1f, 1f);
            Assert.Equal(headless.Range(-1f, 1f), f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.True(sawMin && sawTop);
        // An empty or reversed range returns its first argument instead of throwing.
        Assert.Equal(7, desktop.Range(7, 7));
        Assert.Equal(2f, desktop.Range(2f, 1f));
    }

    [Fact]
    public void Without_a_seed_a_fresh_one_is_chosen_and_kept()
    {
        var rng = new SystemRng();
        // Replaying from the reported Seed proves that it is the one in use.
        var replay = new SeededRng(rng.Seed);
        for (var i = 0; i < 100; i++) Assert.Equal(replay.Range(0, 1000), rng.Range(0, 1000));
    }
}
