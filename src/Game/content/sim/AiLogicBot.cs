using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays the player's team with the enemy AI's own turn: one <see cref="EnemyController.EnemyCampAttacking"/>
/// for team 1, then a wait like an AI team's.</summary>
/// <remarks>The first turn comes after the stage's opening wait; after a turn that counts as taken the bot waits a whole
/// number of seconds drawn from the stage's delay range (the same draw an AI team makes), after one that does not it
/// tries again a second later.</remarks>
public sealed class AiLogicBot : SimBot
{
    public const string BotName = "ai";

    private double _nextTurn;

    public override string Name => BotName;

    /// <summary>Its turns order the camps directly, past the player's input: a recording does not hold them.</summary>
    public override bool OrdersThroughInput => false;

    public override void Begin(Runtime runtime) =>
        _nextTurn = runtime.Time.GameTime + Managers.EnemyCon.AIDelayMin;

    public override void Tick(Runtime runtime)
    {
        var now = runtime.Time.GameTime;
        if (now < _nextTurn) return;
        var enemy = Managers.EnemyCon;
        if (enemy.EnemyCampAttacking(1))
        {
            Commands++;
            _nextTurn = now + Managers.Game.StageRandom.Range(enemy.AIDelayMin, enemy.AIDelayMax);
        }
        else
        {
            _nextTurn = now + 1;
        }
    }
}
