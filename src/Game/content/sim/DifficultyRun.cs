using System.Diagnostics;

namespace Flagfall.Game;

/// <summary>Plays every stage asked for with both bots over a range of seeds, spread over several threads, and sums up
/// each stage's difficulty.</summary>
/// <remarks>Every run has a runtime of its own (see <see cref="StageRunner"/>), so runs share nothing and the results do
/// not depend on how many threads play them or in what order.</remarks>
public static class DifficultyRun
{
    /// <summary>What was played and how long it took.</summary>
    public sealed record Result(IReadOnlyList<StageDifficulty> Stages, IReadOnlyList<SimResult> Runs, int Threads, double WallSeconds);

    /// <summary>Plays <paramref name="stages"/> (every stage of the world when empty) with seeds
    /// <paramref name="firstSeed"/> to <paramref name="firstSeed"/> + <paramref name="seeds"/> − 1.</summary>
    public static Result Run(IReadOnlyList<SimStage> stages, int firstSeed, int seeds, double timeLimitSeconds, int threads = 0,
        GameDifficulty difficulty = GameDifficulty.Normal)
    {
        if (stages.Count == 0) stages = StageRunner.AvailableStages(firstSeed);
        if (threads <= 0) threads = Environment.ProcessorCount;
        var islands = StageRunner.IslandSizes();
        string[] bots = [StrongBot.BotName, AiLogicBot.BotName];
        var work = new List<(SimStage Stage, int Seed, string Bot)>();
        foreach (var stage in stages)
            foreach (var bot in bots)
                for (var s = 0; s < seeds; s++) work.Add((stage, firstSeed + s, bot));
        // The longest runs first (later stages, the strong bot's long fights), so no thread is left with a long tail.
        var order = Enumerable.Range(0, work.Count).OrderByDescending(i => work[i].Stage.Level).ToArray();
        var runs = new SimResult[work.Count];
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var (stage, seed, bot) = work[i];
            runs[i] = StageRunner.Run(stage, SimBot.Create(bot)!, seed, timeLimitSeconds, difficulty: difficulty) with { Seed = seed };
        });
        clock.Stop();

        var summary = new List<StageDifficulty>(stages.Count);
        foreach (var stage in stages)
        {
            var strong = new List<SimResult>();
            var ai = new List<SimResult>();
            for (var i = 0; i < work.Count; i++)
            {
                if (work[i].Stage != stage) continue;
                (work[i].Bot == StrongBot.BotName ? strong : ai).Add(runs[i]);
            }
            summary.Add(Summarise(stage, islands, seeds, strong, ai));
        }
        return new Result(summary, runs, threads, clock.Elapsed.TotalSeconds);
    }

    private static StageDifficulty Summarise(SimStage stage, IReadOnlyList<(string Name, int Areas)> islands, int seeds,
        List<SimResult> strong, List<SimResult> ai)
    {
        var (island, name) = IslandOf(stage.Level, islands);
        var wins = strong.Where(r => r.Outcome == SimOutcome.Won).ToList();
        var times = wins.Select(r => r.GameSeconds).Order().ToList();
        var orders = wins.Select(r => r.Commands).Order().ToList();
        var notWon = strong.Where(r => r.Outcome != SimOutcome.Won).Select(r => (r.Seed, r.Outcome)).OrderBy(x => x.Seed).ToList();
        return new StageDifficulty(stage, island, name, seeds, wins.Count,
            times.Count > 0 ? Median(times) : double.NaN,
            times.Count > 0 ? times[^1] : double.NaN,
            orders.Count > 0 ? orders[orders.Count / 2] : 0,
            notWon,
            ai.Count(r => r.Outcome == SimOutcome.Won));
    }

    /// <summary>The island whose areas hold <paramref name="level"/>, and its name.</summary>
    public static (int Index, string Name) IslandOf(int level, IReadOnlyList<(string Name, int Areas)> islands)
    {
        var start = 0;
        for (var i = 0; i < islands.Count; i++)
        {
            if (level < start + islands[i].Areas) return (i, islands[i].Name);
            start += islands[i].Areas;
        }
        return (-1, "");
    }

    /// <summary>The median of sorted values: the middle one, or the mean of the two middle ones.</summary>
    public static double Median(IReadOnlyList<double> sorted)
    {
        var n = sorted.Count;
        if (n == 0) return double.NaN;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
