/*
 * Checks when animation events fire and which methods they reach. An event names a method, and the
 * animator calls it on the components of its own object as playback passes the event's time. The
 * receivers here append to lists or count their calls, so a test steps the runtime and then
 * compares the calls and their order. Problems with receivers are read back from the runtime's
 * captured log.
 */
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Begin and Mid are private and nothing calls them directly: the clip reaches them by name, so
    /// renaming one breaks the tests without a compile error.
    /// </summary>
    private sealed class Log : Component
    {
        public readonly List<string> Calls = new();
        private void Begin() => Calls.Add("begin");
        private void Mid(string which) => Calls.Add("mid:" + which);
        public void End() => Calls.Add("end");
    }

    /// <summary>
    /// The receiver is added before the object is activated, because an animator looks up its
    /// receivers when it is enabled. The caller owns the returned runtime and must dispose it.
    /// </summary>
    private static (Runtime Rt, Log Log, Animator Animator) Play(AnimationClip clip)
    {
        var rt = new Runtime();
        var obj = new SceneObject(rt, "unit", null);
        obj.SetActive(false);
        var log = obj.AddComponent<Log>();
        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController("c");
        controller.AddState(clip.Name, clip);
        animator.Controller = controller;
        obj.SetActive(true);
        return (rt, log, animator);
    }

    /// <summary>
    /// Events are added out of time order on purpose, so playback has to sort them. The two at 0.5
    /// s must keep the order they were added in.
    /// </summary>
    private static AnimationClip Marked(bool loop) => new AnimationClip("Marked", 1f, loop)
        .AddEvent(1f, "End")
        .AddEvent(0.5f, "Mid", "first")
        .AddEvent(0f, "Begin")
        .AddEvent(0.5f, "Mid", "second");

    [Theory]
    [InlineData(1 / 60.0, 120)]
    [InlineData(0.25, 8)]
    [InlineData(0.3, 7)]   // 2.1 s: steps that jump over events and straddle the loop point
    [InlineData(1.0, 2)]
    [InlineData(2.0, 1)]   // one frame over two whole passes
    public void Looping_events_fire_once_per_pass_in_time_order_whatever_the_frame_length(double frame, int frames)
    {
        var (rt, log, _) = Play(Marked(loop: true));
        using var _rt = rt;
        // The limit on a frame's length is raised to 5 s, so that the steps of up to 2 s are not
        // cut short.
        rt.Time.MaximumDeltaTime = 5f;
        for (var i = 0; i < frames; i++) rt.Step(frame);
        string[] pass = ["begin", "mid:first", "mid:second", "end"];
        // Each row plays at least 2 s of a one-second clip. That is two full passes plus the start
        // of the third, whose event at time 0 fires as the second pass ends, giving nine calls.
        Assert.Equal([.. pass, .. pass, "begin"], log.Calls);
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once_and_the_end_fires_on_the_frame_it_is_reached()
    {
        var (rt, log, _) = Play(Marked(loop: false));
        using var _rt = rt;
        rt.Step();
        Assert.Equal(["begin"], log.Calls);
        // This makes 29 frames, about 0.483 s, just short of the events at 0.5 s.
        rt.StepFrames(28);
        Assert.Equal(["begin"], log.Calls);
        rt.Step(); // frame 30: 0.5 s
        Assert.Equal(["begin", "mid:first", "mid:second"], log.Calls);
        rt.StepFrames(29);
        Assert.Equal(3, log.Calls.Count);
        rt.Step(); // frame 60: 1 s
        Assert.Equal(4, log.Calls.Count);
        Assert.Equal("end", log.Calls[^1]);
        rt.StepFrames(300);
        Assert.Equal(4, log.Calls.Count);
    }

    [Fact]
    public void Play_at_a_normalized_time_starts_there_and_fires_the_events_it_passes_again()
    {
        var (rt, log, animator) = Play(Marked(loop: false));
        using var _rt = rt;
        rt.StepFrames(40);
        // The first 40 frames reach 0.67 s. Playback then restarts at 0.25 s and runs to about
        // 0.58 s, so it passes only the two events at 0.5 s again, not the ones at 0 and 1 s.
        animator.Play("Marked", 0.25f);
        rt.StepFrames(20);
        Assert.Equal(["begin", "mid:first", "mid:second", "mid:first", "mid:second"], log.Calls);
    }

    private class UnitBase : Behaviour
    {
        public readonly List<string> Calls = new();
        public virtual void Attack() => Calls.Add("base attack");
        protected void Footstep() => Calls.Add("footstep");
    }

    /// <summary>
    /// Covers the ways a method can match: an override that must run once and in place of the base
    /// version, overloads told apart by the event's argument, and one that returns a value and so
    /// is not called.
    /// </summary>
    private sealed class Sword : UnitBase
    {
        public override void Attack() => Calls.Add("sword attack");
        private void Shout(int volume) => Calls.Add($"shout {volume}");
        private void Shout() => Calls.Add("shout");
        private void Tint(float alpha) => Calls.Add($"tint {alpha}");
        private int Value() { Calls.Add("value"); return 1; }
    }

    private sealed class Sfx : Component
    {
        public readonly List<string> Calls = new();
        internal void Attack() => Calls.Add("sfx attack");
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_private_inherited_or_overridden_and_pick_by_argument()
    {
        using var rt = new Runtime();
        var obj = new SceneObject(rt, "SwordMan", null);
        obj.SetActive(false);
        var sword = obj.AddComponent<Sword>();
        var sfx = obj.AddComponent<Sfx>();
        var clip = new AnimationClip("Attack", 0.5f)
            .AddEvent(0.1f, "Attack")
            .AddEvent(0.1f, "Footstep")
            .AddEvent(0.2f, "Shout", 7)
            .AddEvent(0.2f, "Shout")
            .AddEvent(0.2f, "Shout", "loud") // no string overload: the one without a parameter
            .AddEvent(0.3f, "Tint")           // no argument: the parameter's default
            .AddEvent(0.3f, "Value")          // returns a value: not a receiver
            .AddEvent(0.4f, "Missing");
        var controller = new AnimatorController("c");
        controller.AddState("Attack", clip);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        obj.SetActive(true);

        // One second covers the 0.5 s clip fully, and since it does not loop, each event comes up
        // once.
        rt.StepFrames(60);
        Assert.Equal(["sword attack", "footstep", "shout 7", "shout", "shout", "tint 0"], sword.Calls);
        // Attack reaches both components, while events that only Sword can receive leave this list
        // alone.
        Assert.Equal(["sfx attack"], sfx.Calls);
        var log = (CapturingLog)rt.Log;
        Assert.Single(log.Messages, m => m == "Animation event 'Missing' of clip 'Attack' has no receiver on 'SwordMan'");
        Assert.Single(log.Messages, m => m.Contains("'Value'"));
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        /// <summary>
        /// The count goes up before the throw, so a call that fails is still counted.
        /// </summary>
        private void Boom() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_playback_goes_on()
    {
        using var rt = new Runtime();
        var obj = new SceneObject(rt, "x", null);
        obj.SetActive(false);
        var thrower = obj.AddComponent<Thrower>();
        var clip = new AnimationClip("Loop", 0.5f, loop: true).AddEvent(0.25f, "Boom").AddLocalPositionX("", Curve.Linear(0, 0, 0.5f, 1));
        var controller = new AnimatorController("c");
        controller.AddState("Loop", clip);
        obj.AddComponent<Animator>().Controller = controller;
        obj.SetActive(true);
        rt.StepFrames(60);
        // Events fall at 0.25 s and 0.75 s within the 60 frames. The second call shows that the
        // first exception did not stop the animator or drop the receiver, and each throw is
        // logged.
        Assert.Equal(2, thrower.Calls);
        Assert.Equal(2, ((CapturingLog)rt.Log).Messages.Count(m => m.Contains("boom")));
    }
}
