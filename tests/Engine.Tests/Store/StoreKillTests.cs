using System.Diagnostics;
using Flagfall.Engine;
using Xunit.Abstractions;

namespace Flagfall.Engine.Tests.Store;

public class StoreKillTests(ITestOutputHelper output)
{
    private static readonly string[] Steps = ["temp-write", "temp-flush", "rename", "folder-flush"];

    /// <summary>Each kill lands inside a write: the child holds still at a chosen step of a chosen flush (half of the
    /// file written, all written but not flushed, flushed but not renamed, renamed but the folder not flushed) and is
    /// killed after a seeded random delay. A store that wrote its live file in place would be found torn.</summary>
    [Fact]
    public void A_store_killed_inside_any_step_of_a_write_always_reopens_with_its_last_flushed_value_or_the_next()
    {
        using var folder = new StoreTestFolder();
        var random = new Random(20261223);
        var watch = Stopwatch.StartNew();
        var previous = 0;
        const int Rounds = 40;
        for (var round = 0; round < Rounds; round++)
        {
            var step = Steps[round % Steps.Length];
            var reported = RunAndKill(folder.Path, random.Next(1, 40), step, random);

            var log = new CapturingLog();
            using var store = KeyValueStore.Open(folder.Path, log);
            var counter = store.GetInt("Counter");
            Assert.True(log.Lines.Count == 0, $"round {round}, killed in {step}: {string.Join(" / ", log.Messages)}");
            var lastFlushed = Math.Max(reported, previous);
            // The write the kill interrupted may or may not have become the live file.
            Assert.InRange(counter, lastFlushed, lastFlushed + 1);
            if (counter > 0) Assert.Equal($"counter {counter} {new string('x', counter % 97)}", store.GetString("LastTime"));
            previous = counter;
        }
        output.WriteLine($"{Rounds} kills in {watch.Elapsed.TotalSeconds:0.0} s; counter reached {previous}");
        Assert.True(previous > Rounds, "the child hardly wrote anything");
    }

    /// <summary>Starts the writing child, waits until it holds still in <paramref name="step"/> of its write number
    /// <paramref name="write"/>, kills it with SIGKILL after a random delay and returns the last value it reported flushed.</summary>
    private static int RunAndKill(string dataDir, int write, string step, Random random)
    {
        using var child = Process.Start(StoreTorture.StartInfo("write", dataDir, "--pause-at", write.ToString(), step))!;
        var errors = child.StandardError.ReadToEndAsync();
        var last = 0;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("pause ", StringComparison.Ordinal)) break;
            if (!line.StartsWith("write ", StringComparison.Ordinal)) last = int.Parse(line);
        }
        if (child.HasExited)
            throw new InvalidOperationException($"the writing child stopped by itself with code {child.ExitCode}: {errors.Result}");
        Thread.Sleep(random.Next(0, 300)); // the child holds still for 400 ms
        child.Kill();
        var rest = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = rest.Split('\n');
        for (var i = 0; i < lines.Length - 1; i++)
            if (int.TryParse(lines[i], out var value)) last = value;
        return last;
    }
}
