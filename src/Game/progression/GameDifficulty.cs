namespace Flagfall.Game;

/// <summary>How hard the enemy teams press: the settings' Relaxed, Normal or Hard, which scale the enemy's waits.</summary>
/// <remarks>The values are what the store keeps; Normal is the game as it always played.</remarks>
public enum GameDifficulty
{
    Relaxed = 0,
    Normal = 1,
    Hard = 2,
}
