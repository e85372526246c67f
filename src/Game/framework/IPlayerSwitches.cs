namespace Flagfall.Game;

/// <summary>The player's switches that the sound and the haptics obey.</summary>
public interface IPlayerSwitches
{
    /// <summary>True when the game's sound is on.</summary>
    bool UseSound { get; set; }

    /// <summary>True when the game may vibrate the device.</summary>
    bool UseHaptic { get; }
}
