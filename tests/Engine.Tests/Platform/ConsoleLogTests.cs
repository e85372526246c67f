/*
 * Checks ConsoleLog through writers that record, fail or block. Log calls queue their text, so a
 * test first calls Drain and requires true, then reads what the writers hold. Information goes to
 * the first writer and problems to the second; two tests pass one writer for both, so that the
 * messages meet in a single text. The failing and blocked writers are opened up again midway, by
 * Broken and Go, to show how the log behaves during the trouble and after it.
 */
using System.Diagnostics;
using System.Text;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Platform;

public class ConsoleLogTests
{
    [Fact]
    public void Information_goes_to_the_output_as_written_and_problems_to_the_error_stream_one_line_each()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var log = new ConsoleLog(output, errors);
        log.Info("stage 3 loaded");
        // Information keeps its own line breaks, with \r\n turned into \n, and one \n is added at
        // the end. The banner's own last break plus the added one give the empty line in the
        // expected text.
        log.Info("\n=== banner ===\r\n    Level: Debug\n");
        log.Warning("store: two\nlines");
        // A problem is folded to one line: the break at the end is cut and the inner one becomes "
        // | ". The frame keeps its three leading spaces, which is why four spaces follow the bar.
        log.Error("crash\r\n   at Frame()\r\n");
        Assert.True(log.Drain());
        Assert.Equal("stage 3 loaded\n\n=== banner ===\n    Level: Debug\n\n", output.ToString());
        Assert.Equal("warning: store: two | lines\nerror: crash |    at Frame()\n", errors.ToString());
    }

    [Fact]
    public void Lines_written_from_many_threads_stay_whole()
    {
        var output = new StringWriter();
        using var log = new ConsoleLog(output, output);
        // Eight threads of 500 lines give the 4000 expected below. A torn or mixed line would fail
        // the pattern, which spans the full line.
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 500; i++) log.Info($"thread {thread} line {i} " + new string('x', 40));
        });
        Assert.True(log.Drain());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ x{40}$", l));
    }

    /// <summary>A stream that fails like a closed descriptor or a full disk until it is mended.</summary>
    private sealed class FailingWriter : TextWriter
    {
        /// <summary>
        /// Volatile because the test clears it while the log may be writing from another thread.
        /// </summary>
        public volatile bool Broken = true;
        public readonly StringBuilder Written = new();
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { if (Broken) throw new IOException("No space left on device"); lock (Written) Written.Append(value); }
        /// <summary>
        /// Both overloads are overridden, since the base Write(char) discards its character. The
        /// lock keeps the builder whole if two threads write.
        /// </summary>
        public override void Write(string? value) { if (Broken) throw new IOException("Bad file descriptor"); lock (Written) Written.Append(value); }
    }

    /// <summary>A pipe nobody reads: every write waits until the test lets it go.</summary>
    private sealed class BlockedWriter : TextWriter
    {
        public readonly ManualResetEventSlim Go = new(false);
        public readonly StringBuilder Written = new();
        public override Encoding Encoding => Encoding.UTF8;
        public override void Write(char value) { Go.Wait(); lock (Written) Written.Append(value); }
        public override void Write(string? value) { Go.Wait(); lock (Written) Written.Append(value); }
    }

    [Fact]
    public void A_failing_stream_loses_its_lines_without_a_throw_and_the_log_comes_back_when_it_works_again()
    {
        var output = new FailingWriter();
        var errors = new FailingWriter();
        using var log = new ConsoleLog(output, errors);
        log.Info("<<<<< Victory >>>>>");
        log.Warning("store: cannot save");
        log.Error("something");
        // Drain has to come before the streams are mended: it returns true once the three failed
        // lines are gone, so none can turn up in the texts compared below.
        Assert.True(log.Drain());
        output.Broken = errors.Broken = false;
        log.Info("space again");
        Assert.True(log.Drain());
        Assert.Equal("space again\n", output.Written.ToString());
        Assert.Equal("", errors.Written.ToString());
    }

    [Fact]
    public void A_stream_that_never_takes_its_bytes_does_not_hold_the_caller_and_the_dropped_lines_are_counted()
    {
        var output = new BlockedWriter();
        using var log = new ConsoleLog(output, output);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < ConsoleLog.QueueLength + 500; i++) log.Info("line " + i);
        // The calls only queue: thousands of lines on a stuck stream take no time.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"logging took {watch.Elapsed}");
        // Go is still unset, so the queue cannot empty and the timed Drain must give up with
        // false.
        Assert.False(log.Drain(TimeSpan.FromMilliseconds(50)));
        // Releases the writer before the untimed Drain, which could not succeed otherwise.
        output.Go.Set();
        Assert.True(log.Drain());
        var lines = output.Written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("line 0", lines);
        // The drop notice is itself one of these lines, so the count falls below the number logged
        // only if at least two lines were lost.
        Assert.True(lines.Length < ConsoleLog.QueueLength + 500, "nothing was dropped");
        Assert.Contains(lines, l => l.StartsWith("warning: log: ") && l.Contains("lines were dropped"));
    }
}
