using System.Diagnostics;
using Flagfall.Engine;
using Xunit.Abstractions;

namespace Flagfall.Engine.Tests.Store;

public class StoreKillTests(ITestOutputHelper output)
{
    [Fact]
    public void A_store_killed_at_random_moments_always_reopens_with_its_last_flushed_value()
    {
        using var folder = new StoreTestFolder();
        var random = new Random(20261223);
        var watch = Stopwatch.StartNew();
        var previous = 0;
        var kills = 0;
        const int Rounds = 40;
        for (var round = 0; round < Rounds; round++)
        {
            // Most kills land in the middle of the write loop; a few land while the child is still starting.
            var linesBeforeKill = round % 8 == 7 ? 0 : random.Next(1, 80);
            var reported = RunAndKill(folder.Path, linesBeforeKill);
            kills++;

            var log = new CapturingLog();
            using var store = KeyValueStore.Open(folder.Path, log);
            var counter = store.GetInt("Counter");
            Assert.True(log.Lines.Count == 0, $"round {round}: {string.Join(" / ", log.Messages)}");
            var lastFlushed = Math.Max(reported, previous);
            // The child may have flushed one more value than it got to print.
            Assert.InRange(counter, lastFlushed, lastFlushed + 1);
            if (counter > 0) Assert.Equal($"counter {counter} {new string('x', counter % 97)}", store.GetString("LastTime"));
            previous = counter;
        }
        output.WriteLine($"{kills} kills in {watch.Elapsed.TotalSeconds:0.0} s; counter reached {previous}");
        Assert.True(previous > Rounds, "the child hardly wrote anything");
    }

    /// <summary>Starts the writing child, kills it with SIGKILL after it reported some values, returns the last one.</summary>
    private static int RunAndKill(string dataDir, int linesBeforeKill)
    {
        using var child = Process.Start(StoreTorture.StartInfo("write", dataDir))!;
        var errors = child.StandardError.ReadToEndAsync();
        var last = 0;
        for (var i = 0; i < linesBeforeKill; i++)
        {
            var line = child.StandardOutput.ReadLine();
            if (line == null) break;
            last = int.Parse(line);
        }
        if (child.HasExited)
            throw new InvalidOperationException($"the writing child stopped by itself with code {child.ExitCode}: {errors.Result}");
        child.Kill();
        var rest = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // Only whole lines count as reported; a value cut off by the kill was not seen by us.
        var lines = rest.Split('\n');
        for (var i = 0; i < lines.Length - 1; i++) last = int.Parse(lines[i]);
        return last;
    }
}
