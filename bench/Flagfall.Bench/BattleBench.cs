using System.Diagnostics;
using Flagfall.Engine;
using Flagfall.Game;

namespace Flagfall.Bench;

/// <summary>A stress battle: rows of camps of two teams facing each other keep sending, so that a set number of units
/// march, pair, fight, die and arrive all the time; prints the mean and worst time of a frame of battle logic and the
/// bytes it allocates, for 2,000 and 10,000 active units.</summary>
/// <remarks>
/// <para>The game is booted headless as the app boots it and the <see cref="StressBattle"/> stage is started through
/// the stage driver; a frame is one <see cref="Runtime.Step()"/>: movement, the searches of every sixth frame, fights
/// by the animation events, camp growth, sending, arrivals and captures, the enemy AI, animators and tweens. Nothing
/// is drawn.</para>
/// <para>Options: <c>--units N</c> (one size only), <c>--warmup N</c> (default 12,000 frames up to 2,000 units and
/// 3,600 above), <c>--frames N</c> (default 1,800).</para>
/// </remarks>
public static class BattleBench
{
    private const double TargetMeanMs = 0.3;
    private const double TargetWorstMs = 1.0;
    private const int TargetAt = 2_000;
    private const int JitQuietFrames = 600;
    private const int MaxJitWaitFrames = 20_000;

    public static int Run(string[] args)
    {
        var only = Option(args, "--units", 0);
        var warmup = Option(args, "--warmup", 0);
        var frames = Option(args, "--frames", 1_800);
        var sizes = only > 0 ? new[] { only } : new[] { 2_000, 10_000 };
        var ok = true;
        // Warm-up: the pools are filled before it starts; it lasts long enough for the field to fill and settle into
        // its steady give and take of waves, fights and arrivals (minutes of game time at these sizes).
        foreach (var size in sizes) ok &= Measure(size, warmup > 0 ? warmup : size <= TargetAt ? 12_000 : 3_600, frames);
        return ok ? 0 : 1;
    }

    private static bool Measure(int units, int warmup, int frames)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        StressBattle.Boot(runtime);
        var battle = StressBattle.Start(runtime, units);
        if (battle is null) return false;
        var rows = battle.Rows;
        var field = Managers.UnitCon.ActiveUnits;

        var clock = Stopwatch.StartNew();
        var warmupFrames = 0;
        while (warmupFrames < warmup || clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            battle.Feed();
            runtime.Step();
            warmupFrames++;
        }
        // Then on until the JIT has had nothing new to compile for ten seconds of play: methods that run rarely (a
        // capture, a top-up) are still moving up the compiler's tiers long after the field has filled, and the frame
        // in which one is swapped in pays for it.
        var quiet = 0;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet < JitQuietFrames && warmupFrames < warmup + MaxJitWaitFrames)
        {
            battle.Feed();
            runtime.Step();
            warmupFrames++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        var samples = new long[frames];
        long fieldSum = 0;
        var fieldMin = int.MaxValue;
        var fieldMax = 0;
        var gcBefore = GC.CollectionCount(0);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            battle.Feed();
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            samples[i] = Stopwatch.GetTimestamp() - start;
            var n = field.Count;
            fieldSum += n;
            if (n < fieldMin) fieldMin = n;
            if (n > fieldMax) fieldMax = n;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var collections = GC.CollectionCount(0) - gcBefore;

        var (mean, median, p99, worst) = FrameStats.FromTicks(samples, 1_000.0 / Stopwatch.Frequency);
        var bytesPerFrame = (double)allocated / frames;
        var gated = units <= TargetAt;

        Console.WriteLine($"battle: {units:N0} active units asked, {rows} rows of two camps, {warmupFrames:N0} warm-up frames, {frames:N0} measured");
        Console.WriteLine($"  units on the field: mean {fieldSum / (double)frames:N0}, min {fieldMin:N0}, max {fieldMax:N0}");
        Console.WriteLine($"  {"measure",-20}{"value",12}  target");
        Console.WriteLine($"  {"mean ms / frame",-20}{mean,12:F3}  {(gated ? $"≤ {TargetMeanMs}" : "(reported)")}");
        Console.WriteLine($"  {"median ms / frame",-20}{median,12:F3}");
        Console.WriteLine($"  {"cpu ms / frame",-20}{cpuMs,12:F3}  (process CPU time, less sensitive to a busy machine)");
        Console.WriteLine($"  {"p99 ms / frame",-20}{p99,12:F3}");
        Console.WriteLine($"  {"worst ms / frame",-20}{worst,12:F3}  {(gated ? $"≤ {TargetWorstMs}" : "(reported)")}");
        Console.WriteLine($"  {"bytes / frame",-20}{bytesPerFrame,12:F1}  {(gated ? "0" : "(reported)")}");
        Console.WriteLine($"  {"gen-0 collections",-20}{collections,12}");
        if (!gated)
        {
            Console.WriteLine();
            return true;
        }
        var fast = mean <= TargetMeanMs && worst <= TargetWorstMs;
        var clean = allocated == 0;
        Console.WriteLine($"verdict: time {(fast ? "PASS" : "FAIL")} ({mean:F3} ms mean, {worst:F3} ms worst), allocation {(clean ? "PASS" : "FAIL")} ({allocated:N0} bytes over {frames:N0} frames)");
        Console.WriteLine();
        return fast && clean;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0 || at + 1 >= args.Length) return fallback;
        return int.TryParse(args[at + 1], out var value) && value >= 0 ? value : throw new ArgumentException($"{name} takes a whole number of 0 or more");
    }
}
