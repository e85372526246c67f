/*
 * Checks that a busy scene of 2000 moving circles settles into frames that allocate nothing. The
 * local function Frame steps the runtime, moves the units, queries them and switches a few off and
 * on, reusing buffers made beforehand. It runs 120 times as a warm-up and then under
 * SteadyAllocations, with the captured frame counter carrying the motion on between the two.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Engine.Tests.Physics.PhysicsFixture;

namespace Flagfall.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Queries_moves_and_enable_churn_allocate_nothing_over_many_frames()
    {
        using var rt = new Runtime();
        var rng = new Random(7);
        Box("ground", 0, 0, 20, 30, Layers.Map);
        for (var i = 0; i < 8; i++) Circle($"camp{i}", rng.Next(-8, 8), rng.Next(-12, 12), 0.7f, Layers.Camp);
        var units = new CircleCollider2D[2000];
        for (var i = 0; i < units.Length; i++) units[i] = Circle($"u{i}", rng.Next(-10, 10), rng.Next(-15, 15), 0.25f);

        var buffer = new Collider2D[32];
        var hits = new RaycastHit2D[16];
        // Has room for more than the 2009 colliders in the scene, so the list itself cannot grow
        // while measured.
        var list = new List<Collider2D>(4096);
        var unitMask = 1 << Layers.Unit;
        var campMask = Layers.GetMask("Camp");
        var found = 0L;
        var frame = 0;

        void Frame()
        {
            rt.Step();
            for (var i = 0; i < units.Length; i++)
            {
                var t = units[i].Transform;
                // The steps trace a circle of radius about 0.6 (0.03 / 0.05) every 126 frames or
                // so, which keeps units near their start; adding i puts them out of phase.
                t.Position += new Vector2(MathF.Sin(frame * 0.05f + i) * 0.03f, MathF.Cos(frame * 0.05f + i) * 0.03f);
            }
            if (frame % 6 == 0)
            {
                for (var i = 0; i < units.Length; i++)
                {
                    var at = units[i].Transform.Position;
                    found += Physics2D.OverlapCircleNonAlloc(at, 1f, buffer, unitMask);
                    // The span limits this query to four results and, unlike a new array, costs no
                    // allocation.
                    found += rt.Physics().OverlapCircleNonAlloc(at, 0.5f, buffer.AsSpan(0, 4), campMask);
                }
            }
            // A few units leave and come back each frame, as pooled units do.
            for (var i = 0; i < 5; i++)
            {
                var u = units[rng.Next(units.Length)];
                u.SceneObject.SetActive(false);
                u.SceneObject.SetActive(true);
            }
            found += Physics2D.OverlapCircle(Vector2.Zero, 29f, list, campMask);
            found += Physics2D.OverlapPoint(new Vector2(1, 1), campMask | (1 << Layers.Map)) is null ? 0 : 1;
            found += Physics2D.Raycast(new Vector2(1, 1), Vector2.Zero, 100f, campMask).Hit ? 1 : 0;
            found += Physics2D.RaycastNonAlloc(new Vector2(-10, -15), new Vector2(2, 3), hits, 100f, unitMask);
            frame++;
        }

        // The first frames may grow the reused scratch; after that nothing may allocate.
        for (var i = 0; i < 120; i++) Frame();
        // Thirty frames take in five of the every-sixth-frame query rounds.
        SteadyAllocations.Measure(20, () => { for (var i = 0; i < 30; i++) Frame(); }).AssertNone();

        // Guards against passing with queries that found nothing.
        Assert.True(found > 0);
    }
}
