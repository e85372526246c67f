using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Physics;

/// <summary>Random scenes queried through the grid and by brute force over every live collider must agree exactly.</summary>
/// <remarks>Frames of large moves rebuild the index; frames of small ones move entries in place and widen the searches
/// by their drift, so both paths are compared.</remarks>
public class GridReferenceTests
{
    private static readonly int[] SceneLayers = [Layers.Default, Layers.IgnoreRaycast, Layers.Unit, Layers.Camp, Layers.Map, 13];

    private sealed class Scene
    {
        public readonly Random Rng;
        public readonly Runtime Runtime = new();
        // Every live collider in the order it was (last) enabled: the documented tie-break.
        public readonly List<Collider2D> Order = new();
        public readonly List<SceneObject> Parents = new();
        // An unscaled parent that moves now and then, carrying what was put under it.
        public readonly SceneObject Holder = new("holder");
        // Each collider's own marching direction, for the frames of small steps.
        public readonly Dictionary<Collider2D, Vector2> Heading = new();

        // A field of equal small circles on the unit layer, as in a battle: the grid's reach has no slack for them.
        private readonly bool _units;

        public Scene(int seed, bool units = false, int count = 400)
        {
            _units = units;
            Rng = new Random(seed);
            Runtime.Physics().CellSize = new[] { 0.3f, 1f, 2.5f }[seed % 3];
            Runtime.Physics().QueriesHitTriggers = seed % 2 == 0;
            for (var i = 0; i < 4; i++)
            {
                var p = new SceneObject($"parent{i}");
                p.Transform.Position = Point(12);
                p.Transform.LocalScale = new Vector2(Range(0.5f, 2f) * (Rng.Next(2) == 0 ? -1 : 1), Range(0.5f, 2f));
                Parents.Add(p);
            }
            for (var i = 0; i < count; i++) Add();
        }

        public float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);
        public Vector2 Point(float half) => new(Range(-half, half), Range(-half * 1.5f, half * 1.5f));

        public Collider2D Add()
        {
            if (_units)
            {
                var unit = new SceneObject($"u{Order.Count}:{Rng.Next()}") { Layer = Layers.Unit };
                unit.Transform.Position = Point(10);
                var circle = unit.AddComponent<CircleCollider2D>();
                circle.Radius = 0.1f;
                circle.Group = Rng.Next(4);
                var heading = Range(0f, MathF.Tau);
                Heading[circle] = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
                Order.Add(circle);
                return circle;
            }
            var roll = Rng.NextDouble();
            var parent = Rng.NextDouble() < 0.2 ? Parents[Rng.Next(Parents.Count)].Transform : null;
            var o = new SceneObject($"c{Order.Count}:{Rng.Next()}", parent) { Layer = SceneLayers[Rng.Next(SceneLayers.Length)] };
            o.Transform.Position = roll < 0.05 ? Point(300) : Point(10);
            Collider2D c;
            // The unit layer holds circles only, as in a battle, so its grid is searched by the circles' own loop
            // until a churned layer change brings a box in.
            if (roll < 0.7 || o.Layer == Layers.Unit)
            {
                var circle = o.AddComponent<CircleCollider2D>();
                circle.Radius = roll < 0.1 ? Range(2f, 5f) : Range(0.05f, 0.6f);
                c = circle;
            }
            else
            {
                var box = o.AddComponent<BoxCollider2D>();
                box.Size = roll > 0.95 ? new Vector2(Range(3f, 20f), Range(3f, 30f)) : new Vector2(Range(0.1f, 1.5f), Range(0.1f, 1.5f));
                c = box;
            }
            if (Rng.NextDouble() < 0.15) c.Offset = new Vector2(Range(-0.5f, 0.5f), Range(-0.5f, 0.5f));
            // Turned and mirrored objects carry their offsets around with them.
            if (Rng.NextDouble() < 0.2) o.Transform.LocalRotation = Range(0f, 360f);
            if (Rng.NextDouble() < 0.3) o.Transform.LocalScale = new Vector2(-Range(0.5f, 1.5f), Range(0.5f, 1.5f));
            c.IsTrigger = Rng.NextDouble() < 0.1;
            c.Group = Rng.Next(4);
            var angle = Range(0f, MathF.Tau);
            Heading[c] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Order.Add(c);
            return c;
        }

        public int Mask()
        {
            switch (Rng.Next(4))
            {
                case 0: return Physics2D.AllLayers;
                case 1: return Physics2D.DefaultRaycastLayers;
            }
            var mask = 0;
            foreach (var layer in SceneLayers)
                if (Rng.Next(2) == 0) mask |= 1 << layer;
            return mask;
        }

        private bool Visible(Collider2D c, int mask) =>
            (mask & (1 << c.Layer)) != 0 && (Runtime.Physics().QueriesHitTriggers || !c.IsTrigger);

        public List<Collider2D> BruteOverlap(Vector2 center, float radius, int mask, int? exceptGroup = null)
        {
            var hits = new List<(float D2, int Order, Collider2D C)>();
            for (var i = 0; i < Order.Count; i++)
            {
                var c = Order[i];
                if (!Visible(c, mask) || c.Group == exceptGroup) continue;
                var b = c.Bounds;
                var dx = b.Center.X - center.X;
                var dy = b.Center.Y - center.Y;
                bool overlaps;
                if (c is CircleCollider2D)
                {
                    var rr = radius + b.Extents.X;
                    overlaps = dx * dx + dy * dy <= rr * rr;
                }
                else
                {
                    var qx = MathF.Max(MathF.Abs(dx) - b.Extents.X, 0f);
                    var qy = MathF.Max(MathF.Abs(dy) - b.Extents.Y, 0f);
                    overlaps = qx * qx + qy * qy <= radius * radius;
                }
                if (overlaps) hits.Add((dx * dx + dy * dy, i, c));
            }
            return hits.OrderBy(h => h.D2).ThenBy(h => h.Order).Select(h => h.C).ToList();
        }

        public List<Collider2D> BruteRay(Vector2 origin, Vector2 direction, float distance, int mask)
        {
            var dir = direction == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(direction);
            var hits = new List<(float T, int Order, Collider2D C)>();
            for (var i = 0; i < Order.Count; i++)
            {
                var c = Order[i];
                if (!Visible(c, mask)) continue;
                c.Sample(out var s);
                if (s.Raycast(origin, dir, distance, out var t, out _)) hits.Add((t, i, c));
            }
            return hits.OrderBy(h => h.T).ThenBy(h => h.Order).Select(h => h.C).ToList();
        }

        public void Churn()
        {
            for (var i = 0; i < 10; i++)
            {
                var index = Rng.Next(Order.Count);
                var c = Order[index];
                switch (Rng.Next(5))
                {
                    case 3: c.Group = Rng.Next(4); break;
                    case 0: c.Enabled = false; Order.RemoveAt(index); break;
                    case 1: c.SceneObject.DestroyImmediate(); Order.RemoveAt(index); break;
                    case 2: c.Enabled = false; c.Enabled = true; Order.RemoveAt(index); Order.Add(c); break;
                    // A new layer keeps the collider's place in the registration order.
                    default: c.SceneObject.Layer = SceneLayers[Rng.Next(SceneLayers.Length)]; break;
                }
            }
        }

        /// <summary>A battle frame's joins and leaves: a few re-enabled (they go last), a few new, a few gone.</summary>
        public void JoinAndLeave()
        {
            for (var i = 0; i < 3; i++)
            {
                var index = Rng.Next(Order.Count);
                var c = Order[index];
                c.Enabled = false;
                c.Enabled = true;
                Order.RemoveAt(index);
                Order.Add(c);
            }
            for (var i = 0; i < 3; i++) Add();
            // Into an unscaled holder and back out, as a pool puts objects away and hands them out.
            for (var i = 0; i < 2; i++)
            {
                var moved = Order[Rng.Next(Order.Count)].Transform;
                moved.SetParent(moved.Parent is null ? Holder.Transform : null);
            }
            for (var i = 0; i < 2; i++)
            {
                var index = Rng.Next(Order.Count);
                Order[index].Enabled = false;
                Order.RemoveAt(index);
            }
        }

        /// <summary>A battle's pairing: many leave (disabled, kept for later) and some of those left earlier come back
        /// (they go last), so rebuilds see slots left empty.</summary>
        public void PairAndResume(List<Collider2D> resting, int leave, int resume)
        {
            for (var i = 0; i < leave && Order.Count > 0; i++)
            {
                var index = Rng.Next(Order.Count);
                var c = Order[index];
                c.Enabled = false;
                Order.RemoveAt(index);
                resting.Add(c);
            }
            for (var i = 0; i < resume && resting.Count > 0; i++)
            {
                var index = Rng.Next(resting.Count);
                var c = resting[index];
                resting.RemoveAt(index);
                c.Enabled = true;
                Order.Add(c);
            }
        }

        public void Move()
        {
            foreach (var c in Order)
                if (Rng.NextDouble() < 0.5) c.Transform.Position += new Vector2(Range(-0.3f, 0.3f), Range(-0.3f, 0.3f));
            Parents[Rng.Next(Parents.Count)].Transform.Position = Point(12);
        }

        /// <summary>Marches every collider a step along its heading, and nudges one parent as far.</summary>
        public void March(float step)
        {
            foreach (var c in Order) c.Transform.Position += Heading[c] * step;
            // A unit turning to face the other way.
            var turned = Order[Rng.Next(Order.Count)].Transform;
            turned.LocalScale = turned.LocalScale with { X = -turned.LocalScale.X };
            Parents[Rng.Next(Parents.Count)].Transform.Position += new Vector2(step, -step);
        }
    }

    private static void Check(Scene scene, int queries)
    {
        var buffer = new Collider2D[4096];
        var hits = new RaycastHit2D[4096];
        // Shorter than most results: the nearest must be kept.
        var shortBuffer = new Collider2D[7];
        var shortHits = new RaycastHit2D[3];
        var rng = scene.Rng;
        for (var q = 0; q < queries; q++)
        {
            var mask = scene.Mask();
            if (q % 2 == 0)
            {
                var center = rng.Next(10) == 0 ? scene.Point(300) : scene.Point(12);
                // Mostly search-sized circles; some points, and some wide enough to take in most of the scene.
                var radius = rng.Next(8) switch { 0 => 0f, 1 => scene.Range(10f, 30f), _ => scene.Range(0f, 3f) };
                var n = Physics2D.OverlapCircleNonAlloc(center, radius, buffer, mask);
                var expected = scene.BruteOverlap(center, radius, mask);
                Assert.Equal(expected, buffer.Take(n));
                Assert.Same(expected.FirstOrDefault(), Physics2D.OverlapCircle(center, radius, mask));
                n = Physics2D.OverlapCircleNonAlloc(center, radius, shortBuffer, mask);
                Assert.Equal(expected.Take(shortBuffer.Length), shortBuffer.Take(n));
                var group = rng.Next(5);
                Assert.Same(scene.BruteOverlap(center, radius, mask, group).FirstOrDefault(), Physics2D.OverlapCircleExcept(center, radius, mask, group));
            }
            else
            {
                var origin = scene.Point(14);
                var direction = rng.Next(6) switch
                {
                    0 => Vector2.Zero,
                    1 => new Vector2(rng.Next(2) == 0 ? 1 : -1, 0),
                    2 => new Vector2(0, rng.Next(2) == 0 ? 1 : -1),
                    _ => new Vector2(scene.Range(-1, 1), scene.Range(-1, 1)),
                };
                var distance = rng.Next(4) == 0 ? float.PositiveInfinity : scene.Range(0f, 40f);
                var n = Physics2D.RaycastNonAlloc(origin, direction, hits, distance, mask);
                var expected = scene.BruteRay(origin, direction, distance, mask);
                Assert.Equal(expected, hits.Take(n).Select(h => h.Collider!));
                n = Physics2D.RaycastNonAlloc(origin, direction, shortHits, distance, mask);
                Assert.Equal(expected.Take(shortHits.Length), shortHits.Take(n).Select(h => h.Collider!));
                Assert.Same(expected.FirstOrDefault(), Physics2D.Raycast(origin, direction, distance, mask).Collider);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_grid_agrees_with_brute_force_on_random_moving_scenes(int seed)
    {
        var scene = new Scene(seed);
        using var rt = scene.Runtime;
        for (var frame = 0; frame < 8; frame++)
        {
            scene.Move();
            rt.Step();
            Check(scene, 60);
            // Changes after the frame's first query: leavers, re-enabled and late joiners.
            scene.Churn();
            for (var i = 0; i < 5; i++) scene.Add();
            Check(scene, 60);
        }
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    public void Entries_moved_in_place_agree_with_brute_force_over_many_frames(int seed, bool units)
    {
        var scene = new Scene(seed, units);
        using var rt = scene.Runtime;
        for (var frame = 0; frame < 40; frame++)
        {
            // Marching-sized steps, so several frames pass between rebuilds; now and then a frame with changes.
            scene.March(0.03f);
            rt.Step();
            Check(scene, 20);
            if (frame % 7 == 3) scene.Churn();
            else if (frame % 5 == 1) scene.Order[scene.Rng.Next(scene.Order.Count)].Group = scene.Rng.Next(4);
            Check(scene, 10);
        }
    }

    [Theory]
    [InlineData(21, false)]
    [InlineData(22, false)]
    [InlineData(23, true)]
    [InlineData(24, true)]
    [InlineData(25, true)]
    public void Colliders_joining_every_frame_agree_with_brute_force_before_and_after_they_are_built_in(int seed, bool units)
    {
        var scene = new Scene(seed, units);
        using var rt = scene.Runtime;
        for (var frame = 0; frame < 60; frame++)
        {
            // Joiners wait in grids of their own for many frames before a rebuild takes them in; they move meanwhile.
            scene.March(0.03f);
            // The holder carries what was put under it without their transforms changing.
            scene.Holder.Transform.Position += new Vector2(scene.Range(-0.3f, 0.3f), scene.Range(-0.3f, 0.3f));
            rt.Step();
            Check(scene, 16);
            // Right where the held ones are now.
            foreach (var held in scene.Holder.Transform.Children)
            {
                if (held.SceneObject.GetComponent<Collider2D>() is not { } c || !scene.Order.Contains(c)) continue;
                var center = c.Bounds.Center;
                var found = new List<Collider2D>();
                rt.Physics().OverlapCircle(center, 0.5f, found, Physics2D.AllLayers);
                Assert.Equal(scene.BruteOverlap(center, 0.5f, Physics2D.AllLayers), found);
            }
            scene.JoinAndLeave();
            if (frame % 9 == 4) scene.Order[scene.Rng.Next(scene.Order.Count)].Group = scene.Rng.Next(4);
            Check(scene, 8);
        }
    }

    [Theory]
    [InlineData(31, 0.03f, 400)]
    [InlineData(32, 0.1f, 400)]
    [InlineData(33, 0.3f, 400)]
    // Enough colliders that closing up the empty slots takes several rebuilds, with joiners and leavers in between.
    [InlineData(34, 0.3f, 2000)]
    public void Rebuilds_over_slots_left_empty_agree_with_brute_force_until_and_after_they_are_closed_up(int seed, float step, int count)
    {
        var scene = new Scene(seed, units: true, count);
        using var rt = scene.Runtime;
        var resting = new List<Collider2D>();
        for (var frame = 0; frame < 90; frame++)
        {
            // Long steps rebuild nearly every frame, short ones every few; the leavers outnumber the returners for a
            // while, so the empty slots pile up past the share that closes them up, then the field refills.
            scene.March(step);
            rt.Step();
            Check(scene, 12);
            var churn = count / 33;
            if (frame < 45) scene.PairAndResume(resting, churn, churn / 3);
            else scene.PairAndResume(resting, churn / 3, churn);
            Check(scene, 6);
        }
        Assert.Equal(scene.Order.Count, rt.Physics().ColliderCount);
    }

    [Theory]
    [InlineData(41, false)]
    [InlineData(42, true)]
    [InlineData(43, true)]
    public void Colliders_joining_after_the_first_query_are_found_where_they_are_at_each_later_query(int seed, bool units)
    {
        var scene = new Scene(seed, units);
        using var rt = scene.Runtime;
        for (var frame = 0; frame < 12; frame++)
        {
            scene.March(0.03f);
            rt.Step();
            Check(scene, 4);
            // A wave joins in the middle of the frame, is searched for, then moves, turns and is put away and handed
            // out again, all before the frame ends: every query must see it as it is then.
            var wave = Enumerable.Range(0, 6).Select(_ => scene.Add()).ToList();
            Check(scene, 10);
            foreach (var c in wave) c.Transform.Position += new Vector2(scene.Range(-0.6f, 0.6f), scene.Range(-0.6f, 0.6f));
            Check(scene, 10);
            var turned = wave[scene.Rng.Next(wave.Count)].Transform;
            turned.LocalScale = turned.LocalScale with { X = -turned.LocalScale.X * 1.5f };
            var held = wave[scene.Rng.Next(wave.Count)].Transform;
            held.SetParent(scene.Holder.Transform);
            Check(scene, 10);
            // The holder moves its children without their transforms reporting anything.
            scene.Holder.Transform.Position += new Vector2(0.7f, -0.4f);
            Check(scene, 10);
            held.SetParent(null);
            held.Position += new Vector2(0.3f, 0.3f);
            wave[0].Group = scene.Rng.Next(4);
            Check(scene, 10);
        }
    }
}
