/*
 * Tests how pointer input becomes events on UI components. Each test builds a World, which owns a
 * runtime, one root canvas and an event system, then sets the pointer through Rt.Pointer and calls
 * Step, because the events are checked after the step that handles the input. Recorder boxes from
 * one World write into the same list, so a test compares a single sequence that shows both who got
 * an event and in which order. DragOnly and ClickOnly cover objects that handle just part of a
 * press.
 */
using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Writes every event it gets as "name:event" into a shared log.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public bool Drags = true;
        /// <summary>
        /// Prefixes the component's own name, so entries from several boxes stay distinguishable in
        /// the shared list.
        /// </summary>
        private void Add(string e) => Log.Add($"{Name}:{e}");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        /// <summary>
        /// X is a screen pixel. World.At flips only y, so begin@250 is also canvas x 250.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Add($"begin@{e.Position.X}");
        public void OnDrag(PointerEventData e) => Add($"drag+{e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>Handles only clicks (no down handler): a press bubbling up finds it by its click.</summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>Handles only dragging (a scrolling list behind its items).</summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin@{e.Position.X}");
        public void OnDrag(PointerEventData e) => Log.Add($"drag+{e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    private sealed class World : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly List<string> Log = new();
        public readonly Canvas Canvas;
        public readonly EventSystem Events;

        /// <summary>
        /// The field initializers have already created the runtime when this body runs. That order
        /// matters because the fixture builders take no runtime argument.
        /// </summary>
        public World()
        {
            Canvas = UIFixture.RootCanvas();
            Events = UIFixture.EventSystem();
        }

        /// <summary>
        /// Adds an image whose bottom-left corner lies at min in its parent, then swaps the
        /// recorder's own list for the world's, so that the order of events across boxes can be
        /// compared.
        /// </summary>
        public Recorder Box(string name, Vector2 min, Vector2 size, Transform? parent = null)
        {
            var image = UIFixture.ImageAt(parent ?? Canvas.Transform, name, min, size);
            var r = image.SceneObject.AddComponent<Recorder>();
            r.Log = Log;
            return r;
        }

        // Screen point (pixels, origin top left) of a canvas point (origin bottom left).
        public static Vector2 At(float x, float y) => new(x, 960 - y);

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void Press_and_release_on_one_target_clicks_and_on_another_does_not()
    {
        using var w = new World();
        w.Box("a", new Vector2(0, 0), new Vector2(100, 100));
        w.Box("b", new Vector2(200, 0), new Vector2(100, 100));

        // The release lands 2 px from the press. Recorder also handles drags, so the absence of a
        // begin entry shows that this small slip still counts as a click.
        w.Rt.Pointer.Press(World.At(50, 50));
        w.Rt.Step();
        w.Rt.Pointer.Release(World.At(52, 50));
        w.Rt.Step();
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], w.Log);

        w.Log.Clear();
        // The pointer is still over "a" from the first click, so no second enter is expected.
        // After the move "a" keeps the press: it gets the drag, the up and the end, while "b" sees
        // just the enter. The drag delta is the whole jump, 250 - 50 = 200.
        w.Rt.Pointer.Press(World.At(50, 50));
        w.Rt.Step();
        w.Rt.Pointer.MoveTo(World.At(250, 50));
        w.Rt.Step();
        w.Rt.Pointer.Release(World.At(250, 50));
        w.Rt.Step();
        Assert.Equal(["a:down", "a:exit", "b:enter", "a:begin@250", "a:drag+200", "a:up", "a:end"], w.Log);
    }

    [Fact]
    public void Events_go_to_the_topmost_target_and_bubble_to_the_nearest_handler_above()
    {
        using var w = new World();
        w.Box("under", new Vector2(0, 0), new Vector2(300, 300));
        var parent = w.Box("parent", new Vector2(0, 0), new Vector2(200, 200));
        // A plain image child without handlers: its parent takes the events.
        var icon = UIFixture.ImageAt(parent.Transform, "icon", new Vector2(10, 10), new Vector2(50, 50));

        // Canvas point (20, 20) is inside the icon, which spans 10 to 60 on both axes, so these
        // events reach the parent by bubbling.
        UIFixture.Click(w.Rt, World.At(20, 20));
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click"], w.Log);

        // The press goes to the nearest pointer-down handler, so a click handler below it never gets a click.
        w.Log.Clear();
        var shadowed = icon.SceneObject.AddComponent<ClickOnly>();
        // The parent logs no click either, although it handles clicks. No enter appears because
        // the pointer has not left the parent since the previous click.
        UIFixture.Click(w.Rt, World.At(25, 20));
        Assert.Equal(0, shadowed.Clicks);
        Assert.Equal(["parent:down", "parent:up"], w.Log);

        // Where nothing handles the pointer going down, the click handler takes the press.
        var solo = UIFixture.ImageAt(w.Canvas.Transform, "solo", new Vector2(400, 0), new Vector2(50, 50)).SceneObject.AddComponent<ClickOnly>();
        // Moving to x = 420 also takes the pointer off the parent, which is why the list is
        // cleared afterwards and the next expected sequence has no parent:exit.
        UIFixture.Click(w.Rt, World.At(420, 20));
        Assert.Equal(1, solo.Clicks);

        // A graphic that lets the pointer through exposes what is under it.
        w.Log.Clear();
        // Both graphics must let the pointer through. With just the icon changed, the parent's own
        // image would still be hit; with just the parent changed, a hit on the icon would bubble
        // up to it.
        icon.RaycastTarget = false;
        parent.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        UIFixture.Click(w.Rt, World.At(20, 20));
        Assert.Equal(["under:enter", "under:down", "under:up", "under:click"], w.Log);
        Assert.True(w.Events.IsPointerOverUI());
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_a_drag_elsewhere_cancels_the_press()
    {
        using var w = new World();
        // The item is a child of the list and covers the press point, so the press starts on the
        // item and has to bubble to the list to find a drag handler.
        var list = UIFixture.ImageAt(w.Canvas.Transform, "list", new Vector2(0, 0), new Vector2(300, 300)).SceneObject.AddComponent<DragOnly>();
        list.Log = w.Log;
        var item = UIFixture.ImageAt(list.Transform, "item", new Vector2(0, 0), new Vector2(100, 100));
        var clicks = item.SceneObject.AddComponent<ClickOnly>();
        w.Rt.Pointer.Press(World.At(50, 50));
        w.Rt.Step();
        w.Rt.Pointer.MoveTo(World.At(54, 50)); // 4 px: still a press
        w.Rt.Step();
        Assert.Empty(w.Log);
        Assert.False(w.Events.PointerData.Dragging);

        // Now 10 px from the press point, which is enough to begin. The begin and the first drag
        // come in the same step, and the delta counts from the previous step: 60 - 54 = 6, not 10.
        w.Rt.Pointer.MoveTo(World.At(60, 50));
        w.Rt.Step();
        w.Rt.Pointer.MoveTo(World.At(60, 50));
        w.Rt.Step(); // no movement: no drag event
        w.Rt.Pointer.Release(World.At(60, 50));
        w.Rt.Step();
        // The press went to the item's click handler; the list's drag took over, so the release clicks nothing.
        Assert.Equal(["begin@60", "drag+6", "end"], w.Log);
        Assert.Equal(0, clicks.Clicks);
    }

    [Fact]
    public void Releasing_after_the_pressed_object_is_destroyed_or_hidden_is_quiet()
    {
        using var w = new World();
        var a = w.Box("a", new Vector2(0, 0), new Vector2(100, 100));
        w.Rt.Pointer.Press(World.At(50, 50));
        w.Rt.Step();
        // The step after the destroy lets the event system run with its pressed and hovered object
        // gone. Neither that step nor the release may add an exit, up or click entry for it.
        a.SceneObject.Destroy();
        w.Rt.Step();
        w.Rt.Pointer.Release(World.At(50, 50));
        w.Rt.Step();
        Assert.Equal(["a:enter", "a:down"], w.Log);
        Assert.False(w.Events.IsPointerOverUI());

        // The cast relies on the runtime's default log being a CapturingLog.
        var capture = (CapturingLog)w.Rt.Log;
        Assert.DoesNotContain(capture.Lines, l => l.Severity == LogSeverity.Error);
    }

    [Fact]
    public void The_pointer_step_comes_before_update_and_allocates_nothing_while_idle_or_hovering()
    {
        using var w = new World();
        // Twenty boxes side by side cover x from 0 to 400, and b0 covers 0 to 20.
        for (var i = 0; i < 20; i++) w.Box($"b{i}", new Vector2(i * 20, 0), new Vector2(20, 20));
        w.Rt.Pointer.MoveTo(World.At(5, 5));
        // Lets the enter event for b0 happen before measuring starts, since writing a log entry
        // builds a string and would count as an allocation.
        w.Rt.StepFrames(5);

        var frame = 0;
        SteadyAllocations.Measure(20, () =>
        {
            // The frame counter lives outside the lambda and carries on between runs. X cycles
            // through 5, 6 and 7, which stays inside b0, so no enter or exit fires.
            for (var i = 0; i < 6; i++, frame++)
            {
                w.Rt.Pointer.MoveTo(World.At(5 + frame % 3, 5)); // hovering one box, moving a little
                w.Rt.Step();
            }
        }).AssertNone();
        Assert.True(w.Events.IsPointerOverUI());
        Assert.Equal(["b0:enter"], w.Log);
    }

    [Fact]
    public void Only_the_first_enabled_event_system_handles_the_pointer()
    {
        using var w = new World();
        // Created after the world's own event system, so it is second in line until that one is
        // disabled.
        var second = UIFixture.EventSystem();
        w.Box("a", Vector2.Zero, new Vector2(100, 100));
        UIFixture.Click(w.Rt, World.At(10, 10));
        Assert.Equal(1, w.Log.Count(l => l == "a:click"));
        Assert.Same(w.Events, EventSystem.Of(w.Rt));

        // The log is not cleared, so the final count of 2 is one click from each event system.
        w.Events.Enabled = false;
        Assert.Same(second, EventSystem.Of(w.Rt));
        UIFixture.Click(w.Rt, World.At(10, 10));
        Assert.Equal(2, w.Log.Count(l => l == "a:click"));
    }
}
