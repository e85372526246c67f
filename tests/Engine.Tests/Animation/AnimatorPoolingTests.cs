using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Engine.Tests.Animation;

public class AnimatorPoolingTests
{
    // A pooled unit: marches, attacks (a hit per pass) and dies, and its death returns it to the pool.
    private sealed class Pooled : Component
    {
        public int Hits;
        public int Returns;
        private void Attack() => Hits++;
        private void SelfReturn()
        {
            Returns++;
            SceneObject.SetActive(false);
        }
    }

    private static AnimatorController UnitController()
    {
        var move = new AnimationClip("Move", 0.4f, loop: true).AddLocalPositionY("Body", new Curve(false, (0f, 0f), (0.2f, 0.02f), (0.4f, 0f)));
        var attack = new AnimationClip("Attack", 0.6f, loop: true)
            .AddLocalRotation("Weapon", Curve.Linear(0, 0, 0.6f, -90))
            .AddLocalPositionX("Hand", Curve.Linear(0, 0.1f, 0.6f, 0.2f))
            .AddEvent(0.3f, "Attack");
        var die = new AnimationClip("Die", 0.6f).AddLocalRotation("Body", Curve.Linear(0, 0, 0.25f, 80));
        foreach (var part in new[] { "Body", "Weapon", "Hand" }) die.AddSpriteColor(part, ColorChannel.A, Curve.Linear(0.2f, 1, 0.6f, 0));
        die.AddEvent(0.6f, "SelfReturn");
        var c = new AnimatorController("Unit");
        c.AddState("Move", move);
        c.AddState("Attack", attack);
        c.AddState("Die", die);
        return c;
    }

    private static (SceneObject Root, Animator Animator, Pooled Unit) NewUnit(Runtime rt, AnimatorController controller)
    {
        var root = new SceneObject(rt, "Unit", null);
        root.SetActive(false);
        foreach (var part in new[] { "Body", "Weapon", "Hand" }) new SceneObject(part, root.Transform).AddComponent<SpriteRenderer>();
        var unit = root.AddComponent<Pooled>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (root, animator, unit);
    }

    [Fact]
    public void A_pooled_object_allocates_nothing_in_any_life_after_its_first_enable()
    {
        using var rt = new Runtime();
        var controller = UnitController();
        // Another unit's life first, so that what the runtime makes once (the animator step itself, what the scene
        // keeps for an object put away) is made before measuring.
        var other = NewUnit(rt, controller);
        other.Root.SetActive(true);
        rt.StepFrames(10);
        other.Root.SetActive(false);
        rt.StepFrames(10);

        var (root, animator, unit) = NewUnit(rt, controller);
        root.SetActive(true);
        var life = 0;
        var wrongState = 0;
        // One chunk per life: taken out, marching, attacking, dying, put away.
        var allocations = SteadyAllocations.Measure(12, () =>
        {
            if (life++ > 0) root.SetActive(true);
            if (!animator.GetCurrentAnimatorStateInfo().IsName("Move")) wrongState++;
            rt.StepFrames(30);
            animator.Play("Attack");
            rt.StepFrames(40);
            animator.Play("Die");
            rt.StepFrames(40);
            if (root.ActiveSelf) wrongState++;
            rt.StepFrames(5);
        });
        allocations.AssertNone();
        Assert.Equal(0, wrongState);
        Assert.Equal(12, unit.Returns);
        Assert.Equal(12, unit.Hits);
        Assert.Empty(((CapturingLog)rt.Log).Messages);
    }

    private sealed class Late : Component
    {
        public int Hits;
        private void Attack() => Hits++;
    }

    [Fact]
    public void Every_clip_is_bound_on_enable_and_bound_again_after_rebind_or_when_the_clip_changes()
    {
        using var rt = new Runtime();
        var controller = UnitController();
        var (root, animator, _) = NewUnit(rt, controller);
        root.SetActive(true);
        // Bound on enable: a component added later is not reached by "Attack", whose clip has not played yet.
        var late = root.AddComponent<Late>();
        animator.Play("Attack");
        rt.StepFrames(30);
        Assert.Equal(0, late.Hits);

        animator.Rebind();
        animator.Play("Attack");
        rt.StepFrames(30);
        Assert.Equal(1, late.Hits);

        // A prefab's animator is bound when the built object wakes, so components added after it in the builder count.
        var prefab = new Prefab("Late", r =>
        {
            r.AddComponent<Animator>().Controller = controller;
            r.AddComponent<Late>();
        });
        var built = prefab.Instantiate(rt);
        built.GetComponent<Animator>()!.Play("Attack");
        rt.StepFrames(30);
        Assert.Equal(1, built.GetComponent<Late>()!.Hits);

        // A track added to a clip that is bound already: the clip is bound again when it next plays.
        var move = controller.FindState("Move")!.Clip!;
        move.AddLocalScale("Hand", Curve.Constant(2f));
        animator.Play("Move");
        rt.Step();
        Assert.Equal(new Vector2(2f, 2f), root.Transform.Find("Hand")!.LocalScale);
    }

    // A track whose setter writes which animator stepped, in what order; it can throw or disable another animator.
    private sealed class Probe : Component
    {
        public List<int> Order = null!;
        public int Id;
        public bool Throw;
        public Animator? DisableNext;
    }

    private static Animator[] Probes(Runtime rt, int count, List<int> order)
    {
        var clip = new AnimationClip("Tick", 1f, loop: true).AddTrack<Probe>("", static (p, _) =>
        {
            p.Order.Add(p.Id);
            if (p.DisableNext is { } next) next.Enabled = false;
            if (p.Throw) throw new InvalidOperationException("probe " + p.Id);
        }, Curve.Constant(0f), "Order");
        var controller = new AnimatorController("Probe");
        controller.AddState("Tick", clip);
        var animators = new Animator[count];
        for (var i = 0; i < count; i++)
        {
            var obj = new SceneObject(rt, "probe" + i, null);
            obj.SetActive(false);
            var probe = obj.AddComponent<Probe>();
            probe.Order = order;
            probe.Id = i;
            animators[i] = obj.AddComponent<Animator>();
            animators[i].Controller = controller;
            obj.SetActive(true);
        }
        return animators;
    }

    [Fact]
    public void Animators_step_in_the_order_they_were_enabled_through_disables_re_enables_and_compaction()
    {
        using var rt = new Runtime();
        var order = new List<int>();
        var animators = Probes(rt, 40, order);
        rt.Step();
        Assert.Equal(Enumerable.Range(0, 40), order);

        // Enough holes to close up; then three come back, last enabled last.
        for (var i = 0; i < 40; i += 2) animators[i].Enabled = false;
        foreach (var i in new[] { 10, 4, 30 }) animators[i].Enabled = true;
        int[] expected = [.. Enumerable.Range(0, 40).Where(i => i % 2 == 1), 10, 4, 30];
        for (var frame = 0; frame < 3; frame++)
        {
            order.Clear();
            rt.Step();
            Assert.Equal(expected, order);
        }

        // One disabled during the step by an earlier one is skipped at once; one disabled and enabled again in the
        // same step moves to the end, from the next frame.
        animators[1].GetComponent<Probe>()!.DisableNext = animators[3];
        order.Clear();
        rt.Step();
        Assert.Equal(expected.Where(i => i != 3), order);
        animators[1].GetComponent<Probe>()!.DisableNext = null;
        animators[5].Enabled = false;
        animators[5].Enabled = true;
        order.Clear();
        rt.Step();
        Assert.Equal([.. expected.Where(i => i != 3 && i != 5), 5], order);
    }

    [Fact]
    public void An_animator_that_throws_is_reported_every_frame_and_the_ones_after_it_still_step()
    {
        using var rt = new Runtime();
        var order = new List<int>();
        var animators = Probes(rt, 5, order);
        animators[1].GetComponent<Probe>()!.Throw = true;
        animators[3].GetComponent<Probe>()!.Throw = true;
        rt.StepFrames(2);
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 3, 4], order);
        var log = (CapturingLog)rt.Log;
        Assert.Equal(2, log.Messages.Count(m => m.Contains("probe 1")));
        Assert.Equal(2, log.Messages.Count(m => m.Contains("probe 3")));
    }
}
