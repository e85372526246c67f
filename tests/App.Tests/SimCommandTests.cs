/*
 * Checks the sim command, which plays stages with bots and prints reports instead of opening the
 * game. Invoke runs a command line with a callback that merely notes that it was called, so
 * RanGame tells whether the normal game was started. Most tests really play stages and then read
 * the printed lines, so they depend on the exact line starts. The verdict test skips playing and
 * feeds made-up results straight to SimReport.
 */
using Flagfall.App;
using Flagfall.Game;

namespace Flagfall.App.Tests;

public class SimCommandTests
{
    /// <summary>
    /// The callback returns 0 as a game run would, so ran has to be checked apart from the exit
    /// code.
    /// </summary>
    private static (int Code, bool RanGame, string Output, string Error) Invoke(params string[] args)
    {
        var ran = false;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Invoke(args, _ => { ran = true; return 0; }, output, error);
        return (code, ran, output.ToString(), error.ToString());
    }

    /// <summary>
    /// 3_2 is refused while 0_1 is accepted further down, so not any suffix names a variant.
    /// --headless belongs to the game and is unknown to sim.
    /// </summary>
    [Theory]
    [InlineData("sim", "--bot", "nobody")]
    [InlineData("sim", "--stage", "seven")]
    [InlineData("sim", "--stage", "3_2")]
    [InlineData("sim", "--seed", "x")]
    [InlineData("sim", "--time-limit", "0")]
    [InlineData("sim", "--headless")]
    [InlineData("sim", "stray")]
    public void Bad_sim_options_get_usage_and_exit_code_2_without_playing(params string[] args)
    {
        var (code, ran, output, error) = Invoke(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.DoesNotContain("summary:", output);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Sim_help_lists_its_options_and_plays_nothing()
    {
        var (code, ran, output, _) = Invoke("sim", "--help");
        Assert.Equal(0, code);
        Assert.False(ran);
        foreach (var option in new[] { "--stage", "--bot", "--seed", "--time-limit" }) Assert.Contains(option, output);
        Assert.DoesNotContain("summary:", output);
    }

    [Fact]
    public void Sim_plays_the_stage_asked_for_with_the_bot_asked_for_and_prints_its_line_and_the_summary()
    {
        var (code, ran, output, _) = Invoke("sim", "--stage", "0", "--bot", "strong", "--seed", "4");
        Assert.Equal(0, code);
        Assert.False(ran);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The space after Stage0 matters: without it a line for Stage0_1 would match too.
        var stageLine = Assert.Single(lines, l => l.StartsWith("Stage0 ", StringComparison.Ordinal));
        Assert.Contains(" strong ", stageLine);
        // Any outcome will do; the test is about which stage and bot were played, not how well.
        Assert.Matches(@"\b(won|lost|timed out)\b", stageLine);
        Assert.Single(lines, l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.Contains("seed 4", lines[0]);
    }

    /// <summary>
    /// Builds a result in which bot, outcome and stage vary and the figures stay fixed, as the
    /// verdicts tested here turn on the outcomes.
    /// </summary>
    private static SimResult Result(string bot, SimOutcome outcome, string stage = "Stage4") =>
        new(stage, bot, outcome, 60, 3600, 10, 5);

    // Which bots were played and how they did → the verdict of the summary line.
    public static TheoryData<string[], SimOutcome[], SimOutcome[], string> Verdicts => new()
    {
        { ["strong", "ai"], [SimOutcome.Won, SimOutcome.Won], [SimOutcome.Lost, SimOutcome.Won], "goals met" },
        { ["strong", "ai"], [SimOutcome.Won, SimOutcome.Lost], [SimOutcome.Lost, SimOutcome.Lost], "goals NOT met" },
        { ["strong", "ai"], [SimOutcome.Won, SimOutcome.TimedOut], [SimOutcome.Lost, SimOutcome.Lost], "goals NOT met" },
        { ["strong", "ai"], [SimOutcome.Won, SimOutcome.Won], [SimOutcome.Won, SimOutcome.Won], "goals NOT met" },
        { ["ai"], [], [SimOutcome.Lost, SimOutcome.Lost], "goals NOT judged" },
        { ["strong"], [SimOutcome.Won, SimOutcome.Won], [], "goals NOT judged" },
    };

    /// <summary>
    /// The goals are met when the strong bot wins all its stages and the ai bot does not. In the
    /// first row strong wins both and ai loses one: met. A strong loss or a time-out spoils it, and
    /// so does an ai bot that wins both. With one bot missing there is nothing to compare, so the
    /// line says NOT judged, however good the results are.
    /// </summary>
    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_summary_claims_the_goals_met_only_when_it_has_judged_both_bots(string[] bots, SimOutcome[] strong, SimOutcome[] ai, string verdict)
    {
        // The position gives the stage name, so the first outcomes of both bots belong to Stage0
        // and the second ones to Stage1.
        var results = strong.Select((o, i) => Result("strong", o, "Stage" + i)).Concat(ai.Select((o, i) => Result("ai", o, "Stage" + i))).ToList();
        var output = new StringWriter();
        new SimReport(output, 600).Summary(results, bots, 2);
        var summary = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.StartsWith("summary: " + verdict, summary);
    }

    [Fact]
    public void Playing_only_the_ai_bot_on_stage_4_does_not_claim_the_goals_met()
    {
        var (code, _, output, _) = Invoke("sim", "--bot", "ai", "--stage", "4");
        // Goals that were not judged are no failure: the exit code stays 0.
        Assert.Equal(0, code);
        Assert.Contains("summary: goals NOT judged", output);
        Assert.DoesNotContain("goals met", output);
    }

    [Fact]
    public void The_difficulty_report_prints_a_line_per_stage_the_islands_and_the_goals_with_their_verdicts()
    {
        // Three stages, two seeds and two bots make the 12 runs named in the first line; --jobs
        // gives the 2 threads.
        var (code, ran, output, _) = Invoke("sim", "--seeds", "2", "--stage", "0", "--stage", "1", "--stage", "0_1", "--jobs", "2");
        Assert.Equal(0, code);
        Assert.False(ran);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.StartsWith("Flagfall difficulty: seeds 1-2", lines[0]);
        Assert.Contains("12 runs on 2 threads", lines[0]);
        // The figure before the island's numbers is counted out of 2, one for each seed. Stage0_1
        // is listed under the same island as Stage0.
        foreach (var stage in new[] { "Stage0 ", "Stage1 ", "Stage0_1 " })
            Assert.Matches(@"^\S+\s+Meadow Isle\s+\d+/2\s", Assert.Single(lines, l => l.StartsWith(stage, StringComparison.Ordinal)));
        Assert.Single(lines, l => l.StartsWith("island 1 Meadow Isle (Stage0-Stage1)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("the strong bot wins every stage in every seed within 10:00.0"));
        Assert.Contains(lines, l => l.Contains("each second-pass variant is harder than its first pass"));
        Assert.Single(lines, l => l.StartsWith("summary: goals ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_forecast_check_prints_its_agreement_and_passes_at_nine_in_ten()
    {
        var (code, ran, output, _) = Invoke("sim", "--forecast", "--situations", "24", "--seed", "2", "--jobs", "4");
        Assert.False(ran);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var head = Assert.Single(lines, l => l.StartsWith("forecast agreement: ", StringComparison.Ordinal));
        // Groups 1, 2 and 4 are the agreeing, the checked and the skipped situations. The
        // percentage in group 3 must be printed but is not read; the verdict is worked out again
        // from the counts.
        var match = System.Text.RegularExpressions.Regex.Match(head, @"^forecast agreement: (\d+) of (\d+) situations \(([\d.]+) %\), target 90 %; seed 2; (\d+) situations gave no order");
        Assert.True(match.Success, head);
        var (agreed, checkedCount, skipped) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[4].Value));
        // Situations that gave no order are left out of the checked count, so the two must add up
        // to the 24 asked for.
        Assert.Equal(24, checkedCount + skipped);
        // Without this floor a run that skipped nearly everything could pass on a handful of
        // situations.
        Assert.True(checkedCount >= 20, head);
        var verdict = Assert.Single(lines, l => l.StartsWith("verdict: ", StringComparison.Ordinal));
        // With 24 checked the bar is 21.6, so 22 agreeing pass and 21 fail; with 20 checked, 18
        // are enough.
        Assert.Equal(agreed >= 0.9 * checkedCount ? "verdict: pass" : "verdict: FAIL", verdict);
        // This line ties the exit code to the verdict whichever way it went; the next one demands
        // that this seed passes.
        Assert.Equal(agreed >= 0.9 * checkedCount ? ExitCodes.Ok : ExitCodes.Failure, code);
        Assert.Equal(ExitCodes.Ok, code);
    }

    [Theory]
    [InlineData("sim", "--forecast", "--situations", "0")]
    [InlineData("sim", "--forecast", "--situations", "x")]
    [InlineData("sim", "--seeds", "0")]
    [InlineData("sim", "--seeds", "x")]
    [InlineData("sim", "--seeds", "2", "--jobs", "0")]
    public void Bad_report_options_get_usage_and_exit_code_2(params string[] args)
    {
        var (code, ran, output, _) = Invoke(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.DoesNotContain("summary:", output);
    }
}
