using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game's own parts of the hub (the player data, the stage driver, the battle's controllers), which the
/// folders above the framework define: the hub creates them through this, at fixed points of its start-up.</summary>
/// <remarks>Set per runtime in <see cref="Managers.GameParts"/> when the game registers its assets; a runtime without it
/// is given the parts of <see cref="Managers.DefaultGameParts"/>.</remarks>
public interface IHubParts
{
    /// <summary>Creates the parts that the managers reach from their first call: the player data and the stage driver.</summary>
    void Create(Managers hub);

    /// <summary>The player's switches for sound and haptics, once <see cref="Create"/> has run.</summary>
    IPlayerSwitches Switches { get; }

    /// <summary>Loads what the parts keep, after the transition picture and before the managers start.</summary>
    void Load(Managers hub);

    /// <summary>Adds the controllers to the hub's object <paramref name="hubObject"/>, in their fixed order, once the
    /// managers have started.</summary>
    void Start(Managers hub, SceneObject hubObject);

    /// <summary>Tears down the parts' per-scene state, after the managers' own.</summary>
    void Clear();

    /// <summary>Opens the notice that the network is gone; none when it cannot be shown.</summary>
    UI_Popup? ShowConnectionNotice(UIManager ui);
}
