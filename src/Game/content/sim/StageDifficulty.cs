namespace Flagfall.Game;

/// <summary>How one stage played over many seeds: the strong bot's wins, win times and orders, and the AI-logic bot's
/// wins.</summary>
/// <param name="Stage">The stage played.</param>
/// <param name="Island">Index of the island whose area the stage's level is (a variant counts with its level's
/// island); -1 when the world does not hold the level.</param>
/// <param name="IslandName">That island's name, or empty.</param>
/// <param name="Seeds">Seeds played with each bot.</param>
/// <param name="StrongWins">Seeds the strong bot won within the limit.</param>
/// <param name="StrongMedianSeconds">Median game time of the strong bot's wins; NaN without a win.</param>
/// <param name="StrongWorstSeconds">The longest of the strong bot's wins; NaN without a win.</param>
/// <param name="StrongMedianOrders">Median orders the strong bot gave in its wins; 0 without a win.</param>
/// <param name="StrongNotWon">The seeds the strong bot did not win, with how each ended.</param>
/// <param name="AiWins">Seeds the AI-logic bot won; -1 when it was not played.</param>
public sealed record StageDifficulty(
    SimStage Stage, int Island, string IslandName, int Seeds, int StrongWins, double StrongMedianSeconds,
    double StrongWorstSeconds, int StrongMedianOrders, IReadOnlyList<(int Seed, SimOutcome Outcome)> StrongNotWon, int AiWins)
{
    /// <summary>The AI-logic bot's share of wins, 0 to 1.</summary>
    public double AiWinRate => Seeds > 0 && AiWins >= 0 ? (double)AiWins / Seeds : 0;
}
