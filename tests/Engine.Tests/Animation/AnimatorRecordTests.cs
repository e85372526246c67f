using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Animation;

/// <summary>Animators stepped from the system's records show and call exactly what full steps do.</summary>
public class AnimatorRecordTests
{
    private sealed class Unit : Component
    {
        public List<string> Log = null!;
        public int Index;
        private void Swing() => Log.Add($"{Index}:swing@{Runtime.Time.FrameCount}");
        private void Hit() => Log.Add($"{Index}:hit@{Runtime.Time.FrameCount}");
        private void Gone()
        {
            Log.Add($"{Index}:gone@{Runtime.Time.FrameCount}");
            SceneObject.SetActive(false);
        }
    }

    // Plays "Attack" on another animator when its clip says so.
    private sealed class Relay : Component
    {
        public Animator Other = null!;
        private void Cue() => Other.Play("Attack");
    }

    // A unit's graph: two loops with one and two tracks (one on a smooth curve) and events at a loop's start and
    // middle, a clip played once that hides the unit at its end, a trigger into a state left on exit time, and a
    // second state on the marching clip at its own speed.
    private static AnimatorController UnitController()
    {
        var move = new AnimationClip("Move", 0.4f, loop: true)
            .AddLocalPositionY("Body", new Curve(false, (0f, 0f), (0.2f, 0.02f), (0.4f, 0f)));
        var attack = new AnimationClip("Attack", 0.6f, loop: true)
            .AddLocalRotation("Weapon", new Curve(false, (0f, 0f), (0.18f, 35f), (0.3f, -100f), (0.6f, 0f)))
            .AddLocalScale("Weapon", new Curve(true, (0f, 1f), (0.3f, 1.3f), (0.6f, 1f)))
            .AddEvent(0f, "Swing")
            .AddEvent(0.3f, "Hit");
        var die = new AnimationClip("Die", 0.6f)
            .AddLocalRotation("Body", new Curve(false, (0f, 0f), (0.25f, 80f)))
            .AddSpriteColor("Body", ColorChannel.A, new Curve(false, (0f, 1f), (0.2f, 1f), (0.6f, 0f)))
            .AddEvent(0.6f, "Gone");
        var flinch = new AnimationClip("Flinch", 0.3f).AddLocalPositionX("Body", Curve.Linear(0f, 0f, 0.3f, -0.1f));
        var c = new AnimatorController("Unit");
        c.AddState("Move", move);
        c.AddState("Attack", attack);
        c.AddState("Die", die);
        c.AddState("Flinch", flinch);
        c.AddState("Charge", move, speed: 1.5f);
        c.AddTransition(null, "Flinch", trigger: "Flinch");
        c.AddTransition("Flinch", "Move", exitTime: 1f);
        return c;
    }

    private static (Animator Animator, Unit Unit) NewUnit(Runtime rt, AnimatorController controller, int index, List<string> log)
    {
        var root = new SceneObject(rt, "Unit" + index, null);
        root.SetActive(false);
        new SceneObject("Body", root.Transform).AddComponent<SpriteRenderer>();
        new SceneObject("Weapon", root.Transform);
        var unit = root.AddComponent<Unit>();
        unit.Log = log;
        unit.Index = index;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        root.SetActive(true);
        return (animator, unit);
    }

    // A runtime of units, stepped from records or always in full.
    private sealed class Field : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly List<string> Log = new();
        public readonly AnimatorController Controller = UnitController();
        public readonly Animator[] Animators;

        public Field(int count, bool records)
        {
            AnimatorSystem.Of(Rt).UsesRecords = records;
            Rt.Time.MaximumDeltaTime = 5f;
            Animators = new Animator[count];
            for (var i = 0; i < count; i++)
            {
                Animators[i] = NewUnit(Rt, Controller, i, Log).Animator;
                Animators[i].Play(i % 3 == 0 ? "Attack" : "Move", i * 0.37f % 1f);
            }
        }

        public AnimatorSystem System => AnimatorSystem.Of(Rt);

        // Every value the clips write and every animator's place, as bits, so that -0 and 0 differ.
        public List<int> Snapshot()
        {
            var bits = new List<int>();
            foreach (var a in Animators)
            {
                var t = a.SceneObject.Transform;
                var body = t.Find("Body")!;
                var weapon = t.Find("Weapon")!;
                var info = a.GetCurrentAnimatorStateInfo();
                float[] values =
                [
                    body.LocalPosition.X, body.LocalPosition.Y, body.LocalRotation, body.SceneObject.GetComponent<SpriteRenderer>()!.Color.A,
                    weapon.LocalRotation, weapon.LocalScale.X, weapon.LocalScale.Y, info.NormalizedTime,
                ];
                foreach (var v in values) bits.Add(BitConverter.SingleToInt32Bits(v));
                bits.Add(info.FullPathHash);
                bits.Add(a.SceneObject.ActiveSelf ? 1 : 0);
            }
            return bits;
        }

        public void Dispose() => Rt.Dispose();
    }

    // What a game does to its animators between frames, the same in both fields for the same random sequence.
    private static void Meddle(Field f, Random r, int frame)
    {
        float[] speeds = [0f, 0.5f, 0.7f, 1f, 2f];
        for (var pick = 0; pick < 3; pick++)
        {
            var a = f.Animators[r.Next(f.Animators.Length)];
            switch (r.Next(10))
            {
                case 0: a.Play("Attack"); break;
                case 1: a.Play("Move", (float)r.NextDouble()); break;
                case 2: a.Play("Die"); break;
                case 3: a.SetTrigger("Flinch"); break;
                case 4: a.Speed = speeds[r.Next(speeds.Length)]; break;
                case 5: a.UpdateMode = a.UpdateMode == AnimatorUpdateMode.Normal ? AnimatorUpdateMode.UnscaledTime : AnimatorUpdateMode.Normal; break;
                case 6: a.Play("Charge"); break;
                case 7: a.SceneObject.SetActive(true); break;
            }
        }
        if (frame % 150 == 0) f.Rt.Time.TimeScale = frame % 300 == 0 ? 1f : 0.5f;
        // Clips changed while they play: an event added, looping turned off and on.
        var attack = f.Controller.States[1].Clip!;
        if (frame == 400) f.Controller.States[0].Clip!.AddEvent(0.1f, "Swing");
        if (frame == 600) attack.Loop = false;
        if (frame == 700) attack.Loop = true;
    }

    public static TheoryData<string> Frames => new() { "fixed", "varying", "long frames" };

    private static double FrameLength(string kind, Random r, int frame) => kind switch
    {
        "fixed" => 1 / 60.0,
        // Now and then a frame shorter than the tolerance the clips' pass ends and events are reckoned with.
        "varying" => r.Next(20) == 0 ? 2e-7 : 0.002 + r.NextDouble() * 0.045,
        _ => frame % 97 == 0 ? 0.9 + r.NextDouble() : 1 / 60.0,
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Steps_from_records_write_the_same_values_and_call_the_same_events_in_the_same_order_as_full_steps(string frames)
    {
        const int units = 48;
        using var full = new Field(units, records: false);
        using var fast = new Field(units, records: true);
        var (fullScript, fastScript) = (new Random(11), new Random(11));
        var (fullClock, fastClock) = (new Random(5), new Random(5));
        var mostlyArmed = 0;
        for (var frame = 1; frame <= 1000; frame++)
        {
            Meddle(full, fullScript, frame);
            Meddle(fast, fastScript, frame);
            full.Rt.Step(FrameLength(frames, fullClock, frame));
            fast.Rt.Step(FrameLength(frames, fastClock, frame));
            Assert.Equal(0, full.System.ArmedCount);
            if (fast.System.ArmedCount * 2 > fast.System.Count) mostlyArmed++;
            var (a, b) = (full.Snapshot(), fast.Snapshot());
            if (!a.SequenceEqual(b)) Assert.Fail($"frame {frame}: the values differ");
            if (full.Log.Count != fast.Log.Count) Assert.Fail($"frame {frame}: {full.Log.Count} events in full, {fast.Log.Count} from records");
        }
        Assert.Equal(full.Log, fast.Log);
        Assert.Contains(full.Log, e => e.Contains(":hit@"));
        Assert.Contains(full.Log, e => e.Contains(":gone@"));
        // The records were in use, or the comparison says nothing.
        Assert.True(mostlyArmed > 500, $"most animators were stepped from records in only {mostlyArmed} frames");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)] // a loop that moves nothing (only keeps time and calls) steps from its record too
    [InlineData(true, false)]
    public void A_looping_state_fires_each_event_once_per_pass_over_a_thousand_frames(bool varying, bool withTrack)
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var clip = new AnimationClip("Attack", 0.5f, loop: true);
        if (withTrack) clip.AddLocalRotation("Weapon", Curve.Linear(0f, 0f, 0.5f, 90f));
        clip.AddEvent(0f, "Swing")
            .AddEvent(0.25f, "Hit");
        var controller = new AnimatorController("c");
        controller.AddState("Attack", clip);
        var (animator, _) = NewUnit(rt, controller, 0, log);
        var random = new Random(3);
        var seconds = 0.0;
        for (var frame = 0; frame < 1000; frame++)
        {
            var dt = varying ? 0.004 + random.NextDouble() * 0.03 : 1 / 60.0;
            rt.Step(dt);
            seconds += (float)dt;
        }
        Assert.Equal(1, AnimatorSystem.Of(rt).ArmedCount);
        // The first pass's start counts: it fires in the first step.
        Assert.Equal((int)Math.Floor(seconds / 0.5) + 1, log.Count(e => e.Contains("swing")));
        Assert.Equal((int)Math.Floor((seconds - 0.25) / 0.5) + 1, log.Count(e => e.Contains("hit")));
        var order = log.Select(e => e.Split('@')[0]).ToArray();
        for (var i = 0; i < order.Length; i++) Assert.Equal(i % 2 == 0 ? "0:swing" : "0:hit", order[i]);
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Attack"));
    }

    [Fact]
    public void A_frame_within_the_tolerance_after_a_pass_end_still_shows_the_end_of_the_clip()
    {
        // A bob that ends higher than it starts, so that the end of a pass and the start of the next differ.
        var bob = new Curve(false, (0f, 0f), (0.2f, 0.02f), (0.4f, 0.01f));
        float[] Run(bool records)
        {
            using var rt = new Runtime();
            AnimatorSystem.Of(rt).UsesRecords = records;
            var controller = new AnimatorController("c");
            controller.AddState("Move", new AnimationClip("Move", 0.4f, loop: true).AddLocalPositionY("Body", bob));
            var (animator, _) = NewUnit(rt, controller, 0, new List<string>());
            var body = animator.SceneObject.Transform.Find("Body")!;
            var seen = new List<float>();
            // 24 frames end the first pass exactly; the next two frames stay within the tolerance past its end.
            double[] frames = [.. Enumerable.Repeat(1 / 60.0, 48), 2e-7, 2e-7, 1 / 60.0];
            foreach (var dt in frames)
            {
                rt.Step(dt);
                seen.Add(body.LocalPosition.Y);
            }
            return [.. seen];
        }
        var full = Run(records: false);
        Assert.Equal(0.01f, full[^2]);
        Assert.Equal(full, Run(records: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_play_from_another_animators_event_is_seen_in_the_same_step_by_an_animator_stepped_later(bool laterInOrder)
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var cue = new AnimationClip("Cue", 0.5f, loop: true)
            .AddLocalPositionY("", Curve.Linear(0f, 0f, 0.5f, 1f))
            .AddEvent(0.25f, "Cue");
        var cueController = new AnimatorController("cue");
        cueController.AddState("Cue", cue);
        SceneObject NewCuer()
        {
            var obj = new SceneObject(rt, "Cuer", null);
            obj.SetActive(false);
            obj.AddComponent<Relay>();
            obj.AddComponent<Animator>().Controller = cueController;
            obj.SetActive(true);
            return obj;
        }
        var cuer = laterInOrder ? NewCuer() : null;
        var (unit, _) = NewUnit(rt, UnitController(), 0, log);
        cuer ??= NewCuer();
        cuer.GetComponent<Relay>()!.Other = unit;

        // 0.25 s: the cue fires in frame 15, by when the unit has marched in its record for many frames.
        rt.StepFrames(14);
        Assert.Equal(2, AnimatorSystem.Of(rt).ArmedCount);
        Assert.True(unit.GetCurrentAnimatorStateInfo().IsName("Move"));
        rt.Step();
        Assert.True(unit.GetCurrentAnimatorStateInfo().IsName("Attack"));
        var frame = rt.Time.FrameCount;
        if (laterInOrder)
        {
            // Stepped after the cue in the same frame: its attack starts then, and its start event fires.
            Assert.Equal([$"0:swing@{frame}"], log);
            Assert.Equal(1 / 60f / 0.6f, unit.GetCurrentAnimatorStateInfo().NormalizedTime, 1e-6f);
        }
        else
        {
            // Stepped before the cue: its attack starts in the next frame.
            Assert.Empty(log);
            Assert.Equal(0f, unit.GetCurrentAnimatorStateInfo().NormalizedTime);
            rt.Step();
            Assert.Equal([$"0:swing@{frame + 1}"], log);
        }
    }
}
