/*
 * Exercises the enemy controller in two ways: its table, which files camps by team, and the turns
 * its routine takes after whole-second waits. Team 1 is the player, 0 neutral, 2 red and 3 purple.
 * Tests that pass start: false mostly order a single turn themselves with EnemyCampAttacking, then
 * step the game so that the order shows in the units on the field; the others let the routine run
 * and read TurnsTaken. Capture changes a camp's team and tells the controller, which keeps the
 * table in step.
 */
using Flagfall.Engine;

using static Flagfall.Game.Tests.EnemyMoves;

namespace Flagfall.Game.Tests;

public class EnemyTests
{
    [Fact]
    public void Captures_in_the_middle_of_a_battle_grow_no_list_of_the_table()
    {
        // More camps than a list holds at first, all but two the player's: captures move them back and forth.
        var layout = Enumerable.Range(0, 24).Select(i => new CampSpec(-10 + i, i % 2 == 0 ? -4 : 4, 1)).ToList();
        // Red and purple each keep a camp of their own throughout, so their entries never run
        // empty and are not dropped and made again while memory is measured.
        layout.Add(new(0, 8, 2));
        layout.Add(new(0, -8, 3));
        using var f = CommandFixture.Stage(layout.ToArray(), start: false);
        // One capture there and back runs the code before the measurement, so that first-use costs
        // stay out of it, and leaves the camp with the player again.
        Capture(f.Camps[0], 2);
        Capture(f.Camps[0], 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 3; round++)
        {
            // Even camps go to red and odd ones to purple, ten each, so both lists reach eleven
            // camps before the next loop empties them back to one.
            for (var i = 0; i < 20; i++) Capture(f.Camps[i], 2 + i % 2);
            for (var i = 0; i < 20; i++) Capture(f.Camps[i], 1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(24, f.Enemy.GetPlayerCampCount());
    }

    [Fact]
    public void The_table_files_camps_by_team_and_drops_only_enemy_entries_that_run_empty()
    {
        using var f = CommandFixture.Stage([new(-3, -4, 1), new(0, 0, 0), new(3, 4, 2), new(-3, 4, 3)], start: false);
        var (player, neutral, red) = (f.Camps[0], f.Camps[1], f.Camps[2]);
        // Counts the entries of the table, one for each team, not the camps. The two numbers are
        // equal only at the start.
        Assert.Equal(4, f.Enemy.GetCampCount());
        Assert.Equal(1, f.Enemy.GetPlayerCampCount());
        // A team without an entry counts as zero camps and does not throw.
        Assert.Equal(0, f.Enemy.GetTeamCampCount(4));

        Capture(neutral, 1);   // team 0 is left empty but keeps its entry
        Assert.Equal(4, f.Enemy.GetCampCount());
        Assert.Equal(0, f.Enemy.GetTeamCampCount(0));
        // The largest holding of a single team: here the player's two camps, and four further
        // down, once purple holds everything.
        Assert.Equal(2, f.Enemy.RankerCampCount);

        Capture(red, 3);       // team 2 held nothing else: its entry goes
        Assert.Equal(3, f.Enemy.GetCampCount());
        Assert.Equal(2, f.Enemy.GetTeamCampCount(3));

        Capture(player, 3);
        Capture(neutral, 3);   // the player's entry stays, empty
        Assert.Equal(3, f.Enemy.GetCampCount());
        Assert.Equal(0, f.Enemy.GetPlayerCampCount());
        Assert.Equal(4, f.Enemy.RankerCampCount);

        f.Enemy.ClearCampsDict();
        Assert.Equal(0, f.Enemy.GetCampCount());
        Assert.Equal(0, f.Enemy.GetTeamCampCount(3));
    }

    [Fact]
    public void A_lone_enemy_team_acts_after_the_opening_wait_and_then_every_five_to_nine_whole_seconds()
    {
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0, Capacity: 200), new(3, 6, 2, Capacity: 200)], delayMin: 5, delayMax: 10);
        // The stage has already started when the fixture returns, so the opening wait is measured
        // from here.
        var start = f.Runtime.Time.GameTime;
        var turns = new List<double>();
        var seen = 0;
        while (f.Runtime.Time.GameTime - start < 90)
        {
            f.Game.Step();
            // Compares the counter after each frame, so a turn is timed to the frame in which it
            // was taken.
            if (f.Enemy.TurnsTaken == seen) continue;
            seen = f.Enemy.TurnsTaken;
            turns.Add(f.Runtime.Time.GameTime - start);
        }
        // Even with the longest waits the turns come at 5, 14, 23 and so on up to 86 s, which
        // makes ten, so nine leaves one to spare.
        Assert.True(turns.Count >= 9, $"only {turns.Count} turns in 90 s");
        Assert.InRange(turns[0], 5 - 0.02, 5 + 0.02);
        var gaps = new HashSet<int>();
        for (var i = 1; i < turns.Count; i++)
        {
            var gap = turns[i] - turns[i - 1];
            // A gap of 6.99 s counts as 7 and has to lie within 0.02 s of it, a little more than a
            // frame. The upper bound of 10 is itself never drawn, so 9 is the longest wait.
            var whole = (int)Math.Round(gap);
            Assert.InRange(gap, whole - 0.02, whole + 0.02);
            Assert.InRange(whole, 5, 9);
            gaps.Add(whole);
        }
        Assert.True(gaps.Count >= 3, "the waits are drawn, not fixed");
    }

    [Fact]
    public void A_lone_small_camp_attacks_the_first_camp_it_can_match_within_thirty_units_or_nothing()
    {
        // Centres 30 apart: beyond every hostile-neighbourhood radius (29 plus the collider), inside the last target radius.
        using var f = CommandFixture.Stage([new(0, -30, 1), new(30, 0, 0), new(0, 0, 2)], start: false);
        var (neutral, red) = (f.Camps[1], f.Camps[2]);
        red.UnitCount = 3;
        neutral.UnitCount = 4;
        Assert.Equal(0, red.NearEnemiesCount());
        // True says that the turn was taken, not that anyone marched: three units cannot match
        // four, and no camp sends.
        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.Step();
        Assert.Equal(0, Managers.UnitCon.SendingCampCount);

        // Equal numbers are enough to attack, and all three units go.
        neutral.UnitCount = 3;
        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.Equal(3, TargetedBy(2, neutral));
    }

    [Fact]
    public void A_team_of_small_camps_finds_no_attacker_but_its_turn_still_counts()
    {
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0), new(3, 3, 2), new(4, 5, 2), new(2, 6, 2)], start: false);
        // Nine units in each of three camps are too few to attack from, although a team's only
        // camp may attack with three, as in the test above.
        for (var i = 2; i < 5; i++) f.Camps[i].UnitCount = 9;
        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.Step();
        Assert.Equal(0, Managers.UnitCon.SendingCampCount);
    }

    [Fact]
    public void With_no_neutral_left_a_smaller_team_goes_for_the_weakest_camp_anywhere()
    {
        using var f = CommandFixture.Stage(
            [new(-2, -2, 1), new(0, -20, 1), new(0, 0, 0), new(2, 2, 2), new(8, 8, 3)], start: false);
        var (far, neutral, red) = (f.Camps[1], f.Camps[2], f.Camps[3]);
        // Gives the player three camps against red's one, which makes red the smaller team and
        // leaves no neutral camp.
        Capture(neutral, 1);
        // The weakest camp is about 22 units from red and the player's other camp under 6, so
        // marching at this one shows that strength decides and not distance.
        far.UnitCount = 1;
        red.UnitCount = 30;
        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.True(TargetedBy(2, far) > 0);
    }

    [Fact]
    public void An_attacked_enemy_team_answers_in_the_same_turn_but_a_neutral_or_player_camp_does_not()
    {
        using var f = CommandFixture.Stage([new(-8, -8, 1), new(-8, 8, 0), new(0, 0, 2), new(2, 0, 3)], start: false);
        var (red, purple) = (f.Camps[2], f.Camps[3]);
        red.UnitCount = 20;
        purple.UnitCount = 5;
        // Only red is given a turn and the routine is not running, so purple's units on the march
        // can only be its answer.
        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.True(TargetedBy(2, purple) > 0);
        Assert.True(TargetedBy(3, red) > 0);
    }

    [Fact]
    public void Turns_of_missing_or_empty_teams_are_not_taken_and_the_routine_ends_with_the_last_enemy_camp()
    {
        // A big neutral camp: the enemy's one turn goes at the player and captures nothing before the check.
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0, Capacity: 200), new(3, 6, 2)], delayMin: 5, delayMax: 6);
        // Purple has no camp on this stage and therefore no entry, so its turn is refused.
        Assert.False(f.Enemy.EnemyCampAttacking(3));
        // Bounds of 5 and 6 always give a wait of 5 s: one turn falls within these six seconds,
        // and the next would be due at about 10 s.
        f.Game.StepSeconds(6);
        Assert.Equal(1, f.Enemy.TurnsTaken);
        Capture(f.Camps[2], 1);
        Assert.Equal(2, f.Enemy.GetCampCount());
        Assert.False(f.Enemy.EnemyCampAttacking(2));
        // Plays past the 10 s mark. The routine has to end by itself there without counting a
        // turn, and its finished object stays in AIRoutine.
        f.Game.StepSeconds(6);
        Assert.NotNull(f.Enemy.AIRoutine);
        Assert.False(f.Enemy.AIRoutine!.IsRunning);
        Assert.Equal(1, f.Enemy.TurnsTaken);
    }

    [Fact]
    public void Starting_again_while_a_long_wait_runs_keeps_the_routine_and_changes_only_the_bounds()
    {
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0), new(3, 6, 2)], delayMin: 5, delayMax: 10, start: false);
        Assert.False(Managers.Game.IsStageStart);
        // Starts the routine by hand before the stage does, with a wait far longer than the test
        // plays.
        f.Enemy.StageStart(9999, 10000);
        var routine = f.Enemy.AIRoutine;
        // The stage's own start comes during these frames and brings the bounds 5 and 10.
        Assert.True(f.Runtime.StepUntil(() => Managers.Game.IsStageStart, 300));
        Assert.Same(routine, f.Enemy.AIRoutine);
        Assert.Equal(5, f.Enemy.AIDelayMin);
        Assert.Equal(10, f.Enemy.AIDelayMax);
        // The new bounds would have given several turns in a minute. None comes, because the wait
        // already running is not cut short.
        f.Game.StepSeconds(60);
        Assert.Equal(0, f.Enemy.TurnsTaken);

        // Stopping clears AIRoutine, unlike a routine that ends by itself, so the object kept
        // above is needed to see that it no longer runs.
        f.Enemy.StopEnemyAICo();
        Assert.Null(f.Enemy.AIRoutine);
        Assert.False(routine!.IsRunning);
    }

    [Fact]
    public async Task A_table_held_up_by_a_team_no_turn_is_run_for_does_not_stall_the_frame()
    {
        // A hand-made camp of team 5 keeps three entries, none of them an AI team's.
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0), new(3, 6, 5)], delayMin: 1, delayMax: 2);
        // Played on another thread, because a routine that never yields would never return from
        // the step and would hang the test instead of failing it.
        var run = Task.Run(() => f.Game.StepSeconds(3));
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(finished == run, "the AI routine spun without yielding");
        // Rethrows whatever the run threw, which WhenAny does not do.
        await run;
        // Three entries keep the routine alive, waiting from one round to the next, though there
        // is no team to take a turn.
        Assert.True(f.Enemy.AIRoutine!.IsRunning);
        Assert.Equal(0, f.Enemy.TurnsTaken);
    }
}
