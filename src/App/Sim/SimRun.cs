using Flagfall.Game;

namespace Flagfall.App;

/// <summary>Runs the stages and bots of a <c>sim</c> command one after another and prints the table and the verdict.</summary>
/// <remarks>Stages run one at a time on this thread, so the wall times are not disturbed by one another.</remarks>
public static class SimRun
{
    private const double WarmUpSeconds = 60;
    private const double WarmUpWallMilliseconds = 600;
    private const int WarmUpMaxRuns = 60;

    /// <summary>What to play: no stages means every stage the game holds.</summary>
    public sealed record Options(IReadOnlyList<SimStage> Stages, IReadOnlyList<string> Bots, int Seed, double TimeLimitSeconds,
        GameDifficulty Difficulty = GameDifficulty.Normal);

    /// <summary>Plays stages unprinted with the strong bot for about 0.6 s of wall time, so that the wall
    /// times that follow measure the battle's steady speed rather than the runtime compiling and optimising its code on
    /// the way (a benchmark's warm-up).</summary>
    private static (int Runs, double Milliseconds) WarmUp(IReadOnlyList<SimStage> stages, int seed)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var runs = 0;
        while (clock.Elapsed.TotalMilliseconds < WarmUpWallMilliseconds && runs < WarmUpMaxRuns)
        {
            StageRunner.Run(stages[runs % stages.Count], new StrongBot(), seed, WarmUpSeconds);
            runs++;
        }
        return (runs, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>Plays the difficulty report: every stage with both bots over <paramref name="seeds"/> seeds from
    /// <paramref name="firstSeed"/>, on <paramref name="threads"/> threads (one per core for 0); exit code 0 when every
    /// stage could be played, 1 otherwise (the verdict on the goals is printed, not returned).</summary>
    public static int Report(IReadOnlyList<SimStage> stages, int firstSeed, int seeds, double timeLimitSeconds, int threads, TextWriter output,
        GameDifficulty difficulty = GameDifficulty.Normal)
    {
        var result = DifficultyRun.Run(stages, firstSeed, seeds, timeLimitSeconds, threads, difficulty);
        if (difficulty != GameDifficulty.Normal) output.WriteLine($"difficulty: {GameDifficulties.Label(difficulty)} (the enemy's waits times {GameDifficulties.WaitFactor(difficulty).ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        if (result.Stages.Count == 0)
        {
            output.WriteLine("sim: the game holds no stages to play.");
            return ExitCodes.Failure;
        }
        DifficultyReport.Print(result, firstSeed, seeds, timeLimitSeconds, output);
        foreach (var failed in result.Runs.Where(r => r.Outcome == SimOutcome.Failed).Take(5))
            output.WriteLine($"failed: {failed.Stage} {failed.Bot} seed {failed.Seed}: {failed.Note}");
        return result.Runs.Any(r => r.Outcome == SimOutcome.Failed) ? ExitCodes.Failure : ExitCodes.Ok;
    }

    /// <summary>Plays, prints and returns the exit code: 0, or 1 when a stage could not be played at all.</summary>
    public static int Run(Options options, TextWriter output)
    {
        var stages = options.Stages.Count > 0 ? options.Stages : StageRunner.AvailableStages(options.Seed);
        if (stages.Count == 0)
        {
            output.WriteLine("sim: the game holds no stages to play.");
            return ExitCodes.Failure;
        }
        var warmUp = WarmUp(stages, options.Seed);

        var report = new SimReport(output, options.TimeLimitSeconds);
        report.Header(options.Seed, options.Bots);
        if (options.Difficulty != GameDifficulty.Normal) output.WriteLine($"difficulty: {GameDifficulties.Label(options.Difficulty)} (the enemy's waits times {GameDifficulties.WaitFactor(options.Difficulty).ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        output.WriteLine($"(warm-up before timing: {warmUp.Runs} unprinted runs, {warmUp.Milliseconds:F0} ms)");
        var results = new List<SimResult>();
        foreach (var botName in options.Bots)
        {
            foreach (var stage in stages)
            {
                var bot = SimBot.Create(botName) ?? throw new ArgumentException("unknown bot " + botName);
                var result = StageRunner.Run(stage, bot, options.Seed, options.TimeLimitSeconds, difficulty: options.Difficulty);
                results.Add(result);
                report.Line(result);
            }
        }
        report.Summary(results, options.Bots, stages.Count);
        return results.Exists(r => r.Outcome == SimOutcome.Failed) ? ExitCodes.Failure : ExitCodes.Ok;
    }
}
