namespace Flagfall.Game;

/// <summary>What one simulated stage gave: its outcome, how long it lasted in game time and frames, and what it cost
/// in wall-clock time.</summary>
/// <param name="Stage">The stage asset played, such as "Stage7" or "Stage3_1".</param>
/// <param name="Bot">The bot that played the player's side.</param>
/// <param name="Outcome">Won, lost or timed out, or why the stage could not be played.</param>
/// <param name="GameSeconds">Game time from the end of the approach to the verdict (or the limit).</param>
/// <param name="Frames">Frames stepped from the start of the stage (approach included) to the verdict.</param>
/// <param name="WallMilliseconds">Wall-clock time of those frames, the bot's thinking included.</param>
/// <param name="Commands">Orders the bot gave.</param>
/// <param name="Note">Why a stage failed, or empty.</param>
public sealed record SimResult(
    string Stage, string Bot, SimOutcome Outcome, double GameSeconds, long Frames, double WallMilliseconds,
    int Commands, string Note = "")
{
    /// <summary>The seed the stage was played with.</summary>
    public int Seed { get; init; }

    /// <summary>The recording of the stage as played (its seed and the bot's orders), or none when it was not played.</summary>
    public ReplayRecord? Replay { get; init; }

    /// <summary>Game time over wall time for the frames stepped (approach included); 0 when no wall time passed.</summary>
    public double SpeedFactor => WallMilliseconds > 0 ? Frames / 60.0 * 1000.0 / WallMilliseconds : 0;
}
