using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the enemy AI (timed turns of teams 2 to 4) and the ownership table of camps.</summary>
/// <remarks>Attached to "@Managers" when the hub is created. Camps file themselves in the table when they start and
/// move in it when captured; the AI's turns come with the enemy AI.</remarks>
public sealed class EnemyController : Behaviour
{
    private readonly Dictionary<int, List<Camp>> _camps = new();

    /// <summary>Starts the AI's turns with waits drawn from [<paramref name="min"/>, <paramref name="max"/>) seconds.</summary>
    public void StageStart(int min = 7, int max = 15) { }

    public void StopEnemyAICo() { }

    public void ClearCampsDict() => _camps.Clear();

    /// <summary>How many teams the ownership table holds.</summary>
    public int GetCampCount() => _camps.Count;

    /// <summary>How many camps the player holds.</summary>
    public int GetPlayerCampCount() => GetTeamCampCount(1);

    /// <summary>Files <paramref name="camp"/> under its team, creating the team's entry with its first camp.</summary>
    public void AddCamp(Camp camp)
    {
        if (!_camps.TryGetValue(camp.TeamIndex, out var list))
        {
            list = new List<Camp>();
            _camps.Add(camp.TeamIndex, list);
        }
        if (!list.Contains(camp)) list.Add(camp);
    }

    /// <summary>Moves a captured camp from <paramref name="lastTeamIndex"/> to its new team; an enemy team (2 to 4)
    /// left with no camp loses its entry.</summary>
    public void ChangeCampTeam(int lastTeamIndex, Camp camp)
    {
        if (_camps.TryGetValue(lastTeamIndex, out var list))
        {
            list.Remove(camp);
            if (lastTeamIndex >= 2 && list.Count == 0) _camps.Remove(lastTeamIndex);
        }
        AddCamp(camp);
    }

    /// <summary>How many camps <paramref name="teamIndex"/> holds; 0 for a team without an entry.</summary>
    public int GetTeamCampCount(int teamIndex) => _camps.TryGetValue(teamIndex, out var list) ? list.Count : 0;
}
