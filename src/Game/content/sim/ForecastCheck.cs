namespace Flagfall.Game;

/// <summary>One situation of the forecast's agreement run: the order given, what the arrow foresaw and what happened.</summary>
/// <param name="Stage">The stage played.</param>
/// <param name="Seed">The stage's seed.</param>
/// <param name="Moment">Game seconds into the stage when the order was given.</param>
/// <param name="Sources">How many camps sent.</param>
/// <param name="Percent">The share sent.</param>
/// <param name="TargetTeam">Who held the target when the order was given.</param>
/// <param name="Forecast">What the arrow showed over the target just before the release.</param>
/// <param name="ForecastMicroseconds">Wall time of the forecast played at once on the bot's own model, in microseconds.</param>
/// <param name="Captured">True when the player held the target a second after the forecast said the order's last unit would arrive.</param>
/// <param name="Count">The units the target then held.</param>
/// <param name="EnemyTurns">Turns the enemy AI took between the release and the check.</param>
/// <param name="LaterOrder">True when an enemy order to or from the target, or at a camp that sent, was given after
/// the release.</param>
public sealed record ForecastCheck(string Stage, int Seed, double Moment, int Sources, int Percent, int TargetTeam,
    OrderOutcome Forecast, double ForecastMicroseconds, bool Captured, int Count, int EnemyTurns, bool LaterOrder)
{
    /// <summary>True when the forecast's verdict (captured or not) is what happened.</summary>
    public bool Agrees => Forecast.Captured == Captured;

    /// <summary>Why a miss happened, as far as the run can tell; empty for an agreement.</summary>
    public string Reason => Agrees ? ""
        : LaterOrder ? "an enemy order given later, to or from the target or at a camp that sent"
        : EnemyTurns > 0 ? "an enemy order given later elsewhere, whose units may cross ours"
        : Math.Abs(Forecast.Count) <= 2 ? "a close call (the forecast within 2 units)"
        : "unexplained";
}
