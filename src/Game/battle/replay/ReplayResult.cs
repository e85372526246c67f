namespace Flagfall.Game;

/// <summary>How a recorded stage ended: won, lost, or left by the player before its end.</summary>
/// <remarks>The values are what a replay file keeps.</remarks>
public enum ReplayResult
{
    Won = 0,
    Lost = 1,
    Left = 2,
}
