namespace Flagfall.Game.Tests.Content.Sim;

/// <summary>The goals of the difficulty curve, judged on hand-made reports.</summary>
public class DifficultyTargetsTests
{
    // Two islands of six stages (the last five are each island's finale) and one variant of stage 0; a stage's
    // difficulty is the strong bot's median win time in seconds.
    private static List<StageDifficulty> World(double[] medians, int[] aiWins, double variant = 40, int strongWins = 10)
    {
        var list = new List<StageDifficulty>();
        for (var level = 0; level < medians.Length; level++)
            list.Add(Stage(new SimStage(level, false), level / 6, medians[level], aiWins[level], strongWins));
        list.Add(Stage(new SimStage(0, true), 0, variant, 0, 10));
        return list;
    }

    private static StageDifficulty Stage(SimStage stage, int island, double median, int aiWins, int strongWins) =>
        new(stage, island, "Isle" + island, 10, strongWins, median, median + 5, 20,
            Enumerable.Range(1, 10 - strongWins).Select(s => (s, SimOutcome.Lost)).ToList(), aiWins);

    private static readonly double[] Good = [10, 20, 21, 22, 23, 24, 30, 40, 41, 42, 43, 44];
    private static readonly int[] Falling = [6, 6, 6, 6, 6, 6, 2, 2, 2, 2, 2, 2];

    [Fact]
    public void A_world_that_rises_everywhere_meets_every_goal()
    {
        var targets = DifficultyTargets.Check(World(Good, Falling), 600);
        Assert.Equal(5, targets.Count);
        Assert.All(targets, t => Assert.True(t.Met, t.Goal + ": " + t.Detail));
        Assert.Contains("0:21.5 < 0:41.5", targets[1].Detail);
        Assert.Contains("60% > 20%", targets[2].Detail);
    }

    [Fact]
    public void Each_fault_fails_its_own_goal()
    {
        // The strong bot loses one seed of one stage.
        var lost = World(Good, Falling, strongWins: 9);
        Assert.False(DifficultyTargets.Check(lost, 600)[0].Met);
        Assert.Contains("seed 1 lost", DifficultyTargets.Check(lost, 600)[0].Detail);

        // The second island is easier than the first.
        var flat = Good.Select((m, i) => i >= 6 ? m - 25 : m).ToArray();
        var targets = DifficultyTargets.Check(World(flat, Falling), 600);
        Assert.False(targets[1].Met);
        Assert.True(targets[2].Met);

        // The AI-logic bot wins as often on the second island.
        targets = DifficultyTargets.Check(World(Good, [.. Enumerable.Repeat(3, 12)]), 600);
        Assert.True(targets[1].Met);
        Assert.False(targets[2].Met);

        // The first stage of an island's finale is easier than a stage before it.
        var dip = (double[])Good.Clone();
        dip[1] = 9;
        targets = DifficultyTargets.Check(World(dip, Falling), 600);
        Assert.False(targets[3].Met);
        Assert.Contains("Stage0 (0:10.0)", targets[3].Detail);

        // The variant is as quick to win as its first pass.
        targets = DifficultyTargets.Check(World(Good, Falling, variant: 10), 600);
        Assert.False(targets[4].Met);
        Assert.Contains("Stage0_1", targets[4].Detail);
    }

    [Theory]
    [InlineData(0.0, "0:00.0")]
    [InlineData(59.96, "1:00.0")]
    [InlineData(119.94, "1:59.9")]
    [InlineData(600.0, "10:00.0")]
    public void Times_read_as_minutes_and_tenths(double seconds, string text) => Assert.Equal(text, DifficultyTargets.Clock(seconds));
}
