namespace Flagfall.Game;

/// <summary>What a unit is doing: marching, closing in on its paired enemy, fighting it, or dying.</summary>
public enum UnitState
{
    /// <summary>Marching to its camp with no enemy.</summary>
    Move = 0,

    /// <summary>Paired with an enemy and walking up to it.</summary>
    Match = 1,

    /// <summary>Within range of its enemy, attack animation running.</summary>
    Fight = 2,

    /// <summary>Dead, death animation running.</summary>
    Die = 3,
}
