namespace Flagfall.Game;

/// <summary>How a simulated stage ended.</summary>
public enum SimOutcome
{
    /// <summary>The stage was judged a victory for the player.</summary>
    Won,
    /// <summary>The stage was judged a defeat.</summary>
    Lost,
    /// <summary>Neither within the time limit.</summary>
    TimedOut,
    /// <summary>The stage could not be played (its asset is missing or it never started).</summary>
    Failed,
}
