/*
 * Sends simulated pointer input through a Runtime to buttons on a canvas and checks clicks, tints,
 * selection and animator states. Each test builds a World, which owns the runtime, a root canvas
 * at scale 2 and an event system, and disposing it disposes the runtime. The usual path is to
 * change the pointer, step the runtime so that the event system handles it, then read the button.
 */
using System.Numerics;

namespace Flagfall.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// With no fade time a tint reaches its final colour at once, so tests can compare it without
    /// waiting frames.
    /// </summary>
    private static readonly ColorBlock Instant = ColorBlock.Default with { FadeDuration = 0f };

    private sealed class World : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly Canvas Canvas;
        public readonly EventSystem Events;

        /// <summary>
        /// Field initializers run before this body, so the Runtime already exists when the canvas
        /// and the event system are created.
        /// </summary>
        public World()
        {
            Canvas = UIFixture.RootCanvas();
            Canvas.SceneObject.AddComponent<CanvasScaler>().ScaleFactor = 2f; // 2 px per canvas unit: 270x480 units
            Events = UIFixture.EventSystem();
        }

        /// <summary>
        /// The corner and the 50 by 30 size are in canvas units, so the button covers 100 by 60
        /// pixels on screen. Without a parent it goes directly under the canvas.
        /// </summary>
        public Button Button(string name, Vector2 min, Transform? parent = null)
        {
            var b = UIFixture.ButtonAt(parent ?? Canvas.Transform, name, min, new Vector2(50, 30));
            b.Colors = Instant;
            return b;
        }

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_press_and_release_through_the_runtime_clicks_the_button_under_a_scaled_canvas()
    {
        using var w = new World();
        var calls = new List<string>();
        var start = w.Button("Start", new Vector2(100, 100));
        var other = w.Button("Other", new Vector2(200, 100));
        start.OnClick.AddListener(() => calls.Add("first"));
        start.OnClick.AddListener(() => calls.Add("second"));
        other.OnClick.AddListener(() => calls.Add("other"));

        // Canvas (125, 115) is screen (250, 960 - 230).
        var onStart = new Vector2(250, 730);
        // The centre is (100 + 25, 100 + 15) in canvas units. Canvas y grows upwards and screen y
        // downwards, hence the subtraction from 960.
        Assert.Equal(onStart, UIFixture.ScreenCenter(start));
        UIFixture.Click(w.Rt, onStart);
        Assert.Equal(["first", "second"], calls);

        // Pressed on Start, released on Other: nobody clicks.
        w.Rt.Pointer.Press(onStart);
        // A step after each pointer change lets the event system see press, move and release as
        // separate frames.
        w.Rt.Step();
        w.Rt.Pointer.MoveTo(UIFixture.ScreenCenter(other));
        w.Rt.Step();
        w.Rt.Pointer.Release();
        w.Rt.Step();
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void Tint_follows_hover_press_selection_and_interactable()
    {
        using var w = new World();
        var button = w.Button("b", new Vector2(0, 0));
        var image = (Image)button.TargetGraphic!;
        image.Color = new Color(0.5f, 0.5f, 0.5f); // the game's grey for an unaffordable upgrade stays its own
        var over = UIFixture.ScreenCenter(button);
        // Outside the button, which covers x 0 to 100 and y 900 to 960 on screen.
        var away = new Vector2(500, 100);
        Assert.Equal(Instant.Normal, image.TintColor);

        w.Rt.Pointer.MoveTo(over);
        w.Rt.Step();
        Assert.Equal((SelectionState.Highlighted, Instant.Highlighted), (button.CurrentState, image.TintColor));
        w.Rt.Pointer.Press(over);
        w.Rt.Step();
        Assert.Equal((SelectionState.Pressed, Instant.Pressed), (button.CurrentState, image.TintColor));
        // Pressing selected the button, and letting go elsewhere does not undo that, so it shows
        // Selected and not Normal.
        w.Rt.Pointer.Release(away);
        w.Rt.Step();
        Assert.Equal((SelectionState.Selected, Instant.Selected), (button.CurrentState, image.TintColor));
        Assert.Same(button.SceneObject, w.Events.CurrentSelected);
        w.Rt.Pointer.Press(away); // a press elsewhere clears the selection
        w.Rt.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        w.Rt.Pointer.Release(away);
        w.Rt.Step();

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        // No step in between: changing Interactable updates the tint straight away.
        Assert.Equal(Instant.Disabled, image.TintColor);
        // The drawn colour combines the image's own grey with the disabled tint, so neither
        // overwrites the other.
        Assert.Equal(new Color(0.39f, 0.39f, 0.39f, 0.5f), image.GetDrawColor());
        UIFixture.Click(w.Rt, over);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        button.Interactable = true;
        // The pointer is still over the button from the last click and must leave before Normal
        // can show.
        w.Rt.Pointer.MoveTo(away);
        w.Rt.Step();
        Assert.Equal(Instant.Normal, image.TintColor);

        // A canvas group above turns it off the same way.
        var group = w.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The button's own Interactable is still true; the group alone disables it, again without
        // a step.
        Assert.Equal(Instant.Disabled, image.TintColor);
        UIFixture.Click(w.Rt, over);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        UIFixture.Click(w.Rt, over);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tint_fades_over_real_time_even_while_the_game_is_paused()
    {
        using var w = new World();
        var button = w.Button("b", Vector2.Zero);
        button.Colors = Instant with { FadeDuration = 0.1f, Pressed = new Color(0.4f, 0.4f, 0.4f) };
        // Stops game time, so only a fade that runs on real time can advance.
        w.Rt.Time.TimeScale = 0f;
        w.Rt.Pointer.Press(UIFixture.ScreenCenter(button));
        w.Rt.Step(0.05);
        // Entered and pressed in one step: the fade heads for the pressed tint and is halfway there.
        Assert.Equal(0.7f, button.TargetGraphic!.TintColor.R, 3);
        w.Rt.Step(0.05);
        Assert.Equal(0.4f, button.TargetGraphic.TintColor.R, 3);
    }

    [Fact]
    public void Listeners_may_remove_themselves_add_others_or_destroy_the_button()
    {
        using var w = new World();
        var button = w.Button("b", Vector2.Zero);
        var calls = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            button.OnClick.RemoveListener(once!);
            button.OnClick.AddListener(() => calls.Add("late"));
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => calls.Add("always"));
        var at = UIFixture.ScreenCenter(button);

        UIFixture.Click(w.Rt, at);
        // Changes made during a click apply from the next one: removing the running listener does
        // not skip "always", and "late" is not called yet.
        Assert.Equal(["once", "always"], calls);
        UIFixture.Click(w.Rt, at);
        Assert.Equal(["once", "always", "always", "late"], calls);

        button.OnClick.RemoveAllListeners();
        // The first listener destroys the button in the middle of the call. The second still runs,
        // and its exception is logged and does not escape from the click.
        button.OnClick.AddListener(() => button.SceneObject.DestroyImmediate());
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        UIFixture.Click(w.Rt, at);
        Assert.False(button.SceneObject.Exists());
        var log = (CapturingLog)w.Rt.Log;
        Assert.Single(log.Lines, l => l.Message.Contains("boom"));

        // The event system goes on normally afterwards.
        var next = w.Button("next", Vector2.Zero);
        var clicked = false;
        next.OnClick.AddListener(() => clicked = true);
        UIFixture.Click(w.Rt, at);
        Assert.True(clicked);
        // Still the one error from "boom": the click on the new button, placed where the destroyed
        // one was, added none.
        Assert.Single(log.Lines, l => l.Severity == LogSeverity.Error);
    }

    [Fact]
    public void The_animation_transition_sets_only_the_newest_state_trigger()
    {
        using var w = new World();
        var button = w.Button("b", Vector2.Zero);
        var controller = new AnimatorController("ButtonAnimation");
        string[] states = ["Normal", "Highlighted", "Pressed", "Selected", "Disabled"];
        foreach (var s in states) controller.AddState(s, null);
        // State and trigger share a name, and no source state is given, so each state can be
        // reached from whichever one is current.
        foreach (var s in states) controller.AddTransition(null, s, trigger: s);
        var animator = button.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        button.Transition = Transition.Animation;
        var at = UIFixture.ScreenCenter(button);

        // Enter and press in one frame: Highlighted then Pressed; the stale Highlighted must not win.
        w.Rt.Pointer.Press(at);
        w.Rt.Step();
        Assert.Equal("Pressed", animator.CurrentState!.Name);
        // In this mode the button leaves the graphic's tint alone; only the animator shows the
        // state.
        Assert.Equal(Color.White, button.TargetGraphic!.TintColor);
        w.Rt.Pointer.Release(at);
        w.Rt.Step();
        Assert.Equal("Selected", animator.CurrentState!.Name);
        button.Interactable = false;
        // The animator takes up the trigger when the runtime steps, so unlike the tint this state
        // is read after a frame.
        w.Rt.Step();
        Assert.Equal("Disabled", animator.CurrentState!.Name);
    }
}
