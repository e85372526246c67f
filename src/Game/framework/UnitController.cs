using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The hub's component for unit spawning and marching (the marching routine that moves every unit each frame).</summary>
/// <remarks>Attached to "@Managers" when the hub is created. Until units come with the battle, none is ever on the
/// field; the stage driver already calls what it needs.</remarks>
public sealed class UnitController : Behaviour
{
    /// <summary>Starts the marching routine.</summary>
    public void StageStart() { }

    /// <summary>Stops marching and spawning and removes every unit on the field.</summary>
    public void StopUnitMoveCo() { }

    /// <summary>True when no unit of <paramref name="teamIndex"/> is on the field.</summary>
    public bool IsGhost(int teamIndex) => true;
}
