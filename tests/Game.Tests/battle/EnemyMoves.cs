namespace Flagfall.Game.Tests;

/// <summary>What the enemy tests read and do on a running battle: who marches at a camp, and a capture filed as the game files one.</summary>
internal static class EnemyMoves
{
    /// <summary>How many units of <paramref name="team"/> on the field march at <paramref name="target"/>.</summary>
    public static int TargetedBy(int team, Camp target)
    {
        var count = 0;
        var units = Managers.UnitCon.ActiveUnits;
        for (var i = 0; i < units.Count; i++)
            if (units[i].TeamIndex == team && units[i].TargetCamp == target) count++;
        return count;
    }

    /// <summary>Moves a camp to another team the way a capture files it.</summary>
    public static void Capture(Camp camp, int newTeam)
    {
        var old = camp.TeamIndex;
        camp.TeamIndex = newTeam;
        Managers.EnemyCon.ChangeCampTeam(old, camp);
    }
}
