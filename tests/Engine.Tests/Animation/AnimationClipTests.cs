/*
 * Checks what animation clips write to scene objects as a runtime is stepped: sampled values,
 * looping, track binding and the range allowed for events. Most tests build a clip, wrap it in a
 * one-state controller with OneState, and hand that to NewAnimator, which returns an animator
 * already playing. They then step frames and compare the object's values with the curve worked out
 * by hand. Frames last 1/60 s here, so 15 frames are a quarter of a one-second clip.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Animation;

public class AnimationClipTests
{
    private sealed class Body : Component
    {
        public float Alpha = 1f;
    }

    /// <summary>
    /// The object stays inactive until its children, components and controller are in place,
    /// because tracks find their targets when the animator is enabled. Activating it before the
    /// build step ran would leave tracks for child paths without a target. The object is a root, so
    /// LocalPosition has no parent to allow for.
    /// </summary>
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

    /// <summary>
    /// The only state starts by itself once the animator is enabled, so the tests need no call to
    /// Play.
    /// </summary>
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
        // An empty path means the animator's own object, and a slash descends through children, so
        // "Body/Hand" is the Hand under Body. The last argument of AddTrack names the property for
        // a setter that has no name of its own.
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

        // After 0.25 s the position is 2 * 0.25 = 0.5 and the scale 1 + 2 * 0.25 = 1.5. The
        // rotation is halfway to its key at 0.5 s, so 45, and Alpha has fallen to 0.75.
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

    // Each built-in track beside the same write given as a caller's setter: sampling writes the built-in ones
    // itself, and the two must never differ.
    public static TheoryData<string> BuiltInTracks => new() { "PositionX", "PositionY", "ScaleX", "ScaleY", "Scale", "Rotation", "Active", "R", "G", "B", "A" };

    [Theory]
    [MemberData(nameof(BuiltInTracks))]
    public void Built_in_tracks_write_exactly_what_the_same_setter_given_by_hand_writes(string kind)
    {
        using var rt = new Runtime();
        // Two keys share the time 0.3, so the value jumps there from 1.7 to 0.9. The curve also
        // goes below zero and crosses 0.5 several times in a pass, which makes the Active track
        // switch both ways.
        var curve = new Curve((0f, 0.2f), (0.3f, 1.7f), (0.3f, 0.9f), (0.7f, -0.4f), (1f, 0.6f));
        var builtIn = new AnimationClip("Built", 1f, loop: true);
        var byHand = new AnimationClip("Hand", 1f, loop: true);
        switch (kind)
        {
            case "PositionX": builtIn.AddLocalPositionX("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalPosition = t.LocalPosition with { X = v }, curve); break;
            case "PositionY": builtIn.AddLocalPositionY("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v }, curve); break;
            case "ScaleX": builtIn.AddLocalScaleX("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalScale = t.LocalScale with { X = v }, curve); break;
            case "ScaleY": builtIn.AddLocalScaleY("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalScale = t.LocalScale with { Y = v }, curve); break;
            case "Scale": builtIn.AddLocalScale("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalScale = new Vector2(v, v), curve); break;
            case "Rotation": builtIn.AddLocalRotation("Part", curve); byHand.AddTrack<Transform>("Part", static (t, v) => t.LocalRotation = v, curve); break;
            // A number becomes a flag at 0.5: that value or more activates the part. The animator
            // sits on the root, so it keeps running while the part is inactive.
            case "Active": builtIn.AddActive("Part", curve); byHand.AddTrack<SceneObject>("Part", static (o, v) => o.SetActive(v >= 0.5f), curve); break;
            default:
                var channel = Enum.Parse<ColorChannel>(kind);
                builtIn.AddSpriteColor("Part", channel, curve);
                byHand.AddColorChannel<SpriteRenderer>("Part", static r => r.Color, static (r, c) => r.Color = c, channel, curve);
                break;
        }
        static void Build(SceneObject root)
        {
            var part = new SceneObject("Part", root.Transform);
            // The axes and colour channels start at different values, so a write that touches a
            // neighbouring axis or channel shows up in the comparison.
            part.Transform.LocalPosition = new Vector2(3, 4);
            part.Transform.LocalScale = new Vector2(2, 5);
            part.AddComponent<SpriteRenderer>().Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        }
        // Both animators run in one runtime at the same speed, so they get identical frame times.
        // At 1.37 speed, 90 frames cover about 2.05 passes, which includes the loop point twice,
        // and samples rarely land on a key.
        var a = NewAnimator(rt, OneState(builtIn, 1.37f), Build).Transform.Find("Part")!;
        var b = NewAnimator(rt, OneState(byHand, 1.37f), Build).Transform.Find("Part")!;
        var changed = 0;
        var before = (a.LocalPosition, a.LocalScale, a.LocalRotation, a.SceneObject.ActiveSelf, a.SceneObject.GetComponent<SpriteRenderer>()!.Color);
        for (var frame = 0; frame < 90; frame++)
        {
            rt.Step();
            var now = (a.LocalPosition, a.LocalScale, a.LocalRotation, a.SceneObject.ActiveSelf, a.SceneObject.GetComponent<SpriteRenderer>()!.Color);
            // The values are compared without a tolerance, so a rounding difference between the
            // two ways of writing fails the test.
            Assert.Equal((b.LocalPosition, b.LocalScale, b.LocalRotation, b.SceneObject.ActiveSelf, b.SceneObject.GetComponent<SpriteRenderer>()!.Color), now);
            if (!now.Equals(before)) changed++;
            before = now;
        }
        // Without this check, two tracks that both wrote nothing would compare equal and the test
        // would pass for no reason.
        Assert.True(changed > 2, $"the {kind} track hardly changed anything ({changed} frames)");
    }

    [Fact]
    public void A_curve_picks_the_same_key_as_a_binary_search_also_where_keys_share_a_time()
    {
        // With equal times, the key found depends on how the search halves the range. Over these
        // nine keys, 0.25 is found at index 1 (value 2), 0.5 at index 4 (value 5) and 0.75 at
        // index 6 (value 7). These times are exact in binary, so the search finds an equal key.
        var keys = new (float, float)[] { (0f, 1f), (0.25f, 2f), (0.25f, 3f), (0.25f, 4f), (0.5f, 5f), (0.5f, 6f), (0.75f, 7f), (1f, 8f), (1f, 9f) };
        foreach (var smooth in new[] { false, true })
        {
            var curve = new Curve(smooth, keys);
            var times = keys.Select(k => k.Item1).ToArray();
            foreach (var t in new[] { 0.25f, 0.5f, 0.75f })
                Assert.Equal(keys[Array.BinarySearch(times, t)].Item2, curve.Evaluate(t));
            // Between keys: interpolated, never beyond the segment's two values.
            var v = curve.Evaluate(0.6f);
            // The time 0.6 lies between the last key at 0.5 (value 6) and the key at 0.75 (value
            // 7), so the segment must start from the later of the two equal keys.
            Assert.InRange(v, 6f, 7f);
        }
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
        // Red and blue have no track and must keep their exact starting values, so they are
        // compared without a precision.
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

        // After 1.5 s the looping clip is halfway through its second pass. The other one holds its
        // last value, yet its normalized time still grows to 1.5. At double speed three whole
        // passes have gone by.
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
        // Two whole passes, so a report made per frame or per pass would appear more than once.
        rt.StepFrames(120);
        var log = (CapturingLog)rt.Log;
        Assert.Single(log.Messages, m => m.Contains("clip 'Flag' animates LocalPosition.y of 'Flag' (Transform), which is missing"));

        var flag = new SceneObject("Flag", animator.Transform);
        rt.Step();
        // The new child has the right name, but the track keeps its earlier failed lookup until
        // Rebind, so nothing is written yet.
        Assert.Equal(Vector2.Zero, flag.Transform.LocalPosition);
        animator.Rebind();
        rt.Step();
        Assert.Equal(3f, flag.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Events_outside_the_clip_are_refused()
    {
        var clip = new AnimationClip("Hit", 0.5f);
        // The limit is the clip's length in seconds, here 0.5. Times of exactly zero and exactly
        // the length are accepted, as the event tests use both.
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(0.6f, "Attack"));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(-0.1f, "Attack"));
    }
}
