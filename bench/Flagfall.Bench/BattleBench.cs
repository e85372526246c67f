using System.Diagnostics;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Game;
using Flagfall.Publisher;

namespace Flagfall.Bench;

/// <summary>A stress battle: rows of camps of two teams facing each other keep sending, so that a set number of units
/// march, pair, fight, die and arrive all the time; prints the mean and worst time of a frame of battle logic and the
/// bytes it allocates, for 2,000 and 10,000 active units.</summary>
/// <remarks>
/// <para>The game is booted headless as the app boots it and the stage is started through the stage driver; a frame
/// is one <see cref="Runtime.Step()"/>: movement, the searches of every sixth frame, fights by the animation events,
/// camp growth, sending, arrivals and captures, the enemy AI, animators and tweens. Nothing is drawn.</para>
/// <para>A regulator stands in for growth at this scale: whenever fewer units than asked are on the field it gives the
/// next camp of a row one more unit and, if that camp had stopped sending, a new order to the camp facing it.</para>
/// <para>Options: <c>--units N</c> (one size only), <c>--warmup N</c> (default 12,000 frames up to 2,000 units and
/// 3,600 above), <c>--frames N</c> (default 1,800).</para>
/// </remarks>
public static class BattleBench
{
    private const double TargetMeanMs = 0.3;
    private const double TargetWorstMs = 1.0;
    private const int TargetAt = 2_000;

    // A row: two camps 20 apart; units meet in the middle after about five seconds and fight there.
    private const float RowHalfLength = 10f;
    private const float RowSpacing = 2f;
    private const int UnitsPerRow = 150;

    public static int Run(string[] args)
    {
        var only = Option(args, "--units", 0);
        var warmup = Option(args, "--warmup", 0);
        var frames = Option(args, "--frames", 1_800);
        var sizes = only > 0 ? new[] { only } : new[] { 2_000, 10_000 };
        var ok = true;
        // Warm-up: long enough for every pooled unit to have marched, fought and died once (each animator binds a clip
        // the first time it plays it), which takes minutes of game time when thousands are in the pools.
        foreach (var size in sizes) ok &= Measure(size, warmup > 0 ? warmup : size <= TargetAt ? 12_000 : 3_600, frames);
        return ok ? 0 : 1;
    }

    private static bool Measure(int units, int warmup, int frames)
    {
        using var runtime = new Runtime(new RuntimeOptions { Store = new MemoryKeyValueStore() });
        PalloraSettings.Use(new PalloraSettings());
        GameBoot.Register(runtime);
        runtime.Scenes.Load(nameof(Define.Scene.Game));
        runtime.Step();

        var rows = Math.Max(1, (units + UnitsPerRow - 1) / UnitsPerRow);
        var name = Managers.Game.StageAssetName;
        Assets.Of(runtime).Register(name, new Prefab(name, root =>
        {
            // Two neutral camps and a far enemy keep the stage open whatever happens in the rows.
            CampAsset.Add(root.Transform, "Neutral", new Vector2(0, -6), 0, Define.UnitType.Sword, 30);
            CampAsset.Add(root.Transform, "Neutral2", new Vector2(0, -9), 0, Define.UnitType.Sword, 30);
            for (var r = 0; r < rows; r++)
            {
                var y = r * RowSpacing;
                var type = (Define.UnitType)(r % 3);
                var other = (Define.UnitType)((r + 1) % 3);
                CampAsset.Add(root.Transform, "L" + r, new Vector2(-RowHalfLength, y), 1, type, 10_000);
                CampAsset.Add(root.Transform, "R" + r, new Vector2(RowHalfLength, y), 2 + r % 3, other, 10_000);
            }
        }));
        Managers.Game.StageStart();
        if (!runtime.StepUntil(() => Managers.Game.IsStageStart, 600))
        {
            Console.Error.WriteLine("the bench stage never started");
            return false;
        }
        var stage = Managers.Game.currentStageObj!;
        var left = new Camp[rows];
        var right = new Camp[rows];
        for (var r = 0; r < rows; r++)
        {
            left[r] = stage.Transform.Find("L" + r)!.SceneObject.GetComponent<Camp>()!;
            right[r] = stage.Transform.Find("R" + r)!.SceneObject.GetComponent<Camp>()!;
        }
        runtime.Step();

        var regulator = new Regulator(left, right);
        var field = Managers.UnitCon.ActiveUnits;

        var clock = Stopwatch.StartNew();
        var warmupFrames = 0;
        while (warmupFrames < warmup || clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            regulator.Feed();
            runtime.Step();
            warmupFrames++;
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
            regulator.Feed();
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

    /// <summary>Keeps every camp sending at the camp facing it: orders are given a row at a time over the first
    /// second (so that waves are not all in step), and again to any camp that has stopped sending.</summary>
    private sealed class Regulator(Camp[] left, Camp[] right)
    {
        private const int Reserve = 6_000;
        private int _frame;

        public void Feed()
        {
            _frame++;
            for (var r = 0; r < left.Length; r++)
            {
                // Row r joins in frame r * 7 modulo a second, then every camp is checked once a second.
                if ((_frame - r * 7 % 60) % 60 != 0 || _frame < r * 7 % 60) continue;
                Keep(left[r], right[r]);
                Keep(right[r], left[r]);
            }
        }

        private static void Keep(Camp camp, Camp target)
        {
            if (Managers.UnitCon.IsSending(camp)) return;
            if (camp.UnitCount < Reserve)
            {
                Managers.Game.AddEnemyUnitCount(camp.TeamIndex, Reserve - camp.UnitCount);
                camp.UnitCount = Reserve;
            }
            camp.SpawnUnits(target);
        }
    }
}
