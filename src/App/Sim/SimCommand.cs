/*
 * Builds the `sim` command from options whose validators run while the line is parsed, and an
 * action that runs when parsing found no errors. The action takes one of three paths, tried in
 * this order: the forecast check, the report over many seeds, then a plain run through SimRun.Run.
 * An empty stage list is passed on as it is, and SimRun.Run reads it as every stage. The number
 * the chosen path returns is the exit code of the command.
 */
using System.CommandLine;
using Flagfall.Game;

namespace Flagfall.App;

/// <summary>The <c>sim</c> subcommand: plays stages headless at full speed with a bot on the player's side and prints
/// one line per stage and a summary.</summary>
public static class SimCommand
{
    /// <summary>Bot choice meaning every bot in turn.</summary>
    public const string BothBots = "both";

    /// <summary>Builds the subcommand; its action prints to <paramref name="output"/> and returns the exit code.</summary>
    public static Command Create(TextWriter output)
    {
        // Each stage needs its own `--stage`: `--stage 7 --stage 3_1` gives two values, while in
        // `--stage 7 8` the 8 is not taken as a stage.
        var stage = new Option<string[]>("--stage")
        {
            Description = "Stage to play: 7, Stage7, 3_1 or Stage3_1; repeat for several (default: every stage).",
            AllowMultipleArgumentsPerToken = false,
        };
        stage.Validators.Add(result =>
        {
            // Checks each value instead of stopping at the first bad one, so a line with two wrong
            // stages reports both.
            foreach (var token in result.Tokens)
                if (!SimStage.TryParse(token.Value, out _))
                    result.AddError($"--stage: '{token.Value}' is not a stage (use a number like 7, or 3_1 for a second-pass variant).");
        });
        var bot = new Option<string>("--bot")
        {
            Description = "Who plays the player's side: strong (our bot), ai (the enemy AI's own turns) or both.",
            DefaultValueFactory = _ => BothBots,
        };
        // SimRun.Run throws for a bot name it cannot create, so other words are stopped here, at
        // parsing. BothBots is added separately because the action expands it into the list of
        // names.
        bot.AcceptOnlyFromAmong([.. SimBot.Names, BothBots]);
        var seed = new Option<int>("--seed") { Description = "Seed of the random numbers of every stage.", DefaultValueFactory = _ => 1 };
        var limit = new Option<double>("--time-limit")
        {
            Description = "Game seconds a stage may last after its approach before it counts as timed out.",
            DefaultValueFactory = _ => StageRunner.DefaultTimeLimit,
        };
        limit.Validators.Add(result =>
        {
            // A value that is not a number at all is the parser's own error; reading it here would throw.
            if (result.Tokens.Count > 0 && !double.TryParse(result.Tokens[^1].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)) return;
            // The negated range also refuses NaN, which fails every comparison, and infinity,
            // which is above the upper bound of one day.
            if (result.GetValueOrDefault<double>() is not (> 0 and <= 86_400))
                result.AddError("--time-limit must be a number of seconds above 0 and at most 86400.");
        });

        var seeds = new Option<int?>("--seeds")
        {
            Description = "Play every stage asked for with both bots over this many seeds (from --seed on) and print the difficulty report.",
        };
        seeds.Validators.Add(result =>
        {
            // A value that is no number at all is reported by the parser itself.
            if (result.Tokens.Count == 1 && !int.TryParse(result.Tokens[0].Value, out _)) return;
            // Null does not match the range pattern either, so it is refused along with 0 and
            // 1001.
            if (result.GetValueOrDefault<int?>() is not (>= 1 and <= 1000))
                result.AddError("--seeds must be a whole number from 1 to 1000.");
        });
        var jobs = new Option<int?>("--jobs")
        {
            Description = "Threads the difficulty report plays on (default: one per core).",
        };
        jobs.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && !int.TryParse(result.Tokens[0].Value, out _)) return;
            if (result.GetValueOrDefault<int?>() is not (>= 1 and <= 256))
                result.AddError("--jobs must be a whole number from 1 to 256.");
        });

        var forecast = new Option<bool>("--forecast")
        {
            Description = "Check the drag's forecast: play seeded situations (a stage, a moment, an order), compare the forecast's verdict with what happens and print the agreement.",
        };
        var situations = new Option<int>("--situations")
        {
            Description = "Situations the forecast check plays (with --forecast).",
            DefaultValueFactory = _ => 500,
        };
        situations.Validators.Add(result =>
        {
            // Without a token the default of 500 goes on to the range check and passes it.
            if (result.Tokens.Count == 1 && !int.TryParse(result.Tokens[0].Value, out _)) return;
            if (result.GetValueOrDefault<int>() is not (>= 1 and <= 100_000))
                result.AddError("--situations must be a whole number from 1 to 100000.");
        });

        var difficulty = new Option<string>("--difficulty")
        {
            Description = "The difficulty chosen in the settings: relaxed, normal (the default) or hard.",
            DefaultValueFactory = _ => "normal",
        };
        difficulty.AcceptOnlyFromAmong("relaxed", "normal", "hard");
        // An option is parsed only if it is listed here, and the action reads values through these
        // same option objects.
        var command = new Command("sim", "Play stages headless at full speed with a bot on the player's side; print results and timings.")
        {
            stage, bot, seed, limit, seeds, jobs, forecast, situations, difficulty,
        };
        command.SetAction(parsed =>
        {
            // Order and repeats are kept: asking for stage 7 twice plays it twice in a plain run.
            var stages = new List<SimStage>();
            foreach (var s in parsed.GetValue(stage) ?? [])
            {
                // The result can be ignored because the validator has already refused text that
                // does not parse.
                SimStage.TryParse(s, out var parsedStage);
                stages.Add(parsedStage);
            }
            // Comes first, so with --forecast the values of --seeds, --bot, --time-limit and
            // --difficulty are not read.
            if (parsed.GetValue(forecast))
            {
                var result = ForecastAgreement.Run(parsed.GetValue(situations), parsed.GetValue(seed), parsed.GetValue(jobs) ?? 0, stages);
                ForecastAgreement.Print(result, parsed.GetValue(seed), output);
                // A run without a single check counts as a failure, whatever its agreement figure
                // says.
                return result.Checks.Count > 0 && result.Agreement >= ForecastAgreement.Target ? ExitCodes.Ok : ExitCodes.Failure;
            }
            // The option's words are lower case, hence ignoreCase; each must match a
            // GameDifficulty member by name or Enum.Parse throws.
            var chosen = Enum.Parse<GameDifficulty>(parsed.GetValue(difficulty) ?? "normal", ignoreCase: true);
            // The mere presence of --seeds selects the report, even for one seed. The --bot choice
            // is not passed on, and a missing --jobs becomes 0, meaning one thread per core.
            if (parsed.GetValue(seeds) is { } count)
                return SimRun.Report(stages, parsed.GetValue(seed), count, parsed.GetValue(limit), parsed.GetValue(jobs) ?? 0, output, chosen);
            var choice = parsed.GetValue(bot) ?? BothBots;
            var bots = choice == BothBots ? SimBot.Names : [choice];
            return SimRun.Run(new SimRun.Options(stages, bots, parsed.GetValue(seed), parsed.GetValue(limit), chosen), output);
        });
        return command;
    }
}
