using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Bench;

/// <summary>The engine's frame cost: behaviours, routines on shared waits and looping tweens stepped by
/// <see cref="Runtime.Step()"/>; prints the mean and 99th percentile time of a frame and the bytes it allocates.</summary>
/// <remarks>A plain Stopwatch harness: the figure wanted is the cost of one frame and its spread over thousands of
/// frames of one long-lived runtime, which BenchmarkDotNet's many short isolated iterations do not measure well.
/// Each run is a process of its own (five by default, <c>--runs N</c>, every run printed); the verdict takes the
/// medians. Targets: mean and p99 &lt; 200 µs a frame, 0 B a frame (all threads). Options:
/// <c>--behaviours N --routines N --tweens N --warmup N --frames N --runs N</c>.</remarks>
public static class EngineBench
{
    private const double TargetMicroseconds = 200;

    public static int Run(string[] args)
    {
        if (!SeparateRuns.IsChild(args)) return Judge(args);
        var behaviours = Option(args, "--behaviours", 1_000);
        var routines = Option(args, "--routines", 1_000);
        var tweens = Option(args, "--tweens", 500);
        var warmup = Option(args, "--warmup", 600);
        var frames = Option(args, "--frames", 3_000);

        using var runtime = new Runtime();
        var counter = new Counter();
        var hosts = new Spinner[Math.Max(behaviours, 1)];
        for (var i = 0; i < hosts.Length; i++)
        {
            var obj = new SceneObject(runtime, $"unit{i}");
            obj.Transform.Position = new Vector2(i % 40, i / 40);
            hosts[i] = obj.AddComponent<Spinner>();
            if (i >= behaviours) hosts[i].Enabled = false;
        }

        var wait = new WaitSeconds(0.5f); // one wait shared by every routine
        for (var i = 0; i < routines; i++)
            hosts[i % hosts.Length].StartRoutine(Tick(wait, counter));

        var eases = new[] { Ease.Linear, Ease.OutSine, Ease.InOutSine, Ease.InCubic, Ease.OutBack, Ease.InBack };
        for (var i = 0; i < tweens; i++)
        {
            var t = hosts[i % hosts.Length].Transform;
            var ease = eases[i % eases.Length];
            switch (i % 3)
            {
                case 0: t.DoMove(t.Position + new Vector2(0, 1), 0.5f + i % 5 * 0.1f).SetEase(ease).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DoScale(1.5f, 0.4f).SetEase(ease).SetLoops(-1, LoopType.Yoyo); break;
                default: Tweens.Float(0f, 1f, 0.8f, v => counter.Sum += v).SetEase(ease).SetLoops(-1, LoopType.Yoyo); break;
            }
        }

        // The JIT swaps in optimised code for hot methods in the background once calls have been quiet for ~100 ms
        // of wall time, so a warm-up of 600 fast frames alone would measure (and count the allocations of) the
        // unoptimised first tier. Keep warming until a second has passed as well.
        var warmupClock = Stopwatch.StartNew();
        var warmupFrames = 0;
        while (warmupFrames < warmup || warmupClock.Elapsed < TimeSpan.FromSeconds(1))
        {
            runtime.Step();
            warmupFrames++;
        }

        var samples = new long[frames];
        counter.Wakes = 0;
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var collectionsBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            samples[i] = Stopwatch.GetTimestamp() - start;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var collections = GC.CollectionCount(0) - collectionsBefore;

        var (mean, median, p99, worst) = FrameStats.FromTicks(samples, 1_000_000.0 / Stopwatch.Frequency);
        var bytesPerFrame = (double)allocated / frames;

        Console.WriteLine($"engine frame: {behaviours:N0} behaviours, {routines:N0} routines on a shared 0.5 s wait, {tweens:N0} looping tweens");
        Console.WriteLine($"{warmupFrames:N0} warm-up frames (at least {warmup:N0} and one second), {frames:N0} measured");
        Console.WriteLine();
        Console.WriteLine($"  {"measure",-22}{"value",12}  target");
        Console.WriteLine($"  {"mean µs / frame",-22}{mean,12:F1}  < {TargetMicroseconds:F0}");
        Console.WriteLine($"  {"median µs / frame",-22}{median,12:F1}  (reported: below the mean's target)");
        Console.WriteLine($"  {"p99 µs / frame",-22}{p99,12:F1}  < {TargetMicroseconds:F0}");
        Console.WriteLine($"  {"worst µs / frame",-22}{worst,12:F1}  (reported: one frame in 3,000 on a shared machine)");
        Console.WriteLine($"  {"bytes / frame",-22}{bytesPerFrame,12:F1}  0");
        Console.WriteLine($"  {"gen-0 collections",-22}{collections,12}  (follows from the bytes)");
        Console.WriteLine($"  {"routine wake-ups",-22}{counter.Wakes,12:N0}  (checks the workload ran)");
        Console.WriteLine($"  {"live tweens",-22}{TweenSystem.For(runtime).PlayingCount,12:N0}  (checks the workload ran)");
        Console.WriteLine();

        var fastEnough = mean < TargetMicroseconds && p99 < TargetMicroseconds;
        var noGarbage = allocated == 0;
        Console.WriteLine($"this run: time {(fastEnough ? "within" : "over")} ({mean:F1} µs mean, {p99:F1} µs p99), " +
                          $"{allocated:N0} bytes over {frames:N0} frames");
        SeparateRuns.Report("mean", mean);
        SeparateRuns.Report("p99", p99);
        SeparateRuns.Report("bytes", allocated);
        return 0;
    }

    private static int Judge(string[] args)
    {
        Console.WriteLine(RuntimeLine.Describe());
        var runs = Math.Max(1, Option(args, "--runs", 5));
        Console.WriteLine($"engine: {runs} processes; load average {BattleBench.LoadAverage()}");
        var results = SeparateRuns.Run(["engine", .. args.Where((a, i) => a != "--runs" && (i == 0 || args[i - 1] != "--runs"))], runs);
        if (results.Count == 0) return 1;
        var mean = SeparateRuns.Median(results, "mean");
        var p99 = SeparateRuns.Median(results, "p99");
        var bytes = results.Max(r => r.GetValueOrDefault("bytes"));
        Console.WriteLine($"  mean µs per run: {SeparateRuns.Each(results, "mean", "F1")}  median {mean:F1} (target < {TargetMicroseconds:F0})");
        Console.WriteLine($"  p99 µs per run:  {SeparateRuns.Each(results, "p99", "F1")}  median {p99:F1} (target < {TargetMicroseconds:F0})");
        Console.WriteLine($"  bytes per run (all threads): {SeparateRuns.Each(results, "bytes", "N0")} (target 0 in every run)");
        var fast = mean < TargetMicroseconds && p99 < TargetMicroseconds;
        Console.WriteLine($"verdict (medians of {results.Count} runs): time {(fast ? "PASS" : "FAIL")}, allocation {(bytes == 0 ? "PASS" : "FAIL")}");
        return fast && bytes == 0 ? 0 : 1;
    }

    private static IEnumerator Tick(WaitSeconds wait, Counter counter)
    {
        while (true)
        {
            yield return wait;
            counter.Wakes++;
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0 || at + 1 >= args.Length) return fallback;
        return int.TryParse(args[at + 1], out var value) && value >= 0 ? value : throw new ArgumentException($"{name} takes a whole number of 0 or more");
    }

    private sealed class Counter
    {
        public long Wakes;
        public float Sum;
    }

    /// <summary>A behaviour whose Update does a little work on its transform, as a unit would.</summary>
    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Transform.LocalRotation += 0.5f;
    }
}
