/*
 * Drives tweens through a Runtime by simulated frames and checks values, callbacks and handle
 * state after exact frame counts. Each test makes its own Runtime first, because scene objects and
 * the static Tweens calls need a current one, and disposes it at the end. Time passes only when
 * Step or StepFrames runs, while Goto, Restart and a completing Kill write their value at once. A
 * frame lasts 1/60 s, so 0.5 s is 30 frames, and the expected numbers are worked out from that.
 */
using System.Numerics;
using Flagfall.Engine;

// Not ".Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Flagfall.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Stands in for a game value. Counting writes tells a setter that was not called from one that
    /// wrote the same number again, which Value alone cannot show.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public int Writes;
        public float Get() => Value;
        public void Set(float v) { Value = v; Writes++; }
    }

    /// <summary>
    /// Gives a tween a component as its target, as opposed to a Transform.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Takes only the end value. The start comes from box.Get when the tween begins, so a test can
    /// still change Value after this call.
    /// </summary>
    private static Tween FloatTo(Box box, float to, float duration) => Tweens.To(box.Get, box.Set, to, duration);

    // A 1 s tween from 0 to 100 at 60 frames a second: frame 15 is a quarter of the way, frame 30 half.
    [Theory]
    [InlineData(Ease.Linear, 15, 25f)]
    [InlineData(Ease.Linear, 30, 50f)]
    [InlineData(Ease.OutQuad, 30, 75f)]
    [InlineData(Ease.OutSine, 30, 70.71068f)]
    [InlineData(Ease.InOutSine, 15, 14.64466f)]
    [InlineData(Ease.InCubic, 30, 12.5f)]
    [InlineData(Ease.OutBack, 30, 108.76975f)]
    [InlineData(Ease.InBack, 30, -8.76975f)]
    [InlineData(Ease.OutBack, 60, 100f)]
    [InlineData(Ease.InBack, 60, 100f)]
    public void Value_at_a_frame_follows_the_ease_and_lands_exactly_on_the_end(Ease ease, int frames, float expected)
    {
        using var rt = new Runtime();
        var box = new Box();
        FloatTo(box, 100f, 1f).SetEase(ease);
        rt.StepFrames(frames);
        // At frame 30 progress is 0.5: OutQuad gives 1 - 0.5² = 0.75, InCubic 0.5³ = 0.125. The
        // Back eases leave the 0 to 100 range on the way and mirror each other: 100 - (-8.76975) =
        // 108.76975. Code that consumes tweened values must therefore accept overshoot.
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_completion_fires_once_then_the_tween_is_gone()
    {
        using var rt = new Runtime();
        var box = new Box();
        int completes = 0, kills = 0;
        var tween = FloatTo(box, 10f, 0.5f).OnComplete(() => completes++).OnKill(() => kills++);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(1, Tweens.PlayingCount);
        // One frame short of 0.5 s, so nothing may have completed yet.
        rt.StepFrames(29);
        Assert.Equal(0, completes);
        Assert.True(tween.IsPlaying);
        rt.Step();
        Assert.Equal(10f, box.Value);
        // A natural end fires OnKill as well as OnComplete, so cleanup placed in OnKill runs
        // either way.
        Assert.Equal((1, 1), (completes, kills));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        // Later frames could write 10 again without changing Value; the write count catches that.
        var writes = box.Writes;
        rt.StepFrames(100);
        Assert.Equal((1, 1), (completes, kills));
        Assert.Equal(writes, box.Writes);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_is_over_not_when_the_tween_is_made()
    {
        using var rt = new Runtime();
        var box = new Box { Value = 1f };
        var startedAt = -1;
        var tween = FloatTo(box, 9f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => startedAt = rt.Time.FrameCount);
        rt.StepFrames(10);
        box.Value = 5f; // moved by game code during the delay
        // 29 frames in all, one short of the 0.5 s delay. Until it is over the setter is not
        // called and Elapsed stays at 0, since the delay is not part of it.
        rt.StepFrames(19);
        Assert.Equal(0, box.Writes);
        Assert.False(tween.IsStarted);
        Assert.Equal(0f, tween.Elapsed);
        rt.Step(); // frame 30: 0.5 s
        Assert.Equal(30, startedAt);
        // The first write is the start value itself, read as 5 and not the 1 it was when the tween
        // was made.
        Assert.Equal(5f, box.Value);
        rt.StepFrames(30);
        // Half of the way from 5 to 9. A start captured at creation would give 1 + 8 / 2 = 5 here.
        Assert.Equal(7f, box.Value, 4);
        rt.StepFrames(30);
        Assert.Equal(9f, box.Value);
    }

    [Fact]
    public void Without_a_delay_the_start_is_read_on_the_first_step()
    {
        using var rt = new Runtime();
        var box = new Box();
        FloatTo(box, 20f, 1f).SetEase(Ease.Linear);
        box.Value = 10f; // after making the tween, before the frame
        rt.StepFrames(30);
        // Halfway from 10 to 20. Had the start been read at creation, the path would be 0 to 20
        // and this would be 10.
        Assert.Equal(15f, box.Value, 4);
    }

    [Fact]
    public void Relative_moves_go_by_the_value_from_where_the_object_is_when_they_start()
    {
        using var rt = new Runtime();
        var t = new SceneObject("hand").Transform;
        t.Position = new Vector2(1, 1);
        t.DoMove(new Vector2(2, -1), 1f).SetRelative().SetEase(Ease.Linear).SetDelay(0.25f);
        // Moved after SetRelative but before the delay ends, so the end becomes (3, 3) + (2, -1) =
        // (5, 2), not (3, 0).
        t.Position = new Vector2(3, 3);
        // 15 frames of delay, then half of the 1 s move: (3, 3) + (1, -0.5) = (4, 2.5).
        rt.StepFrames(15 + 30);
        Assert.Equal(4f, t.Position.X, 4);
        Assert.Equal(2.5f, t.Position.Y, 4);
        rt.StepFrames(30);
        Assert.Equal(new Vector2(5, 2), t.Position);

        var box = new Box { Value = 2f };
        var virtualValues = new List<float>();
        // With SetRelative the second number is an offset: the values run from 10 to 10 + 5 = 15,
        // not down to 5.
        Tweens.Float(10f, 5f, 0.5f, virtualValues.Add).SetRelative().SetEase(Ease.Linear);
        rt.StepFrames(30);
        Assert.Equal(15f, virtualValues[^1]);
        Assert.Equal(2f, box.Value);
    }

    // 0 → 10 over 1 s, linear; frames are 1/60 s.
    [Theory]
    [InlineData(LoopType.Restart, 2, 30, 5f, true)]
    [InlineData(LoopType.Restart, 2, 90, 5f, true)]
    [InlineData(LoopType.Restart, 2, 120, 10f, false)]
    [InlineData(LoopType.Yoyo, 2, 90, 5f, true)]
    [InlineData(LoopType.Yoyo, 2, 105, 2.5f, true)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f, false)]
    [InlineData(LoopType.Yoyo, 3, 180, 10f, false)]
    [InlineData(LoopType.Incremental, 3, 150, 25f, true)]
    [InlineData(LoopType.Incremental, 3, 180, 30f, false)]
    [InlineData(LoopType.Restart, -1, 6030, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 6090, 5f, true)]
    [InlineData(LoopType.Yoyo, -1, 6015, 2.5f, true)]
    public void Loops_restart_go_back_and_forth_or_add_up(LoopType type, int loops, int frames, float expected, bool stillActive)
    {
        using var rt = new Runtime();
        var box = new Box();
        var completes = 0;
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        // The duration is that of one loop. Yoyo at frame 105 is 1.75 s, three quarters of the way
        // back: 10 - 7.5 = 2.5. Incremental at frame 150 is 2.5 s: two full loops add 20 and the
        // half loop 5. An even number of Yoyo loops ends at the start value, an odd number at the
        // end value. The endless cases run past 100 loops to show that the phase does not drift:
        // 6090 frames are 101.5 s, halfway through a backward loop.
        rt.StepFrames(frames);
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(stillActive, tween.IsActive);
        // OnComplete belongs to the whole tween: it fires once after the last loop and not at each
        // turn.
        Assert.Equal(stillActive ? 0 : 1, completes);
    }

    [Fact]
    public void Yoyo_of_two_loops_pulses_out_and_back_to_the_rest_scale()
    {
        using var rt = new Runtime();
        var flag = new SceneObject("flag").Transform;
        flag.LocalScale = new Vector2(0.8f);
        // 0.25 s is one leg, so the whole pulse takes 30 frames: out to 0.8 * 1.5 = 1.2 at frame
        // 15, then back.
        flag.DoScale(flag.LocalScale * 1.5f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        rt.StepFrames(15);
        Assert.Equal(1.2f, flag.LocalScale.X, 4);
        rt.StepFrames(15);
        // Compared without tolerance: repeated pulses must not leave the scale slightly off its
        // rest value.
        Assert.Equal(new Vector2(0.8f), flag.LocalScale);
        Assert.False(Tweens.IsTweening(flag));
    }

    [Fact]
    public void Unscaled_tweens_play_while_the_time_scale_is_zero_and_scaled_ones_wait()
    {
        using var rt = new Runtime();
        var popup = new Box();
        var world = new Box();
        FloatTo(popup, 1f, 0.3f).SetEase(Ease.Linear).SetUpdate(true);
        FloatTo(world, 1f, 0.3f).SetEase(Ease.Linear);
        rt.Time.TimeScale = 0f;
        // Half of 0.3 s, counted in real time because of SetUpdate(true).
        rt.StepFrames(9);
        Assert.Equal(0.5f, popup.Value, 4);
        Assert.Equal(0f, world.Value);
        rt.StepFrames(100);
        Assert.Equal(1f, popup.Value);
        Assert.Equal(0f, world.Value);
        rt.Time.TimeScale = 2f;
        // 9 frames at double speed are 0.3 s of game time. This is enough only because the pause
        // neither advanced nor removed the scaled tween.
        rt.StepFrames(9);
        Assert.Equal(1f, world.Value);
    }

    [Fact]
    public void Pause_play_goto_and_restart_move_the_playhead()
    {
        using var rt = new Runtime();
        var box = new Box();
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear);
        rt.StepFrames(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        rt.StepFrames(30);
        Assert.Equal(5f, box.Value, 4);
        // Goto writes the value at once, even while paused, and does not resume the tween. Play
        // then continues from 0.25 s, so 15 more frames reach 0.5 s.
        tween.Goto(0.25f);
        Assert.Equal(2.5f, box.Value, 4);
        Assert.Equal(0.25f, tween.Elapsed, 4);
        tween.Play();
        rt.StepFrames(15);
        Assert.Equal(5f, box.Value, 4);

        box.Value = 100f; // the start read at the beginning is kept
        // Restart writes the start value before the next frame, and plays on from there without
        // reading the getter again; a fresh read would have given 100.
        tween.Restart();
        Assert.Equal(0f, box.Value);
        rt.StepFrames(30);
        Assert.Equal(5f, box.Value, 4);

        // Going to the full duration ends the tween just as playing there does, so the handle is
        // no longer active.
        tween.Goto(1f);
        Assert.Equal(10f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_killed_handle_stays_dead()
    {
        using var rt = new Runtime();
        var box = new Box();
        int completes = 0, kills = 0;
        var tween = FloatTo(box, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        rt.StepFrames(30);
        tween.Kill();
        // Each call on a dead handle must be a harmless no-op: no exception, no write and no
        // callback, so game code can keep a handle without checking it first.
        tween.Kill();
        tween.Restart();
        tween.Play();
        tween.Goto(0.9f);
        tween.Complete();
        rt.StepFrames(60);
        Assert.Equal(5f, box.Value, 4);
        // Unlike a natural end, Kill fires OnKill alone, and the second Kill does not fire it
        // again.
        Assert.Equal((0, 1), (completes, kills));
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void Kill_by_target_counts_what_it_stops_and_complete_jumps_to_the_end_first()
    {
        using var rt = new Runtime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var done = new List<string>();
        a.DoMove(new Vector2(4, 0), 1f).OnComplete(() => done.Add("a move"));
        a.DoScale(3f, 1f).SetDelay(2f).OnComplete(() => done.Add("a scale"));
        b.DoMove(new Vector2(0, 4), 1f).OnComplete(() => done.Add("b move"));
        rt.StepFrames(10);

        // After 10 frames the move is under way and the scale is still in its 2 s delay. Both
        // count and both complete, in the order they were made.
        Assert.Equal(2, Tweens.Kill(a, complete: true));
        Assert.Equal(["a move", "a scale"], done);
        Assert.Equal(new Vector2(4, 0), a.Position);
        Assert.Equal(new Vector2(3), a.LocalScale); // a delayed tween completes too, reading its start on the way
        // Nothing is left on this target, so the count is 0.
        Assert.Equal(0, a.DoKill());
        Assert.True(Tweens.IsTweening(b));

        var beforeKill = b.Position;
        // Without complete the object stays where it was stopped and OnComplete does not fire,
        // which the unchanged list below confirms.
        Assert.Equal(1, b.DoKill());
        rt.StepFrames(60);
        Assert.Equal(beforeKill, b.Position);
        Assert.Equal(["a move", "a scale"], done);
        // A null target is accepted and stops nothing.
        Assert.Equal(0, Tweens.Kill(null));
    }

    [Fact]
    public void Kill_all_stops_everything_and_endless_loops_are_not_completed()
    {
        using var rt = new Runtime();
        var box = new Box();
        var completes = 0;
        FloatTo(box, 10f, 1f).SetLoops(-1).OnComplete(() => completes++);
        FloatTo(new Box(), 1f, 1f);
        Tweens.Sequence().AppendInterval(1f);
        rt.Step();
        // The count covers all three, the sequence included. The endless tween has no end to jump
        // to, so it is stopped without OnComplete even though completion was asked for.
        Assert.Equal(3, Tweens.KillAll(complete: true));
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_and_components_die_quietly()
    {
        using var rt = new Runtime();
        var log = (CapturingLog)rt.Log;
        var go = new SceneObject("coin");
        var marker = go.AddComponent<Marker>();
        var other = new SceneObject("other").AddComponent<Marker>();
        var calls = 0;
        go.Transform.DoMove(new Vector2(5, 5), 1f).OnComplete(() => calls++).OnKill(() => calls++).OnUpdate(() => _ = go.Transform.Position);
        var box = new Box();
        // SetTarget ties the tween's life to the component, although the value it writes is an
        // unrelated box.
        FloatTo(box, 1f, 1f).SetTarget(marker).OnKill(() => calls++);
        // Also bound to go, through its Transform, so despite the variable's name it must die with
        // the others.
        var survivor = FloatTo(new Box(), 1f, 1f).SetTarget(go.Transform).SetDelay(0.1f);
        var componentTween = FloatTo(new Box(), 1f, 1f).SetTarget(other).OnKill(() => calls++);
        rt.StepFrames(10);

        go.Destroy();
        other.Destroy(); // only the component; its object lives on
        rt.Step(); // destroyed at the end of this frame
        // Read after the destroying frame, because the tweens may still have written during it.
        var position = go.Transform.Position;
        var value = box.Value;
        rt.StepFrames(60);

        Assert.Equal(position, go.Transform.Position);
        Assert.Equal(value, box.Value);
        Assert.False(survivor.IsActive);
        Assert.False(componentTween.IsActive);
        // Destruction is not a kill: neither OnComplete nor OnKill runs, so callbacks cannot touch
        // a destroyed object. Cleanup that must happen cannot rely on OnKill here.
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.PlayingCount);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_and_a_throwing_callback_is_logged_only()
    {
        using var rt = new Runtime();
        var log = (CapturingLog)rt.Log;
        // The setter fails on its first write.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        var box = new Box();
        var noisy = FloatTo(box, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("noisy"));
        rt.StepFrames(30);
        Assert.False(broken.IsActive);
        Assert.Equal(1f, box.Value);
        Assert.True(noisy.IsComplete);
        // Exactly one entry: the tween is dropped after the first failure and does not throw again
        // each frame.
        Assert.Single(log.Lines, l => l.Message.Contains("gone"));
        // The callback runs on each of the 30 frames, the last included, and is logged each time;
        // its tween still reaches the end.
        Assert.Equal(30, log.Lines.Count(l => l.Message.Contains("noisy")));
    }

    [Fact]
    public void Delayed_call_follows_game_time_or_real_time()
    {
        using var rt = new Runtime();
        var calls = new List<string>();
        Tweens.DelayedCall(0.5f, () => calls.Add($"game@{rt.Time.FrameCount}"));
        Tweens.DelayedCall(0.25f, () => calls.Add($"real@{rt.Time.FrameCount}")).SetUpdate(true);
        rt.StepFrames(10);
        rt.Time.TimeScale = 0f;
        rt.StepFrames(50);
        rt.Time.TimeScale = 1f;
        rt.StepFrames(20);
        // Real time ignores the pause: 0.25 s is frame 15. Game time needs 30 running frames: 10
        // before the pause and 20 after its 50 frames, so frame 80.
        Assert.Equal(["real@15", "game@80"], calls);
    }

    [Fact]
    public void Colour_tweens_blend_every_channel_and_fades_touch_only_alpha()
    {
        using var rt = new Runtime();
        var colour = new Color(1, 0, 0, 1);
        Tweens.To(() => colour, c => colour = c, new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        rt.StepFrames(30);
        Assert.Equal(0.5f, colour.R, 4);
        Assert.Equal(0.5f, colour.B, 4);
        Assert.Equal(0.5f, colour.A, 4);

        var holder = new SceneObject("sprite").AddComponent<Marker>();
        var tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The accessors receive the component, ignored here in favour of a local tint. The fade
        // target 0 is an alpha, and half of 0.5 s brings it from 1 to 0.5.
        holder.DoFade(_ => tint, (_, c) => tint = c, 0f, 0.5f).SetEase(Ease.Linear);
        rt.StepFrames(15);
        // Exact equality, because a fade must hand back the other channels as it read them.
        Assert.Equal((0.2f, 0.4f, 0.6f), (tint.R, tint.G, tint.B));
        Assert.Equal(0.5f, tint.A, 4);
        // The component became the tween's target without a SetTarget call, so DoKill finds it.
        Assert.Equal(1, holder.DoKill());
    }

    [Fact]
    public void Settings_that_would_change_a_started_timeline_are_refused()
    {
        using var rt = new Runtime();
        var tween = FloatTo(new Box(), 1f, 1f);
        // These run before the first step, so they fail for the value alone: zero loops, a
        // negative delay and a negative duration are out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(new Box(), 1f, -1f));
        rt.Step();
        // The same arguments that were valid before the step are now refused, since delay, loops
        // and relative ends fix a timeline that is already running.
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tween.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => tween.SetRelative());
        tween.SetEase(Ease.InCubic); // the shape may change at any time
    }

    [Fact]
    public void Tweens_belong_to_the_runtime_of_their_object()
    {
        using var first = new Runtime();
        var t = new SceneObject("a").Transform;
        using var second = new Runtime(); // now the current one
        // The object's own runtime is used, not the current one, so stepping the second runtime
        // leaves it in place.
        t.DoMoveX(3f, 0.5f).SetEase(Ease.Linear);
        second.StepFrames(30);
        Assert.Equal(0f, t.Position.X);
        first.StepFrames(30);
        Assert.Equal(3f, t.Position.X);
    }
}
