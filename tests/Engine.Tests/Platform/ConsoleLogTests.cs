using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Platform;

public class ConsoleLogTests
{
    [Fact]
    public void Information_goes_to_the_output_and_problems_to_the_error_stream_one_line_each()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var log = new ConsoleLog(output, errors);
        log.Info("stage 3 loaded");
        log.Warning("store: two\nlines");
        log.Error("crash\r\n   at Frame()\r\n");
        Assert.Equal("stage 3 loaded\n", output.ToString());
        Assert.Equal("warning: store: two | lines\nerror: crash |    at Frame()\n", errors.ToString());
    }

    [Fact]
    public void Lines_written_from_many_threads_stay_whole()
    {
        var output = new StringWriter();
        var log = new ConsoleLog(output, output);
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 500; i++) log.Info($"thread {thread} line {i} " + new string('x', 40));
        });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ x{40}$", l));
    }
}
