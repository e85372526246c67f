/*
 * Checks raycasts: the first hit with its point, normal and distance, the ordered list of hits,
 * and the zero-direction ray used as a point test. Each test opens a Runtime, fills it through the
 * fixture's helpers and casts through the static Physics2D calls, which work on that runtime.
 * Length is measured in world units, whatever the size of the direction vector.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Engine.Tests.Physics.PhysicsFixture;

namespace Flagfall.Engine.Tests.Physics;

public class RaycastTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Allows for rounding, which the diagonal case brings in through square roots.
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The diagonal ray starts 3√2, about 4.243, from the centre and stops one radius short, at
    /// 3.243. A ray that starts inside a shape reports distance 0, its own origin as the point and
    /// a normal facing back along the ray. With no direction there is nothing to face, so the
    /// normal is zero too.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float, string?, Vector2, Vector2, float> RayCases => new()
    {
        // origin, direction, length -> collider hit, point, normal, distance
        { "into the near circle", new(-5, 0), new(1, 0), 10, "c0", new(-1, 0), new(-1, 0), 4 },
        { "behind the ray", new(-5, 0), new(-1, 0), 10, null, default, default, 0 },
        { "too short", new(-5, 0), new(1, 0), 3.9f, null, default, default, 0 },
        { "just long enough", new(-5, 0), new(1, 0), 4f, "c0", new(-1, 0), new(-1, 0), 4 },
        { "direction not normalised", new(-5, 0), new(7, 0), 10, "c0", new(-1, 0), new(-1, 0), 4 },
        { "up into the box", new(10, -5), new(0, 1), 100, "box", new(10, -1), new(0, -1), 4 },
        { "down onto the box", new(10.5f, 5), new(0, -1), 100, "box", new(10.5f, 1), new(0, 1), 4 },
        { "left into the box's side", new(15, 0.5f), new(-1, 0), 100, "box", new(11, 0.5f), new(1, 0), 4 },
        { "past the box's corner", new(11.5f, -5), new(0, 1), 100, null, default, default, 0 },
        { "diagonal onto the circle", new(-3, -3), new(1, 1), 100, "c0", new(-0.70710677f, -0.70710677f), new(-0.70710677f, -0.70710677f), 3.2426405f },
        { "from inside the circle", new(0.5f, 0), new(1, 0), 10, "c0", new(0.5f, 0), new(-1, 0), 0 },
        { "from inside the box", new(10, 0), new(0, 1), 10, "box", new(10, 0), new(0, -1), 0 },
        { "zero direction inside", new(3.2f, 0), Vector2.Zero, 100, "c1", new(3.2f, 0), Vector2.Zero, 0 },
        { "zero direction outside", new(5, 5), Vector2.Zero, 100, null, default, default, 0 },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_reports_its_first_hit_with_point_normal_and_distance(string name, Vector2 origin, Vector2 direction, float length,
        string? hitName, Vector2 point, Vector2 normal, float distance)
    {
        using var rt = new Runtime();
        // Along y = 0 the shapes cover -1 to 1, 2 to 4 and 9 to 11, so a ray from the left meets
        // c0 before c1.
        Circle("c0", 0, 0, 1f);
        Circle("c1", 3, 0, 1f);
        Box("box", 10, 0, 2, 2, Layers.Unit);

        var hit = Physics2D.Raycast(origin, direction, length, Physics2D.AllLayers);
        Assert.True(hitName == hit.Collider?.Name, $"{name}: expected {hitName}, got {hit.Collider?.Name}");
        // A hit converts to bool, which must agree with its Hit property.
        Assert.Equal(hitName is not null, (bool)hit);
        Assert.Equal(hitName is not null, hit.Hit);
        if (hitName is null) return;
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 4);
        // The fraction is taken of the length asked for: 4 / 10 = 0.4, also for the direction (7,
        // 0).
        Assert.Equal(distance / length, hit.Fraction, 4);
    }

    [Fact]
    public void RaycastNonAlloc_orders_hits_along_the_ray_keeps_the_nearest_and_filters_layers()
    {
        using var rt = new Runtime();
        // Registered far to near, mixed layers, one big box spanning many cells.
        Circle("u4", 8, 0, 0.5f, Layers.Unit);
        Circle("camp3", 6, 0, 0.7f, Layers.Camp);
        Circle("u2", 4, 0.3f, 0.5f, Layers.Unit);
        Box("wall", 2, 0, 0.5f, 40, Layers.Map);
        Circle("u0", 0, 0, 0.25f, Layers.Unit);
        Circle("off-ray", 5, 3, 0.5f, Layers.Unit);

        var hits = new RaycastHit2D[8];
        var n = Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, hits, 20f, Physics2D.AllLayers);
        // Order follows where the ray enters each shape: distances of 1.75, 3.75, 5.6, 7.3 and
        // 9.5. For u2, 0.3 off the line, the entry is 0.4 before its centre. The circle "off-ray"
        // ends at y = 2.5 and is never touched.
        Assert.Equal(["u0", "wall", "u2", "camp3", "u4"], hits.Take(n).Select(h => h.Collider!.Name));
        Assert.True(hits.Take(n).Select(h => h.Distance).SequenceEqual(hits.Take(n).Select(h => h.Distance).Order()));

        var two = new RaycastHit2D[2];
        // The short buffer keeps the two nearest, although they were registered after the farther
        // ones.
        Assert.Equal(2, Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, two, 20f, Physics2D.AllLayers));
        Assert.Equal(["u0", "wall"], two.Select(h => h.Collider!.Name));

        n = Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, hits, 20f, 1 << Layers.Unit);
        Assert.Equal(["u0", "u2", "u4"], hits.Take(n).Select(h => h.Collider!.Name));
        // Shapes on other layers don't block the ray: u0, the wall and u2 stand in front of the
        // camp.
        Assert.Equal("camp3", Physics2D.Raycast(new Vector2(-2, 0), Vector2.UnitX, 20f, Layers.GetMask("Camp")).Collider?.Name);
        Assert.False(Physics2D.Raycast(new Vector2(-2, 0), Vector2.UnitX, 20f, Layers.GetMask("Water")));
        Assert.Equal(0, Physics2D.RaycastNonAlloc(new Vector2(-2, 0), Vector2.UnitX, Array.Empty<RaycastHit2D>(), 20f));
    }

    [Fact]
    public void A_straight_down_pointer_pick_finds_the_camp_or_the_ground_under_the_pointer()
    {
        using var rt = new Runtime();
        Box("ground", 0, 0, 20, 30, Layers.Map);
        Circle("camp", 2, -3, 0.7f, Layers.Camp);
        var camp = Layers.GetMask("Camp");
        var map = Layers.GetMask("Map");

        // A zero direction tests the origin alone. It is 0.5 from the camp's centre, inside 0.7,
        // while (4, -3) is 2 away and finds just the ground.
        var onCamp = Physics2D.Raycast(new Vector2(2.4f, -3.3f), Vector2.Zero, 100f, camp);
        Assert.Equal("camp", onCamp.Collider?.Name);
        Assert.Equal(new Vector2(2.4f, -3.3f), onCamp.Point);
        Assert.False(Physics2D.Raycast(new Vector2(4f, -3f), Vector2.Zero, 100f, camp));
        Assert.Equal("ground", Physics2D.Raycast(new Vector2(4f, -3f), Vector2.Zero, 100f, map).Collider?.Name);
    }
}
