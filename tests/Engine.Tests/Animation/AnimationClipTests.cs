using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Animation;

public class AnimationClipTests
{
    private sealed class Body : Component
    {
        public float Alpha = 1f;
    }

    private static Animator NewAnimator(Runtime rt, AnimatorController controller, Action<SceneObject>? build = null)
    {
        var obj = new SceneObject(rt, "unit", null);
        obj.SetActive(false);
        build?.Invoke(obj);
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        obj.SetActive(true);
        return animator;
    }

    private static AnimatorController OneState(AnimationClip clip, float speed = 1f)
    {
        var c = new AnimatorController("test");
        c.AddState(clip.Name, clip, speed);
        return c;
    }

    [Fact]
    public void Tracks_write_sampled_values_to_the_object_a_child_and_a_component_each_frame()
    {
        using var rt = new Runtime();
        var clip = new AnimationClip("Walk", 1f)
            .AddLocalPositionX("", Curve.Linear(0, 0, 1, 2))
            .AddLocalScaleY("Body", Curve.Linear(0, 1, 1, 3))
            .AddLocalRotation("Body/Hand", new Curve(false, (0, 0), (0.5f, 90), (1, 0)))
            .AddTrack<Body>("Body", static (b, v) => b.Alpha = v, Curve.Linear(0, 1, 1, 0), "Alpha");
        Body? body = null;
        Transform? hand = null;
        var animator = NewAnimator(rt, OneState(clip), root =>
        {
            var b = new SceneObject("Body", root.Transform);
            body = b.AddComponent<Body>();
            hand = new SceneObject("Hand", b.Transform).Transform;
        });

        rt.StepFrames(15);
        Assert.Equal(0.5f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(1.5f, body!.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, body.Transform.LocalScale.X); // the other axis is left alone
        Assert.Equal(45f, hand!.LocalRotation, 3);
        Assert.Equal(0.75f, body.Alpha, 4);
        rt.StepFrames(15);
        Assert.Equal(90f, hand.LocalRotation, 3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Colour_channel_tracks_change_only_their_channel()
    {
        using var rt = new Runtime();
        var clip = new AnimationClip("FadeOut", 1f)
            .AddSpriteColor("", ColorChannel.A, Curve.Linear(0, 1, 1, 0))
            .AddSpriteColor("", ColorChannel.G, Curve.Linear(0, 0, 1, 1));
        var animator = NewAnimator(rt, OneState(clip), root => root.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, 1f));
        rt.StepFrames(15);
        var color = animator.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(0.2f, color.R);
        Assert.Equal(0.25f, color.G, 4);
        Assert.Equal(0.6f, color.B);
        Assert.Equal(0.75f, color.A, 4);
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_clip_that_does_not_loop_holds_its_end()
    {
        using var rt = new Runtime();
        var loop = NewAnimator(rt, OneState(new AnimationClip("Loop", 1f, loop: true).AddLocalPositionX("", Curve.Linear(0, 0, 1, 1))));
        var once = NewAnimator(rt, OneState(new AnimationClip("Once", 1f).AddLocalPositionX("", Curve.Linear(0, 0, 1, 1))));
        var fast = NewAnimator(rt, OneState(new AnimationClip("Fast", 1f, loop: true).AddLocalPositionX("", Curve.Linear(0, 0, 1, 1)), speed: 2f));

        rt.StepFrames(90);
        Assert.Equal(0.5f, loop.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, loop.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Assert.Equal(1f, once.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, once.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Assert.Equal(3f, fast.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
        Assert.Equal(1f, fast.Transform.LocalPosition.X, 3); // the end of a pass shows the end, not the start
        rt.StepFrames(15);
        Assert.Equal(0.5f, fast.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_missing_target_is_reported_once_and_rebind_finds_a_child_added_later()
    {
        using var rt = new Runtime();
        var clip = new AnimationClip("Flag", 1f, loop: true).AddLocalPositionY("Flag", Curve.Constant(3));
        var animator = NewAnimator(rt, OneState(clip));
        rt.StepFrames(120);
        var log = (CapturingLog)rt.Log;
        Assert.Single(log.Messages, m => m.Contains("clip 'Flag' animates LocalPosition.y of 'Flag' (Transform), which is missing"));

        var flag = new SceneObject("Flag", animator.Transform);
        rt.Step();
        Assert.Equal(Vector2.Zero, flag.Transform.LocalPosition);
        animator.Rebind();
        rt.Step();
        Assert.Equal(3f, flag.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Events_outside_the_clip_are_refused()
    {
        var clip = new AnimationClip("Hit", 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(0.6f, "Attack"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-0.1f, "Attack"));
    }
}
