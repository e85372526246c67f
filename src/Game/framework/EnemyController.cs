using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the enemy AI (timed turns of teams 2 to 4) and the ownership table of camps.</summary>
/// <remarks>Attached to "@Managers" when the hub is created. Until camps and the AI come with the battle, no camp is
/// ever filed, so the table is empty and there is no turn to run; the stage driver already calls what it needs.</remarks>
public sealed class EnemyController : Behaviour
{
    /// <summary>Starts the AI's turns with waits drawn from [<paramref name="min"/>, <paramref name="max"/>) seconds.</summary>
    public void StageStart(int min = 7, int max = 15) { }

    public void StopEnemyAICo() { }

    public void ClearCampsDict() { }

    /// <summary>How many teams the ownership table holds.</summary>
    public int GetCampCount() => 0;

    /// <summary>How many camps the player holds.</summary>
    public int GetPlayerCampCount() => 0;
}
