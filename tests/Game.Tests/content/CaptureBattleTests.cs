using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Content;

public class CaptureBattleTests
{
    [Fact]
    public void The_promotional_battle_hides_the_lobby_and_the_two_teams_attack_strictly_by_turns_each_second()
    {
        using var battle = new Battle.BattleFixture(level: 5)
            .Camp("Blue", -2f, -3f, 1, capacity: 60)
            .Camp("Red", 2.5f, 4.5f, 2, capacity: 60)
            .Camp("Grey", -1.5f, -0.5f, 0)
            .Begin();
        battle.SetCount(battle["Blue"], 8);
        battle.SetCount(battle["Red"], 8);
        battle.SetCount(battle["Grey"], 2); // the player's nearest prey, so its turn never sets Red answering
        Managers.Game.UI_GameScene!.ShowLobbyUI();
        var brask = new SceneObject(battle.Runtime, "Promo").AddComponent<CPIController_Brask>();
        battle.Step();
        Assert.False(Ui.ScreenKit.Shown("Lobby") || Ui.ScreenKit.Shown("GoldTextBG"));

        Managers.EnemyCon.StopEnemyAICo();
        brask.StartAttacking();
        brask.StartAttacking(); // once only
        var starts = new List<(string Camp, int Frame)>();
        var was = (blue: false, red: false);
        for (var frame = 0; frame < 100; frame++)
        {
            // Small armies, topped up before each turn: every turn's order shows as a camp that starts sending.
            if (frame % 60 == 50)
            {
                battle.SetCount(battle["Blue"], 8);
                battle.SetCount(battle["Red"], 8);
            }
            var now = (blue: Managers.UnitCon.IsSending(battle["Blue"]), red: Managers.UnitCon.IsSending(battle["Red"]));
            if (now.blue && !was.blue) starts.Add(("Blue", frame));
            if (now.red && !was.red) starts.Add(("Red", frame));
            was = now;
            battle.Step();
        }
        // Team 1 at once, team 2 a second later (later turns depend on what the first ones took).
        var order = string.Join(", ", starts);
        Assert.True(starts.Count >= 2, order);
        Assert.Equal(("Blue", "Red"), (starts[0].Camp, starts[1].Camp));
        Assert.InRange(starts[0].Frame, 0, 1);
        Assert.InRange(starts[1].Frame, 59, 61);
    }
}
