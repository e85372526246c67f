using static Flagfall.Game.Tests.EnemyMoves;

namespace Flagfall.Game.Tests;

/// <summary>Which camp an enemy team attacks from and which camp it attacks, on ties and at the edge of its rules.</summary>
public class EnemyChoiceTests
{
    [Fact]
    public void Of_two_attackers_with_as_many_hostile_neighbours_the_one_filed_first_attacks()
    {
        // Each red camp has one hostile camp 4 units below it: the player's under the first, a neutral under the second.
        using var f = CommandFixture.Stage([new(-6, 0, 2), new(6, 0, 2), new(-6, -4, 1), new(6, -4, 0)], start: false);
        var (first, second, player, neutral) = (f.Camps[0], f.Camps[1], f.Camps[2], f.Camps[3]);
        first.UnitCount = 20;
        second.UnitCount = 20;
        player.UnitCount = 5;
        neutral.UnitCount = 5;
        Assert.Equal((1, 1), (first.NearEnemiesCount(), second.NearEnemiesCount()));

        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.True(TargetedBy(2, player) > 0, "the first red camp did not attack");
        Assert.Equal(0, TargetedBy(2, neutral));
    }

    [Fact]
    public void A_smaller_team_with_no_neutral_left_attacks_the_first_of_the_weakest_camps_not_the_nearest()
    {
        // Table order: the player's entry (filed first), the neutral one, red, purple.
        using var f = CommandFixture.Stage([new(0, -20, 1), new(-10, -10, 0), new(0, 0, 2), new(10, 10, 3)], start: false);
        var (far, neutral, red, purple) = (f.Camps[0], f.Camps[1], f.Camps[2], f.Camps[3]);
        Capture(neutral, 1);
        far.UnitCount = 2;
        neutral.UnitCount = 9;
        purple.UnitCount = 2; // as weak as the far camp, nearer, and later in the table
        red.UnitCount = 30;

        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.True(TargetedBy(2, far) > 0, "red did not go for the weakest camp filed first");
        Assert.Equal(0, TargetedBy(2, purple));
        Assert.Equal(0, TargetedBy(2, neutral));
    }

    [Fact]
    public void A_team_as_big_as_the_leader_attacks_the_nearest_camp_it_can_match_even_with_no_neutral_left()
    {
        using var f = CommandFixture.Stage([new(0, -20, 1), new(-12, 0, 1), new(12, 0, 0), new(0, 0, 2)], start: false);
        var (far, near, neutral, red) = (f.Camps[0], f.Camps[1], f.Camps[2], f.Camps[3]);
        Capture(neutral, 2); // two camps each: red is not the smaller team
        far.UnitCount = 2;
        near.UnitCount = 5;
        neutral.UnitCount = 5;
        red.UnitCount = 30;

        Assert.True(f.Enemy.EnemyCampAttacking(2));
        f.Game.StepSeconds(0.1);
        Assert.True(TargetedBy(2, near) > 0, "red did not go for the nearest camp it can match");
        Assert.Equal(0, TargetedBy(2, far));
    }
}
