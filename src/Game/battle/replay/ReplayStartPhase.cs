namespace Flagfall.Game;

/// <summary>Where in the frames a recorded stage was started, so that its replay starts it at the same point: between
/// two frames, inside a frame before the player's input step (a button), or inside a frame after it (a key).</summary>
/// <remarks>The values are what a replay file keeps.</remarks>
public enum ReplayStartPhase
{
    BetweenFrames = 0,
    BeforeInput = 1,
    AfterInput = 2,
}
