/*
 * Checks when the engine calls a behaviour's lifecycle methods, and how activation, destruction,
 * spawning, prefabs and exceptions change that. A test creates a Runtime first, builds
 * SceneObjects without handing it to them, and steps frames by hand. Small private behaviours
 * report back: Log records its calls as text, Spawner adds a Log in the middle of an update, Probe
 * runs a callback from Awake, and Thrower fails in Update. Most expectations compare a whole list,
 * so an extra, missing or reordered call fails as well.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Scene;

public class LifecycleTests
{

    private sealed class Log : Behaviour
    {
        /// <summary>
        /// Filled in call order. A test clears it between phases so that the next comparison covers
        /// new calls alone.
        /// </summary>
        public readonly List<string> Lines = new();
        protected internal override void Awake() => Lines.Add("Awake");
        protected internal override void OnEnable() => Lines.Add("OnEnable");
        protected internal override void Start() => Lines.Add("Start");
        protected internal override void Update() => Lines.Add("Update");
        protected internal override void LateUpdate() => Lines.Add("LateUpdate");
        protected internal override void OnDisable() => Lines.Add("OnDisable");
        protected internal override void OnDestroy() => Lines.Add("OnDestroy");
        protected internal override void OnApplicationPause(bool p) => Lines.Add($"Pause{p}");
        protected internal override void OnApplicationFocus(bool f) => Lines.Add($"Focus{f}");
        protected internal override void OnApplicationQuit() => Lines.Add("Quit");
    }

    [Fact]
    public void Full_lifecycle_runs_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var rt = new Runtime();
        var go = new SceneObject("a");
        var log = go.AddComponent<Log>();
        Assert.Equal(["Awake", "OnEnable"], log.Lines);
        rt.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], log.Lines);
        log.Lines.Clear();

        // Both switches take effect at once, without a step. Awake and Start do not show up again
        // because they already ran for this component.
        go.SetActive(false);
        go.SetActive(true);
        rt.SetPaused(true);
        rt.SetFocused(false);
        rt.NotifyQuitting();
        Assert.Equal(["OnDisable", "OnEnable", "PauseTrue", "FocusFalse", "Quit"], log.Lines);
        log.Lines.Clear();

        go.Destroy();
        // Destroy leaves the object in place until the coming step is over. That step still gives
        // it Update and LateUpdate, then OnDisable and OnDestroy, hence the four entries expected
        // below.
        Assert.True(go.Exists());
        rt.Step();
        Assert.False(go.Exists());
        Assert.False(log.Exists());
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], log.Lines);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_only_when_activated()
    {
        using var rt = new Runtime();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child's own flag stays true, but its inactive parent makes it inactive in the
        // hierarchy, so AddComponent wakes nothing. Activating the parent then wakes the child at
        // once; Start is absent from the last list because no step follows.
        var child = new SceneObject("c", parent.Transform);
        var log = child.AddComponent<Log>();
        Assert.Empty(log.Lines);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        rt.Step();
        Assert.Empty(log.Lines);
        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], log.Lines);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_update_and_starts_when_enabled()
    {
        using var rt = new Runtime();
        var log = new SceneObject("a").AddComponent<Log>();
        // Awake and OnEnable already ran inside AddComponent, so disabling adds OnDisable alone.
        // Start is held back until a step finds the behaviour enabled.
        log.Enabled = false;
        rt.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], log.Lines);
        log.Enabled = true;
        rt.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], log.Lines);
    }

    private sealed class Spawner : Behaviour
    {
        public Log? Spawned;
        protected internal override void Update()
        {
            // The ??= spawns in the first update and not again, so both steps are judged on the
            // same Log.
            Spawned ??= new SceneObject("spawned").AddComponent<Log>();
        }
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_next_frame()
    {
        using var rt = new Runtime();
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        rt.Step();
        Assert.Equal(["Awake", "OnEnable"], spawner.Spawned!.Lines);
        rt.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], spawner.Spawned.Lines);
    }

    [Fact]
    public void Prefab_builds_the_whole_tree_before_anything_wakes()
    {
        using var rt = new Runtime();
        var seen = new List<string>();
        var prefab = new Prefab("Thing", root =>
        {
            // The callback is assigned after AddComponent has returned, so it can be seen to run
            // only if Awake waits until the whole build is done. By then the root counts one
            // child.
            root.AddComponent<Probe>().OnAwake = p => seen.Add($"root sees child: {p.Transform.ChildCount}");
            new SceneObject("child", root.Transform).AddComponent<Probe>().OnAwake = _ => seen.Add("child");
        });
        var a = prefab.Instantiate();
        var b = prefab.Instantiate();
        Assert.Equal(["root sees child: 1", "child", "root sees child: 1", "child"], seen);
        Assert.Equal("Thing", a.Name);
        Assert.NotSame(a, b);
        Assert.True(prefab.Has<Probe>());
        // Counted after Has, so it also shows that asking the prefab for a component woke no
        // further child.
        Assert.Equal(2, seen.Count(s => s == "child"));
    }

    private sealed class Probe : Behaviour
    {
        public Action<Probe>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(this);
    }

    [Fact]
    public void Exceptions_in_game_code_are_logged_and_the_frame_goes_on()
    {
        using var rt = new Runtime();
        new SceneObject("bad").AddComponent<Thrower>();
        // Added after the thrower, and must still get its Update in the same step.
        var good = new SceneObject("good").AddComponent<Log>();
        rt.Step();
        Assert.Contains("Update", good.Lines);
        // The cast relies on a Runtime built without arguments logging to a CapturingLog.
        Assert.Contains(((CapturingLog)rt.Log).Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
