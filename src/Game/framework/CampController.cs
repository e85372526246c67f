using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the player's command input (selecting own camps by pressing and sweeping, and sending their units).</summary>
/// <remarks>Attached to "@Managers" when the hub is created, so its steps and routines run for the whole app run.
/// It has no behaviour yet: the battle brings it.</remarks>
public sealed class CampController : Behaviour
{
}
