using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Engine.Desktop;
using Flagfall.Game;

namespace Flagfall.Bench;

/// <summary>The stress battle in the real window: whole frames (events, battle logic, drawing and the buffer swap) for
/// 1,000 and 2,000 units on the field, with a screenshot of each; the verdict is whether both hold 60 fps, on the mean
/// and on the 99th percentile, judged on the median of separate runs.</summary>
/// <remarks>
/// <para>The game is booted as the app boots it, the <see cref="StressBattle"/> stage is started and played headless
/// through a warm-up (the field fills and every pool has been used), then the desktop host opens its 540×960 window,
/// unpaced (no frame cap, no vertical sync; each frame steps 1/60 s, so the battle plays as at 60 fps) and with audio,
/// a camera framing every row above the game's own. A frame is the time from one frame's start to the next; the first
/// frames in the window (atlas baking, font sizes, JIT) and the screenshot frame are not counted.</para>
/// <para>Each size runs in five processes of its own by default (every run printed); bytes are counted on every
/// thread, with the desktop's services in place.</para>
/// <para>Options: <c>--units N</c> (one size only), <c>--runs N</c> (default 5), <c>--warmup N</c> headless frames
/// (default 12,000, as in the battle bench: by then every pooled unit has marched, fought and died once),
/// <c>--frames N</c> measured (default 1,200), <c>--screenshot DIR</c> (default the system's temporary folder);
/// <c>--closeup</c> with <c>--child</c> (one process) frames a few units large in a 1080×1920 window instead, to look
/// at how they are drawn (its frame times are not the figure).</para>
/// <para>Each frame's time is also split into the game's step, the draw (walking the scene and handing its quads to
/// the driver) and the buffer swap (where the software rasteriser fills the frame), with a count of the world's quads
/// in view, the pixels they cover and the share of those that are fully transparent.
/// Run it under Xvfb where there is no display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Flagfall.Bench -- battlewindow`.</para>
/// </remarks>
public static class BattleWindowBench
{
    private const double TargetMs = 1_000.0 / 60.0;
    private const int WindowWarmupFrames = 120;
    private const int LogicSampleFrames = 600;

    // Room around the camps in world units: a camp's base, flag and count plate stand about a unit and a half tall.
    private const float Margin = 2f;

    // The share of the view's height at the top that the game screen's home button and stage title cover.
    private const float TopBand = 0.18f;

    public static int Run(string[] args)
    {
        var only = 0;
        var runs = 5;
        var warmup = 12_000;
        var frames = 1_200;
        var shots = Path.Combine(Path.GetTempPath(), "flagfall-battlewindow");
        var pacedSeconds = 0;
        var closeup = false;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--units" when value is not null: only = Whole(args[i], args[++i]); break;
                case "--runs" when value is not null: runs = Math.Max(1, Whole(args[i], args[++i])); break;
                case SeparateRuns.ChildFlag: break;
                case "--warmup" when value is not null: warmup = Whole(args[i], args[++i]); break;
                case "--frames" when value is not null: frames = Math.Max(10, Whole(args[i], args[++i])); break;
                case "--screenshot" when value is not null: shots = Path.GetFullPath(args[++i]); break;
                case "--paced-cpu" when value is not null: pacedSeconds = Whole(args[i], args[++i]); break;
                case "--closeup": closeup = true; break;
                default:
                    Console.Error.WriteLine($"battlewindow: unknown option {args[i]}");
                    return 2;
            }
        }
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(HostResult.NoDisplayMessage);
            return 2;
        }

        if (SeparateRuns.IsChild(args)) return Measure(only, warmup, frames, shots, closeup) ? 0 : 2;
        if (closeup)
        {
            Console.Error.WriteLine("battlewindow: --closeup is a look at the figures in one process: give --child with it");
            return 2;
        }

        Console.WriteLine(RuntimeLine.Describe());
        Console.WriteLine($"host: load average {BattleBench.LoadAverage()}");
        var sizes = only > 0 ? new[] { only } : new[] { 1_000, 2_000 };
        var ok = true;
        if (pacedSeconds > 0)
        {
            foreach (var size in sizes) ok &= PacedCpu(size, warmup, pacedSeconds);
            return ok ? 0 : 1;
        }
        foreach (var size in sizes)
        {
            Console.WriteLine();
            Console.WriteLine($"battle in the window, {size:N0} units: {runs} processes");
            var results = SeparateRuns.Run(["battlewindow", "--units", size.ToString(CultureInfo.InvariantCulture),
                "--warmup", warmup.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shots], runs);
            if (results.Count == 0)
            {
                ok = false;
                continue;
            }
            var mean = SeparateRuns.Median(results, "mean");
            var p99 = SeparateRuns.Median(results, "p99");
            Console.WriteLine($"  mean ms per run:  {SeparateRuns.Each(results, "mean", "F2")}  median {mean:F2} (target ≤ {TargetMs:F1}: 60 fps)");
            Console.WriteLine($"  p99 ms per run:   {SeparateRuns.Each(results, "p99", "F2")}  median {p99:F2} (target ≤ {TargetMs:F1}: 60 fps held)");
            Console.WriteLine($"  worst ms per run: {SeparateRuns.Each(results, "worst", "F2")}  median {SeparateRuns.Median(results, "worst"):F2} (reported: one frame in 1,200 on a shared machine)");
            Console.WriteLine($"  draw ms per run:  {SeparateRuns.Each(results, "draw", "F2")}  median {SeparateRuns.Median(results, "draw"):F2} (reported: the frame's walk and hand-over of quads)");
            Console.WriteLine($"  swap ms per run:  {SeparateRuns.Each(results, "swap", "F2")}  median {SeparateRuns.Median(results, "swap"):F2} (reported: the rasteriser filling the frame)");
            Console.WriteLine($"  B/frame per run (all threads): {SeparateRuns.Each(results, "bytes", "F1")} (reported: the renderer's own test holds it at 0)");
            var pass = mean <= TargetMs && p99 <= TargetMs;
            Console.WriteLine($"verdict: {size:N0} units at 60 fps {(pass ? "PASS" : "FAIL")} (medians of {results.Count} runs: mean {mean:F2} ms, p99 {p99:F2} ms)");
            ok &= pass;
        }
        return ok ? 0 : 1;
    }

    private static bool Measure(int units, int warmup, int frames, string shots, bool closeup)
    {
        using var data = new ScratchFolder();
        using var runtime = StressBattle.NewRuntime(data.Path);
        // As the app does: layout measures text with the Lato metrics the window draws with.
        UIRegistry.Of(runtime).TextMeasurer = LatoTextMeasurer.Load(RaylibRenderer.FindFontsDirectory());
        StressBattle.Boot(runtime);
        var battle = StressBattle.Start(runtime, units, fillPools: true);
        if (battle is null) return false;

        var logic = new long[Math.Min(LogicSampleFrames, warmup)];
        for (var i = 0; i < warmup; i++)
        {
            battle.Feed();
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            var at = i - (warmup - logic.Length);
            if (at >= 0) logic[at] = Stopwatch.GetTimestamp() - start;
        }
        var logicStats = logic.Length > 0 ? FrameStats.FromTicks(logic, 1_000.0 / Stopwatch.Frequency) : default;
        if (closeup) FrameCloseup(runtime);
        else FrameRows(runtime, battle.Rows);

        var samples = new long[frames];
        var steps = new long[frames];
        var draws = new long[frames];
        var presents = new long[frames];
        var field = new int[frames];
        var calls = 0;
        var previous = 0L;
        long allocatedBefore = 0, allocatedAfter = 0;
        var gcBefore = 0;
        var gcAfter = 0;
        void FrameStarting()
        {
            var now = Stopwatch.GetTimestamp();
            // Call k starts frame k; the frame before it ran from the previous call to this one.
            var measured = calls - WindowWarmupFrames - 1;
            if (measured == -1)
            {
                allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                gcBefore = GC.CollectionCount(0);
            }
            if (measured >= 0 && measured < frames)
            {
                samples[measured] = now - previous;
                field[measured] = StressBattle.UnitsOnField;
                if (measured == frames - 1)
                {
                    allocatedAfter = GC.GetTotalAllocatedBytes(precise: true);
                    gcAfter = GC.CollectionCount(0);
                }
            }
            calls++;
            battle.Feed();
            // Feeding the rows is the bench's own work, not the game's: the next frame is counted from here.
            previous = Stopwatch.GetTimestamp();
        }

        DesktopHost? host = null;
        var coverage = default(FieldCoverage);
        void FrameEnded()
        {
            // Call k - 1 of FrameStarting began the frame that ends here.
            var measured = calls - WindowWarmupFrames - 1;
            // The frame after the last counted one: the census allocates.
            if (measured == frames) coverage = FieldCoverage.Of(runtime);
            if (measured < 0 || measured >= frames) return;
            var phases = host!.LastFrame;
            steps[measured] = phases.StepTicks;
            draws[measured] = phases.DrawTicks;
            presents[measured] = phases.PresentTicks;
        }

        var shot = Path.Combine(shots, string.Create(CultureInfo.InvariantCulture, $"battlewindow-{units}{(closeup ? "-closeup" : "")}.png"));
        host = new DesktopHost(runtime, new DesktopHostOptions
        {
            MaxFrames = WindowWarmupFrames + frames + 2,
            ScreenshotPath = shot,
            Unpaced = true,
            FrameStarting = FrameStarting,
            FrameEnded = FrameEnded,
            WindowWidth = closeup ? 1080 : 540,
            WindowHeight = closeup ? 1920 : 960,
        });
        var result = host.Run();
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"battlewindow: {result.Error}");
            return false;
        }
        if (calls < WindowWarmupFrames + frames + 1)
        {
            Console.Error.WriteLine($"battlewindow: the window closed after {calls} frames");
            return false;
        }

        var (mean, median, p99, worst) = FrameStats.FromTicks(samples, 1_000.0 / Stopwatch.Frequency);
        var fieldMean = Enumerable.Average(field);
        var bytesPerFrame = (allocatedAfter - allocatedBefore) / (double)frames;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"battle in the window: {units:N0} units asked, {battle.Rows} rows, 540x960, unpaced, {warmup:N0} headless warm-up frames, {WindowWarmupFrames} in the window, {frames:N0} measured"));
        Console.WriteLine(string.Create(inv, $"  units on the field: mean {fieldMean:N0}, min {field.Min():N0}, max {field.Max():N0}"));
        Console.WriteLine(string.Create(inv, $"  {"whole frame",-14}{"ms",9}{"fps",9}"));
        Console.WriteLine(string.Create(inv, $"  {"mean",-14}{mean,9:F2}{1_000 / mean,9:F0}"));
        Console.WriteLine(string.Create(inv, $"  {"median",-14}{median,9:F2}{1_000 / median,9:F0}"));
        Console.WriteLine(string.Create(inv, $"  {"p99",-14}{p99,9:F2}{1_000 / p99,9:F0}"));
        Console.WriteLine(string.Create(inv, $"  {"worst",-14}{worst,9:F2}{1_000 / worst,9:F0}"));
        var tick = 1_000.0 / System.Diagnostics.Stopwatch.Frequency;
        var step = FrameStats.FromTicks(steps, tick);
        var draw = FrameStats.FromTicks(draws, tick);
        var present = FrameStats.FromTicks(presents, tick);
        Console.WriteLine(string.Create(inv, $"  {"of which",-14}{"mean",9}{"p99",9}"));
        Console.WriteLine(string.Create(inv, $"  {"step",-14}{step.Mean,9:F2}{step.P99,9:F2}"));
        Console.WriteLine(string.Create(inv, $"  {"draw",-14}{draw.Mean,9:F2}{draw.P99,9:F2}"));
        Console.WriteLine(string.Create(inv, $"  {"swap",-14}{present.Mean,9:F2}{present.P99,9:F2}"));
        Console.WriteLine(string.Create(inv, $"  world sprites in view: {coverage.Quads:N0} quads of {coverage.Pictures} pictures covering {coverage.Pixels / 1e6:F2} Mpx ({coverage.Pixels / (540.0 * 960):F2} view's worth), {100 * coverage.ClearPixels / Math.Max(1, coverage.Pixels):F0} % of it fully transparent"));
        if (logic.Length > 0)
            Console.WriteLine(string.Create(inv, $"  battle logic alone (headless, last {logic.Length} warm-up frames): mean {logicStats.Mean:F2} ms, p99 {logicStats.P99:F2} ms"));
        Console.WriteLine(string.Create(inv, $"  allocated {bytesPerFrame:F1} B / frame, {gcAfter - gcBefore} gen-0 collections"));
        Console.WriteLine($"  screenshot {shot}");
        SeparateRuns.Report("mean", mean);
        SeparateRuns.Report("p99", p99);
        SeparateRuns.Report("worst", worst);
        SeparateRuns.Report("bytes", bytesPerFrame);
        SeparateRuns.Report("draw", draw.Mean);
        SeparateRuns.Report("swap", present.Mean);
        return true;
    }

    /// <summary>The battle in the window at the game's own pace (60 frames a second, as a player runs it) for
    /// <paramref name="seconds"/>; prints the process's CPU time over the last 10 s as a share of one core, and the
    /// frames drawn a second.</summary>
    private static bool PacedCpu(int units, int warmup, int seconds)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        UIRegistry.Of(runtime).TextMeasurer = LatoTextMeasurer.Load(RaylibRenderer.FindFontsDirectory());
        StressBattle.Boot(runtime);
        var battle = StressBattle.Start(runtime, units, fillPools: true);
        if (battle is null) return false;
        for (var i = 0; i < warmup; i++)
        {
            battle.Feed();
            runtime.Step();
        }
        FrameRows(runtime, battle.Rows);
        var clock = Stopwatch.StartNew();
        var window = Math.Min(10, seconds);
        TimeSpan cpuFrom = default;
        var framesFrom = 0;
        var calls = 0;
        var measuring = false;
        var field = new List<int>();
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            MaxFrames = 60 * (seconds + 30),
            FrameStarting = () =>
            {
                calls++;
                battle.Feed();
                if (!measuring && clock.Elapsed.TotalSeconds >= seconds - window)
                {
                    measuring = true;
                    cpuFrom = Process.GetCurrentProcess().TotalProcessorTime;
                    framesFrom = calls;
                    clock.Restart();
                }
                if (measuring) field.Add(StressBattle.UnitsOnField);
                if (measuring && clock.Elapsed.TotalSeconds >= window) runtime.App.Quit();
            },
        });
        var result = host.Run();
        if (!result.Succeeded)
        {
            Console.Error.WriteLine($"battlewindow: {result.Error}");
            return false;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds;
        var wall = clock.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"battle in the window, paced: {units:N0} units asked, units on the field mean {Enumerable.Average(field.DefaultIfEmpty(0)):N0}; over the last {wall:F1} s: CPU {100 * cpu / wall:F0} % of one core, {(calls - framesFrom) / wall:F1} frames drawn a second"));
        return true;
    }

    /// <summary>Adds a virtual camera above the game's own that frames every camp of the stage in the 9:16 view,
    /// below the game screen's top band.</summary>
    private static void FrameRows(Runtime runtime, int rows)
    {
        var (min, max) = StressBattle.Bounds(rows);
        var width = max.X - min.X + 2 * Margin;
        var height = (max.Y - min.Y + 2 * Margin) / (1f - TopBand);
        var size = MathF.Max(height / 2, width * 16f / 9f / 2);
        var camera = new SceneObject(runtime, "Bench Camera");
        // The camps' box sits centred in the part of the view below the band.
        camera.Transform.Position = (min + max) / 2 + new Vector2(0, size * TopBand);
        var lens = camera.AddComponent<VirtualCamera>();
        lens.Priority = int.MaxValue;
        lens.OrthographicSize = size;
        runtime.Step();
    }

    /// <summary>Adds a virtual camera above the game's own that shows the figures large where the second row's
    /// marchers meet the enemy's, to look at how units are drawn (marching, fighting, dying, facing either way).</summary>
    /// <summary>Adds a virtual camera above the game's own that shows the figures large where the second row's
    /// marchers meet the enemy's, to look at how units are drawn (marching, fighting, dying, facing either way).</summary>
    private static Vector2 CloseupShift => new(float.Parse(Environment.GetEnvironmentVariable("CX") ?? "0", CultureInfo.InvariantCulture), float.Parse(Environment.GetEnvironmentVariable("CY") ?? "0", CultureInfo.InvariantCulture));
    private static float CloseupSize => float.Parse(Environment.GetEnvironmentVariable("CS") ?? "1.6", CultureInfo.InvariantCulture);

    private static void FrameCloseup(Runtime runtime)
    {
        var (_, max) = StressBattle.Bounds(2);
        var camera = new SceneObject(runtime, "Bench Camera");
        camera.Transform.Position = new Vector2(max.X - 1.4f, max.Y - 1.1f);
        var lens = camera.AddComponent<VirtualCamera>();
        lens.Priority = int.MaxValue;
        lens.OrthographicSize = 1.6f;
        runtime.Step();
    }

    private static int Whole(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"{name} takes a whole number of 0 or more");
}
