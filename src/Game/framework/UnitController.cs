using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for unit spawning and marching (the marching routine that moves every unit each frame).</summary>
/// <remarks>Attached to "@Managers" when the hub is created, so its steps and routines run for the whole app run.
/// It has no behaviour yet: the battle brings it.</remarks>
public sealed class UnitController : Behaviour
{
}
