using System.Collections;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Stages a battle for recorded footage: hides the lobby, and once started makes the player's team and enemy
/// team 2 attack by turns, one attack a second each.</summary>
/// <remarks>Nothing in play uses it; the capture scene adds it and calls <see cref="StartAttacking"/> once the stage
/// is on screen. The turns go on until the object is destroyed.</remarks>
public sealed class CPIController_Brask : Behaviour
{
    private Routine? _attacks;

    protected override void Start() => Managers.Game.UI_GameScene?.CloseLobbyUI();

    /// <summary>Starts the marching and the alternating attacks (once; a second call changes nothing).</summary>
    public void StartAttacking()
    {
        if (_attacks is not null) return;
        Managers.UnitCon.StageStart();
        _attacks = StartRoutine(aa());
    }

    #pragma warning disable IDE1006 // kept as callers and files know it
    /// <summary>Team 1, a second, team 2, a second, and again: strictly by turns, whether or not a turn sent units.</summary>
    public IEnumerator aa()
    {
        while (true)
        {
            Managers.EnemyCon.EnemyCampAttacking(1);
            yield return Util.WaitGet(1f);
            Managers.EnemyCon.EnemyCampAttacking(2);
            yield return Util.WaitGet(1f);
        }
    }
    #pragma warning restore IDE1006
}
