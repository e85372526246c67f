using System.Diagnostics;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Bench;

/// <summary>The animators' frame cost: a field of unit-like animators marching, attacking and dying back into a pool;
/// prints the nanoseconds a frame costs per enabled animator and the bytes a frame allocates.</summary>
/// <remarks>
/// <para>Every animator plays one controller shaped like a unit's: "Move" loops 0.4 s with one track, "Attack" loops
/// 0.6 s with two tracks and a hit event, "Die" plays 0.6 s once with seven tracks and ends with an event that
/// deactivates the object and hands it to a pool. Most animators march, about a quarter attack, and a few a frame die;
/// the pool wakes each one again a second later (it starts over in "Move", some go straight to "Attack"). A frame is
/// one <see cref="Runtime.Step()"/> with nothing else in the runtime; the pool's own wake-ups happen outside the
/// timed step.</para>
/// <para>The receivers' own work (a hit, a return to the pool that hides the unit's objects) is timed apart, and the
/// step less that work is printed too: that is what the animators themselves cost.</para>
/// <para>Options: <c>--animators N --deaths N</c> (per frame) <c>--warmup N --frames N --seed N</c>.</para>
/// </remarks>
public static class AnimationBench
{
    private const float MoveLength = 0.4f;
    private const float AttackLength = 0.6f;
    private const float DieLength = 0.6f;
    private const int PoolFrames = 60;
    // 2,000 animators in 0.15 ms, half the battle frame's budget; the median, as a shared machine's stalls move the mean.
    private const double TargetOwnMedianNs = 75;

    private static readonly string[] _parts = ["Shadow", "Body", "Hat", "Weapon", "Hand"];

    public static int Run(string[] args)
    {
        if (!SeparateRuns.IsChild(args)) return Judge(args);
        var count = Option(args, "--animators", 2_000);
        var deaths = Option(args, "--deaths", 3);
        var warmup = Option(args, "--warmup", 600);
        var frames = Option(args, "--frames", 3_000);
        var seed = Option(args, "--seed", 7);

        // Tiered compilation replaces hot methods in the background about 100 ms after their calls settle: a first
        // field, thrown away, runs for a second of wall time so that the measured field runs the final code from its
        // first frame, and the measured field itself plays the same frames in every run.
        using (var jit = new Field(count, deaths, seed + 1))
        {
            var clock = Stopwatch.StartNew();
            while (jit.Frame < warmup || clock.Elapsed < TimeSpan.FromSeconds(1)) jit.Step();
        }

        using var field = new Field(count, deaths, seed);
        while (field.Frame < warmup) field.Step();
        var neverDied = field.Units.Count(u => u.Deaths == 0);

        var samples = new long[frames];
        var own = new long[frames];
        long activeSum = 0;
        var deathsBefore = field.Units.Sum(u => (long)u.Deaths);
        var hitsBefore = field.Units.Sum(u => (long)u.Hits);
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < frames; i++)
        {
            samples[i] = field.Step();
            own[i] = samples[i] - field.ReceiverTicks;
            activeSum += field.Enabled;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var died = field.Units.Sum(u => (long)u.Deaths) - deathsBefore;
        var hits = field.Units.Sum(u => (long)u.Hits) - hitsBefore;

        var (mean, median, p99, worst) = FrameStats.FromTicks(samples, 1_000_000_000.0 / Stopwatch.Frequency);
        var (ownMean, ownMedian, _, _) = FrameStats.FromTicks(own, 1_000_000_000.0 / Stopwatch.Frequency);
        var active = activeSum / (double)frames;
        Console.WriteLine($"animation: {count:N0} unit-like animators, {deaths} deaths asked a frame, {warmup:N0} warm-up frames, {frames:N0} measured");
        Console.WriteLine($"  enabled animators: mean {active:N0}; {neverDied:N0} had not died before the measured frames");
        Console.WriteLine($"  in the measured frames: {died:N0} deaths back into the pool, {hits:N0} hits");
        Console.WriteLine($"  {"measure",-26}{"value",12}");
        Console.WriteLine($"  {"mean ns / animator",-26}{mean / active,12:F1}");
        Console.WriteLine($"  {"median ns / animator",-26}{median / active,12:F1}");
        Console.WriteLine($"  {"p99 ns / animator",-26}{p99 / active,12:F1}");
        Console.WriteLine($"  {"own mean ns / animator",-26}{ownMean / active,12:F1}  (less the receivers' work)");
        Console.WriteLine($"  {"own median ns / animator",-26}{ownMedian / active,12:F1}");
        Console.WriteLine($"  {"mean µs / frame",-26}{mean / 1000,12:F1}");
        Console.WriteLine($"  {"receivers µs / frame",-26}{(mean - ownMean) / 1000,12:F1}");
        Console.WriteLine($"  {"worst µs / frame",-26}{worst / 1000,12:F1}");
        Console.WriteLine($"  {"bytes / frame",-26}{(double)allocated / frames,12:F1}");
        Console.WriteLine($"  (judged: the own median ≤ {TargetOwnMedianNs:F0} ns and 0 B; the rest is reported to show where the time goes)");
        SeparateRuns.Report("own.median", ownMedian / active);
        SeparateRuns.Report("mean", mean / active);
        SeparateRuns.Report("bytes", allocated);
        return 0;
    }

    /// <summary>One runtime full of unit-like animators and the pool their deaths return them to.</summary>
    private sealed class Field : IDisposable
    {
        private readonly Runtime _runtime = new();
        private readonly Pool _pool;
        private readonly Random _random;
        private readonly int _deaths;

        public Field(int count, int deaths, int seed)
        {
            _deaths = deaths;
            _random = new Random(seed);
            _pool = new Pool(count);
            var controller = Controller();
            Units = new Dummy[count];
            for (var i = 0; i < count; i++)
            {
                var root = new SceneObject(_runtime, "Unit" + i);
                root.SetActive(false);
                root.Transform.Position = new Vector2(i % 50, i / 50);
                foreach (var part in _parts) new SceneObject(part, root.Transform).AddComponent<SpriteRenderer>();
                var unit = root.AddComponent<Dummy>();
                unit.Pool = _pool;
                unit.Anim = root.AddComponent<Animator>();
                unit.Anim.Controller = controller;
                root.SetActive(true);
                Units[i] = unit;
                unit.Anim.Play(i % 4 == 0 ? "Attack" : "Move", (float)_random.NextDouble());
            }
        }

        public Dummy[] Units { get; }
        public int Frame { get; private set; }
        public int Enabled => Units.Length - _pool.Count;

        /// <summary>Stopwatch ticks the event receivers spent in the last step.</summary>
        public long ReceiverTicks => _pool.ReceiverTicks;

        /// <summary>Deaths, state changes and returns from the pool (as the game's logic would do them), then one
        /// step; answers the Stopwatch ticks of the step alone.</summary>
        public long Step()
        {
            Frame++;
            _pool.Now = Frame;
            for (var d = 0; d < _deaths; d++)
            {
                var unit = Units[_random.Next(Units.Length)];
                if (!unit.SceneObject.ActiveSelf || unit.Dying) continue;
                unit.Dying = true;
                unit.Anim.Play("Die");
            }
            // A few living units switch between marching and fighting.
            for (var s = 0; s < 8; s++)
            {
                var unit = Units[_random.Next(Units.Length)];
                if (!unit.SceneObject.ActiveSelf || unit.Dying) continue;
                unit.Anim.Play(unit.Anim.GetCurrentAnimatorStateInfo().IsName("Move") ? "Attack" : "Move");
            }
            while (_pool.TryWake(Frame, out var back))
            {
                back.Dying = false;
                back.SceneObject.SetActive(true);
                if (_random.Next(4) == 0) back.Anim.Play("Attack");
            }
            _pool.ReceiverTicks = 0;
            var start = Stopwatch.GetTimestamp();
            _runtime.Step();
            return Stopwatch.GetTimestamp() - start;
        }

        public void Dispose() => _runtime.Dispose();
    }

    /// <summary>The unit-like controller: "Move" (default), "Attack" and "Die", changed by the caller's Play.</summary>
    private static AnimatorController Controller()
    {
        var move = new AnimationClip("Move", MoveLength, loop: true)
            .AddLocalPositionY("Body", new Curve(false, (0f, 0f), (MoveLength / 2, 0.02f), (MoveLength, 0f)));
        var attack = new AnimationClip("Attack", AttackLength, loop: true)
            .AddLocalRotation("Weapon", new Curve(false, (0f, 0f), (0.18f, 35f), (0.3f, -100f), (AttackLength, 0f)))
            .AddLocalPositionX("Hand", new Curve(false, (0f, 0.1f), (0.25f, 0.03f), (0.3f, 0.1f), (AttackLength, 0.1f)))
            .AddEvent(0.3f, nameof(Dummy.Attack));
        var die = new AnimationClip("Die", DieLength)
            .AddLocalRotation("Body", new Curve(false, (0f, 0f), (0.25f, 80f)))
            .AddLocalPositionY("Body", new Curve(false, (0f, 0f), (0.25f, -0.05f)));
        var fade = new Curve(false, (0f, 1f), (0.2f, 1f), (DieLength, 0f));
        foreach (var part in _parts) die.AddSpriteColor(part, ColorChannel.A, fade);
        die.AddEvent(DieLength, nameof(Dummy.SelfReturn));
        var controller = new AnimatorController("BenchUnit");
        controller.AddState("Move", move);
        controller.AddState("Attack", attack);
        controller.AddState("Die", die);
        return controller;
    }

    private static int Judge(string[] args)
    {
        Console.WriteLine(RuntimeLine.Describe());
        var runs = Math.Max(1, Option(args, "--runs", 5));
        Console.WriteLine($"animation: {runs} processes; load average {BattleBench.LoadAverage()}");
        var results = SeparateRuns.Run(["animation", .. args.Where((a, i) => a != "--runs" && (i == 0 || args[i - 1] != "--runs"))], runs);
        if (results.Count == 0) return 1;
        var median = SeparateRuns.Median(results, "own.median");
        var bytes = results.Max(r => r.GetValueOrDefault("bytes"));
        Console.WriteLine($"  own median ns / animator per run: {SeparateRuns.Each(results, "own.median", "F1")}  median {median:F1} (target ≤ {TargetOwnMedianNs:F0})");
        Console.WriteLine($"  mean ns / animator per run:       {SeparateRuns.Each(results, "mean", "F1")}  (reported: a shared machine's stalls)");
        Console.WriteLine($"  bytes per run (all threads): {SeparateRuns.Each(results, "bytes", "N0")} (target 0 in every run)");
        var fast = median <= TargetOwnMedianNs;
        Console.WriteLine($"verdict (medians of {results.Count} runs): time {(fast ? "PASS" : "FAIL")}, allocation {(bytes == 0 ? "PASS" : "FAIL")}");
        return fast && bytes == 0 ? 0 : 1;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0 || at + 1 >= args.Length) return fallback;
        return int.TryParse(args[at + 1], out var value) && value >= 0 ? value : throw new ArgumentException($"{name} takes a whole number of 0 or more");
    }

    /// <summary>The receiver of the clips' events, as a unit would be.</summary>
    private sealed class Dummy : Component
    {
        public Pool Pool = null!;
        public Animator Anim = null!;
        public bool Dying;
        public int Hits;
        public int Deaths;

        public void Attack()
        {
            var start = Stopwatch.GetTimestamp();
            Hits++;
            Pool.ReceiverTicks += Stopwatch.GetTimestamp() - start;
        }

        public void SelfReturn()
        {
            var start = Stopwatch.GetTimestamp();
            Deaths++;
            SceneObject.SetActive(false);
            Pool.Put(this);
            Pool.ReceiverTicks += Stopwatch.GetTimestamp() - start;
        }
    }

    /// <summary>A ring of returned units, each woken <see cref="PoolFrames"/> frames after it came back.</summary>
    private sealed class Pool(int capacity)
    {
        private readonly Dummy[] _units = new Dummy[capacity];
        private readonly int[] _since = new int[capacity];
        private int _head;
        public int Count;
        public int Now;
        // The receivers' time in the current step: they all reach the pool, so it keeps the sum.
        public long ReceiverTicks;

        public void Put(Dummy unit)
        {
            var at = (_head + Count) % _units.Length;
            _units[at] = unit;
            _since[at] = Now;
            Count++;
        }

        public bool TryWake(int frame, out Dummy unit)
        {
            unit = null!;
            if (Count == 0 || frame - _since[_head] < PoolFrames) return false;
            unit = _units[_head];
            _head = (_head + 1) % _units.Length;
            Count--;
            return true;
        }
    }
}
