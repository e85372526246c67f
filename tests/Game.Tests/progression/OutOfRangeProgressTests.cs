/*
 * Feeds the game saved numbers that are negative, too large or at the top of int, and checks that
 * it repairs or caps them and stays playable. Each game test fills a store, launches a GameFixture
 * on it, steps a few frames so the repair can happen, and then reads both the live managers and
 * the store. The last test checks the number shortening by itself.
 */
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Progression;

/// <summary>Saved progress that no longer fits the world or its boxes (a hand-edited store, a world with fewer areas,
/// very long play) is brought back into range instead of locking the player out or wrapping around.</summary>
public class OutOfRangeProgressTests
{
    [Theory]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(35)]
    public void A_stored_level_outside_the_world_becomes_the_first_stage_with_one_line_and_the_stage_starts(int stored)
    {
        var store = Store(more: [("Level", stored), ("FirstPlay", 1)]);
        using var game = new GameFixture(store);
        game.Step(2);
        Assert.Equal(0, Managers.Game.Level);
        // The default of -1 tells a saved 0 from a missing key, so this proves that the repaired
        // level was written back.
        Assert.Equal(0, store.GetInt("Level", -1));
        Assert.Single(game.Log.Messages, m => m.Contains("outside the world") && m.Contains(stored.ToString()));

        Managers.Game.StageStart();
        game.StepSeconds(1.7);
        Assert.True(Managers.Game.IsStageStart);
        // A repaired level must also lead to an island that exists; otherwise the stage could not
        // start.
        Assert.DoesNotContain(game.Log.Messages, m => m.Contains("No island"));
    }

    [Fact]
    public void Wins_stop_counting_at_the_top_and_the_lobby_shortens_the_number()
    {
        // One below the top: the first win reaches int.MaxValue and the second must leave it
        // there.
        var store = Store(more: [("TryLevel", int.MaxValue - 1), ("FirstPlay", 1)]);
        using var game = new GameFixture(store);
        game.Step(2);
        for (var win = 0; win < 2; win++)
        {
            Managers.Game.StageStart();
            game.StepSeconds(1.7);
            Managers.Game.StageVictory();
            Assert.Equal(int.MaxValue, store.GetInt("TryLevel"));
            Managers.Game.GoToMain();
            game.StepSeconds(5);
        }
        // The label shows the win count plus one, here 2,147,483,648, which no longer fits an int
        // and appears as 2.1B.
        Assert.Equal("Level 2.1B", Text("LevelText"));
    }

    [Fact]
    public void A_negative_win_count_starts_again_from_zero()
    {
        var store = Store(more: [("TryLevel", -3), ("FirstPlay", 1)]);
        using var game = new GameFixture(store);
        game.Step(2);
        Assert.Equal(0, Managers.Game.TryLevel);
        Assert.Equal(0, store.GetInt("TryLevel", -1));
        Assert.Equal("Level 1", Text("LevelText"));
    }

    [Fact]
    public void An_upgrade_level_at_the_top_stays_there_and_the_camp_counts_do_not_wrap()
    {
        var store = Store(tickets: 1, more: [("UnitCount", int.MaxValue), ("FirstPlay", 1)]);
        using var game = new GameFixture(store);
        game.Step(2);
        Screen.OnClickSkillLevelUpButton_Ticket(Define.SkillType.UnitCount);
        Assert.Equal(int.MaxValue, Managers.Data.GetSkillLevel(Define.SkillType.UnitCount));
        Assert.Equal(int.MaxValue, store.GetInt("UnitCount"));

        Managers.Game.StageStart();
        game.StepSeconds(1.7);
        // The camps' unit counts derive from the upgrade level, so a level of int.MaxValue would
        // show up as a zero or negative count if the sum wrapped.
        var camps = Managers.EnemyCon.GetTeamCamps(1);
        Assert.NotEmpty(camps);
        Assert.All(camps, c => Assert.True(c.UnitCount > 0 && c.Capacity > 0, $"count {c.UnitCount}, capacity {c.Capacity}"));
        Assert.True(Managers.Game.GetUnitCount(1) > 0);
    }

    /// <summary>
    /// Up to 999,999 all digits stay. Above that the rest is cut off, not rounded: 1,299,999 gives
    /// 1.2M. Three leading digits leave no room for a decimal (123M), and negative values are cut
    /// towards zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_299_999, "1.2M")]
    [InlineData(12_345_678, "12.3M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(2_147_483_647, "2.1B")]
    [InlineData(2_147_483_648, "2.1B")]
    [InlineData(-1_500_000, "-1.5M")]
    public void Numbers_too_long_for_their_boxes_are_shortened_never_rounded_up(long value, string shown)
    {
        Assert.Equal(shown, UI_GameScene.Number(value));
    }
}
