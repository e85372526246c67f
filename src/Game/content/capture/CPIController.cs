using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's marker for the promotional capture tools; it has no behaviour of its own.</summary>
/// <remarks>Attached to "@Managers" when the hub is created and reached as <c>Managers.CPI</c>. The tools themselves
/// (<see cref="CPIController_Brask"/>, <see cref="CPI_UI"/>, <see cref="DrawArrowTest"/>) live on the objects of a
/// capture run (<see cref="CaptureDirector"/>).</remarks>
public sealed class CPIController : Behaviour
{
}
