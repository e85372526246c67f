using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the enemy AI (timed turns of teams 2 to 4).</summary>
/// <remarks>Attached to "@Managers" when the hub is created, so its steps and routines run for the whole app run.
/// It has no behaviour yet: the battle brings it.</remarks>
public sealed class EnemyController : Behaviour
{
}
