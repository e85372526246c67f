/*
 * Checks the tree of SceneObjects: world and local placement, sibling order, searches, active
 * flags and destruction. Objects made without a parent join the active scene's root list, and
 * SetParent moves them in and out of it. The ordering test keeps a plain list beside the scene,
 * applies the same moves to both and compares them. Destruction takes effect during Step, so tests
 * step the runtime before they look at what is left.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Scene;

public class HierarchyTests
{
    private sealed class Marker : Behaviour { }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_position()
    {
        using var rt = new Runtime();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector2(10, 5);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector2(12, 5);

        // Keeping the world position means solving for the local one: (12 - 10) / 2 = 1 across and
        // (5 - 5) / 2 = 0 up. The world scale stays 1 as well, although the parent doubles its
        // children.
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector2(12, 5), child.Transform.Position);
        Assert.Equal(new Vector2(1, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(1, 1), child.Transform.LossyScale);

        // Here the local position is kept instead, so (1, 0) is now read as a world position and
        // the child jumps.
        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Equal(new Vector2(1, 0), child.Transform.Position);
        Assert.Contains(child, rt.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(100, 400, 37)]
    // A battle's field: thousands of moves between reads, so squeezes run spread over the moves and finish unseen.
    [InlineData(1500, 9000, 0)]
    public void Top_level_objects_keep_their_order_while_many_move_in_and_out_like_a_pool(int count, int rounds, int probeEvery)
    {
        using var rt = new Runtime();
        var pool = new SceneObject("pool");
        var objects = Enumerable.Range(0, count).Select(i => new SceneObject("o" + i)).ToList();
        // The model of the root list: the pool first, then the objects as created. An object that
        // leaves is removed from it and one that returns goes to the end.
        var expected = new List<SceneObject> { pool };
        expected.AddRange(objects);
        // A fixed seed repeats the same moves in each run, so a failure can be reproduced.
        var random = new Random(7);
        for (var round = 0; round < rounds; round++)
        {
            var o = objects[random.Next(objects.Count)];
            if (o.Transform.Parent is null)
            {
                o.Transform.SetParent(pool.Transform);
                expected.Remove(o);
            }
            else
            {
                o.Transform.SetParent(null);
                expected.Add(o);
            }
            // Zero means no reading between the moves; the first test also keeps it from being a
            // divisor. With 37, the 400 rounds are probed 11 times.
            if (probeEvery > 0 && round % probeEvery == 0)
            {
                // Reading positions in between must see the current order, holes or not.
                var probe = expected[random.Next(expected.Count)];
                Assert.Equal(expected.IndexOf(probe), probe.Transform.GetSiblingIndex());
            }
        }
        Assert.Equal(expected, rt.Scenes.ActiveScene.RootObjects);

        var last = expected[^1];
        // Index 1 is the place right behind the pool, which stays at 0 because it is not moved.
        // The model removes before it inserts, so the index counts positions without the moved
        // object.
        last.Transform.SetSiblingIndex(1);
        expected.Remove(last);
        expected.Insert(1, last);
        Assert.Equal(expected, rt.Scenes.ActiveScene.RootObjects);
        Assert.Equal(1, last.Transform.GetSiblingIndex());
        last.Destroy();
        // The destroyed object leaves the root list in this step, so the lists are compared after
        // it.
        rt.Step();
        expected.Remove(last);
        Assert.Equal(expected, rt.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Covers mirrored, zero and uneven scales and offsets of very different size, where a shortcut
    /// for unturned objects could round differently from the matrix product.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 3.25f, -7.5f)]
    [InlineData(0.37f, -2.5f, 1e-3f, 12345.678f)]
    [InlineData(0f, 3f, -0.1f, 0.2f)]
    public void An_unturned_transform_places_points_exactly_as_the_full_product_does(float sx, float sy, float px, float py)
    {
        using var rt = new Runtime();
        var parent = new SceneObject("stage");
        parent.Transform.LocalScale = new Vector2(sx, sy);
        parent.Transform.LocalPosition = new Vector2(px, py);
        var child = new SceneObject("camp", parent.Transform);
        child.Transform.LocalPosition = new Vector2(-4.1f, 2.7f);
        // Scale, then rotation, then translation, in the row-vector order of System.Numerics. The
        // comparisons below allow no tolerance, so the same float results are required.
        var full = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(0f) * Matrix3x2.CreateTranslation(px, py);
        Assert.Equal(full, parent.Transform.LocalToWorld);
        Assert.Equal(Vector2.Transform(new Vector2(-4.1f, 2.7f), full), child.Transform.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_find_walks_paths()
    {
        using var rt = new Runtime();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("deep", a.Transform);
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        // Moves b ahead of a, which shifts to index 1.
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // The path starts below the object that is asked, so "root" is not part of it.
        Assert.Equal("deep", root.Transform.Find("a/deep")!.Name);
        Assert.Null(root.Transform.Find("a/missing"));
        // Placing root under its own child would close a loop in the tree, so it must be refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Find_by_name_and_type_is_depth_first_and_skips_inactive_unless_asked()
    {
        using var rt = new Runtime();
        var first = new SceneObject("first");
        // The inactive object shares its name with the visible one and comes before it in
        // depth-first order. Finding the visible one therefore proves the skipping, and finding
        // this one with includeInactive proves the order.
        var hidden = new SceneObject("target", first.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var second = new SceneObject("second");
        var visible = new SceneObject("target", second.Transform);
        var m2 = visible.AddComponent<Marker>();

        Assert.Same(visible, rt.Find("target"));
        Assert.Same(m2, rt.FindObjectOfType<Marker>());
        Assert.Same(hidden.GetComponent<Marker>(), rt.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Equal(2, rt.FindObjectsOfType<Marker>(includeInactive: true).Count);
        Assert.Null(rt.Find("nothing"));
    }

    [Fact]
    public void Active_self_and_active_in_hierarchy_differ_under_an_inactive_parent()
    {
        using var rt = new Runtime();
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.Transform);
        p.SetActive(false);
        // Deactivating the parent leaves the child's own flag alone, which is why the child is
        // active again as soon as it is detached.
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        c.Transform.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_destroyed_object_no_longer_exists()
    {
        using var rt = new Runtime();
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.Transform);
        // Exists can be called on a null reference and answers false instead of throwing.
        SceneObject? none = null;
        Assert.False(none.Exists());
        // Only the parent is destroyed; the child must go with it in the step that follows.
        p.Destroy();
        rt.Step();
        Assert.False(p.Exists());
        Assert.False(c.Exists());
        Assert.Empty(rt.Scenes.ActiveScene.RootObjects);
    }
}
