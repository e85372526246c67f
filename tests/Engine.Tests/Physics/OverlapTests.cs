/*
 * Checks which colliders a circle or point query finds, in what order, and how soon a change
 * shows. Each test opens a Runtime, which becomes the current one that the fixture's helpers and
 * the static Physics2D calls work on, then places colliders and queries them. Once a frame's index
 * is built, a moved transform waits for the next Step, for SyncTransforms or for
 * AutoSyncTransforms, while changes of layer, shape, group and enabled state show in the next
 * query. Hits come nearest centre first, and equal distances keep registration order.
 */
using System.Numerics;
using Flagfall.Engine;
using static Flagfall.Engine.Tests.Physics.PhysicsFixture;

namespace Flagfall.Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Expected names stand in registration order, since the shapes in reach share one centre.
    /// DefaultRaycastLayers differs from AllLayers here by leaving out "ignored", which sits on the
    /// IgnoreRaycast layer.
    /// </summary>
    public static TheoryData<int, string[]> MaskCases => new()
    {
        { 1 << Layers.Unit, ["unit"] },
        { 1 << Layers.Camp, ["camp"] },
        { Layers.GetMask("Unit", "Camp"), ["unit", "camp"] },
        { Layers.GetMask("Map"), ["ground"] },
        { Layers.GetMask("Water"), [] },
        { 0, [] },
        { Physics2D.DefaultRaycastLayers, ["unit", "camp", "dflt", "ground"] },
        { Physics2D.AllLayers, ["unit", "camp", "ignored", "dflt", "ground"] },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void A_layer_mask_lets_through_only_its_layers_and_ties_keep_registration_order(int mask, string[] expected)
    {
        using var rt = new Runtime();
        Circle("unit", 0, 0, 0.25f, Layers.Unit);
        Circle("camp", 0, 0, 0.7f, Layers.Camp);
        Circle("ignored", 0, 0, 0.3f, Layers.IgnoreRaycast);
        Circle("dflt", 0, 0, 0.3f, Layers.Default);
        Box("ground", 0, 0, 20, 30, Layers.Map);
        // About 7.07 from the query's centre and so out of reach, although its layer passes
        // several of the masks.
        Circle("far", 5, 5, 0.25f, Layers.Unit);

        Assert.Equal(expected, Overlaps(Vector2.Zero, 0.1f, mask));
        var first = Physics2D.OverlapCircle(Vector2.Zero, 0.1f, mask);
        // The single-result query must agree with the head of the list; for an empty list both
        // sides are null.
        Assert.Equal(expected.FirstOrDefault(), first?.Name);
    }

    [Fact]
    public void Results_run_by_distance_to_each_centre_and_a_short_buffer_keeps_the_nearest()
    {
        using var rt = new Runtime();
        // Registered out of distance order; "tieB" and "tieA" are equally far, "tieB" registered first.
        Circle("d3", 3, 0, 0.25f);
        Circle("tieB", 0, 2, 0.25f);
        Circle("d1", -1, 0, 0.25f);
        Circle("tieA", 0, -2, 0.25f);
        Circle("d0.5", 0.3f, 0.4f, 0.25f);
        // Its near edge is at 2.5, closer than d3's at 2.75, yet it sorts after d3 because its
        // centre is farther away. Sorting by edge would swap the two.
        Circle("big-far", 3.5f, 0, 1f);

        Assert.Equal(["d0.5", "d1", "tieB", "tieA", "d3", "big-far"], Overlaps(Vector2.Zero, 3f, Physics2D.AllLayers));

        var three = new Collider2D[3];
        // Six colliders are in reach but three slots exist: the count returned is what was
        // written, not what was found, and the slots hold the nearest three rather than the first
        // three registered.
        Assert.Equal(3, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 3f, three, Physics2D.AllLayers));
        Assert.Equal(["d0.5", "d1", "tieB"], Names(three));
        Span<Collider2D> one = new Collider2D[1];
        Assert.Equal(1, rt.Physics().OverlapCircleNonAlloc(Vector2.Zero, 3f, one, Physics2D.AllLayers));
        Assert.Equal("d0.5", one[0].Name);
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 3f, Array.Empty<Collider2D>(), Physics2D.AllLayers));

        // The list starts with an old entry to show that the query replaces the contents: had it
        // appended, there would be seven names, with "d0.5" first and again second.
        var list = new List<Collider2D> { one[0] };
        Assert.Equal(6, Physics2D.OverlapCircle(Vector2.Zero, 3f, list, Physics2D.AllLayers));
        Assert.Equal(["d0.5", "d1", "tieB", "tieA", "d3", "big-far"], list.Select(c => c.Name));

        // Re-enabling a collider registers it again, so it now loses the tie.
        var tieB = rt.Find("tieB")!.GetComponent<CircleCollider2D>()!;
        tieB.Enabled = false;
        tieB.Enabled = true;
        Assert.Equal(["d0.5", "d1", "tieA", "tieB", "d3", "big-far"], Overlaps(Vector2.Zero, 3f, Physics2D.AllLayers));
    }

    /// <summary>
    /// A hit needs the query's radius to reach the shape. The circle is hit up to 3 + 0.25 = 3.25
    /// from its centre, so 3.2 hits and 3.3 misses, and (2.35, 2.35) misses at about 3.32. The box
    /// ends at x = 11, so its limit along that side is 11.25. From (11.15, 0.65) its corner is
    /// about 0.212 away, within 0.25.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> ShapeCases => new()
    {
        // A unit circle at the origin scaled (2, -3): world radius 3.
        { "circle", 3.2f, 0f, 0.25f, true },
        { "circle", 3.3f, 0f, 0.25f, false },
        // Inside the circle's box but outside the circle.
        { "circle", 2.35f, 2.35f, 0.25f, false },
        // A box at (10, 0) of size (1, 2) scaled (2, 0.5): half extents (1, 0.5).
        { "box", 11.2f, 0f, 0.25f, true },
        { "box", 11.3f, 0f, 0.25f, false },
        { "box", 10f, 0.7f, 0.25f, true },
        { "box", 10f, 0.8f, 0.25f, false },
        // Near a corner: the box's corner is 0.283 away, beyond the query's radius.
        { "box", 11.2f, 0.7f, 0.25f, false },
        { "box", 11.15f, 0.65f, 0.25f, true },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Circles_and_boxes_overlap_by_their_real_shapes_at_their_world_scale(string target, float x, float y, float radius, bool hit)
    {
        using var rt = new Runtime();
        var circle = Circle("circle", 0, 0, 1f);
        // A circle stays a circle under uneven scale: the larger absolute factor counts, so radius
        // 1 becomes max(2, 3) = 3 and the minus sign drops out.
        circle.Transform.LocalScale = new Vector2(2, -3);
        var box = Box("box", 10, 0, 1, 2, Layers.Unit);
        // The mirrored x axis must not give a negative extent: 1 * 2 / 2 = 1 across and 2 * 0.5 /
        // 2 = 0.5 up.
        box.Transform.LocalScale = new Vector2(-2, 0.5f);

        // The circle ends at x = 3 and the box begins at x = 9, so no query here can touch both,
        // and a miss has to return null.
        var found = Physics2D.OverlapCircle(new Vector2(x, y), radius, Physics2D.AllLayers);
        Assert.Equal(hit ? target : null, found?.Name);
        Assert.Equal(3f, circle.WorldRadius, 5);
        Assert.Equal(new Vector2(1f, 0.5f), box.Bounds.Extents);
    }

    [Fact]
    public void OverlapPoint_finds_the_shape_under_a_point_and_triggers_can_be_skipped()
    {
        using var rt = new Runtime();
        var ground = Box("ground", 0, 0, 20, 30, Layers.Map);
        var camp = Circle("camp", 2, 2, 0.7f, Layers.Camp);
        camp.IsTrigger = true;

        // The point is about 0.54 from the camp's centre, inside its radius of 0.7. The ground
        // covers the point too, but its centre is about 3.3 away, so the camp comes first.
        Assert.Equal("camp", Physics2D.OverlapPoint(new Vector2(2.5f, 2.2f), Layers.GetMask("Camp", "Map"))?.Name);
        Assert.Equal("ground", Physics2D.OverlapPoint(new Vector2(4f, 4f), Layers.GetMask("Camp", "Map"))?.Name);
        // The ground is 20 wide, so it ends at x = 10.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.5f, 0f), Physics2D.AllLayers));

        // With triggers skipped, the camp no longer hides the ground at the same point.
        rt.Physics().QueriesHitTriggers = false;
        Assert.Equal("ground", Physics2D.OverlapPoint(new Vector2(2.5f, 2.2f), Layers.GetMask("Camp", "Map"))?.Name);
        Assert.Equal(ground, Physics2D.OverlapCircle(new Vector2(2, 2), 0.1f, Physics2D.AllLayers));
    }

    [Fact]
    public void Positions_are_sampled_once_a_frame_and_SyncTransforms_resamples_them()
    {
        using var rt = new Runtime();
        var c = Circle("u", 0, 0, 0.25f);
        // Step begins a new frame, and the query after it builds the index that the following
        // checks depend on. Without that query the move below would be seen straight away.
        rt.Step();
        Assert.Same(c, Physics2D.OverlapCircle(Vector2.Zero, 0.1f));

        c.Transform.Position = new Vector2(5, 0);
        // The frame's index was built by the first query: the move shows from the next frame on.
        Assert.Same(c, Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(5, 0), 0.1f));
        // Resamples positions within the same frame, so the collider leaves its old place and
        // appears at the new one with no Step between.
        Physics2D.SyncTransforms();
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f));
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(5, 0), 0.1f));

        c.Transform.Position = new Vector2(-5, 0);
        rt.Step();
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(-5, 0), 0.1f));

        // From here a move shows in the next query with neither Step nor SyncTransforms.
        rt.Physics().AutoSyncTransforms = true;
        c.Transform.Position = new Vector2(7, 0);
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(7, 0), 0.1f));
    }

    [Fact]
    public void Layer_shape_and_new_colliders_are_current_within_the_frame()
    {
        using var rt = new Runtime();
        var c = Circle("u", 0, 0, 0.25f, Layers.Unit);
        rt.Step();
        Assert.Same(c, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, 1 << Layers.Unit));

        // The index is already built for this frame, so these checks show that the layer is read
        // afresh: the collider leaves the Unit mask and joins the Camp mask at once.
        c.SceneObject.Layer = Layers.Camp;
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.1f, 1 << Layers.Unit));
        Assert.Same(c, Physics2D.OverlapCircle(Vector2.Zero, 0.1f, 1 << Layers.Camp));

        Assert.Null(Physics2D.OverlapCircle(new Vector2(2, 0), 0.1f));
        // The new radius of 2 reaches (2, 0), where 0.25 had missed. A collider that grows must be
        // found in places its old size didn't cover, without waiting for a Step.
        c.Radius = 2f;
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(2, 0), 0.1f));
        // The centre moves to (0, 10) and the shape reaches up to y = 12, so 11.5 is inside. The
        // offset belongs to the collider, not to the transform, and so isn't held back until the
        // next frame.
        c.Offset = new Vector2(0, 10);
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(0, 11.5f), 0.1f));

        // Joins after this frame's index was built, and is still found where it is.
        var late = Circle("late", 40, 40, 0.5f, Layers.Unit);
        Assert.Same(late, Physics2D.OverlapCircle(new Vector2(40, 40), 0.1f));
        // A late joiner's layer is also read live, not fixed at the moment it joined.
        late.SceneObject.Layer = Layers.Map;
        Assert.Null(Physics2D.OverlapCircle(new Vector2(40, 40), 0.1f, 1 << Layers.Unit));
    }

    [Fact]
    public void Colliders_follow_moving_scaled_and_reparented_objects()
    {
        using var rt = new Runtime();
        var parentA = new SceneObject("A");
        parentA.Transform.Position = new Vector2(10, 0);
        parentA.Transform.LocalScale = new Vector2(2, 2);
        var parentB = new SceneObject("B");
        parentB.Transform.Position = new Vector2(-10, 0);
        var child = new SceneObject("child", parentA.Transform) { Layer = Layers.Unit };
        // A's scale applies to the local position as well as to the radius: 10 + 2 * 1 = 12, and
        // 0.5 * 2 = 1. The shape therefore ends at x = 13.
        child.Transform.LocalPosition = new Vector2(1, 0);
        var c = child.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;

        // Under A: at (12, 0) with radius 1.
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(12.9f, 0), 0.05f));

        // Moving the parent alone must carry the child's collider along, to a centre of 22,
        // although the child's own local position is unchanged.
        parentA.Transform.Position = new Vector2(20, 0);
        rt.Step();
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(22.9f, 0), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(12.9f, 0), 0.05f));

        // Keeping the local position puts the child at -10 + 1 = -9, and B's scale of 1 brings the
        // radius back to 0.5. The query at -8.3 is 0.7 away and misses; a radius of 1 left over
        // from A would have hit.
        child.Transform.SetParent(parentB.Transform, worldPositionStays: false);
        rt.Step();
        Assert.Same(c, Physics2D.OverlapCircle(new Vector2(-9f, 0), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-8.3f, 0), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(22.9f, 0), 0.05f));
        Assert.Equal(new Vector2(-9, 0), c.WorldCenter);
    }

    [Fact]
    public void Disabled_deactivated_and_destroyed_colliders_are_not_found()
    {
        using var rt = new Runtime();
        var a = Circle("a", 0, 0, 0.5f);
        var b = Circle("b", 0.1f, 0, 0.5f);
        var parent = new SceneObject("parent");
        var c = Circle("c", 0.2f, 0, 0.5f, parent: parent.Transform);
        rt.Step();
        Assert.Equal(["a", "b", "c"], Overlaps(Vector2.Zero, 0.1f, Physics2D.AllLayers));

        // Disabling a collider and deactivating a parent both take effect within the frame, with
        // no Step before the query.
        a.Enabled = false;
        parent.SetActive(false);
        Assert.Equal(["b"], Overlaps(Vector2.Zero, 0.1f, Physics2D.AllLayers));
        a.Enabled = true;
        parent.SetActive(true);
        // Both return at once. Their distances of 0, 0.1 and 0.2 differ, so registering anew
        // doesn't change the order.
        Assert.Equal(["a", "b", "c"], Overlaps(Vector2.Zero, 0.1f, Physics2D.AllLayers));

        // One call destroys the whole object and the other just the collider. Both are checked
        // after a Step, and ColliderCount shows that they have left the world rather than merely
        // being hidden from queries.
        b.SceneObject.Destroy();
        c.Destroy();
        rt.Step();
        Assert.Equal(["a"], Overlaps(Vector2.Zero, 0.1f, Physics2D.AllLayers));
        Assert.Equal(1, rt.Physics().ColliderCount);

        // Here no Step follows: the collider must be gone from the results and from the count
        // immediately.
        a.SceneObject.DestroyImmediate();
        Assert.Empty(Overlaps(Vector2.Zero, 0.1f, Physics2D.AllLayers));
        Assert.Equal(0, rt.Physics().ColliderCount);
    }

    [Fact]
    public void Each_runtime_has_its_own_world()
    {
        using var first = new Runtime();
        var inFirst = Circle("first", 0, 0, 1f);
        // Creating a runtime makes it current, so the static call below looks into the empty
        // second world. The first one is still reachable through its own Physics(), and through
        // the static calls again after MakeCurrent.
        using var second = new Runtime();
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1f));
        Assert.Same(inFirst, first.Physics().OverlapCircle(Vector2.Zero, 1f));
        first.MakeCurrent();
        Assert.Same(inFirst, Physics2D.OverlapCircle(Vector2.Zero, 1f));
    }

    [Fact]
    public void Bad_arguments_and_layers_find_nothing_and_bad_shapes_are_refused()
    {
        using var rt = new Runtime();
        var c = Circle("u", 0, 0, 1f);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(float.NaN, 0), 1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, -1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, float.NaN));
        // Layer 40 is beyond the 32 bits of a mask. A plain 1 << 40 would wrap to 1 << 8 and match
        // the Map layer, so such a collider must be missed even by AllLayers, in overlaps and
        // raycasts alike.
        c.SceneObject.Layer = 40;
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1f, Physics2D.AllLayers));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, 10f, Physics2D.AllLayers));
        // A valid layer brings the collider back, so the bad value did no lasting harm to its
        // registration.
        c.SceneObject.Layer = Layers.Unit;
        Assert.Same(c, Physics2D.OverlapCircle(Vector2.Zero, 1f, Physics2D.AllLayers));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Radius = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Physics().CellSize = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SceneObject.AddComponent<BoxCollider2D>().Size = new Vector2(1, -1));
    }

    [Fact]
    public void OverlapCircleExcept_leaves_out_one_group_and_keeps_the_query_order()
    {
        using var rt = new Runtime();
        // "tieB" and "tieA" are equally far, "tieB" registered first; "near" is nearest but in group 1.
        var near = Circle("near", 0.1f, 0, 0.25f);
        var tieB = Circle("tieB", 0, 0.5f, 0.25f);
        var tieA = Circle("tieA", 0, -0.5f, 0.25f);
        // Spans y from -5 to 25 and so covers the query's centre, but its own centre is 10 away,
        // which puts it last in the order.
        var ground = Box("ground", 0, 10, 20, 30, Layers.Unit);
        near.Group = 1;
        tieB.Group = 2;
        var mask = 1 << Layers.Unit;
        rt.Step();

        // The last argument is the group to leave out. Leaving out 2 keeps "near" at 0.1; leaving
        // out 1 drops it, and "tieB" wins its tie by registration order.
        Assert.Same(near, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 2));
        Assert.Same(tieB, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        // A group change within the frame is seen by the next query.
        tieB.Group = 1;
        Assert.Same(tieA, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        // The ground (a large shape, in the short list) is the nearest once the circles' groups are left out.
        tieA.Group = 1;
        Assert.Same(ground, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        ground.Group = 1;
        Assert.Null(Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        // With the four colliders now in group 1, leaving out another group must give the plain
        // nearest result again.
        Assert.Same(near, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 0));

        // Enabled after the frame's first query: found where it is, and by its group.
        var late = Circle("late", 0, 0.05f, 0.25f);
        Assert.Same(late, Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        late.Group = 1;
        Assert.Null(Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, mask, 1));
        // No collider is on the Camp layer, so the mask empties the result before the group can
        // matter.
        Assert.Null(Physics2D.OverlapCircleExcept(Vector2.Zero, 1f, 1 << Layers.Camp, 7));
        Assert.Null(Physics2D.OverlapCircleExcept(new Vector2(float.NaN, 0), 1f, mask, 7));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 5)]
    [InlineData(3, 40)]
    [InlineData(40, 3)]
    public void A_search_leaving_a_group_out_finds_a_neighbour_that_has_just_joined_another(int group, int newGroup)
    {
        using var rt = new Runtime();
        var mask = 1 << Layers.Unit;
        // A wave of one group alone in its corner of the field, and others far off.
        var wave = Enumerable.Range(0, 5).Select(i => Circle("w" + i, i * 0.2f, 0, 0.1f)).ToList();
        foreach (var c in wave) c.Group = group;
        // Already belongs to the group that wave[3] will join, but stands far outside the query.
        // Knowing that the other group exists somewhere is therefore not enough to answer the
        // search.
        var far = Circle("far", 30, 30, 0.1f);
        far.Group = newGroup;
        rt.Step();
        // The five stand at x = 0 to 0.8, all in reach, yet share the group left out. A search
        // that remembers this corner as holding one group must drop that knowledge when a member
        // changes sides.
        Assert.Null(Physics2D.OverlapCircleExcept(new Vector2(0.4f, 0), 1f, mask, group));

        // Turned to the other side: found at once, and in the frames after, wherever it stands.
        wave[3].Group = newGroup;
        Assert.Same(wave[3], Physics2D.OverlapCircleExcept(new Vector2(0.4f, 0), 1f, mask, group));
        for (var frame = 0; frame < 3; frame++)
        {
            // The whole wave shifts together, so wave[3] stays 0.6 from wave[0], within the radius
            // of 1, in each frame.
            foreach (var c in wave) c.Transform.Position += new Vector2(0.03f, 0);
            rt.Step();
            Assert.Same(wave[3], Physics2D.OverlapCircleExcept(wave[0].Transform.Position, 1f, mask, group));
        }
    }

    [Fact]
    public void Small_moves_after_the_frames_first_query_wait_for_the_next_frame()
    {
        using var rt = new Runtime();
        var a = Circle("a", 0, 0, 0.1f);
        var b = Circle("b", 3, 0, 0.1f);
        rt.Step();
        Assert.Same(a, Physics2D.OverlapCircle(Vector2.Zero, 0.05f));
        for (var frame = 0; frame < 5; frame++)
        {
            // Steps well inside a cell, which the index follows without rebuilding.
            a.Transform.Position += new Vector2(0.04f, 0);
            // Flipping the sign of the x scale changes the transform but not the world radius, so
            // b must still reach 3.09 each time.
            b.Transform.LocalScale = new Vector2(frame % 2 == 0 ? -1 : 1, 1);
            rt.Step();
            var at = new Vector2(0.04f * (frame + 1), 0);
            // A radius of 0 makes this a point test. The circle's edge is 0.1 from its centre, so
            // 0.09 hits and 0.11 misses; a position even slightly out of date would fail one of
            // the two.
            Assert.Same(a, Physics2D.OverlapCircle(at + new Vector2(0.09f, 0), 0f));
            Assert.Null(Physics2D.OverlapCircle(at + new Vector2(0.11f, 0), 0f));
            Assert.Same(b, Physics2D.OverlapCircle(new Vector2(3.09f, 0), 0f));
            // A late move of 0.5 must not show in this frame. It is undone afterwards so that the
            // next frame starts from the position that the formula for "at" expects.
            a.Transform.Position += new Vector2(0.5f, 0);
            Assert.Same(a, Physics2D.OverlapCircle(at, 0.05f));
            a.Transform.Position -= new Vector2(0.5f, 0);
        }
    }

    [Fact]
    public void Moves_are_followed_after_empty_slots_close_up_and_with_two_colliders_on_one_object()
    {
        using var rt = new Runtime();
        var all = new List<CircleCollider2D>();
        for (var i = 0; i < 64; i++) all.Add(Circle("c" + i, i * 3f, 50f, 0.1f));
        rt.Step();
        Assert.Same(all[63], Physics2D.OverlapCircle(new Vector2(189f, 50f), 0.05f));
        // Most leave, then one more joins the full slots: the survivors are closed up into lower slots.
        for (var i = 0; i < 60; i++) all[i].Enabled = false;
        var joiner = Circle("joiner", -20f, 0f, 0.1f);
        var last = all[63];
        // Moved in the same frame in which its slot may change, so the new position has to reach
        // the collider itself and not whatever now holds its old slot.
        last.Transform.Position = new Vector2(10f, 10f);
        rt.Step();
        Assert.Same(last, Physics2D.OverlapCircle(new Vector2(10f, 10f), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(189f, 50f), 0.05f));
        Assert.Same(joiner, Physics2D.OverlapCircle(new Vector2(-20f, 0f), 0.05f));

        // A second collider on the same object: both follow its moves, and the one left after the other goes too.
        var second = last.SceneObject.AddComponent<CircleCollider2D>();
        second.Radius = 0.1f;
        // Sits 1 above the first collider, so each can be found on its own at y = 10 and y = 11.
        second.Offset = new Vector2(0f, 1f);
        last.Transform.Position = new Vector2(20f, 10f);
        rt.Step();
        Assert.Same(last, Physics2D.OverlapCircle(new Vector2(20f, 10f), 0.05f));
        Assert.Same(second, Physics2D.OverlapCircle(new Vector2(20f, 11f), 0.05f));
        // With the first collider off, the object's move must still reach the second, whose old
        // place at (20, 11) has to be empty.
        last.Enabled = false;
        last.Transform.Position = new Vector2(30f, 10f);
        rt.Step();
        Assert.Same(second, Physics2D.OverlapCircle(new Vector2(30f, 11f), 0.05f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(20f, 11f), 0.05f));
    }
}
