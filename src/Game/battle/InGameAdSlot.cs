using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Marks the scene's in-game billboard object; registers it with the stage driver when it first becomes active.</summary>
/// <remarks>The stage driver moves the object onto each stage's anchor (or out of view); what the billboard shows is
/// the in-game ad service's business.</remarks>
public sealed class InGameAdSlot : Behaviour
{
    protected override void Start() => Managers.Game.AdSlot = this;
}
