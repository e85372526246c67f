using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class MatchupTests
{
    [Theory]
    // attacker, defender → the attacker wins: spear beats sword, bow beats spear, sword beats bow; no type beats itself
    [InlineData(Define.UnitType.Spear, Define.UnitType.Sword, true)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Spear, true)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Bow, true)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Spear, false)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Bow, false)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Sword, false)]
    [InlineData(Define.UnitType.Sword, Define.UnitType.Sword, false)]
    [InlineData(Define.UnitType.Spear, Define.UnitType.Spear, false)]
    [InlineData(Define.UnitType.Bow, Define.UnitType.Bow, false)]
    public void The_duel_rule_finds_the_counters(Define.UnitType attacker, Define.UnitType defender, bool wins) =>
        Assert.Equal(wins, MatchupRule.Beats(attacker, defender));

    [Fact]
    public void A_drag_marks_the_enemy_camps_its_types_beat_and_those_that_beat_them_and_the_marks_go_with_it()
    {
        using var stage = CommandFixture.Stage(
        [
            new CampSpec(0, -4, 1), new CampSpec(4, -4, 1, Define.UnitType.Spear),
            new CampSpec(-4, 4, 2, Define.UnitType.Bow), new CampSpec(0, 4, 3, Define.UnitType.Spear),
            new CampSpec(4, 4, 2), new CampSpec(-4, 0, 0, Define.UnitType.Bow),
        ], level: 5);
        stage.Enemy.StopEnemyAICo();
        var c = stage.Camps;
        var marks = stage.Input.Matchups;
        stage.Press(c[0]);
        stage.MoveTo(c[2]);
        // Swords: the bow camp is ours to beat, the spear camp beats us, the sword camp is even, the neutral camp never
        // fights in the field.
        Assert.Equal(Matchup.Favourable, marks.MarkOf(c[2]));
        Assert.Equal(Matchup.Unfavourable, marks.MarkOf(c[3]));
        Assert.Equal(Matchup.Even, marks.MarkOf(c[4]));
        Assert.Equal(Matchup.Even, marks.MarkOf(c[5]));
        Assert.Equal(2, marks.Count);
        // One badge per marked camp, told apart by their picture (the chevrons' way), not by their tint alone.
        var shown = stage.Runtime.FindObjectsOfType<SpriteRenderer>().Where(s => s.IsActiveAndEnabled
            && s.SceneObject.Name is MatchupMarks.FavourableName or MatchupMarks.UnfavourableName).ToList();
        Assert.Equal(2, shown.Count);
        Assert.NotEqual(shown[0].Sprite, shown[1].Sprite);
        Assert.Contains(shown, s => s.SceneObject.Name == MatchupMarks.FavourableName
            && Vector2.Distance(s.Transform.Position, c[2].Transform.Position) < 1.5f);

        // Sweeping in the spear camp: the sword camp is now beaten by spears and beats no one selected; the spear camp
        // beats our swords while our spears only match it, so it stays against us; the bow camp beats spears and loses
        // to swords: mixed, no mark.
        stage.MoveTo(c[1]);
        stage.MoveTo(c[4]);
        Assert.Equal(Matchup.Favourable, marks.MarkOf(c[4]));
        Assert.Equal(Matchup.Unfavourable, marks.MarkOf(c[3]));
        Assert.Equal(Matchup.Even, marks.MarkOf(c[2]));

        stage.Release(c[4]);
        Assert.Equal(0, marks.Count);
        Assert.DoesNotContain(stage.Runtime.FindObjectsOfType<SpriteRenderer>(), s => s.IsActiveAndEnabled
            && s.SceneObject.Name is MatchupMarks.FavourableName or MatchupMarks.UnfavourableName);
    }
}
