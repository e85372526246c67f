using System.Numerics;

namespace Flagfall.Game.Tests.Battle;

/// <summary>The battle's record on its own: the strength samples in their fixed buffer, the moment the battle turned,
/// and the hint drawn from fights, attacks and captures.</summary>
public class BattleStatsTests
{
    /// <summary>A record of a stage with camps at the corners, sides and centre of a 3×3 grid, 3 apart, started at 0.</summary>
    private static BattleStats Grid()
    {
        var stats = new BattleStats();
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
                stats.AddCamp(null, new Vector2(column * 3f, row * 3f));
        stats.Begin(0);
        return stats;
    }

    // Slots of Grid(): row 0 is the bottom, column 0 the left.
    private const int BottomLeft = 0, Bottom = 1, TopLeft = 6, Top = 7, Middle = 4, Right = 5;

    private static void Sample(BattleStats stats, double at, int player, int enemy, int playerCamps = 1, int enemyCamps = 1, int full = 0) =>
        stats.Sample(at, [0, player, enemy, 0, 0], playerCamps, enemyCamps, full);

    private static void Lose(BattleStats stats, double at, int enemy = 20, int enemyCamps = 3) =>
        stats.End(at, false, [0, 0, enemy, 0, 0], 0, enemyCamps);

    [Fact]
    public void A_long_stage_keeps_its_whole_course_in_the_fixed_buffer_at_a_coarser_grain()
    {
        var stats = new BattleStats();
        stats.Begin(100);
        // Ten minutes of play, the player's strength counting the seconds.
        for (var frame = 0; frame <= 36_000; frame++)
        {
            var now = 100 + frame / 60.0;
            if (stats.SampleDue(now)) Sample(stats, now, (int)(now - 100), 5);
        }
        Assert.InRange(stats.SampleCount, 100, BattleStats.SampleCapacity);
        Assert.Equal(0f, stats.SampleTime(0));
        Assert.True(stats.SampleInterval >= 2.5f, "the interval did not grow as the buffer filled");
        for (var i = 0; i < stats.SampleCount; i++)
        {
            Assert.InRange(stats.Strength(1, i) - stats.SampleTime(i), -1f, 0f);
            if (i > 0) Assert.True(stats.SampleTime(i) > stats.SampleTime(i - 1));
        }
        Assert.InRange(stats.SampleTime(stats.SampleCount - 1), 590f, 600f);
    }

    public static TheoryData<int[], int[], int?> Turns => new()
    {
        // The player leads, is caught, leads again at sample 3, then falls behind for good at sample 4.
        { [10, 12, 8, 11, 6, 3, 0], [10, 9, 9, 10, 12, 14, 16], 4 },
        // Behind from the first sample on.
        { [5, 4, 2, 0], [10, 12, 14, 16], 0 },
        // Level counts as holding on: it turned only after the last level sample.
        { [10, 10, 10, 0], [10, 10, 10, 3], 3 },
        // Ahead at the end: the battle did not turn against the player.
        { [10, 4, 12], [10, 9, 3], null },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_battle_turns_where_the_players_strength_falls_below_the_enemies_for_good(int[] player, int[] enemy, int? turn)
    {
        var stats = new BattleStats();
        stats.Begin(0);
        for (var i = 0; i < player.Length; i++) Sample(stats, i * 0.5, player[i], enemy[i]);
        Assert.Equal(turn, stats.TurningSample);
    }

    [Fact]
    public void The_player_counts_add_up_and_nothing_is_counted_before_the_start_or_after_the_end()
    {
        var stats = Grid();
        var early = new BattleStats();
        early.Sent(1, 0, 5, 0);
        early.Fell(1, 2);
        Assert.Equal((0, 0, 0), (early.UnitsSent, early.UnitsLost, early.UnitsDefeated));

        stats.Sent(1, BottomLeft, 5, 1);
        stats.Sent(1, BottomLeft, 3, 1.4);
        stats.Sent(2, Top, 5, 2);
        stats.Fell(1, 2);   // a player's unit killed by an enemy's
        stats.Fell(2, 1);   // and the other way round
        stats.Fell(0, 1);   // a neutral camp's unit taken out by a player's unit
        stats.Fell(1, -1);  // a player's unit used up taking a camp
        stats.Captured(Middle, 0, 1, 3);
        stats.Captured(Top, 2, 1, 4);
        stats.Captured(BottomLeft, 1, 2, 20);
        Lose(stats, 30);
        stats.Sent(1, Bottom, 5, 31);
        stats.Captured(Right, 2, 1, 31);

        Assert.Equal((8, 2, 2, 2, 1), (stats.UnitsSent, stats.UnitsLost, stats.UnitsDefeated, stats.CampsCaptured, stats.CampsLost));
        Assert.Equal(5, stats.SentBy(2));
        Assert.Equal(30, stats.Duration, 3);
    }

    [Fact]
    public void The_hint_names_the_players_type_the_type_that_beat_it_and_where_they_met()
    {
        var stats = Grid();
        for (var i = 0; i < 7; i++) stats.FightLost(TopLeft, Define.UnitType.Spear, Define.UnitType.Bow);
        // Losses to a type the player's units beat are bad luck, not a matchup.
        for (var i = 0; i < 9; i++) stats.FightLost(Middle, Define.UnitType.Sword, Define.UnitType.Bow);
        Lose(stats, 40);
        var hint = BattleHint.From(stats);
        Assert.Equal(BattleHintKind.Matchup, hint.Kind);
        Assert.Equal("Your spears met bows on the way to the top-left camp: bows beat spears.", hint.Text);
    }

    [Fact]
    public void Attacks_spent_on_a_camp_that_held_make_the_falling_short_hint_and_taking_it_clears_them()
    {
        var stats = Grid();
        for (var i = 0; i < 14; i++) stats.SpentOn(Right);
        for (var i = 0; i < 30; i++) stats.SpentOn(Bottom);
        stats.Captured(Bottom, 2, 1, 10);
        Lose(stats, 40);
        var hint = BattleHint.From(stats);
        Assert.Equal(BattleHintKind.FellShort, hint.Kind);
        Assert.Equal("Your attacks on the right camp fell short: 14 units spent and it held. Send from more camps at once.", hint.Text);
    }

    [Fact]
    public void A_camp_that_falls_soon_after_its_last_wave_left_makes_the_left_empty_hint()
    {
        var stats = Grid();
        stats.Sent(1, Bottom, 5, 10);
        stats.Sent(1, Top, 5, 2);
        stats.Captured(Top, 1, 2, 20);      // 18 s after its wave: not left empty
        stats.Captured(Bottom, 1, 2, 17.5); // 7.5 s after
        Lose(stats, 30);
        var hint = BattleHint.From(stats);
        Assert.Equal(BattleHintKind.LeftEmpty, hint.Kind);
        Assert.Equal("Your bottom camp fell right after it sent its units away: keep a few at home.", hint.Text);
    }

    [Fact]
    public void Camps_that_sat_full_make_the_full_hint_counted_in_camp_seconds()
    {
        var stats = Grid();
        // Two camps full for 15 s.
        for (var i = 0; i <= 30; i++) Sample(stats, i * 0.5, 30, 20, playerCamps: 2, full: i == 0 ? 0 : 2);
        Assert.Equal(30, stats.FullCampSeconds, 3);
        Lose(stats, 40);
        var hint = BattleHint.From(stats);
        Assert.Equal(BattleHintKind.SatFull, hint.Kind);
        Assert.StartsWith("Your camps sat full for 30 camp-seconds", hint.Text);
    }

    [Fact]
    public void More_enemy_camps_when_the_battle_turned_make_the_outgrown_hint()
    {
        var stats = Grid();
        Sample(stats, 0, 10, 10, playerCamps: 1, enemyCamps: 1);
        Sample(stats, 0.5, 12, 10, playerCamps: 2, enemyCamps: 2);
        Sample(stats, 1.0, 9, 14, playerCamps: 1, enemyCamps: 4);
        Lose(stats, 1.5, enemyCamps: 5);
        var hint = BattleHint.From(stats);
        Assert.Equal(BattleHintKind.Outgrown, hint.Kind);
        Assert.StartsWith("The enemy held 4 camps to your 1 when the battle turned", hint.Text);
    }

    [Fact]
    public void A_quiet_record_gets_the_counters_rule()
    {
        var quiet = Grid();
        quiet.SpentOn(Top);
        quiet.FightLost(Top, Define.UnitType.Sword, Define.UnitType.Spear);
        Lose(quiet, 20);
        Assert.Equal(BattleHintKind.General, BattleHint.From(quiet).Kind);
        Assert.Equal("Attack where your type wins: spears beat swords, bows beat spears, swords beat bows.", BattleHint.From(quiet).Text);
    }

    [Theory]
    // A unit lost to the counter weighs as much as two spent on a camp that held (each took one of the camp's).
    [InlineData(8, 14, BattleHintKind.Matchup)]
    [InlineData(8, 20, BattleHintKind.FellShort)]
    public void The_costliest_cause_is_told(int lostToCounter, int spentOnCamp, BattleHintKind told)
    {
        var stats = Grid();
        for (var i = 0; i < lostToCounter; i++) stats.FightLost(Bottom, Define.UnitType.Sword, Define.UnitType.Spear);
        for (var i = 0; i < spentOnCamp; i++) stats.SpentOn(Top);
        Lose(stats, 20);
        Assert.Equal(told, BattleHint.From(stats).Kind);
    }

    [Theory]
    [InlineData(0f, 0f, "bottom-left camp")]
    [InlineData(3f, 6f, "top camp")]
    [InlineData(3f, 3f, "middle camp")]
    [InlineData(6f, 3f, "right camp")]
    public void A_camp_is_named_by_where_it_lies_on_its_stage(float x, float y, string place)
    {
        var stats = Grid();
        var slot = -1;
        for (var i = 0; i < stats.CampCount; i++)
            if (stats.CampPosition(i) == new Vector2(x, y)) slot = i;
        Assert.Equal(place, BattleHint.Place(stats, slot));
    }
}
