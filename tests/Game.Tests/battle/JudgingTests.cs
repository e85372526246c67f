namespace Flagfall.Game.Tests.Battle;

/// <summary>Victory and defeat follow who really holds the camps and units, whatever the AI's table holds.</summary>
public class JudgingTests
{
    private static void Capture(Camp camp, int by)
    {
        var old = camp.TeamIndex;
        // The camp's units were worn down first: they leave the tally with it.
        Managers.Game.AddEnemyUnitCount(old, -camp.UnitCount);
        camp.UnitCount = 0;
        camp.TeamIndex = by;
        Managers.EnemyCon.ChangeCampTeam(old, camp);
        Managers.Game.CheckingStageState();
    }

    [Fact]
    public void Without_a_neutral_camp_the_enemy_still_plays_and_one_of_its_two_camps_falling_wins_nothing()
    {
        // No neutral camp: the table holds two entries only, the player's and team 2's.
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(3, 6, 2), new(-3, 6, 2)], delayMin: 2, delayMax: 3);
        var (player, first, second) = (f.Camps[0], f.Camps[1], f.Camps[2]);
        f.Game.StepSeconds(2.5);
        Assert.Equal(1, f.Enemy.TurnsTaken);

        Capture(first, 1);
        Assert.True(Managers.Game.IsStageStart, "team 2 still holds a camp");
        Assert.True(f.Enemy.AIRoutine!.IsRunning);

        // The last one: won once the enemy's units sent in its turn are used up at the player's camp.
        Capture(second, 1);
        Assert.True(f.Runtime.StepUntil(() => !Managers.Game.IsStageStart, 1200));
        Assert.True(f.Game.Log.Contains("<<<<< Victory >>>>>"));
        Assert.True(player.TeamIndex == 1);
    }

    [Fact]
    public void A_turn_run_for_the_player_keeps_the_player_in_the_table_and_wins_nothing()
    {
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(3, 6, 2), new(-3, 6, 2)], delayMin: 100, delayMax: 101);
        // The capture tool and the playtest bot run the AI's turn for the player's team.
        Assert.True(f.Enemy.EnemyCampAttacking(1));
        Assert.Equal(1, f.Enemy.GetPlayerCampCount());
        Managers.Game.CheckingStageState();
        Assert.True(Managers.Game.IsStageStart);

        Capture(f.Camps[1], 1);
        Assert.True(Managers.Game.IsStageStart);
    }

    [Fact]
    public void A_stage_with_neutral_camps_is_won_only_once_the_last_enemy_camp_falls_whatever_turns_were_run()
    {
        using var f = CommandFixture.Stage([new(-3, -6, 1), new(0, 0, 0, Capacity: 200), new(3, 6, 2), new(-3, 6, 3)], delayMin: 100, delayMax: 101);
        Assert.True(f.Enemy.EnemyCampAttacking(1));
        Capture(f.Camps[2], 1);
        Assert.True(Managers.Game.IsStageStart, "team 3 still holds a camp");
        Assert.True(f.Enemy.EnemyCampAttacking(1));
        Capture(f.Camps[3], 1);
        // Won once the units the attacked camps sent back are gone.
        Assert.True(f.Runtime.StepUntil(() => !Managers.Game.IsStageStart, 1200));
        Assert.True(f.Game.Log.Contains("<<<<< Victory >>>>>"));
    }
}
