/*
 * Checks how a camp's order becomes waves of units on the field, and how the controller lists,
 * moves, searches and returns those units. Each test builds its own BattleFixture, disposed when
 * the test ends, and advances it by frames or seconds. Orders start with SpawnUnits, and results
 * are read mainly from battle.Field, the units on the field in order, and from SendingCampCount,
 * the camps with an order still running. Where the frame of a search pass matters, a test stops
 * marching, spawns its units and only then calls StageStart, because stopping clears the field.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class UnitControllerTests
{
    // Far apart, so that nothing arrives during a test; the target is straight up from the sender.
    private static BattleFixture Field(Define.UnitType type = Define.UnitType.Sword) =>
        new BattleFixture().Camp("P", 0, 0, 1, type, capacity: 99).Camp("T", 0, 20, 0).Begin();

    [Theory]
    [InlineData(3, new[] { 3 })]
    [InlineData(5, new[] { 5 })]
    [InlineData(6, new[] { 5, 1 })]
    [InlineData(12, new[] { 5, 5, 2 })]
    public void A_camp_sends_waves_of_up_to_five_every_four_tenths_of_a_second_until_empty(int count, int[] waves)
    {
        using var battle = Field();
        var camp = battle["P"];
        Managers.Data.SaveSkillLevel_RV(Define.SkillType.SpawnSpeed, 0);
        camp.UnitCount = count;
        // Growth is running when the order comes, so the final count of 0 also shows that it adds
        // nothing during the 48 frames of the longest case.
        camp.StartIncreaseUnitCount();
        camp.SpawnUnits(battle["T"]);
        // The first wave leaves inside SpawnUnits, before any frame is stepped, so it is already
        // counted here.
        var sent = new List<int> { battle.Field.Count };
        for (var w = 1; w < waves.Length; w++)
        {
            // At 60 frames a second a wave is due after 24 frames: 23 must bring nothing, and the
            // next one the whole wave.
            battle.Step(23);
            Assert.Equal(sent.Sum(), battle.Field.Count);
            battle.Step();
            // With no arrivals, the rise in the field's count is the new wave: for 12 units 10 - 5
            // = 5, then 12 - 10 = 2.
            sent.Add(battle.Field.Count - sent.Sum());
        }
        Assert.Equal(waves, sent);
        Assert.Equal(0, camp.UnitCount);
        // The order ends with the last unit sent: a camp of 3 is done here without a single frame
        // stepped.
        Assert.Equal(0, battle.Units.SendingCampCount);
    }

    [Fact]
    public void A_wave_forms_a_line_across_the_march_centre_right_left_then_outer_lanes()
    {
        using var battle = Field();
        var camp = battle["P"];
        camp.UnitCount = 5;
        camp.SpawnUnits(battle["T"]);
        var xs = battle.Field.Select(u => u.Transform.Position.X).ToArray();
        // Marching up (+y): right of the march is +x.
        Assert.Equal([0f, 0.2f, -0.2f, 0.4f, -0.4f], xs, new FloatComparer(1e-5f));
        Assert.All(battle.Field, u => Assert.Equal(0f, u.Transform.Position.Y, 5));
        // Each unit aims at its own lane's x at the height of the target, so the lanes run
        // parallel instead of closing in on the camp's centre.
        Assert.Equal(battle.Field.Select(u => new Vector2(u.Transform.Position.X, 20)), battle.Field.Select(u => u.TargetPos));
        Assert.All(battle.Field, u => Assert.Equal(1, u.TeamIndex));
    }

    [Fact]
    public void Sending_to_a_camp_at_the_same_place_puts_every_lane_on_one_point()
    {
        // The march has no direction here, so there is no sideways axis to spread the lanes along.
        // Normalising the zero vector would give NaN positions, which the comparison below would
        // catch.
        using var battle = new BattleFixture().Camp("P", 1, 1, 1).Camp("Q", 1, 1, 1).Begin();
        battle["P"].UnitCount = 5;
        battle["P"].SpawnUnits(battle["Q"]);
        Assert.All(battle.Field, u => Assert.Equal(new Vector2(1, 1), u.Transform.Position));
    }

    [Fact]
    public void A_camp_emptied_or_captured_between_waves_sends_nothing_more_for_the_old_order()
    {
        using var battle = Field();
        var camp = battle["P"];
        camp.UnitCount = 10;
        camp.SpawnUnits(battle["T"]);
        Assert.Equal(5, camp.UnitCount);
        camp.UnitCount = 0;
        // 0.45 s is 27 frames, just past the 24 at which the second wave would have left.
        battle.StepSeconds(0.45);
        Assert.Equal(5, battle.Field.Count);
        Assert.Equal(0, camp.UnitCount);
        Assert.Equal(0, battle.Units.SendingCampCount);

        camp.UnitCount = 10;
        camp.SpawnUnits(battle["T"]);
        Assert.Equal(10, battle.Field.Count);
        camp.UnitCount = 0;
        // With the count at 0, a single unit of team 2 is enough to capture the camp.
        battle.Enter(camp, 2);
        Assert.Equal(2, camp.TeamIndex);
        // The new owner gets units to send, so an old order that lived on would show as a larger
        // field and a count below 8.
        camp.UnitCount = 8;
        battle.StepSeconds(0.45);
        Assert.Equal(10, battle.Field.Count);
        Assert.Equal(8, camp.UnitCount);
        Assert.Equal(0, battle.Units.SendingCampCount);
    }

    [Fact]
    public void A_second_order_replaces_the_first_and_units_on_their_way_keep_their_target()
    {
        using var battle = new BattleFixture().Camp("P", 0, 0, 1, capacity: 12).Camp("A", 0, 20, 0).Camp("B", 20, 0, 0).Begin();
        var camp = battle["P"];
        // Full: the order restarts its growth, which then waits past the end of the sending.
        camp.UnitCount = 12;
        camp.SpawnUnits(battle["A"]);
        battle.StepSeconds(0.2);
        // This falls before the first order's second wave at 0.4 s. Camp B gets 5 at once and the
        // last 2 after 0.4 s, so A keeps only its first 5.
        camp.SpawnUnits(battle["B"]);
        Assert.Equal(1, battle.Units.SendingCampCount);
        battle.StepSeconds(0.45);
        Assert.Equal(0, camp.UnitCount);
        Assert.Equal(12, battle.Field.Count);
        Assert.Equal(5, battle.Field.Count(u => u.TargetCamp == battle["A"]));
        Assert.Equal(7, battle.Field.Count(u => u.TargetCamp == battle["B"]));
    }

    [Fact]
    public void Waves_stop_with_the_time_scale_while_marching_goes_on()
    {
        using var battle = Field();
        var camp = battle["P"];
        camp.UnitCount = 10;
        camp.SpawnUnits(battle["T"]);
        battle.Runtime.Time.TimeScale = 0f;
        var unit = battle.Field[0];
        var y = unit.Transform.Position.Y;
        // 60 frames would be enough for two more waves if their timer ignored the time scale;
        // marching moves a fixed distance a frame and does not depend on it.
        battle.Step(60);
        Assert.Equal(5, battle.Field.Count);
        Assert.Equal(y + 1.8f, unit.Transform.Position.Y, 3); // 60 steps of 0.03
        battle.Runtime.Time.TimeScale = 1f;
        battle.StepSeconds(0.45);
        Assert.Equal(10, battle.Field.Count);
    }

    [Fact]
    public void Searches_run_every_sixth_frame_after_the_marching_starts_and_restart_with_it()
    {
        using var battle = Field();
        battle.Units.StopUnitMoveCo();
        var unit = battle.Spawn(Define.UnitType.Sword, 1, new Vector2(0, 0), battle["T"]);
        battle.Units.StageStart();
        var searchFrames = new List<int>();
        // A search pass rewrites the draw order, which is near 10000 at this height, so a marker
        // of -1 that is gone after a step gives away a pass in that frame.
        unit.Sprites[0]!.SortingOrder = -1;
        for (var f = 1; f <= 13; f++)
        {
            battle.Step();
            if (unit.Sprites[0]!.SortingOrder != -1) searchFrames.Add(f);
            unit.Sprites[0]!.SortingOrder = -1;
        }
        Assert.Equal([6, 12], searchFrames);
    }

    [Fact]
    public void Units_entering_their_camp_in_one_search_pass_leave_the_list_and_the_rest_keep_their_order()
    {
        using var battle = Field();
        battle.Units.StopUnitMoveCo();
        var target = battle["T"];
        var at = target.Transform.Position;
        // Every other unit stands in the target camp and enters it at the first search; one more arrives later.
        var units = Enumerable.Range(0, 12)
            .Select(i => battle.Spawn(Define.UnitType.Sword, 1, i % 2 == 0 ? at : new Vector2(i * 0.3f, 2), target))
            .ToList();
        // At 0.03 a frame this unit is 0.63 below the camp's centre at the search on frame 6 and
        // 0.45 on frame 12, so it enters at the second search and not at the first.
        var late = battle.Spawn(Define.UnitType.Sword, 1, at + new Vector2(0, -0.45f - Define.UnitSpeed * 12), target);
        battle.Units.StageStart();
        battle.Step(6);
        var stayed = units.Where((_, i) => i % 2 == 1).ToList();
        Assert.Equal(stayed.Append(late), battle.Field);
        Assert.All(units.Where((_, i) => i % 2 == 0), u => Assert.False(u.SceneObject.ActiveSelf));

        battle.Step(6);
        Assert.Equal(stayed, battle.Field);
        Assert.False(late.SceneObject.ActiveSelf);
        // The list is still whole: a unit taken off outside a pass leaves at once, the others keep their places.
        battle.Units.RemoveUnitList(stayed[2]);
        Assert.Equal(stayed.Where((_, i) => i != 2), battle.Field);
        Assert.False(battle.Units.IsGhost(1));
    }

    [Fact]
    public void Stopping_returns_every_unit_ends_every_order_and_a_new_start_begins_afresh()
    {
        using var battle = Field();
        var camp = battle["P"];
        camp.UnitCount = 10;
        camp.SpawnUnits(battle["T"]);
        var units = battle.Field.ToArray();
        units[0].Died();
        // The movement pass takes the dying unit off the field, so the stop that follows no longer
        // finds it and leaves it to its animation.
        battle.Step();
        battle.Units.StopUnitMoveCo();
        Assert.Empty(battle.Field);
        Assert.False(battle.Units.IsMarching);
        Assert.Equal(0, battle.Units.SendingCampCount);
        Assert.All(units.Skip(1), u => Assert.False(u.SceneObject.ActiveSelf));
        // The units on the field go back to their pool, not to the camp: it keeps the 5 that the
        // second wave would have sent.
        Assert.Equal(5, camp.UnitCount);
        // The dying unit finishes its animation and returns itself.
        Assert.True(units[0].SceneObject.ActiveSelf);
        battle.StepSeconds(1);
        Assert.False(units[0].SceneObject.ActiveSelf);
        Assert.Empty(battle.Field);

        battle.Units.StageStart();
        Assert.True(battle.Units.IsMarching);
    }

    [Fact]
    public void A_dying_unit_keeps_its_team_on_the_field_until_the_next_movement_pass()
    {
        using var battle = Field();
        battle.Units.StopUnitMoveCo();
        battle.Units.StageStart();
        var unit = battle.Spawn(Define.UnitType.Sword, 3, Vector2.Zero, battle["T"]);
        // Teams 3 and 4 hold no camp in this battle, so only a unit on the field keeps either from
        // being a ghost.
        Assert.False(battle.Units.IsGhost(3));
        Assert.True(battle.Units.IsGhost(4));
        unit.Died();
        Assert.False(battle.Units.IsGhost(3));
        battle.Step();
        Assert.True(battle.Units.IsGhost(3));
    }

    [Fact]
    public void A_battle_plays_out_from_a_drag_to_a_capture()
    {
        // Ten player swords against a neutral camp of ten: the tenth wears it down, the eleventh would capture.
        using var battle = new BattleFixture().Camp("P", 0, 0, 1, capacity: 40).Camp("N", 3, 0, 0, capacity: 40).Begin();
        var player = battle["P"];
        var neutral = battle["N"];
        // Of 25 units, 11 are enough to capture a camp of 10, so others are still on their way
        // when it changes hands.
        battle.SetCount(player, 25);
        battle.SetCount(neutral, 10);
        player.SpawnUnits(neutral);
        Assert.True(battle.Runtime.StepUntil(() => neutral.TeamIndex == 1, 60 * 10), $"neutral still holds {neutral.UnitCount}");
        Assert.DoesNotContain(battle.Field, u => u.TargetCamp != neutral);
        // The tallies also count units on the field, so it must be empty before they can be
        // compared with what the camps hold.
        Assert.True(battle.Runtime.StepUntil(() => battle.Field.Count == 0, 60 * 10));
        // Every unit that wore the camp down or captured it left both tallies; every later one reinforced it.
        Assert.Equal(0, battle.Tally(0));
        Assert.Equal(player.UnitCount + neutral.UnitCount, battle.Tally(1));
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, which
        /// only a constant can guarantee here.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
