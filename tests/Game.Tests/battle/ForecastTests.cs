using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game.Tests.Battle;

public class ForecastTests
{
    // Gives the order as a release over the target does, and plays until the forecast's moment has passed.
    private static (int Team, int Count) Play(BattleFixture battle, Camp[] sources, Camp target, int percent, double seconds)
    {
        foreach (var s in sources) s.SpawnUnits(target, percent);
        if (target.TeamIndex >= 2) target.SpawnUnits(sources[0]);
        battle.StepSeconds(seconds + 0.5);
        return (target.TeamIndex, target.UnitCount);
    }

    [Fact]
    public void Debug_neutral()
    {
        using var battle = new BattleFixture(level: 5).Camp("P", 0, 0, 1).Camp("N", 5, 0, 0).Camp("E", 0, 8, 2).Begin();
        Managers.EnemyCon.StopEnemyAICo();
        battle.SetCount(battle["P"], 20);
        var forecast = new OrderForecast();
        var outcome = forecast.Predict([battle["P"]], battle["N"], 100);
        var (team, count) = Play(battle, [battle["P"]], battle["N"], 100, outcome.Seconds);
        Assert.Equal($"{outcome} {outcome.Seconds}", $"{team}:{count}");
    }
}
