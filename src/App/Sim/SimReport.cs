/*
 * Turns the outcomes of a plain run into text on the given writer. SimRun.Run calls Header once,
 * Line after each stage played and Summary at the end. Only the writer and the time limit are held
 * here, so Summary works from the full result list handed to it, not from earlier Line calls. Its
 * verdict is printed only; the exit code is decided by the caller.
 */
using System.Globalization;
using Flagfall.Game;

namespace Flagfall.App;

/// <summary>Prints the results of <c>sim</c>: a header, one line per stage and bot, one line per bot and the summary line
/// that says whether the strong bot won every stage within the limit and the AI-logic bot did not win them all.</summary>
public sealed class SimReport(TextWriter output, double timeLimitSeconds)
{
    /// <summary>
    /// Keeps decimal points and thousands commas the same whatever the machine's culture.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public void Header(int seed, IReadOnlyList<string> bots)
    {
        output.WriteLine($"Flagfall sim: seed {seed}, limit {Clock(timeLimitSeconds)} of game time, no upgrades, bots: {string.Join(", ", bots)}");
        // The column widths repeat those of the format string in Line; change both together or the
        // table goes out of step.
        output.WriteLine($"{"stage",-10} {"bot",-7} {"result",-9} {"game time",9} {"frames",8} {"wall ms",9} {"speed",9} {"orders",6}");
    }

    public void Line(SimResult r)
    {
        // A factor of zero or less means there is no speed to show; Median and Slowest leave such
        // results out too.
        var speed = r.SpeedFactor > 0 ? r.SpeedFactor.ToString("N0", Invariant) + "x" : "-";
        var line = string.Format(Invariant, "{0,-10} {1,-7} {2,-9} {3,9} {4,8} {5,9:F1} {6,9} {7,6}",
            r.Stage, r.Bot, Word(r.Outcome), Clock(r.GameSeconds), r.Frames, r.WallMilliseconds, speed, r.Commands);
        // The note goes after the last column, so its length cannot shift the table.
        if (r.Note.Length > 0) line += "  (" + r.Note + ")";
        output.WriteLine(line);
    }

    public void Summary(IReadOnlyList<SimResult> results, IReadOnlyList<string> bots, int stageCount)
    {
        var verdicts = new List<string>();
        foreach (var bot in bots)
        {
            var won = 0;
            var lost = new List<string>();
            foreach (var r in results)
            {
                if (r.Bot != bot) continue;
                // Timed out and failed stages land in the same list as lost ones, told apart by
                // the word after the stage.
                if (r.Outcome == SimOutcome.Won) won++;
                else lost.Add(r.Stage + " " + Word(r.Outcome));
            }
            output.WriteLine($"{bot}: won {won} of {stageCount}" + (lost.Count > 0 ? " (not won: " + string.Join(", ", lost) + ")" : ""));
            // The two bots are judged in opposite directions: with 10 stages the strong bot needs
            // 10 wins, while the AI-logic bot must have 9 or fewer. A bot with another name gets
            // its tally line but no verdict.
            if (bot == StrongBot.BotName)
                verdicts.Add(won == stageCount
                    ? $"the strong bot won every stage within {Clock(timeLimitSeconds)} ({won}/{stageCount})"
                    : $"the strong bot did NOT win every stage within {Clock(timeLimitSeconds)} ({won}/{stageCount})");
            else if (bot == AiLogicBot.BotName)
                verdicts.Add(won < stageCount
                    ? $"the AI-logic bot did not win them all ({won}/{stageCount})"
                    : $"the AI-logic bot won them ALL ({won}/{stageCount})");
        }

        var pace = "; speed over real time, median stage: " + Median(results, null);
        foreach (var bot in bots) pace += $", {bot} {Median(results, bot)}";
        pace += ", slowest " + Slowest(results);

        // The goals are about both bots: a run that played only one of them cannot say they are met.
        var both = bots.Contains(StrongBot.BotName) && bots.Contains(AiLogicBot.BotName);
        // A failed AI-logic stage would satisfy the "did not win" test without having been played
        // properly, so the last condition rules out failures by either bot.
        var met = results.Count > 0
            && results.All(r => r.Bot != StrongBot.BotName || r.Outcome == SimOutcome.Won)
            && results.Any(r => r.Bot == AiLogicBot.BotName && r.Outcome != SimOutcome.Won)
            && !results.Any(r => r.Outcome == SimOutcome.Failed);
        var verdict = !both
            ? "goals NOT judged (they need both bots: --bot both)"
            : met ? "goals met" : "goals NOT met";
        output.WriteLine($"summary: {verdict}: {string.Join("; ", verdicts)}{pace}");
    }

    // The median speed factor of the stages played by bot (every bot for none), as "2,345x".
    private static string Median(IReadOnlyList<SimResult> results, string? bot)
    {
        var speeds = new List<double>();
        foreach (var r in results)
            if ((bot is null || r.Bot == bot) && r.SpeedFactor > 0) speeds.Add(r.SpeedFactor);
        if (speeds.Count == 0) return "-";
        speeds.Sort();
        // For an even count this takes the upper of the two middle values: 100, 200, 300, 400
        // gives index 2, so 300.
        return speeds[speeds.Count / 2].ToString("N0", Invariant) + "x";
    }

    private static string Slowest(IReadOnlyList<SimResult> results)
    {
        SimResult? slowest = null;
        // The strict comparison keeps the earliest result when two are equally slow.
        foreach (var r in results)
            if (r.SpeedFactor > 0 && (slowest is null || r.SpeedFactor < slowest.SpeedFactor)) slowest = r;
        return slowest is null ? "-" : $"{slowest.SpeedFactor.ToString("N0", Invariant)}x ({slowest.Stage} {slowest.Bot})";
    }

    /// <summary>
    /// The longest word, "timed out", has 9 characters and just fills the result column.
    /// </summary>
    private static string Word(SimOutcome outcome) => outcome switch
    {
        SimOutcome.Won => "won",
        SimOutcome.Lost => "lost",
        SimOutcome.TimedOut => "timed out",
        _ => "failed",
    };

    private static string Clock(double seconds)
    {
        // Minutes are not split into hours: 125.5 seconds gives 2 minutes and 5.5 left, printed as
        // 2:05.5, and 86400 prints as 1440:00.0.
        var minutes = (int)(seconds / 60);
        return string.Format(Invariant, "{0}:{1:00.0}", minutes, seconds - minutes * 60);
    }
}
