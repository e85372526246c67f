using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for the promotional capture helpers (automatic attacks, an animated level caption, a free arrow drawer).</summary>
/// <remarks>Attached to "@Managers" when the hub is created, so its steps and routines run for the whole app run.
/// It has no behaviour yet: the battle brings it.</remarks>
public sealed class CPIController : Behaviour
{
}
