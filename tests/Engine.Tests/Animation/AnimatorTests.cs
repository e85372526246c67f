/*
 * Exercises the Animator by building controllers in code, stepping a Runtime by hand and reading
 * back the current state, the set triggers and the calls made by clip events. StepFrames advances
 * 1/60 s a frame, so the expected frame numbers and normalized times are worked out from clip
 * lengths. Most tests get their unit from NewSoldier, which puts an Animator driven by
 * SoldierController beside a Soldier that records event calls. The last test swaps in Marcher
 * units, whose own clip events keep them cycling, to measure allocations and time per frame.
 */
using System.Diagnostics;
using Flagfall.Engine;
using Xunit.Abstractions;

namespace Flagfall.Engine.Tests.Animation;

public class AnimatorTests(ITestOutputHelper output)
{
    // A soldier: marches, attacks on a trigger (a hit at 0.2 s, back to marching at the end), dies and returns itself.
    private sealed class Soldier : Behaviour
    {
        /// <summary>
        /// Holds event calls in the order they arrive. Attack and SelfReturnUnit add the frame
        /// number, so a test can check when an event fired as well as how often.
        /// </summary>
        public readonly List<string> Calls = new();
        public Animator Anim = null!;
        public int Hits;
        public int Returned;
        /// <summary>
        /// The Animator has to be on the same object before this runs; NewSoldier adds it first.
        /// </summary>
        protected internal override void Awake() => Anim = GetComponent<Animator>()!;
        public void Attack() { Hits++; Calls.Add($"hit@{Time.FrameCount}"); }
        /// <summary>
        /// Clip events find their receiver by method name, private ones included, so renaming this
        /// method or Step breaks the Die clip. Deactivating the object here, in the middle of event
        /// dispatch, is what the Die test relies on.
        /// </summary>
        private void SelfReturnUnit() { Returned++; Calls.Add($"return@{Time.FrameCount}"); SceneObject.SetActive(false); }
        private void Step() => Calls.Add("step");
    }

    /// <summary>
    /// Builds the controller the soldier tests share. Move comes first and is the state a fresh or
    /// reactivated unit starts in. Changing a clip length or event time here shifts the frame
    /// numbers and normalized times asserted in the tests.
    /// </summary>
    private static AnimatorController SoldierController()
    {
        var move = new AnimationClip("Move", 0.5f, loop: true).AddLocalPositionY("", new Curve(false, (0, 0), (0.25f, 0.1f), (0.5f, 0)));
        var attack = new AnimationClip("Attack", 0.5f).AddEvent(0.2f, "Attack");
        // Both events sit at the very end of the clip, in this order: SelfReturnUnit runs first
        // and switches the object off, so Step shows whether dispatch goes on after that.
        var die = new AnimationClip("Die", 0.5f).AddEvent(0.5f, "SelfReturnUnit").AddEvent(0.5f, "Step");
        var c = new AnimatorController("SwordMan");
        c.AddState("Move", move);
        c.AddState("Attack", attack);
        c.AddState("Die", die);
        c.AddTransition("Move", "Attack", trigger: "Fight");
        // An exit time of 1 means one full pass of the clip, so Attack leaves at 0.5 s with no
        // trigger needed.
        c.AddTransition("Attack", "Move", exitTime: 1f);
        // A null source state makes the transition available from any state.
        c.AddTransition(null, "Die", trigger: "Die");
        return c;
    }

    /// <summary>
    /// Assembles the unit while it is inactive, so the controller and both components are in place
    /// when activation starts it. The default state can be read straight after this returns, before
    /// any step.
    /// </summary>
    private static Soldier NewSoldier(Runtime rt, AnimatorController controller)
    {
        var obj = new SceneObject(rt, "SwordMan", null);
        obj.SetActive(false);
        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        var soldier = obj.AddComponent<Soldier>();
        obj.SetActive(true);
        return soldier;
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_exit_time_returns_with_the_time_left_over()
    {
        using var rt = new Runtime();
        var s = NewSoldier(rt, SoldierController());
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Move"));
        rt.StepFrames(10);
        s.Anim.SetTrigger("Fight");
        s.Anim.SetTrigger("Fight"); // a trigger is a flag, not a count
        Assert.True(s.Anim.IsTriggerSet("Fight"));
        rt.Step(); // frame 11: Attack starts
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Attack"));
        Assert.False(s.Anim.IsTriggerSet("Fight"));
        // Frame 11 already plays the first 1/60 s of Attack, so the hit at 0.2 s (12 frames) lands
        // on frame 22 and the clip ends on frame 40. The 11 frames left go to Move: 11/60 s of a
        // 0.5 s clip is 11/30.
        rt.StepFrames(40); // frame 51: Attack ended at frame 40 (0.5 s) and Move plays again
        var info = s.Anim.GetCurrentAnimatorStateInfo();
        Assert.True(info.IsName("Move"));
        Assert.Equal(11 / 30f, info.NormalizedTime, 3);
        Assert.Equal(["hit@22"], s.Calls);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_the_state_waits_until_one_exists_or_is_reset()
    {
        using var rt = new Runtime();
        var s = NewSoldier(rt, SoldierController());
        s.Anim.ResetTrigger("Fight"); // resetting a trigger that is not set changes nothing
        s.Anim.SetTrigger("Fight");
        rt.Step();
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Attack"));
        s.Anim.SetTrigger("Fight"); // set while attacking: no transition Attack -> Attack on it
        rt.StepFrames(30);          // back in Move: the waiting trigger starts a second attack
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Attack"));
        // Set and then reset before any step, so no third attack may follow; the second one simply
        // runs out during the 60 frames. With the unknown trigger ignored as well, the hit count
        // stays at two.
        s.Anim.SetTrigger("Fight");
        s.Anim.ResetTrigger("Fight");
        s.Anim.SetTrigger("NoSuchTrigger");
        rt.StepFrames(60);
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Move"));
        Assert.Equal(2, s.Hits);
    }

    [Fact]
    public void A_big_step_runs_attack_into_move_firing_the_hit_and_die_from_any_state_returns_the_unit_once()
    {
        using var rt = new Runtime();
        // The limit on a single step has to be above the 0.6 s used below, or the step would be
        // shortened and the times would not add up.
        rt.Time.MaximumDeltaTime = 5f;
        var s = NewSoldier(rt, SoldierController());
        s.Anim.Play("Attack");
        // One step crosses the whole 0.5 s Attack, including its event at 0.2 s, and carries the
        // remaining 0.1 s into Move: 0.1 / 0.5 = 0.2 normalized.
        rt.Step(0.6);
        Assert.Equal(1, s.Hits);
        var info = s.Anim.GetCurrentAnimatorStateInfo();
        Assert.True(info.IsName("Move"));
        Assert.Equal(0.2f, info.NormalizedTime, 3);

        s.Anim.SetTrigger("Die");
        // Die lasts 30 frames, so after 29 its end events are still pending and the next step
        // fires them.
        rt.StepFrames(29);
        Assert.Equal(0, s.Returned);
        rt.Step();
        // The receiver deactivated the unit: the other event at the same time is not called.
        Assert.Equal(1, s.Returned);
        Assert.DoesNotContain("step", s.Calls);
        Assert.False(s.SceneObject.ActiveSelf);
        // An inactive unit is not animated, so the end event cannot fire a second time.
        rt.StepFrames(60);
        Assert.Equal(1, s.Returned);

        s.SceneObject.SetActive(true); // back from the pool: the default state again
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Move"));
    }

    [Fact]
    public void State_info_carries_the_full_path_hash_of_the_base_layer()
    {
        using var rt = new Runtime();
        var s = NewSoldier(rt, SoldierController());
        // The full path puts the layer name before the state name and hashes differently from the
        // short name. IsName accepts either form, and Play accepts the full path hash.
        var attackHash = Animator.StringToHash("Base Layer.Attack");
        Assert.NotEqual(attackHash, s.Anim.GetCurrentAnimatorStateInfo().FullPathHash);
        s.Anim.SetTrigger("Fight");
        rt.Step();
        var info = s.Anim.GetCurrentAnimatorStateInfo();
        Assert.Equal(attackHash, info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Attack"), info.ShortNameHash);
        Assert.True(info.IsName("Base Layer.Attack"));
        Assert.True(info.IsName("Attack"));
        Assert.False(info.IsName("Move"));
        Assert.Equal(0.5f, info.Length);
        Assert.False(info.Loop);
        Assert.False(s.Anim.IsInTransition);
        s.Anim.Play(Animator.StringToHash("Base Layer.Die"));
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Die"));
    }

    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    public void StringToHash_is_32_bit_fnv1a_so_the_values_hold_in_every_run(string text, uint expected)
    {
        // The expected values all have the top bit set, so as int they are negative: 0xe40c292c
        // becomes -468965076. The unchecked cast keeps the bits as they are.
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(text));
    }

    [Fact]
    public void Unscaled_animators_play_on_at_time_scale_zero_and_speed_scales_both()
    {
        using var rt = new Runtime();
        var controller = new AnimatorController("Popup");
        controller.AddState("Open", new AnimationClip("Open", 1f));
        // Makes an animator for the shared controller. The three differ only in update mode and
        // speed, so any difference in their times comes from those settings.
        Animator New(AnimatorUpdateMode mode)
        {
            var a = new SceneObject(rt, "p", null).AddComponent<Animator>();
            a.UpdateMode = mode;
            a.Controller = controller;
            return a;
        }
        var scaled = New(AnimatorUpdateMode.Normal);
        var unscaled = New(AnimatorUpdateMode.UnscaledTime);
        var doubled = New(AnimatorUpdateMode.UnscaledTime);
        doubled.Speed = 2f;
        rt.Time.TimeScale = 0f;
        // 15 frames are 0.25 s of real time on a 1 s clip: the scaled animator stays at 0, the
        // unscaled one reaches 0.25 and the one at speed 2 reaches 0.5.
        rt.StepFrames(15);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Equal(0.25f, unscaled.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Assert.Equal(0.5f, doubled.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Without_a_controller_or_with_an_unknown_state_nothing_changes()
    {
        using var rt = new Runtime();
        // With no controller, Play and SetTrigger must neither throw nor create a state, so the
        // state info has a null name and matches nothing.
        var bare = new SceneObject(rt, "bare", null).AddComponent<Animator>();
        bare.Play("Move");
        bare.SetTrigger("Fight");
        rt.StepFrames(3);
        Assert.Null(bare.GetCurrentAnimatorStateInfo().Name);
        Assert.False(bare.GetCurrentAnimatorStateInfo().IsName("Move"));

        var s = NewSoldier(rt, SoldierController());
        // An unknown state leaves the current one playing and logs a message that names both the
        // state and the controller.
        s.Anim.Play("Jump");
        Assert.True(s.Anim.GetCurrentAnimatorStateInfo().IsName("Move"));
        Assert.Contains(((CapturingLog)rt.Log).Messages, m => m.Contains("state 'Jump' could not be found in controller 'SwordMan'"));
    }

    [Fact]
    public void Button_triggers_from_any_state_switch_between_the_press_states()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("ButtonAnimation");
        foreach (var name in new[] { "Normal", "Highlighted", "Pressed", "Selected", "Disabled" })
        {
            c.AddState(name, new AnimationClip(name, 0.1f).AddLocalScale("", Curve.Constant(name == "Pressed" ? 0.9f : 1f)));
            // Each trigger shares its state's name and can be taken from any state, even the one
            // it leads to. That is why the loop below can press twice in a row.
            c.AddTransition(null, name, trigger: name);
        }
        var button = new SceneObject(rt, "StartButton", null).AddComponent<Animator>();
        button.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        button.Controller = c;
        rt.Time.TimeScale = 0;
        foreach (var (trigger, scale) in new[] { ("Pressed", 0.9f), ("Selected", 1f), ("Pressed", 0.9f), ("Pressed", 0.9f), ("Normal", 1f) })
        {
            button.SetTrigger(trigger);
            // A single step must both take the transition and write the new clip's scale to the
            // transform. It works at time scale 0 because the button runs on unscaled time.
            rt.Step();
            Assert.True(button.GetCurrentAnimatorStateInfo().IsName(trigger));
            Assert.Equal(scale, button.Transform.LocalScale.X);
        }
    }

    /// <summary>
    /// Drives itself without outside input: Footfall, fired 0.3 s into Move, sets the trigger that
    /// starts Attack, and Attack's exit time leads back to Move.
    /// </summary>
    private sealed class Marcher : Component
    {
        public Animator Anim = null!;
        public int Hits;
        /// <summary>
        /// Hashed once and kept, so Footfall passes an int instead of hashing the name on each call
        /// inside the measured frames.
        /// </summary>
        private static readonly int _fight = Animator.StringToHash("Fight");
        private void Attack() => Hits++;
        private void Footfall() => Anim.SetTrigger(_fight);
    }

    [Fact]
    public void Stepping_two_thousand_animators_for_600_frames_allocates_nothing()
    {
        using var rt = new Runtime();
        var move = new AnimationClip("Move", 0.5f, loop: true)
            .AddLocalPositionY("Body", new Curve((0, 0), (0.25f, 0.1f), (0.5f, 0)))
            .AddLocalRotation("Body/Hand", Curve.Linear(0, -20, 0.5f, 20))
            .AddEvent(0.3f, "Footfall");
        var attack = new AnimationClip("Attack", 0.4f).AddEvent(0.2f, "Attack").AddLocalScaleX("Body", Curve.Linear(0, 1, 0.4f, 1.2f));
        var c = new AnimatorController("Unit");
        c.AddState("Move", move);
        c.AddState("Attack", attack);
        c.AddTransition("Move", "Attack", trigger: "Fight");
        c.AddTransition("Attack", "Move", exitTime: 1f);
        var marchers = new List<Marcher>();
        for (var i = 0; i < 2000; i++)
        {
            var obj = new SceneObject(rt, "Unit", null);
            obj.SetActive(false);
            // The child names must match the curve paths "Body" and "Body/Hand" for the curves to
            // have a target.
            var body = new SceneObject("Body", obj.Transform);
            new SceneObject("Hand", body.Transform);
            var m = obj.AddComponent<Marcher>();
            m.Anim = obj.AddComponent<Animator>();
            m.Anim.Controller = c;
            obj.SetActive(true);
            marchers.Add(m);
            if (i % 3 == 0) rt.Step(); // start them out of step
        }
        // Two seconds take even the last unit through both states several times, so first-use work
        // is done before measuring. Hits are then cleared to count only what follows.
        rt.StepFrames(120);
        foreach (var m in marchers) m.Hits = 0;

        var watch = Stopwatch.StartNew();
        // 20 rounds of 30 frames make the 600 frames that the time per frame below is divided by.
        var allocations = SteadyAllocations.Measure(20, () => rt.StepFrames(30));
        watch.Stop();
        output.WriteLine($"2,000 animators: {watch.Elapsed.TotalMilliseconds / 600:0.000} ms per frame, 600 frames: {allocations}");
        allocations.AssertNone();
        // Each unit marches 0.3 s, attacks 0.4 s: a hit every 0.7 s, about 14 in 600 frames.
        Assert.All(marchers, m => Assert.InRange(m.Hits, 13, 16));
    }
}
