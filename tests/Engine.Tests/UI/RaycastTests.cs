/*
 * Tests which graphics lie under a screen point and in which order canvases and graphics are
 * drawn. Hits are listed topmost first, while draw order runs from back to front, so within a
 * canvas the two are reverses of each other. The tests build overlapping images through UIFixture,
 * query the runtime's UIRegistry or the canvas, and compare names. Layout is given in canvas units
 * from the bottom left and raycasts in pixels from the top left, hence the 960 - y conversions.
 */
using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Results_run_topmost_first_across_canvases_sorting_and_override_sorting()
    {
        using var rt = new Runtime();
        var low = UIFixture.RootCanvas("low", sortingOrder: 0);
        var high = UIFixture.RootCanvas("high", sortingOrder: 10);
        // The images overlap at canvas point (125, 125), so each query there returns them all and
        // just their order changes.
        var lowBack = UIFixture.ImageAt(low.Transform, "lowBack", Vector2.Zero, new Vector2(540, 960));
        UIFixture.ImageAt(low.Transform, "lowFront", new Vector2(100, 100), new Vector2(100, 100));
        UIFixture.ImageAt(lowBack.Transform, "lowChild", new Vector2(100, 100), new Vector2(50, 50));
        var highImage = UIFixture.ImageAt(high.Transform, "highImage", new Vector2(50, 50), new Vector2(200, 200));

        // A nested canvas inside the low one: without override it draws inside its parent; with it, by order 20.
        var nestedObj = UIObject.Create("nested", low.Transform);
        nestedObj.GetRectTransform().StretchToParent();
        var nested = nestedObj.AddComponent<Canvas>();
        nested.SortingOrder = 20;
        var nestedImage = UIFixture.ImageAt(nestedObj.Transform, "nestedImage", new Vector2(120, 120), new Vector2(10, 10));
        // Moves the nested canvas to the front of the child list, so it is drawn first and is hit
        // last while it follows its parent.
        nestedObj.Transform.SetSiblingIndex(0);

        var at = new Vector2(125, 960 - 125); // canvas point (125, 125), in screen pixels
        // Drawing goes depth first: lowChild follows its parent lowBack and comes before lowFront,
        // although it was created after lowFront. The hits reverse that.
        Assert.Equal(["highImage", "lowFront", "lowChild", "lowBack", "nestedImage"], Names(rt, at));

        // The order of 20 takes effect now and lifts the nested canvas above "high" with its 10.
        nested.OverrideSorting = true;
        Assert.Equal(["nestedImage", "highImage", "lowFront", "lowChild", "lowBack"], Names(rt, at));

        high.SortingOrder = 30;
        Assert.Equal(["highImage", "nestedImage", "lowFront", "lowChild", "lowBack"], Names(rt, at));

        var results = new List<RaycastResult>();
        UIRegistry.Of(rt).Raycast(at, results);
        Assert.Equal((30, 20, 0), (results[0].SortingOrder, results[1].SortingOrder, results[2].SortingOrder));
        // Depth orders graphics that share a sorting order; the one drawn later has the larger
        // value.
        Assert.True(results[2].Depth > results[3].Depth);
        Assert.Same(highImage, results[0].Graphic);
    }

    [Fact]
    public void Hidden_disabled_and_pass_through_graphics_are_not_hit()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        UIFixture.ImageAt(canvas.Transform, "back", Vector2.Zero, new Vector2(540, 960));
        var groupObj = UIObject.Create("group", canvas.Transform);
        groupObj.GetRectTransform().StretchToParent();
        var group = groupObj.AddComponent<CanvasGroup>();
        UIFixture.ImageAt(groupObj.Transform, "inGroup", Vector2.Zero, new Vector2(100, 100));
        var flag = UIFixture.ImageAt(canvas.Transform, "flag", Vector2.Zero, new Vector2(100, 100));
        // Canvas point (50, 50) in screen pixels, inside all three images.
        var at = new Vector2(50, 910);
        Assert.Equal(["flag", "inGroup", "back"], Names(rt, at));

        flag.RaycastTarget = false;
        group.BlocksRaycasts = false;
        Assert.Equal(["back"], Names(rt, at));

        // Undoes the two earlier settings, so that the inactive object and the disabled component
        // are now the sole reasons for a miss.
        group.BlocksRaycasts = true;
        groupObj.SetActive(false);
        flag.RaycastTarget = true;
        flag.Enabled = false;
        Assert.Equal(["back"], Names(rt, at));

        canvas.Enabled = false;
        Assert.Empty(Names(rt, at));
    }

    [Fact]
    public void A_point_outside_every_rect_or_on_a_collapsed_one_hits_nothing()
    {
        using var rt = new Runtime();
        var canvas = UIFixture.RootCanvas();
        var panel = UIFixture.ImageAt(canvas.Transform, "panel", new Vector2(100, 100), new Vector2(100, 100));
        // The panel covers screen x 100 to 200 and y 760 to 860. Its left edge itself counts as
        // inside, and 859.99 is just above the bottom edge.
        Assert.Equal(["panel"], Names(rt, new Vector2(100, 860 - 0.01f)));
        Assert.Empty(Names(rt, new Vector2(99.9f, 850)));
        Assert.Empty(Names(rt, new Vector2(150, 860 + 0.5f)));
        // At zero scale the panel shrinks to its pivot, screen point (100, 860). A zero scale has
        // no inverse, so a point one pixel away must simply miss.
        panel.RectTransform!.LocalScale = Vector2.Zero;
        Assert.Empty(Names(rt, new Vector2(101, 859)));
    }

    [Fact]
    public void Draw_order_lists_canvases_by_sorting_order_and_graphics_by_hierarchy()
    {
        using var rt = new Runtime();
        var b = UIFixture.RootCanvas("b", sortingOrder: 5);
        var a = UIFixture.RootCanvas("a", sortingOrder: 5);
        var under = UIFixture.RootCanvas("under", sortingOrder: -1);
        var order = new List<Canvas>();
        UIRegistry.Of(rt).GetDrawOrder(order);
        // "b" and "a" share order 5, and the one created first comes first. "under" was created
        // last but its -1 puts it in front of both in the list.
        Assert.Equal(["under", "b", "a"], order.Select(c => c.Name));

        var parent = UIFixture.ImageAt(a.Transform, "parent", Vector2.Zero, new Vector2(10, 10));
        UIFixture.ImageAt(parent.Transform, "child", Vector2.Zero, new Vector2(10, 10));
        UIFixture.ImageAt(a.Transform, "sibling", Vector2.Zero, new Vector2(10, 10));
        var graphics = new List<Graphic>();
        a.GetGraphics(graphics);
        Assert.Equal(["parent", "child", "sibling"], graphics.Select(g => g.Name));

        var group = parent.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        parent.Color = new Color(1, 0, 0, 0.8f);
        var items = new List<UIDrawItem>();
        a.GetDrawItems(items);
        // Group alpha multiplies the graphic's own: 0.5 * 0.8 = 0.4. The child takes the group's
        // 0.5 but not its parent's colour alpha, and the sibling outside the group stays at 1.
        Assert.Equal(0.4f, items[0].Color.A, 4);
        Assert.Equal(0.5f, items[1].Color.A, 4);
        Assert.Equal(1f, items[2].Color.A, 4);
        // Ten units up from the bottom of a 960-tall screen, measured from the top: 960 - 10 =
        // 950.
        Assert.Equal(new Rect(0, 950, 10, 10), items[1].ScreenRect);
    }

    /// <summary>
    /// Starts from a fresh list on each call and keeps the order of the raycast, so callers can
    /// compare the names as a sequence.
    /// </summary>
    private static List<string> Names(Runtime rt, Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        UIRegistry.Of(rt).Raycast(screenPoint, results);
        return results.Select(r => r.SceneObject!.Name).ToList();
    }
}
