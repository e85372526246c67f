using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagfall.Engine;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagfall.Bench;

/// <summary>The physics workload of a battle, run on our physics layer and on Aether.Physics2D side by side.</summary>
/// <remarks>
/// <para>N circles of radius 0.25 on the unit layer walk 0.03 a frame toward random targets over a 20×30 map; every
/// sixth frame each one searches a radius of 1 around itself for units (the game's search pass, then its movement
/// pass). Every side runs the same seeded motion and must find the same number of hits. The peer is Aether's raw
/// <c>DynamicTree</c> (one proxy a circle, <c>MoveProxy</c> each frame, <c>Query</c> for a search: the same work our
/// side does and nothing more); its whole world with a step each frame is printed beside it. A second table times our
/// index alone: the moves of a frame and the frame's first query, which brings the index up to date, with and without
/// colliders re-enabled every frame (as pairing and pooling do in a battle).</para>
/// <para>Each run is a process of its own (five by default, every run printed) and the figures are judged on their
/// medians. Target at 2,000 colliders: ours ≤ 1/5 of the tree's time a frame, and 0 B a frame.</para>
/// <para>Options: <c>--sizes 500,2000,10000</c>, <c>--seconds S</c> (measured time per side and size, 1.5 by
/// default), <c>--runs N</c>.</para>
/// </remarks>
public static class PhysicsBench
{
    private const float MapWidth = 20f;
    private const float MapHeight = 30f;
    private const float UnitRadius = 0.25f;
    private const float StepLength = 0.03f;
    private const float SearchRadius = 1f;
    private const int SearchEvery = 6;
    private const int BufferSize = 32;
    // Frames run before timing: the JIT's tiers settle (tier-0 code, then the optimised tier with profile data),
    // the reused buffers of both libraries reach their steady size, and Aether's tree reaches its steady shape.
    private const int WarmupFrames = 600;
    private const int MaxFrames = 60_000;

    public static int Run(string[] args)
    {
        var sizes = new[] { 500, 2000, 10_000 };
        var seconds = 1.5;
        var runs = 5;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--sizes" && i + 1 < args.Length)
                sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            else if (args[i] == "--seconds" && i + 1 < args.Length)
                seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--runs" && i + 1 < args.Length)
                runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == SeparateRuns.ChildFlag) { }
            else
            {
                Console.Error.WriteLine("usage: physics [--sizes 500,2000,10000] [--seconds 1.5] [--runs 5]");
                return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        if (SeparateRuns.IsChild(args)) return Child(sizes, seconds);

        Console.WriteLine(RuntimeLine.Describe());
        Console.WriteLine($"physics: {UnitRadius} circles on layer Unit, {StepLength}/frame over {MapWidth}x{MapHeight}, radius-{SearchRadius} search every {SearchEvery}th frame, buffer {BufferSize}; load average {BattleBench.LoadAverage()}");
        Console.WriteLine("µs/frame over every frame (5 movement frames and 1 search frame in 6); B/frame = managed bytes allocated per frame");
        Console.WriteLine($"{runs} processes; in each, per size: ours | Aether's DynamicTree (the peer) | Aether's world with its step (reported) | ours / tree");
        var results = SeparateRuns.Run(["physics", "--sizes", string.Join(',', sizes), "--seconds", seconds.ToString(inv)], runs);
        if (results.Count == 0) return 1;
        var ok = results.All(r => r.GetValueOrDefault("hits.match") == 1);
        Console.WriteLine();
        Console.WriteLine($"medians of {results.Count} runs:");
        Console.WriteLine($"{"N",7} | {"ours mean",9} {"p99",8} | {"tree mean",9} {"p99",8} | {"world mean",10} | {"ours/tree",9} {"p99",6} | {"ours/world",10} | ratio per run");
        foreach (var n in sizes)
        {
            double M(string what) => SeparateRuns.Median(results, $"{what}.{n}");
            Console.WriteLine(string.Create(inv,
                $"{n,7} | {M("ours.mean"),9:F1} {M("ours.p99"),8:F1} | {M("tree.mean"),9:F1} {M("tree.p99"),8:F1} | {M("world.mean"),10:F1} | {M("ratio"),9:F3} {M("ratio.p99"),6:F3} | {M("ours.mean") / M("world.mean"),10:F3} | {SeparateRuns.Each(results, $"ratio.{n}", "F3")}"));
            if (n == 2000)
            {
                var bytes = results.Max(r => r.GetValueOrDefault($"ours.bytes.{n}"));
                var met = M("ratio") <= 0.2 && bytes == 0;
                ok &= met;
                Console.WriteLine(string.Create(inv, $"        target at 2,000 (ours ≤ 1/5 of the tree per frame, 0 B/frame): {(met ? "met" : "MISSED")} (median ratio {M("ratio"):F3}, most bytes in a run {bytes:F1} B/frame)"));
            }
            else Console.WriteLine($"        (reported: the target is set at 2,000 colliders, the size of a full battle)");
        }
        return ok ? 0 : 1;
    }

    /// <summary>One run of every size: the three sides, then the index upkeep table, figures reported to the parent.</summary>
    private static int Child(int[] sizes, double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{"N",7} | {"ours mean",9} {"p99",8} {"B/frame",8} | {"tree mean",9} {"p99",8} {"B/frame",8} | {"world mean",10} {"p99",8} | {"ours/tree",9} | hits/query");
        var match = true;
        foreach (var n in sizes)
        {
            var ours = RunOurs(n, seconds);
            var tree = RunAetherTree(n, seconds);
            var world = RunAether(n, seconds);
            if (ours.Hits != tree.Hits || ours.Hits != world.Hits)
            {
                Console.Error.WriteLine($"N={n}: the sides found different hits (ours {ours.Hits}, tree {tree.Hits}, world {world.Hits})");
                match = false;
            }
            Console.WriteLine(string.Create(inv,
                $"{n,7} | {ours.Mean,9:F1} {ours.P99,8:F1} {ours.BytesPerFrame,8:F0} | {tree.Mean,9:F1} {tree.P99,8:F1} {tree.BytesPerFrame,8:F0} | {world.Mean,10:F1} {world.P99,8:F1} | {ours.Mean / tree.Mean,9:F3} | {(double)ours.Hits / n / (WarmupFrames / SearchEvery),10:F1}"));
            SeparateRuns.Report($"ours.mean.{n}", ours.Mean);
            SeparateRuns.Report($"ours.p99.{n}", ours.P99);
            SeparateRuns.Report($"ours.bytes.{n}", ours.BytesPerFrame);
            SeparateRuns.Report($"tree.mean.{n}", tree.Mean);
            SeparateRuns.Report($"tree.p99.{n}", tree.P99);
            SeparateRuns.Report($"world.mean.{n}", world.Mean);
            SeparateRuns.Report($"ratio.{n}", ours.Mean / tree.Mean);
            SeparateRuns.Report($"ratio.p99.{n}", ours.P99 / tree.P99);
        }
        SeparateRuns.Report("hits.match", match ? 1 : 0);
        var ok = match;

        Console.WriteLine();
        Console.WriteLine("index upkeep: µs/frame for moving every collider and for the frame's first query (a point far off the map)");
        Console.WriteLine($"{"N",7} | {"re-enabled",10} | {"moves mean",10} {"p99",7} | {"first query mean",16} {"p99",7} {"B/frame",8}");
        foreach (var n in sizes)
        {
            foreach (var churn in new[] { 0, 10 })
            {
                var index = RunIndex(n, churn, seconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{n,7} | {churn,10} | {index.Moves.Mean,10:F2} {index.Moves.P99,7:F2} | {index.Query.Mean,16:F2} {index.Query.P99,7:F2} {index.BytesPerFrame,8:F0}"));
                ok &= index.BytesPerFrame == 0;
            }
        }
        Console.WriteLine("(index upkeep reported: its allocation must be 0)");
        return ok ? 0 : 1;
    }

    /// <summary>The moves of a frame and the first query after them, timed apart; <paramref name="churn"/> colliders a
    /// frame are disabled and enabled again between the two.</summary>
    private static (FrameStats Moves, FrameStats Query, double BytesPerFrame) RunIndex(int n, int churn, double seconds)
    {
        using var rt = new Runtime();
        var walkers = new Walkers(n);
        var units = new Transform[n];
        var colliders = new CircleCollider2D[n];
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject(rt, "unit", null) { Layer = Layers.Unit };
            o.Transform.Position = new Vector2(walkers.X[i], walkers.Y[i]);
            colliders[i] = o.AddComponent<CircleCollider2D>();
            colliders[i].Radius = UnitRadius;
            units[i] = o.Transform;
        }
        var physics = rt.Physics();
        var far = new Vector2(-1000f, -1000f);
        var mask = 1 << Layers.Unit;
        var moves = new long[MaxFrames];
        var queries = new long[MaxFrames];
        var next = 0;
        long bytes = 0;
        var frames = 0;
        var budget = (long)(seconds * Stopwatch.Frequency);
        var started = 0L;
        for (var frame = -WarmupFrames; frame < MaxFrames; frame++)
        {
            if (frame == 0) started = Stopwatch.GetTimestamp();
            if (frame >= 0 && Stopwatch.GetTimestamp() - started >= budget) break;
            rt.Step();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < n; i++)
            {
                walkers.Move(i);
                units[i].Position = new Vector2(walkers.X[i], walkers.Y[i]);
            }
            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < churn; i++)
            {
                var c = colliders[next];
                next = (next + 7919) % n;
                c.Enabled = false;
                c.Enabled = true;
            }
            var t2 = Stopwatch.GetTimestamp();
            physics.OverlapCircle(far, 0f, mask);
            var t3 = Stopwatch.GetTimestamp();
            if (frame < 0) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            moves[frames] = t1 - t0;
            queries[frames++] = t3 - t2;
        }
        var scale = 1e6 / Stopwatch.Frequency;
        return (FrameStats.FromTicks(moves.AsSpan(0, frames), scale), FrameStats.FromTicks(queries.AsSpan(0, frames), scale), (double)bytes / frames);
    }

    /// <summary>Per-frame figures of one run; <c>Hits</c> counts what the warm-up frames found.</summary>
    private readonly record struct Result(double Mean, double P99, double BytesPerFrame, int Frames, long Hits);

    /// <summary>The same walk for both sides: positions move toward targets, new targets from a seeded generator.</summary>
    private sealed class Walkers
    {
        public readonly float[] X, Y, TargetX, TargetY;
        private ulong _state = 0x9E3779B97F4A7C15UL;

        public Walkers(int n)
        {
            X = new float[n];
            Y = new float[n];
            TargetX = new float[n];
            TargetY = new float[n];
            for (var i = 0; i < n; i++)
            {
                X[i] = Next() * MapWidth - MapWidth / 2;
                Y[i] = Next() * MapHeight - MapHeight / 2;
                Retarget(i);
            }
        }

        private float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            return (_state >> 40) / (float)(1 << 24);
        }

        private void Retarget(int i)
        {
            TargetX[i] = Next() * MapWidth - MapWidth / 2;
            TargetY[i] = Next() * MapHeight - MapHeight / 2;
        }

        public void Move(int i)
        {
            var dx = TargetX[i] - X[i];
            var dy = TargetY[i] - Y[i];
            var d2 = dx * dx + dy * dy;
            if (d2 <= StepLength * StepLength)
            {
                X[i] = TargetX[i];
                Y[i] = TargetY[i];
                Retarget(i);
                return;
            }
            var k = StepLength / MathF.Sqrt(d2);
            X[i] += dx * k;
            Y[i] += dy * k;
        }
    }

    /// <summary>Times frames until the budget is spent (after the warm-up), in whole search cycles.</summary>
    private static Result Measure(Action frame, Func<long> hits, double seconds)
    {
        for (var i = 0; i < WarmupFrames; i++) frame();
        // Both sides run the same warm-up frames, so their hits there must match.
        var warmupHits = hits();
        var times = new long[MaxFrames];
        long bytes = 0;
        var budget = (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var frames = 0;
        while (frames < MaxFrames && (frames % SearchEvery != 0 || Stopwatch.GetTimestamp() - started < budget))
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            frame();
            var t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            times[frames++] = t1 - t0;
        }
        var stats = FrameStats.FromTicks(times.AsSpan(0, frames), 1e6 / Stopwatch.Frequency);
        return new Result(stats.Mean, stats.P99, (double)bytes / frames, frames, warmupHits);
    }

    // ---- ours: scene objects with circle colliders, queried from a behaviour's Update like the game's marching pass

    private sealed class Battle : Behaviour
    {
        public Walkers Walkers = null!;
        public Transform[] Units = [];
        public long Hits;
        private readonly Collider2D[] _buffer = new Collider2D[BufferSize];
        private readonly int _mask = 1 << Layers.Unit;
        private int _frame;

        protected internal override void Update()
        {
            var physics = Runtime.Physics();
            if (++_frame % SearchEvery == 0)
            {
                for (var i = 0; i < Units.Length; i++)
                    Hits += physics.OverlapCircleNonAlloc(Units[i].Position, SearchRadius, _buffer, _mask);
            }
            for (var i = 0; i < Units.Length; i++)
            {
                Walkers.Move(i);
                Units[i].Position = new Vector2(Walkers.X[i], Walkers.Y[i]);
            }
        }
    }

    private static Result RunOurs(int n, double seconds)
    {
        using var rt = new Runtime();
        var walkers = new Walkers(n);
        var units = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            var o = new SceneObject(rt, "unit", null) { Layer = Layers.Unit };
            o.Transform.Position = new Vector2(walkers.X[i], walkers.Y[i]);
            o.AddComponent<CircleCollider2D>().Radius = UnitRadius;
            units[i] = o.Transform;
        }
        var battle = new SceneObject(rt, "battle", null).AddComponent<Battle>();
        battle.Walkers = walkers;
        battle.Units = units;
        return Measure(rt.Step, () => battle.Hits, seconds);
    }

    // ---- Aether: static bodies with one circle fixture each, moved by teleporting, searched through QueryAABB

    private sealed class AetherBattle
    {
        private readonly World _world = new(AVector2.Zero);
        private readonly Body[] _bodies;
        private readonly Walkers _walkers;
        private readonly Fixture[] _buffer = new Fixture[BufferSize];
        private readonly QueryReportFixtureDelegate _report;
        private AVector2 _center;
        private int _found;
        private int _frame;
        public long Hits;

        public AetherBattle(int n)
        {
            _walkers = new Walkers(n);
            _bodies = new Body[n];
            for (var i = 0; i < n; i++)
            {
                // Static bodies: static pairs never make contacts, so the broadphase's pair pass creates none.
                var body = _world.CreateCircle(UnitRadius, 1f, new AVector2(_walkers.X[i], _walkers.Y[i]), BodyType.Static);
                body.FixtureList[0].CollisionCategories = Category.Cat7;
                _bodies[i] = body;
            }
            _report = Report;
        }

        private bool Report(Fixture fixture)
        {
            if ((fixture.CollisionCategories & Category.Cat7) == 0) return true;
            var p = fixture.Body.Position;
            var dx = p.X - _center.X;
            var dy = p.Y - _center.Y;
            const float reach = SearchRadius + UnitRadius;
            if (dx * dx + dy * dy <= reach * reach) _buffer[_found++] = fixture;
            return _found < _buffer.Length;
        }

        public void Frame()
        {
            if (++_frame % SearchEvery == 0)
            {
                const float reach = SearchRadius + UnitRadius;
                for (var i = 0; i < _bodies.Length; i++)
                {
                    _center = _bodies[i].Position;
                    _found = 0;
                    var box = new AABB(new AVector2(_center.X - reach, _center.Y - reach), new AVector2(_center.X + reach, _center.Y + reach));
                    _world.QueryAABB(_report, ref box);
                    Hits += _found;
                }
            }
            for (var i = 0; i < _bodies.Length; i++)
            {
                _walkers.Move(i);
                var p = new AVector2(_walkers.X[i], _walkers.Y[i]);
                // Moves the fixture's proxy in the tree at once, without the contact search SetTransform runs per call.
                _bodies[i].SetTransformIgnoreContacts(ref p, 0f);
            }
            // The proxies that left their fattened boxes queue up in the broadphase until a step's pair pass empties the
            // queue. Without the step the queries still find the same hits and the frame is about a third cheaper, but
            // the queue grows for ever (some 7 KB a frame at 2,000 bodies); a step of static bodies solves nothing.
            _world.Step(1f / 60f);
        }
    }

    // ---- Aether's DynamicTree alone: one proxy a circle, moved with MoveProxy, searched with Query

    private sealed class AetherTreeBattle
    {
        private readonly DynamicTree<int> _tree = new();
        private readonly int[] _proxies;
        private readonly Walkers _walkers;
        private readonly BroadPhaseQueryCallback _report;
        private float _cx, _cy;
        private int _found;
        private int _frame;
        public long Hits;

        public AetherTreeBattle(int n)
        {
            _walkers = new Walkers(n);
            _proxies = new int[n];
            for (var i = 0; i < n; i++)
            {
                var box = Box(_walkers.X[i], _walkers.Y[i], UnitRadius);
                _proxies[i] = _tree.AddProxy(ref box);
                _tree.SetUserData(_proxies[i], i);
            }
            _report = Report;
        }

        private static AABB Box(float x, float y, float r) => new(new AVector2(x - r, y - r), new AVector2(x + r, y + r));

        private bool Report(int proxy)
        {
            var i = _tree.GetUserData(proxy);
            var dx = _walkers.X[i] - _cx;
            var dy = _walkers.Y[i] - _cy;
            const float reach = SearchRadius + UnitRadius;
            if (dx * dx + dy * dy <= reach * reach) _found++;
            return _found < BufferSize;
        }

        public void Frame()
        {
            var w = _walkers;
            if (++_frame % SearchEvery == 0)
            {
                for (var i = 0; i < _proxies.Length; i++)
                {
                    _cx = w.X[i];
                    _cy = w.Y[i];
                    _found = 0;
                    var box = Box(_cx, _cy, SearchRadius + UnitRadius);
                    _tree.Query(_report, ref box);
                    Hits += _found;
                }
            }
            for (var i = 0; i < _proxies.Length; i++)
            {
                float x = w.X[i], y = w.Y[i];
                w.Move(i);
                var box = Box(w.X[i], w.Y[i], UnitRadius);
                _tree.MoveProxy(_proxies[i], ref box, new AVector2(w.X[i] - x, w.Y[i] - y));
            }
        }
    }

    private static Result RunAetherTree(int n, double seconds)
    {
        var battle = new AetherTreeBattle(n);
        return Measure(battle.Frame, () => battle.Hits, seconds);
    }

    private static Result RunAether(int n, double seconds)
    {
        var battle = new AetherBattle(n);
        return Measure(battle.Frame, () => battle.Hits, seconds);
    }
}
