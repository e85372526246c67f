/*
 * Exercises a camp's rules in a live stage: its starting numbers, growth, capture and
 * reinforcement, sending, selection, haptics, enemy counting and looks. Tests usually set a camp's
 * count directly, let units arrive through the fixture's Enter, and step exact times around the
 * moment something is due. Setting the count directly leaves the team's tally as it was, so
 * tallies are compared with a value read beforehand. Growth runs on a timer that
 * StartIncreaseUnitCount restarts, and timed tests restart it to have a known zero.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class CampTests
{
    /// <summary>
    /// In these rows 7 upgrades add 5 to the capacity and 12 add 10, while the player's starting
    /// count gains all 7, from 10 to 17. Neutral camps start at their neutral capacity. An enemy
    /// camp at level 0 holds 15 despite its base of 80, and one at level 12 starts with 20 units
    /// where level 0 gives 10.
    /// </summary>
    [Theory]
    // base capacity, UnitCount upgrade, team, level → capacity, neutral capacity, starting count
    [InlineData(30, 7, 1, 5, 35, 10, 17)]
    [InlineData(60, 0, 0, 5, 60, 15, 15)]
    [InlineData(30, 0, 2, 12, 30, 10, 20)]
    [InlineData(80, 3, 3, 0, 15, 20, 10)]
    [InlineData(30, 0, 0, 0, 30, 10, 10)]
    [InlineData(30, 12, -1, 5, 40, 10, 10)]
    public void Start_up_takes_capacity_and_count_from_the_upgrades_and_the_level(
        int baseCapacity, int unitSkill, int team, int level, int capacity, int neutralCapacity, int count)
    {
        // Returns as soon as the camps have started, before growth can alter the starting count.
        using var battle = new BattleFixture(level, unitCountSkill: unitSkill).Camp("A", 0, 0, team, capacity: baseCapacity).Begin(played: false);
        var camp = battle["A"];
        Assert.Equal(capacity, camp.MaxUnitCount);
        Assert.Equal(neutralCapacity, camp.NeutralMaxUnitCount);
        Assert.Equal(count, camp.UnitCount);
        Assert.Equal(count.ToString(), camp.UnitCountText!.Content);
        Assert.Equal(count, battle.Tally(team));
        Assert.Equal(1, Managers.EnemyCon.GetTeamCampCount(team));
    }

    [Fact]
    public void Colours_come_from_the_team_table_with_the_circle_at_three_quarters()
    {
        using var battle = new BattleFixture().Camp("A", 0, 0, 3).Begin();
        var camp = battle["A"];
        var red = Define.TeamColors[3];
        Assert.Equal(red, camp.flagSpriteRenderer!.Color);
        Assert.Equal(red, camp.TextBackground!.Color);
        Assert.Equal(red with { A = 0.75f }, camp.SelectCircle!.Color);
        Assert.Equal(red with { A = 0.75f }, camp.teamColor);
    }

    /// <summary>
    /// Neutral camps take 2 s. The player's second loses 0.01 s per upgrade and stops at 0.5 s, so
    /// 49 gives 0.51 and both 50 and 80 give 0.5. The enemy rows fit 0.01 s per two full levels: 6
    /// and 7 both give 0.97, 99 gives 0.51 and 100 reaches 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 2f)]
    [InlineData(1, 0, 5, 1f)]
    [InlineData(1, 25, 5, 0.75f)]
    [InlineData(1, 49, 5, 0.51f)]
    [InlineData(1, 50, 5, 0.5f)]
    [InlineData(1, 80, 5, 0.5f)]
    [InlineData(2, 0, 6, 0.97f)]
    [InlineData(4, 0, 7, 0.97f)]
    [InlineData(2, 0, 99, 0.51f)]
    [InlineData(2, 0, 100, 0.5f)]
    public void Growth_interval_depends_on_the_owner(int team, int spawnSpeed, int level, float seconds)
    {
        using var battle = new BattleFixture(spawnSpeedSkill: spawnSpeed).Camp("A", 0, 0, team).Begin(played: false);
        // Changed after the stage was built at the fixture's level, which works because the
        // interval is worked out when asked for.
        Managers.Data.Level = level;
        Assert.Equal(seconds, battle["A"].GrowthInterval(), 5);
    }

    [Fact]
    public void A_camp_grows_one_unit_per_interval_after_a_short_delay_and_never_past_its_capacity()
    {
        using var battle = new BattleFixture(level: 5).Camp("P", 0, 0, 1, capacity: 12).Begin();
        var camp = battle["P"];
        camp.UnitCount = 10;
        // Restarts the timer, so the times below count from here: the first unit is due after the
        // 0.1 s delay plus the 1 s interval, at 1.1 s, and the second at 2.1 s.
        camp.StartIncreaseUnitCount();
        var tally = battle.Tally(1);
        battle.StepSeconds(1.05);
        Assert.Equal(10, camp.UnitCount);
        battle.StepSeconds(0.1);
        Assert.Equal(11, camp.UnitCount);
        Assert.Equal(tally + 1, battle.Tally(1));
        battle.StepSeconds(1.0);
        Assert.Equal(12, camp.UnitCount);
        battle.StepSeconds(5);
        Assert.Equal(12, camp.UnitCount);
        // Two units grown, two added to the tally; the five seconds spent at capacity add nothing.
        Assert.Equal(tally + 2, battle.Tally(1));
    }

    [Fact]
    public void A_neutral_camp_starts_full_and_regrows_one_unit_every_two_seconds()
    {
        using var battle = new BattleFixture().Camp("N", 0, 0, 0, capacity: 60).Begin();
        var camp = battle["N"];
        // A base capacity of 60 gives a neutral camp room for 15.
        Assert.Equal(15, camp.UnitCount);
        camp.UnitCount = 13;
        camp.StartIncreaseUnitCount();
        // The first unit is due at 2.1 s, so 2.0 s is just too early and 2.15 s just late enough;
        // the second follows at 4.1 s.
        battle.StepSeconds(2.0);
        Assert.Equal(13, camp.UnitCount);
        battle.StepSeconds(0.15);
        Assert.Equal(14, camp.UnitCount);
        battle.StepSeconds(2);
        Assert.Equal(15, camp.UnitCount);
        battle.StepSeconds(4);
        Assert.Equal(15, camp.UnitCount);
    }

    [Fact]
    public void Growth_waits_on_scaled_time()
    {
        using var battle = new BattleFixture().Camp("P", 0, 0, 1).Begin();
        var camp = battle["P"];
        var before = camp.UnitCount;
        // Frames still run at scale zero, but the scaled clock that growth waits on stands still.
        battle.Runtime.Time.TimeScale = 0f;
        battle.StepSeconds(5);
        Assert.Equal(before, camp.UnitCount);
        battle.Runtime.Time.TimeScale = 1f;
        // Longer than the delay and one interval together, so a unit is due wherever the timer was
        // when time stopped.
        battle.StepSeconds(2.05);
        Assert.True(camp.UnitCount > before);
    }

    [Fact]
    public void Ten_hostile_units_wear_a_nine_unit_camp_down_and_the_tenth_captures_it()
    {
        using var battle = new BattleFixture().Camp("E", 0, 0, 2).Camp("P", 5, 0, 1).Begin();
        var camp = battle["E"];
        camp.UnitCount = 9;
        var enemyTally = battle.Tally(2);
        var playerTally = battle.Tally(1);
        // No frame passes between these arrivals, so growth cannot slip in a unit.
        for (var i = 0; i < 9; i++) battle.Enter(camp, 1);
        Assert.Equal(0, camp.UnitCount);
        Assert.Equal(2, camp.TeamIndex);

        battle.Enter(camp, 1);
        Assert.Equal(1, camp.TeamIndex);
        // The capturing unit is used up and does not become the first of the garrison.
        Assert.Equal(0, camp.UnitCount);
        Assert.Equal("0", camp.UnitCountText!.Content);
        Assert.Equal(Define.TeamColors[1], camp.flagSpriteRenderer!.Color);
        // All ten attackers leave the player's tally, the capturing one included, but only nine
        // defenders leave the enemy's.
        Assert.Equal(playerTally - 10, battle.Tally(1));
        Assert.Equal(enemyTally - 9, battle.Tally(2));
        Assert.Equal(0, Managers.EnemyCon.GetTeamCampCount(2));
        Assert.Equal(2, Managers.EnemyCon.GetTeamCampCount(1));

        // Growth restarted with the player's interval: 0.1 s, then 1 s per unit.
        battle.StepSeconds(1.15);
        Assert.Equal(1, camp.UnitCount);
    }

    [Fact]
    public void Own_units_reinforce_without_touching_the_tally_and_pulse_the_flag_out_and_back()
    {
        using var battle = new BattleFixture().Camp("P", 0, 0, 1).Begin();
        var camp = battle["P"];
        // Gives any pulse from the stage's start time to end, so that the flag is measured from
        // rest.
        battle.StepSeconds(0.5);
        var flagRoot = camp.flagSpriteRenderer!.Transform.Parent!;
        Assert.Equal(camp.FlagOriginSize, flagRoot.LocalScale);
        var count = camp.UnitCount;
        var tally = battle.Tally(1);

        battle.Enter(camp, 1);
        Assert.Equal(count + 1, camp.UnitCount);
        // An arriving own unit only moves from the field into the camp, so the team's total stays
        // as it was.
        Assert.Equal(tally, battle.Tally(1));
        // Six frames catch the flag near its widest; twelve more bring it back to its own size.
        battle.Step(6);
        Assert.True(flagRoot.LocalScale.X > camp.FlagOriginSize.X * 1.1f, $"flag at {flagRoot.LocalScale}");
        battle.Step(12);
        Assert.Equal(camp.FlagOriginSize.X, flagRoot.LocalScale.X, 4);

        // A second pulse replaces the first; hostile arrivals shrink the flag.
        camp.UnitCount = 5;
        battle.Enter(camp, 1);
        // Two frames in, the first pulse is still running when the hostile unit arrives. Ending at
        // the original size shows that the new pulse did not take the half-grown flag as its base.
        battle.Step(2);
        battle.Enter(camp, 2);
        battle.Step(6);
        Assert.True(flagRoot.LocalScale.X < camp.FlagOriginSize.X * 0.9f, $"flag at {flagRoot.LocalScale}");
        battle.Step(12);
        Assert.Equal(camp.FlagOriginSize.X, flagRoot.LocalScale.X, 4);
    }

    [Fact]
    public void Sending_at_full_capacity_restarts_the_growth_timer_and_neutral_or_missing_targets_send_nothing()
    {
        using var battle = new BattleFixture().Camp("P", 0, 0, 1, capacity: 12).Camp("N", 3, 0, 0).Begin();
        var player = battle["P"];
        var neutral = battle["N"];
        player.UnitCount = 12;
        battle.StepSeconds(0.7);
        player.SpawnUnits(neutral);
        // The first wave of five leaves within the call itself, before any frame is stepped.
        Assert.Equal(5, battle.Field.Count);
        Assert.Equal(7, player.UnitCount);
        // Without the restart the next unit would grow within 0.4 s and leave with the second wave; restarted, it
        // comes 0.1 s + 1 s after the order, once the three waves (5, 5, 2) have emptied the camp.
        battle.StepSeconds(0.5);
        Assert.Equal(2, player.UnitCount);
        battle.StepSeconds(0.5);
        Assert.Equal(0, player.UnitCount);
        Assert.Equal(0, battle.Units.SendingCampCount);
        // Now 1.15 s after the order, just past the restarted timer's 1.1 s.
        battle.StepSeconds(0.15);
        Assert.Equal(1, player.UnitCount);

        // Neither order is followed by a frame, so neutral growth cannot disturb the comparison;
        // the missing target is simply ignored.
        var neutralCount = neutral.UnitCount;
        neutral.SpawnUnits(player);
        player.SpawnUnits(null);
        Assert.Equal(neutralCount, neutral.UnitCount);
        Assert.Equal(0, battle.Units.SendingCampCount);
    }

    [Fact]
    public void A_selected_player_camp_that_is_captured_leaves_the_selection_and_hides_its_circle_and_arrow()
    {
        using var battle = new BattleFixture()
            .Camp("P", 0, 0, 1).Camp("E", 4, 0, 2).Begin();
        var camp = battle["P"];
        // The camp's own flag and the controller's selection are separate, so both are set here
        // and the capture has to clear both.
        camp.IsSelected = true;
        Managers.CampCon.SelectCamp(camp);
        camp.DrawArrow(new Vector2(3, 1));
        // The circle and the arrow change over several frames; half a second lets the circle reach
        // its full 1.5.
        battle.StepSeconds(0.5);
        Assert.Equal(1.5f, camp.SelectCircle!.Transform.LocalScale.X, 3);
        Assert.NotNull(camp.arrowLine);
        Assert.Equal(4, camp.arrowLine!.PositionCount);

        camp.UnitCount = 0;
        battle.Enter(camp, 2);
        Assert.Equal(2, camp.TeamIndex);
        Assert.False(camp.IsSelected);
        Assert.Null(camp.arrowLine);
        Assert.Equal(0, Managers.CampCon.SelectedCampCount);
        // The circle shrinks away over time too, so its scale is read only after 0.3 s.
        battle.StepSeconds(0.3);
        Assert.Equal(0f, camp.SelectCircle.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_camp_captured_by_the_player_while_hovered_joins_the_selection()
    {
        // A second enemy camp keeps the stage going after the capture.
        using var battle = new BattleFixture().Camp("E", 0, 0, 2).Camp("P", 4, 0, 1).Camp("E2", -4, 0, 2).Begin();
        var camp = battle["E"];
        // Marks the camp as hovered without adding it to the controller's selection, so the count
        // of one below comes from the capture itself.
        camp.IsSelected = true;
        camp.UnitCount = 0;
        battle.Enter(camp, 1);
        Assert.True(camp.IsSelected);
        Assert.Equal(1, Managers.CampCon.SelectedCampCount);
    }

    [Fact]
    public void Hostile_player_arrivals_play_at_most_one_medium_haptic_per_camp_every_tenth_of_a_second()
    {
        using var battle = new BattleFixture().Camp("E", 0, 0, 2).Camp("P", 4, 0, 1).Begin();
        var camp = battle["E"];
        // Enough units that none of the arrivals captures the camp.
        camp.UnitCount = 20;
        // Drops whatever the stage's start has played, so that only the arrivals are counted.
        battle.Game.Haptics.Played.Clear();
        Managers.Data.UseHaptic = true;
        for (var i = 0; i < 3; i++) battle.Enter(camp, 1);
        Assert.Equal([HapticStrength.Medium], battle.Game.Haptics.Played);
        // Just past the 0.1 s window: the next player arrival plays the second haptic, and the
        // team 3 arrival in the same frame adds none.
        battle.StepSeconds(0.12);
        battle.Enter(camp, 1);
        battle.Enter(camp, 3);
        Assert.Equal(2, battle.Game.Haptics.Played.Count);
    }

    [Fact]
    public void Near_enemies_count_the_hostile_camps_within_the_first_radius_that_holds_any()
    {
        using var battle = new BattleFixture()
            .Camp("E1", 0, 0, 2).Camp("E2", 10, 10, 2).Camp("E3", -10, 10, 2)
            .Camp("N", 3.2f, 0, 0).Camp("P", 0, -3.5f, 1).Camp("Far", 0, 20, 1)
            .Camp("Lone", 40, -40, 3).Camp("LoneN", 40, -52, 0).Begin();
        var e1 = battle["E1"];
        e1.UnitCount = 5;
        Assert.Equal(0, e1.NearEnemiesCount());
        // The camp's own count matters: with 5 units it found nothing, with 10 it counts the
        // neutral camp 3.2 away and the player's 3.5 away. Far, 20 away, is left out because the
        // search ends at the first radius with a find, and E2 and E3 are on its own team.
        e1.UnitCount = 10;
        Assert.Equal(2, e1.NearEnemiesCount());

        var lone = battle["Lone"];
        lone.UnitCount = 1;
        // The one found is the neutral camp 12 units away.
        Assert.Equal(1, lone.NearEnemiesCount());
        // A camp alone beyond radius 29 of every other camp finds nothing.
        battle["LoneN"].Transform.Position = new Vector2(40, -75);
        battle.Step();
        Assert.Equal(0, lone.NearEnemiesCount());
    }

    [Fact]
    public void The_flag_does_not_pulse_before_the_stage_has_started()
    {
        // Uses the plain game fixture and adds the camp by hand, since BattleFixture.Begin would
        // start the stage.
        using var game = new GameFixture();
        game.Step();
        var root = new SceneObject(game.Runtime, "Stage");
        var camp = CampAssets.Add(root.Transform, "A", Vector2.Zero, 1, Define.UnitType.Sword, 30);
        game.Step(2);
        Assert.False(Managers.Game.IsStageStart);
        camp.FlagSizeAction(2f, 0.2f);
        game.Step(5);
        Assert.Equal(camp.FlagOriginSize, camp.flagSpriteRenderer!.Transform.Parent!.LocalScale);
    }

    [Fact]
    public void A_camps_first_reinforcement_and_first_hits_in_a_battle_allocate_nothing()
    {
        using var battle = new BattleFixture().Camp("A", -3, 0, 1).Camp("B", 3, 0, 2).Begin();
        // Keeps haptics out of the measurement, leaving the camp's own work.
        Managers.Data.UseHaptic = false;
        var b = battle["B"];
        // Units come from their pools: the ones the test sends are made before it counts.
        var own = battle.Spawn(Define.UnitType.Sword, 2, b.Transform.Position, b);
        var hostile = battle.Spawn(Define.UnitType.Sword, 1, b.Transform.Position, b);
        var count = b.UnitCount;
        battle.Step();
        // Counts this thread's bytes only. Nothing but the three calls may stand between the two
        // readings, as an assertion or a string there would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.EnterUnit(own);
        b.EnterUnit(hostile);
        // The same unit can be passed twice because EnterUnit is called directly and nothing
        // returns the unit to its pool in between. One own arrival and two hostile ones leave the
        // count one lower.
        b.EnterUnit(hostile);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(count - 1, b.UnitCount);
        // The kept pulse plays all the same.
        battle.Step(3);
        Assert.NotEqual(b.FlagOriginSize, b.flagSpriteRenderer!.Transform.Parent!.LocalScale);
    }

    [Theory]
    [InlineData(Define.UnitType.Sword)]
    [InlineData(Define.UnitType.Spear)]
    [InlineData(Define.UnitType.Bow)]
    public void The_weapon_badge_and_the_count_plate_lie_side_by_side_with_the_count_on_its_plate(Define.UnitType type)
    {
        using var battle = new BattleFixture().Camp("A", 2, 3, 1, type).Begin(played: false);
        var camp = battle["A"];
        var badge = Rect(camp.weaponSpriteRenderer!);
        var plate = Rect(camp.TextBackground!);
        // The whole badge is left of the plate, with a visible gap between them.
        Assert.True(badge.MaxX + 0.02f <= plate.MinX, $"badge ends at {badge.MaxX}, plate starts at {plate.MinX}");
        // Both stay under the camp, on one line, within the base's width (1.8 around x = 2).
        Assert.Equal(badge.CenterY, plate.CenterY, 3);
        Assert.InRange(badge.MinX, 1.1f, 2.9f);
        Assert.InRange(plate.MaxX, 1.1f, 2.9f);
        // The owner's emblem at the plate's left end, the count right of it, both on the plate.
        var emblem = Rect(camp.PlateEmblem!);
        Assert.InRange(emblem.MinX, plate.MinX, plate.MaxX);
        Assert.InRange(emblem.MaxX, plate.MinX, plate.MaxX);
        var text = camp.UnitCountText!.Transform.Position;
        // The clearance of 0.2 on both sides is measured from the text's position, leaving room
        // for the digits around it.
        Assert.InRange(text.X, emblem.MaxX + 0.2f, plate.MaxX - 0.2f);
        Assert.Equal(plate.CenterY, text.Y, 3);
    }

    [Fact]
    public void In_the_colour_blind_palette_camps_and_units_wear_its_colours_and_each_team_shows_its_own_emblem()
    {
        using var battle = new BattleFixture(colorBlind: true)
            .Camp("N", 0, 0, 0).Camp("P", 3, 0, 1).Camp("R", 0, 3, 2).Camp("M", 3, 3, 3).Camp("Y", 0, 6, 4).Begin();
        Assert.Equal(Color.FromBytes(70, 30, 80), battle["M"].flagSpriteRenderer!.Color);
        Assert.Equal(Color.FromBytes(30, 110, 230), battle["P"].TextBackground!.Color);
        Assert.Equal(Color.FromBytes(190, 80, 0) with { A = 0.75f }, battle["R"].SelectCircle!.Color);

        var names = new[] { "N", "P", "R", "M", "Y" };
        foreach (var name in names)
        {
            Assert.NotNull(battle[name].FlagEmblem!.Sprite);
            Assert.Same(battle[name].FlagEmblem!.Sprite, battle[name].PlateEmblem!.Sprite);
        }
        // Five different sprites for five teams, so that owners can be told apart without colour.
        Assert.Equal(5, names.Select(n => battle[n].FlagEmblem!.Sprite).Distinct().Count());

        var unit = battle.Spawn(Define.UnitType.Sword, 3, new Vector2(3, 1), battle["P"]);
        // A unit is built from several sprites; the one whose name begins with Body carries the
        // palette and the team number, here 3.
        Assert.Equal("BodyCb3", unit.SceneObject.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Sprite?.Name).First(n => n?.StartsWith("Body") == true));

        // A camp that changes hands takes its new owner's emblem.
        var neutral = battle["N"];
        // The owner is changed by hand and not through a capture, so the test asks for the new
        // colours and emblem itself.
        neutral.TeamIndex = 4;
        neutral.ApplyTeamColors();
        Assert.Same(battle["Y"].FlagEmblem!.Sprite, neutral.PlateEmblem!.Sprite);
        Assert.Equal(Color.FromBytes(250, 225, 60), neutral.TextBackground!.Color);
    }

    /// <summary>
    /// Reduces a renderer's four world corners to its horizontal extent and its middle height.
    /// Adding a quarter of each corner's y gives the average: corners at 1, 1, 3 and 3 give 2. The
    /// assertion stops the test if the renderer yields no corners, before meaningless numbers can
    /// be compared.
    /// </summary>
    private static (float MinX, float MaxX, float CenterY) Rect(SpriteRenderer renderer)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Assert.True(renderer.GetWorldCorners(corners));
        float minX = float.MaxValue, maxX = float.MinValue, y = 0;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            y += c.Y / 4;
        }
        return (minX, maxX, y);
    }
}
