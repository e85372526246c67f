/*
 * Guards the rule that a pooled object has one owner at a time. Both tests register a prefab with
 * a Poolable component, which makes Managers.Resource take it from a pool and return it there, and
 * then return an object twice or too late. The idle count and the identity of the objects show
 * whether the pool was upset.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Framework;

public class PoolOwnershipTests
{
    [Fact]
    public void Returning_an_idle_instance_again_changes_nothing_and_no_two_owners_share_an_object()
    {
        using var game = new GameFixture();
        Assets.Of(game.Runtime).Register("SwordMan", new Prefab("SwordMan", root => root.AddComponent<Poolable>()));
        var unit = Managers.Resource.Instantiate("SwordMan")!;
        var pool = Managers.Pool.GetPool("SwordMan")!;
        Managers.Resource.Destroy(unit);
        // The first return brought the pool back to five idle; pushing the same object again must
        // not make it six.
        Managers.Pool.Push(unit.GetComponent<Poolable>()!);
        Assert.Equal(5, pool.IdleCount);

        // Six requests against five idle objects: the last one makes the pool grow. Had the double
        // return been stored, one object would come out twice and Distinct would find only five.
        var taken = Enumerable.Range(0, 6).Select(_ => Managers.Resource.Instantiate("SwordMan")!).ToList();
        Assert.Equal(6, taken.Distinct().Count());
        Assert.All(taken, go => Assert.True(go.ActiveSelf));
    }

    [Fact]
    public void A_delayed_removal_does_not_take_the_object_back_from_its_next_owner()
    {
        using var game = new GameFixture();
        Assets.Of(game.Runtime).Register("SwordMan", new Prefab("SwordMan", root => root.AddComponent<Poolable>()));
        var unit = Managers.Resource.Instantiate("SwordMan")!;
        // This removal is due at 0.5 s, but the object is returned at 0.2 s and taken again. At
        // 0.8 s the old removal has passed and the new owner must still hold the object.
        Managers.Resource.Destroy(unit, 0.5f);
        game.StepSeconds(0.2);
        Managers.Resource.Destroy(unit);
        var reused = Managers.Resource.Instantiate("SwordMan")!;
        Assert.Same(unit, reused);
        game.StepSeconds(0.6);
        Assert.True(reused.ActiveSelf);
        Assert.True(reused.GetComponent<Poolable>()!.IsUsing);
        Assert.Equal(4, Managers.Pool.GetPool("SwordMan")!.IdleCount);

        // A removal scheduled for the new owner still happens.
        Managers.Resource.Destroy(reused, 0.3f);
        game.StepSeconds(0.4);
        Assert.False(reused.ActiveSelf);
    }
}
