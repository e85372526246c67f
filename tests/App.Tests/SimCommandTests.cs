using Flagfall.App;

namespace Flagfall.App.Tests;

public class SimCommandTests
{
    private static (int Code, bool RanGame, string Output, string Error) Invoke(params string[] args)
    {
        var ran = false;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Invoke(args, _ => { ran = true; return 0; }, output, error);
        return (code, ran, output.ToString(), error.ToString());
    }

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
        var stageLine = Assert.Single(lines, l => l.StartsWith("Stage0 ", StringComparison.Ordinal));
        Assert.Contains(" strong ", stageLine);
        Assert.Matches(@"\b(won|lost|timed out)\b", stageLine);
        Assert.Single(lines, l => l.StartsWith("summary: ", StringComparison.Ordinal));
        Assert.Contains("seed 4", lines[0]);
    }
}
