/*
 * Checks the single unit: its damage table and statistics, pairing, fighting, death, movement,
 * facing, arrival, draw order and reuse from the pool. The pure rules are called directly as
 * static methods, while the rest runs in a battle with two hostile camps. There a test either
 * calls SearchEnemy, Move or Attack by hand, to see one transition without a frame passing, or
 * steps the battle and lets the controller and the animations drive the unit. A unit goes from
 * Move to Match when paired, to Fight once in range, and then back to Move or on to Die.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class UnitTests
{
    /// <summary>
    /// The base damage is 10 for the sword and 15 for spear and bow, so 18 is 15 times 1.2. Bow
    /// against sword shows the truncation: a multiplier of 0.5 gives 7.5, which is cut to 7 and not
    /// rounded to 8.
    /// </summary>
    [Theory]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Sword, 10)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Spear, 10)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Bow, 10)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Sword, 18)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Spear, 15)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Bow, 15)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Sword, 7)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Spear, 18)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Bow, 15)]
    public void A_hit_deals_the_type_multiplier_times_the_damage_truncated(Define.UnitType attacker, Define.UnitType defender, int damage)
    {
        Assert.Equal(damage, Unit.HitDamage(attacker, UnitController.StatsOf(attacker).Damage, defender));
    }

    /// <summary>
    /// The fights below rest on these numbers: one sword hit of 10 kills a bow, and a spear needs
    /// two hits of 15 to kill a spear with its 20 hit points.
    /// </summary>
    [Theory]
    [InlineData(Define.UnitType.Sword, 30, 10, 0.5f)]
    [InlineData(Define.UnitType.Spear, 20, 15, 0.8f)]
    [InlineData(Define.UnitType.Bow, 10, 15, 1.5f)]
    public void Each_type_has_its_statistics(Define.UnitType type, int hp, int damage, float range)
    {
        Assert.Equal((hp, damage, range), UnitController.StatsOf(type));
    }

    /// <summary>
    /// The camps stand 10 apart, so units spawned around the middle meet each other long before
    /// they reach either one.
    /// </summary>
    private static BattleFixture TwoCamps() =>
        new BattleFixture().Camp("P", -5, 0, 1).Camp("E", 5, 0, 2).Begin();

    [Fact]
    public void A_hit_that_takes_the_last_hit_points_kills_and_the_winner_marches_on()
    {
        using var battle = TwoCamps();
        var sword = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0, 0), battle["E"]);
        var enemy = battle.Spawn(Define.UnitType.Sword, 2, new Vector2(0.3f, 0), battle["P"]);
        // One search pairs both sides: the enemy gets its opponent and its Match state without
        // searching itself.
        sword.SearchEnemy();
        Assert.Same(enemy, sword.Enemy);
        Assert.Same(sword, enemy.Enemy);
        Assert.Equal(UnitState.Match, enemy.State);
        var tally = battle.Tally(2);

        // This leaves exactly the 10 points a sword deals to a sword, so the hit ends on 0, the
        // highest value that still kills.
        enemy.TakeDamage(20);
        Assert.Equal(10, enemy.HP);
        sword.Attack();
        Assert.Equal(0, enemy.HP);
        Assert.Equal(UnitState.Die, enemy.State);
        Assert.Null(enemy.Enemy);
        Assert.Equal(UnitState.Move, sword.State);
        Assert.Null(sword.Enemy);
        // The tally falls at the moment of death, before any frame takes the unit off the field.
        Assert.Equal(tally - 1, battle.Tally(2));
        // Turned back toward its camp, to the right.
        Assert.True(sword.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void Units_pair_only_with_marching_units_of_other_teams()
    {
        using var battle = TwoCamps();
        var a = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0, 0), battle["E"]);
        var friend = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0.1f, 0), battle["E"]);
        // Only the friend is near, and it is of the same team, so the search finds nobody.
        a.SearchEnemy();
        Assert.Null(a.Enemy);

        var b = battle.Spawn(Define.UnitType.Sword, 2, new Vector2(0.2f, 0), battle["P"]);
        // The friend has to search first: it takes b out of the Move state before a looks again.
        friend.SearchEnemy();
        Assert.Same(b, friend.Enemy);
        // b is taken: a third unit does not choose it.
        a.SearchEnemy();
        Assert.Null(a.Enemy);
        Assert.Equal(UnitState.Move, a.State);
    }

    [Fact]
    public void A_bow_fights_from_its_range_while_a_sword_walks_up_and_the_bow_wins_or_loses_by_the_table()
    {
        using var battle = TwoCamps();
        var bow = battle.Spawn(Define.UnitType.Bow, 1, new Vector2(0, 0), battle["E"]);
        // At 1.2 the sword is inside the bow's range of 1.5 but outside its own of 0.5, so the
        // same call to Move makes one fight and the other walk.
        var sword = battle.Spawn(Define.UnitType.Sword, 2, new Vector2(1.2f, 0), battle["P"]);
        bow.SearchEnemy();
        Assert.Same(sword, bow.Enemy);
        bow.Move();
        sword.Move();
        Assert.Equal(UnitState.Fight, bow.State);
        Assert.Equal(UnitState.Match, sword.State);
        Assert.Equal(1.2f - 0.03f, sword.Transform.Position.X, 4); // one step of 0.03 toward the bow
        Assert.Equal(0f, bow.Transform.Position.X, 4);

        // Left to the animations: the sword closes in and kills the one-hit bow before the bow's fifth 7-point hit.
        Assert.True(battle.Runtime.StepUntil(() => bow.State == UnitState.Die, 600));
        Assert.Equal(UnitState.Move, sword.State);
        Assert.True(sword.HP > 0);
        Assert.True(Vector2.Distance(sword.Transform.Position, bow.Transform.Position) <= 0.5f + 1e-4f);
    }

    [Fact]
    public void A_dead_unit_plays_its_death_and_returns_itself_to_the_pool()
    {
        using var battle = TwoCamps();
        var a = battle.Spawn(Define.UnitType.Spear, 1, new Vector2(0, 0), battle["E"]);
        var b = battle.Spawn(Define.UnitType.Spear, 2, new Vector2(0.4f, 0), battle["P"]);
        a.SearchEnemy();
        // At 0.4 apart both are already within the spear's range of 0.8, so one frame takes them
        // from Match to Fight.
        battle.Step();
        Assert.Equal(UnitState.Fight, a.State);
        Assert.Equal(UnitState.Fight, b.State);
        Assert.Equal(Unit.AttackStateHash, a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().FullPathHash);

        // Spear against spear: 15 a hit, dead at the second. Both swing on the same beat, and hits that land in one
        // frame strike together: both fall, 1.0 s (0.45 s to the first hit, 0.55 s a pass) after they squared up.
        var t0 = battle.Runtime.Time.GameTime;
        Assert.True(battle.Runtime.StepUntil(() => a.State == UnitState.Die || b.State == UnitState.Die, 120));
        Assert.Equal(1.0, battle.Runtime.Time.GameTime - t0, 1);
        Assert.Equal(UnitState.Die, a.State);
        Assert.Equal(UnitState.Die, b.State);
        // 20 - 15 - 15 = -10: hit points are not held at 0, and the value shows that each took its
        // second hit although the other died in the same frame.
        Assert.Equal(-10, a.HP);
        Assert.Equal(-10, b.HP);
        // A dead unit stays listed until the next movement pass, so code that walks the field can
        // meet units in the Die state.
        Assert.Contains(a, battle.Field);
        battle.Step();
        Assert.DoesNotContain(a, battle.Field);
        Assert.DoesNotContain(b, battle.Field);
        Assert.True(a.SceneObject.ActiveSelf);
        // The death plays for 0.6 s, then the unit goes back to its pool.
        battle.StepSeconds(0.55);
        Assert.True(a.SceneObject.ActiveSelf);
        battle.StepSeconds(0.1);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(Define.UnitOffPos, a.Transform.Position);
    }

    [Fact]
    public void Movement_steps_at_most_the_unit_speed_and_lands_exactly_on_a_near_target()
    {
        // A target farther than 0.03 is approached by exactly that much. One at a distance of
        // about 0.027, or of just 0.03, is reached exactly, so a unit never overshoots and
        // jitters. A distance of zero must give back the same point and not a division by zero.
        Assert.Equal(new Vector2(0.03f, 0), Unit.StepToward(Vector2.Zero, new Vector2(1, 0)));
        Assert.Equal(new Vector2(0.025f, 0.01f), Unit.StepToward(Vector2.Zero, new Vector2(0.025f, 0.01f)));
        Assert.Equal(new Vector2(0.03f, 0), Unit.StepToward(Vector2.Zero, new Vector2(0.03f, 0)));
        Assert.Equal(new Vector2(2, 2), Unit.StepToward(new Vector2(2, 2), new Vector2(2, 2)));
    }

    [Fact]
    public void Facing_follows_the_sign_of_the_direction_and_zero_keeps_it()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Sword, 1, Vector2.Zero, battle["E"]);
        Assert.True(unit.Transform.LocalScale.X > 0);
        unit.ChangeScaleX(-2);
        Assert.True(unit.Transform.LocalScale.X < 0);
        // Zero comes up when a unit marches straight up or down. Written into the scale it would
        // flatten the unit to nothing, so the last facing has to stay.
        unit.ChangeScaleX(0);
        Assert.True(unit.Transform.LocalScale.X < 0);
        unit.ChangeScaleX(-1);
        Assert.True(unit.Transform.LocalScale.X < 0);
        unit.ChangeScaleX(0.5f);
        Assert.True(unit.Transform.LocalScale.X > 0);
        Assert.Equal(1f, unit.Transform.LocalScale.Y);
    }

    [Fact]
    public void A_unit_enters_its_camp_only_after_touching_the_camp_and_heading_for_its_centre()
    {
        using var battle = TwoCamps();
        var camp = battle["E"];
        // Full, so that it does not grow: only the arrival can raise its count.
        camp.UnitCount = camp.Capacity;
        var count = camp.UnitCount;
        // Its lane point is beside the camp; it reaches it without touching the camp's collider.
        var lanePoint = camp.Transform.Position + new Vector2(0, 1.3f);
        // The unit starts 0.02 from its lane point, less than one step, so it arrives at once and
        // stands there for the rest of the 30 frames. These span five search passes, each a chance
        // to enter wrongly.
        var unit = battle.Spawn(Define.UnitType.Sword, 2, lanePoint + new Vector2(-0.02f, 0), camp, lanePoint);
        battle.Step(30);
        Assert.Equal(lanePoint, unit.Transform.Position);
        Assert.Equal(lanePoint, unit.TargetPos);
        Assert.Equal(count, camp.UnitCount);

        // A lane point inside the collider: the unit touches it, re-targets the centre and enters when near it.
        var inside = camp.Transform.Position + new Vector2(0, 0.6f);
        unit.SetTarget(camp, inside);
        Assert.True(battle.Runtime.StepUntil(() => unit.TargetPos == camp.Transform.Position, 120));
        // Touching the collider only changes the target to the centre; the unit is still on the
        // field until it gets near that point.
        Assert.Contains(unit, battle.Field);
        Assert.True(battle.Runtime.StepUntil(() => !battle.Field.Contains(unit), 120));
        // The camp was full, so an arriving unit of its own team lifts the count above Capacity.
        Assert.Equal(count + 1, camp.UnitCount);
        Assert.False(unit.SceneObject.ActiveSelf);
        Assert.Equal(Define.UnitOffPos, unit.Transform.Position);
    }

    [Fact]
    public void Lower_units_draw_over_higher_ones_and_later_parts_over_earlier_ones()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0, 1.234f), battle["E"]);
        unit.SortingLayer();
        var orders = unit.Sprites.ToArray().Select(s => s!.SortingOrder).ToArray();
        // The order is 10000 less 100 times the height, rounded: 10000 - 123.4 gives 9877 for the
        // first part, and each later part adds 1. At a height of -0.5 it becomes 10050, which
        // draws in front.
        Assert.Equal([9877, 9878, 9879, 9880, 9881], orders);
        unit.Transform.Position = new Vector2(0, -0.5f);
        unit.SortingLayer();
        Assert.Equal(10050, unit.Sprites[0]!.SortingOrder);
    }

    [Fact]
    public void A_unit_wears_its_team_body_and_hand_and_a_pooled_unit_is_dressed_afresh()
    {
        using var battle = TwoCamps();
        var unit = battle.Spawn(Define.UnitType.Bow, 3, Vector2.Zero, battle["E"]);
        Assert.Equal("Body3", unit.Sprites[1]!.Sprite!.Name);
        Assert.Equal("Hand3", unit.Sprites[4]!.Sprite!.Name);
        unit.Died();
        // One second outlasts the 0.6 s death, after which the unit is back in its pool and can be
        // handed out again.
        battle.StepSeconds(1);
        Assert.False(unit.SceneObject.ActiveSelf);

        var again = battle.Spawn(Define.UnitType.Bow, 2, Vector2.Zero, battle["P"]);
        // The pool returns the same object, so everything checked below is state that the spawn
        // had to set again.
        Assert.Same(unit, again);
        Assert.Equal("Body2", again.Sprites[1]!.Sprite!.Name);
        Assert.Equal(UnitState.Move, again.State);
        Assert.Equal(10, again.HP);
        // Dying fades the parts out and tips them over, so a reused unit would come back invisible
        // or tilted if alpha and rotation were not restored.
        Assert.All(again.Sprites.ToArray(), s => Assert.Equal(1f, s!.Color.A));
        Assert.Equal(0f, again.Sprites[1]!.Transform.LocalRotation);
    }
}
