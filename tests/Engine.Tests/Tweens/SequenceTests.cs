/*
 * Tests how a sequence places tweens, intervals, callbacks and other sequences on one timeline and
 * plays them through looping, reversal, seeking, killing and destruction. Each test builds its
 * sequence, then steps a Runtime at 60 frames per second and compares values or logged frame
 * numbers with times worked out by hand. Building must be finished before the first step, because
 * a sequence that has started refuses additions. Once nested, a tween is driven by its parent and
 * no longer counts as playing by itself.
 */
using System.Numerics;
using Flagfall.Engine;

// Not ".Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Flagfall.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// A plain tween target that is no scene object, so no component's lifetime can end the tween.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Linear easing keeps expected values simple: the elapsed share of the duration is the share
    /// of the distance. The getter lets the tween read its start value from the box.
    /// </summary>
    private static Tween Linear(Box box, float to, float duration) =>
        Tweens.To(() => box.Value, v => box.Value = v, to, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_happen_at_their_exact_frames()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        // Logs the frame number with each event, so one list checks both timing and the order
        // within a frame.
        void Note(string what) => log.Add($"{what}@{rt.Time.FrameCount}");
        Tween Timed(string name, float duration) =>
            Tweens.Float(0, 1, duration, _ => { }).OnStart(() => Note(name + " start")).OnComplete(() => Note(name + " done"));

        // Before the prepend, a runs 0 to 0.5 s, b 0.25 to 0.5, cb1 is at 1, c runs 1 to 1.5 and d
        // 1.25 to 1.75. PrependInterval then shifts everything by 0.5 s, including cb0 from 0.25
        // to 0.75, which is frame 45. The end moves to 2.25 s, set by d and not by the last
        // appended tween.
        var seq = Tweens.Sequence()
            .Append(Timed("a", 0.5f))
            .Join(Timed("b", 0.25f).SetDelay(0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("cb1"))
            .Append(Timed("c", 0.5f))
            .InsertCallback(0.25f, () => Note("cb0"))
            .Insert(1.25f, Timed("d", 0.5f))
            .PrependInterval(0.5f)
            .OnStart(() => Note("seq start"))
            .OnComplete(() => Note("seq done"));
        Assert.Equal(2.25f, seq.Duration);

        rt.StepFrames(200);
        Assert.Equal([
            "seq start@1",
            "a start@30", "b start@45", "cb0@45", "a done@60", "b done@60",
            "cb1@90", "c start@90", "d start@105", "c done@120", "d done@135", "seq done@135",
        ], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_rewind_to_the_first_start_and_each_tween_reads_its_start_when_it_starts()
    {
        using var rt = new Runtime();
        var hand = new SceneObject("hand").Transform;
        var seq = Tweens.Sequence()
            .Append(hand.DoMove(new Vector2(1, 0), 0.8f).SetEase(Ease.Linear))
            .Append(hand.DoMove(new Vector2(1, 1), 0.8f).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
        hand.Position = new Vector2(-1, 0); // placed after building, before playing

        // Takes absolute frame numbers and steps only the difference, so calls must come in
        // ascending order.
        void At(int frame, float x, float y)
        {
            rt.StepFrames(frame - rt.Time.FrameCount);
            Assert.Equal(x, hand.Position.X, 3);
            Assert.Equal(y, hand.Position.Y, 3);
        }

        At(24, 0f, 0f);       // 0.4 s: halfway from (-1, 0) to (1, 0)
        At(72, 1f, 0.5f);     // 1.2 s: the second move started from (1, 0)
        // Exactly on the loop boundary the new loop's start is shown, not the old loop's end at
        // (1, 1).
        At(96, -1f, 0f);      // 1.6 s: a new loop, back at the first start
        At(120, 0f, 0f);
        // 1560 frames are 26 s, or 16 whole loops of 1.6 s and 0.4 s more; any drift between loops
        // would have added up by now.
        At(1560, 0f, 0f);     // loop 16, at 0.4 s
        Assert.True(seq.IsActive);
        seq.Kill();
        rt.StepFrames(10);
        Assert.Equal(0f, hand.Position.X, 3); // stopped where it was
        Assert.False(Tweens.IsTweening(hand));
    }

    /// <summary>
    /// One pass lasts 1 s and the second runs in reverse. Frame 75 is 1.25 s, which mirrors to 0.75
    /// s, with b halfway; frame 105 mirrors to 0.25 s, with b back at 0 and a halfway.
    /// </summary>
    [Theory]
    [InlineData(45, 10f, 5f)]
    [InlineData(75, 10f, 5f)]   // backwards: the later tween goes back first
    [InlineData(105, 5f, 0f)]
    [InlineData(120, 0f, 0f)]
    public void Yoyo_sequences_play_their_tweens_backwards_in_reverse_order(int frames, float first, float second)
    {
        using var rt = new Runtime();
        Box a = new(), b = new();
        Tweens.Sequence().Append(Linear(a, 10f, 0.5f)).Append(Linear(b, 10f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        rt.StepFrames(frames);
        Assert.Equal(first, a.Value, 3);
        Assert.Equal(second, b.Value, 3);
    }

    [Fact]
    public void Going_back_over_a_looping_sequence_shows_the_right_moment_without_running_callbacks_again()
    {
        using var rt = new Runtime();
        Box a = new(), b = new();
        var inner = 0;
        // The child lasts two loops of 0.5 s and its callback fires once in each, so the forward
        // pass ends with a count of 2.
        var child = Tweens.Sequence().Append(Linear(a, 10f, 0.5f)).InsertCallback(0.1f, () => inner++).SetLoops(2);
        Tweens.Sequence().Append(child).SetLoops(2, LoopType.Yoyo);

        (int Frame, float A, int Calls)[] expected = [(45, 5f, 2), (75, 5f, 2), (105, 5f, 2), (110, 3.333f, 2), (120, 0f, 2)];
        foreach (var (frame, value, calls) in expected)
        {
            rt.StepFrames(frame - rt.Time.FrameCount);
            Assert.Equal(value, a.Value, 3);
            Assert.Equal(calls, inner);
        }

        var outer = 0;
        var seq = Tweens.Sequence().Append(Linear(b, 10f, 1f)).InsertCallback(0.2f, () => outer++).SetLoops(2);
        rt.StepFrames(90);
        Assert.Equal(2, outer);
        Assert.Equal(5f, b.Value, 3);
        // Jumping back moves the value at once but runs no callback.
        seq.Goto(0.25f);
        Assert.Equal(2, outer);
        Assert.Equal(2.5f, b.Value, 3);
        // This lands before the callback at 0.2 s. Six frames of normal play then reach it, so it
        // runs a third time.
        seq.Goto(0.1f);
        rt.StepFrames(6);
        Assert.Equal(3, outer);
        Assert.Equal(2f, b.Value, 3);
    }

    [Fact]
    public void A_paused_nested_sequence_plays_inside_its_parent_with_its_own_delay()
    {
        using var rt = new Runtime();
        Box island = new(), camera = new() { Value = 55f }, fade = new() { Value = 1f };
        // The pause has no effect once the sequence is nested, since the parent drives it. Its
        // delay still counts, so the fade runs from 0.6 to 1.6 s and sets the parent's duration.
        var hide = Tweens.Sequence().Pause()
            .Join(Linear(fade, 0f, 1f))
            .SetDelay(0.6f);
        var move = Linear(island, 3f, 1f);
        var zoom = Linear(camera, 7f, 1f).SetDelay(0.3f);
        var completed = 0;
        var parent = Tweens.Sequence().Append(move).Join(zoom).Join(hide).OnComplete(() => completed++);

        Assert.True(hide.IsNested);
        Assert.Equal(1.6f, parent.Duration, 5);
        // Only the parent counts as playing; its children are not counted separately.
        Assert.Equal(1, Tweens.PlayingCount);

        rt.StepFrames(30);
        Assert.Equal(1.5f, island.Value, 3);
        Assert.Equal(45.4f, camera.Value, 3); // 0.2 s into the zoom from 55 to 7
        Assert.Equal(1f, fade.Value);
        // At 0.5 s the nested sequence is still in its delay, so it hasn't started and the fade
        // keeps its first value.
        Assert.False(hide.IsStarted);
        rt.StepFrames(36);   // 1.1 s
        Assert.Equal(0.5f, fade.Value, 3);
        Assert.Equal(3f, island.Value);
        rt.StepFrames(30);   // 1.6 s
        Assert.Equal((3f, 7f, 0f), (island.Value, camera.Value, fade.Value));
        Assert.Equal(1, completed);
        Assert.False(hide.IsActive);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void Callbacks_run_on_every_loop_including_one_at_the_very_start()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        Tweens.Sequence()
            .InsertCallback(0f, () => log.Add($"start@{rt.Time.FrameCount}"))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"end@{rt.Time.FrameCount}"))
            .SetLoops(3)
            .OnComplete(() => log.Add($"done@{rt.Time.FrameCount}"));
        rt.StepFrames(120);
        // The end of one loop and the start of the next share a frame, with the end first. After
        // the last loop only done follows, with no extra start.
        Assert.Equal(["start@1", "end@30", "start@30", "end@60", "start@60", "end@90", "done@90"], log);
    }

    [Fact]
    public void An_unscaled_sequence_plays_its_tweens_while_the_time_scale_is_zero()
    {
        using var rt = new Runtime();
        var popup = new SceneObject("popup").Transform;
        popup.LocalScale = Vector2.Zero;
        // SetUpdate on the sequence is enough: the scale tween inside follows its parent's clock.
        // OutBack overshoots on the way, yet the last of the 18 frames (0.3 s) lands exactly on 1.
        var seq = Tweens.Sequence().Append(popup.DoScale(1f, 0.3f).SetEase(Ease.OutBack)).SetUpdate(true);
        rt.Time.TimeScale = 0f;
        rt.StepFrames(18);
        Assert.Equal(Vector2.One, popup.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_target_inside_a_sequence_stops_only_that_tween()
    {
        using var rt = new Runtime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var seq = Tweens.Sequence()
            .Append(a.DoMoveX(2f, 1f).SetEase(Ease.Linear))
            .Join(b.DoMoveX(2f, 1f).SetEase(Ease.Linear));
        rt.StepFrames(30);
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        rt.StepFrames(30);
        // Stopped at half its second, a stays halfway to 2, while b and the sequence run to their
        // end.
        Assert.Equal(1f, a.Position.X, 3);
        Assert.Equal(2f, b.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_destroyed_object_inside_a_sequence_is_skipped_and_the_sequence_plays_on()
    {
        using var rt = new Runtime();
        var log = (CapturingLog)rt.Log;
        var coin = new SceneObject("coin");
        var hand = new SceneObject("hand").Transform;
        var done = false;
        Tweens.Sequence()
            .Append(coin.Transform.DoMoveY(5f, 0.5f))
            .Append(hand.DoMoveY(5f, 0.5f))
            .OnComplete(() => done = true);
        rt.StepFrames(10);
        coin.Destroy();
        rt.StepFrames(50);
        Assert.True(done);
        Assert.Equal(5f, hand.Position.Y);
        Assert.True(coin.Transform.Position.Y < 5f);
        // Skipping the tween of a destroyed object is normal operation and must not log anything.
        Assert.Empty(log.Lines);

        var owner = new SceneObject("owner");
        var box = new Box();
        // The box has no owner of its own, so only the target set on the sequence ties it to the
        // scene object. After 10 frames it is near 0.17; staying below 0.3 shows that it stopped
        // with the owner.
        var seq = Tweens.Sequence().Append(Linear(box, 1f, 1f)).SetTarget(owner);
        rt.StepFrames(10);
        owner.Destroy();
        rt.StepFrames(60);
        Assert.False(seq.IsActive);
        Assert.True(box.Value < 0.3f);
    }

    [Fact]
    public void Sequences_refuse_what_would_break_their_timeline()
    {
        using var rt = new Runtime();
        var started = Tweens.Sequence().AppendInterval(1f);
        var nested = Linear(new Box(), 1f, 1f);
        var parent = Tweens.Sequence().Append(nested);
        // This step starts the first sequence and the parent, which closes both to further
        // additions.
        rt.Step();
        Assert.Throws<InvalidOperationException>(() => started.Append(Linear(new Box(), 1f, 1f)));
        var running = Linear(new Box(), 1f, 1f);
        rt.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(nested));
        // An endless tween has no end time, so the sequence couldn't place anything after it or
        // work out its own duration.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(Linear(new Box(), 1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().SetLoops(2, LoopType.Incremental));
        var outer = Tweens.Sequence();
        var inner = Tweens.Sequence();
        outer.Append(inner);
        // The inner sequence already has its place in the outer timeline, so it may no longer
        // grow, even though neither has started.
        Assert.Throws<InvalidOperationException>(() => inner.Append(Linear(new Box(), 1f, 1f)));
        // A nested tween's position belongs to its parent, so pausing, seeking or delaying it
        // alone is refused.
        Assert.Throws<InvalidOperationException>(() => nested.Pause());
        Assert.Throws<InvalidOperationException>(() => nested.Goto(0.5f));
        Assert.Throws<InvalidOperationException>(() => nested.SetDelay(1f));

        nested.Kill(); // allowed: the parent plays on without it
        rt.StepFrames(60);
        Assert.False(parent.IsActive);
    }
}
