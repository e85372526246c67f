using Flagfall.Engine;

namespace Flagfall.Game;

// The battle's record: sampled once a frame while a stage runs, closed when it is won or lost.
public sealed partial class GameManager
{
    /// <summary>Takes a strength sample of the running stage when one is due; run by the hub at the end of every
    /// frame.</summary>
    internal void SampleStats()
    {
        var now = Runtime.Current.Time.GameTime;
        if (!Stats.SampleDue(now)) return;
        Span<int> strength = stackalloc int[BattleStats.TeamCount];
        ReadStrength(strength);
        var (player, enemy) = CampsHeld();
        var full = 0;
        var mine = Managers.EnemyCon.GetTeamCamps(1);
        for (var i = 0; i < mine.Count; i++)
            if (mine[i].Exists() && mine[i].UnitCount >= mine[i].Capacity) full++;
        Stats.Sample(now, strength, player, enemy, full);
    }

    /// <summary>Closes the record with a last sample; the stage has just been won or lost.</summary>
    private void EndStats(bool won)
    {
        Span<int> strength = stackalloc int[BattleStats.TeamCount];
        ReadStrength(strength);
        var (player, enemy) = CampsHeld();
        Stats.End(Runtime.Current.Time.GameTime, won, strength, player, enemy);
    }

    private void ReadStrength(Span<int> strength)
    {
        for (var team = 0; team < strength.Length; team++)
            strength[team] = _unitCount.TryGetValue(team, out var count) ? count : 0;
    }

    private static (int Player, int Enemy) CampsHeld()
    {
        var enemy = Managers.EnemyCon;
        return (enemy.CampsHeldBy(1), enemy.CampsHeldBy(2) + enemy.CampsHeldBy(3) + enemy.CampsHeldBy(4));
    }
}
