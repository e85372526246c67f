using System.Text.RegularExpressions;

namespace Flagfall.App.Tests;

/// <summary>The shipped stages played by the sim: a content change that makes a stage unwinnable for the strong bot,
/// or lets the enemy AI's own play win them all, fails here.</summary>
public class ShippedWorldSimTests
{
    [Fact]
    public void Every_shipped_stage_is_won_by_the_strong_bot_and_not_all_by_the_ai_logic_bot_for_seed_1()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Invoke(["sim", "--seed", "1"], _ => 0, output, error);
        var text = output.ToString();
        Assert.True(code == 0, $"sim exited {code}:\n{text}\n{error}");

        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var strong = Regex.Match(text, @"^strong: won (\d+) of (\d+)", RegexOptions.Multiline);
        Assert.True(strong.Success, text);
        var stages = int.Parse(strong.Groups[2].Value);
        // Every stage file that ships, the second-pass variants included, played by both bots.
        var shipped = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "stages"), "Stage*.json").Length;
        Assert.True(shipped > 0, "no stage files next to the tests");
        Assert.Equal(shipped, stages);
        Assert.Equal(2 * stages, lines.Count(l => Regex.IsMatch(l, @"^Stage\d+(_1)? +(strong|ai) ")));
        var summary = Assert.Single(lines, l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.True(summary.StartsWith("summary: goals met:", StringComparison.Ordinal), summary + "\n" + text);
    }
}
