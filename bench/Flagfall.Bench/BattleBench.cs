using System.Diagnostics;
using System.Globalization;
using Flagfall.Engine;
using Flagfall.Game;

namespace Flagfall.Bench;

/// <summary>A stress battle: rows of camps of two teams facing each other keep sending, so that a set number of units
/// march, pair, fight, die and arrive all the time; the battle logic's frame time and the bytes it allocates, warm and
/// cold, at 2,000 and 10,000 units.</summary>
/// <remarks>
/// <para>A frame is one <see cref="Runtime.Step()"/> of the game booted headless with the desktop's services (its
/// network watchdog included): movement, the searches of every sixth frame, fights by the animation events, camp
/// growth, sending, arrivals and captures, the enemy AI, animators and tweens. Nothing is drawn. Bytes are counted on
/// every thread of the process.</para>
/// <para>Each run is a process of its own (at least five, every run printed) and each figure is judged on the median
/// of the runs:</para>
/// <list type="bullet">
/// <item><b>warm</b>: pools filled, 12,000 frames of warm-up (3,600 at 10,000 units) and then until the compiler has
/// been quiet for ten seconds of play; 1,800 frames measured at 2,000 units and then at 10,000 in the same process.
/// Targets: mean ≤ 0.3 ms and worst ≤ 1.0 ms at 2,000; the 10,000-unit mean ≤ 5.5× the 2,000-unit mean; 0 B at both.</item>
/// <item><b>cold</b>: booted as the app boots in a window (loading scene, start-up rehearsal), then START is pressed
/// with the pools as the boot left them (nothing filled by the bench): the approach (the stage is built and the game
/// fills its pools for it while the camera moves in), then a minute of battle from its first frame, each frame timed.
/// Targets: the battle's worst frame ≤ 2 ms and 0 B after its first second; the approach's worst frame ≤ 50 ms (the
/// longest frame the game allows itself); at least 1,900 units on the field at some point.</item>
/// <item><b>forecast</b>: the warm battle at 2,000 units with a player camp of 60 spears beside the middle row, and
/// the drag's forecast of sending it at that row's enemy camp (which answers with its thousands), as the drag runs it
/// for 600 frames (a new forecast every quarter second, at most its budget a frame), the battle stepping between; a
/// whole forecast played at once is timed too. Targets: p99 of a frame's forecast work ≤ 1 ms, 0 B.</item>
/// </list>
/// <para>Options: <c>--runs N</c> (default 5), <c>--frames N</c> measured per warm size (default 1,800),
/// <c>--pass warm|cold|forecast</c> (default all three).</para>
/// </remarks>
public static class BattleBench
{
    private const double TargetMeanMs = 0.3;
    private const double TargetWorstMs = 1.0;
    private const double TargetScale = 5.5;
    private const double TargetColdWorstMs = 2.0;
    private const int Small = 2_000;
    private const int Large = 10_000;
    private const int JitQuietFrames = 600;
    private const int MaxJitWaitFrames = 20_000;
    private const int ColdFrames = 3_600;
    private const int FirstSecond = 60;
    private const int MaxApproachFrames = 600;
    private const double TargetApproachMs = 50.0;
    // The battle is meant to hold 2,000 units: a field that never came near is not the workload named.
    private const int MinColdField = 1_900;
    private const double TargetForecastMs = 1.0;
    private const int ForecastSamples = 600;
    private const int ForecastSourceUnits = 60;
    private const int WholeForecasts = 100;

    public static int Run(string[] args)
    {
        var runs = Option(args, "--runs", 5);
        var frames = Option(args, "--frames", 1_800);
        var pass = Text(args, "--pass", "both");
        if (SeparateRuns.IsChild(args)) return Child(pass, frames);

        Console.WriteLine(RuntimeLine.Describe());
        var (noiseMedian, noiseRatio) = HostNoise.Measure();
        Console.WriteLine($"host: a fixed {noiseMedian:F2} ms loop ran at worst {noiseRatio:F2}x its median (1.00 would be a perfectly steady machine); load average {LoadAverage()}");
        var ok = true;
        if (pass is "both" or "warm") ok &= Warm(runs, frames);
        if (pass is "both" or "cold") ok &= Cold(runs);
        if (pass is "both" or "forecast") ok &= Forecast(runs);
        return ok ? 0 : 1;
    }

    private static bool Warm(int runs, int frames)
    {
        Console.WriteLine();
        Console.WriteLine($"battle, warm: {runs} processes, each {Small:N0} then {Large:N0} active units ({StressBattle.RowsFor(Small)} and {StressBattle.RowsFor(Large)} rows), {frames:N0} measured frames each after the warm-up");
        var results = SeparateRuns.Run(["battle", "--pass", "warm", "--frames", frames.ToString(CultureInfo.InvariantCulture)], runs);
        if (results.Count == 0) return false;
        var mean = SeparateRuns.Median(results, "small.mean");
        var worst = SeparateRuns.Median(results, "small.worst");
        var bytes = results.Max(r => r.GetValueOrDefault("small.bytes") + r.GetValueOrDefault("large.bytes"));
        var scale = SeparateRuns.Median(results, "scale");
        Console.WriteLine($"  2,000 units, mean ms per run:  {SeparateRuns.Each(results, "small.mean", "F3")}  median {mean:F3} (target ≤ {TargetMeanMs})");
        Console.WriteLine($"  2,000 units, worst ms per run: {SeparateRuns.Each(results, "small.worst", "F3")}  median {worst:F3} (target ≤ {TargetWorstMs})");
        Console.WriteLine($"  2,000 units, p99 ms per run:   {SeparateRuns.Each(results, "small.p99", "F3")}  median {SeparateRuns.Median(results, "small.p99"):F3} (reported: the worst frame is the gate)");
        Console.WriteLine($"  10,000 units, mean ms per run: {SeparateRuns.Each(results, "large.mean", "F3")}  median {SeparateRuns.Median(results, "large.mean"):F3} (judged by its ratio below)");
        Console.WriteLine($"  10,000 / 2,000 mean per run:   {SeparateRuns.Each(results, "scale", "F2")}  median {scale:F2} (target ≤ {TargetScale}: cost linear in units)");
        Console.WriteLine($"  bytes on all threads per run (2,000 + 10,000): {string.Join(" ", results.Select(r => (r.GetValueOrDefault("small.bytes") + r.GetValueOrDefault("large.bytes")).ToString("N0", CultureInfo.InvariantCulture)))} (target 0 in every run)");
        var time = mean <= TargetMeanMs && worst <= TargetWorstMs;
        var linear = scale <= TargetScale;
        var clean = bytes == 0;
        Console.WriteLine($"verdict (warm, medians of {results.Count} runs): time {Pass(time)}, scale {Pass(linear)}, allocation {Pass(clean)}");
        return time && linear && clean;
    }

    private static bool Cold(int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"battle, cold: {runs} processes, each booted as the app boots, then START pressed with the pools as the boot left them: the approach, and {Small:N0} units from the battle's first frame, {ColdFrames:N0} frames (a minute of play)");
        var results = SeparateRuns.Run(["battle", "--pass", "cold"], runs);
        if (results.Count == 0) return false;
        var worst = SeparateRuns.Median(results, "cold.worst");
        var late = results.Max(r => r.GetValueOrDefault("cold.late.bytes"));
        var approach = SeparateRuns.Median(results, "cold.approach.worst");
        var field = SeparateRuns.Median(results, "cold.field");
        Console.WriteLine($"  approach, worst frame ms per run:    {SeparateRuns.Each(results, "cold.approach.worst", "F3")}  median {approach:F3} (target ≤ {TargetApproachMs}: the stage loads and its pools fill while the camera moves in; a frame of the game's longest allowed)");
        Console.WriteLine($"  approach, bytes per run:             {SeparateRuns.Each(results, "cold.approach.bytes", "N0")} (reported: the stage and its soldiers are made here)");
        Console.WriteLine($"  battle, worst frame ms per run:      {SeparateRuns.Each(results, "cold.worst", "F3")}  median {worst:F3} (target ≤ {TargetColdWorstMs})");
        Console.WriteLine($"  battle, worst after its first second:{SeparateRuns.Each(results, "cold.late.worst", "F3")}  median {SeparateRuns.Median(results, "cold.late.worst"):F3} (reported: within the worst above)");
        Console.WriteLine($"  battle, mean ms per run:             {SeparateRuns.Each(results, "cold.mean", "F3")}  median {SeparateRuns.Median(results, "cold.mean"):F3} (reported: the field fills during the minute; the warm pass judges the mean)");
        Console.WriteLine($"  battle, bytes in its first second:   {SeparateRuns.Each(results, "cold.early.bytes", "N0")} (reported: the first orders and waits)");
        Console.WriteLine($"  battle, bytes after its first second:{SeparateRuns.Each(results, "cold.late.bytes", "N0")} (target 0 in every run)");
        Console.WriteLine($"  most units on the field per run:     {SeparateRuns.Each(results, "cold.field", "N0")}  median {field:N0} (the workload: at least {MinColdField:N0})");
        var fast = worst <= TargetColdWorstMs;
        var clean = late == 0;
        var loads = approach <= TargetApproachMs;
        var full = field >= MinColdField;
        Console.WriteLine($"verdict (cold, medians of {results.Count} runs): time {Pass(fast)}, allocation {Pass(clean)}, approach {Pass(loads)}, workload {Pass(full)}");
        return fast && clean && loads && full;
    }

    private static bool Forecast(int runs)
    {
        Console.WriteLine();
        Console.WriteLine($"battle, forecast: {runs} processes, each the warm battle at {Small:N0} units and a forecast a frame for {ForecastSamples} frames: {ForecastSourceUnits} spears sent at the middle row's enemy camp");
        var results = SeparateRuns.Run(["battle", "--pass", "forecast"], runs);
        if (results.Count == 0) return false;
        var p99 = SeparateRuns.Median(results, "forecast.p99");
        var bytes = results.Max(r => r.GetValueOrDefault("forecast.bytes"));
        Console.WriteLine($"  a frame's forecast work, p99 ms per run:   {SeparateRuns.Each(results, "forecast.p99", "F3")}  median {p99:F3} (target ≤ {TargetForecastMs})");
        Console.WriteLine($"  a frame's forecast work, worst ms per run: {SeparateRuns.Each(results, "forecast.worst", "F3")}  median {SeparateRuns.Median(results, "forecast.worst"):F3} (reported)");
        Console.WriteLine($"  a frame's forecast work, mean ms per run:  {SeparateRuns.Each(results, "forecast.mean", "F3")}  median {SeparateRuns.Median(results, "forecast.mean"):F3} (reported)");
        Console.WriteLine($"  a whole forecast, median ms per run:       {SeparateRuns.Each(results, "forecast.whole", "F3")}  median {SeparateRuns.Median(results, "forecast.whole"):F3} (reported: spread over frames at the budget)");
        Console.WriteLine($"  frames from a new forecast to the next:    {SeparateRuns.Each(results, "forecast.answer", "F1")} (reported; a forecast is asked for every 15 frames)");
        Console.WriteLine($"  units copied, frames played ahead:         {SeparateRuns.Each(results, "forecast.copied", "F0")}; {SeparateRuns.Each(results, "forecast.frames", "F0")}");
        Console.WriteLine($"  bytes on all threads per run over the drag: {SeparateRuns.Each(results, "forecast.bytes", "N0")} (target 0 in every run)");
        var fast = p99 <= TargetForecastMs;
        var clean = bytes == 0;
        Console.WriteLine($"verdict (forecast, medians of {results.Count} runs): time {Pass(fast)}, allocation {Pass(clean)}");
        return fast && clean;
    }

    private static int Child(string pass, int frames)
    {
        if (pass == "cold") return ColdRun();
        if (pass == "forecast") return ForecastRun();
        if (RunWarm(Small, 12_000, frames) is not { } small) return 2;
        Console.WriteLine($"2,000: mean {small.Frame.Mean:F3} ms, median {small.Frame.Median:F3}, p99 {small.Frame.P99:F3}, worst {small.Frame.Worst:F3}, {small.Allocated:N0} B ({small.OnMainThread:N0} on the battle's thread), {small.Collections} gen-0; {small.WarmupFrames:N0} warm-up frames; units {small.Field}");
        if (RunWarm(Large, 3_600, frames) is not { } large) return 2;
        Console.WriteLine($"10,000: mean {large.Frame.Mean:F3} ms, median {large.Frame.Median:F3}, p99 {large.Frame.P99:F3}, worst {large.Frame.Worst:F3}, {large.Allocated:N0} B ({large.OnMainThread:N0} on the battle's thread), {large.Collections} gen-0; {large.WarmupFrames:N0} warm-up frames; units {large.Field}");
        SeparateRuns.Report("small.mean", small.Frame.Mean);
        SeparateRuns.Report("small.worst", small.Frame.Worst);
        SeparateRuns.Report("small.p99", small.Frame.P99);
        SeparateRuns.Report("small.bytes", small.Allocated);
        SeparateRuns.Report("large.mean", large.Frame.Mean);
        SeparateRuns.Report("large.bytes", large.Allocated);
        SeparateRuns.Report("scale", large.Frame.Mean / small.Frame.Mean);
        return 0;
    }

    // Allocated: bytes on every thread; OnMainThread: those of the thread that stepped the battle.
    private sealed record RunResult(FrameStats Frame, long Allocated, long OnMainThread, int Collections, int WarmupFrames, string Field);

    /// <summary>One battle: booted, pools filled, warmed up until the field is steady and the JIT quiet, then measured.</summary>
    private static RunResult? RunWarm(int units, int warmup, int frames)
    {
        using var data = new ScratchFolder();
        using var runtime = StressBattle.NewRuntime(data.Path);
        StressBattle.Boot(runtime);
        var battle = StressBattle.Start(runtime, units, fillPools: true);
        if (battle is null) return null;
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
        // capture, a top-up) are still moving up the compiler's tiers long after the field has filled.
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
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var mainBefore = GC.GetAllocatedBytesForCurrentThread();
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
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var onMainThread = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        var collections = GC.CollectionCount(0) - gcBefore;
        return new RunResult(FrameStats.FromTicks(samples, 1_000.0 / Stopwatch.Frequency), allocated, onMainThread, collections, warmupFrames,
            $"mean {fieldSum / (double)frames:N0}, min {fieldMin:N0}, max {fieldMax:N0}");
    }

    /// <summary>The warm battle at 2,000 units, and the forecast of one order played once a frame, timed apart from the
    /// frame: a player camp beside the middle row sends its spears at that row's enemy camp.</summary>
    private static int ForecastRun()
    {
        using var data = new ScratchFolder();
        using var runtime = StressBattle.NewRuntime(data.Path);
        StressBattle.Boot(runtime);
        var battle = StressBattle.Start(runtime, Small, fillPools: true);
        if (battle is null) return 2;
        var row = battle.Rows / 2;
        var stage = Managers.Game.currentStageObj!;
        var target = stage.Transform.Find("R" + row)!.SceneObject.GetComponent<Camp>()!;
        var source = CampAssets.Add(stage.Transform, "Forecaster", new System.Numerics.Vector2(-StressBattle.RowHalfLength + 2f, row * StressBattle.RowSpacing + 1f),
            1, Define.UnitType.Spear, ForecastSourceUnits);
        for (var i = 0; i < 12_000; i++)
        {
            battle.Feed();
            runtime.Step();
        }
        Camp[] sources = [source];
        var pointer = target.Transform.Position;

        // A whole forecast played at once, for its full cost.
        var forecast = new OrderForecast();
        for (var i = 0; i < 50; i++)
        {
            source.UnitCount = ForecastSourceUnits;
            forecast.Predict(sources, target, SendShare.Whole);
            battle.Feed();
            runtime.Step();
        }
        var whole = new long[WholeForecasts];
        long copied = 0, played = 0;
        var outcome = OrderOutcome.None;
        for (var i = 0; i < whole.Length; i++)
        {
            source.UnitCount = ForecastSourceUnits;
            var start = Stopwatch.GetTimestamp();
            outcome = forecast.Predict(sources, target, SendShare.Whole);
            whole[i] = Stopwatch.GetTimestamp() - start;
            copied += forecast.CopiedUnits;
            played += forecast.FramesPlayed;
            battle.Feed();
            runtime.Step();
        }

        // The drag's forecast as a frame runs it: a new one every quarter second, at most its budget a frame.
        var drag = new DragForecast();
        for (var i = 0; i < 120; i++)
        {
            source.UnitCount = ForecastSourceUnits;
            drag.Update(sources, target, SendShare.Whole, pointer, runtime.Time.FrameCount);
            battle.Feed();
            runtime.Step();
        }
        var units = Managers.UnitCon.ActiveUnits.Count;
        var samples = new long[ForecastSamples];
        var forecastsBefore = drag.Forecasts;
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < ForecastSamples; i++)
        {
            source.UnitCount = ForecastSourceUnits;
            var start = Stopwatch.GetTimestamp();
            drag.Update(sources, target, SendShare.Whole, pointer, runtime.Time.FrameCount);
            samples[i] = Stopwatch.GetTimestamp() - start;
            battle.Feed();
            runtime.Step();
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        var forecasts = drag.Forecasts - forecastsBefore;
        var scale = 1_000.0 / Stopwatch.Frequency;
        var frame = FrameStats.FromTicks(samples, scale);
        var full = FrameStats.FromTicks(whole, scale);
        Console.WriteLine($"forecast: a frame's share mean {frame.Mean:F3} ms, p99 {frame.P99:F3}, worst {frame.Worst:F3}, {bytes:N0} B over {ForecastSamples} frames and {forecasts} forecasts ({ForecastSamples / (double)Math.Max(1, forecasts):F1} frames each); a whole forecast mean {full.Mean:F3} ms, median {full.Median:F3}; {units:N0} units on the field, {copied / (double)whole.Length:F0} copied and {played / (double)whole.Length:F0} frames played ahead on average; last verdict {outcome}");
        SeparateRuns.Report("forecast.p99", frame.P99);
        SeparateRuns.Report("forecast.worst", frame.Worst);
        SeparateRuns.Report("forecast.mean", frame.Mean);
        SeparateRuns.Report("forecast.bytes", bytes);
        SeparateRuns.Report("forecast.whole", full.Median);
        SeparateRuns.Report("forecast.answer", ForecastSamples / (double)Math.Max(1, forecasts));
        SeparateRuns.Report("forecast.copied", copied / (double)whole.Length);
        SeparateRuns.Report("forecast.frames", played / (double)whole.Length);
        return units >= Small * 9 / 10 && forecasts > 0 ? 0 : 2;
    }

    /// <summary>Booted as the app boots in a window, then the stress stage from the frame START is pressed: its
    /// approach (the camera moving in while the stage loads) and a minute of battle from the approach's end.</summary>
    private static int ColdRun()
    {
        using var data = new ScratchFolder();
        using var runtime = StressBattle.NewRuntime(data.Path);
        if (!StressBattle.BootLikeTheApp(runtime))
        {
            Console.Error.WriteLine("the game did not boot like the app within 20 s");
            return 2;
        }
        StressBattle.Register(runtime, Small);
        var approach = new List<long>(MaxApproachFrames);
        var samples = new long[ColdFrames];
        var before = GC.GetTotalAllocatedBytes(precise: true);
        // The press on START is taken inside the first frame, as in the window.
        while (!Managers.Game.IsStageStart && approach.Count < MaxApproachFrames)
        {
            var start = Stopwatch.GetTimestamp();
            if (approach.Count == 0) Managers.Game.StageStart();
            runtime.Step();
            approach.Add(Stopwatch.GetTimestamp() - start);
        }
        if (!Managers.Game.IsStageStart)
        {
            Console.Error.WriteLine("the bench stage never started");
            return 2;
        }
        var approachBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        var battle = StressBattle.Begin(runtime);
        before = GC.GetTotalAllocatedBytes(precise: true);
        long early = 0;
        var fieldMax = 0;
        for (var i = 0; i < ColdFrames; i++)
        {
            if (i == FirstSecond)
            {
                early = GC.GetTotalAllocatedBytes(precise: true) - before;
                before = GC.GetTotalAllocatedBytes(precise: true);
            }
            battle.Feed();
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            samples[i] = Stopwatch.GetTimestamp() - start;
            fieldMax = Math.Max(fieldMax, StressBattle.UnitsOnField);
        }
        var late = GC.GetTotalAllocatedBytes(precise: true) - before;
        var scale = 1_000.0 / Stopwatch.Frequency;
        var lateStats = FrameStats.FromTicks(samples.AsSpan(FirstSecond).ToArray(), scale);
        var worstAt = Array.IndexOf(samples, samples.Max());
        var all = FrameStats.FromTicks(samples, scale);
        var load = FrameStats.FromTicks([.. approach], scale);
        Console.WriteLine($"cold: approach {approach.Count} frames, worst {load.Worst:F3} ms, {approachBytes:N0} B; battle worst {all.Worst:F3} ms (frame {worstAt}), after its first second worst {lateStats.Worst:F3}, p99 {all.P99:F3}, mean {all.Mean:F3}; {early:N0} B in its first second, {late:N0} B after; at most {fieldMax:N0} units on the field");
        SeparateRuns.Report("cold.worst", all.Worst);
        SeparateRuns.Report("cold.late.worst", lateStats.Worst);
        SeparateRuns.Report("cold.mean", all.Mean);
        SeparateRuns.Report("cold.early.bytes", early);
        SeparateRuns.Report("cold.late.bytes", late);
        SeparateRuns.Report("cold.approach.worst", load.Worst);
        SeparateRuns.Report("cold.approach.bytes", approachBytes);
        SeparateRuns.Report("cold.field", fieldMax);
        return 0;
    }

    private static string Pass(bool ok) => ok ? "PASS" : "FAIL";

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0] + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0 || at + 1 >= args.Length) return fallback;
        return int.TryParse(args[at + 1], out var value) && value >= 0 ? value : throw new ArgumentException($"{name} takes a whole number of 0 or more");
    }

    internal static string Text(string[] args, string name, string fallback)
    {
        var at = Array.IndexOf(args, name);
        return at < 0 || at + 1 >= args.Length ? fallback : args[at + 1];
    }
}
