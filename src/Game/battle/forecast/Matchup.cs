namespace Flagfall.Game;

/// <summary>How the player's selected types fare against a camp's type in the field.</summary>
public enum Matchup
{
    /// <summary>Neither side's type wins the duels, or the selection mixes winners and losers.</summary>
    Even,

    /// <summary>The selected types win their duels against the camp's type.</summary>
    Favourable,

    /// <summary>The camp's type wins its duels against the selected types.</summary>
    Unfavourable,
}
