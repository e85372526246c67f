namespace Flagfall.Game;

/// <summary>Checks the drag's forecast against the battle: over many seeded situations (a stage, a moment in it played
/// by the strong bot, and one order), takes the forecast the arrow shows, plays on and compares the verdict.</summary>
/// <remarks>Each situation has a runtime of its own (see <see cref="StageRunner"/>), so the results do not depend on the
/// threads or their order.</remarks>
public static class ForecastAgreement
{
    /// <summary>The share of situations whose verdict must agree.</summary>
    public const double Target = 0.9;

    /// <summary>Every situation's check (those where no order could be given are left out), and the wall time.</summary>
    /// <param name="Checks">The situations that gave an order.</param>
    /// <param name="Skipped">The situations where no order could be given.</param>
    /// <param name="WallSeconds">Wall time of the whole run.</param>
    /// <param name="Threads">Threads the situations were played on.</param>
    public sealed record Result(IReadOnlyList<ForecastCheck> Checks, int Skipped, double WallSeconds, int Threads)
    {
        public int Agreed => Checks.Count(c => c.Agrees);

        public double Agreement => Checks.Count == 0 ? 0 : (double)Agreed / Checks.Count;
    }

    /// <summary>Plays <paramref name="situations"/> situations from <paramref name="seed"/> over the stages of the game
    /// (or <paramref name="stages"/>), on <paramref name="threads"/> threads (one per core for 0).</summary>
    public static Result Run(int situations, int seed, int threads = 0, IReadOnlyList<SimStage>? stages = null)
    {
        if (stages is null || stages.Count == 0) stages = StageRunner.AvailableStages(seed);
        if (threads <= 0) threads = Environment.ProcessorCount;
        var checks = new ForecastCheck?[situations];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Parallel.For(0, situations, new ParallelOptions { MaxDegreeOfParallelism = threads }, k =>
        {
            var (stage, stageSeed, moment, choice) = Situation(k, seed, stages);
            var bot = new ForecastBot(moment, choice) { Stage = stage.AssetName, Seed = stageSeed };
            StageRunner.Run(stage, bot, stageSeed, moment + ForecastBotLimit);
            checks[k] = bot.Check;
        });
        clock.Stop();
        var done = checks.Where(c => c is not null).Select(c => c!).ToList();
        return new Result(done, situations - done.Count, clock.Elapsed.TotalSeconds, threads);
    }

    // Game seconds a situation may run past its moment: time to find an order, the order itself and the check.
    private const double ForecastBotLimit = 120;

    /// <summary>Situation <paramref name="k"/> of a run from <paramref name="seed"/>: its stage, the stage's seed, the
    /// moment of the order (2 to 45 s in) and the seed of the order's choice.</summary>
    public static (SimStage Stage, int StageSeed, double Moment, int ChoiceSeed) Situation(int k, int seed, IReadOnlyList<SimStage> stages)
    {
        var random = new Random(unchecked(seed * 7919 + k * 104_729));
        var stage = stages[k % stages.Count];
        return (stage, seed + k, 2 + random.Next(0, 44), random.Next());
    }

    /// <summary>Prints the agreement, the misses by reason and a few misses in full.</summary>
    public static void Print(Result result, int seed, TextWriter output)
    {
        var checks = result.Checks;
        output.WriteLine($"forecast agreement: {result.Agreed} of {checks.Count} situations ({result.Agreement:P1}), target {Target:P0}; seed {seed}; {result.Skipped} situations gave no order; {result.WallSeconds:F1} s");
        var captured = checks.Count(c => c.Forecast.Captured);
        if (checks.Count > 0)
        {
            var times = checks.Select(c => c.ForecastMicroseconds).Order().ToList();
            var ahead = checks.Select(c => c.Forecast.Seconds).Order().ToList();
            output.WriteLine($"  a forecast played at once on these fields: median {times[times.Count / 2]:F0} µs, 99th percentile {times[(int)(0.99 * (times.Count - 1))]:F0} µs, worst {times[^1]:F0} µs (wall time, {result.Threads} threads playing side by side); it looks {ahead[ahead.Count / 2]:F1} s ahead at the median, {ahead[^1]:F1} s at most");
        }
        output.WriteLine($"  foreseen captured: {captured}, foreseen held by the enemy: {checks.Count - captured}");
        foreach (var group in checks.Where(c => !c.Agrees).GroupBy(c => c.Reason).OrderByDescending(g => g.Count()))
            output.WriteLine($"  missed, {group.Key}: {group.Count()}");
        foreach (var miss in checks.Where(c => !c.Agrees).Take(8))
            output.WriteLine($"    {miss.Stage} seed {miss.Seed} at {miss.Moment:F0} s: {miss.Sources} camp(s) at {miss.Percent}% on a team-{miss.TargetTeam} camp, foreseen {miss.Forecast} in {miss.Forecast.Seconds:F1} s, then {(miss.Captured ? "ours" : "theirs")} with {miss.Count} ({miss.Reason}; {miss.EnemyTurns} enemy turns in all)");
        output.WriteLine($"verdict: {(result.Agreement >= Target ? "pass" : "FAIL")}");
    }
}
