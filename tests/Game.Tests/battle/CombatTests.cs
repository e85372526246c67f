using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

/// <summary>Fights played through the game as a player starts them: camps send their units at each other, the units
/// pair on their own and strike on their attack animations' hits.</summary>
/// <remarks>Counters: a spear beats a sword, a bow beats a spear and a sword beats a bow, one against one and army
/// against army; an even clash between the same types ends even whichever side sent first.</remarks>
public class CombatTests
{
    private const Define.UnitType Sword = Define.UnitType.Sword;
    private const Define.UnitType Spear = Define.UnitType.Spear;
    private const Define.UnitType Bow = Define.UnitType.Bow;

    /// <summary>What was left of both sides once the fighting was over.</summary>
    /// <param name="LeftAlive">Units of the left side still alive.</param>
    /// <param name="RightAlive">Units of the right side still alive.</param>
    /// <param name="LeftHp">Hit points left on the left side.</param>
    /// <param name="RightHp">Hit points left on the right side.</param>
    /// <param name="Frames">Frames from the orders to the last death.</param>
    private sealed record Clash(int LeftAlive, int RightAlive, int LeftHp, int RightHp, int Frames);

    /// <summary>Camp "L" (team 1, left) and camp "R" (team 2, right), 14 apart, each holding <paramref name="units"/>
    /// units, send everything at each other in the same frame; the fight is over once nobody has been paired for a
    /// second (long before the survivors reach the other camp).</summary>
    private static Clash Fight(Define.UnitType left, Define.UnitType right, int units, bool leftSendsFirst)
    {
        using var battle = new BattleFixture().Camp("L", -7, 0, 1, left, 60).Camp("R", 7, 0, 2, right, 60).Begin();
        Managers.EnemyCon.StopEnemyAICo();
        var l = battle["L"];
        var r = battle["R"];
        battle.SetCount(l, units);
        battle.SetCount(r, units);
        if (leftSendsFirst)
        {
            l.SpawnUnits(r);
            r.SpawnUnits(l);
        }
        else
        {
            r.SpawnUnits(l);
            l.SpawnUnits(r);
        }
        var start = battle.Runtime.Time.FrameCount;
        var lastDeath = 0;
        var contact = false;
        var quiet = 0;
        for (var frame = 1; frame <= 60 * 30 && quiet <= 60; frame++)
        {
            battle.Step();
            var fighting = false;
            foreach (var unit in battle.Field)
            {
                if (unit.State is UnitState.Match or UnitState.Fight) fighting = true;
                // A unit is on the field one frame after it falls: the frame it fell in is this one.
                if (unit.State == UnitState.Die && unit.HP <= 0 && lastDeath < frame) lastDeath = frame;
            }
            if (fighting) (contact, quiet) = (true, 0);
            else if (contact) quiet++;
        }
        Assert.True(contact, "the two sides never met");
        Assert.All(battle.Field, u => Assert.True(u.State != UnitState.Die || u.HP <= 0));
        var alive = battle.Field.Where(u => u.State != UnitState.Die).ToList();
        // Every survivor is still on its way: none has reached the other camp yet.
        Assert.All(alive, u => Assert.True(Math.Abs(u.Transform.Position.X) < 6.5f));
        var leftAlive = alive.Where(u => u.TeamIndex == 1).ToList();
        var rightAlive = alive.Where(u => u.TeamIndex == 2).ToList();
        _ = start;
        return new Clash(leftAlive.Count, rightAlive.Count, leftAlive.Sum(u => u.HP), rightAlive.Sum(u => u.HP), lastDeath);
    }

    // One against one: who is left standing, with how many hit points, and in which frame after the orders the loser
    // (or, in a draw, both) fell. The frame moves with any change of an attack's length or hit moment.
    [Theory]
    [InlineData(Spear, Sword, 1, 10, 0, 0, 281)]
    [InlineData(Bow, Spear, 1, 10, 0, 0, 242)]
    [InlineData(Sword, Bow, 1, 16, 0, 0, 265)]
    [InlineData(Sword, Sword, 0, 0, 0, 0, 347)]
    [InlineData(Spear, Spear, 0, 0, 0, 0, 281)]
    [InlineData(Bow, Bow, 0, 0, 0, 0, 218)]
    public void One_against_one_the_counter_wins_and_equals_fall_together(
        Define.UnitType winner, Define.UnitType loser, int winnerAlive, int winnerHp, int loserAlive, int loserHp, int frame)
    {
        foreach (var leftSendsFirst in new[] { true, false })
        {
            var asLeft = Fight(winner, loser, 1, leftSendsFirst);
            Assert.Equal((winnerAlive, winnerHp, loserAlive, loserHp, frame), (asLeft.LeftAlive, asLeft.LeftHp, asLeft.RightAlive, asLeft.RightHp, asLeft.Frames));
            var asRight = Fight(loser, winner, 1, leftSendsFirst);
            Assert.Equal((winnerAlive, winnerHp, loserAlive, loserHp, frame), (asRight.RightAlive, asRight.RightHp, asRight.LeftAlive, asRight.LeftHp, asRight.Frames));
        }
    }

    // Army against army: every type pair, 10 and 20 a side, each side sending first. The counter wins by far; an equal
    // clash ends even or nearly so, whoever sent first.
    [Theory]
    [InlineData(Sword, Sword, 10, true, 1, 1)]
    [InlineData(Sword, Sword, 10, false, 1, 1)]
    [InlineData(Sword, Spear, 10, true, 1, 8)]
    [InlineData(Sword, Spear, 10, false, 1, 8)]
    [InlineData(Sword, Bow, 10, true, 10, 0)]
    [InlineData(Sword, Bow, 10, false, 10, 0)]
    [InlineData(Spear, Sword, 10, true, 8, 1)]
    [InlineData(Spear, Sword, 10, false, 8, 1)]
    [InlineData(Spear, Spear, 10, true, 0, 2)]
    [InlineData(Spear, Spear, 10, false, 2, 0)]
    [InlineData(Spear, Bow, 10, true, 0, 10)]
    [InlineData(Spear, Bow, 10, false, 0, 10)]
    [InlineData(Bow, Sword, 10, true, 0, 10)]
    [InlineData(Bow, Sword, 10, false, 0, 10)]
    [InlineData(Bow, Spear, 10, true, 10, 0)]
    [InlineData(Bow, Spear, 10, false, 10, 0)]
    [InlineData(Bow, Bow, 10, true, 0, 0)]
    [InlineData(Bow, Bow, 10, false, 0, 0)]
    [InlineData(Sword, Sword, 20, true, 0, 0)]
    [InlineData(Sword, Sword, 20, false, 0, 0)]
    [InlineData(Sword, Spear, 20, true, 0, 13)]
    [InlineData(Sword, Spear, 20, false, 0, 13)]
    [InlineData(Sword, Bow, 20, true, 16, 0)]
    [InlineData(Sword, Bow, 20, false, 16, 0)]
    [InlineData(Spear, Sword, 20, true, 9, 1)]
    [InlineData(Spear, Sword, 20, false, 9, 1)]
    [InlineData(Spear, Spear, 20, true, 0, 3)]
    [InlineData(Spear, Spear, 20, false, 3, 0)]
    [InlineData(Spear, Bow, 20, true, 0, 22)]
    [InlineData(Spear, Bow, 20, false, 0, 22)]
    [InlineData(Bow, Sword, 20, true, 0, 16)]
    [InlineData(Bow, Sword, 20, false, 0, 16)]
    [InlineData(Bow, Spear, 20, true, 22, 0)]
    [InlineData(Bow, Spear, 20, false, 22, 0)]
    [InlineData(Bow, Bow, 20, true, 0, 1)]
    [InlineData(Bow, Bow, 20, false, 0, 0)]
    public void Army_against_army_the_counter_wins_by_far_and_equals_end_even(
        Define.UnitType left, Define.UnitType right, int units, bool leftSendsFirst, int leftAlive, int rightAlive)
    {
        var clash = Fight(left, right, units, leftSendsFirst);
        Assert.Equal((leftAlive, rightAlive), (clash.LeftAlive, clash.RightAlive));
        var leftBeats = Beats(left, right);
        var rightBeats = Beats(right, left);
        if (left == right)
        {
            Assert.InRange(Math.Abs(clash.LeftAlive - clash.RightAlive), 0, units / 5);
        }
        else
        {
            var (won, lost) = leftBeats ? (clash.LeftAlive, clash.RightAlive) : (clash.RightAlive, clash.LeftAlive);
            Assert.True(leftBeats ^ rightBeats);
            // The strong bot plans with the same triangle the field plays.
            Assert.Equal(leftBeats, StrongBot.Beats(left, right));
            Assert.InRange(lost, 0, 1);
            Assert.True(won >= units * 2 / 5, $"the counter kept only {won} of {units}");
        }
    }

    // The rhythms the counters rest on: one hit per pass of the looping attack animation.
    [Theory]
    [InlineData(Sword, 0.8f, 0.4f)]
    [InlineData(Spear, 0.55f, 0.45f)]
    [InlineData(Bow, 0.4f, 0.15f)]
    public void Each_type_attacks_with_its_own_rhythm(Define.UnitType type, float length, float hit)
    {
        using var game = new GameFixture();
        var prefab = Managers.Resource.Instantiate(UnitController.AssetNameOf(type), System.Numerics.Vector2.Zero)!;
        var clip = prefab.GetComponent<Animator>()!.Controller!.FindState("Attack")!.Clip!;
        Assert.Equal(length, clip.Length);
        Assert.True(clip.Loop);
        var attack = Assert.Single(clip.Events);
        Assert.Equal(nameof(Unit.Attack), attack.FunctionName);
        Assert.Equal(hit, attack.Time);
    }

    // The counter card of stage 4 and the lobby's chart show the triangle the field plays, row by row.
    [Theory]
    [InlineData("CounterPopup", "Chart")]
    [InlineData("UI_GameScene", "CounterImage")]
    public void The_charts_teach_the_counters_the_field_plays(string asset, string chartPath)
    {
        using var game = new GameFixture();
        var root = asset == "UI_GameScene" ? Managers.Game.UI_GameScene!.SceneObject : Managers.Resource.Instantiate(asset)!;
        var chart = FindDeep(root.Transform, chartPath)!;
        var icons = new Dictionary<string, Define.UnitType> { ["ui_icon_sword"] = Sword, ["ui_icon_spear"] = Spear, ["ui_icon_bow"] = Bow };
        var rows = new List<(Define.UnitType, Define.UnitType)>();
        var children = chart.Children.ToList();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name != "Winner") continue;
            var winner = children[i].SceneObject.GetComponent<Image>()!.Sprite!.Name;
            var loser = children[i + 2].SceneObject.GetComponent<Image>()!.Sprite!.Name;
            rows.Add((icons[winner], icons[loser]));
        }
        Assert.Equal([(Spear, Sword), (Bow, Spear), (Sword, Bow)], rows);
        foreach (var (winner, loser) in rows) Assert.True(Beats(winner, loser));
        if (asset == "CounterPopup")
            Assert.Equal("Spears beat swords, bows beat spears,\nswords beat bows.", FindDeep(root.Transform, "CounterText")!.SceneObject.GetComponent<Text>()!.Content);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        foreach (var child in t.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }

    // What the game teaches: the spear beats the sword, the bow the spear, the sword the bow.
    private static bool Beats(Define.UnitType a, Define.UnitType b) =>
        (a, b) is (Spear, Sword) or (Bow, Spear) or (Sword, Bow);
}
