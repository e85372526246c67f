namespace Flagfall.Game;

/// <summary>What the hint after a defeat is about.</summary>
public enum BattleHintKind
{
    /// <summary>Nothing in the record stood out: the counters' rule, as a reminder.</summary>
    General = 0,

    /// <summary>The player's units kept meeting the type that beats them.</summary>
    Matchup = 1,

    /// <summary>The player kept spending units on a camp that held.</summary>
    FellShort = 2,

    /// <summary>A player's camp fell right after sending its units away.</summary>
    LeftEmpty = 3,

    /// <summary>The player's camps sat at capacity, where they stop growing.</summary>
    SatFull = 4,

    /// <summary>The enemies held more camps when the battle turned.</summary>
    Outgrown = 5,
}
