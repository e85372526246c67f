using System.Diagnostics;
using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Bench;

/// <summary>What the publisher SDK costs a battle frame: the stress battle at 2,000 units with the SDK started (ad
/// services, trackers, the ad types created, the banner on screen through the game's presenter) against the same
/// battle without it.</summary>
/// <remarks>
/// <para>Runs alternate between the two (without, with, without, …), each a battle in a runtime of its own, warmed up
/// until the JIT is quiet, then <c>--frames</c> frames measured; the verdict compares the medians of the runs' means
/// and of their worst frames. Before measuring, a run with the SDK checks that the banner is displayed, the ad types
/// exist and the SDK reports itself initialised, so the figure is of the workload it names.</para>
/// <para>Options: <c>--units N</c> (default 2,000), <c>--runs N</c> per side (default 5), <c>--frames N</c>
/// (default 1,800), <c>--warmup N</c> (default 6,000), <c>--no-presenter</c> (the SDK without the game's drawing of
/// its ads, to tell the two costs apart).</para>
/// </remarks>
public static class AdsBattleBench
{
    private const int JitQuietFrames = 600;
    private const int MaxJitWaitFrames = 20_000;

    public static int Run(string[] args)
    {
        var units = Option(args, "--units", 2_000);
        var runs = Option(args, "--runs", 5);
        var frames = Option(args, "--frames", 1_800);
        var warmup = Option(args, "--warmup", 6_000);
        var presenter = !args.Contains("--no-presenter");
        Console.WriteLine($"adsbattle: {units:N0} units, {runs} runs a side of {frames:N0} measured frames, without and with the SDK (banner shown), alternating");
        Console.WriteLine($"  {"run",-14}{"mean ms",10}{"median",10}{"p99",10}{"worst",10}{"bytes/frame",13}   SDK state when measured");
        var without = new List<FrameStats>();
        var with = new List<FrameStats>();
        for (var run = 1; run <= runs; run++)
        {
            foreach (var sdk in new[] { false, true })
            {
                var r = RunOnce(units, warmup, frames, sdk, presenter);
                if (r is null) return 1;
                (sdk ? with : without).Add(r.Value.Frame);
                var f = r.Value.Frame;
                Console.WriteLine($"  {(sdk ? "with SDK " : "without ") + run,-14}{f.Mean,10:F3}{f.Median,10:F3}{f.P99,10:F3}{f.Worst,10:F3}{r.Value.BytesPerFrame,13:F1}   {r.Value.State}");
            }
        }
        double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
        var meanWithout = Median(without.Select(s => s.Mean));
        var meanWith = Median(with.Select(s => s.Mean));
        var worstWithout = Median(without.Select(s => s.Worst));
        var worstWith = Median(with.Select(s => s.Worst));
        Console.WriteLine($"  median of the runs' means: {meanWithout:F3} ms without, {meanWith:F3} ms with ({(meanWith - meanWithout) * 1000:+0;-0} µs)");
        Console.WriteLine($"  median of the runs' worst frames: {worstWithout:F3} ms without, {worstWith:F3} ms with");
        // The SDK's own share, where a battle does not drown it: the lobby standing still, frame by frame.
        var idleWithout = new List<double>();
        var idleWith = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            foreach (var sdk in new[] { false, true })
            {
                var median = IdleFrameMicroseconds(sdk, presenter);
                if (median is null) return 1;
                (sdk ? idleWith : idleWithout).Add(median.Value);
            }
        }
        Console.WriteLine($"  an idle lobby frame (median of each run's median, {runs} runs a side): {Median(idleWithout):F1} µs without, {Median(idleWith):F1} µs with");
        Console.WriteLine("  (other engineers build and test on this machine: single runs are noisy; compare medians)");
        return 0;
    }

    private static double? IdleFrameMicroseconds(bool sdk, bool presenter)
    {
        using var runtime = Boot(sdk, presenter);
        if (runtime is null) return null;
        for (var i = 0; i < 3_000; i++) runtime.Step();
        var samples = new long[6_000];
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            samples[i] = Stopwatch.GetTimestamp() - start;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2] * 1_000_000.0 / Stopwatch.Frequency;
    }

    /// <summary>The game booted headless on the game scene, with the SDK started and its ads up when asked.</summary>
    private static Runtime? Boot(bool sdk, bool presenter)
    {
        var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        if (sdk)
        {
            AdVendors.Configure(runtime, AdStandInOptions.Fill);
            PalloraHost.Install(runtime, dataDirectory: null, environment: _ => null);
            if (presenter) GameAdPresenter.Install(runtime);
        }
        StressBattle.Boot(runtime);
        if (!sdk) return runtime;
        // The shipped ad settings: test ad units, banner first and shown on load.
        var shipped = PalloraSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "settings", "PalloraSettings.json")), "PalloraSettings.json");
        PalloraSettings.Use(shipped);
        // The ad services answer on worker threads: each frame leaves them a millisecond, so that on a busy machine the
        // virtual 30 s do not pass before they have had a chance to run.
        for (var frame = 0; frame < 1_800; frame++)
        {
            if (AdsManager.IsBannerDisplayed() && AdsManager.IsRewardedReady() && AdsManager.IsInterstitialReady()) return runtime;
            runtime.Step();
            Thread.Sleep(1);
        }
        Console.Error.WriteLine("the SDK did not start: no banner or no ad loaded after 30 s");
        runtime.Dispose();
        return null;
    }

    private readonly record struct Result(FrameStats Frame, double BytesPerFrame, string State);

    private static Result? RunOnce(int units, int warmup, int frames, bool sdk, bool presenter)
    {
        using var runtime = Boot(sdk, presenter);
        if (runtime is null) return null;
        var battle = StressBattle.Start(runtime, units);
        if (battle is null) return null;

        var clock = Stopwatch.StartNew();
        var warmed = 0;
        while (warmed < warmup || clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            battle.Feed();
            runtime.Step();
            warmed++;
        }
        var quiet = 0;
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet < JitQuietFrames && warmed < warmup + MaxJitWaitFrames)
        {
            battle.Feed();
            runtime.Step();
            warmed++;
            var now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        var samples = new long[frames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            battle.Feed();
            var start = Stopwatch.GetTimestamp();
            runtime.Step();
            samples[i] = Stopwatch.GetTimestamp() - start;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var state = sdk
            ? $"initialised {Pallora.isInitialized}, banner {AdsManager.IsBannerDisplayed()}, rewarded ready {AdsManager.IsRewardedReady()}, units {StressBattle.UnitsOnField:N0}"
            : $"SDK off, units {StressBattle.UnitsOnField:N0}";
        return new Result(FrameStats.FromTicks(samples, 1_000.0 / Stopwatch.Frequency), (double)allocated / frames, state);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v > 0 ? v : fallback;
    }
}
