/*
 * Covers loading, cloning, pooling and delayed removal through Managers.Resource. WithUnit
 * supplies a booted game with two prefabs: SwordMan, which is pooled because it has a Poolable
 * component, and Rock, which is a plain clone. The pool tests count idle objects and compare
 * instances, while the timer tests step the game just short of a deadline and then past it.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

public class ResourceTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The prefabs are registered after
    /// the boot, under the names the tests ask for.
    /// </summary>
    private static GameFixture WithUnit(out Prefab unit)
    {
        var game = new GameFixture();
        unit = new Prefab("SwordMan", root => root.AddComponent<Poolable>());
        Assets.Of(game.Runtime).Register(unit.Name, unit);
        Assets.Of(game.Runtime).Register("Rock", new Prefab("Rock", _ => { }));
        return game;
    }

    [Fact]
    public void A_pooled_prefab_fills_a_pool_of_five_that_grows_and_never_shrinks()
    {
        using var game = WithUnit(out _);
        var first = Managers.Resource.Instantiate("SwordMan")!;
        var pool = Managers.Pool.GetPool("SwordMan")!;
        // The first request fills the pool with five and takes one, which leaves four.
        Assert.Equal(4, pool.IdleCount);
        Assert.Equal("SwordMan", first.Name);
        // While in use the object hangs under no parent and belongs to the active scene.
        Assert.Null(first.Transform.Parent);
        Assert.Same(game.Runtime.Scenes.ActiveScene, first.Scene);
        Assert.True(first.GetComponent<Poolable>()!.IsUsing);

        var out6 = new List<SceneObject> { first };
        // Four of these five requests use up the idle objects and the fifth makes a sixth one.
        // After the returns all six stay idle, so the pool does not fall back to five.
        for (var i = 0; i < 5; i++) out6.Add(Managers.Resource.Instantiate("SwordMan")!);
        Assert.Equal(0, pool.IdleCount);
        foreach (var go in out6) Managers.Resource.Destroy(go);
        Assert.Equal(6, pool.IdleCount);
        Assert.All(out6, go => Assert.False(go.ActiveSelf));
        Assert.Equal(6, out6.Distinct().Count());
    }

    [Fact]
    public void Plain_prefabs_are_cloned_with_their_name_and_a_missing_one_is_logged()
    {
        using var game = WithUnit(out _);
        var a = Managers.Resource.Instantiate("Rock", new Vector2(3, 4))!;
        var b = Managers.Resource.Instantiate("Rock")!;
        Assert.Equal(("Rock", "Rock"), (a.Name, b.Name));
        Assert.Equal(new Vector2(3, 4), a.Transform.Position);
        Assert.Null(Managers.Resource.Instantiate("Nope"));
        Assert.Contains("Failed to load prefab : Nope", game.Log.Messages);
    }

    [Fact]
    public void The_cache_loads_a_name_once_and_remembers_a_failure_until_cleared()
    {
        using var game = WithUnit(out _);
        var asked = new List<string>();
        // Writes down each name that reaches the provider; a load answered from the cache leaves
        // no entry.
        Assets.Of(game.Runtime).AddProvider(name => { asked.Add(name); return name == "Late" ? new Prefab("Late", _ => { }) : null; });
        Assert.Null(Managers.Resource.Load<Prefab>("Ghost"));
        Assert.Null(Managers.Resource.Load<Prefab>("Ghost"));
        // Two loads but one question: the failure itself was cached. After Clear the provider is
        // asked again.
        Assert.Equal(["Ghost"], asked);
        Managers.Resource.Clear();
        Managers.Resource.Load<Prefab>("Ghost");
        Assert.Equal(["Ghost", "Ghost"], asked);
        // Rock is registered as a Prefab, so asking for it as an AudioClip gives null and does not
        // throw.
        Assert.Null(Managers.Resource.Load<AudioClip>("Rock"));
    }

    [Fact]
    public void Delayed_removal_counts_real_time_and_the_pool_timer_counts_game_time()
    {
        using var game = WithUnit(out _);
        // Stopping game time separates the two clocks: at 0.55 s of real time the delayed Destroy
        // has struck, while the lifetime given to Instantiate has not begun to run.
        game.Runtime.Time.TimeScale = 0f;
        var real = Managers.Resource.Instantiate("SwordMan")!;
        Managers.Resource.Destroy(real, 0.5f);
        var timed = Managers.Resource.Instantiate("SwordMan", 0.5f)!;
        game.StepSeconds(0.45);
        Assert.True(real.ActiveSelf);
        game.StepSeconds(0.1);
        Assert.False(real.ActiveSelf);
        Assert.True(timed.ActiveSelf);

        game.Runtime.Time.TimeScale = 1f;
        // The timed object had its full 0.5 s left, so 0.55 s of running game time is enough to
        // return it.
        game.StepSeconds(0.55);
        Assert.False(timed.ActiveSelf);
    }

    [Fact]
    public void Returning_an_instance_stops_its_old_timer()
    {
        using var game = WithUnit(out _);
        var go = Managers.Resource.Instantiate("SwordMan", 0.5f)!;
        game.StepSeconds(0.2);
        // Returned after 0.2 s of its 0.5 s. If the old timer went on, it would take the object
        // from its next user 0.3 s later, well within the 1.0 s stepped below.
        Managers.Resource.Destroy(go);
        var again = Managers.Resource.Instantiate("SwordMan")!;
        Assert.Same(go, again);
        game.StepSeconds(1.0);
        Assert.True(again.ActiveSelf);
    }

    [Fact]
    public void An_object_gone_before_its_delayed_removal_is_left_alone_and_pools_die_with_the_scene_change()
    {
        using var game = WithUnit(out _);
        var rock = Managers.Resource.Instantiate("Rock")!;
        Managers.Resource.Destroy(rock, 0.3f);
        // Destroyed directly, before the removal set for 0.3 s, which then finds nothing to do.
        rock.Destroy();
        game.StepSeconds(0.5);
        Assert.False(rock.Exists());

        var unit = Managers.Resource.Instantiate("SwordMan")!;
        Managers.Pool.Clear();
        game.Step();
        Assert.Equal(0, game.Runtime.Find("@Pool_Root")!.Transform.ChildCount);
        // The pool this unit came from has been cleared, so Destroy really destroys the object
        // instead of making it idle.
        Managers.Resource.Destroy(unit);
        game.Step();
        Assert.False(unit.Exists());
    }
}
