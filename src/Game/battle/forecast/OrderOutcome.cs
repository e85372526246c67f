namespace Flagfall.Game;

/// <summary>What an order is expected to leave at its target once its last unit has arrived or fallen.</summary>
/// <param name="Valid">False when the order would send nothing (no forecast).</param>
/// <param name="Count">The units the target then holds.</param>
/// <param name="Captured">True when the player then holds the target.</param>
/// <param name="Seconds">Game seconds from the order until then.</param>
public readonly record struct OrderOutcome(bool Valid, int Count, bool Captured, double Seconds)
{
    /// <summary>No forecast: the order sends nothing.</summary>
    public static readonly OrderOutcome None = default;

    /// <summary>The count as the arrow shows it: "+6" for the player's units, "−4" for the units left to the target's
    /// owner (a minus sign, not a hyphen), "0" for an empty camp that is not ours, "+0" for one just taken.</summary>
    public string CountText => Captured ? ForecastTexts.Plus(Count) : ForecastTexts.Minus(Count);

    /// <summary>The whole verdict as words: "+6 ✓" when captured, "−4" otherwise.</summary>
    public override string ToString() => !Valid ? "" : Captured ? CountText + " \u2713" : CountText;
}
