using System.Globalization;

namespace Flagfall.Game;

/// <summary>The goals of the world's difficulty curve, judged on a difficulty report: the strong bot wins everything in
/// time; islands get harder one after another, for the strong bot (longer wins) and for the AI-logic bot (fewer
/// wins); each island ends with its hardest stages; each second-pass variant is harder than its first pass.</summary>
/// <remarks>A stage's difficulty is the strong bot's median win time. The island goals are read from the first-pass
/// stages only; the variants are compared with the stages they replace.</remarks>
public static class DifficultyTargets
{
    /// <summary>How many stages at the end of each island must be its hardest.</summary>
    public const int Finale = 5;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static IReadOnlyList<DifficultyTarget> Check(IReadOnlyList<StageDifficulty> stages, double timeLimitSeconds)
    {
        var targets = new List<DifficultyTarget>();
        var runs = stages.Sum(s => s.Seeds);
        var wins = stages.Sum(s => s.StrongWins);
        var misses = stages.Where(s => s.StrongWins < s.Seeds)
            .Select(s => s.Stage + " (seed " + string.Join(", ", s.StrongNotWon.Select(n => n.Seed + " " + Word(n.Outcome))) + ")");
        targets.Add(new DifficultyTarget($"the strong bot wins every stage in every seed within {Clock(timeLimitSeconds)}",
            wins == runs && runs > 0, $"{wins}/{runs}" + (wins < runs ? ": not won " + string.Join("; ", misses) : "")));

        var first = stages.Where(s => !s.Stage.Variant && s.Island >= 0).ToList();
        var islands = first.Select(s => s.Island).Distinct().Order().ToList();

        // Island medians of the strong bot's win times, and the AI-logic bot's win rates.
        var medians = islands.Select(i => IslandMedian(first.Where(s => s.Island == i))).ToList();
        var rising = islands.Count >= 2 && Enumerable.Range(1, islands.Count - 1).All(k => medians[k] > medians[k - 1]);
        targets.Add(new DifficultyTarget("the strong bot's median win time rises from island to island", rising,
            string.Join(" < ", medians.Select(Clock))));

        var rates = islands.Select(i =>
        {
            var onIsland = first.Where(s => s.Island == i).ToList();
            var seeds = onIsland.Sum(s => s.Seeds);
            return seeds == 0 ? 0 : (double)onIsland.Sum(s => Math.Max(0, s.AiWins)) / seeds;
        }).ToList();
        var falling = islands.Count >= 2 && Enumerable.Range(1, islands.Count - 1).All(k => rates[k] < rates[k - 1]);
        targets.Add(new DifficultyTarget("the AI-logic bot's win rate falls from island to island", falling,
            string.Join(" > ", rates.Select(Percent))));

        var finaleFaults = new List<string>();
        foreach (var i in islands)
        {
            var onIsland = first.Where(s => s.Island == i).OrderBy(s => s.Stage.Level).ToList();
            if (onIsland.Count <= Finale) continue;
            var finale = onIsland.Skip(onIsland.Count - Finale).ToList();
            var before = onIsland.Take(onIsland.Count - Finale).ToList();
            var easiestFinale = finale.MinBy(s => Difficulty(s))!;
            var hardestBefore = before.MaxBy(s => Difficulty(s))!;
            if (Difficulty(easiestFinale) <= Difficulty(hardestBefore))
                finaleFaults.Add($"{onIsland[0].IslandName}: {hardestBefore.Stage} ({Clock(Difficulty(hardestBefore))}) is as hard as or harder than {easiestFinale.Stage} ({Clock(Difficulty(easiestFinale))})");
        }
        targets.Add(new DifficultyTarget($"the last {Finale} stages of each island are its hardest", finaleFaults.Count == 0 && islands.Count > 0,
            finaleFaults.Count == 0 ? "every island ends with its hardest stages" : string.Join("; ", finaleFaults)));

        var variantFaults = new List<string>();
        var pairs = new List<string>();
        foreach (var variant in stages.Where(s => s.Stage.Variant))
        {
            var original = stages.FirstOrDefault(s => !s.Stage.Variant && s.Stage.Level == variant.Stage.Level);
            if (original is null) continue;
            var text = $"{variant.Stage} {Clock(Difficulty(variant))} vs {Clock(Difficulty(original))}";
            pairs.Add(text);
            if (!(Difficulty(variant) > Difficulty(original))) variantFaults.Add(text);
        }
        if (pairs.Count > 0)
            targets.Add(new DifficultyTarget("each second-pass variant is harder than its first pass", variantFaults.Count == 0,
                variantFaults.Count == 0 ? string.Join(", ", pairs) : "not harder: " + string.Join(", ", variantFaults)));
        return targets;
    }

    /// <summary>A stage's difficulty: the strong bot's median win time, or infinity when it never won.</summary>
    public static double Difficulty(StageDifficulty stage) =>
        double.IsNaN(stage.StrongMedianSeconds) ? double.PositiveInfinity : stage.StrongMedianSeconds;

    /// <summary>The median of every winning run's time over the stages of one island (their medians, weighted alike).</summary>
    private static double IslandMedian(IEnumerable<StageDifficulty> stages)
    {
        var medians = stages.Select(Difficulty).Order().ToList();
        return DifficultyRun.Median(medians);
    }

    public static string Clock(double seconds)
    {
        if (double.IsNaN(seconds)) return "-";
        if (double.IsInfinity(seconds)) return "never";
        // Rounded to tenths first, so that 59.96 s reads 1:00.0 rather than 0:60.0.
        var tenths = (long)Math.Round(seconds * 10);
        return string.Format(Invariant, "{0}:{1:00}.{2}", tenths / 600, tenths % 600 / 10, tenths % 10);
    }

    public static string Percent(double share) => (share * 100).ToString("F0", Invariant) + "%";

    public static string Word(SimOutcome outcome) => outcome switch
    {
        SimOutcome.Won => "won",
        SimOutcome.Lost => "lost",
        SimOutcome.TimedOut => "timed out",
        _ => "failed",
    };
}
