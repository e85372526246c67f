/*
 * Checks the order in which renderers are drawn and the geometry and colour that sprites hand to
 * drawing. A per-runtime RenderRegistry tracks enabled renderers and sorts them by layer rank,
 * then sorting order, then the sequence in which they were enabled. The order tests change
 * renderers at random, with fixed seeds so that a failure repeats, and compare the registry with
 * an independent result. The placement tests set transforms, flips and pivots, then compare the
 * world corners with worked positions and with the upright edges.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Drawing;

public class DrawOrderTests
{
    /// <summary>
    /// A null layer leaves the renderer on the layer it was created with, which sorts as "Default".
    /// </summary>
    private static SpriteRenderer Sprite(string name, int order, string? layer = null)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        if (layer is not null) r.SortingLayer = layer;
        return r;
    }

    /// <summary>
    /// Copies the names out of the span into an array, so that a whole order can be compared with a
    /// list of expected names.
    /// </summary>
    private static string[] Names(ReadOnlySpan<Renderer> order)
    {
        var names = new string[order.Length];
        for (var i = 0; i < order.Length; i++) names[i] = order[i].Name;
        return names;
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_the_order_they_were_enabled()
    {
        using var rt = new Runtime();
        var registry = RenderRegistry.Of(rt);
        registry.SetSortingLayers("Ground", "Default", "Effects");
        // The layer outweighs the order: this sprite has -100 and still comes last, while "ground"
        // has 1000 and comes first.
        Sprite("fx", -100, "Effects");
        Sprite("b", 5);
        Sprite("ground", 1000, "Ground");
        Sprite("a", 5);
        var text = new SceneObject("count").AddComponent<WorldText>();
        text.SortingOrder = 6;
        var line = new SceneObject("arrow").AddComponent<LineRenderer>();
        line.SortingOrder = -1;
        // A layer missing from the list ranks with "Default", so order 0 puts this sprite between
        // "arrow" at -1 and "b" at 5.
        Sprite("unknown layer", 0, "NoSuchLayer");

        Assert.Equal(["ground", "arrow", "unknown layer", "b", "a", "count", "fx"], Names(registry.GetDrawOrder()));

        // Ties stay in enabling order however often the list is sorted; re-enabling moves one to the back of its ties.
        var b = rt.Find("b")!.GetComponent<SpriteRenderer>()!;
        for (var i = 0; i < 3; i++) Assert.Equal(["ground", "arrow", "unknown layer", "b", "a", "count", "fx"], Names(registry.GetDrawOrder()));
        b.Enabled = false;
        Assert.Equal(["ground", "arrow", "unknown layer", "a", "count", "fx"], Names(registry.GetDrawOrder()));
        b.Enabled = true;
        Assert.Equal(["ground", "arrow", "unknown layer", "a", "b", "count", "fx"], Names(registry.GetDrawOrder()));

        // Changing the layer list re-ranks renderers that already sorted under the old one.
        registry.SetSortingLayers("Effects", "Ground");
        Assert.Equal(["arrow", "unknown layer", "a", "b", "count", "fx", "ground"], Names(registry.GetDrawOrder()));
    }

    [Fact]
    public void Inactive_destroyed_and_disabled_renderers_are_not_drawn_and_the_lists_stay_consistent()
    {
        using var rt = new Runtime();
        var registry = RenderRegistry.Of(rt);
        var all = new List<SpriteRenderer>();
        // Orders run from 0 to 6 over 200 sprites, so there are many ties.
        for (var i = 0; i < 200; i++) all.Add(Sprite("s" + i, i % 7));
        var rng = new Random(3);
        for (var round = 0; round < 400; round++)
        {
            var r = all[rng.Next(all.Count)];
            switch (rng.Next(3))
            {
                case 0: r.Enabled = !r.Enabled; break;
                case 1: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                default:
                    // Allowed only on rounds divisible by ten, so at most 40 of the 200 sprites
                    // go. The destroyed one leaves the list at once, because later rounds would
                    // otherwise toggle a dead renderer.
                    if (round % 10 == 0 && !r.IsDestroyed) { r.SceneObject.DestroyImmediate(); all.Remove(r); }
                    break;
            }
        }
        // The renderers' own state is the reference: whatever the random toggles did, the registry
        // must hold the ones that are both enabled and on an active object.
        var expected = all.Where(r => r.IsActiveAndEnabled).ToHashSet();
        Assert.Equal(expected, registry.Sprites.ToArray().ToHashSet());
        Assert.Equal(expected.Cast<Renderer>().ToHashSet(), registry.GetDrawOrder().ToArray().ToHashSet());
        // The set comparison above ignores order, so neighbours are checked separately here. Equal
        // orders are allowed.
        var order = registry.GetDrawOrder().ToArray();
        for (var i = 1; i < order.Length; i++) Assert.True(order[i - 1].SortingOrder <= order[i].SortingOrder);
    }

    [Fact]
    public void Sorting_five_thousand_renderers_every_frame_allocates_nothing()
    {
        using var rt = new Runtime();
        var registry = RenderRegistry.Of(rt);
        var renderers = new SpriteRenderer[5000];
        for (var i = 0; i < renderers.Length; i++) renderers[i] = Sprite("u", 0);
        var rng = new Random(11);

        void Frame()
        {
            // Units change their order as they march (10000 - y * 100).
            for (var i = 0; i < renderers.Length; i++) renderers[i].SortingOrder = 10000 - rng.Next(0, 800);
            var order = registry.GetDrawOrder();
            if (order.Length != renderers.Length) throw new InvalidOperationException("lost renderers");
        }

        // Warm-up frames, so that one-time allocations such as growing buffers are over before the
        // measuring starts.
        for (var i = 0; i < 5; i++) Frame();
        SteadyAllocations.Measure(20, () => { Frame(); Frame(); }).AssertNone();

        var sorted = registry.GetDrawOrder();
        for (var i = 1; i < sorted.Length; i++) Assert.True(sorted[i - 1].SortingOrder <= sorted[i].SortingOrder);
    }

    /// <summary>
    /// The cases give the number of order changes and of other changes per frame, from none to
    /// many, so that the kept order is tested both when it is nearly right and when it is badly out
    /// of date.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]      // nothing changes between frames
    [InlineData(5, 2)]      // a few units step to a new order, a few spawn and die
    [InlineData(400, 40)]   // many at once
    public void The_order_kept_between_frames_matches_a_fresh_sort_whatever_changes(int reorders, int churn)
    {
        using var rt = new Runtime();
        var registry = RenderRegistry.Of(rt);
        registry.SetSortingLayers("Ground", "Default", "Effects");
        var layers = new[] { "Ground", "Default", "Effects", "NoSuchLayer" };
        // Gives a different but repeatable sequence per case: 0, 157 and 12440 for the three rows.
        var rng = new Random(reorders * 31 + churn);
        var all = new List<SpriteRenderer>();
        for (var i = 0; i < 600; i++) all.Add(Sprite("s" + i, rng.Next(0, 20), layers[rng.Next(layers.Length)]));

        for (var frame = 0; frame < 60; frame++)
        {
            // The upper bound is exclusive, so the step is -2 to 2. Zero is possible and leaves
            // the order as it was.
            for (var i = 0; i < reorders; i++) all[rng.Next(all.Count)].SortingOrder += rng.Next(-2, 3);
            for (var i = 0; i < churn; i++)
            {
                var r = all[rng.Next(all.Count)];
                switch (rng.Next(5))
                {
                    case 0: r.Enabled = !r.Enabled; break;
                    case 1: r.SceneObject.SetActive(!r.SceneObject.ActiveSelf); break;
                    // Leaves and comes back within one frame: a new place among its ties.
                    case 2: r.Enabled = false; r.Enabled = true; break;
                    case 3: r.SortingLayer = layers[rng.Next(layers.Length)]; break;
                    default:
                        // Takes effect at once, without waiting for a step. A new sprite replaces
                        // the old one, which keeps the number of live sprites at 600.
                        r.SceneObject.DestroyImmediate();
                        all.Remove(r);
                        all.Add(Sprite("n" + frame + "-" + i, rng.Next(0, 20)));
                        break;
                }
            }
            // Swaps the first and last layers halfway through, so an order kept from earlier
            // frames has to follow the new ranks.
            if (frame == 30) registry.SetSortingLayers("Effects", "Default", "Ground");

            // The reference sorts the registered renderers from scratch by the three keys.
            // Sequence settles the ties, so exactly one order is correct and the arrays can be
            // compared element by element.
            var expected = registry.Renderers.ToArray()
                .OrderBy(r => registry.SortingLayerRank(r.SortingLayer)).ThenBy(r => r.SortingOrder).ThenBy(r => r.Sequence)
                .ToArray();
            Assert.Equal(expected, registry.GetDrawOrder().ToArray());
        }
    }

    /// <summary>
    /// In the last row the bottom-left corner lies at (-1, -0.5) from the pivot; a quarter turn
    /// counter-clockwise takes it to (0.5, -1), which gives (10.5, -1) in the world.
    /// </summary>
    public static TheoryData<float, float, bool, float, float, float> Placements => new()
    {
        // scale x, scale y, flip x, rotation, expected bottom-left x, expected bottom-left y (sprite 2 x 1 units, pivot centre, at (10, 0))
        { 1f, 1f, false, 0f, 9f, -0.5f },
        { -1f, 1f, false, 0f, 11f, -0.5f },   // a negative x scale mirrors: the picture's left is on the right
        { 1f, 1f, true, 0f, 11f, -0.5f },
        { -1f, 1f, true, 0f, 9f, -0.5f },     // flip and mirror cancel
        { 2f, 3f, false, 0f, 8f, -1.5f },
        { 1f, 1f, false, 90f, 10.5f, -1f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sprite_corners_follow_position_scale_rotation_and_flips(float sx, float sy, bool flipX, float rotation, float blX, float blY)
    {
        using var rt = new Runtime();
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        // 200 x 100 pixels make a sprite of 2 x 1 units, so 100 pixels are one unit.
        r.Sprite = Engine.Sprite.Procedural("box", 200, 100, _ => { });
        r.FlipX = flipX;
        r.Transform.Position = new Vector2(10, 0);
        r.Transform.LocalScale = new Vector2(sx, sy);
        r.Transform.LocalRotation = rotation;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corner 0 is the picture's bottom-left and corner 2 its top-right, both after flips and
        // mirroring, so they need not be the lowest and highest points in the world.
        Assert.True(r.GetWorldCorners(corners));
        Assert.True(Vector2.Distance(new Vector2(blX, blY), corners[0]) < 1e-4f, $"bottom-left at {corners[0]}");
        // Opposite corners are symmetric about the pivot.
        Assert.True(Vector2.Distance(corners[0] + corners[2], new Vector2(20, 0)) < 1e-4f);
        // Upright, the four edges are those corners exactly (the renderer draws from either and must draw the same).
        Assert.Equal(rotation == 0f, r.TryGetUprightEdges(out var left, out var bottom, out var right, out var top));
        if (rotation == 0f) Assert.Equal((corners[0].X, corners[0].Y, corners[2].X, corners[2].Y), (left, bottom, right, top));

        // Without a sprite there is nothing to place, and both methods report that by returning
        // false.
        r.Sprite = null;
        Assert.False(r.GetWorldCorners(corners));
        Assert.False(r.TryGetUprightEdges(out _, out _, out _, out _));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]   // turned with its parent, though not turned itself
    public void A_child_sprite_is_upright_only_when_nothing_above_it_turns_and_its_edges_are_its_corners(float parentRotation, bool upright)
    {
        using var rt = new Runtime();
        var parent = new SceneObject(rt, "squad");
        parent.Transform.Position = new Vector2(1, 1);
        // The negative x scale mirrors the child. Its origin lands at x = 1 - 2 * 3 = -5, and with
        // the pivot a quarter of the way along a width of 2, the unturned left edge is at -4 and
        // the right edge at -8.
        parent.Transform.LocalScale = new Vector2(-2, 3);
        parent.Transform.LocalRotation = parentRotation;
        var r = new SceneObject(rt, "s", parent.Transform).AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Procedural("box", 200, 100, _ => { }, pivot: new Vector2(0.25f, 0f));
        r.FlipY = true;
        r.Transform.LocalPosition = new Vector2(3, 0);
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(r.GetWorldCorners(corners));

        Assert.Equal(upright, r.TryGetUprightEdges(out var left, out var bottom, out var right, out var top));
        // The turned sprite still has corners but no upright edges, so there is nothing further to
        // compare.
        if (!upright) return;
        Assert.Equal((corners[0].X, corners[0].Y, corners[2].X, corners[2].Y), (left, bottom, right, top));
        // Mirrored by the parent and flipped: the picture's left edge lies right of its right edge, its bottom above its top.
        Assert.True(left > right && bottom > top, $"{left} {bottom} {right} {top}");
    }

    [Theory]
    [InlineData(-55f)]
    [InlineData(30f)]
    public void A_turned_part_of_a_mirrored_object_is_mirrored_whole(float rotation)
    {
        // A soldier facing left (x scale -1) holds his spear as the one facing right does, mirrored: slanted forward.
        using var rt = new Runtime();
        Span<Vector2> right = stackalloc Vector2[4];
        Span<Vector2> left = stackalloc Vector2[4];
        // The second item is an index that picks the buffer, because a span cannot be an element
        // of a tuple.
        foreach (var (facing, corners) in new[] { (1f, 0), (-1f, 1) })
        {
            var soldier = new SceneObject("soldier");
            soldier.Transform.Position = new Vector2(3, 1);
            soldier.Transform.LocalScale = new Vector2(facing, 1);
            var spear = new SceneObject("spear", soldier.Transform);
            spear.Transform.LocalPosition = new Vector2(0.5f, 0.25f);
            // Both soldiers get the same rotation. The child's turn has to be applied before the
            // parent's mirroring; the other way round, the left-facing spear would lean backwards.
            spear.Transform.LocalRotation = rotation;
            var r = spear.AddComponent<SpriteRenderer>();
            r.Sprite = Engine.Sprite.Procedural("spear", 20, 200, _ => { }, pivot: new Vector2(0.5f, 0.2f));
            Assert.True(r.GetWorldCorners(corners == 0 ? right : left));
        }
        for (var i = 0; i < 4; i++)
        {
            // The soldier stands at x = 3, so mirroring about him turns x into 6 - x and leaves y
            // alone.
            var mirrored = new Vector2(6 - right[i].X, right[i].Y);
            Assert.True(Vector2.Distance(mirrored, left[i]) < 1e-4f, $"corner {i}: {left[i]}, mirrored {mirrored}");
        }
        // The tip (top of the picture) leans the way the soldier faces.
        Assert.Equal(MathF.Sign(right[2].X - 3.5f), -MathF.Sign(left[2].X - 2.5f));
    }

    [Fact]
    public void A_sprites_drawn_bytes_follow_its_tint_from_white_through_every_change()
    {
        using var rt = new Runtime();
        var r = new SceneObject(rt, "s").AddComponent<SpriteRenderer>();
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), r.ColorBytes);
        // Channels are scaled by 255 and rounded to the nearest byte: 0.5 gives 127.5 and so 128,
        // 0.25 gives 63.75 and so 64.
        r.Color = new Color(1f, 0.5f, 0f, 0.25f);
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)64), r.ColorBytes);
        // Out of range channels are clamped, as a fade past its end leaves them.
        r.Color = r.Color with { R = 1.5f, A = -0.2f };
        Assert.Equal(((byte)255, (byte)128, (byte)0, (byte)0), r.ColorBytes);
    }
}
