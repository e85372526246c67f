using System.Globalization;
using Flagfall.Game;

namespace Flagfall.App;

/// <summary>Prints the difficulty report of <c>sim --seeds N</c>: one line per stage (the strong bot's wins, median and
/// longest win time, median orders, the AI-logic bot's wins and a bar of the median win time), one line per island, the
/// goals of the curve with their verdicts, and a summary line.</summary>
public static class DifficultyReport
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Game seconds of median win time per character of the bar.</summary>
    private const double SecondsPerMark = 10;

    /// <summary>Prints the report; true when every goal is met.</summary>
    public static bool Print(DifficultyRun.Result result, int firstSeed, int seeds, double timeLimitSeconds, TextWriter output)
    {
        var stages = result.Stages;
        var last = firstSeed + seeds - 1;
        output.WriteLine($"Flagfall difficulty: seeds {firstSeed}-{last}, limit {DifficultyTargets.Clock(timeLimitSeconds)} of game time, no upgrades; " +
            $"{result.Runs.Count} runs on {result.Threads} threads in {result.WallSeconds.ToString("F1", Invariant)} s");
        output.WriteLine("difficulty = the strong bot's median win time; each # is 10 s of it");
        output.WriteLine();
        output.WriteLine(string.Format(Invariant, "{0,-9} {1,-12} {2,7} {3,8} {4,8} {5,6} {6,7}  {7}",
            "stage", "island", "strong", "median", "longest", "orders", "ai won", "difficulty"));
        for (var k = 0; k < stages.Count; k++)
        {
            var s = stages[k];
            // A blank line between islands, and before the second-pass variants.
            if (k > 0 && (s.Island != stages[k - 1].Island || s.Stage.Variant != stages[k - 1].Stage.Variant)) output.WriteLine();
            var bar = double.IsNaN(s.StrongMedianSeconds) ? "" : new string('#', Math.Max(1, (int)Math.Round(s.StrongMedianSeconds / SecondsPerMark)));
            var line = string.Format(Invariant, "{0,-9} {1,-12} {2,7} {3,8} {4,8} {5,6} {6,7}  {7}",
                s.Stage, s.IslandName, $"{s.StrongWins}/{s.Seeds}", DifficultyTargets.Clock(s.StrongMedianSeconds),
                DifficultyTargets.Clock(s.StrongWorstSeconds), s.StrongMedianOrders, $"{Math.Max(0, s.AiWins)}/{s.Seeds}", bar);
            if (s.StrongWins < s.Seeds) line += "  <- strong bot not won: seed " + string.Join(", ", s.StrongNotWon.Select(n => n.Seed + " " + DifficultyTargets.Word(n.Outcome)));
            output.WriteLine(line);
        }

        output.WriteLine();
        foreach (var group in stages.Where(s => !s.Stage.Variant && s.Island >= 0).GroupBy(s => s.Island))
        {
            var list = group.OrderBy(s => s.Stage.Level).ToList();
            var medians = list.Select(DifficultyTargets.Difficulty).Order().ToList();
            var aiWins = list.Sum(s => Math.Max(0, s.AiWins));
            var runs = list.Sum(s => s.Seeds);
            output.WriteLine($"island {group.Key + 1} {list[0].IslandName} ({list[0].Stage}-{list[^1].Stage}): strong median {DifficultyTargets.Clock(DifficultyRun.Median(medians))}, " +
                $"ai won {DifficultyTargets.Percent(runs == 0 ? 0 : (double)aiWins / runs)} ({aiWins}/{runs})");
        }

        output.WriteLine();
        output.WriteLine("goals:");
        var targets = DifficultyTargets.Check(stages, timeLimitSeconds);
        foreach (var t in targets) output.WriteLine($"  {(t.Met ? "ok  " : "FAIL")}  {t.Goal}: {t.Detail}");
        var met = targets.Count > 0 && targets.All(t => t.Met) && !result.Runs.Any(r => r.Outcome == SimOutcome.Failed);
        var failed = targets.Count(t => !t.Met);
        output.WriteLine(met ? "summary: goals met: every goal of the curve holds over these seeds"
            : $"summary: goals NOT met: {failed} of {targets.Count} goals fail over these seeds");
        return met;
    }
}
